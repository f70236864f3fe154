using Sizzle.Game.Content;

namespace Sizzle.FrontEnd;

/// <summary>Where the game's content comes from: the files built into the game, or a folder named with --content.</summary>
internal static class ContentSource
{
    /// <summary>Exit code when the content fails its checks.</summary>
    public const int ContentErrorExit = 3;

    /// <summary>Reads and checks the content; a fault is a <see cref="ContentException"/> naming file, entry and field.</summary>
    public static GameContent Load(string? folder) => folder is null ? GameContent.LoadEmbedded() : GameContent.LoadFolder(folder);

    /// <summary>
    /// Reads and checks the content for a command that runs without a window; on a fault, says what is broken
    /// on <paramref name="error"/> and gives none (the command then exits with <see cref="ContentErrorExit"/>).
    /// </summary>
    public static GameContent? LoadOrReport(string? folder, TextWriter error)
    {
        try
        {
            return Load(folder);
        }
        catch (ContentException e)
        {
            error.WriteLine("sizzle: " + Broken(folder) + e.Message);
            return null;
        }
    }

    /// <summary>The start of the sentence that reports broken content.</summary>
    public static string Broken(string? folder) => folder is null ? "the game's content is broken: " : $"the content in '{folder}' is broken: ";
}
