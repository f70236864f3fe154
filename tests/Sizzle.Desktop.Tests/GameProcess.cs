/*
 * Runs the desktop program's assembly through the dotnet host as a child process, waits for it to
 * end, and hands back its exit code with the text of both output streams. The short Start overload
 * passes on to the long one, which settles the environment and the arguments before it starts the
 * process. Event handlers then collect the text while the caller waits, so the builders are read
 * only after the last wait has returned.
 */
using System.Diagnostics;
using System.Text;

namespace Sizzle.Desktop.Tests;

/// <summary>Runs the real desktop program in its own process and keeps what it printed.</summary>
internal sealed record GameRun(int ExitCode, string Output, string Error)
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(3);

    /// <summary>Runs the program with <paramref name="args"/>; with <paramref name="window"/>, on the screen found by <see cref="VirtualScreen"/>.</summary>
    public static GameRun Start(bool window, params string[] args) => Start(window, null, args);

    /// <summary>As <see cref="Start(bool, string[])"/>, with some environment variables set (an empty value removes one).</summary>
    public static GameRun Start(bool window, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        string program = typeof(Program).Assembly.Location;
        // An unset or empty DOTNET_HOST_PATH falls back to the dotnet command found on the PATH.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(program)!,
        };
        start.FileName = dotnet;
        if (window && VirtualScreen.Display is string display)
        {
            start.Environment["DISPLAY"] = display;
        }

        // Applied after DISPLAY, so a value or a removal asked for by the caller wins over the
        // virtual screen's.
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            if (value.Length == 0)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }

        // The host takes its first argument as the assembly to run, so the path must come before
        // the program's own arguments.
        start.ArgumentList.Add(program);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("The game could not be started.");
        var output = new StringBuilder();
        var error = new StringBuilder();
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) { lock (output) { output.AppendLine(e.Data); } } };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) { lock (error) { error.AppendLine(e.Data); } } };
        // Both streams are read while the program runs; otherwise a full pipe would block it until
        // the limit.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not quit within {Limit.TotalMinutes} minutes.");
        }

        // The wait with a limit can return before the last lines have been handled; this one also
        // waits for both streams to end.
        process.WaitForExit();
        return new GameRun(process.ExitCode, output.ToString(), error.ToString());
    }
}
