using System.Runtime.InteropServices;

namespace Sizzle.Desktop.Sound;

/// <summary>
/// Holds the process's standard error shut while a native library probes for devices: the sound libraries of
/// Linux write a dozen lines of their own when there is no sound card, where the game means to say one.
/// </summary>
internal static partial class QuietStandardError
{
    private const int StandardError = 2;

    /// <summary>Runs <paramref name="action"/> with standard error sent nowhere (on Linux; elsewhere as it is).</summary>
    public static void While(Action action)
    {
        int saved = -1;
        if (OperatingSystem.IsLinux())
        {
            try
            {
                Console.Error.Flush();
                int nowhere = Open("/dev/null", 1);
                if (nowhere >= 0)
                {
                    saved = Dup(StandardError);
                    Dup2(nowhere, StandardError);
                    Close(nowhere);
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                saved = -1;
            }
        }

        try
        {
            action();
        }
        finally
        {
            if (saved >= 0)
            {
                Dup2(saved, StandardError);
                Close(saved);
            }
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int fd2);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
