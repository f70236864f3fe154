/*
 * Tests the analytics calls, the one-time seeding of remote configuration by FirebaseManager, and
 * the parsing of the settings JSON. The static members used here (Sink, RemoteConfigValues,
 * RemoteConfigStore.DefaultInstance, FirebaseCore.Current) answer for the current world, and
 * creating, stepping or making a world current selects it. A test therefore creates its world
 * first, then installs a sink or changes a status, and only then tracks events or steps. The
 * manager does its work in the first step, so its results are checked after that.
 */
using System.Text.Json;
using Sizzle.Engine.Scene;
using Sizzle.Game.Services;
using static Sizzle.Game.Services.VelbrinSDK;

namespace Sizzle.Game.Tests;

public sealed class ServicesTests : IDisposable
{
    /// <summary>
    /// Ninety of these steps make 1.5 seconds of game time, which the JSON lines test relies on.
    /// </summary>
    private const float Frame = 1f / 60f;

    private readonly string folder = Directory.CreateTempSubdirectory("sizzle-analytics-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The doubled dollar sign makes {{ }} the placeholder, so the single braces stay plain JSON.
    /// Booleans are spelled out because bool.ToString gives "True", which JSON rejects, and the
    /// number is written in the invariant culture because a comma locale would turn 42.5 into 42,5.
    /// The ownFlags argument sets both of the last two flags, so a test can ask for true and check
    /// that it is not copied.
    /// </summary>
    private static string SettingsText(bool firebase = true, double cooldownBetween = 42.5, bool ownFlags = true) => $$"""
        {
          "Firebase": {{(firebase ? "true" : "false")}},
          "int_grace_time": 12.25,
          "int_grace_level": 4,
          "cooldown_between_INTs": {{cooldownBetween.ToString(System.Globalization.CultureInfo.InvariantCulture)}},
          "cooldown_after_RVs": 20,
          "Show_int_if_fail": {{(ownFlags ? "true" : "false")}},
          "INT_in_stage": {{(ownFlags ? "true" : "false")}}
        }
        """;

    /// <summary>A world with a scene object carrying a manager that uses the given settings text.</summary>
    private static (World World, MemoryLog Log, FirebaseManager Manager) SceneWithManager(string settings)
    {
        var log = new MemoryLog();
        var world = new World(7, log);
        var manager = world.CreateObject("VelbrinSDK").AddComponent<FirebaseManager>();
        // The settings are assigned after the component is added but before any step. This works
        // because the manager acts on them in the first step, so a caller must not step the world
        // earlier.
        manager.Settings = VelbrinSDKSettings.FromJson(settings, "test settings");
        return (world, log, manager);
    }

    /// <summary>
    /// Installs the sink in the world that is current at the time of the call, so create the world
    /// first; a world created later has a sink of its own.
    /// </summary>
    private static MemoryAnalyticsSink FreshSink()
    {
        var sink = new MemoryAnalyticsSink();
        UseSink(sink);
        return sink;
    }

    /// <summary>
    /// The level number is padded to at least four digits, never cut: 7 gives "level0007" and 12345
    /// gives "level12345".
    /// </summary>
    [Theory]
    [InlineData(LevelEvents.Start, 1, ProgressionStatus.Start, "level0001")]
    [InlineData(LevelEvents.Fail, 7, ProgressionStatus.Fail, "level0007")]
    [InlineData(LevelEvents.Complete, 10000, ProgressionStatus.Complete, "level10000")]
    [InlineData(LevelEvents.Complete, 12345, ProgressionStatus.Complete, "level12345")]
    public void A_level_event_sends_one_progression_event_named_for_the_level(LevelEvents type, int level, ProgressionStatus status, string name)
    {
        var world = new World(1, new MemoryLog());
        // One step moves the clock off zero, so the comparison of the whole event below also
        // proves that its time comes from this world's clock.
        world.Step(Frame);
        var sink = FreshSink();

        TrackLevelEvents(type, level);

        var sent = Assert.Single(sink.Events);
        Assert.Equal(new AnalyticsEvent(AnalyticsProvider.GameAnalytics, AnalyticsEventKind.Progression, status, name, world.Clock.TimeExact), sent);
    }

    /// <summary>
    /// C# lets any number be cast to an enum, so the tracking call itself has to ignore values that
    /// name no event type.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void A_level_event_of_no_known_type_sends_nothing(int type)
    {
        _ = new World(1, new MemoryLog());
        var sink = FreshSink();

        TrackLevelEvents((LevelEvents)type, 1);

        Assert.Empty(sink.Events);
    }

    [Theory]
    [InlineData(AnalyticsProvider.GameAnalytics, AnalyticsEventKind.Design)]
    [InlineData(AnalyticsProvider.Firebase, AnalyticsEventKind.Event)]
    public void A_custom_event_goes_to_the_named_provider_only(AnalyticsProvider provider, AnalyticsEventKind kind)
    {
        // The world is not used by name, but creating it makes it current and gives FreshSink a
        // place for its sink.
        _ = new World(1, new MemoryLog());
        var sink = FreshSink();

        TrackCustomEvent("tutorial_done", provider);
        // The number 5 names no provider. Had this event been sent anywhere, Assert.Single below
        // would find two events.
        TrackCustomEvent("ignored", (AnalyticsProvider)5);

        var sent = Assert.Single(sink.Events);
        // A custom event has no progression status, so null is expected there. The tuple leaves
        // out the time.
        Assert.Equal((provider, kind, (ProgressionStatus?)null, "tutorial_done"), (sent.Provider, sent.Kind, sent.Status, sent.Name));
    }

    [Fact]
    public void The_json_lines_sink_appends_one_parseable_line_per_event_with_the_game_time()
    {
        var log = new MemoryLog();
        var world = new World(1, log);
        // The folder does not exist yet, so the sink has to create it before it can write the
        // first line.
        var dataFolder = Path.Combine(folder, "not-yet-made");
        UseSink(new JsonLinesAnalyticsSink(dataFolder, world.Log));

        TrackLevelEvents(LevelEvents.Start, 3);
        // 90 steps of 1/60 second bring the clock to 1.5, the time expected in the second line.
        // The first event was sent before any step and carries 0.
        for (int i = 0; i < 90; i++)
        {
            world.Step(Frame);
        }

        TrackLevelEvents(LevelEvents.Complete, 3);
        TrackCustomEvent("shop_opened", AnalyticsProvider.Firebase);

        var lines = File.ReadAllLines(Path.Combine(dataFolder, JsonLinesAnalyticsSink.DefaultFileName));
        Assert.Equal(3, lines.Length);
        var parsed = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(["Start", "Complete"], parsed[..2].Select(p => p.GetProperty("status").GetString()));
        Assert.All(parsed[..2], p => Assert.Equal(("GameAnalytics", "Progression", "level0003"),
            (p.GetProperty("provider").GetString(), p.GetProperty("kind").GetString(), p.GetProperty("name").GetString())));
        Assert.Equal(0, parsed[0].GetProperty("time").GetDouble());
        // Compared to four decimals, because 1/60 has no exact binary value and the sum of 90
        // steps may be slightly off.
        Assert.Equal(1.5, parsed[1].GetProperty("time").GetDouble(), 4);
        // The status property is left out for a custom event, not written as null.
        Assert.False(parsed[2].TryGetProperty("status", out _));
        Assert.Equal(("Firebase", "Event", "shop_opened"),
            (parsed[2].GetProperty("provider").GetString(), parsed[2].GetProperty("kind").GetString(), parsed[2].GetProperty("name").GetString()));
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void A_line_torn_by_a_crash_does_not_swallow_the_next_event()
    {
        var world = new World(1, new MemoryLog());
        var file = Path.Combine(folder, JsonLinesAnalyticsSink.DefaultFileName);
        // The text ends in the middle of a word and without a newline. If the sink simply
        // appended, the new event would join this fragment and neither could be parsed.
        File.WriteAllText(file, "{\"provider\":\"GameAnalytics\",\"kind\":\"Progre");
        UseSink(new JsonLinesAnalyticsSink(folder, world.Log));

        TrackLevelEvents(LevelEvents.Start, 2);

        var lines = File.ReadAllLines(file);
        // The torn fragment stays as the first line and the new event gets a line to itself.
        Assert.Equal(2, lines.Length);
        Assert.Equal("level0002", JsonDocument.Parse(lines[1]).RootElement.GetProperty("name").GetString());
    }

    [Fact]
    public void An_unwritable_data_folder_is_reported_once_and_play_goes_on()
    {
        // The data folder's place is taken by a plain file, so nothing can be written under it.
        var blocker = Path.Combine(folder, "blocked");
        File.WriteAllText(blocker, "");
        var log = new MemoryLog();
        var world = new World(1, log);
        UseSink(new JsonLinesAnalyticsSink(blocker, world.Log));

        TrackLevelEvents(LevelEvents.Start, 1);
        world.Step(Frame);
        // A second event after the first failed write shows that the warning is not repeated and
        // that no exception reaches the caller.
        TrackLevelEvents(LevelEvents.Complete, 1);

        var warning = Assert.Single(log.Warnings);
        Assert.Contains("could not write analytics", warning);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void With_remote_configuration_switched_off_the_manager_removes_itself_and_calls_nothing()
    {
        // Only the Firebase switch is off; the other settings keep values that differ from zero,
        // so a copy made by mistake would show.
        var (world, log, manager) = SceneWithManager(SettingsText(firebase: false));

        world.Step(Frame);

        Assert.True(manager.IsDestroyed);
        // The manager removes only its own component; the scene object that carried it lives on.
        Assert.True(manager.SceneObject.IsAlive());
        Assert.Null(manager.SceneObject.GetComponent<FirebaseManager>());
        // Zero counts here and in the store show that the switch is looked at before the
        // dependency check, not after it.
        Assert.Equal(0, FirebaseCore.Current.DependencyChecks);
        Assert.Equal(0, RemoteConfigStore.DefaultInstance.Calls);
        Assert.False(RemoteConfigValues.INT_in_stage);
        // The settings text says 42.5, so 0 means that nothing was copied.
        Assert.Equal(0, RemoteConfigValues.cooldown_between_INTs);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void With_dependencies_available_the_settings_are_seeded_and_copied_but_both_flags_stay_off()
    {
        // Both flags are set to true in the settings on purpose, so that finding them false later
        // shows they are not taken from there.
        var (world, log, manager) = SceneWithManager(SettingsText(cooldownBetween: 42.5, ownFlags: true));
        Assert.Equal(0, RemoteConfigValues.cooldown_between_INTs);

        world.Step(Frame);

        Assert.Equal(42.5, RemoteConfigValues.cooldown_between_INTs);
        Assert.Equal(12.25, RemoteConfigValues.int_grace_time);
        Assert.Equal(4L, RemoteConfigValues.int_grace_level);
        Assert.Equal(20, RemoteConfigValues.cooldown_after_RVs);
        Assert.False(RemoteConfigValues.Show_int_if_fail);
        Assert.False(RemoteConfigValues.INT_in_stage);

        var store = RemoteConfigStore.DefaultInstance;
        // The order of the keys is compared too. Both flags are among the seeded keys even though
        // their values stay false.
        Assert.Equal(["int_grace_time", "int_grace_level", "cooldown_between_INTs", "cooldown_after_RVs", "Show_int_if_fail", "INT_in_stage"], store.Keys);
        // The six defaults go to the store in a single call, after a single dependency check.
        Assert.Equal(1, store.SetDefaultsCalls);
        Assert.Equal(1, FirebaseCore.Current.DependencyChecks);
        Assert.Empty(log.Errors);

        // It acts once: later frames change nothing.
        world.Step(Frame);
        Assert.Equal(1, store.SetDefaultsCalls);
        Assert.False(manager.IsDestroyed);
    }

    [Theory]
    [InlineData(DependencyStatus.Missing)]
    [InlineData(DependencyStatus.OutOfDate)]
    [InlineData(DependencyStatus.Failed)]
    public void Unavailable_dependencies_log_the_error_and_leave_every_value_at_zero(DependencyStatus status)
    {
        // SceneWithManager leaves its world current, so the status set next belongs to that world.
        // It must be set before the step, when the manager checks it.
        var (world, log, _) = SceneWithManager(SettingsText());
        FirebaseCore.Current.Status = status;

        world.Step(Frame);

        // The message ends with the name of the status, for example "Missing", and it must be the
        // only error.
        Assert.Equal("Could not resolve all Firebase dependencies: " + status, Assert.Single(log.Errors));
        Assert.Equal(0, RemoteConfigStore.DefaultInstance.Calls);
        // The types of the zeros matter: int_grace_level is a long and the three times are
        // doubles.
        Assert.Equal((0d, 0L, 0d, 0d, false, false), (RemoteConfigValues.int_grace_time, RemoteConfigValues.int_grace_level,
            RemoteConfigValues.cooldown_between_INTs, RemoteConfigValues.cooldown_after_RVs,
            RemoteConfigValues.Show_int_if_fail, RemoteConfigValues.INT_in_stage));
    }

    /// <summary>
    /// The two worlds take turns at being current. Stepping the seeded world sends level 1 to its
    /// sink, and stepping the plain one sends level 2 to the other, so neither list may hold both
    /// events.
    /// </summary>
    [Fact]
    public void Two_worlds_side_by_side_keep_their_own_values_and_sinks()
    {
        var (seeded, _, _) = SceneWithManager(SettingsText(cooldownBetween: 9));
        var seededSink = FreshSink();
        // Created after the seeded sink was installed, so this world does not take that sink over.
        var plain = new World(8, new MemoryLog());

        seeded.Step(Frame);
        TrackLevelEvents(LevelEvents.Start, 1);
        plain.Step(Frame);
        TrackLevelEvents(LevelEvents.Start, 2);

        // The plain world was stepped last, so the static values are now its own: still 0,
        // although the other world has been seeded with 9.
        Assert.Equal(0, RemoteConfigValues.cooldown_between_INTs);
        Assert.Equal(0, RemoteConfigStore.DefaultInstance.Calls);
        // No sink was installed for this world, so this is the one it starts with, and it must be
        // exactly a MemoryAnalyticsSink.
        var plainSink = Assert.IsType<MemoryAnalyticsSink>(Sink);
        Assert.Equal("level0002", Assert.Single(plainSink.Events).Name);

        // Switching back needs no step, and the values and the sink of the seeded world are found
        // as they were left.
        seeded.MakeCurrent();
        Assert.Equal(9, RemoteConfigValues.cooldown_between_INTs);
        Assert.Same(seededSink, Sink);
        Assert.Equal("level0001", Assert.Single(seededSink.Events).Name);
    }

    [Fact]
    public void The_shipped_settings_load_and_seed_the_remote_configuration()
    {
        var shipped = VelbrinSDKSettings.Load();
        var log = new MemoryLog();
        var world = new World(1, log);
        // No settings are assigned here, so the manager has to find the shipped ones by itself.
        var manager = world.CreateObject("VelbrinSDK").AddComponent<FirebaseManager>();

        world.Step(Frame);

        Assert.Empty(log.Errors);
        // Either position of the switch in the shipped settings is accepted, so changing it does
        // not break this test; only the expected outcome differs.
        if (shipped.Firebase)
        {
            Assert.Equal(shipped.cooldown_between_INTs, RemoteConfigValues.cooldown_between_INTs);
            Assert.Equal(shipped.int_grace_level, RemoteConfigValues.int_grace_level);
            Assert.False(RemoteConfigValues.INT_in_stage);
        }
        else
        {
            Assert.True(manager.IsDestroyed);
        }
    }

    /// <summary>
    /// Each row gives the text, the field to be blamed and part of the message. The field is null
    /// where the document as a whole is at fault, as with malformed JSON or an array at the top. A
    /// null value counts as missing, 1e999 is beyond the range of a double, a bare NaN is not JSON
    /// at all, and a quoted "NaN" is a string where a number is needed. A repeated field is refused
    /// even if its two values have different meanings.
    /// </summary>
    [Theory]
    [InlineData("""{"Firebase": true, "int_grace_time": 1, "int_grace_level": 1, "cooldown_after_RVs": 1, "Show_int_if_fail": false, "INT_in_stage": false}""", "cooldown_between_INTs", "missing")]
    [InlineData("""{"Firebase": true, "int_grace_time": "soon", "int_grace_level": 1, "cooldown_between_INTs": 1, "cooldown_after_RVs": 1, "Show_int_if_fail": false, "INT_in_stage": false}""", "int_grace_time", "must be a number")]
    [InlineData("""{"Firebase": true, "int_grace_time": 1, "int_grace_level": 2.5, "cooldown_between_INTs": 1, "cooldown_after_RVs": 1, "Show_int_if_fail": false, "INT_in_stage": false}""", "int_grace_level", "whole number")]
    [InlineData("""{"Firebase": "yes", "int_grace_time": 1, "int_grace_level": 1, "cooldown_between_INTs": 1, "cooldown_after_RVs": 1, "Show_int_if_fail": false, "INT_in_stage": false}""", "Firebase", "true or false")]
    [InlineData("""{"Firebase": true, "int_grace_time": 1, "int_grace_level": 1, "cooldown_between_INTs": null, "cooldown_after_RVs": 1, "Show_int_if_fail": false, "INT_in_stage": false}""", "cooldown_between_INTs", "missing")]
    [InlineData("""{"Firebase": true, "int_grace_time": 1, "int_grace_level": 1, "cooldown_between_INTs": 1, "cooldown_after_RVs": 1, "Show_int_if_fail": false, "INT_in_stage": false, "int_grace_tme": 3}""", "int_grace_tme", "not a known field")]
    [InlineData("""{"Firebase": true, "int_grace_time": 1, "int_grace_level": 1, "cooldown_between_INTs": 1, "cooldown_after_RVs": 1e999, "Show_int_if_fail": false, "INT_in_stage": false}""", "cooldown_after_RVs", "too large")]
    [InlineData("{\"Firebase\": true,\n  \"int_grace_time\": 1,", null, "malformed JSON at line 2")]
    [InlineData("""[1, 2]""", null, "JSON object")]
    [InlineData("""{"Firebase": true, "int_grace_time": 1, "int_grace_level": 1, "cooldown_between_INTs": 1, "cooldown_after_RVs": 1, "Show_int_if_fail": false, "INT_in_stage": false, "int_grace_level": 9}""", "int_grace_level", "is given twice")]
    [InlineData("""{"Firebase": true, "Firebase": false, "int_grace_time": 1, "int_grace_level": 1, "cooldown_between_INTs": 1, "cooldown_after_RVs": 1, "Show_int_if_fail": false, "INT_in_stage": false}""", "Firebase", "is given twice")]
    [InlineData("{\"Firebase\": t\nrue}", null, "malformed JSON at line 1")]
    [InlineData("""{"Firebase": true, "int_grace_time": NaN, "int_grace_level": 1, "cooldown_between_INTs": 1, "cooldown_after_RVs": 1, "Show_int_if_fail": false, "INT_in_stage": false}""", null, "malformed JSON")]
    [InlineData("""{"Firebase": true, "int_grace_time": "NaN", "int_grace_level": 1, "cooldown_between_INTs": 1, "cooldown_after_RVs": 1, "Show_int_if_fail": false, "INT_in_stage": false}""", "int_grace_time", "must be a number")]
    public void Bad_settings_name_the_source_and_the_field(string json, string? field, string problem)
    {
        var e = Assert.Throws<SettingsContentException>(() => VelbrinSDKSettings.FromJson(json, "VelbrinSDK/Settings"));

        // The message has to stay on one line, even for the row whose JSON has a line break inside
        // the word true.
        Assert.DoesNotContain('\n', e.Message);

        Assert.Equal("VelbrinSDK/Settings", e.ResourcePath);
        Assert.Equal(field, e.Field);
        Assert.StartsWith("VelbrinSDK/Settings: ", e.Message);
        Assert.Contains(problem, e.Message);
        if (field is not null)
        {
            // A named field must also stand in quotes in the message; rows without a field skip
            // this check.
            Assert.Contains($"'{field}'", e.Message);
        }
    }

    /// <summary>The kit's numbers keep the types the rules give them: a level count past 32 bits, times in double precision.</summary>
    [Fact]
    public void Settings_keep_a_64_bit_level_count_and_double_precision_times()
    {
        var settings = VelbrinSDKSettings.FromJson("""{"Firebase": true, "int_grace_time": 0.1, "int_grace_level": 5000000000, "cooldown_between_INTs": 45.000000001, "cooldown_after_RVs": 30, "Show_int_if_fail": false, "INT_in_stage": false}""");

        // 5,000,000,000 is above int.MaxValue (2,147,483,647), so the value survives only if it is
        // both parsed and stored as a long.
        Assert.Equal(5_000_000_000L, settings.int_grace_level);
        Assert.Equal(0.1, settings.int_grace_time);
        // A float near 45 moves in steps of about 0.000004 and would round this to 45, so exact
        // equality fails if single precision is used anywhere on the way.
        Assert.Equal(45.000000001, settings.cooldown_between_INTs);
    }
}
