using System.Numerics;
using Sizzle.Engine.Storage;
using Sizzle.FrontEnd.Replays;
using Sizzle.FrontEnd.Words;
using Sizzle.Game.Content;
using Sizzle.Game.Flow;
using Sizzle.Game.Sessions;

namespace Sizzle.FrontEnd.Tests;

/// <summary>A session through every screen, recorded as the front end took it, replayed headless to the same end.</summary>
public sealed class ReplayTests
{
    // A point of the station clear of the start screen's card and the result's buttons.
    private static readonly Vector2 Station = new(160, 200);

    /// <summary>
    /// Start -> Settings -> back -> Levels -> the first tile -> play -> Esc -> Settings -> game speed -> back ->
    /// Resume -> the level to its result -> next level.
    /// </summary>
    private static FrontEndPlayer PlayThroughEveryScreen(FrontEndPlayer? player = null)
    {
        var p = player ?? FrontEndPlayer.Open(level: 1, record: true);
        p.RunFor(0.3f);
        p.Click(p.Front.Start.Buttons, Languages.English[Phrase.Settings], p.Front.Start.Scale);
        p.RunFor(0.3f);
        p.Key(InputKeys.Pause);
        p.Click(p.Front.Start.Buttons, Languages.English[Phrase.Levels], p.Front.Start.Scale);
        p.Click(p.Front.Map.Buttons.First(b => b.Tag == 0), p.Front.Map.Scale);
        p.RunFor(0.3f);
        p.Click(Station);
        p.RunFor(2f);
        p.Key(InputKeys.Pause);
        p.Click(p.Front.Pause.Panel.Buttons, Languages.English[Phrase.Settings]);
        p.Click(p.Front.SettingsPanel.Main.Buttons, Languages.English[Phrase.HelpAndAssists]);
        var help = p.Front.SettingsPanel.Help;
        var track = Kit.Slider.Track(help.Buttons.Single(b => b.Label == Languages.English[Phrase.GameSpeed]).Bounds, help.Scale);
        p.Click(new Vector2(track.X, FrontEndPlayer.Height - track.Centre.Y));
        p.Key(InputKeys.Pause);
        p.Key(InputKeys.Pause);
        p.Click(p.Front.Pause.Panel.Buttons, Languages.English[Phrase.Resume]);
        p.PlayToResult();
        p.RunFor(1.5f);
        p.Key(InputKeys.Confirm);
        p.RunFor(1f);
        return p;
    }

    [Fact]
    public void A_session_through_every_screen_replays_to_its_end_with_every_checkpoint_agreeing()
    {
        var p = PlayThroughEveryScreen();
        Assert.Equal(0.5f, p.Settings.Current.GameSpeed);
        Assert.Equal(1, p.Session.Scene.Levels.CurrentLevelId);
        var recording = p.Recording();
        Assert.True(recording.FrontEndFrames);
        Assert.NotEmpty(recording.Checkpoints);

        var replayed = new MemoryPreferenceStore();
        foreach (var (key, value) in recording.Preferences)
        {
            replayed.SetInt(key, value);
        }

        var replayer = new Replayer(recording, GameContent.LoadEmbedded(), replayed, new Engine.Scene.MemoryLog());
        replayer.PlayToEnd();
        Assert.Null(replayer.Divergence);
        Assert.Equal(recording.End, replayer.End());
        // The replay's settings panel changed the replay's own settings, as the player's did.
        Assert.Equal(0.5f, replayer.Front.Settings.Current.GameSpeed);
        Assert.Null(replayer.Front.Settings.FilePath);
        Assert.Equal(p.Preferences.GetInt(GameController.MoneyKey), replayed.GetInt(GameController.MoneyKey));
    }

    [Fact]
    public void A_replay_that_goes_another_way_says_at_which_frame()
    {
        var p = FrontEndPlayer.Open(record: true);
        p.RunFor(0.3f);
        p.Key(InputKeys.Confirm);
        p.RunFor(0.3f);
        p.Click(Station);
        p.RunFor(6f);
        var recording = p.Recording();

        // The Enter that left the start screen is lost: the start screen stays over the level.
        int enter = recording.Frames.FindIndex(f => f.Input.Has(InputKeys.Confirm));
        var frame = recording.Frames[enter];
        frame.Input = frame.Input with { Keys = InputKeys.None };
        recording.Frames[enter] = frame;

        var replayer = new Replayer(recording, GameContent.LoadEmbedded(), new MemoryPreferenceStore(), new Engine.Scene.MemoryLog());
        replayer.PlayToEnd();
        Assert.StartsWith($"at frame {enter + 1} a screen covered the level", replayer.Divergence);
    }

    [Fact]
    public void A_checkpoint_that_disagrees_names_its_frame()
    {
        var p = FrontEndPlayer.Open(startScreen: false, record: true);
        p.Click(Station);
        p.RunFor(12f);
        var recording = p.Recording();
        Assert.True(recording.Checkpoints.Count >= 2);
        var second = recording.Checkpoints[1];
        recording.Checkpoints[1] = second with { Checksum = second.Checksum ^ 1 };

        var replayer = new Replayer(recording, GameContent.LoadEmbedded(), new MemoryPreferenceStore(), new Engine.Scene.MemoryLog());
        replayer.PlayToEnd();
        Assert.StartsWith($"at frame {second.Frames} the scene's checksum was", replayer.Divergence);
    }

    /// <summary>
    /// A player pauses, chooses a key to bind on the page of slots 1 to 5 and thinks better of it (Esc), goes back
    /// page by page, resumes and plays the level to its result. That page's title wraps in German and not in
    /// English, so its first button stands elsewhere in each. A session played in either language replays to its
    /// end and every checkpoint in a front end whose own language is the other, its screens speaking the one it
    /// was played in; the same frames replayed among the other language's words go another way (the click misses,
    /// and Esc leaves the page instead).
    /// </summary>
    [Theory]
    [InlineData("de", "en")]
    [InlineData("en", "de")]
    public void A_session_replays_among_the_words_it_was_played_in_whatever_the_viewer_speaks(string played, string viewer)
    {
        var words = Languages.Find(played)!;
        var p = FrontEndPlayer.Open(startScreen: false, record: true, system: words);
        p.Click(Station);
        p.RunFor(1f);
        p.ChooseAKeyAndThinkBetter(words);
        p.PlayToResult();
        var recording = p.Recording();
        Assert.Equal(("", played), (recording.Language, recording.SystemLanguage));

        var replayer = new Replayer(recording, GameContent.LoadEmbedded(), SessionFiles.Preferences(recording), new Engine.Scene.MemoryLog());
        Assert.Same(words, replayer.Front.Words);
        replayer.PlayToEnd();
        Assert.Null(replayer.Divergence);
        Assert.Equal(recording.End, replayer.End());
        Assert.Equal(recording.Checkpoints.Count, replayer.CheckpointsAgreed);

        var elsewhere = new Replayer(Copied(recording, viewer, recording.KeyBindings), GameContent.LoadEmbedded(), SessionFiles.Preferences(recording), new Engine.Scene.MemoryLog());
        elsewhere.PlayToEnd();
        Assert.NotNull(elsewhere.Divergence);
    }

    /// <summary>A language chosen in the settings is the recording's too: it outranks the system's in the replay, as it did in play.</summary>
    [Fact]
    public void A_language_the_settings_chose_is_spoken_in_the_replay_over_the_recorded_system_language()
    {
        var french = Languages.Find("fr")!;
        var p = FrontEndPlayer.Open(record: true, settings: Settings.GameSettings.Defaults with { Hints = false, Language = "es" }, system: french);
        p.RunFor(0.5f);
        var recording = p.Recording();
        Assert.Equal(("es", "fr"), (recording.Language, recording.SystemLanguage));

        var replayer = FrontEndPlayer.Replay(recording);
        Assert.Same(Languages.Find("es"), replayer.Front.Words);
        Assert.Same(french, replayer.Front.SystemLanguage);
    }

    /// <summary>
    /// A player who gave Confirm the space bar alone (Enter and the keypad's Enter are free) binds the keypad's
    /// Enter to SHOO A PEST in the middle of a level and hurries back, clicking high on Back; then plays the level
    /// to its result. With the player's keys the page says "SHOO A PEST IS NOW KEYPAD ENTER" on one line; with
    /// the defaults it would say the key is taken, on two, and Back would stand lower. The recording keeps the
    /// keys the session began with, and replays to its end and every checkpoint among them; the same frames
    /// played with the defaults (as a recording of an earlier format is) go another way.
    /// </summary>
    [Fact]
    public void A_session_replays_with_the_keys_it_was_played_with()
    {
        var own = new Dictionary<string, string[]> { ["Confirm"] = ["Space"] };
        var p = FrontEndPlayer.Open(startScreen: false, record: true, settings: Settings.GameSettings.Defaults with { Hints = false, Keys = own });
        p.Click(Station);
        p.RunFor(1f);
        p.BindShooAndHurryBack(Settings.Key.KpEnter);
        Assert.Equal(["KpEnter"], p.Settings.Current.Keys!["Shoo"]);
        p.PlayToResult();
        var recording = p.Recording();
        Assert.Equal(own, recording.KeyBindings);

        var replayer = FrontEndPlayer.Replay(recording);
        Assert.Equal(own, replayer.Front.Settings.Current.Keys);
        replayer.PlayToEnd();
        Assert.Null(replayer.Divergence);
        Assert.Equal(recording.End, replayer.End());
        Assert.Equal(recording.Checkpoints.Count, replayer.CheckpointsAgreed);
        Assert.Equal(["KpEnter"], replayer.Front.Settings.Current.Keys!["Shoo"]);

        var defaults = FrontEndPlayer.Replay(Copied(recording, recording.SystemLanguage, keys: null));
        defaults.PlayToEnd();
        Assert.NotNull(defaults.Divergence);
        Assert.Equal(["Z"], Settings.KeyBindings.KeysOf(defaults.Front.Settings.Current.Keys, InputKeys.Shoo).Select(k => k.ToString()));
    }

    /// <summary>A recording whose key bindings cannot be used is not played: a replay says why before it starts.</summary>
    [Theory]
    [InlineData("Slot10", "Q", "its key binding of 'Slot10' cannot be used: no action has that name")]
    [InlineData("Pause", "Tab", "its key binding of 'Pause' cannot be used: Tab moves the focus, reloads or is a modifier, and is never bound")]
    [InlineData("Confirm", "M", "its key bindings give M to both 'Confirm' and 'Mute'")]
    public void A_recording_with_key_bindings_the_game_cannot_use_is_refused(string action, string key, string said)
    {
        var p = FrontEndPlayer.Open(startScreen: false, record: true);
        p.RunFor(0.5f);
        var recording = Copied(p.Recording(), Languages.English.Code, keys: new Dictionary<string, string[]> { [action] = [key] });

        Assert.Equal($"it is damaged ({said}).", SessionFiles.Unbound(recording));
        var e = Assert.Throws<ArgumentException>(() => FrontEndPlayer.Replay(recording));
        Assert.Contains(said, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A player with the interface at 150% plays in a window 600 wide: the counters' canvas is drawn at 0.6, as
    /// large as the window holds (the narrow window's shrink times the scale, 0.9, laid the level counter over the
    /// coin). The session replays so; the same frames said to be of a format before that rule replay with the
    /// canvas at 0.9, as such sessions were played, and not as this one was.
    /// </summary>
    [Fact]
    public void A_session_recorded_before_the_interface_kept_to_the_window_replays_as_it_was_laid_out()
    {
        var p = FrontEndPlayer.Open(startScreen: false, record: true, width: 600, height: 900, settings: Settings.GameSettings.Defaults with { Hints = false, UiScale = 1.5f });
        p.Click(Station);
        p.RunFor(6f);
        Assert.Equal(0.6f, CanvasScale(p.Front), 3);
        var recording = p.Recording();

        var replayer = FrontEndPlayer.Replay(recording);
        replayer.PlayToEnd();
        Assert.Null(replayer.Divergence);
        Assert.Equal(recording.End, replayer.End());
        Assert.Equal(0.6f, CanvasScale(replayer.Front), 3);

        var earlier = FrontEndPlayer.Replay(Copied(recording, recording.SystemLanguage, recording.KeyBindings, SessionRecording.InterfaceWidthFormatVersion - 1));
        earlier.PlayToEnd();
        Assert.Equal(0.9f, CanvasScale(earlier.Front), 3);
        Assert.StartsWith("at frame", earlier.Divergence);

        static float CanvasScale(GameFrontEnd front) => front.World.FindFirst<Engine.UI.Canvas>()!.ScaleFactor;
    }

    /// <summary>The recording with its frames, checkpoints and end, said to have been played on a system of <paramref name="system"/> and with <paramref name="keys"/> bound (in <paramref name="format"/>, today's unless given).</summary>
    private static SessionRecording Copied(SessionRecording recording, string system, IReadOnlyDictionary<string, string[]>? keys, byte format = SessionRecording.FormatVersion)
    {
        var copy = new SessionRecording
        {
            Format = format,
            GameVersion = recording.GameVersion,
            Seed = recording.Seed,
            ContentHash = recording.ContentHash,
            Width = recording.Width,
            Height = recording.Height,
            StartScreen = recording.StartScreen,
            Preferences = recording.Preferences,
            Language = recording.Language,
            SystemLanguage = system,
            KeyBindings = keys,
            End = recording.End,
        };
        copy.Frames.AddRange(recording.Frames);
        copy.Checkpoints.AddRange(recording.Checkpoints);
        return copy;
    }


    /// <summary>
    /// The disk fills (the header does not fit, a few frames do, all but the end does: a room below zero is so
    /// many bytes short of the whole recording): the recording stops with one warning, the session plays on
    /// through every screen to the same end, and what was written replays as far as it goes.
    /// </summary>
    [Theory]
    [InlineData(20)]
    [InlineData(300)]
    [InlineData(-10)]
    public void A_recording_the_disk_cannot_hold_stops_with_one_warning_and_the_game_plays_on(int room)
    {
        if (room < 0)
        {
            var whole = PlayThroughEveryScreen();
            whole.Front.FinishRecording();
            room += (int)whole.Recorded.Length;
        }

        var disk = new FillingStream(room);
        var p = FrontEndPlayer.Open(level: 1);
        p.Front.RecordTo(new RecordingWriter(disk, new SessionRecording
        {
            GameVersion = "test",
            Seed = FrontEndPlayer.Seed,
            ContentHash = "built-in",
            StartScreen = true,
            Preferences = p.Preferences.Snapshot(),
        }));
        PlayThroughEveryScreen(p);
        p.Front.FinishRecording();

        Assert.Equal(1, p.Session.Scene.Levels.CurrentLevelId);
        var warning = Assert.Single(p.Log.Warnings);
        Assert.StartsWith("the recording stopped after", warning, StringComparison.Ordinal);
        Assert.Contains("No space left on device", warning, StringComparison.Ordinal);
        byte[] written = disk.Written.ToArray();
        Assert.Equal(room, written.Length);
        if (room < 40)
        {
            var refused = Assert.Throws<RecordingException>(() => RecordingReader.Read(new MemoryStream(written)));
            Assert.Contains("in the middle of its header", refused.Message, StringComparison.Ordinal);
            return;
        }

        using var recording = RecordingReader.Read(new MemoryStream(written));
        Assert.Null(recording.End);
        Assert.InRange(recording.FrameCount, 1, p.Front.Frames);
        var replayer = new Replayer(recording, GameContent.LoadEmbedded(), SessionFiles.Preferences(recording), new Engine.Scene.MemoryLog());
        replayer.PlayToEnd();
        Assert.True(replayer.Finished);
        Assert.Equal(recording.FrameCount, replayer.Played);
        Assert.Null(replayer.Divergence);
    }

    /// <summary>A disk with room for so many bytes: a write past them writes what fits and fails as a full disk does.</summary>
    private sealed class FillingStream(int room) : Stream
    {
        public MemoryStream Written { get; } = new();

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => Written.Length;

        public override long Position { get => Written.Position; set => throw new NotSupportedException(); }

        public override void Write(byte[] buffer, int offset, int count)
        {
            int fits = (int)Math.Min(count, room - Written.Length);
            Written.Write(buffer, offset, fits);
            if (fits < count)
            {
                throw new IOException("No space left on device");
            }
        }

        public override void Flush()
        {
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
