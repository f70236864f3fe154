/*
 * Checks that a session recorded frame by frame can be written to a file, read back and played
 * into a new host to reach the same end state. The recording helpers drive a host through a
 * recorder and return the file's bytes with the end state; Read turns bytes back into a recording,
 * and Replay plays one over its own saved preferences. End states are compared through the scene
 * checksum, which has a test of its own. The later tests skip play: OneLevelAlone writes a
 * one-frame file, and they check which header values read back and which are refused, and with
 * what sentence.
 */
using System.Numerics;
using Sizzle.Engine.Scene;
using Sizzle.Engine.Storage;
using Sizzle.Engine.Time;
using Sizzle.Game.Content;
using Sizzle.Game.Flow;
using Sizzle.Game.Services;
using Sizzle.Game.Sessions;

namespace Sizzle.Game.Tests;

/// <summary>A session recorded as it is played replays, from its file, into exactly the state it ended in.</summary>
public sealed class SessionRecordingTests
{
    /// <summary>
    /// Host always builds its world from this constant and does not look at the seed in a
    /// recording's header. A recording that is to be replayed here must therefore be made with the
    /// same seed, or the two worlds would draw different random numbers.
    /// </summary>
    private const ulong Seed = 11;
    /// <summary>
    /// A level's id, counted from zero as the saved level is: finishing it moves the save on to id
    /// 3.
    /// </summary>
    private const int GrillLevel = 2;

    /// <summary>
    /// One step of a sixtieth of a second, so loop counts read as seconds times 60: 30 passes are
    /// half a second.
    /// </summary>
    private const float FrameTime = 1f / 60f;

    /// <summary>The game over a save, hosted as the window hosts it.</summary>
    private static SessionHost Host(IReadOnlyDictionary<string, int> save) => new(() =>
    {
        // Each world gets a store of its own, filled from the save. What play writes goes to that
        // store and leaves the dictionary as it was, which matters because the same dictionary is
        // also the recording's header and the start of the replay.
        var preferences = new MemoryPreferenceStore();
        foreach (var (key, value) in save)
        {
            preferences.SetInt(key, value);
        }

        var world = new World(Seed, new MemoryLog(), preferences);
        world.MakeCurrent();
        // Analytics are kept in memory, and the sink is in place before the game is built over the
        // world.
        VelbrinSDK.UseSink(new MemoryAnalyticsSink());
        GameBootstrap.Build(world, GameContent.LoadEmbedded());
        return world;
    });

    /// <summary>Plays every frame of a recording into a fresh host over its save and returns the state it ends in.</summary>
    private static SessionEnd Replay(SessionRecording recording)
    {
        // Only the preferences come from the recording; seed, content and screen are whatever Host
        // sets up, so they have to match the ones recorded.
        var host = Host(recording.Preferences);
        var player = new SessionPlayer(recording);
        // The body is empty because Step does the work: it feeds one recorded frame to the host
        // and returns false when none is left. Whether the host really stepped is of no interest
        // here, as no Session is attached.
        while (player.Step(host, out _))
        {
        }

        // The frame count in the end state is the number of frames played, so a replay that stops
        // early differs from the recorded end even if the scene happens to match.
        return SceneChecksum.End(host.World, player.Played);
    }

    /// <summary>
    /// A player opens a save on the first grill level with 40 in the balance, taps to start and plays it through,
    /// tapping each item (a press, a release in the next frame) as soon as its side is done, and pressing Esc twice
    /// on the way (a pause and a resume). The session is recorded frame by frame as it goes.
    /// </summary>
    private static (byte[] File, SessionEnd End) RecordAGrillLevel()
    {
        // The save opens directly on the grill level, so no choice on the map is needed before the
        // first tap.
        var save = new Dictionary<string, int> { [LevelController.CurrentLevelKey] = GrillLevel, [GameController.MoneyKey] = 40 };
        var host = Host(save);
        var stream = new MemoryStream();
        var writer = new RecordingWriter(stream, new SessionRecording
        {
            GameVersion = "test",
            Seed = Seed,
            ContentHash = "built-in",
            Width = host.World.Screen.Width,
            Height = host.World.Screen.Height,
            Preferences = save,
        });
        var recorder = new SessionRecorder(writer);
        var at = new Vector2(20, 20);
        // Reads the captured pointer position at the moment of the call, so moving it before a
        // press aims that press and the frames after it. Down follows Pressed, which makes a tap
        // exactly one frame held and then one frame released.
        void Frame(bool pressed = false, bool released = false, InputKeys keys = InputKeys.None) =>
            recorder.Step(host, new InputFrame { Position = at, Pressed = pressed, Down = pressed, Released = released, Keys = keys }, FrameTime);

        // Timeline: half a second looking, a tap to start, then play; Esc at 10 s and again at 12 s.
        for (int i = 0; i < 30; i++)
        {
            Frame();
        }

        Frame(pressed: true);
        Frame(released: true);
        var levels = host.World.FindFirst<LevelController>()!;
        // The level is over when the controller's id moves off the grill level. The limit of 18000
        // passes keeps a level that never finishes from hanging the test; the assertion on the
        // level id then fails instead. A pass that taps records two frames, so the pass count can
        // run behind the frame count.
        for (int i = 0; levels.CurrentLevelId == GrillLevel && i < 300 * 60; i++)
        {
            // Pass 600 is about 10 s into play and pass 720 about 12 s. The frame carries the key
            // alone, and the pass ends there so that no tap is mixed into it.
            if (i == 600 || i == 720)
            {
                Frame(keys: InputKeys.Pause);
                continue;
            }

            // An item is tapped only when its current side has reached a ratio of 1 and it is not
            // in the middle of a flip. With no current level the result is null, and a plain frame
            // is recorded.
            var done = levels.CurrentLevel?.SpawnedCookables.FirstOrDefault(c => c.ReadyToCook && !c.IsFlipping && c.cookRatio >= 1);
            if (done is null)
            {
                Frame();
                continue;
            }

            // Aims a little above the item's origin, 0.2 up in world units, and keeps only the X
            // and Y of the projected point, since the pointer is a 2D screen position.
            var screen = host.World.MainCamera!.WorldToScreenPoint(done.Transform.Position + new Vector3(0, 0.2f, 0));
            at = new Vector2(screen.X, screen.Y);
            Frame(pressed: true);
            Frame(released: true);
        }

        // One more second is recorded after the level changes, so the end state is taken from
        // frames beyond the change itself.
        for (int i = 0; i < 60; i++)
        {
            Frame();
        }

        // The order matters: Finish takes the end state and puts it in the recording, Flush pushes
        // out what the writer still holds, and only then are the stream's bytes complete enough to
        // copy.
        var end = recorder.Finish(host);
        writer.Flush();
        return (stream.ToArray(), end);
    }

    private static SessionRecording Read(byte[] file)
    {
        // InMemory runs before the reader is disposed on leaving the method, so the recording
        // handed back no longer needs the reader or its stream.
        using var read = RecordingReader.Read(new MemoryStream(file));
        return read.InMemory();
    }

    /// <summary>
    /// Used twice for each frame: it shortens the time step and is recorded beside it as the game
    /// speed. A replay needs both, the first to reach the same state and the second to know that
    /// the assist was on.
    /// </summary>
    private const float HalfSpeed = 0.5f;

    /// <summary>
    /// A player with a save at level 5 picks the first grill level on the map, taps to start and plays it through
    /// at half speed (the assist), tapping each item as soon as its side is done. Frame by frame the session is
    /// recorded; the session counting the level's result reads every frame the host stepped.
    /// </summary>
    private static (byte[] File, SessionEnd End, LevelResult? Result) RecordAReplayFromTheMap(Dictionary<string, int> save)
    {
        var host = Host(save);
        var session = Session.Of(host.World, GameContent.LoadEmbedded());
        // Set before the first frame, so the session knows of the assist for the whole run and can
        // mark the result with it.
        session.GameSpeed = HalfSpeed;
        var stream = new MemoryStream();
        var writer = new RecordingWriter(stream, new SessionRecording
        {
            GameVersion = "test",
            Seed = Seed,
            ContentHash = "built-in",
            Width = host.World.Screen.Width,
            Height = host.World.Screen.Height,
            Preferences = save,
        });
        var recorder = new SessionRecorder(writer);
        var at = new Vector2(20, 20);
        void Frame(bool pressed = false, bool released = false, int? chosen = null)
        {
            var input = new InputFrame { Position = at, Pressed = pressed, Down = pressed, Released = released, ChosenLevel = chosen };
            // The host advances 1/120 s a frame here. Step tells whether the world really moved,
            // and the session may count only those frames; calling AfterStep on the others would
            // make it read the same state again.
            if (recorder.Step(host, input, FrameTime * HalfSpeed, HalfSpeed))
            {
                session.AfterStep();
            }
        }

        // Timeline: half a second on the map, the grill level's tile, half a second, a tap to start, then play.
        for (int i = 0; i < 30; i++)
        {
            Frame();
        }

        // The choice rides in a single frame, and the half second that follows gives the level
        // time to open before the tap that starts it.
        Frame(chosen: GrillLevel);
        for (int i = 0; i < 30; i++)
        {
            Frame();
        }

        Frame(pressed: true);
        Frame(released: true);
        var levels = host.World.FindFirst<LevelController>()!;
        // Ends when the session has a result rather than when the level id changes. The limit of
        // 36000 passes is twice that of the full-speed recording because each frame is half as
        // long: both allow 300 s of game time.
        for (int i = 0; session.LastResult is null && i < 600 * 60; i++)
        {
            var done = levels.CurrentLevel?.SpawnedCookables.FirstOrDefault(c => c.ReadyToCook && !c.IsFlipping && c.cookRatio >= 1);
            if (done is null)
            {
                Frame();
                continue;
            }

            var screen = host.World.MainCamera!.WorldToScreenPoint(done.Transform.Position + new Vector3(0, 0.2f, 0));
            at = new Vector2(screen.X, screen.Y);
            Frame(pressed: true);
            Frame(released: true);
        }

        var end = recorder.Finish(host);
        writer.Flush();
        return (stream.ToArray(), end, session.LastResult);
    }

    [Fact]
    public void A_level_chosen_on_the_map_and_played_at_half_speed_replays_with_its_choice_and_its_assist_and_the_saved_level_stays_5()
    {
        // Ids count from zero, so a stored 4 is the level 5 of the test's name. It lies beyond the
        // grill level, which makes the run a replay that must not move the saved progress.
        var save = new Dictionary<string, int> { [LevelController.CurrentLevelKey] = 4, [GameController.MoneyKey] = 40 };
        var (file, end, result) = RecordAReplayFromTheMap(save);
        Assert.NotNull(result);
        Assert.Equal(GrillLevel, result.LevelId);
        Assert.True(result.Replay && result.Assisted, $"as played: {result}");

        // The replay, with a session of its own taking the recorded game speed as the window's does.
        var recording = Read(file);
        Assert.Equal(end, recording.End);
        var host = Host(recording.Preferences);
        var session = Session.Of(host.World, GameContent.LoadEmbedded());
        var player = new SessionPlayer(recording);
        // The speed of the frame just played is handed to the session before AfterStep reads that
        // frame. In the other order the session would judge a frame by the speed of the one before
        // it, and the first by its starting speed.
        while (player.Step(host, out bool stepped))
        {
            session.GameSpeed = player.Last.GameSpeed;
            if (stepped)
            {
                session.AfterStep();
            }
        }

        Assert.Equal(end, SceneChecksum.End(host.World, player.Played));
        var again = session.LastResult;
        Assert.NotNull(again);
        Assert.Equal((result.LevelId, result.Money, result.Good, result.Stars, result.Replay), (again.LevelId, again.Money, again.Good, again.Stars, again.Replay));
        Assert.True(again.Assisted, "the replay lost the assist's note");
        Assert.Equal(HalfSpeed, again.SlowestSpeed);
        // Read from the replaying host's own store: finishing level 2 again has not overwritten
        // the saved 4.
        Assert.Equal(4, host.World.Preferences.GetInt(LevelController.CurrentLevelKey));
    }

    [Fact]
    public void A_session_that_ends_under_the_start_screen_replays_with_the_level_prompt_hidden_as_it_was()
    {
        var save = new Dictionary<string, int> { [LevelController.CurrentLevelKey] = 4 };
        var host = Host(save);
        var stream = new MemoryStream();
        var writer = new RecordingWriter(stream, new SessionRecording { GameVersion = "test", Seed = Seed, ContentHash = "built-in", Preferences = save });
        var recorder = new SessionRecorder(writer);

        // Timeline: two seconds under the start screen, a second on the station, two more under the map.
        for (int i = 0; i < 300; i++)
        {
            // Frames 0 to 119 and 180 to 299 are covered, 60 between them are not. No tap is ever
            // sent, so the level is still waiting to start when the cover returns, and its prompt
            // has to be hidden by the cover alone.
            recorder.Step(host, new InputFrame { Covered = i < 120 || i >= 180 }, FrameTime);
        }

        var prompt = host.World.FindFirst<GameController>()!.TapToStartText!;
        Assert.False(prompt.ActiveSelf, "the level's prompt shows through the map");
        var end = recorder.Finish(host);
        writer.Flush();

        Assert.Equal(end, Replay(Read(stream.ToArray())));
    }

    [Fact]
    public void A_frame_carries_the_level_chosen_on_the_map_the_game_speed_and_a_covering_screen_through_the_file()
    {
        // No host is involved: frames are written by hand, so a failure here points at the file
        // format and not at the game.
        var stream = new MemoryStream();
        var writer = new RecordingWriter(stream, new SessionRecording { GameVersion = "test", ContentHash = "built-in", Preferences = new Dictionary<string, int>() });
        writer.Write(new RecordedFrame { Dt = FrameTime, TimeScale = 1, GameSpeed = 0.75f });
        // Level 0 is a real choice and has to stay distinct from no choice, which is null. The
        // next frame has none, which shows that a choice is not carried over to later frames,
        // while the unchanged speed of 0.75 still reads back for each.
        writer.Write(new RecordedFrame { Dt = FrameTime, TimeScale = 1, GameSpeed = 0.75f, Input = new InputFrame { ChosenLevel = 0 } });
        writer.Write(new RecordedFrame { Dt = FrameTime, TimeScale = 1, GameSpeed = 0.75f, Input = new InputFrame { Covered = true } });
        writer.Write(new RecordedFrame { Dt = FrameTime, TimeScale = 1, GameSpeed = 1f, Input = new InputFrame { ChosenLevel = 3 } });
        writer.Flush();

        var frames = Read(stream.ToArray()).Frames;
        Assert.Equal([null, 0, null, 3], frames.Select(f => f.Input.ChosenLevel));
        Assert.Equal([0.75f, 0.75f, 0.75f, 1f], frames.Select(f => f.GameSpeed));
        Assert.Equal([false, false, true, false], frames.Select(f => f.Input.Covered));
    }

    [Fact]
    public void A_played_level_replays_from_its_file_to_the_same_money_level_and_checksum()
    {
        var (file, end) = RecordAGrillLevel();

        Assert.Equal(GrillLevel + 1, end.LevelId);
        Assert.True(end.Money > 40, $"the level earned nothing: {end}");
        var recording = Read(file);
        Assert.Equal(end, recording.End);
        // The header keeps the balance the session began with, not the one it earned; a replay has
        // to start from the former.
        Assert.Equal(40, recording.Preferences[GameController.MoneyKey]);
        Assert.Equal(end, Replay(recording));
        // Ten bytes a frame would be plenty; a frame with nothing new in it takes none of its own.
        Assert.True(file.Length < end.Frames * 10, $"{file.Length} bytes for {end.Frames} frames");
    }

    [Fact]
    public void The_interface_scale_the_player_changes_in_play_is_kept_and_replayed_and_a_replay_without_it_ends_elsewhere()
    {
        var save = new Dictionary<string, int>();
        var host = Host(save);
        var stream = new MemoryStream();
        var writer = new RecordingWriter(stream, new SessionRecording { GameVersion = "test", ContentHash = "built-in", Seed = Seed, Preferences = save });
        var recorder = new SessionRecorder(writer);
        // Timeline: a second at the authored size, two at one and a half, one at three quarters.
        float[] scales = [.. Enumerable.Repeat(0f, 60), .. Enumerable.Repeat(1.5f, 120), .. Enumerable.Repeat(0.75f, 60)];
        // The first 60 frames carry 0, which sets no scale of its own and leaves the authored
        // size.
        foreach (float scale in scales)
        {
            recorder.Step(host, new InputFrame { Position = new Vector2(20, 20), UiScale = scale }, FrameTime);
        }

        var end = recorder.Finish(host);
        writer.Flush();
        Assert.Equal(0.75f, host.World.Screen.InterfaceScale);

        var recording = Read(stream.ToArray());
        Assert.Equal(scales, recording.Frames.Select(f => f.Input.UiScale));
        Assert.Equal(end, Replay(recording));

        // The scale is part of what the world holds: fed without it, the same input ends in another state.
        var withoutScale = new SessionRecording { GameVersion = "test", ContentHash = "built-in", Seed = Seed, Preferences = save };
        // Every frame is copied with its scale set to 0 and the rest untouched, so the scale is
        // the only difference between the two replays.
        withoutScale.Frames.AddRange(recording.Frames.Select(f => f with { Input = f.Input with { UiScale = 0 } }));
        Assert.NotEqual(end.Checksum, Replay(withoutScale).Checksum);
    }

    [Fact]
    public void One_tap_fewer_ends_in_another_state()
    {
        var (file, end) = RecordAGrillLevel();
        var recording = Read(file);
        var frames = recording.Frames;
        // The last tap on an item: its press and its release are dropped.
        int press = frames.FindLastIndex(f => f.Input.Pressed);
        // The recording helper always puts a release in the frame after a press, so index press +
        // 1 is the same tap. The frames are emptied and not removed: removing them would shift the
        // time of the whole replay, and the checksum could differ for that reason alone.
        frames[press] = frames[press] with { Input = frames[press].Input with { Pressed = false, Down = false } };
        frames[press + 1] = frames[press + 1] with { Input = frames[press + 1].Input with { Released = false } };

        Assert.NotEqual(end.Checksum, Replay(recording).Checksum);
    }

    [Fact]
    public void A_file_cut_short_replays_what_it_holds_and_has_no_end()
    {
        var (file, end) = RecordAGrillLevel();

        // The end is written last, so half the file holds some frames but no end. Reading it is
        // not an error.
        var cut = Read(file[..(file.Length / 2)]);

        Assert.Null(cut.End);
        Assert.InRange(cut.Frames.Count, 1, end.Frames - 1);
        var replayed = Replay(cut);
        Assert.Equal(cut.Frames.Count, replayed.Frames);
    }

    /// <summary>
    /// These characters each encode to one byte, so the byte after the five letters is read as the
    /// format. A 9 is refused by its number; a 1 gets past that check, and the file then runs out
    /// inside the header.
    /// </summary>
    [Theory]
    [InlineData("", "not a recorded session")]
    [InlineData("a level file", "not a recorded session")]
    [InlineData("SZREC\u0009", "recording format 9")]
    [InlineData("SZREC\u0001\u0004", "in the middle of its header")]
    public void A_file_that_is_not_a_whole_recording_is_refused_in_one_sentence(string content, string said)
    {
        var e = Assert.Throws<RecordingException>(() => Read(System.Text.Encoding.UTF8.GetBytes(content)));

        Assert.Contains(said, e.Message, StringComparison.Ordinal);
        Assert.EndsWith(".", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_checksum_sees_an_object_moved_by_the_least_amount_or_switched_off()
    {
        var game = GameHarness.Open(seed: Seed);
        ulong before = SceneChecksum.Of(game.World.World);
        var plate = game.World.World.Objects[^1];

        var p = plate.Transform.LocalPosition;
        // BitIncrement gives the very next float, so a checksum that rounded positions would miss
        // the move.
        plate.Transform.LocalPosition = p with { X = MathF.BitIncrement(p.X) };
        ulong moved = SceneChecksum.Of(game.World.World);
        // The move is undone before the switch, so each checksum differs from the first by one
        // change only.
        plate.Transform.LocalPosition = p;
        plate.SetActive(!plate.ActiveSelf);
        ulong switched = SceneChecksum.Of(game.World.World);
        plate.SetActive(!plate.ActiveSelf);

        Assert.NotEqual(before, moved);
        Assert.NotEqual(before, switched);
        // With both changes undone the value must return, which shows that it depends on the
        // present state and not on what was done to reach it.
        Assert.Equal(before, SceneChecksum.Of(game.World.World));
    }

    /// <summary>
    /// A start the reader accepts, from which the refused ones are made by changing one field. The
    /// numbers agree with each other: 61.25 s at 60 frames a second is frame 3675.
    /// </summary>
    private static readonly LevelStart AtLevelThree = new(2, new RandomState(1, 2, 3, 4), 61.25, 3675, 180, 2, 0.75f, false, 1.25f);

    /// <summary>
    /// Writes the smallest whole file for a level start: header, one frame and an end. The writer
    /// itself throws ArgumentException when a language or key bindings are given with a format that
    /// cannot hold them; impossible values in a format that can are left for the reader to refuse.
    /// </summary>
    private static byte[] OneLevelAlone(LevelStart level, string language = "", string system = SessionRecording.EarlierFormatsLanguage, byte format = SessionRecording.FormatVersion,
        Dictionary<string, string[]>? keys = null)
    {
        var stream = new MemoryStream();
        // Disposing the writer completes the bytes before they are copied; a MemoryStream can
        // still be copied with ToArray after it is closed.
        using (var writer = new RecordingWriter(stream, new SessionRecording
        {
            GameVersion = "test",
            ContentHash = "built-in",
            Preferences = new Dictionary<string, int> { ["currentLevel"] = level.LevelId },
            Level = level,
            Language = language,
            SystemLanguage = system,
            KeyBindings = keys,
            Format = format,
        }))
        {
            writer.Write(RecordedFrame.None with { Dt = 1f / 60, TimeScale = 1f, GameSpeed = level.GameSpeed, Hints = level.Hints });
            writer.Finish(new SessionEnd(1, 0, level.LevelId, "0"));
        }

        return stream.ToArray();
    }

    [Fact]
    public void A_recording_of_one_level_alone_reads_back_where_the_level_began()
    {
        var read = Read(OneLevelAlone(AtLevelThree));

        Assert.Equal(AtLevelThree, read.Level);
        Assert.Equal(SessionRecording.FormatVersion, read.Format);
        // A session recorded from its opening has no level start, so null tells the two kinds of
        // recording apart.
        Assert.Null(Read(RecordAGrillLevel().File).Level);
    }

    public static TheoryData<string, LevelStart> ImpossibleStarts => new()
    {
        { "a random stream of zeros", AtLevelThree with { Random = default } },
        { "a negative level", AtLevelThree with { LevelId = -1 } },
        { "four stars", AtLevelThree with { Stars = 4 } },
        { "no game speed", AtLevelThree with { GameSpeed = 0 } },
        { "twice the game speed", AtLevelThree with { GameSpeed = 2 } },
        { "a time before the world began", AtLevelThree with { Time = -1 } },
        { "a time that is not a number", AtLevelThree with { Time = double.NaN } },
        { "a negative frame", AtLevelThree with { Frame = -5 } },
        { "an endless interface scale", AtLevelThree with { UiScale = float.PositiveInfinity } },
    };

    [Theory]
    [MemberData(nameof(ImpossibleStarts))]
    public void A_level_start_no_level_can_have_is_refused_in_one_sentence(string what, LevelStart start)
    {
        // Record.Exception also catches nothing or the wrong type, so the next assertion can name
        // the row and say what happened instead; "read" means the file was accepted.
        var e = Record.Exception(() => Read(OneLevelAlone(start)));

        Assert.True(e is RecordingException, $"{what}: {e?.GetType().Name ?? "read"}");
        Assert.Equal("it is damaged (the level it starts on is not one a level can start from).", e!.Message);
    }

    [Fact]
    public void The_languages_a_run_was_played_in_read_back_and_an_earlier_format_was_played_in_English()
    {
        var read = Read(OneLevelAlone(AtLevelThree, language: "de", system: "pt-BR"));
        // The system language stays at the helper's default, as this format has no place for
        // another. The reader fills in an empty chosen language and "en".
        var earlier = Read(OneLevelAlone(AtLevelThree, format: SessionRecording.LevelFormatVersion));

        Assert.Equal(("de", "pt-BR"), (read.Language, read.SystemLanguage));
        Assert.Equal((SessionRecording.LevelFormatVersion, "", "en"), (earlier.Format, earlier.Language, earlier.SystemLanguage));
        Assert.Equal(AtLevelThree, earlier.Level);
        // An earlier format has no room for a language: writing one there would lose it.
        Assert.Throws<ArgumentException>(() => OneLevelAlone(AtLevelThree, language: "fr", format: SessionRecording.LevelFormatVersion));
    }

    /// <summary>
    /// The last column names the tag at fault. The first row also shows that an empty tag is
    /// allowed for the settings' language, where it is not blamed, but not for the system's.
    /// </summary>
    public static TheoryData<string, string, string, string> DamagedLanguages => new()
    {
        { "no system language", "", "", "the language its system asked for" },
        { "a tag longer than any", new string('d', RecordingReader.MostLanguageTag + 1), "en", "the language its settings named" },
        { "a space in a tag", "de DE", "en", "the language its settings named" },
        { "a tag that begins with a hyphen", "en", "-de", "the language its system asked for" },
        { "a locale's underscore", "de_DE", "en", "the language its settings named" },
        { "a letter beyond ASCII", "en", "d\u00e9", "the language its system asked for" },
    };

    [Theory]
    [MemberData(nameof(DamagedLanguages))]
    public void A_language_tag_no_language_has_is_refused_in_one_sentence(string what, string language, string system, string field)
    {
        var e = Record.Exception(() => Read(OneLevelAlone(AtLevelThree, language, system)));

        Assert.True(e is RecordingException, $"{what}: {e?.GetType().Name ?? "read"}");
        Assert.Equal($"it is damaged ({field} is not a language's tag).", e!.Message);
    }

    [Fact]
    public void The_keys_a_run_began_with_read_back_and_an_earlier_format_had_the_defaults()
    {
        var keys = new Dictionary<string, string[]> { ["Slot1"] = ["Q", "Kp7"], ["Pause"] = ["Backspace"] };
        var read = Read(OneLevelAlone(AtLevelThree, system: "de", keys: keys));
        // An empty set of bindings reads back as null, the same as none at all.
        var none = Read(OneLevelAlone(AtLevelThree, keys: []));
        var earlier = Read(OneLevelAlone(AtLevelThree, system: "de", format: SessionRecording.LanguageFormatVersion));

        Assert.Equal(keys, read.KeyBindings);
        Assert.Equal((AtLevelThree, "de"), (read.Level, read.SystemLanguage));
        Assert.Null(none.KeyBindings);
        Assert.Equal((SessionRecording.LanguageFormatVersion, "de"), (earlier.Format, earlier.SystemLanguage));
        Assert.Null(earlier.KeyBindings);
        // An earlier format has no room for key bindings: writing them there would lose them.
        Assert.Throws<ArgumentException>(() => OneLevelAlone(AtLevelThree, format: SessionRecording.LanguageFormatVersion, keys: keys));
    }

    /// <summary>
    /// The expected sentences state the limits: 16 keys pass and 17 do not. A figure is refused
    /// only at the start of a key's name, since "Kp7" is accepted elsewhere. When the action's name
    /// is itself bad, the sentence does not quote it.
    /// </summary>
    public static TheoryData<string, Dictionary<string, string[]>, string> DamagedBindings => new()
    {
        { "an action with no keys", new() { ["Pause"] = [] }, "its key binding of 'Pause' names 0 keys, and a binding names 1 to 16" },
        { "an action with too many keys", new() { ["Pause"] = [.. Enumerable.Repeat("Q", RecordingReader.MostKeysAnAction + 1)] }, "its key binding of 'Pause' names 17 keys, and a binding names 1 to 16" },
        { "an action of no name", new() { [""] = ["Q"] }, "the name of an action its key bindings bind is not an action's name" },
        { "a space in an action's name", new() { ["Slot 1"] = ["Q"] }, "the name of an action its key bindings bind is not an action's name" },
        { "a name longer than any", new() { ["Pause"] = [new string('Q', RecordingReader.MostBindingName + 1)] }, "a key its key binding of 'Pause' names is not a key's name" },
        { "a key's name of a figure first", new() { ["Pause"] = ["1"] }, "a key its key binding of 'Pause' names is not a key's name" },
        { "a key's name beyond ASCII", new() { ["Mute"] = ["\u00c4"] }, "a key its key binding of 'Mute' names is not a key's name" },
    };

    [Theory]
    [MemberData(nameof(DamagedBindings))]
    public void Key_bindings_no_settings_could_hold_are_refused_in_one_sentence(string what, Dictionary<string, string[]> keys, string said)
    {
        var e = Record.Exception(() => Read(OneLevelAlone(AtLevelThree, keys: keys)));

        Assert.True(e is RecordingException, $"{what}: {e?.GetType().Name ?? "read"}");
        Assert.Equal($"it is damaged ({said}).", e!.Message);
    }

    [Fact]
    public void Key_bindings_that_say_they_bind_more_than_the_file_holds_or_one_action_twice_are_refused()
    {
        // The file is damaged byte by byte because a dictionary cannot hold one action twice. The
        // two names have the same length and differ in the last letter, so one can be written over
        // the other without moving what follows.
        byte[] file = OneLevelAlone(AtLevelThree, keys: new() { ["Mute"] = ["Q"], ["Muta"] = ["W"] });
        // The bindings: their count, then each action's name (its length first) and keys.
        int count = IndexOf(file, [2, 4, .. "Muta"u8]);
        byte[] more = (byte[])file.Clone();
        // Claims 127 actions where two are stored; the count must be refused on its own, before
        // names are read past the end.
        more[count] = 0x7F;
        // A second clean copy, so the false count is not in it. The name starts two bytes after
        // the count, past its own length byte; "Muta" becomes "Mute" and the action is bound
        // twice.
        byte[] twice = (byte[])file.Clone();
        "Mute"u8.CopyTo(twice.AsSpan(count + 2));

        var e = Record.Exception(() => Read(more));
        Assert.True(e is RecordingException, e?.GetType().Name ?? "read");
        Assert.Equal("it is damaged (its key bindings say they bind 127 actions; a recording binds at most 64, and the file has room for fewer).", e!.Message);
        e = Record.Exception(() => Read(twice));
        Assert.True(e is RecordingException, e?.GetType().Name ?? "read");
        Assert.Equal("it is damaged (its key bindings bind 'Mute' twice).", e!.Message);
    }

    /// <summary>
    /// Gives the first match, or -1 when the bytes are not there, in which case the patch that uses
    /// the index throws and the test fails.
    /// </summary>
    private static int IndexOf(byte[] bytes, byte[] part) => bytes.AsSpan().IndexOf(part);
}
