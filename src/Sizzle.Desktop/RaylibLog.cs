using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Sizzle.Desktop;

/// <summary>
/// Raylib's log, printed as Raylib prints it, with one thing more: while the window opens, Raylib reporting that
/// its window system could not start (the display went away after it was checked) ends the process there with
/// "no display" and code 1. Raylib itself would carry on without a window and crash the process.
/// </summary>
internal static unsafe partial class RaylibLog
{
    /// <summary>The exit code for no display, as when the display check finds none.</summary>
    public const int NoDisplayExit = 1;

    private const int FormattedLength = 1024;

    /// <summary>Raylib's own words when its window system or its window cannot be made.</summary>
    private static readonly string[] WindowFailures = ["GLFW: Failed to initialize GLFW", "GLFW: Failed to initialize Window"];

    private static bool installed;
    private static volatile bool opening;

    /// <summary>Routes Raylib's log through here, once.</summary>
    public static void Install()
    {
        if (installed)
        {
            return;
        }

        installed = true;
        SetTraceLogCallback(&OnLog);
    }

    /// <summary>Opens the window as <paramref name="open"/> does; a window system that fails meanwhile ends the process.</summary>
    public static void WhileOpening(Action open)
    {
        opening = true;
        try
        {
            open();
        }
        finally
        {
            opening = false;
        }
    }

    [LibraryImport("raylib", EntryPoint = "SetTraceLogCallback")]
    private static partial void SetTraceLogCallback(delegate* unmanaged[Cdecl]<int, sbyte*, nint, void> callback);

    [LibraryImport("libc", EntryPoint = "vsnprintf")]
    private static partial int FormatInto(byte* buffer, nuint size, sbyte* format, nint arguments);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* format, nint arguments)
    {
        string pattern = Marshal.PtrToStringUTF8((nint)format) ?? "";
        string text = Format(format, arguments) ?? pattern;
        Console.Error.WriteLine(Prefix(level) + text);
        if (opening && Array.Exists(WindowFailures, failure => pattern.StartsWith(failure, StringComparison.Ordinal)))
        {
            Console.Error.WriteLine("sizzle: no display: the display went away while the window opened");
            Console.Error.Flush();
            Environment.Exit(NoDisplayExit);
        }
    }

    /// <summary>The message with its values filled in, where the system's C library can do it.</summary>
    private static string? Format(sbyte* format, nint arguments)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return null;
        }

        try
        {
            byte* buffer = stackalloc byte[FormattedLength];
            int written = FormatInto(buffer, FormattedLength, format, arguments);
            return written < 0 ? null : Marshal.PtrToStringUTF8((nint)buffer);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static string Prefix(int level) => (TraceLogLevel)level switch
    {
        TraceLogLevel.Trace => "TRACE: ",
        TraceLogLevel.Debug => "DEBUG: ",
        TraceLogLevel.Info => "INFO: ",
        TraceLogLevel.Warning => "WARNING: ",
        TraceLogLevel.Error => "ERROR: ",
        TraceLogLevel.Fatal => "FATAL: ",
        _ => "",
    };
}
