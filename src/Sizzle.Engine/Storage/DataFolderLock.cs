namespace Sizzle.Engine.Storage;

/// <summary>
/// A lock on the player's data folder, held for as long as the game runs, so that a second copy of the game
/// started on the same folder finds it taken instead of overwriting the first one's save. It is the system's
/// own advisory lock on a small file in the folder: it goes with the process, however the process ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "sizzle.lock";

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream) => this.stream = stream;

    public enum Outcome
    {
        /// <summary>This process holds the folder.</summary>
        Held,

        /// <summary>Another process holds the folder.</summary>
        Taken,

        /// <summary>The folder cannot be locked (it cannot be created or written): saving will say so itself.</summary>
        Unavailable,

        /// <summary>
        /// Something other than a file stands where the lock goes (a folder, a pipe, a device): whether another
        /// copy holds the folder cannot be told, so the folder is refused as if it were held.
        /// </summary>
        NotAFile,
    }

    /// <summary>Takes the lock on <paramref name="folder"/>; the lock when <see cref="Outcome.Held"/>.</summary>
    public static Outcome TryTake(string folder, out DataFolderLock? held, out string? problem)
    {
        held = null;
        problem = null;
        string path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return Outcome.Unavailable;
        }

        if (PlainFile.NotPlain(path) is string what)
        {
            problem = $"'{path}' is {what}, not a file";
            return Outcome.NotAFile;
        }

        try
        {
            // Sharing nothing is what takes the system's lock; a second opener is refused while this one lives.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            held = new DataFolderLock(stream);
            return Outcome.Held;
        }
        catch (UnauthorizedAccessException e)
        {
            problem = e.Message;
            return Outcome.Unavailable;
        }
        catch (IOException e) when (File.Exists(path) && IsSharingViolation(e))
        {
            problem = e.Message;
            return Outcome.Taken;
        }
        catch (IOException e)
        {
            problem = e.Message;
            return Outcome.Unavailable;
        }
    }

    /// <summary>
    /// The system reports a lock held elsewhere as a sharing violation (error 32 on Windows) or as "would
    /// block" (errno 11 on Linux, 35 on macOS).
    /// </summary>
    private static bool IsSharingViolation(IOException e)
    {
        int code = e.HResult & 0xFFFF;
        return code is 32 or 33 || (!OperatingSystem.IsWindows() && (e.HResult == 11 || e.HResult == 35));
    }

    public void Dispose() => stream.Dispose();
}
