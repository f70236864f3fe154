using Sizzle.FrontEnd.Kit;
using Sizzle.FrontEnd.Settings;
using Sizzle.FrontEnd.Words;
using Sizzle.Game.Sessions;

namespace Sizzle.FrontEnd.Screens;

/// <summary>
/// The settings panel, built on the panel kit: a first page of topics (sound, screen, help), each a page of
/// settings. A setting with a range (the volumes, the interface size, the game speed) is a slider: Left and
/// Right step it while it has the focus, a press or a drag sets it, and it stops at its ends. A switch is a
/// button that shows its state and turns it on and off. The language page lists the system's choice and every
/// language by its own name, the one in use marked. Reset progress asks first. Back (the last button, or the pause
/// key) goes up a page and, from the first, closes the panel. Every change is used at once and saved. The
/// world's clock is held while the panel is up.
/// </summary>
internal sealed class SettingsScreen : Screen
{
    /// <summary>The sliders' ranges and steps, in percent.</summary>
    public const int VolumeStep = 10;
    public const int UiScaleStep = 5;
    public const int GameSpeedStep = 5;

    private static readonly Engine.Rendering.Color TopicColor = Palette.Topic;
    private static readonly Engine.Rendering.Color SettingColor = Palette.Setting;
    private static readonly Engine.Rendering.Color BackColor = Palette.Go;
    private static readonly Engine.Rendering.Color ResetColor = Palette.Leave;

    private readonly LiveSettings settings;
    private readonly List<(PanelButton Button, Func<Language, GameSettings, string> Label)> labels = [];
    private readonly List<(Panel Page, Phrase Title)> titles = [];
    private readonly List<Slider> sliders = [];
    private readonly Func<Language> systemLanguage;
    private Language words = Languages.English;
    private GameSettings? labelledFor;
    private Language? labelledIn;
    private readonly Stack<Panel> opened = new();
    private InputKeys? waitingFor;
    private int screenWidth;
    private int screenHeight;
    private float screenUiScale;

    /// <param name="settings">The settings the panel shows and changes.</param>
    /// <param name="toggleFullscreen">Switches the window between full screen and a window; the setting follows it.</param>
    /// <param name="resetProgress">Forgets the saved progress and starts over from the first level.</param>
    /// <param name="systemLanguage">The language the player's system asks for (what the system's choice names).</param>
    public SettingsScreen(LiveSettings settings, Action toggleFullscreen, Action resetProgress, Func<Language>? systemLanguage = null)
    {
        this.settings = settings;
        this.systemLanguage = systemLanguage ?? (() => Languages.English);
        Sound = Page(Phrase.Sound);
        Range(Sound, Phrase.MasterVolume, 0, 100, VolumeStep, s => s.MasterVolume, (s, v) => s with { MasterVolume = v });
        Range(Sound, Phrase.EffectsVolume, 0, 100, VolumeStep, s => s.EffectsVolume, (s, v) => s with { EffectsVolume = v });
        Range(Sound, Phrase.MusicVolume, 0, 100, VolumeStep, s => s.MusicVolume, (s, v) => s with { MusicVolume = v });
        Setting(Sound, Phrase.Mute, s => s.Muted, s => s with { Muted = !s.Muted });
        Button(Sound, Phrase.Back, BackColor, Back);

        Screen = Page(Phrase.Screen);
        var full = Screen.Add("", SettingColor, toggleFullscreen);
        labels.Add((full, (w, s) => Switch(w, Phrase.FullScreen, s.Fullscreen)));
        Range(Screen, Phrase.InterfaceSize, Percent(GameSettings.MinUiScale), Percent(GameSettings.MaxUiScale), UiScaleStep, s => s.UiScale, (s, v) => s with { UiScale = v });
        Setting(Screen, Phrase.ReducedMotion, s => s.ReducedMotion, s => s with { ReducedMotion = !s.ReducedMotion });
        Setting(Screen, Phrase.PlainPests, s => s.PlainPests, s => s with { PlainPests = !s.PlainPests });
        Button(Screen, Phrase.Back, BackColor, Back);

        Help = Page(Phrase.HelpAndAssists);
        Setting(Help, Phrase.ColourSafeCues, s => s.ColourBlindCues, s => s with { ColourBlindCues = !s.ColourBlindCues });
        Setting(Help, Phrase.Hints, s => s.Hints, s => s with { Hints = !s.Hints });
        Range(Help, Phrase.GameSpeed, Percent(GameSettings.MinGameSpeed), Percent(GameSettings.MaxGameSpeed), GameSpeedStep, s => s.GameSpeed, (s, v) => s with { GameSpeed = v });
        Button(Help, Phrase.Back, BackColor, Back);

        GameKeys = BindingPage(Phrase.GameKeys, InputKeys.Pause, InputKeys.Confirm, InputKeys.Mute, InputKeys.FullScreen);
        HandKeys = BindingPage(Phrase.HandKeys, InputKeys.Condiment, InputKeys.PutBack, InputKeys.Shoo);
        FirstSlots = BindingPage(Phrase.FirstSlots, InputKeys.Slot1, InputKeys.Slot2, InputKeys.Slot3, InputKeys.Slot4, InputKeys.Slot5);
        LastSlots = BindingPage(Phrase.LastSlots, InputKeys.Slot6, InputKeys.Slot7, InputKeys.Slot8, InputKeys.Slot9);
        Keys = Page(Phrase.Keys);
        Keys.Subtitle = "";
        Button(Keys, Phrase.GameKeys, TopicColor, () => Push(GameKeys));
        Button(Keys, Phrase.HandKeys, TopicColor, () => Push(HandKeys));
        Button(Keys, Phrase.FirstSlots, TopicColor, () => Push(FirstSlots));
        Button(Keys, Phrase.LastSlots, TopicColor, () => Push(LastSlots));
        Button(Keys, Phrase.ResetKeys, ResetColor, () =>
        {
            settings.Change(settings.Current with { Keys = null });
            Keys.Subtitle = words[Phrase.KeysReset];
            Refresh();
        });
        Button(Keys, Phrase.Back, BackColor, Back);

        LanguagePage = Page(Phrase.Language);
        Choice(LanguagePage, "", (w, s) => Marked(w.Format(Phrase.SystemLanguage, this.systemLanguage().Name), Languages.Find(s.Language) is null));
        foreach (var language in Languages.All)
        {
            Choice(LanguagePage, language.Code, (w, s) => Marked(language.Name, Languages.Find(s.Language) == language));
        }

        Button(LanguagePage, Phrase.Back, BackColor, Back);

        Confirm = Page(Phrase.ResetQuestion);
        Button(Confirm, Phrase.ResetNo, BackColor, Back);
        Button(Confirm, Phrase.ResetYes, ResetColor, () =>
        {
            resetProgress();
            Back();
        });

        Main = Page(Phrase.Settings);
        Button(Main, Phrase.Sound, TopicColor, () => Push(Sound));
        Button(Main, Phrase.Screen, TopicColor, () => Push(Screen));
        Button(Main, Phrase.HelpAndAssists, TopicColor, () => Push(Help));
        Button(Main, Phrase.Keys, TopicColor, () => Push(Keys));
        Button(Main, Phrase.Language, TopicColor, () => Push(LanguagePage));
        Button(Main, Phrase.ResetProgress, ResetColor, () => Push(Confirm));
        Button(Main, Phrase.Back, BackColor, Back);
        Label(words);
    }

    public Panel Main { get; }

    public Panel Sound { get; }

    public Panel Screen { get; }

    public Panel Help { get; }

    public Panel Confirm { get; }

    /// <summary>The keys: a page of topics, the pages of bindings under it, and the way back to the defaults.</summary>
    public Panel Keys { get; }

    public Panel GameKeys { get; }

    public Panel HandKeys { get; }

    public Panel FirstSlots { get; }

    public Panel LastSlots { get; }

    /// <summary>The system's choice, then every language the game speaks, then Back.</summary>
    public Panel LanguagePage { get; }

    /// <summary>Every page of the panel.</summary>
    public IEnumerable<Panel> Pages => [Main, Sound, Screen, Help, Keys, GameKeys, HandKeys, FirstSlots, LastSlots, LanguagePage, Confirm];

    public override void Relabel(Language words) => Label(words);

    private void Label(Language words)
    {
        this.words = words;
        foreach (var (page, title) in titles)
        {
            page.Title = words[title];
        }

        foreach (var slider in sliders)
        {
            slider.Words = words;
        }

        // A line said on a keys' page is said again in the new language as the page's first line.
        waitingFor = null;
        foreach (var page in (ReadOnlySpan<Panel>)[GameKeys, HandKeys, FirstSlots, LastSlots])
        {
            page.Subtitle = words[Phrase.ChooseKey];
        }

        Keys.Subtitle = "";
        Refresh();
    }

    /// <summary>A binding was chosen: the next key pressed becomes its key (Esc, or a click, keeps the one it has).</summary>
    public bool WaitsForKey => waitingFor is not null;

    /// <summary>The page showing, or none when the panel is closed.</summary>
    public Panel? Current => opened.Count > 0 ? opened.Peek() : null;

    public bool Showing => opened.Count > 0;

    public override bool HoldsWorld => true;

    public override void Opened(GameFrontEnd front, in InputFrame input)
    {
        Remember(input);
        Open();
    }

    public override bool Update(GameFrontEnd front, in InputFrame input)
    {
        Update(input);
        if (!Showing)
        {
            front.Close(this);
        }

        return true;
    }

    public override void Draw(GameFrontEnd front, ScreenCanvas canvas) => Current?.Draw(canvas, front.Width, front.Height);

    /// <summary>Shows the first page.</summary>
    public void Open()
    {
        waitingFor = null;
        opened.Clear();
        Push(Main);
    }

    /// <summary>One frame of input while the panel shows: the page's buttons, or the pause key to go back (from the first page: closed).</summary>
    public void Update(in InputFrame input)
    {
        Remember(input);
        if (Current is not Panel page)
        {
            return;
        }

        if (waitingFor is InputKeys action)
        {
            TakeKey(page, action, input);
            return;
        }

        if (input.Has(InputKeys.Pause))
        {
            Back();
            return;
        }

        page.Update(input);
        Refresh();
    }

    private void Remember(in InputFrame input)
    {
        screenWidth = input.ScreenWidth;
        screenHeight = input.ScreenHeight;
        screenUiScale = input.UiScale;
    }

    /// <summary>Brings every button's label up to the settings as they are.</summary>
    public void Refresh()
    {
        var now = settings.Current;
        if (ReferenceEquals(now, labelledFor) && labelledIn == words)
        {
            return;
        }

        foreach (var (button, label) in labels)
        {
            button.Label = label(words, now);
        }

        labelledFor = now;
        labelledIn = words;
    }

    /// <summary>A page of bindings: a button for each action, showing its keys, that waits for a new key when pressed.</summary>
    private Panel BindingPage(Phrase title, params InputKeys[] actions)
    {
        var page = Page(title);
        page.Subtitle = words[Phrase.ChooseKey];
        foreach (var action in actions)
        {
            var button = page.Add("", SettingColor, () =>
            {
                waitingFor = action;
                Say(page, words.Format(Phrase.PressKeyFor, KeyBindings.ActionName(action, words)));
            });
            labels.Add((button, (w, s) => w.Format(Phrase.KeyBinding, KeyBindings.ActionName(action, w), KeysShown(w, s, action))));
        }

        Button(page, Phrase.Back, BackColor, Back);
        return page;
    }

    /// <summary>The keys of an action as its button shows them: the keypad's twins only when there is nothing else.</summary>
    private static string KeysShown(Language words, GameSettings settings, InputKeys action)
    {
        var keys = KeyBindings.KeysOf(settings.Keys, action);
        var shown = keys.Where(k => k is not (>= Key.Kp0 and <= Key.KpEqual)).ToList();
        return string.Join(", ", (shown.Count > 0 ? shown : keys).Select(k => KeyBindings.Name(k, words)));
    }

    /// <summary>A frame while a binding waits for its key: the key pressed is bound, unless it is refused.</summary>
    private void TakeKey(Panel page, InputKeys action, in InputFrame input)
    {
        // Esc, a click or a pad's button leaves the key as it was: a pad cannot bind a key, and must not be stuck here.
        if (input.Pressed || input.KeyCode == (int)Key.Escape || input.Has(InputKeys.FromPad))
        {
            waitingFor = null;
            Say(page, words[Phrase.KeyKept]);
            return;
        }

        if (input.KeyCode <= 0)
        {
            return;
        }

        waitingFor = null;
        var key = (Key)input.KeyCode;
        var bound = KeyBindings.Rebind(settings.Current.Keys, action, key, out var refusal);
        if (bound is null)
        {
            Say(page, refusal is { TakenBy: InputKeys other }
                ? words.Format(Phrase.KeyTaken, KeyBindings.Name(key, words), KeyBindings.ActionName(other, words))
                : words.Format(Phrase.KeyCannotBeBound, KeyBindings.Name(key, words)));
            return;
        }

        settings.Change(settings.Current with { Keys = bound });
        Refresh();
        Say(page, words.Format(Phrase.KeyBound, KeyBindings.ActionName(action, words), KeyBindings.Name(key, words)));
    }

    private void Say(Panel page, string line)
    {
        page.Subtitle = line;
        page.Layout(new InputFrame { ScreenWidth = screenWidth, ScreenHeight = screenHeight, UiScale = screenUiScale });
    }

    private Panel Page(Phrase title)
    {
        var page = new Panel(Languages.English[title]);
        titles.Add((page, title));
        return page;
    }

    private void Button(Panel panel, Phrase label, Engine.Rendering.Color color, Action pressed)
    {
        var button = panel.Add(Languages.English[label], color, pressed);
        labels.Add((button, (w, _) => w[label]));
    }

    private void Setting(Panel panel, Phrase label, Func<GameSettings, bool> on, Func<GameSettings, GameSettings> change)
    {
        var button = panel.Add("", SettingColor, () =>
        {
            settings.Change(change(settings.Current));
            Refresh();
        });
        labels.Add((button, (w, s) => Switch(w, label, on(s))));
    }

    /// <summary>A language to speak: <paramref name="code"/> (empty: the system's) chosen, used and saved at once.</summary>
    private void Choice(Panel panel, string code, Func<Language, GameSettings, string> label)
    {
        var button = panel.Add("", SettingColor, () =>
        {
            settings.Change(settings.Current with { Language = code });
            Refresh();
        });
        labels.Add((button, label));
    }

    private static string Switch(Language words, Phrase label, bool on) => words.Format(label, words[on ? Phrase.On : Phrase.Off]);

    private static string Marked(string name, bool chosen) => chosen ? Languages.ChosenMark + name : name;

    /// <summary>
    /// A slider over a setting of <paramref name="min"/> to <paramref name="max"/> percent: the setting read as a
    /// share (1 is 100%) and written back as one, used and saved at once.
    /// </summary>
    private void Range(Panel panel, Phrase label, int min, int max, int step, Func<GameSettings, float> read, Func<GameSettings, float, GameSettings> change)
    {
        var slider = new Slider(min, max, step, () => Percent(read(settings.Current)), percent =>
        {
            settings.Change(change(settings.Current, percent / 100f));
            Refresh();
        });
        sliders.Add(slider);
        var button = panel.AddSlider(Languages.English[label], SettingColor, slider);
        labels.Add((button, (w, _) => w[label]));
    }

    private void Push(Panel page)
    {
        waitingFor = null;
        if (page.Subtitle is not null)
        {
            page.Subtitle = page == Keys ? "" : words[Phrase.ChooseKey];
        }

        Refresh();
        opened.Push(page);
        page.Open();
        page.Layout(new InputFrame { ScreenWidth = screenWidth, ScreenHeight = screenHeight, UiScale = screenUiScale });
    }

    private void Back()
    {
        waitingFor = null;
        if (opened.Count > 0)
        {
            opened.Pop();
        }

        if (Current is { } page)
        {
            page.Open();
            page.Layout(new InputFrame { ScreenWidth = screenWidth, ScreenHeight = screenHeight, UiScale = screenUiScale });
        }
    }

    private static int Percent(float share) => (int)MathF.Round(share * 100f);
}
