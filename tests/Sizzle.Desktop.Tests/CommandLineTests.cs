/*
 * Checks how the command line becomes options, or a message and an exit code. Most tests call the
 * parser in-process with string writers and a made-up environment, so nothing is read from the
 * real one. Null options mean that no game is to start, and the exit code tells a refusal (2) from
 * an answered --help or --version (0). The last two tests start the program itself, to see that
 * the codes and messages reach its caller. Files and folders the tests make lie in a temporary
 * folder that is deleted after each case.
 */
namespace Sizzle.Desktop.Tests;

public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so no two cases share this folder.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("sizzle-cli-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Only XDG_DATA_HOME has a value here, and it points into the test's folder; without it a run
    /// with no --data-dir would look for its default data folder elsewhere. Every other variable
    /// reads as unset.
    /// </summary>
    private DesktopOptions? Parse(out int exitCode, out string output, out string error, params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        var options = CommandLine.Parse(args, o, e, name => name == "XDG_DATA_HOME" ? folder : null, out exitCode);
        output = o.ToString();
        error = e.ToString();
        return options;
    }

    /// <summary>
    /// Each case gives a command line, split at its spaces, and a piece of the message it must
    /// bring. Some break two rules at once and so fix which is reported: with a missing recording
    /// and --seed together, the message must mention the clash.
    /// </summary>
    [Theory]
    [InlineData("--no-such-option", "--no-such-option")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--frames many", "--frames: 'many' is not a whole number")]
    [InlineData("--seed -3", "--seed: '-3' is not a seed")]
    [InlineData("--width 50", "--width")]
    [InlineData("--height 99999", "--height")]
    [InlineData("--bench-floor", "--bench-frames")]
    [InlineData("--bench-floor --bench-frames many", "many")]
    [InlineData("--frames 5 --bench-frames 5", "cannot be used together")]
    [InlineData("--bench-startup --frames 5", "cannot be used together")]
    [InlineData("--bench-startup --bench-frames 5", "cannot be used together")]
    [InlineData("--bench-bare-window --bench-startup", "cannot be used together")]
    [InlineData("--bench-startup --screenshot shot.png", "--screenshot cannot be used")]
    [InlineData("--bench-memory", "--bench-memory needs --frames N")]
    [InlineData("--bench-bare-window --bench-memory", "--bench-memory needs --frames N")]
    [InlineData("--bench-draws", "--bench-draws needs --bench-bare-window")]
    [InlineData("--headless --autoplay --bench-memory", "--bench-memory cannot be used with --headless")]
    [InlineData("--screenshot shot.jpg", ".png")]
    [InlineData("--screenshot /no/such/folder/shot.png", "does not exist")]
    [InlineData("--headless", "--headless needs --autoplay")]
    [InlineData("--levels 5", "--levels needs --headless")]
    [InlineData("--headless --autoplay --levels 0", "--levels")]
    [InlineData("--headless --autoplay --skill 1.5", "--skill: '1.5' is not a skill")]
    [InlineData("--headless --autoplay --skill high", "--skill: 'high'")]
    [InlineData("--headless --autoplay --frames 10", "--frames cannot be used with --headless")]
    [InlineData("--headless --autoplay --report /no/such/folder/r.json", "does not exist")]
    [InlineData("--content /no/such/folder", "--content: the folder '/no/such/folder' does not exist")]
    [InlineData("--record /no/such/folder/s.rec", "--record: the folder '/no/such/folder' does not exist")]
    [InlineData("--record s.rec --dev", "--record cannot be used with --dev")]
    [InlineData("--replay /no/such/file.rec", "--replay: there is no file '/no/such/file.rec'")]
    [InlineData("--replay /no/such/file.rec --seed 4", "--replay cannot be used with --seed")]
    [InlineData("--balance-report out --autoplay", "--balance-report cannot be used with --autoplay")]
    [InlineData("--check", "--check needs --balance-report DIR")]
    [InlineData("--tune-levels /no/such/plan.json --out out", "--tune-levels: there is no file '/no/such/plan.json'")]
    [InlineData("--out out", "--out needs --tune-levels FILE")]
    [InlineData("--tune-levels {plan}", "--tune-levels needs --out DIR")]
    [InlineData("--tune-levels {plan} --out out --headless", "--tune-levels cannot be used with --headless")]
    [InlineData("--tune-levels {plan} --out out --balance-report out", "--tune-levels cannot be used with --balance-report")]
    public void A_wrong_command_line_is_refused_with_a_message_and_code_2(string line, string mentioned)
    {
        // {plan} stands for a plan file that exists.
        string plan = Path.Combine(folder, "plan.json");
        // The file has to exist so that the {plan} cases are refused for their other options and
        // not for a missing plan.
        File.WriteAllText(plan, "{}");
        // The path goes in before the split, so the temporary folder's own path must hold no
        // space.
        var options = Parse(out int code, out _, out string error, line.Replace("{plan}", plan, StringComparison.Ordinal).Split(' '));
        Assert.Null(options);
        Assert.Equal(2, code);
        Assert.Contains(mentioned, error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--data-dir {file}", "--data-dir: '{file}' is a file, not a folder.")]
    [InlineData("--data-dir {file}/saves", "--data-dir: '{file}/saves' cannot be made: '{file}' is a file, not a folder.")]
    [InlineData("--config-dir {file}", "--config-dir: '{file}' is a file, not a folder.")]
    [InlineData("--data-dir {empty}", "--data-dir: give the name of a folder.")]
    [InlineData("--content {empty}", "--content: give the name of a folder.")]
    public void A_folder_that_cannot_be_used_is_named_with_what_is_wrong_in_plain_words(string line, string expected)
    {
        // An ordinary file standing where a folder is wanted. In the {file}/saves case it is the
        // parent that is wrong, and the message has to name both the folder asked for and the file
        // in its way.
        string file = Path.Combine(folder, "notes.txt");
        File.WriteAllText(file, "not a folder");
        var e = new StringWriter();
        // {empty} becomes an argument of no length, as a shell passes a pair of empty quotes.
        var args = line.Replace("{file}", file, StringComparison.Ordinal).Split(' ').Select(a => a == "{empty}" ? "" : a).ToArray();
        var options = CommandLine.Parse(args, new StringWriter(), e, _ => null, "sizzle-test", out int code);
        Assert.Null(options);
        Assert.Equal(2, code);
        string said = e.ToString();
        Assert.StartsWith("sizzle-test: " + expected.Replace("{file}", file, StringComparison.Ordinal), said, StringComparison.Ordinal);
        // An exception's type name, such as System.IO.IOException, would show that a raw error had
        // leaked into the message.
        Assert.DoesNotContain("System.", said, StringComparison.Ordinal);
    }

    [Fact]
    public void Usage_errors_name_the_program_as_it_was_started_and_end_with_one_full_stop()
    {
        var e = new StringWriter();
        // Three separate mistakes in one line: a word for a count, a word for a seed and an
        // unknown option. The parser must report them all and not stop at the first, which with
        // the closing hint makes at least four lines.
        CommandLine.Parse(["--frames", "many", "--seed", "x", "--bogus"], new StringWriter(), e, _ => null, "dotnet run --project src/Sizzle.Desktop --", out _);
        var lines = e.ToString().TrimEnd().Split('\n');
        Assert.True(lines.Length >= 4, e.ToString());
        // Every line but the last is an error and starts with the program's name; the last is the
        // hint, checked on its own below.
        Assert.All(lines[..^1], l => Assert.StartsWith("dotnet run --project src/Sizzle.Desktop --: ", l, StringComparison.Ordinal));
        Assert.Equal("Try 'dotnet run --project src/Sizzle.Desktop -- --help' for the options.", lines[^1].TrimEnd());
        Assert.All(lines, l => Assert.False(l.TrimEnd().EndsWith("..", StringComparison.Ordinal), l));
    }

    /// <summary>
    /// The parent's command line is tried first and the process path only when that gives null.
    /// "dotnet build" is not a run, so that case falls through to the process and gives
    /// Sizzle.Desktop. When the process is the dotnet host itself, the name comes from the dll:
    /// "dotnet Sizzle.Desktop.dll".
    /// </summary>
    [Theory]
    [InlineData("/usr/bin/dotnet run --project src/Sizzle.Desktop -- --bogus", "/x/Sizzle.Desktop", "dotnet run --project src/Sizzle.Desktop --")]
    [InlineData("dotnet run --project src/Sizzle.Desktop", "/x/Sizzle.Desktop", "dotnet run --project src/Sizzle.Desktop --")]
    [InlineData("bash", "/usr/share/dotnet/dotnet", "dotnet Sizzle.Desktop.dll")]
    [InlineData("bash", "/opt/sizzle/Sizzle.Desktop", "Sizzle.Desktop")]
    [InlineData("/usr/bin/dotnet build", "/opt/sizzle/Sizzle.Desktop", "Sizzle.Desktop")]
    public void The_program_is_named_as_it_was_started(string parent, string process, string expected) =>
        Assert.Equal(expected, ProgramName.FromDotnetRun(parent.Split(' ')) ?? ProgramName.FromProcess(process, "/x/Sizzle.Desktop.dll"));

    [Fact]
    public void Help_lists_the_options_but_not_the_hidden_ones()
    {
        var options = Parse(out int code, out string output, out _, "--help");
        // Null with code 0: the request has been answered and there is no game to start, so null
        // alone does not mean an error.
        Assert.Null(options);
        Assert.Equal(0, code);
        foreach (var name in new[] { "--data-dir", "--seed", "--frames", "--screenshot", "--width", "--height", "--fullscreen", "--bench-frames", "--bench-floor", "--bench-startup" })
        {
            Assert.Contains(name, output, StringComparison.Ordinal);
        }

        // These two are still accepted by the parser's rules or meant for development, and must
        // stay out of the list players read.
        Assert.DoesNotContain("--showcase", output, StringComparison.Ordinal);
        Assert.DoesNotContain("--bench-bare-window", output, StringComparison.Ordinal);
    }

    [Fact]
    public void Version_prints_the_game_version_alone()
    {
        var options = Parse(out int code, out string output, out _, "--version");
        Assert.Null(options);
        Assert.Equal(0, code);
        // The build's version, without the commit the build came from.
        Assert.Matches(@"^\d+\.\d+\.\d+\r?\n$", output);
    }

    [Fact]
    public void Options_are_read_and_the_data_folder_is_made()
    {
        // Neither "nested" nor "saves" exists yet, so parsing has to make the parent folder as
        // well.
        string data = Path.Combine(folder, "nested", "saves");
        var options = Parse(out int code, out _, out _, "--data-dir", data, "--seed", "42", "--frames", "10",
            "--screenshot", Path.Combine(folder, "shot.png"), "--width", "800", "--height", "600", "--fullscreen")!;
        Assert.Equal(0, code);
        Assert.Equal(data, options.DataDir);
        Assert.True(Directory.Exists(data));
        Assert.Equal(42UL, options.Seed);
        Assert.Equal(10, options.Frames);
        Assert.Equal(Path.Combine(folder, "shot.png"), options.Screenshot);
        // The first true is SizeGiven, set because a size was named; the defaults in the next test
        // leave it false, which tells a chosen size from an assumed one.
        Assert.Equal((800, 600, true, true), (options.Width, options.Height, options.SizeGiven, options.Fullscreen));
    }

    [Fact]
    public void With_no_options_the_game_runs_in_a_1280_by_720_window_with_its_data_in_the_xdg_folder()
    {
        var options = Parse(out _, out _, out _)!;
        Assert.Equal((1280, 720, false, 1UL), (options.Width, options.Height, options.SizeGiven, options.Seed));
        Assert.Null(options.Frames);
        Assert.Null(options.BenchFrames);
        // The XDG folder is a Linux rule, so the path is checked there only. The helper's
        // environment makes it the test's folder plus "sizzle".
        if (OperatingSystem.IsLinux())
        {
            Assert.Equal(Path.Combine(folder, "sizzle"), options.DataDir);
            Assert.True(Directory.Exists(options.DataDir));
        }
    }

    /// <summary>
    /// An unset, empty or relative XDG_DATA_HOME falls back to .local/share under HOME; only an
    /// absolute path is taken as given.
    /// </summary>
    [Theory]
    [InlineData("/xdg/data", "/home/cook", "/xdg/data/sizzle")]
    [InlineData(null, "/home/cook", "/home/cook/.local/share/sizzle")]
    [InlineData("", "/home/cook", "/home/cook/.local/share/sizzle")]
    [InlineData("relative/data", "/home/cook", "/home/cook/.local/share/sizzle")] // a relative XDG path is not valid
    public void The_linux_data_folder_follows_the_xdg_rules(string? xdg, string home, string expected)
    {
        string? Environment(string name) => name switch
        {
            "XDG_DATA_HOME" => xdg,
            "HOME" => home,
            _ => null,
        };
        // HOME is set in all four cases, so "/fallback" must not turn up in any result.
        Assert.Equal(expected, DataFolders.Linux(Environment, "/fallback"));
    }

    [Fact]
    public void The_program_itself_exits_with_code_2_on_an_unknown_option()
    {
        // A real process, where the tests above call the parser directly: the parser's code must
        // also become the exit code of the program.
        var run = GameRun.Start(window: false, "--no-such-option");
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--no-such-option", run.Error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("")] // no DISPLAY at all
    [InlineData(":97")] // a display that nobody serves
    public void Without_a_display_the_program_says_so_instead_of_crashing(string display)
    {
        // On other systems the case passes without checking anything, since DISPLAY matters only
        // to X.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var run = GameRun.Start(window: false, new Dictionary<string, string> { ["DISPLAY"] = display }, "--frames", "1", "--data-dir", folder);
        // Code 1 and not 2: the command line is right, and it is the start that fails.
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("no display", run.Error, StringComparison.Ordinal);
    }
}
