using System.Numerics;
using Sizzle.Engine.Scene;
using Sizzle.Engine.Storage;
using Sizzle.FrontEnd.Screens;
using Sizzle.FrontEnd.Settings;
using Sizzle.Game.Flow;
using Sizzle.Game.Sessions;

namespace Sizzle.FrontEnd.Tests;

/// <summary>The settings panel without a window: every setting reached with the keys or the mouse, used at once and saved.</summary>
public sealed class SettingsScreenTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;

    private readonly string folder = Directory.CreateTempSubdirectory("sizzle-settings-panel-").FullName;
    private readonly MemoryLog log = new();
    private readonly LiveSettings settings;
    private readonly SettingsScreen screen;
    private int fullscreenToggles;
    private int resets;

    public SettingsScreenTests()
    {
        settings = LiveSettings.Open(folder, log);
        screen = new SettingsScreen(settings, () =>
        {
            fullscreenToggles++;
            settings.Change(settings.Current with { Fullscreen = !settings.Current.Fullscreen });
        }, () => resets++);
        screen.Open();
        Frame(new InputFrame());
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private void Frame(InputFrame input) => screen.Update(input with { ScreenWidth = Width, ScreenHeight = Height });

    private void Key(InputKeys key) => Frame(new InputFrame { Keys = key });

    /// <summary>A click on the button of the page showing whose label starts so.</summary>
    private void Click(string label)
    {
        var button = screen.Current!.Buttons.Single(b => b.Shown && b.Label.StartsWith(label, StringComparison.Ordinal));
        var at = new Vector2(button.Bounds.Centre.X, Height - button.Bounds.Centre.Y);
        Frame(new InputFrame { Position = at, Down = true, Pressed = true });
        Frame(new InputFrame { Position = at, Released = true });
    }

    private string[] Labels() => screen.Current!.Buttons.Where(b => b.Shown).Select(b => b.Label).ToArray();

    [Fact]
    public void The_mouse_steps_a_volume_round_and_the_label_and_the_file_follow()
    {
        Click(SettingsScreen.SoundLabel);
        Assert.Same(screen.Sound, screen.Current);
        Assert.Contains("MUSIC 50%", Labels());

        Click("MUSIC");
        Assert.Contains("MUSIC 60%", Labels());
        // 80%, full, then round to nothing.
        Click("MUSIC");
        Click("MUSIC");
        Click("MUSIC");
        Assert.Contains("MUSIC 0%", Labels());

        Assert.Equal(0f, new SettingsStore(folder, log).Load().MusicVolume);
    }

    [Fact]
    public void Every_switch_is_reached_with_the_keys_alone()
    {
        // Down to SCREEN, Enter; down to REDUCED MOTION and PLAIN PESTS, Enter on each.
        Key(InputKeys.Down);
        Key(InputKeys.Down);
        Key(InputKeys.Confirm);
        Assert.Same(screen.Screen, screen.Current);
        Key(InputKeys.Down);
        Key(InputKeys.Down);
        Key(InputKeys.Down);
        Key(InputKeys.Confirm);
        Key(InputKeys.Down);
        Key(InputKeys.Confirm);
        Assert.True(settings.Current.ReducedMotion);
        Assert.True(settings.Current.PlainPests);
        Assert.Contains("PLAIN PESTS ON", Labels());

        // The pause key goes back to the first page, then closes the panel.
        Key(InputKeys.Pause);
        Assert.Same(screen.Main, screen.Current);
        Key(InputKeys.Pause);
        Assert.False(screen.Showing);
    }

    [Fact]
    public void Full_screen_interface_size_hints_and_game_speed_change_from_their_pages()
    {
        Click(SettingsScreen.ScreenLabel);
        Click("FULL SCREEN");
        Assert.Equal(1, fullscreenToggles);
        Assert.Contains("FULL SCREEN ON", Labels());
        Click("INTERFACE");
        Assert.Equal(1.25f, settings.Current.UiScale);
        Click(SettingsScreen.BackLabel);

        Click(SettingsScreen.HelpLabel);
        Click("HINTS");
        Click("GAME SPEED");
        Click("COLOUR-SAFE");
        Assert.False(settings.Current.Hints);
        Assert.Equal(0.5f, settings.Current.GameSpeed);
        Assert.True(settings.Current.ColourBlindCues);
        Assert.Equal(settings.Current, new SettingsStore(folder, log).Load());
    }

    [Fact]
    public void Reset_progress_asks_first_and_no_keeps_everything()
    {
        Click(SettingsScreen.ResetLabel);
        Assert.Same(screen.Confirm, screen.Current);
        // Enter with nothing focused takes the first button: the safe answer.
        Key(InputKeys.Confirm);
        Assert.Equal(0, resets);
        Assert.Same(screen.Main, screen.Current);

        Click(SettingsScreen.ResetLabel);
        Click(SettingsScreen.ConfirmYes);
        Assert.Equal(1, resets);
        Assert.Same(screen.Main, screen.Current);
    }

    [Fact]
    public void Resetting_the_save_forgets_level_balance_bests_and_hints_but_nothing_else()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(LevelController.CurrentLevelKey, 7);
        store.SetInt(GameController.MoneyKey, 1234);
        store.SetInt(Progress.BestStarsKey(3), 2);
        store.SetInt(Progress.BestMoneyKey(6), 300);
        store.SetInt(Hints.KeyOf(HintKind.Pest), 1);
        store.SetInt("something.else", 5);

        ProgressReset.Clear(store);

        Assert.Equal(["something.else"], store.Flushed.Keys);
    }

    [Fact]
    public void Every_page_fits_a_small_window()
    {
        foreach (var page in new[] { screen.Main, screen.Sound, screen.Screen, screen.Help, screen.Confirm })
        {
            page.Layout(640, 360);
            Assert.True(page.Card.Y >= 0 && page.Card.Y + page.Card.Height <= 360, $"the {page.Title} page overflows: {page.Card}");
        }
    }
}
