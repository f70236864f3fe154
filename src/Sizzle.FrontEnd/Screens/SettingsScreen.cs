using Sizzle.FrontEnd.Kit;
using Sizzle.FrontEnd.Settings;
using Sizzle.Game.Sessions;

namespace Sizzle.FrontEnd.Screens;

/// <summary>
/// The settings panel, built on the panel kit: a first page of topics (sound, screen, help), each a page of
/// settings. A setting with a range (the volumes, the interface size, the game speed) is a slider: Left and
/// Right step it while it has the focus, a press or a drag sets it, and it stops at its ends. A switch is a
/// button that shows its state and turns it on and off. Reset progress asks first. Back (the last button, or the pause
/// key) goes up a page and, from the first, closes the panel. Every change is used at once and saved. The
/// world's clock is held while the panel is up.
/// </summary>
internal sealed class SettingsScreen : Screen
{
    public const string Title = "SETTINGS";
    public const string SoundLabel = "SOUND";
    public const string ScreenLabel = "SCREEN";
    public const string HelpLabel = "HELP & ASSISTS";
    public const string KeysLabel = "KEYS";
    public const string GameKeysLabel = "GAME";
    public const string HandKeysLabel = "CONDIMENTS & PESTS";
    public const string FirstSlotsLabel = "SLOTS 1 TO 5";
    public const string LastSlotsLabel = "SLOTS 6 TO 9";
    public const string ResetKeysLabel = "DEFAULT KEYS";
    public const string ChooseKeyLine = "CHOOSE ONE, THEN PRESS ITS KEY";
    public const string KeysResetLine = "EVERY KEY IS ITS DEFAULT AGAIN";
    public const string KeptLine = "KEPT AS IT WAS";
    public const string ResetLabel = "RESET PROGRESS";
    public const string BackLabel = "BACK";
    public const string ConfirmTitle = "RESET ALL PROGRESS?";
    public const string ConfirmYes = "YES, START OVER";
    public const string ConfirmNo = "NO, KEEP IT";

    /// <summary>The sliders' ranges and steps, in percent.</summary>
    public const int VolumeStep = 10;
    public const int UiScaleStep = 5;
    public const int GameSpeedStep = 5;

    public const string MasterLabel = "MASTER";
    public const string EffectsLabel = "EFFECTS";
    public const string MusicLabel = "MUSIC";
    public const string InterfaceLabel = "INTERFACE";
    public const string GameSpeedLabel = "GAME SPEED";

    private static readonly Engine.Rendering.Color TopicColor = Palette.Topic;
    private static readonly Engine.Rendering.Color SettingColor = Palette.Setting;
    private static readonly Engine.Rendering.Color BackColor = Palette.Go;
    private static readonly Engine.Rendering.Color ResetColor = Palette.Leave;

    private readonly LiveSettings settings;
    private readonly List<(PanelButton Button, Func<GameSettings, string> Label)> labels = [];
    private readonly Stack<Panel> opened = new();
    private InputKeys? waitingFor;
    private int screenWidth;
    private int screenHeight;
    private float screenUiScale;

    /// <param name="settings">The settings the panel shows and changes.</param>
    /// <param name="toggleFullscreen">Switches the window between full screen and a window; the setting follows it.</param>
    /// <param name="resetProgress">Forgets the saved progress and starts over from the first level.</param>
    public SettingsScreen(LiveSettings settings, Action toggleFullscreen, Action resetProgress)
    {
        this.settings = settings;
        Sound = new Panel(SoundLabel);
        Range(Sound, MasterLabel, 0, 100, VolumeStep, s => s.MasterVolume, (s, v) => s with { MasterVolume = v });
        Range(Sound, EffectsLabel, 0, 100, VolumeStep, s => s.EffectsVolume, (s, v) => s with { EffectsVolume = v });
        Range(Sound, MusicLabel, 0, 100, VolumeStep, s => s.MusicVolume, (s, v) => s with { MusicVolume = v });
        Setting(Sound, s => "MUTE (M) " + OnOff(s.Muted), s => s with { Muted = !s.Muted });
        Sound.Add(BackLabel, BackColor, Back);

        Screen = new Panel(ScreenLabel);
        var full = Screen.Add("", SettingColor, toggleFullscreen);
        labels.Add((full, s => "FULL SCREEN " + OnOff(s.Fullscreen)));
        Range(Screen, InterfaceLabel, Percent(GameSettings.MinUiScale), Percent(GameSettings.MaxUiScale), UiScaleStep, s => s.UiScale, (s, v) => s with { UiScale = v });
        Setting(Screen, s => "REDUCED MOTION " + OnOff(s.ReducedMotion), s => s with { ReducedMotion = !s.ReducedMotion });
        Setting(Screen, s => "PLAIN PESTS " + OnOff(s.PlainPests), s => s with { PlainPests = !s.PlainPests });
        Screen.Add(BackLabel, BackColor, Back);

        Help = new Panel(HelpLabel);
        Setting(Help, s => "COLOUR-SAFE CUES " + OnOff(s.ColourBlindCues), s => s with { ColourBlindCues = !s.ColourBlindCues });
        Setting(Help, s => "HINTS " + OnOff(s.Hints), s => s with { Hints = !s.Hints });
        Range(Help, GameSpeedLabel, Percent(GameSettings.MinGameSpeed), Percent(GameSettings.MaxGameSpeed), GameSpeedStep, s => s.GameSpeed, (s, v) => s with { GameSpeed = v });
        Help.Add(BackLabel, BackColor, Back);

        GameKeys = BindingPage(GameKeysLabel, InputKeys.Pause, InputKeys.Confirm, InputKeys.Mute, InputKeys.FullScreen);
        HandKeys = BindingPage(HandKeysLabel, InputKeys.Condiment, InputKeys.PutBack, InputKeys.Shoo);
        FirstSlots = BindingPage(FirstSlotsLabel, InputKeys.Slot1, InputKeys.Slot2, InputKeys.Slot3, InputKeys.Slot4, InputKeys.Slot5);
        LastSlots = BindingPage(LastSlotsLabel, InputKeys.Slot6, InputKeys.Slot7, InputKeys.Slot8, InputKeys.Slot9);
        Keys = new Panel(KeysLabel) { Subtitle = "" };
        Keys.Add(GameKeysLabel, TopicColor, () => Push(GameKeys));
        Keys.Add(HandKeysLabel, TopicColor, () => Push(HandKeys));
        Keys.Add(FirstSlotsLabel, TopicColor, () => Push(FirstSlots));
        Keys.Add(LastSlotsLabel, TopicColor, () => Push(LastSlots));
        Keys.Add(ResetKeysLabel, ResetColor, () =>
        {
            settings.Change(settings.Current with { Keys = null });
            Keys.Subtitle = KeysResetLine;
            Refresh();
        });
        Keys.Add(BackLabel, BackColor, Back);

        Confirm = new Panel(ConfirmTitle);
        Confirm.Add(ConfirmNo, BackColor, Back);
        Confirm.Add(ConfirmYes, ResetColor, () =>
        {
            resetProgress();
            Back();
        });

        Main = new Panel(Title);
        Main.Add(SoundLabel, TopicColor, () => Push(Sound));
        Main.Add(ScreenLabel, TopicColor, () => Push(Screen));
        Main.Add(HelpLabel, TopicColor, () => Push(Help));
        Main.Add(KeysLabel, TopicColor, () => Push(Keys));
        Main.Add(ResetLabel, ResetColor, () => Push(Confirm));
        Main.Add(BackLabel, BackColor, Back);
        Refresh();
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

    /// <summary>Every page of the panel.</summary>
    public IEnumerable<Panel> Pages => [Main, Sound, Screen, Help, Keys, GameKeys, HandKeys, FirstSlots, LastSlots, Confirm];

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
        foreach (var (button, label) in labels)
        {
            button.Label = label(now);
        }
    }

    /// <summary>A page of bindings: a button for each action, showing its keys, that waits for a new key when pressed.</summary>
    private Panel BindingPage(string title, params InputKeys[] actions)
    {
        var page = new Panel(title) { Subtitle = ChooseKeyLine };
        foreach (var action in actions)
        {
            var button = page.Add("", SettingColor, () =>
            {
                waitingFor = action;
                Say(page, "PRESS A KEY FOR " + KeyBindings.ActionName(action));
            });
            labels.Add((button, s => KeyBindings.ActionName(action) + ": " + KeysShown(s, action)));
        }

        page.Add(BackLabel, BackColor, Back);
        return page;
    }

    /// <summary>The keys of an action as its button shows them: the keypad's twins only when there is nothing else.</summary>
    private static string KeysShown(GameSettings settings, InputKeys action)
    {
        var keys = KeyBindings.KeysOf(settings.Keys, action);
        var shown = keys.Where(k => k is not (>= Key.Kp0 and <= Key.KpEqual)).ToList();
        return string.Join(", ", (shown.Count > 0 ? shown : keys).Select(KeyBindings.Name));
    }

    /// <summary>A frame while a binding waits for its key: the key pressed is bound, unless it is refused.</summary>
    private void TakeKey(Panel page, InputKeys action, in InputFrame input)
    {
        if (input.Pressed || input.KeyCode == (int)Key.Escape)
        {
            waitingFor = null;
            Say(page, KeptLine);
            return;
        }

        if (input.KeyCode <= 0)
        {
            return;
        }

        waitingFor = null;
        var key = (Key)input.KeyCode;
        var bound = KeyBindings.Rebind(settings.Current.Keys, action, key, out string? refusal);
        if (bound is null)
        {
            Say(page, refusal!);
            return;
        }

        settings.Change(settings.Current with { Keys = bound });
        Refresh();
        Say(page, KeyBindings.ActionName(action) + " IS NOW " + KeyBindings.Name(key));
    }

    private void Say(Panel page, string line)
    {
        page.Subtitle = line;
        page.Layout(new InputFrame { ScreenWidth = screenWidth, ScreenHeight = screenHeight, UiScale = screenUiScale });
    }

    private void Setting(Panel panel, Func<GameSettings, string> label, Func<GameSettings, GameSettings> change)
    {
        var button = panel.Add("", SettingColor, () =>
        {
            settings.Change(change(settings.Current));
            Refresh();
        });
        labels.Add((button, label));
    }

    /// <summary>
    /// A slider over a setting of <paramref name="min"/> to <paramref name="max"/> percent: the setting read as a
    /// share (1 is 100%) and written back as one, used and saved at once.
    /// </summary>
    private void Range(Panel panel, string label, int min, int max, int step, Func<GameSettings, float> read, Func<GameSettings, float, GameSettings> change)
    {
        var slider = new Slider(min, max, step, () => Percent(read(settings.Current)), percent =>
        {
            settings.Change(change(settings.Current, percent / 100f));
            Refresh();
        });
        panel.AddSlider(label, SettingColor, slider);
    }

    private void Push(Panel page)
    {
        waitingFor = null;
        if (page.Subtitle is not null)
        {
            page.Subtitle = page == Keys ? "" : ChooseKeyLine;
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

    private static string OnOff(bool on) => on ? "ON" : "OFF";
}
