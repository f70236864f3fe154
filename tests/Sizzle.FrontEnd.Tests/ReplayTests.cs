using System.Numerics;
using Sizzle.Engine.Storage;
using Sizzle.FrontEnd.Replays;
using Sizzle.FrontEnd.Screens;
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
    private static FrontEndPlayer PlayThroughEveryScreen()
    {
        var p = FrontEndPlayer.Open(level: 1, record: true);
        p.RunFor(0.3f);
        p.Click(p.Front.Start.Buttons, StartScreen.SettingsLabel, p.Front.Start.Scale);
        p.RunFor(0.3f);
        p.Key(InputKeys.Pause);
        p.Click(p.Front.Start.Buttons, StartScreen.LevelsLabel, p.Front.Start.Scale);
        p.Click(p.Front.Map.Buttons.First(b => b.Tag == 0), p.Front.Map.Scale);
        p.RunFor(0.3f);
        p.Click(Station);
        p.RunFor(2f);
        p.Key(InputKeys.Pause);
        p.Click(p.Front.Pause.Panel.Buttons, PauseScreen.SettingsLabel);
        p.Click(p.Front.SettingsPanel.Main.Buttons, SettingsScreen.HelpLabel);
        p.Click(p.Front.SettingsPanel.Help.Buttons, "GAME SPEED");
        p.Key(InputKeys.Pause);
        p.Key(InputKeys.Pause);
        p.Click(p.Front.Pause.Panel.Buttons, PauseScreen.ResumeLabel);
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
}
