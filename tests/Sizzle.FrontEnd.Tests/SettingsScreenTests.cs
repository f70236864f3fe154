using System.Numerics;
using Sizzle.Engine.Scene;
using Sizzle.Engine.Storage;
using Sizzle.FrontEnd.Kit;
using Sizzle.FrontEnd.Screens;
using Sizzle.FrontEnd.Settings;
using Sizzle.FrontEnd.Words;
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

    private PanelButton SliderOf(string label) => screen.Current!.Buttons.Single(b => b.Shown && b.Slider is not null && b.Label == label);

    /// <summary>Where the player points at a share of a slider's track (0 its left end, 1 its right end), in the input's pixels.</summary>
    private Vector2 OnTrack(string label, float share)
    {
        var track = Slider.Track(SliderOf(label).Bounds, screen.Current!.Scale);
        return new Vector2(track.X + track.Width * share, Height - track.Centre.Y);
    }

    /// <summary>A press on a slider's track at a share of its length, let go at once.</summary>
    private void PressAt(string label, float share)
    {
        var at = OnTrack(label, share);
        Frame(new InputFrame { Position = at, Down = true, Pressed = true });
        Frame(new InputFrame { Position = at, Released = true });
    }

    public static TheoryData<string, string, int, int> Sliders => new()
    {
        // page, slider, its lowest and highest value in percent
        { Languages.English[Phrase.Sound], Languages.English[Phrase.MasterVolume], 0, 100 },
        { Languages.English[Phrase.Sound], Languages.English[Phrase.EffectsVolume], 0, 100 },
        { Languages.English[Phrase.Sound], Languages.English[Phrase.MusicVolume], 0, 100 },
        { Languages.English[Phrase.Screen], Languages.English[Phrase.InterfaceSize], 75, 150 },
        { Languages.English[Phrase.HelpAndAssists], Languages.English[Phrase.GameSpeed], 50, 100 },
    };

    private static int PercentOf(GameSettings s, string slider) => (int)MathF.Round(100f * (
        slider == Languages.English[Phrase.MasterVolume] ? s.MasterVolume
        : slider == Languages.English[Phrase.EffectsVolume] ? s.EffectsVolume
        : slider == Languages.English[Phrase.MusicVolume] ? s.MusicVolume
        : slider == Languages.English[Phrase.InterfaceSize] ? s.UiScale
        : s.GameSpeed));

    /// <summary>
    /// Each slider, reached with Down, goes down with Left to its bottom and stays there, then climbs with Right
    /// one step at a time to its top and stays there: it never wraps round (a volume used to jump from full to
    /// nothing), and the value shown is the one saved.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sliders))]
    public void Left_and_right_step_a_slider_to_its_ends_and_never_round_them(string page, string slider, int min, int max)
    {
        Click(page);
        while (screen.Current!.Focused?.Label != slider)
        {
            Key(InputKeys.Down);
        }

        int last = PercentOf(settings.Current, slider);
        for (int i = 0; i < 30; i++)
        {
            Key(InputKeys.Left);
            int now = PercentOf(settings.Current, slider);
            Assert.True(now <= last, $"{slider} went up from {last}% to {now}% on Left");
            last = now;
        }

        Assert.Equal(min, last);
        Assert.Equal(min + "%", SliderOf(slider).Slider!.Text);

        int steps = 0;
        for (int i = 0; i < 30; i++)
        {
            Key(InputKeys.Right);
            int now = PercentOf(settings.Current, slider);
            Assert.True(now >= last, $"{slider} went down from {last}% to {now}% on Right");
            steps += now > last ? 1 : 0;
            last = now;
        }

        Assert.Equal(max, last);
        Assert.True(steps >= 5, $"{slider} climbed from end to end in {steps} steps");
        Assert.Equal(max + "%", SliderOf(slider).Slider!.Text);
        Assert.Equal(slider, screen.Current!.Focused!.Label);
        Assert.Equal(max, PercentOf(new SettingsStore(folder, log).Load(), slider));

        // Up and Down still move the focus off the slider.
        Key(InputKeys.Down);
        Assert.NotEqual(slider, screen.Current!.Focused!.Label);
    }

    [Fact]
    public void A_press_on_a_slider_sets_the_value_under_the_pointer_and_a_drag_follows_it_within_the_ends()
    {
        Click(Languages.English[Phrase.Sound]);
        Frame(new InputFrame { Position = OnTrack(Languages.English[Phrase.MusicVolume], 0f), Down = true, Pressed = true });
        Assert.Equal(0f, settings.Current.MusicVolume);
        Assert.Equal(Languages.English[Phrase.MusicVolume], screen.Current!.Focused!.Label);

        // Dragged along the track, up over the master slider and beyond the right end: full, not more.
        Frame(new InputFrame { Position = OnTrack(Languages.English[Phrase.MusicVolume], 0.3f), Down = true });
        Assert.Equal(0.3f, settings.Current.MusicVolume);
        Frame(new InputFrame { Position = OnTrack(Languages.English[Phrase.MasterVolume], 0.7f), Down = true });
        Assert.Equal(0.7f, settings.Current.MusicVolume);
        Assert.Equal(GameSettings.Defaults.MasterVolume, settings.Current.MasterVolume);
        Frame(new InputFrame { Position = OnTrack(Languages.English[Phrase.MusicVolume], 1.4f), Down = true });
        Frame(new InputFrame { Position = OnTrack(Languages.English[Phrase.MusicVolume], 1.4f), Released = true });
        Assert.Equal(1f, settings.Current.MusicVolume);
        Assert.Equal(Languages.English[Phrase.MusicVolume], screen.Current!.Focused!.Label);

        // Let go, the pointer moving on changes nothing.
        Frame(new InputFrame { Position = OnTrack(Languages.English[Phrase.MusicVolume], 0.1f) });
        Assert.Equal(1f, settings.Current.MusicVolume);
        Assert.Equal(1f, new SettingsStore(folder, log).Load().MusicVolume);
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
        Click(Languages.English[Phrase.Screen]);
        Click("FULL SCREEN");
        Assert.Equal(1, fullscreenToggles);
        Assert.Contains("FULL SCREEN ON", Labels());
        PressAt(Languages.English[Phrase.InterfaceSize], 1f);
        Assert.Equal(1.5f, settings.Current.UiScale);
        Click(Languages.English[Phrase.Back]);

        Click(Languages.English[Phrase.HelpAndAssists]);
        Click("HINTS");
        PressAt(Languages.English[Phrase.GameSpeed], 0f);
        Click("COLOUR-SAFE");
        Assert.False(settings.Current.Hints);
        Assert.Equal(0.5f, settings.Current.GameSpeed);
        Assert.True(settings.Current.ColourBlindCues);
        Assert.Equal(settings.Current, new SettingsStore(folder, log).Load());
    }

    [Fact]
    public void Reset_progress_asks_first_and_no_keeps_everything()
    {
        Click(Languages.English[Phrase.ResetProgress]);
        Assert.Same(screen.Confirm, screen.Current);
        // Enter with nothing focused takes the first button: the safe answer.
        Key(InputKeys.Confirm);
        Assert.Equal(0, resets);
        Assert.Same(screen.Main, screen.Current);

        Click(Languages.English[Phrase.ResetProgress]);
        Click(Languages.English[Phrase.ResetYes]);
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
