/*
 * Declares the options for recording, replaying, balance reports and level tuning, and checks how
 * they combine with the rest of the command line. The validator that Build puts on the root
 * command calls SessionRules after HeadlessRules, once the options are parsed. The rules only add
 * errors to the result; Parse then prints them, returns no options and sets the exit code to
 * UsageError. A new option must also be listed in Build and copied into DesktopOptions by Parse.
 */
using System.CommandLine;
using System.CommandLine.Parsing;

namespace Sizzle.Desktop;

/// <summary>The command line's options for recorded sessions and the balance report, and what they go with.</summary>
internal static partial class CommandLine
{
    private static readonly Option<FileInfo> RecordOption = new("--record")
    {
        Description = "Record the session to FILE (version, seed, content, window size, the save it starts from, and every input with its frame), to replay it exactly.",
        HelpName = "FILE",
    };

    private static readonly Option<FileInfo> ReplayOption = new("--replay")
    {
        Description = "Play back a session recorded with --record, in the window or with --headless, and print the state it ends in.",
        HelpName = "FILE",
    };

    private static readonly Option<DirectoryInfo> BalanceReportOption = new("--balance-report")
    {
        Description = "Play every level template headless with the scripted player at several skills and seeds, and write an HTML report with charts and a CSV to DIR.",
        HelpName = "DIR",
    };

    private static readonly Option<bool> CheckOption = new("--check")
    {
        Description = "With --balance-report: exit with 6, naming each template, when a template or a round of six leaves its band (the best player under 85% of the best, or the middling player's curve not falling).",
    };

    private static readonly Option<FileInfo> TuneLevelsOption = new("--tune-levels")
    {
        Description = "Tune the level templates that the plan FILE describes with the scripted player until each sits in its band, and write levels.json and the search's report to the folder given by --out.",
        HelpName = "FILE",
    };

    /// <summary>
    /// Gets its parser from FolderName in the static constructor, so an empty name is refused
    /// there.
    /// </summary>
    private static readonly Option<DirectoryInfo> OutOption = new("--out")
    {
        Description = "With --tune-levels: the folder to write levels.json and the tuning report to.",
        HelpName = "DIR",
    };

    /// <summary>
    /// No rule returns early, so one run reports several mistakes together. A result is null when
    /// its option was not given, which is what the null tests below rely on.
    /// </summary>
    private static void SessionRules(CommandResult result)
    {
        var record = result.GetResult(RecordOption);
        var replay = result.GetResult(ReplayOption);
        var balance = result.GetResult(BalanceReportOption);
        // GetFullPath comes first because a bare name such as "run.json" has an empty directory
        // part, which would fail the Exists test; made full, it yields the current folder.
        if (record is { Tokens.Count: 1 } && Path.GetDirectoryName(Path.GetFullPath(record.Tokens[0].Value)) is { } folder && !Directory.Exists(folder))
        {
            result.AddError($"--record: the folder '{folder}' does not exist.");
        }

        // File.Exists is also false for a folder, so naming one gives this same error.
        if (replay is { Tokens.Count: 1 } && !File.Exists(replay.Tokens[0].Value))
        {
            result.AddError($"--replay: there is no file '{replay.Tokens[0].Value}'.");
        }

        // The clash with --replay is listed only here, so giving both yields one message, not two.
        if (record is not null)
        {
            Excludes(result, "--record", ReplayOption, HeadlessOption, DevOption, BenchFramesOption, BenchStartupOption, BenchBareWindowOption, ShowcaseOption, BalanceReportOption);
        }

        // --headless is left out on purpose: HeadlessRules accepts --replay in place of
        // --autoplay.
        if (replay is not null)
        {
            // What the session was played with comes from the file.
            Excludes(result, "--replay", AutoPlayOption, SeedOption, WidthOption, HeightOption, FramesOption, DevOption, BenchFramesOption, BenchStartupOption,
                BenchBareWindowOption, ShowcaseOption, LevelsOption, SkillOption, ReportOption, BalanceReportOption);
        }

        // Reads the value, not mere presence, so "--check false" asks for nothing and passes.
        if (result.GetValue(CheckOption) && balance is null)
        {
            result.AddError("--check needs --balance-report DIR.");
        }

        var tune = result.GetResult(TuneLevelsOption);
        var output = result.GetResult(OutOption);
        if (tune is { Tokens.Count: 1 } && !File.Exists(tune.Tokens[0].Value))
        {
            result.AddError($"--tune-levels: there is no file '{tune.Tokens[0].Value}'.");
        }

        if (tune is not null && output is null)
        {
            result.AddError("--tune-levels needs --out DIR, the folder to write levels.json to.");
        }

        if (output is not null && tune is null)
        {
            result.AddError("--out needs --tune-levels FILE.");
        }

        if (tune is not null)
        {
            // The tuner runs on its own, with no window.
            Excludes(result, "--tune-levels", HeadlessOption, AutoPlayOption, SeedOption, FramesOption, ScreenshotOption, WidthOption, HeightOption, FullscreenOption,
                DevOption, BenchFramesOption, BenchStartupOption, BenchBareWindowOption, ShowcaseOption, LevelsOption, SkillOption, ReportOption,
                RecordOption, ReplayOption, BalanceReportOption);
        }

        // Clashes with --record, --replay and --tune-levels are already reported by their own
        // lists above.
        if (balance is not null)
        {
            // The report runs on its own, with no window.
            Excludes(result, "--balance-report", HeadlessOption, AutoPlayOption, SeedOption, FramesOption, ScreenshotOption, WidthOption, HeightOption, FullscreenOption,
                DevOption, BenchFramesOption, BenchStartupOption, BenchBareWindowOption, ShowcaseOption, LevelsOption, SkillOption, ReportOption);
        }
    }

    /// <summary>
    /// Adds one error for each clashing option, judged by presence and not by value.
    /// </summary>
    private static void Excludes(CommandResult result, string name, params Option[] others)
    {
        foreach (var other in others)
        {
            // An option with a default, such as --seed, has an implicit result even when nobody
            // typed it. Without this test "--replay a.json" alone would be refused for --seed;
            // with it, only "--replay a.json --seed 7" is.
            if (result.GetResult(other) is { Implicit: false })
            {
                result.AddError($"{name} cannot be used with {other.Name}.");
            }
        }
    }
}
