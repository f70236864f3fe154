using Sizzle.Desktop.Fonts;
using Sizzle.Engine.Scene;
using Sizzle.Engine.Storage;
using Sizzle.Engine.UI;
using Sizzle.FrontEnd;
using Sizzle.FrontEnd.Kit;
using Sizzle.FrontEnd.Screens;
using Sizzle.FrontEnd.Settings;
using Sizzle.FrontEnd.Words;
using Sizzle.FrontEnd.Worlds;
using Sizzle.Game.AutoPlay;
using Sizzle.Game.Content;
using Sizzle.Game.Flow;
using Sizzle.Game.Services;
using Sizzle.Game.Sessions;

namespace Sizzle.Desktop.Tests;

/// <summary>
/// Every screen's texts, measured with the game's own font (no window needed), fit their boxes at their own size
/// and stay on the window, at every window shape and interface scale, in every language the game speaks; the
/// smallest text at 1280x800 is readable.
/// </summary>
public sealed class ScreenTextTests
{
    /// <summary>The least a text may be drawn at, in pixels, on a 1280x800 window at the authored scale.</summary>
    private const float SmallestReadable = 12f;

    // A button's label is drawn at most this share of the button's height, inside this share of its width.
    private const float LabelHeightShare = 0.7f;
    private const float LabelWidthShare = 0.9f;

    // A label on one of the scene's own buttons is drawn at this share of the button's height.
    private const float SceneLabelShare = 0.42f;

    private static readonly Lazy<ITextMeasure?> Font = new(() =>
        FontFinder.Shipped() is { } path && FontAtlas.Prepare(path) is { } atlas ? new AtlasMeasure(atlas) : null);

    private static readonly GameContent Content = GameContent.LoadEmbedded();

    public static TheoryData<int, int, float> Shapes()
    {
        var data = new TheoryData<int, int, float>();
        foreach (var (w, h) in new[] { (800, 500), (1024, 768), (1280, 720), (1280, 800), (1920, 1080), (2560, 1080), (720, 1280) })
        {
            foreach (float scale in new[] { 1f, 1.25f, 1.5f })
            {
                data.Add(w, h, scale);
            }
        }

        return data;
    }

    private static GameFrontEnd Front(int width, int height, float uiScale, bool scripted, int level)
    {
        var preferences = new MemoryPreferenceStore();
        preferences.SetInt(LevelController.CurrentLevelKey, level);
        var front = new GameFrontEnd(new FrontEndSetup
        {
            BuildWorld = () => GameWorlds.Build(1, new MemoryLog(), preferences, Content, new MemoryAnalyticsSink(), width, height, scripted),
            Content = Content,
            Settings = LiveSettings.InMemory(GameSettings.Defaults with { UiScale = uiScale, Hints = false }),
            StartScreen = !scripted,
            ScriptedPlayer = scripted,
        });
        front.Measure = Font.Value!;
        return front;
    }

    private static InputFrame Frame(int width, int height) => new() { ScreenWidth = width, ScreenHeight = height };

    /// <summary>Every text and label of the canvas fits its box at its own size and lies on the window; the faults, one line each.</summary>
    private static List<string> Faults(ScreenCanvas canvas, ITextMeasure measure, int width, int height, string screen, float smallest)
    {
        var faults = new List<string>();
        foreach (var item in canvas.Items)
        {
            if (item.Kind == CanvasKind.Text && item.Text is { Length: > 0 } text)
            {
                float w = measure.Width(text, item.Size);
                float left = item.Align == TextAlign.Left ? item.X : item.Align == TextAlign.Right ? item.X - w : item.X - w / 2;
                if (item.MaxWidth > 0 && w > item.MaxWidth + 0.5f)
                {
                    faults.Add($"{screen}: '{text}' is {w:0} px wide at {item.Size:0} px in a box of {item.MaxWidth:0}");
                }

                if (left < -0.5f || left + MathF.Min(w, item.MaxWidth > 0 ? item.MaxWidth : w) > width + 0.5f || item.Y - item.Size / 2 < -0.5f || item.Y + item.Size / 2 > height + 0.5f)
                {
                    faults.Add($"{screen}: '{text}' leaves the window");
                }

                if (item.Size < smallest)
                {
                    faults.Add($"{screen}: '{text}' is {item.Size:0.#} px tall");
                }
            }
            else if (item.Kind == CanvasKind.Button && item.Text is { Length: > 0 } label)
            {
                float size = MathF.Max(10f, MathF.Min(item.Size, item.H * LabelHeightShare));
                float w = measure.Width(label, size);
                if (w > item.W * LabelWidthShare + 0.5f)
                {
                    faults.Add($"{screen}: the label '{label}' is {w:0} px wide at {size:0} px on a button of {item.W:0}");
                }

                if (item.X < -0.5f || item.Y < -0.5f || item.X + item.W > width + 0.5f || item.Y + item.H > height + 0.5f)
                {
                    faults.Add($"{screen}: the button '{label}' leaves the window");
                }

                if (size < smallest)
                {
                    faults.Add($"{screen}: the label '{label}' is {size:0.#} px tall");
                }
            }
        }

        return faults;
    }

    /// <summary>The game's front end switched to <paramref name="language"/> through its settings, as the language page does.</summary>
    private static void Speak(GameFrontEnd front, Language language, int width, int height)
    {
        front.Settings.Change(front.Settings.Current with { Language = language.Code });
        front.Frame(Frame(width, height), 1f / 60);
        Assert.Same(language, front.Words);
    }

    /// <summary>A click at a point in window pixels from the upper-left corner.</summary>
    private static void Press(GameFrontEnd front, System.Numerics.Vector2 at, int width, int height)
    {
        var position = new System.Numerics.Vector2(at.X, height - at.Y);
        front.Frame(Frame(width, height) with { Position = position, Pressed = true, Down = true }, 1f / 60);
        front.Frame(Frame(width, height) with { Position = position, Released = true }, 1f / 60);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_start_screen_the_map_the_shop_the_awards_and_every_panel_fit_their_texts_in_every_language(int width, int height, float uiScale)
    {
        Assert.True(Font.Value is not null, "the game's shipped font is not beside the tests");
        var measure = Font.Value!;
        float smallest = width == 1280 && height == 800 && uiScale == 1f ? SmallestReadable : 0f;
        var front = Front(width, height, uiScale, scripted: false, level: 40);
        var canvas = new ScreenCanvas();
        var faults = new List<string>();
        var frame = Frame(width, height) with { UiScale = uiScale };
        foreach (var language in Languages.All)
        {
            Speak(front, language, width, height);
            string code = language.Code + " ";
            front.Frame(Frame(width, height), 1f / 60);
            front.Draw(canvas);
            faults.AddRange(Faults(canvas, measure, width, height, code + "start", smallest));

            front.OpenMap();
            front.Frame(Frame(width, height), 1f / 60);
            front.Draw(canvas);
            faults.AddRange(Faults(canvas, measure, width, height, code + "map", smallest));
            front.Close(front.Map);

            // The shop, a tab at a time, and both pages of the awards.
            front.OpenShop();
            front.Frame(Frame(width, height), 1f / 60);
            for (int tab = 0; tab < ShopScreen.TabPhrases.Length; tab++)
            {
                var tabButton = front.Shop.Buttons.First(b => b.Label == language[ShopScreen.TabPhrases[tab]]);
                Press(front, tabButton.Bounds.Centre * front.Shop.Scale, width, height);
                front.Draw(canvas);
                faults.AddRange(Faults(canvas, measure, width, height, code + "shop " + tabButton.Label, smallest));
            }

            front.Close(front.Shop);
            front.OpenAwards();
            front.Frame(Frame(width, height), 1f / 60);
            for (int page = 0; page < 2; page++)
            {
                Press(front, front.Awards.Buttons[page].Bounds.Centre * front.Awards.Scale, width, height);
                front.Draw(canvas);
                faults.AddRange(Faults(canvas, measure, width, height, code + "awards " + front.Awards.Buttons[page].Label, smallest));
            }

            front.Close(front.Awards);

            foreach (var panel in front.SettingsPanel.Pages.Prepend(front.Pause.Panel).Append(front.QuitConfirm.Panel))
            {
                canvas.Clear();
                panel.Layout(frame);
                panel.Draw(canvas, width, height);
                faults.AddRange(Faults(canvas, measure, width, height, code + panel.Title, smallest));
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The keys' and the pad's guide along the bottom of a level in play fits the window in every language, at its own size.</summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_key_guide_fits_the_window_in_every_language(int width, int height, float uiScale)
    {
        var measure = Font.Value!;
        var front = Front(width, height, uiScale, scripted: false, level: 3);
        front.Close(front.Start);
        front.Frame(Frame(width, height), 1f / 60);
        front.Frame(Frame(width, height) with { Keys = InputKeys.Confirm }, 1f / 60);
        front.Frame(Frame(width, height), 1f / 60);
        var canvas = new ScreenCanvas();
        var faults = new List<string>();
        float smallest = width == 1280 && height == 800 && uiScale == 1f ? SmallestReadable : 0f;
        foreach (var language in Languages.All)
        {
            Speak(front, language, width, height);
            foreach (var device in new[] { InputKeys.Right, InputKeys.Right | InputKeys.FromPad })
            {
                front.Frame(Frame(width, height) with { Keys = device }, 1f / 60);
                front.Frame(Frame(width, height), 1f / 60);
                front.Draw(canvas);
                var guide = front.Guide.Lines;
                Assert.NotEmpty(guide);
                Assert.All(guide, line => Assert.Contains(line, canvas.Texts()));
                faults.AddRange(Faults(canvas, measure, width, height, language.Code + " guide", smallest));
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The first hint of the first level, in its box beside what it explains, fits the window in every language.</summary>
    [Theory]
    [InlineData(800, 500, 1.5f)]
    [InlineData(1280, 800, 1f)]
    [InlineData(720, 1280, 1.25f)]
    public void The_first_hint_fits_the_window_in_every_language(int width, int height, float uiScale)
    {
        var preferences = new MemoryPreferenceStore();
        var front = new GameFrontEnd(new FrontEndSetup
        {
            BuildWorld = () => GameWorlds.Build(1, new MemoryLog(), preferences, Content, new MemoryAnalyticsSink(), width, height, scriptedPlayer: false),
            Content = Content,
            Settings = LiveSettings.InMemory(GameSettings.Defaults with { UiScale = uiScale, Hints = true }),
        });
        front.Measure = Font.Value!;
        Press(front, new System.Numerics.Vector2(width / 2f, height / 2f), width, height);
        for (int i = 0; i < 60 * 120 && front.Session!.Hints.Showing is null; i++)
        {
            front.Frame(Frame(width, height), 1f / 60);
        }

        Assert.NotNull(front.Session!.Hints.Showing);
        var canvas = new ScreenCanvas();
        var faults = new List<string>();
        foreach (var language in Languages.All)
        {
            Speak(front, language, width, height);
            front.Draw(canvas);
            Assert.NotNull(front.Hint.Shown);
            faults.AddRange(Faults(canvas, Font.Value!, width, height, language.Code + " hint", 0f));
            var box = front.Hint.Shown!.Value;
            float s = front.Hint.Scale;
            if (box.X * s < -0.5f || box.Y * s < -0.5f || box.Right * s > width + 0.5f || box.Bottom * s > height + 0.5f)
            {
                faults.Add($"{language.Code}: the hint's box {box} runs off a {width}x{height} window");
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The pop over a run of Good sides says its word at its full size in every language: it is never drawn smaller to fit.</summary>
    [Fact]
    public void The_perfect_pop_fits_at_its_full_size_in_every_language()
    {
        foreach (var language in Languages.All)
        {
            float w = Font.Value!.Width(language[Phrase.Perfect], JuiceLayer.PopTextSize);
            Assert.True(w <= JuiceLayer.PopMaxWidth, $"{language.Code} '{language[Phrase.Perfect]}' is {w:0} wide, the pop {JuiceLayer.PopMaxWidth:0}");
        }
    }

    /// <summary>The level's own buttons (on to the next level, the level again) say their words at the size the window draws them, in every language.</summary>
    [Fact]
    public void The_levels_own_buttons_fit_their_words_in_every_language()
    {
        var front = Front(1280, 720, 1f, scripted: false, level: 0);
        var game = front.World.FindFirst<GameController>()!;
        foreach (var language in Languages.All)
        {
            Speak(front, language, 1280, 720);
            foreach (var button in new[] { game.NextLevelButton!, game.PlayAgainButton! })
            {
                // Drawn at this share of the button's height, inside this share of its width (else smaller).
                float size = button.Size.Y * SceneLabelShare;
                float w = Font.Value!.Width(button.Label, size);
                Assert.True(w <= button.Size.X * LabelWidthShare, $"{language.Code} '{button.Label}' is {w:0} wide on a button of {button.Size.X:0}");
            }
        }
    }

    /// <summary>
    /// The lines a keys' page says as the player binds (press a key for it, it is bound, it is refused), with the
    /// longest names the language gives its actions and keys, fit under the page's title in every language.
    /// </summary>
    [Theory]
    [InlineData(800, 500, 1.5f)]
    [InlineData(1280, 800, 1f)]
    [InlineData(720, 1280, 1.25f)]
    public void What_a_keys_page_says_while_binding_fits_in_every_language(int width, int height, float uiScale)
    {
        var measure = Font.Value!;
        var front = Front(width, height, uiScale, scripted: false, level: 0);
        var frame = Frame(width, height) with { UiScale = uiScale };
        var canvas = new ScreenCanvas();
        var faults = new List<string>();
        var keys = Enum.GetValues<Key>().Where(k => !KeyBindings.Reserved(k)).ToList();
        foreach (var language in Languages.All)
        {
            Speak(front, language, width, height);
            string action = KeyBindings.Actions.Select(a => KeyBindings.ActionName(a, language)).MaxBy(n => measure.Width(n, 10))!;
            string key = keys.Select(k => KeyBindings.Name(k, language)).MaxBy(n => measure.Width(n, 10))!;
            var page = front.SettingsPanel.GameKeys;
            foreach (var line in new[]
            {
                language.Format(Phrase.PressKeyFor, action),
                language.Format(Phrase.KeyBound, action, key),
                language.Format(Phrase.KeyTaken, key, action),
                language.Format(Phrase.KeyCannotBeBound, key),
                language[Phrase.KeyKept],
                language[Phrase.KeysReset],
            })
            {
                page.Subtitle = line;
                canvas.Clear();
                page.Layout(frame);
                page.Draw(canvas, width, height);
                faults.AddRange(Faults(canvas, measure, width, height, language.Code + " keys", 0f));
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [InlineData(800, 500, 1.5f)]
    [InlineData(1280, 800, 1f)]
    [InlineData(720, 1280, 1.25f)]
    [InlineData(2560, 1080, 1f)]
    public void A_result_and_the_meter_fit_their_texts_in_every_language(int width, int height, float uiScale)
    {
        Assert.True(Font.Value is not null, "the game's shipped font is not beside the tests");
        var front = Front(width, height, uiScale, scripted: true, level: 0);
        var canvas = new ScreenCanvas();
        var faults = new List<string>();
        float smallest = width == 1280 && height == 800 && uiScale == 1f ? SmallestReadable : 0f;
        bool metered = false;
        for (int i = 0; i < 60 * 120 && front.Result.Result is null; i++)
        {
            front.Frame(Frame(width, height), 1f / 60);
            if (!metered && front.Session!.Counting && front.Session.LevelMoney > 0)
            {
                front.Draw(canvas);
                faults.AddRange(Faults(canvas, Font.Value!, width, height, "meter", smallest));
                metered = true;
            }
        }

        Assert.NotNull(front.Result.Result);
        // The scripted player stays on the result while every language is looked at.
        front.World.FindFirst<AutoPlayer>()!.PlayOn = false;
        for (int i = 0; i < 120; i++)
        {
            front.Frame(Frame(width, height), 1f / 60);
        }

        foreach (var language in Languages.All)
        {
            Speak(front, language, width, height);
            front.Draw(canvas);
            string earned = ResultScreen.EarnedLine(language, front.Result.Result!);
            Assert.Contains(canvas.Texts(), t => t.StartsWith(earned, StringComparison.Ordinal));
            faults.AddRange(Faults(canvas, Font.Value!, width, height, language.Code + " result", smallest));
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// A level left to burn at half speed: the card's longest lines (the kind words for no stars, the note of the
    /// assist) and Retry first, in every language.
    /// </summary>
    [Theory]
    [InlineData(800, 500, 1.5f)]
    [InlineData(1280, 800, 1f)]
    [InlineData(720, 1280, 1.25f)]
    public void A_burnt_result_played_with_assist_fits_its_texts_in_every_language(int width, int height, float uiScale)
    {
        var preferences = new MemoryPreferenceStore();
        var front = new GameFrontEnd(new FrontEndSetup
        {
            BuildWorld = () => GameWorlds.Build(1, new MemoryLog(), preferences, Content, new MemoryAnalyticsSink(), width, height, scriptedPlayer: false),
            Content = Content,
            Settings = LiveSettings.InMemory(GameSettings.Defaults with { UiScale = uiScale, Hints = false, GameSpeed = GameSettings.MinGameSpeed }),
        });
        front.Measure = Font.Value!;
        var click = new System.Numerics.Vector2(width / 2f, height / 2f);
        front.Frame(Frame(width, height) with { Position = click, Pressed = true, Down = true }, 1f / 60);
        front.Frame(Frame(width, height) with { Position = click, Released = true }, 1f / 60);
        for (int i = 0; i < 60 * 600 && front.Result.Result is null; i++)
        {
            front.Frame(Frame(width, height), 1f / 60);
        }

        var result = front.Result.Result;
        Assert.NotNull(result);
        Assert.Equal(0, result.Stars);
        Assert.True(result.Assisted);
        var canvas = new ScreenCanvas();
        var faults = new List<string>();
        float smallest = width == 1280 && height == 800 && uiScale == 1f ? SmallestReadable : 0f;
        foreach (var language in Languages.All)
        {
            Speak(front, language, width, height);
            front.Draw(canvas);
            var texts = canvas.Texts().ToList();
            Assert.Contains(ResultScreen.Comfort(language, result)!, texts);
            Assert.Contains(ResultScreen.AssistLine(language, result)!, texts);
            Assert.Contains(language[Phrase.Retry], texts);
            faults.AddRange(Faults(canvas, Font.Value!, width, height, language.Code + " burnt result", smallest));
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// A run kept of a far level, earning more than any level pays, watched over the whole window: the viewer's
    /// bar (its title, its clock, BACK, seeking, pause and play, the pace), and once the run is over the line that
    /// says so and the sentence of a replay that went another way, in every language.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_best_runs_viewer_fits_its_texts_in_every_language(int width, int height, float uiScale)
    {
        var measure = Font.Value!;
        var front = Front(width, height, uiScale, scripted: false, level: 0);
        var canvas = new ScreenCanvas();
        var faults = new List<string>();
        float smallest = width == 1280 && height == 800 && uiScale == 1f ? SmallestReadable : 0f;
        var frame = Frame(width, height) with { UiScale = uiScale };
        var watching = new FrontEnd.Replays.RunViewer(LastLevelRun(width, height), Content);
        front.Viewer.Watch(watching);
        front.Open(front.Viewer, frame);
        foreach (var language in Languages.All)
        {
            Speak(front, language, width, height);
            watching.SeekTo(0);
            watching.Paused = false;
            foreach (var speed in new[] { 0.5f, 4f })
            {
                watching.SetSpeed(speed);
                front.Frame(frame, 1f / 60);
                front.Draw(canvas);
                faults.AddRange(Faults(canvas, measure, width, height, $"{language.Code} viewer at {speed}x", smallest));
            }

            watching.Paused = true;
            front.Frame(frame, 1f / 60);
            front.Draw(canvas);
            faults.AddRange(Faults(canvas, measure, width, height, language.Code + " viewer paused", smallest));

            watching.SeekTo(watching.Frames);
            front.Frame(frame, 1f / 60);
            front.Draw(canvas);
            Assert.NotNull(front.Viewer.Problem);
            Assert.Contains(canvas.Texts(), t => front.Viewer.Problem!.StartsWith(t, StringComparison.Ordinal));
            Assert.Contains(language[Phrase.ViewerOver], canvas.Texts());
            faults.AddRange(Faults(canvas, measure, width, height, language.Code + " viewer at the end", smallest));
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// A run of level 9,999 alone (the levels go on past the last template), said to have earned 99,999 (more than
    /// a level pays), so its title is as long as a player's is likely to get; its checkpoint disagrees, so watched
    /// to its end it says it went another way.
    /// </summary>
    private static SessionRecording LastLevelRun(int width, int height)
    {
        var start = new LevelStart(9_998, new Engine.Time.RandomState(1, 2, 3, 4), 0, 0, 99_999, 2, 1f, false, 1f);
        var run = new SessionRecording
        {
            GameVersion = "test",
            ContentHash = "built-in",
            Width = width,
            Height = height,
            Preferences = new Dictionary<string, int> { [LevelController.CurrentLevelKey] = start.LevelId },
            Level = start,
        };
        for (int i = 0; i < 2 * FrontEnd.GameFrontEnd.CheckpointFrames; i++)
        {
            run.Frames.Add(RecordedFrame.None with { Dt = 1f / 60, TimeScale = 1f, Hints = false, Input = new InputFrame { ScreenWidth = width, ScreenHeight = height } });
        }

        run.Checkpoints.Add(new Checkpoint(FrontEnd.GameFrontEnd.CheckpointFrames, 0x0123_4567_89ab_cdef));
        run.End = new SessionEnd(run.Frames.Count, 99_999, start.LevelId, "0");
        return run;
    }

    /// <summary>Every achievement's toast, slid all the way in over the station, fits its card in every language.</summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_achievements_toast_fits_its_card_in_every_language(int width, int height, float uiScale)
    {
        var measure = Font.Value!;
        var front = Front(width, height, uiScale, scripted: false, level: 0);
        front.Close(front.Start);
        var canvas = new ScreenCanvas();
        var faults = new List<string>();
        float smallest = width == 1280 && height == 800 && uiScale == 1f ? SmallestReadable : 0f;
        foreach (var language in Languages.All)
        {
            Speak(front, language, width, height);
            foreach (var award in Achievements.All)
            {
                front.Toasts.Clear();
                front.Toasts.Show(award);
                front.Toasts.Advance(ToastLayer.SlideSeconds);
                front.Draw(canvas);
                Assert.Contains(front.Toasts.TitleOf(award), canvas.Texts());
                faults.AddRange(Faults(canvas, measure, width, height, $"{language.Code} toast {award.Id}", smallest));
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Every first-time hint (what the cooking bar means, a request, a pest) as it shows to a player on the keys
    /// and to one on a pad, in its box beside what it explains, fits the window in every language. The scripted
    /// player plays the first levels until each hint has shown.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_hint_for_the_keys_and_the_pad_fits_the_window_in_every_language(int width, int height, float uiScale)
    {
        var measure = Font.Value!;
        var preferences = new MemoryPreferenceStore();
        var front = new GameFrontEnd(new FrontEndSetup
        {
            BuildWorld = () => GameWorlds.Build(1, new MemoryLog(), preferences, Content, new MemoryAnalyticsSink(), width, height, scriptedPlayer: true),
            Content = Content,
            Settings = LiveSettings.InMemory(GameSettings.Defaults with { UiScale = uiScale, Hints = true }),
            ScriptedPlayer = true,
        });
        front.Measure = measure;
        var canvas = new ScreenCanvas();
        var faults = new List<string>();
        var seen = new HashSet<HintKind>();
        for (int i = 0; i < 60 * 60 * 10 && seen.Count < Enum.GetValues<HintKind>().Length; i++)
        {
            front.Frame(Frame(width, height), 1f / 60);
            if (front.Session?.Hints.Showing is not HintKind kind || !seen.Add(kind))
            {
                continue;
            }

            foreach (var language in Languages.All)
            {
                Speak(front, language, width, height);
                // Tab means nothing to a level: it only says which device the player holds.
                foreach (var (device, keys) in new[] { (InputDevice.Keyboard, InputKeys.Tab), (InputDevice.Pad, InputKeys.Tab | InputKeys.FromPad) })
                {
                    front.Frame(Frame(width, height) with { Keys = keys }, 1f / 60);
                    Assert.Equal(device, front.LastDevice);
                    front.Draw(canvas);
                    string said = KeyGuide.HintText(kind, device, front.Settings.Current.Keys, language);
                    Assert.Contains(canvas.Texts(), t => said.StartsWith(t, StringComparison.Ordinal));
                    faults.AddRange(Faults(canvas, measure, width, height, $"{language.Code} {device} hint {kind}", 0f));
                    if (front.Hint.Shown is { } box)
                    {
                        float s = front.Hint.Scale;
                        if (box.X * s < -0.5f || box.Y * s < -0.5f || box.Right * s > width + 0.5f || box.Bottom * s > height + 0.5f)
                        {
                            faults.Add($"{language.Code} {device}: the hint's box for {kind} {box} runs off a {width}x{height} window");
                        }
                    }
                }
            }
        }

        Assert.Equal(Enum.GetValues<HintKind>().ToHashSet(), seen);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
