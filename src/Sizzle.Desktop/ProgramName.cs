using System.Reflection;

namespace Sizzle.Desktop;

/// <summary>
/// The program's name as the player started it, for messages that tell how to run it again: the executable
/// (a built or installed copy), "dotnet Sizzle.Desktop.dll" when the runtime was started with the program, or the
/// "dotnet run ... --" line when it was run from its sources.
/// </summary>
internal static class ProgramName
{
    public static string AsStarted() =>
        FromDotnetRun(ParentCommandLine()) ?? FromProcess(Environment.ProcessPath, Assembly.GetEntryAssembly()?.Location);

    /// <summary>The "dotnet run" line up to the program's own arguments, when <paramref name="parent"/> is one; else none.</summary>
    public static string? FromDotnetRun(IReadOnlyList<string>? parent)
    {
        if (parent is null || parent.Count < 2 || !IsDotnet(parent[0]) || parent[1] != "run")
        {
            return null;
        }

        var words = new List<string> { "dotnet" };
        for (int i = 1; i < parent.Count && parent[i] != "--"; i++)
        {
            words.Add(Quoted(parent[i]));
        }

        words.Add("--");
        return string.Join(' ', words);
    }

    /// <summary>The executable's file name, or the runtime with the program's file when the runtime was started.</summary>
    public static string FromProcess(string? processPath, string? programPath)
    {
        if (string.IsNullOrEmpty(processPath))
        {
            return "sizzle";
        }

        if (IsDotnet(processPath) && !string.IsNullOrEmpty(programPath))
        {
            return "dotnet " + Quoted(Path.GetFileName(programPath));
        }

        return Quoted(Path.GetFileName(processPath));
    }

    private static bool IsDotnet(string path) => Path.GetFileNameWithoutExtension(path) == "dotnet";

    private static string Quoted(string word) => word.Contains(' ', StringComparison.Ordinal) ? "'" + word + "'" : word;

    /// <summary>The parent process's command line, where the system tells it (Linux); none elsewhere or when it cannot be read.</summary>
    private static string[]? ParentCommandLine()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        try
        {
            // The fourth field of /proc/self/stat, after the name in parentheses, is the parent's id.
            string stat = File.ReadAllText("/proc/self/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            string line = File.ReadAllText($"/proc/{fields[1]}/cmdline");
            return line.TrimEnd('\0').Split('\0');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or IndexOutOfRangeException)
        {
            return null;
        }
    }
}
