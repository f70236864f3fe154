using System.Numerics;
using Sizzle.Engine.Scene;
using Sizzle.Engine.Storage;
using Sizzle.Game.Content;
using Sizzle.Game.Flow;
using Sizzle.Game.Sessions;
using RayColor = Raylib_cs.Color;

namespace Sizzle.Desktop.Tests;

/// <summary>
/// The desktop's controls in the real window, through real X events on a private screen: clicks quicker than a
/// frame, the pause key, the focus moving away, full screen. A tap made with xdotool is down and up in one go,
/// so it falls between two frames as a touchpad's tap does.
/// </summary>
public sealed class ControlsTests : IDisposable
{
    private static readonly TimeSpan Moment = TimeSpan.FromSeconds(3);

    private readonly string folder = Directory.CreateTempSubdirectory("sizzle-controls-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [InputFact]
    public void Twenty_instantaneous_clicks_on_twenty_fresh_starts_start_twenty_levels()
    {
        // Four screens side by side, five fresh starts on each.
        const int Screens = 4;
        const int StartsEach = 5;
        var started = new int[Screens];
        Parallel.For(0, Screens, lane =>
        {
            using var screen = new PrivateScreen();
            for (int i = 0; i < StartsEach; i++)
            {
                using var game = LiveGame.Start(screen, Path.Combine(folder, $"screen{lane}-start{i}"));
                game.Click(640, 420);
                game.Within(Moment, () => game.LevelStarts() > 0);
                started[lane] += game.LevelStarts();
                Assert.Equal(0, game.QuitFromPausePanel());
            }
        });

        Assert.Equal(Screens * StartsEach, started.Sum());
    }

    [InputFact]
    public void An_instantaneous_click_on_an_item_reaches_it_and_gets_its_not_ready_answer()
    {
        // The first pan level: a pancake is poured into one of two pans, and cooks for seven seconds.
        const int Level = 2;
        string data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "preferences.json"), $"{{\"{LevelController.CurrentLevelKey}\": {Level}}}");
        var pans = PansOnScreen(Level);

        using var screen = new PrivateScreen();
        using var game = LiveGame.Start(screen, data);
        game.Click(640, 620);
        Assert.True(game.Within(Moment, () => game.LevelStarts() == 1));
        int before = NotReadyInk(Shot(screen, "pouring"));

        // Both pans are clicked until the poured pancake (ready to be tapped about two seconds in) answers.
        int after = before;
        bool answered = game.Within(TimeSpan.FromSeconds(6), () =>
        {
            foreach (var pan in pans)
            {
                game.Click((int)pan.X, (int)pan.Y);
            }

            Thread.Sleep(200);
            after = NotReadyInk(Shot(screen, "clicked"));
            return after > before + 300;
        });
        Assert.True(answered, $"a quick click on the pancake shows \"NOT READY!\" beside it ({before} pixels of its ink before, {after} after)");
        Assert.Equal(0, game.QuitFromPausePanel());
    }

    [InputFact]
    public void Esc_pauses_with_the_station_standing_still_Esc_again_resumes_and_the_level_can_be_restarted()
    {
        // Hints off: a first-time hint would hold the clock until it is read, and this is about pausing.
        string data = Path.Combine(folder, "data");
        Directory.CreateDirectory(Path.Combine(data, "config"));
        File.WriteAllText(Path.Combine(data, "config", "settings.json"), """{"version":1,"hints":false}""");
        using var screen = new PrivateScreen();
        using var game = LiveGame.Start(screen, data);
        game.Key("space");
        Assert.True(game.Within(Moment, () => game.LevelStarts() == 1), "Space answers the start prompt");

        // Customers walk in and lie down; their timer bars fill.
        Thread.Sleep(6000);
        var playing = Shot(screen, "playing");
        Assert.False(PausePanelShows(playing));

        game.Key("Escape");
        Thread.Sleep(2000);
        Assert.True(game.Alive, "Esc does not close the game");
        var paused = Shot(screen, "paused");
        Assert.True(PausePanelShows(paused), "the pause panel is drawn");
        Assert.True(Brightness(paused, 10, 200) < Brightness(playing, 10, 200) * 0.75, "the station is dimmed behind it");

        // Three seconds later not one pixel has changed: no timer bar, no customer, no tween has moved.
        Thread.Sleep(3000);
        Assert.Equal(0, Differing(paused, Shot(screen, "paused-later")));

        game.Key("Escape");
        Thread.Sleep(500);
        var resumed = Shot(screen, "resumed");
        Assert.False(PausePanelShows(resumed));
        Thread.Sleep(1000);
        Assert.True(Differing(resumed, Shot(screen, "resumed-later")) > 100, "play goes on after Esc");

        // Paused again (the panel opens on Resume), Down goes to Restart level: the level waits for its start again.
        game.Key("Escape");
        Thread.Sleep(300);
        game.Key("Down", "Return");
        Assert.True(game.Within(Moment, () => !PausePanelShows(Shot(screen, "restarted"))), "Restart level closes the panel");
        game.Click(640, 420);
        Assert.True(game.Within(Moment, () => game.LevelStarts() == 2), "the restarted level starts again with a click");
        Assert.Equal(0, game.QuitFromPausePanel());
    }

    /// <summary>
    /// A beach level with its crab, played in the window with real X keys alone, as a player who cannot use a
    /// mouse plays it without looking closely: again and again each slot in turn gets the ice cream (C, the slot's
    /// number, Enter lets it go over it), its key (a tap on its customer) and Z (a pest shooed). The recording of
    /// the session, replayed, says what those keys did: requests served, a pest tapped away, not one press of the
    /// pointer.
    /// </summary>
    [InputFact]
    public void A_beach_level_is_played_with_real_keys_alone_serving_and_shooing_without_a_pointer_event()
    {
        const int Level = 1;
        string data = Path.Combine(folder, "data");
        Directory.CreateDirectory(Path.Combine(data, "config"));
        File.WriteAllText(Path.Combine(data, "preferences.json"), $"{{\"{LevelController.CurrentLevelKey}\": {Level}}}");
        File.WriteAllText(Path.Combine(data, "config", "settings.json"), """{"version":1,"hints":false}""");
        string record = Path.Combine(folder, "keys.rec");
        using var screen = new PrivateScreen();
        using (var game = LiveGame.Start(screen, data, "--record", record))
        {
            game.Key("Return");
            Assert.True(game.Within(Moment, () => game.LevelStarts() == 1), "Enter answers the start prompt");
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(40);
            while (DateTime.UtcNow < until && game.Alive)
            {
                foreach (var slot in new[] { "1", "2", "3" })
                {
                    game.Key("c", slot, "Return");
                    Thread.Sleep(150);
                    game.Key(slot, "z");
                    Thread.Sleep(150);
                }
            }

            Assert.Equal(0, game.QuitFromPausePanel());
        }

        SessionRecording recording;
        using (var stream = File.OpenRead(record))
        using (var read = RecordingReader.Read(stream))
        {
            recording = read.InMemory();
        }

        Assert.DoesNotContain(recording.Frames, f => f.Input.Pressed || f.Input.Released || f.Input.Down);
        var prefs = new MemoryPreferenceStore();
        foreach (var (key, value) in recording.Preferences)
        {
            prefs.SetInt(key, value);
        }

        var replayer = new FrontEnd.Replays.Replayer(recording, GameContent.LoadEmbedded(), prefs, new MemoryLog());
        int served = 0, shooed = 0;
        while (!replayer.Finished && replayer.Step())
        {
            foreach (var cue in replayer.Front.World.Cues.Frame)
            {
                served += Game.Cues.GameCues.KindOf(cue) == Game.Cues.CueKind.RequestServed ? 1 : 0;
                shooed += Game.Cues.GameCues.KindOf(cue) == Game.Cues.CueKind.PestShooed ? 1 : 0;
            }
        }

        Assert.Null(replayer.Divergence);
        Assert.True(served > 0, "no request was served by the keys");
        Assert.True(shooed > 0, "no pest was shooed by the keys");
    }

    [InputFact]
    public void Moving_the_focus_to_another_window_pauses_the_game()
    {
        using var screen = new PrivateScreen();
        using var game = LiveGame.Start(screen, Path.Combine(folder, "data"));
        game.FocusGame();
        game.Click(640, 420);
        Assert.True(game.Within(Moment, () => game.LevelStarts() == 1));
        Thread.Sleep(1000);
        Assert.False(PausePanelShows(Shot(screen, "playing")));

        game.FocusElsewhere();
        Assert.True(game.Within(Moment, () => PausePanelShows(Shot(screen, "away"))), "the pause panel shows once the focus has gone");

        // Back in the window the game stays paused until the player resumes.
        game.FocusGame();
        Thread.Sleep(500);
        Assert.True(PausePanelShows(Shot(screen, "back")));
        game.Key("p");
        Assert.True(game.Within(Moment, () => !PausePanelShows(Shot(screen, "resumed"))), "P resumes");
        Assert.Equal(0, game.QuitFromPausePanel());
    }

    /// <summary>
    /// Minimised through a window manager for five seconds mid-level: the game sees itself go, pauses, and the world
    /// stands still from then until Resume (the recording of the session says so frame by frame); the panel is up
    /// when the window comes back, and the station behind it does not move.
    /// </summary>
    [ManagedInputFact]
    public void Minimised_mid_level_the_game_pauses_and_the_station_waits_still_until_Resume()
    {
        // Hints off: a first-time hint would hold the clock on its own.
        string data = Path.Combine(folder, "data");
        Directory.CreateDirectory(Path.Combine(data, "config"));
        File.WriteAllText(Path.Combine(data, "config", "settings.json"), """{"version":1,"hints":false}""");
        string record = Path.Combine(folder, "minimised.rec");
        using var screen = new PrivateScreen();
        screen.StartWindowManager();
        using var game = LiveGame.Start(screen, data, "--record", record);
        game.FocusGame();
        game.Click(640, 400);
        Assert.True(game.Within(Moment, () => game.LevelStarts() == 1));
        Thread.Sleep(3000);

        game.Minimise();
        Thread.Sleep(5000);
        game.Restore();
        Assert.True(game.Within(Moment, () => PausePanelShows(Shot(screen, "restored"))), "the pause panel shows on the window's return");
        var restored = Shot(screen, "restored");
        Thread.Sleep(1500);
        Assert.Equal(0, Differing(restored, Shot(screen, "restored-later")));

        // The panel opened on Resume: Enter goes on.
        game.Key("Return");
        Assert.True(game.Within(Moment, () => !PausePanelShows(Shot(screen, "resumed"))), "Enter resumes");
        Assert.Equal(0, game.QuitFromPausePanel());

        SessionRecording recording;
        using (var stream = File.OpenRead(record))
        using (var read = RecordingReader.Read(stream))
        {
            recording = read.InMemory();
        }

        // From the first frame the window was away until the Enter that resumed, every frame held the world.
        var frames = recording.Frames;
        int away = frames.FindIndex(f => f.Input.Away);
        Assert.True(away > 0, "the game never saw itself minimised");
        int resume = frames.FindIndex(away, f => !f.Input.Away && f.Input.Has(InputKeys.Confirm));
        Assert.True(resume > away, "no Enter after the window came back");
        Assert.True(frames.Skip(away).Take(resume - away).All(f => f.Held), "the world's clock ran while the window was away or the panel was up");
        Assert.True(resume - away > 60, $"only {resume - away} frames from minimising to Resume: the game stopped while minimised");
    }

    /// <summary>
    /// Keys held as a player holds them, through the X server's own repeat: an arrow held for two seconds steps
    /// on again and again (the window library queues first presses only, so the game asks for the repeats), while
    /// a command key held as long (M, mute) acts once.
    /// </summary>
    [InputFact]
    public void A_held_arrow_steps_on_as_the_keyboard_repeats_it_and_a_held_command_key_acts_once()
    {
        string record = Path.Combine(folder, "held.rec");
        using var screen = new PrivateScreen();
        using var game = LiveGame.Start(screen, Path.Combine(folder, "data"), "--record", record);
        game.SettleForKeys();
        Hold(screen, "Right");
        Hold(screen, "m");
        Assert.Equal(0, game.QuitFromPausePanel());

        SessionRecording recording;
        using (var stream = File.OpenRead(record))
        using (var read = RecordingReader.Read(stream))
        {
            recording = read.InMemory();
        }

        int rights = recording.Frames.Count(f => f.Input.Has(InputKeys.Right));
        int mutes = recording.Frames.Count(f => f.Input.Has(InputKeys.Mute));
        Assert.True(rights >= 5, $"a Right held two seconds stepped {rights} times");
        Assert.Equal(1, mutes);
    }

    private static void Hold(PrivateScreen screen, string key)
    {
        screen.XDo("keydown", key);
        Thread.Sleep(2000);
        screen.XDo("keyup", key);
        Thread.Sleep(300);
    }

    [InputFact]
    public void F11_and_Alt_Enter_switch_to_full_screen_and_back_to_the_last_window_size_and_M_mutes()
    {
        using var screen = new PrivateScreen();
        using var game = LiveGame.Start(screen, Path.Combine(folder, "data"), "--width", "800", "--height", "500");
        var window = (800, 500);
        var desktop = (PrivateScreen.Width, PrivateScreen.Height);
        Assert.Equal(window, game.WindowSize());

        game.Key("F11");
        Assert.True(game.Within(Moment, () => game.WindowSize() == desktop), "F11: full screen at the desktop's size");
        game.Key("F11");
        Assert.True(game.Within(Moment, () => game.WindowSize() == window), "F11 again: the window as it was");
        game.Key("alt+Return");
        Assert.True(game.Within(Moment, () => game.WindowSize() == desktop), "Alt+Enter: full screen");
        game.Key("alt+Return");
        Assert.True(game.Within(Moment, () => game.WindowSize() == window), "Alt+Enter again: the window");

        // M mutes, through the same frame of input as every other key.
        string settings = Path.Combine(game.DataDir, "config", "settings.json");
        game.Key("m");
        Assert.True(game.Within(Moment, () => File.Exists(settings) && File.ReadAllText(settings).Contains("\"muted\": true", StringComparison.Ordinal)), "M mutes");
        Assert.Equal(0, game.QuitFromPausePanel());
    }

    /// <summary>
    /// The settings' master volume, a slider, from the keys alone: three steps up from 80% stop at full (a step
    /// too many used to wrap to silence), one down comes back to 90%, and each value is in settings.json at once.
    /// Then Quit on the start screen asks, and yes ends the game.
    /// </summary>
    [InputFact]
    public void A_volume_slider_stepped_with_Right_and_Left_is_saved_at_once_and_stops_at_full()
    {
        using var screen = new PrivateScreen();
        using var game = LiveGame.OnStartScreen(screen, Path.Combine(folder, "data"));
        string settings = Path.Combine(game.DataDir, "config", "settings.json");
        game.WaitFor(() => LiveGame.StartScreenShows(Shot(screen, "start")), "the start screen drawn");
        game.SettleForKeys();

        // Continue has the focus: down to Settings, Enter; Enter takes the first topic, the sound page.
        game.Key("Down", "Down", "Return");
        Thread.Sleep(300);
        game.Key("Return");
        Thread.Sleep(300);
        game.Key("Down", "Right", "Right", "Right");
        Assert.True(game.Within(Moment, () => MasterVolume(settings) == 1.0), "three steps up from 80% are saved as full");
        Thread.Sleep(500);
        Assert.Equal(1.0, MasterVolume(settings));
        game.Key("Left");
        Assert.True(game.Within(Moment, () => MasterVolume(settings) == 0.9), $"one step down from full is saved as 90% (now {MasterVolume(settings)})");

        // Back to the start screen (its focus still on Settings), down past the shop and the awards to Quit: it
        // asks, and yes ends the game.
        game.Key("Escape");
        Thread.Sleep(300);
        game.Key("Escape");
        Thread.Sleep(300);
        game.Key("Down", "Down", "Down", "Return");
        Thread.Sleep(500);
        Assert.True(game.Alive, "Quit asks first");
        game.Key("Down", "Return");
        Assert.Equal(0, game.ExitCode("the game did not quit from the start screen's question"));
    }

    /// <summary>The master volume settings.json holds, rounded to a hundredth; -1 while there is no file.</summary>
    private static double MasterVolume(string settings)
    {
        if (!File.Exists(settings))
        {
            return -1;
        }

        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(settings));
        return Math.Round(json.RootElement.GetProperty("masterVolume").GetDouble(), 2);
    }

    /// <summary>Where the level's pans are in the window, a little above the table, as the game frames them.</summary>
    private static List<Vector2> PansOnScreen(int level)
    {
        var preferences = new MemoryPreferenceStore();
        preferences.SetInt(LevelController.CurrentLevelKey, level);
        var world = new World(seed: 1, new MemoryLog(), preferences);
        world.Screen.Width = PrivateScreen.Width;
        world.Screen.Height = PrivateScreen.Height;
        GameBootstrap.Build(world);
        world.Step(1f / 60f);
        var pans = new List<Vector2>();
        foreach (var slot in world.FindFirst<LevelController>()!.CurrentLevel!.Slots)
        {
            var at = world.MainCamera!.WorldToScreenPoint(slot.Transform.Position + GameKeys.TapAim);
            pans.Add(new Vector2(at.X, PrivateScreen.Height - at.Y));
        }

        return pans;
    }

    /// <summary>Pixels in the ink of "NOT READY!" over the station (below the counters, above the condiments).</summary>
    private static int NotReadyInk(Picture picture)
    {
        var ink = new RayColor(0xFF, 0xD2, 0x3F, 255);
        return picture.Count(0, 100, picture.Width, 400, c => Picture.Near(c, ink, 20));
    }

    private Picture Shot(PrivateScreen screen, string name) => screen.Shot(Path.Combine(folder, name + ".png"));

    /// <summary>The panel's card shows: a large dark brown face in the middle of the screen.</summary>
    private static bool PausePanelShows(Picture picture) =>
        picture.Count(picture.Width / 4, 0, picture.Width / 2, picture.Height, CardFace) > 40000;

    private static bool CardFace(RayColor c) => c.R is >= 25 and <= 70 && c.R > c.G + 4 && c.G > c.B + 4;

    /// <summary>The mean brightness of a square at a corner of the picture.</summary>
    private static double Brightness(Picture picture, int x, int y)
    {
        double sum = 0;
        for (int dy = 0; dy < 60; dy++)
        {
            for (int dx = 0; dx < 60; dx++)
            {
                var c = picture.At(x + dx, y + dy);
                sum += c.R + c.G + c.B;
            }
        }

        return sum / 3600;
    }

    private static int Differing(Picture a, Picture b) =>
        a.Count(0, 0, a.Width, a.Height, _ => true) - SameCount(a, b);

    private static int SameCount(Picture a, Picture b)
    {
        int same = 0;
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                var p = a.At(x, y);
                var q = b.At(x, y);
                same += p.R == q.R && p.G == q.G && p.B == q.B ? 1 : 0;
            }
        }

        return same;
    }
}
