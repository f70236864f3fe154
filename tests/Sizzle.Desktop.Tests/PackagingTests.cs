using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Text;

namespace Sizzle.Desktop.Tests;

/// <summary>The builds to install: the Windows program is a windowed one, and the Linux menu entry starts the game from any folder.</summary>
public sealed class PackagingTests : IDisposable
{
    // The subsystem field of a program's header: 2 a windowed program, 3 a console one.
    private const int WindowedSubsystem = 2;

    private readonly string folder = Directory.CreateTempSubdirectory("sizzle-packaging-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The win-x64 profile, published on this machine from a copy of the sources (so that nothing of the working
    /// tree's build is touched), makes a program whose header names the windowed subsystem: no console opens
    /// beside the game; the shipped font is in its folder. That it still prints in the console it was started from needs Windows to see.
    /// </summary>
    [Fact]
    public void The_windows_build_is_a_windowed_program()
    {
        string root = RepositoryRoot();
        string copy = Path.Combine(folder, "sources");
        CopySources(root, copy);
        string output = Path.Combine(folder, "out") + Path.DirectorySeparatorChar;

        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var (code, log) = Run(dotnet, copy, "publish", Path.Combine("src", "Sizzle.Desktop", "Sizzle.Desktop.csproj"), "-p:PublishProfile=win-x64", "-p:PublishDir=" + output);

        Assert.True(code == 0, log);
        Assert.Equal(WindowedSubsystem, Subsystem(Path.Combine(output, "Sizzle.Desktop.exe")));
        // The font the game draws in goes with it, with its licence.
        Assert.NotNull(Fonts.FontFinder.Shipped(output));
        Assert.True(File.Exists(Path.Combine(output, Fonts.FontFinder.ShippedFolder, "DejaVu-LICENSE.txt")));
    }

    /// <summary>
    /// install.sh run from a folder whose path holds every character the desktop-entry format treats specially
    /// (spaces, quotes, a backtick, $, \, %, &amp;, |): read back as the format reads it, the entry's program and
    /// icon are exactly the paths on disk.
    /// </summary>
    [Fact]
    public void The_menu_entry_names_the_game_wherever_its_folder_is()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        string packaging = Path.Combine(RepositoryRoot(), "src", "Sizzle.Desktop", "packaging");
        string game = Path.Combine(folder, "Games & more | \"best\" `of` $HOME \\ 100% été");
        Directory.CreateDirectory(game);
        File.Copy(Path.Combine(packaging, "install.sh"), Path.Combine(game, "install.sh"));
        File.Copy(Path.Combine(packaging, "sizzle.desktop"), Path.Combine(game, "sizzle.desktop"));
        File.Copy(Path.Combine(RepositoryRoot(), "src", "Sizzle.Desktop", "icon", "sizzle.png"), Path.Combine(game, "sizzle.png"));
        string data = Path.Combine(folder, "data & co");

        var (code, log) = Run("sh", game, new Dictionary<string, string> { ["XDG_DATA_HOME"] = data }, Path.Combine(game, "install.sh"));

        Assert.True(code == 0, log);
        var entry = File.ReadAllLines(Path.Combine(data, "applications", "sizzle.desktop"));
        string exec = Assert.Single(entry, l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..];
        string icon = Assert.Single(entry, l => l.StartsWith("Icon=", StringComparison.Ordinal))["Icon=".Length..];
        Assert.Equal([Path.Combine(game, "Sizzle.Desktop")], ExecArguments(Unescape(exec)));
        Assert.Equal(Path.Combine(data, "icons", "hicolor", "256x256", "apps", "sizzle.png"), Unescape(icon));
        Assert.True(File.Exists(Unescape(icon)));
    }

    /// <summary>A value of the desktop-entry format as a string: \s, \n, \t, \r and \\ are its escapes.</summary>
    private static string Unescape(string value)
    {
        var text = new StringBuilder(value.Length);
        for (int i = 0; i < value.Length; i++)
        {
            if (value[i] == '\\' && i + 1 < value.Length)
            {
                i++;
                text.Append(value[i] switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', _ => value[i] });
            }
            else
            {
                text.Append(value[i]);
            }
        }

        return text.ToString();
    }

    /// <summary>The arguments of an Exec value (after the string escapes): quoted ones with \", \`, \$ and \\ inside, and %% for a %.</summary>
    private static List<string> ExecArguments(string exec)
    {
        var arguments = new List<string>();
        var current = new StringBuilder();
        bool quoted = false, any = false;
        for (int i = 0; i < exec.Length; i++)
        {
            char c = exec[i];
            if (quoted && c == '\\' && i + 1 < exec.Length && "\"`$\\".Contains(exec[i + 1], StringComparison.Ordinal))
            {
                current.Append(exec[++i]);
            }
            else if (c == '"')
            {
                quoted = !quoted;
                any = true;
            }
            else if (c == '%' && i + 1 < exec.Length && exec[i + 1] == '%')
            {
                current.Append('%');
                i++;
            }
            else if (c == ' ' && !quoted)
            {
                if (any || current.Length > 0)
                {
                    arguments.Add(current.ToString());
                }

                current.Clear();
                any = false;
            }
            else
            {
                current.Append(c);
            }
        }

        Assert.False(quoted, $"an unclosed quote in {exec}");
        if (any || current.Length > 0)
        {
            arguments.Add(current.ToString());
        }

        return arguments;
    }

    /// <summary>The subsystem field of a PE program's header: at 68 bytes into the optional header, after the signature and the file header.</summary>
    private static int Subsystem(string exe)
    {
        using var reader = new BinaryReader(File.OpenRead(exe));
        reader.BaseStream.Position = 0x3C;
        int header = reader.ReadInt32();
        reader.BaseStream.Position = header;
        Assert.Equal(0x00004550u, reader.ReadUInt32()); // "PE\0\0"
        reader.BaseStream.Position = header + 4 + 20 + 68;
        return reader.ReadUInt16();
    }

    private static void CopySources(string root, string copy)
    {
        foreach (string file in new[] { "Directory.Build.props", "Directory.Packages.props", "BannedSymbols.txt" })
        {
            Directory.CreateDirectory(copy);
            File.Copy(Path.Combine(root, file), Path.Combine(copy, file));
        }

        foreach (string file in Directory.EnumerateFiles(Path.Combine(root, "src"), "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(root, file);
            string[] parts = relative.Split(Path.DirectorySeparatorChar);
            if (parts.Contains("bin") || parts.Contains("obj"))
            {
                continue;
            }

            string target = Path.Combine(copy, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    private static (int Code, string Log) Run(string program, string workingFolder, params string[] args) =>
        Run(program, workingFolder, new Dictionary<string, string>(), args);

    private static (int Code, string Log) Run(string program, string workingFolder, Dictionary<string, string> environment, params string[] args)
    {
        var start = new ProcessStartInfo(program, args)
        {
            WorkingDirectory = workingFolder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var (name, value) in environment)
        {
            start.Environment[name] = value;
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        string error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output.Result + error);
    }

    private static string RepositoryRoot([CallerFilePath] string file = "") => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(file)!, "..", ".."));
}
