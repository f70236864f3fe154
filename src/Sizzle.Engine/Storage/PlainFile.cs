using System.Runtime.InteropServices;

namespace Sizzle.Engine.Storage;

/// <summary>
/// Tells a plain file from what else can stand at a path (a folder, a named pipe, a device, a socket) without
/// opening it: opening a pipe for reading waits for a writer, and a device can be read without end. The base
/// library says only whether a path is a folder; on Linux and macOS the system is asked for the rest.
/// </summary>
public static partial class PlainFile
{
    // The kind of file in a mode's high bits, as every Unix numbers them.
    private const int KindMask = 0xF000, Pipe = 0x1000, CharDevice = 0x2000, Folder = 0x4000, BlockDevice = 0x6000, Regular = 0x8000, Link = 0xA000, Socket = 0xC000;

    // Linux: statx's buffer is the same on every architecture; its mode is a 16-bit field at byte 28.
    private const int CurrentFolder = -100, StatxType = 1, StatxBytes = 256, StatxModeAt = 28;

    // macOS (arm64 and x86-64): struct stat begins with a 32-bit device and the 16-bit mode.
    private const int MacStatBytes = 256, MacModeAt = 4;

    /// <summary>
    /// What stands at <paramref name="path"/> in a few words ("a folder", "a named pipe", "a device", "a socket")
    /// when it is there and is not a plain file; none for a plain file, nothing at all, or when it cannot be told.
    /// </summary>
    public static string? NotPlain(string path)
    {
        if (Directory.Exists(path))
        {
            return "a folder";
        }

        int kind = Kind(path);
        return kind switch
        {
            Pipe => "a named pipe",
            CharDevice or BlockDevice => "a device",
            Socket => "a socket",
            Folder => "a folder",
            Regular or Link or 0 => null,
            _ => "not a plain file",
        };
    }

    private static int Kind(string path)
    {
        try
        {
            Span<byte> buffer = stackalloc byte[StatxBytes];
            if (OperatingSystem.IsLinux())
            {
                return Statx(CurrentFolder, path, 0, StatxType, ref MemoryMarshal.GetReference(buffer)) == 0
                    ? BitConverter.ToUInt16(buffer[StatxModeAt..]) & KindMask
                    : 0;
            }

            if (OperatingSystem.IsMacOS())
            {
                return MacStat(path, ref MemoryMarshal.GetReference(buffer[..MacStatBytes])) == 0
                    ? BitConverter.ToUInt16(buffer[MacModeAt..]) & KindMask
                    : 0;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }

        return 0;
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int folder, string path, int flags, int mask, ref byte buffer);

    [LibraryImport("libc", EntryPoint = "stat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MacStat(string path, ref byte buffer);
}
