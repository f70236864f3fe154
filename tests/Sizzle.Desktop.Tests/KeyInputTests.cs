/*
 * Checks how key presses become the game's commands. The static Command maps one key with its
 * modifiers, and the static Take gathers waiting commands into what one frame receives. A KeyInput
 * instance joins the two: Pressed feeds it, TakePending hands over the commands, and TakeReload
 * hands over the F5 taps, which are kept apart. Bindings reach it as a function given to the
 * constructor. The tests feed keys by direct calls, so they need no window.
 */
using Raylib_cs;
using Sizzle.Desktop.Input;
using Sizzle.FrontEnd.Settings;
using Sizzle.Game.Sessions;

namespace Sizzle.Desktop.Tests;

public sealed class KeyInputTests
{
    /// <summary>
    /// The modifiers decide between two commands on one key: Alt turns Enter from Confirm into
    /// FullScreen, and Shift turns Tab into BackTab. Digits reach slots from the top row or the
    /// keypad, and a key with no command, such as Zero, gives None.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.Escape, false, false, InputKeys.Pause)]
    [InlineData(KeyboardKey.P, false, false, InputKeys.Pause)]
    [InlineData(KeyboardKey.Space, false, false, InputKeys.Confirm)]
    [InlineData(KeyboardKey.Enter, false, false, InputKeys.Confirm)]
    [InlineData(KeyboardKey.KpEnter, false, false, InputKeys.Confirm)]
    [InlineData(KeyboardKey.Enter, true, false, InputKeys.FullScreen)]
    [InlineData(KeyboardKey.F11, false, false, InputKeys.FullScreen)]
    [InlineData(KeyboardKey.Tab, false, false, InputKeys.Tab)]
    [InlineData(KeyboardKey.Tab, false, true, InputKeys.BackTab)]
    [InlineData(KeyboardKey.Left, false, false, InputKeys.Left)]
    [InlineData(KeyboardKey.One, false, false, InputKeys.Slot1)]
    [InlineData(KeyboardKey.Nine, false, false, InputKeys.Slot9)]
    [InlineData(KeyboardKey.Kp5, false, false, InputKeys.Slot5)]
    [InlineData(KeyboardKey.M, false, false, InputKeys.Mute)]
    [InlineData(KeyboardKey.C, false, false, InputKeys.Condiment)]
    [InlineData(KeyboardKey.X, false, false, InputKeys.PutBack)]
    [InlineData(KeyboardKey.Z, false, false, InputKeys.Shoo)]
    [InlineData(KeyboardKey.Zero, false, false, InputKeys.None)]
    [InlineData(KeyboardKey.Q, false, false, InputKeys.None)]
    public void Each_key_is_one_command_of_the_game(KeyboardKey key, bool alt, bool shift, InputKeys command) =>
        Assert.Equal(command, KeyInput.Command(key, alt, shift));

    /// <summary>
    /// In the expected text a bar separates frames, and commas join commands of one frame in the
    /// enum's order, not the order pressed. In "Down Down Confirm" the second Down cannot share a
    /// frame with the first, so it waits and takes Confirm with it. "Confirm Down" stays split,
    /// because merged it would look the same as "Down Confirm".
    /// </summary>
    [Theory]
    [InlineData("Down Down Confirm", "Down|Confirm, Down")]
    [InlineData("Down Tab Confirm Pause", "Confirm, Down, Tab|Pause")]
    [InlineData("Confirm Down", "Confirm|Down")]
    [InlineData("Pause Down Confirm", "Pause|Confirm, Down")]
    [InlineData("Slot1 Slot1 Slot2", "Slot1|Slot1|Slot2")]
    public void Keys_faster_than_the_frames_are_handed_over_in_their_order(string pressed, string frames)
    {
        var waiting = new Queue<InputKeys>(pressed.Split(' ').Select(Enum.Parse<InputKeys>));
        var seen = new List<string>();
        // None means the queue is empty. Take must remove at least one command on each call, or
        // this loop would not end.
        for (var keys = KeyInput.Take(waiting); keys != InputKeys.None; keys = KeyInput.Take(waiting))
        {
            seen.Add(keys.ToString());
        }

        Assert.Equal(frames, string.Join('|', seen));
    }

    /// <summary>
    /// F5 taps quicker than a frame, read from the key queue among the game's keys: each one asks for a reload,
    /// none reaches the game's commands, and the keys around them keep their order.
    /// </summary>
    [Fact]
    public void Every_F5_in_the_key_queue_asks_for_one_reload_and_is_no_command_of_the_game()
    {
        var keys = new KeyInput();
        keys.Pressed(KeyboardKey.F5, alt: false, shift: false);
        keys.Pressed(KeyboardKey.Escape, alt: false, shift: false);
        keys.Pressed(KeyboardKey.F5, alt: false, shift: false);
        keys.Pressed(KeyboardKey.F5, alt: false, shift: false);

        Assert.Equal(InputKeys.Pause, keys.TakePending());
        Assert.Equal(InputKeys.None, keys.TakePending());
        // Three taps are owed, and each call uses up one, so the fourth finds none left.
        Assert.Equal([true, true, true, false], Enumerable.Range(0, 4).Select(_ => keys.TakeReload()));
    }

    /// <summary>Every key the settings name is the window library's key of the same name and code.</summary>
    [Fact]
    public void The_settings_keys_are_the_window_librarys_keys_by_name_and_code()
    {
        // KeyboardMenu is the one exception: the library need not have a key of that name, and its
        // code is not compared.
        foreach (var key in Enum.GetValues<Key>().Where(k => k != Key.None))
        {
            Assert.True(Enum.TryParse<KeyboardKey>(key.ToString(), out var raylib) || key == Key.KeyboardMenu, $"{key} is no key of the window library");
            if (key != Key.KeyboardMenu)
            {
                Assert.Equal((int)raylib, (int)key);
            }
        }
    }

    /// <summary>With the player's bindings: the bound key gives the action, its old key nothing; the fixed keys stay.</summary>
    [Theory]
    [InlineData(KeyboardKey.Q, false, InputKeys.Pause)]
    [InlineData(KeyboardKey.Escape, false, InputKeys.None)]
    [InlineData(KeyboardKey.P, false, InputKeys.None)]
    [InlineData(KeyboardKey.V, false, InputKeys.Condiment)]
    [InlineData(KeyboardKey.C, false, InputKeys.None)]
    [InlineData(KeyboardKey.Enter, true, InputKeys.FullScreen)]
    [InlineData(KeyboardKey.Enter, false, InputKeys.Confirm)]
    [InlineData(KeyboardKey.Up, false, InputKeys.Up)]
    public void A_bound_key_gives_its_action_and_the_fixed_keys_stay(KeyboardKey key, bool alt, InputKeys command)
    {
        // A binding replaces all the default keys of its action: with Pause on Q, both Escape and
        // P give None.
        var bound = new Dictionary<string, string[]> { ["Pause"] = ["Q"], ["Condiment"] = ["V"] };
        var keys = new KeyInput(() => bound);
        keys.Pressed(key, alt, shift: false);

        Assert.Equal(command, keys.TakePending(out int code));
        // The code of the key is handed over even when it gives no command, as with Escape here.
        Assert.Equal((int)key, code);
    }
}
