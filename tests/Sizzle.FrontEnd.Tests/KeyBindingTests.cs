/*
 * Drives the keys pages of the settings screen with made-up input frames and checks what a binding
 * does to the settings in memory, the settings file and the page's messages. xUnit builds a new
 * instance per test, so each has its own folder, log, settings and open screen. Choose walks the
 * focus to a button and confirms it, Press sends the key to bind, and KeysOf and Label read the
 * outcome. The tests of loading write the file first and read it through a new SettingsStore,
 * while the last two play the whole front end through FrontEndPlayer.
 */
using Sizzle.Engine.Scene;
using Sizzle.FrontEnd.Screens;
using Sizzle.FrontEnd.Settings;
using Sizzle.FrontEnd.Words;
using Sizzle.Game.Sessions;

namespace Sizzle.FrontEnd.Tests;

/// <summary>Keys of the player's own: bound on the settings' keys pages, kept in the settings file, refused when they cannot be used.</summary>
public sealed class KeyBindingTests : IDisposable
{
    /// <summary>
    /// Made by a field initialiser, so the folder exists before the constructor body opens the
    /// settings in it.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("sizzle-keys-").FullName;
    private readonly MemoryLog log = new();
    private readonly LiveSettings settings;
    private readonly SettingsScreen screen;

    public KeyBindingTests()
    {
        settings = LiveSettings.Open(folder, log);
        screen = new SettingsScreen(settings, () => { }, () => { });
        screen.Open();
        // An empty frame first, so that the screen has been updated once at the test's window size
        // before a key arrives.
        Frame(new InputFrame());
    }

    /// <summary>
    /// xUnit calls this after each test, passed or failed, so no settings file is left for the next
    /// one to read.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string FilePath => Path.Combine(folder, SettingsStore.FileName);

    /// <summary>
    /// The window size is put over whatever the caller passed, so a test states only its keys or
    /// buttons and the page sees 1280 by 720 on each frame.
    /// </summary>
    private void Frame(InputFrame input) => screen.Update(input with { ScreenWidth = 1280, ScreenHeight = 720 });

    /// <summary>A key pressed as the window hands it over: its command (if it gives one) and its code.</summary>
    private void Press(Key key, InputKeys command = InputKeys.None) => Frame(new InputFrame { Keys = command, KeyCode = (int)key });

    /// <summary>Down the page's buttons to the one whose label starts so, and Enter.</summary>
    private void Choose(string label)
    {
        // The null-safe test against true also keeps going while nothing has the focus. Twenty
        // steps bound the search: if the label is not on the page, the loop ends and Enter goes to
        // the button focused then, so a wrong label shows up in the asserts that follow.
        for (int i = 0; i < 20 && screen.Current!.Focused?.Label.StartsWith(label, StringComparison.Ordinal) != true; i++)
        {
            Frame(new InputFrame { Keys = InputKeys.Down });
        }

        // Enter carries both its command and its key code, as a real key press would; the page's
        // button answers before any binding waits.
        Press(Key.Enter, InputKeys.Confirm);
    }

    /// <summary>
    /// The colon ends the match at the full action name, so a name that merely begins another one
    /// does not match it too. Single throws when no button or more than one fits.
    /// </summary>
    private string Label(InputKeys action) =>
        screen.Current!.Buttons.Single(b => b.Label.StartsWith(KeyBindings.ActionName(action) + ":", StringComparison.Ordinal)).Label;

    private IReadOnlyList<Key> KeysOf(InputKeys action) => KeyBindings.KeysOf(settings.Current.Keys, action);

    [Fact]
    public void A_key_chosen_on_the_keys_page_is_the_actions_key_and_is_there_on_the_next_start()
    {
        Choose(Languages.English[Phrase.Keys]);
        Choose(Languages.English[Phrase.GameKeys]);
        // The starting point: two default keys on one action, so the single Q further down proves
        // that a chosen key replaces the whole list and is not added to it.
        Assert.Equal("PAUSE: ESC, P", Label(InputKeys.Pause));

        Choose("PAUSE");
        Assert.True(screen.WaitsForKey);
        Assert.Equal("PRESS A KEY FOR PAUSE", screen.Current!.Subtitle);
        // Q is sent with no command, only its key code, which is what a waiting binding reads.
        Press(Key.Q);

        Assert.False(screen.WaitsForKey);
        Assert.Equal([Key.Q], KeysOf(InputKeys.Pause));
        Assert.Equal("PAUSE: Q", Label(InputKeys.Pause));
        Assert.Equal("PAUSE IS NOW Q", screen.Current!.Subtitle);
        // A new store reads the folder again, so these asserts speak of the file and not of the
        // settings held in memory.
        var read = new SettingsStore(folder, log).Load();
        Assert.Equal([Key.Q], KeyBindings.KeysOf(read.Keys, InputKeys.Pause));
        // Binding Pause must leave the other actions alone: Mute still resolves to its default M
        // after the round trip.
        Assert.Equal([Key.M], KeyBindings.KeysOf(read.Keys, InputKeys.Mute));
        Assert.Empty(log.Warnings);

        // The keys of the game follow at once: Q is the pause key, Escape is none any more.
        var map = KeyBindings.Map(settings.Current.Keys);
        // The map is indexed by key code and gives the action, the reverse of KeysOf, so a
        // replaced key has to read as None.
        Assert.Equal(InputKeys.Pause, map[(int)Key.Q]);
        Assert.Equal(InputKeys.None, map[(int)Key.Escape]);
    }

    [Theory]
    [InlineData(Key.M, "M IS TAKEN BY MUTE")]
    [InlineData(Key.One, "1 IS TAKEN BY SLOT 1")]
    [InlineData(Key.Kp3, "KEYPAD 3 IS TAKEN BY SLOT 3")]
    [InlineData(Key.Tab, "TAB CANNOT BE BOUND")]
    [InlineData(Key.Up, "UP CANNOT BE BOUND")]
    [InlineData(Key.F5, "F5 CANNOT BE BOUND")]
    public void A_key_that_is_taken_or_never_bound_is_refused_with_a_message_and_nothing_changes(Key key, string said)
    {
        Choose(Languages.English[Phrase.Keys]);
        Choose(Languages.English[Phrase.HandKeys]);
        // Null stands for no file at all, so the comparison at the end also catches a refusal that
        // creates a file where there was none.
        var before = File.Exists(FilePath) ? File.ReadAllText(FilePath) : null;

        // PICK UP is the page's name for the Condiment action, whose default key C is checked
        // below.
        Choose("PICK UP");
        Press(key);

        Assert.Equal(said, screen.Current!.Subtitle);
        Assert.Equal([Key.C], KeysOf(InputKeys.Condiment));
        // Null means the player has no bindings of their own. A refused key must not leave even an
        // entry that repeats the default.
        Assert.Null(settings.Current.Keys);
        Assert.Equal(before, File.Exists(FilePath) ? File.ReadAllText(FilePath) : null);
        Assert.False(screen.WaitsForKey);
    }

    [Fact]
    public void Esc_or_a_click_while_a_binding_waits_keeps_the_key_it_has_and_the_page_stays()
    {
        Choose(Languages.English[Phrase.Keys]);
        Choose(Languages.English[Phrase.GameKeys]);
        // Kept by reference, so that Assert.Same can tell staying on this page from leaving it and
        // opening another.
        var page = screen.Current;

        Choose("MUTE");
        // Escape comes with its Pause command, which on a page with nothing waiting goes back a
        // page. While a binding waits it may only end the wait.
        Press(Key.Escape, InputKeys.Pause);
        Assert.Same(page, screen.Current);
        Assert.Equal(Languages.English[Phrase.KeyKept], page!.Subtitle);

        Choose("MUTE");
        // A mouse press with no key code: it ends the wait like Escape and binds nothing.
        Frame(new InputFrame { Pressed = true, Down = true });
        Assert.Equal(Languages.English[Phrase.KeyKept], page.Subtitle);

        // A pad's button: it binds no key, and a player on the pad gets out again.
        Choose("MUTE");
        // The frame has a command but no key code, so there is nothing to bind; the Pause command
        // alone has to end the wait.
        Frame(new InputFrame { Keys = InputKeys.Pause | InputKeys.FromPad });
        Assert.Same(page, screen.Current);
        Assert.Equal(Languages.English[Phrase.KeyKept], page.Subtitle);
        Assert.False(screen.WaitsForKey);
        Assert.Equal([Key.M], KeysOf(InputKeys.Mute));
    }

    [Fact]
    public void Default_keys_puts_every_binding_back_and_the_file_says_none()
    {
        Choose(Languages.English[Phrase.Keys]);
        Choose(Languages.English[Phrase.FirstSlots]);
        Choose("SLOT 2");
        Press(Key.W);
        Assert.Equal([Key.W], KeysOf(InputKeys.Slot2));
        // With no binding waiting, the same Escape press now leaves the slots page for the keys
        // page, where the reset button is.
        Press(Key.Escape, InputKeys.Pause);
        Assert.Equal(Languages.English[Phrase.Keys], screen.Current!.Title);

        Choose(Languages.English[Phrase.ResetKeys]);

        Assert.Equal(Languages.English[Phrase.KeysReset], screen.Current!.Subtitle);
        // The reset drops the bindings altogether and does not write the defaults out as the
        // player's own.
        Assert.Null(settings.Current.Keys);
        // Slot 2 held only W before the reset; loaded from the file it has both defaults again,
        // the number row's 2 and the keypad's.
        Assert.Equal([Key.Two, Key.Kp2], KeyBindings.KeysOf(new SettingsStore(folder, log).Load().Keys, InputKeys.Slot2));
    }

    /// <summary>A file with bindings the game cannot use: each is refused with a warning, its action keeps its defaults, the rest of the file counts.</summary>
    [Theory]
    [InlineData("{\"keys\": {\"Pause\": [\"Q\"], \"Jump\": [\"J\"]}}", "'Jump' was refused (no action has that name)", "Q")]
    [InlineData("{\"keys\": {\"Pause\": [\"Banana\"]}}", "'Banana' is not a key the game knows", "Escape P")]
    [InlineData("{\"keys\": {\"Pause\": [\"81\"]}}", "'81' is not a key the game knows", "Escape P")]
    [InlineData("{\"keys\": {\"Pause\": [\"q\"]}}", "'q' is not a key the game knows", "Escape P")]
    [InlineData("{\"keys\": {\"Pause\": [\"Tab\"]}}", "Tab moves the focus, reloads or is a modifier", "Escape P")]
    [InlineData("{\"keys\": {\"Pause\": []}}", "it names no key", "Escape P")]
    [InlineData("{\"keys\": {\"Pause\": [\"M\"], \"Shoo\": [\"Q\"]}}", "M would be the key of both 'Pause' and 'Mute'", "Escape P")]
    public void A_binding_that_cannot_be_used_is_refused_with_a_warning_and_its_action_keeps_its_defaults(string text, string said, string pause)
    {
        // Written before the store loads, and past the screen, which would have refused such keys
        // itself.
        File.WriteAllText(FilePath, text);

        var read = new SettingsStore(folder, log).Load();

        // One bad entry gives exactly one warning. In the last row M for Pause clashes with Mute's
        // default: Pause falls back to Escape and P, Mute keeps M, and the valid Q for Shoo adds
        // no warning.
        var warning = Assert.Single(log.Warnings);
        Assert.Contains(said, warning, StringComparison.Ordinal);
        // The keys are joined by their enum names, so the two defaults read "Escape P" and a
        // binding that was accepted reads "Q".
        Assert.Equal(pause, string.Join(' ', KeyBindings.KeysOf(read.Keys, InputKeys.Pause)));
        Assert.Equal([Key.M], KeyBindings.KeysOf(read.Keys, InputKeys.Mute));
    }

    [Fact]
    public void A_file_of_an_older_game_without_bindings_reads_quietly_with_every_default_key()
    {
        File.WriteAllText(FilePath, "{\"version\": 1, \"masterVolume\": 0.5}");

        var read = new SettingsStore(folder, log).Load();

        Assert.Empty(log.Warnings);
        // The volume shows that the file was really read and that its missing keys did not make
        // the loader fall back to defaults throughout.
        Assert.Equal(0.5f, read.MasterVolume);
        Assert.Null(read.Keys);
        Assert.All(KeyBindings.Actions, a => Assert.Equal(KeyBindings.Defaults(a), KeyBindings.KeysOf(read.Keys, a)));
    }

    /// <summary>A key bound in a recorded session: the key travels with its frame, so the replay binds it too and goes the same way.</summary>
    [Fact]
    public void A_key_bound_in_a_recorded_session_is_bound_again_in_its_replay()
    {
        var p = FrontEndPlayer.Open(record: true);
        p.RunFor(0.3f);
        p.Click(p.Front.Start.Buttons, Languages.English[Phrase.Settings], p.Front.Start.Scale);
        p.Click(p.Front.SettingsPanel.Main.Buttons, Languages.English[Phrase.Keys]);
        p.Click(p.Front.SettingsPanel.Keys.Buttons, Languages.English[Phrase.GameKeys]);
        p.Click(p.Front.SettingsPanel.GameKeys.Buttons, "PAUSE");
        // Only a key code, no command: the replay can bind Q only if the recording keeps the code
        // of each frame.
        p.Frame(new InputFrame { KeyCode = (int)Key.Q });
        p.Frame();
        Assert.Equal([Key.Q], KeyBindings.KeysOf(p.Settings.Current.Keys, InputKeys.Pause));
        p.RunFor(0.5f);

        var recording = p.Recording();
        var replayer = FrontEndPlayer.Replay(recording);
        replayer.PlayToEnd();

        // No divergence means the replay matched the recording; the next assert also checks that
        // the binding itself was made again.
        Assert.Null(replayer.Divergence);
        Assert.Equal([Key.Q], KeyBindings.KeysOf(replayer.Front.Settings.Current.Keys, InputKeys.Pause));
    }

    /// <summary>While a binding waits for its key, M and F11 are only keys: the game neither mutes nor goes full screen.</summary>
    [Fact]
    public void The_mute_and_full_screen_keys_do_not_act_while_a_binding_waits_for_its_key()
    {
        var p = FrontEndPlayer.Open();
        p.RunFor(0.3f);
        p.Click(p.Front.Start.Buttons, Languages.English[Phrase.Settings], p.Front.Start.Scale);
        p.Click(p.Front.SettingsPanel.Main.Buttons, Languages.English[Phrase.Keys]);
        p.Click(p.Front.SettingsPanel.Keys.Buttons, Languages.English[Phrase.HandKeys]);
        p.Click(p.Front.SettingsPanel.HandKeys.Buttons, "PICK UP");

        // The command and the code arrive in one frame, as from a real M. The binding must take
        // the code and the game must ignore the command, or the sound would be muted.
        p.Frame(new InputFrame { Keys = InputKeys.Mute, KeyCode = (int)Key.M });
        Assert.False(p.Settings.Current.Muted);
        Assert.Equal("M IS TAKEN BY MUTE", p.Front.SettingsPanel.HandKeys.Subtitle);

        // The refusal of M ended the wait, so the button has to be chosen again before F11 is
        // tried.
        p.Click(p.Front.SettingsPanel.HandKeys.Buttons, "PICK UP");
        p.Frame(new InputFrame { Keys = InputKeys.FullScreen, KeyCode = (int)Key.F11 });
        Assert.False(p.Front.FullScreenAsked);

        // Waiting no more, M mutes again.
        p.Frame(new InputFrame { Keys = InputKeys.Mute, KeyCode = (int)Key.M });
        Assert.True(p.Settings.Current.Muted);
    }
}
