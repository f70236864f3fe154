using Sizzle.Engine.Storage;

namespace Sizzle.Desktop.Window;

/// <summary>One copy of the game at a time on a data folder: a second would overwrite the first one's save.</summary>
internal static class DataFolderGuard
{
    /// <summary>Exit code when another copy of the game holds the data folder.</summary>
    public const int TakenExit = 2;

    /// <summary>
    /// Takes the data folder's lock when <paramref name="needed"/>; false, with a message, when another copy holds it.
    /// <paramref name="held"/> is the lock to keep while the game runs (none when it could not be had or was not needed).
    /// </summary>
    public static bool Take(DesktopOptions options, bool needed, TextWriter error, out DataFolderLock? held)
    {
        held = null;
        if (!needed)
        {
            return true;
        }

        switch (DataFolderLock.TryTake(options.DataDir, out held, out string? problem))
        {
            case DataFolderLock.Outcome.Taken:
                error.WriteLine($"sizzle: another copy of the game is already running on the data folder '{options.DataDir}'; close it first, or give this one its own folder with --data-dir.");
                return false;
            case DataFolderLock.Outcome.NotAFile:
                error.WriteLine($"sizzle: the data folder's lock {problem}, so whether another copy of the game is running on it cannot be told; remove it, or give this copy its own folder with --data-dir.");
                return false;
            default:
                return true;
        }
    }
}
