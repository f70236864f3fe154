using System.Runtime.InteropServices;

namespace Sizzle.Desktop;

/// <summary>
/// Forces a folder's entries to disk, so that a save's rename outlives a power cut as well as the file's own
/// contents do. The base library has no call for it; on Linux and macOS the system's own is used.
/// </summary>
internal static partial class FolderSync
{
    /// <summary>True when the folder was synced; false where the system has no such call or refused it.</summary>
    public static bool Sync(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return false;
        }

        try
        {
            int fd = Open(folder, 0);
            if (fd < 0)
            {
                return false;
            }

            try
            {
                return FileSync(fd) == 0;
            }
            finally
            {
                _ = Close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int FileSync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
