using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Sizzle.Game.Sessions;

namespace Sizzle.Desktop;

/// <summary>How the desktop game was asked to run, from its command line.</summary>
internal sealed record DesktopOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    // A recording keeps the window's size and is refused with one outside these: one rule for both.
    public const int MinWindowSide = SessionRecording.MinWindowSide;
    public const int MaxWindowSide = SessionRecording.MaxWindowSide;

    /// <summary>The player's data folder (preferences live here); it exists once the options are made.</summary>
    public required string DataDir { get; init; }

    /// <summary>The player's config folder (the settings file lives here); made when settings are first saved.</summary>
    public string ConfigDir { get; init; } = FrontEnd.Settings.ConfigFolders.Default(Environment.GetEnvironmentVariable);

    public ulong Seed { get; init; } = 1;

    /// <summary>Quit after this many frames; none: run until the window is closed.</summary>
    public int? Frames { get; init; }

    /// <summary>Full path of the PNG to write of the last frame, or none.</summary>
    public string? Screenshot { get; init; }

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    /// <summary>True when the window size was given on the command line.</summary>
    public bool SizeGiven { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>Draw this many frames as fast as possible and print frame-time figures.</summary>
    public int? BenchFrames { get; init; }

    /// <summary>With the bench: also draw the same frame with bare Raylib calls, for comparison.</summary>
    public bool BenchFloor { get; init; }

    /// <summary>Draw the first frame, print how long after the process started it was drawn, and quit.</summary>
    public bool BenchStartup { get; init; }

    /// <summary>
    /// Open a bare window instead of the game, draw one empty frame and print the same figure as
    /// <see cref="BenchStartup"/>: the floor that the game's start is compared with.
    /// </summary>
    public bool BenchBareWindow { get; init; }

    /// <summary>The bare window draws a few shapes and a text in each frame (see <c>--bench-draws</c>).</summary>
    public bool BenchDraws { get; init; }

    /// <summary>With <see cref="Frames"/>: print the process's memory once the last frame is drawn (the game's, or the bare window's kept open as long).</summary>
    public bool BenchMemory { get; init; }

    /// <summary>A scripted player plays instead of the mouse (demos, soak runs, the bench).</summary>
    public bool AutoPlay { get; init; }

    /// <summary>Show the drawing gallery instead of the game (a developer's check of every kind of drawing).</summary>
    public bool Showcase { get; init; }

    /// <summary>Play with no window (the scripted player) and report; see <c>Runs/HeadlessCommand</c>.</summary>
    public bool Headless { get; init; }

    /// <summary>Levels a headless run plays, the scripted player's skill (0 to 1), and where its JSON report goes.</summary>
    public int? Levels { get; init; }

    public float? Skill { get; init; }

    public string? Report { get; init; }

    /// <summary>Full path of a folder to read the level and item files from instead of the built-in ones, or none.</summary>
    public string? ContentDir { get; init; }

    /// <summary>Developer mode: F5 reads the content again and restarts the game on it.</summary>
    public bool Dev { get; init; }

    /// <summary>Full path of the file to record the session to, or of the recorded session to play back; or none.</summary>
    public string? Record { get; init; }

    public string? Replay { get; init; }

    /// <summary>Full path of the folder to write the balance report to, or none.</summary>
    public string? BalanceReport { get; init; }

    /// <summary>With the balance report: fail when a template or a round leaves its band.</summary>
    public bool BalanceCheck { get; init; }

    /// <summary>Full path of the tuning plan to tune the level templates by, and of the folder its results go to; or none.</summary>
    public string? TunePlan { get; init; }

    public string? TuneOut { get; init; }
}

/// <summary>The command line: its options, its help, and its errors (exit code 2).</summary>
internal static partial class CommandLine
{
    public const int UsageError = 2;

    private static readonly Option<DirectoryInfo> DataDirOption = new("--data-dir")
    {
        Description = "Folder for the player's saved progress (default: $XDG_DATA_HOME/sizzle or ~/.local/share/sizzle on Linux, the application-data folder elsewhere).",
        HelpName = "DIR",
    };

    private static readonly Option<DirectoryInfo> ConfigDirOption = new("--config-dir")
    {
        Description = "Folder for the player's settings (default: $XDG_CONFIG_HOME/sizzle or ~/.config/sizzle on Linux, the application-data folder elsewhere).",
        HelpName = "DIR",
    };

    private static readonly Option<ulong> SeedOption = new("--seed")
    {
        Description = "Seed of the game's random numbers; the same seed plays the same way.",
        HelpName = "N",
        DefaultValueFactory = _ => 1,
    };

    private static readonly Option<int?> FramesOption = new("--frames")
    {
        Description = "Quit after N frames.",
        HelpName = "N",
    };

    private static readonly Option<FileInfo> ScreenshotOption = new("--screenshot")
    {
        Description = "Write a PNG of the last frame to FILE.",
        HelpName = "FILE",
    };

    private static readonly Option<int?> WidthOption = new("--width")
    {
        Description = $"Window width in pixels (default {DesktopOptions.DefaultWidth}).",
        HelpName = "PIXELS",
    };

    private static readonly Option<int?> HeightOption = new("--height")
    {
        Description = $"Window height in pixels (default {DesktopOptions.DefaultHeight}).",
        HelpName = "PIXELS",
    };

    private static readonly Option<bool> FullscreenOption = new("--fullscreen")
    {
        Description = "Start in full screen.",
    };

    private static readonly Option<int?> BenchFramesOption = new("--bench-frames")
    {
        Description = "Draw N frames as fast as possible, then print the median and 95th-percentile frame times and the bytes allocated per frame.",
        HelpName = "N",
    };

    private static readonly Option<bool> BenchFloorOption = new("--bench-floor")
    {
        Description = "With --bench-frames: also draw the same shapes and texts with bare Raylib calls and print both for comparison.",
    };

    private static readonly Option<bool> BenchStartupOption = new("--bench-startup")
    {
        Description = "Draw the first frame, print the milliseconds from the process's start to the end of that frame, and quit.",
    };

    private static readonly Option<bool> BenchBareWindowOption = new("--bench-bare-window")
    {
        Description = "Open an empty window, draw one frame (with --frames N, N frames at 60 a second), print the same figure as --bench-startup, and quit.",
        Hidden = true,
    };

    private static readonly Option<bool> BenchDrawsOption = new("--bench-draws")
    {
        Description = "With --bench-bare-window: draw a rectangle, a circle and a line of text in each frame, the least a window that draws anything costs.",
        Hidden = true,
    };

    private static readonly Option<bool> BenchMemoryOption = new("--bench-memory")
    {
        Description = "With --frames N: when the last frame is drawn, print the process's resident memory and the managed heap, and quit.",
    };

    private static readonly Option<bool> AutoPlayOption = new("--autoplay")
    {
        Description = "Let a scripted player play the game through the pointer (the mouse is ignored).",
    };

    private static readonly Option<bool> HeadlessOption = new("--headless")
    {
        Description = "With --autoplay: play with no window, as fast as the machine allows, and report what happened.",
    };

    private static readonly Option<int?> LevelsOption = new("--levels")
    {
        Description = "With --headless: the number of levels to play (default 1).",
        HelpName = "N",
    };

    private static readonly Option<float?> SkillOption = new("--skill")
    {
        Description = "With --headless: the scripted player's skill, from 0 (slow, careless) to 1 (quick, careful; the default).",
        HelpName = "0..1",
    };

    private static readonly Option<FileInfo> ReportOption = new("--report")
    {
        Description = "With --headless: write the run's report as JSON to FILE.",
        HelpName = "FILE",
    };

    private static readonly Option<bool> ShowcaseOption = new("--showcase")
    {
        Description = "Show a gallery of every kind of drawing instead of the game.",
        Hidden = true,
    };

    private static readonly Option<DirectoryInfo> ContentOption = new("--content")
    {
        Description = "Read levels.json, items.json and VelbrinSDK/Settings.json from DIR instead of the built-in content (a copy of src/Sizzle.Game/Content to edit).",
        HelpName = "DIR",
    };

    private static readonly Option<bool> DevOption = new("--dev")
    {
        Description = "Developer mode: F5 reads the content again and restarts the game on it; errors are shown, not fatal.",
    };

    static CommandLine()
    {
        foreach (var option in new[] { FramesOption, WidthOption, HeightOption, BenchFramesOption, LevelsOption })
        {
            WholeNumber(option);
        }

        SeedOption.CustomParser = result =>
        {
            string text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
            if (ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out ulong seed))
            {
                return seed;
            }

            result.AddError($"--seed: '{text}' is not a seed; give a whole number from 0 to {ulong.MaxValue}.");
            return 0;
        };
        foreach (var option in new[] { DataDirOption, ConfigDirOption, ContentOption, OutOption })
        {
            FolderName(option);
        }

        ConfigDirOption.Validators.Add(result =>
        {
            if (result.Tokens.Count == 1 && File.Exists(result.Tokens[0].Value))
            {
                result.AddError($"--config-dir: '{result.Tokens[0].Value}' is a file, not a folder.");
            }
        });
        ContentOption.Validators.Add(result =>
        {
            if (result.Tokens.Count == 1 && result.Tokens[0].Value.Length > 0 && !Directory.Exists(result.Tokens[0].Value))
            {
                result.AddError($"--content: the folder '{result.Tokens[0].Value}' does not exist.");
            }
        });
        AtLeast(FramesOption, 1);
        AtLeast(BenchFramesOption, 1);
        AtLeast(LevelsOption, 1);
        SkillOption.CustomParser = result =>
        {
            string text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
            if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float skill) && skill >= 0 && skill <= 1)
            {
                return skill;
            }

            result.AddError($"--skill: '{text}' is not a skill; give a number from 0 to 1.");
            return null;
        };
        ReportOption.Validators.Add(result =>
        {
            if (result.Tokens.Count == 1 && result.Tokens[0].Value.Length > 0
                && Path.GetDirectoryName(Path.GetFullPath(result.Tokens[0].Value)) is { } folder && !Directory.Exists(folder))
            {
                result.AddError($"--report: the folder '{folder}' does not exist.");
            }
        });
        WithinWindowSides(WidthOption);
        WithinWindowSides(HeightOption);
        ScreenshotOption.Validators.Add(result =>
        {
            if (result.Tokens.Count != 1 || result.Tokens[0].Value.Length == 0)
            {
                return;
            }

            FileInfo file;
            try
            {
                file = new FileInfo(result.Tokens[0].Value);
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
            {
                result.AddError($"--screenshot: '{result.Tokens[0].Value}' is not a file name ({e.Message}).");
                return;
            }

            if (!string.Equals(file.Extension, ".png", StringComparison.OrdinalIgnoreCase))
            {
                result.AddError($"--screenshot: '{file.Name}' must be a .png file.");
            }
            else if (file.Directory is { Exists: false } folder)
            {
                result.AddError($"--screenshot: the folder '{folder.FullName}' does not exist.");
            }
        });
    }

    public static RootCommand Build()
    {
        var root = new RootCommand("Sizzle: a casual cooking game.")
        {
            DataDirOption, ConfigDirOption, SeedOption, FramesOption, ScreenshotOption, WidthOption, HeightOption, FullscreenOption,
            BenchFramesOption, BenchFloorOption, BenchStartupOption, BenchBareWindowOption, BenchDrawsOption, BenchMemoryOption, AutoPlayOption, ShowcaseOption,
            HeadlessOption, LevelsOption, SkillOption, ReportOption,
            ContentOption, DevOption, RecordOption, ReplayOption, BalanceReportOption, CheckOption, TuneLevelsOption, OutOption,
        };
        root.Validators.Add(result =>
        {
            if (result.GetValue(BenchFloorOption) && result.GetResult(BenchFramesOption) is null)
            {
                result.AddError("--bench-floor needs --bench-frames N.");
            }

            if (result.GetValue(BenchMemoryOption) && result.GetResult(FramesOption) is null)
            {
                result.AddError("--bench-memory needs --frames N.");
            }

            if (result.GetValue(BenchDrawsOption) && !result.GetValue(BenchBareWindowOption))
            {
                result.AddError("--bench-draws needs --bench-bare-window.");
            }

            // Each of these decides when the program quits: only one can.
            var given = new List<string>(4);
            // Given is enough (a value that is not a number is reported on its own): the values are not read here.
            if (result.GetResult(FramesOption) is not null)
            {
                given.Add(FramesOption.Name);
            }

            if (result.GetResult(BenchFramesOption) is not null)
            {
                given.Add(BenchFramesOption.Name);
            }

            if (result.GetValue(BenchStartupOption))
            {
                given.Add(BenchStartupOption.Name);
            }

            // The bare window kept open for --frames N (to measure its memory) quits once, after them.
            if (result.GetValue(BenchBareWindowOption) && !result.GetValue(BenchMemoryOption))
            {
                given.Add(BenchBareWindowOption.Name);
            }

            if (given.Count > 1)
            {
                result.AddError($"{given[0]} and {given[1]} cannot be used together.");
            }

            HeadlessRules(result);
            SessionRules(result);

            // A picture taken in the first frame would be counted in its time.
            bool startup = result.GetValue(BenchStartupOption) || result.GetValue(BenchBareWindowOption);
            if (startup && result.GetResult(ScreenshotOption) is not null)
            {
                result.AddError("--screenshot cannot be used with --bench-startup or --bench-bare-window.");
            }
        });
        return root;
    }

    /// <summary>A headless run needs the scripted player, has no window to size or draw, and owns its own options.</summary>
    private static void HeadlessRules(CommandResult result)
    {
        bool headless = result.GetValue(HeadlessOption);
        if (!headless)
        {
            foreach (var option in new Option[] { LevelsOption, SkillOption, ReportOption })
            {
                if (result.GetResult(option) is not null)
                {
                    result.AddError($"{option.Name} needs --headless.");
                }
            }

            return;
        }

        if (!result.GetValue(AutoPlayOption) && result.GetResult(ReplayOption) is null)
        {
            result.AddError("--headless needs --autoplay or --replay: with no window, only the scripted player can play.");
        }

        foreach (var option in new Option[] { FramesOption, ScreenshotOption, WidthOption, HeightOption, FullscreenOption, BenchFramesOption, BenchStartupOption, BenchBareWindowOption, BenchMemoryOption, ShowcaseOption })
        {
            if (result.GetResult(option) is { Implicit: false })
            {
                result.AddError($"{option.Name} cannot be used with --headless: there is no window.");
            }
        }
    }

    /// <summary>
    /// Reads the command line. Returns the options to run with, or none with <paramref name="exitCode"/> set: 0
    /// when help or the version was printed, <see cref="UsageError"/> when the command line was wrong (the
    /// message is on <paramref name="error"/>).
    /// </summary>
    public static DesktopOptions? Parse(string[] args, TextWriter output, TextWriter error, Func<string, string?> environment, out int exitCode) =>
        Parse(args, output, error, environment, ProgramName.AsStarted(), out exitCode);

    /// <summary>As the other overload; <paramref name="program"/> is how messages name the program (see <see cref="ProgramName"/>).</summary>
    public static DesktopOptions? Parse(string[] args, TextWriter output, TextWriter error, Func<string, string?> environment, string program, out int exitCode)
    {
        var root = Build();
        var result = root.Parse(args);
        exitCode = 0;
        if (result.Errors.Count > 0)
        {
            foreach (var parseError in result.Errors)
            {
                error.WriteLine($"{program}: {parseError.Message}");
            }

            error.WriteLine($"Try '{program} --help' for the options.");
            exitCode = UsageError;
            return null;
        }

        if (result.Action is not null)
        {
            // --help or --version: let the library print it, to our output.
            exitCode = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return null;
        }

        var given = result.GetValue(DataDirOption);
        string dataDir = given is not null ? given.FullName : DataFolders.Default(environment);
        if (DataFolders.Make(dataDir) is string problem)
        {
            error.WriteLine(given is not null ? $"{program}: --data-dir: {problem}" : $"{program}: the data folder: {problem}");
            exitCode = UsageError;
            return null;
        }

        int? width = result.GetValue(WidthOption);
        int? height = result.GetValue(HeightOption);
        return new DesktopOptions
        {
            DataDir = dataDir,
            ConfigDir = result.GetValue(ConfigDirOption)?.FullName ?? FrontEnd.Settings.ConfigFolders.Default(environment),
            Seed = result.GetValue(SeedOption),
            Frames = result.GetValue(FramesOption),
            Screenshot = result.GetValue(ScreenshotOption)?.FullName,
            Width = width ?? DesktopOptions.DefaultWidth,
            Height = height ?? DesktopOptions.DefaultHeight,
            SizeGiven = width is not null || height is not null,
            Fullscreen = result.GetValue(FullscreenOption),
            BenchFrames = result.GetValue(BenchFramesOption),
            BenchFloor = result.GetValue(BenchFloorOption),
            BenchStartup = result.GetValue(BenchStartupOption),
            BenchBareWindow = result.GetValue(BenchBareWindowOption),
            BenchDraws = result.GetValue(BenchDrawsOption),
            BenchMemory = result.GetValue(BenchMemoryOption),
            AutoPlay = result.GetValue(AutoPlayOption),
            Showcase = result.GetValue(ShowcaseOption),
            Headless = result.GetValue(HeadlessOption),
            Levels = result.GetValue(LevelsOption),
            Skill = result.GetValue(SkillOption),
            Report = result.GetValue(ReportOption)?.FullName,
            ContentDir = result.GetValue(ContentOption)?.FullName,
            Dev = result.GetValue(DevOption),
            Record = result.GetValue(RecordOption)?.FullName,
            Replay = result.GetValue(ReplayOption)?.FullName,
            BalanceReport = result.GetValue(BalanceReportOption)?.FullName,
            BalanceCheck = result.GetValue(CheckOption),
            TunePlan = result.GetValue(TuneLevelsOption)?.FullName,
            TuneOut = result.GetValue(OutOption)?.FullName,
        };
    }

    /// <summary>The number given to an option, or none when it was not given or is not a number (the parser reports that itself).</summary>
    private static int? Given(OptionResult result) =>
        result.Tokens.Count == 1 && int.TryParse(result.Tokens[0].Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : null;

    /// <summary>A folder option reads a folder's name and says so plainly when it is given none or something else.</summary>
    private static void FolderName(Option<DirectoryInfo> option) => option.CustomParser = result =>
    {
        string text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        if (text.Length == 0)
        {
            result.AddError($"{option.Name}: give the name of a folder.");
            return null;
        }

        try
        {
            return new DirectoryInfo(text);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            result.AddError($"{option.Name}: '{text}' is not a folder name.");
            return null;
        }
    };

    /// <summary>A number option reads a whole number and says so plainly when it is given something else.</summary>
    private static void WholeNumber(Option<int?> option) => option.CustomParser = result =>
    {
        string text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
        {
            return value;
        }

        result.AddError($"{option.Name}: '{text}' is not a whole number.");
        return null;
    };

    private static void AtLeast(Option<int?> option, int least) => option.Validators.Add(result =>
    {
        if (Given(result) is int value && value < least)
        {
            result.AddError($"{option.Name}: {value} is too small; it must be at least {least}.");
        }
    });

    private static void WithinWindowSides(Option<int?> option) => option.Validators.Add(result =>
    {
        if (Given(result) is int value && (value < DesktopOptions.MinWindowSide || value > DesktopOptions.MaxWindowSide))
        {
            result.AddError($"{option.Name}: {value} is out of range; a window side is {DesktopOptions.MinWindowSide} to {DesktopOptions.MaxWindowSide} pixels.");
        }
    });
}

/// <summary>Where the player's data lives when no folder is named.</summary>
internal static class DataFolders
{
    public const string FolderName = "sizzle";

    /// <summary>
    /// Makes the folder (and those above it) unless it exists; what stands in the way, in plain words, or none
    /// when the folder is there.
    /// </summary>
    public static string? Make(string path)
    {
        if (File.Exists(path))
        {
            return $"'{path}' is a file, not a folder.";
        }

        for (var above = Path.GetDirectoryName(path); !string.IsNullOrEmpty(above); above = Path.GetDirectoryName(above))
        {
            if (File.Exists(above))
            {
                return $"'{path}' cannot be made: '{above}' is a file, not a folder.";
            }

            if (Directory.Exists(above))
            {
                break;
            }
        }

        try
        {
            Directory.CreateDirectory(path);
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return $"'{path}' cannot be made: permission denied.";
        }
        catch (Exception e) when (e is IOException or ArgumentException or NotSupportedException)
        {
            return $"'{path}' cannot be made ({e.Message.TrimEnd('.')}).";
        }
    }

    /// <summary>
    /// On Linux: $XDG_DATA_HOME/sizzle when that is an absolute path (a relative one is ignored, as the XDG rules
    /// say), else ~/.local/share/sizzle. Elsewhere: the application-data folder.
    /// </summary>
    public static string Default(Func<string, string?> environment)
    {
        if (OperatingSystem.IsLinux())
        {
            return Linux(environment, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        }

        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify), FolderName);
    }

    public static string Linux(Func<string, string?> environment, string fallbackHome)
    {
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, FolderName);
        }

        var home = environment("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = fallbackHome;
        }

        return Path.Combine(home, ".local", "share", FolderName);
    }
}
