using System.Runtime.InteropServices;

namespace Sizzle.Desktop;

/// <summary>
/// The Windows build is a windowed program (no console opens beside the game); started from a command prompt
/// it attaches to that console, so that what the command line prints (help, replays, reports, errors) is seen
/// there. Output already redirected to a file or a pipe goes where it was sent.
/// </summary>
internal static partial class WindowsConsole
{
    private const int ParentProcess = -1;

    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows())
        {
            return;
        }

        try
        {
            // Fails, harmlessly, when the parent has no console (started from the desktop) or one is attached already.
            _ = AttachConsole(ParentProcess);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("kernel32.dll", EntryPoint = "AttachConsole")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
