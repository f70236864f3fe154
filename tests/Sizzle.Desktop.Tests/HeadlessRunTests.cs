/*
 * Plays levels with the scripted player through HeadlessRun and checks the report that Run
 * returns: items, requests, pests, money, object counts and violations. The tests share one loaded
 * Content, except one that builds content with an altered level and one that starts the real
 * program through GameRun and reads its JSON report. Two nested observers reach into a run, one to
 * break an invariant and one to add a figure to each level's result. Expected level counts come
 * from TemplateCount, so they follow the embedded content.
 */
using System.Numerics;
using System.Text.Json;
using Sizzle.FrontEnd.Runs;
using Sizzle.Game.Content;

namespace Sizzle.Desktop.Tests;

/// <summary>The scripted player plays many levels headless; every level must hold the game's invariants.</summary>
public class HeadlessRunTests
{
    private static readonly GameContent Content = GameContent.LoadEmbedded();

    private static int TemplateCount => Content.Levels.Count;

    // Every template twice over, at the ends and the middle of the player's skill: quick enough for every CI run.
    [Theory]
    [InlineData(1UL, 1.0f)]
    [InlineData(2UL, 0.5f)]
    [InlineData(3UL, 0.0f)]
    public void Every_template_played_twice_over_holds_every_invariant(ulong seed, float skill)
    {
        var run = new HeadlessRun(Content, seed, skill);
        var report = run.Run(2 * TemplateCount);

        Assert.True(report.Held, string.Join("\n", report.Violations));
        Assert.Equal(2 * TemplateCount, report.Levels.Count);
        // Indices must count up from 0 with no gap or repeat; 6 templates, for example, would give
        // 0 to 11.
        Assert.Equal(Enumerable.Range(0, 2 * TemplateCount), report.Levels.Select(l => l.Index));
        Assert.All(report.Levels, l =>
        {
            Assert.Equal(l.Items, l.ItemsFinished);
            // Exactly one: 0 would mean the level never reported its end, 2 that it was counted
            // twice.
            Assert.Equal(1, l.Completions);
            Assert.InRange(l.ItemsLost, 0, l.Items);
            Assert.InRange(l.RequestsServed, 0, l.RequestsAsked);
            Assert.InRange(l.PestsTapped, 0, l.PestsSpawned);
        });

        // Nothing is left behind: around each fresh level copy the scene is the same size, and a template
        // played the second time starts with as many objects as the first time.
        Assert.Single(report.Levels.Select(l => l.ObjectsAtStart - l.LevelObjectsAtStart).Distinct());
        // The levels run through the templates in order and start over, so level i and level i +
        // TemplateCount are the same template.
        for (int i = 0; i < TemplateCount; i++)
        {
            Assert.Equal(report.Levels[i].ObjectsAtStart, report.Levels[i + TemplateCount].ObjectsAtStart);
        }

        // Money is checked by two routes: the levels must add up to the run's total, and that
        // total must be the balance in the game itself. Money credited outside a level would break
        // one of them.
        Assert.Equal(report.Levels.Sum(l => l.MoneyCredited), report.MoneyCredited);
        Assert.Equal(report.MoneyCredited, run.Scene.Game.MoneyAmount);
    }

    [Fact]
    public void A_more_able_player_loses_less_serves_more_and_earns_more()
    {
        // Both runs use the same seed and the same levels, so skill is the only input that
        // differs.
        var careless = new HeadlessRun(Content, seed: 5, skill: 0).Run(TemplateCount);
        var able = new HeadlessRun(Content, seed: 5, skill: 1).Run(TemplateCount);

        // The comparisons are strict, so a tie fails too: the content has to leave the careless
        // player something to lose.
        Assert.True(able.ItemsLost < careless.ItemsLost, $"lost {able.ItemsLost} against {careless.ItemsLost}");
        Assert.True(able.RequestsServed > careless.RequestsServed);
        Assert.True(able.PestsTapped > careless.PestsTapped);
        Assert.True(able.MoneyCredited > careless.MoneyCredited);

        // Each level's stars are counted as the window counts them, against the same best possible.
        for (int i = 0; i < TemplateCount; i++)
        {
            // The best possible belongs to the level and not to the player, so it must be equal at
            // both skills and no less than what the able player earned.
            Assert.Equal(careless.Levels[i].BestPossible, able.Levels[i].BestPossible);
            Assert.True(able.Levels[i].BestPossible >= able.Levels[i].MoneyCredited, $"level {i + 1} earned more than its best");
            Assert.InRange(able.Levels[i].Stars, 0, 3);
            Assert.Equal(Sizzle.Game.Sessions.Stars.For(able.Levels[i].MoneyCredited, able.Levels[i].BestPossible), able.Levels[i].Stars);
        }

        // Compared as a sum, because on a single level both players may well get the same number
        // of stars.
        Assert.True(able.Levels.Sum(l => l.Stars) > careless.Levels.Sum(l => l.Stars), "the able player earns more stars");
    }

    [Fact]
    public void The_same_seed_and_skill_play_the_same_levels_the_same_way()
    {
        // Writes one line of figures for each level, so that one string comparison covers the
        // whole run and a failure shows the level that differs. Speed and memory figures are left
        // out, since they vary between runs that play alike.
        static string Figures(RunReport r) => string.Join("\n", r.Levels.Select(l =>
            $"{l.Template} {l.ItemsLost} {l.MoneyCredited} {l.RequestsAsked} {l.RequestsServed} {l.PestsSpawned} {l.PestsTapped} {l.Frames} {l.ObjectsAtStart}"));

        // startLevel counts from 0 like Index, so this run plays levels 6, 7 and 8.
        var first = new HeadlessRun(Content, seed: 9, skill: 0.6f, startLevel: 6).Run(3);
        var second = new HeadlessRun(Content, seed: 9, skill: 0.6f, startLevel: 6).Run(3);
        Assert.Equal(6, first.Levels[0].Index);
        Assert.Equal(Figures(first), Figures(second));
    }

    /// <summary>Breaks one invariant in the run's first level, from outside the rules.</summary>
    private sealed class Saboteur(string how) : IRunObserver
    {
        /// <summary>
        /// Frame is called again and again; this flag keeps the damage to a single act, which the
        /// check for a single violation relies on.
        /// </summary>
        private bool done;

        public void Frame(HeadlessRun run)
        {
            // Before the game has started there is no level in play to blame, so the observer
            // waits for it.
            if (done || !run.Scene.Game.GameStarted)
            {
                return;
            }

            done = true;
            switch (how)
            {
                case "leave an object":
                    run.World.CreateObject("Forgotten");
                    break;
                case "log an error":
                    run.World.Log.Error("something went wrong");
                    break;
                case "credit money":
                    run.Scene.Game.AddMoney(7, Vector3.Zero);
                    break;
            }
        }
    }

    /// <summary>
    /// The number is the level the violation is reported under. An error or stray money is reported
    /// under level 0, where it happens; a left object is made in level 0 but reported under level
    /// 1.
    /// </summary>
    [Theory]
    [InlineData("leave an object", 1, "live objects outside the level's own copy")]
    [InlineData("log an error", 0, "error logged: something went wrong")]
    [InlineData("credit money", 0, "the balance changed by")]
    public void A_broken_invariant_is_reported_with_its_level(string how, int level, string message)
    {
        var run = new HeadlessRun(Content, seed: 4, skill: 1);
        run.AddObserver(new Saboteur(how));
        // Two levels are needed: with only one, the object left in level 0 would have no level 1
        // to be reported under.
        var report = run.Run(2);

        Assert.False(report.Held);
        // One break must give one violation, so a fault may not be repeated or set off other
        // reports.
        var violation = Assert.Single(report.Violations);
        Assert.Equal(level, violation.Level);
        Assert.Contains(message, violation.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_observer_adds_its_own_figures_to_each_level_of_the_report()
    {
        var run = new HeadlessRun(Content, seed: 2, skill: 1);
        run.AddObserver(new Tasted());
        var report = run.Run(2);
        using var json = new MemoryStream();
        report.WriteJson(json);

        var levels = JsonDocument.Parse(json.ToArray()).RootElement.GetProperty("levelResults");
        Assert.Equal(2, levels.GetArrayLength());
        foreach (var level in levels.EnumerateArray())
        {
            // What LevelEnded put into Extra must appear as a property of the level's own JSON
            // object, next to the built-in fields.
            Assert.Equal(3, level.GetProperty("tasted").GetInt32());
        }
    }

    /// <summary>
    /// The observer interface has default bodies for its methods, so an observer writes just those
    /// it needs: LevelEnded here, Frame in Saboteur.
    /// </summary>
    private sealed class Tasted : IRunObserver
    {
        public void LevelEnded(HeadlessRun run, LevelReport result) => result.Extra["tasted"] = 3;
    }

    [Fact]
    public void The_command_plays_headless_with_no_display_and_writes_its_report()
    {
        string folder = Directory.CreateTempSubdirectory("sizzle-headless-").FullName;
        try
        {
            string report = Path.Combine(folder, "report.json");
            // GameRun removes a variable whose value is empty, so the child sees neither an X nor
            // a Wayland display even when the test machine has one.
            var noDisplay = new Dictionary<string, string> { ["DISPLAY"] = "", ["WAYLAND_DISPLAY"] = "" };
            var run = GameRun.Start(false, noDisplay, "--headless", "--autoplay", "--levels", "2", "--seed", "5", "--skill", "0.8",
                "--report", report, "--data-dir", Path.Combine(folder, "data"));

            Assert.True(run.ExitCode == 0, run.Error);
            Assert.Contains("every invariant held", run.Output, StringComparison.Ordinal);
            using var doc = JsonDocument.Parse(File.ReadAllBytes(report));
            var root = doc.RootElement;
            Assert.True(root.GetProperty("held").GetBoolean());
            Assert.Equal(5UL, root.GetProperty("seed").GetUInt64());
            Assert.Equal(0, root.GetProperty("violations").GetArrayLength());
            Assert.True(root.GetProperty("framesPerWallSecond").GetDouble() > 0);
            Assert.True(root.GetProperty("peakManagedBytes").GetInt64() > 0);
            var levels = root.GetProperty("levelResults");
            Assert.Equal(2, levels.GetArrayLength());
            var first = levels[0];
            Assert.Equal("beach", first.GetProperty("kindName").GetString());
            foreach (var field in new[] { "index", "template", "items", "itemsFinished", "itemsLost", "moneyCredited", "requestsAsked", "requestsServed", "pestsSpawned", "pestsTapped", "simulatedSeconds", "objectsAtStart" })
            {
                Assert.True(first.TryGetProperty(field, out _), field);
            }

            // The written total must agree with the written levels, so a reader of the JSON can
            // rely on either.
            Assert.Equal(
                levels.EnumerateArray().Sum(l => l.GetProperty("moneyCredited").GetInt32()),
                root.GetProperty("totals").GetProperty("moneyCredited").GetInt32());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Content the checks accept at the edges of what a level may hold (the most items at a short serve
    /// interval, a long cook time) plays to its end headless, however far past the run's usual 900 s it goes:
    /// the time a level may take follows from its content.
    /// </summary>
    [Theory]
    [InlineData(200, 5f, 8f)]
    [InlineData(3, 5f, 600f)]
    public void A_level_longer_than_the_usual_limit_plays_to_its_end(int items, float serveInterval, float cookTime)
    {
        // This must match the embedded levels file to the letter, line break and indentation
        // included. The check below fails when that text changes; without it Replace would quietly
        // change nothing and the usual level would be played.
        const string Authored = "\"items\": [\"Human\", \"Human\", \"Human\"],\n      \"cookTime\": 12, \"serveInterval\": 5,";
        string levels = GameContent.ReadEmbedded(GameContent.LevelsFile)!;
        Assert.Contains(Authored, levels, StringComparison.Ordinal);
        // The invariant culture keeps a decimal point in the numbers, which JSON requires whatever
        // the machine's language.
        string longer = levels.Replace(Authored, string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"\"items\": [{string.Join(", ", Enumerable.Repeat("\"Human\"", items))}], \"cookTime\": {cookTime}, \"serveInterval\": {serveInterval},"), StringComparison.Ordinal);
        // Only the levels file is swapped; any other name is still read from the embedded content.
        var content = GameContent.Load(name => name == GameContent.LevelsFile ? longer : GameContent.ReadEmbedded(name));

        var report = new HeadlessRun(content, seed: 1, skill: 1f).Run(1);

        Assert.True(report.Held, string.Join("\n", report.Violations));
        var level = Assert.Single(report.Levels);
        Assert.Equal(items, level.ItemsFinished);
        // Proves that the case really passes the usual limit: 200 items served 5 s apart take
        // about 1000 s, against 900 s. A case that ended sooner would test nothing.
        Assert.True(level.SimulatedSeconds > HeadlessRun.DefaultLevelTimeLimit, $"the level took only {level.SimulatedSeconds} s");
    }
}
