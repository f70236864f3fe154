using Sizzle.FrontEnd.Words;
using Sizzle.Game.Sessions;

namespace Sizzle.FrontEnd.Settings;

/// <summary>
/// A key of the keyboard by the code the window library gives it; the names are the ones <c>settings.json</c>
/// keeps. Letters, digits and the keypad's digits take their own names (A, One, Kp1).
/// </summary>
public enum Key
{
    None = 0,
    Space = 32, Apostrophe = 39, Comma = 44, Minus = 45, Period = 46, Slash = 47,
    Zero = 48, One, Two, Three, Four, Five, Six, Seven, Eight, Nine,
    Semicolon = 59, Equal = 61,
    A = 65, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    LeftBracket = 91, Backslash = 92, RightBracket = 93, Grave = 96,
    Escape = 256, Enter, Tab, Backspace, Insert, Delete, Right, Left, Down, Up, PageUp, PageDown, Home, End,
    CapsLock = 280, ScrollLock, NumLock, PrintScreen, Pause,
    F1 = 290, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Kp0 = 320, Kp1, Kp2, Kp3, Kp4, Kp5, Kp6, Kp7, Kp8, Kp9, KpDecimal, KpDivide, KpMultiply, KpSubtract, KpAdd, KpEnter, KpEqual,
    LeftShift = 340, LeftControl, LeftAlt, LeftSuper, RightShift, RightControl, RightAlt, RightSuper, KeyboardMenu,
}

/// <summary>
/// Which key gives which of the game's commands. The player may give each action of <see cref="Actions"/> a key
/// of their own; the file keeps only the actions named (by their names, as <c>"Pause": ["Escape", "P"]</c>),
/// and every other action keeps its defaults. The arrows, Tab and Shift+Tab move the focus, Alt+Enter switches
/// full screen and F5 reloads the content in developer mode: those are never bound, and neither are the
/// modifier keys. No key gives two actions.
/// </summary>
public static class KeyBindings
{
    /// <summary>The most codes a key has.</summary>
    public const int CodeCount = 512;

    /// <summary>The actions a key can be bound to, in the order the settings show them.</summary>
    public static readonly InputKeys[] Actions =
    [
        InputKeys.Pause, InputKeys.Confirm, InputKeys.Mute, InputKeys.FullScreen,
        InputKeys.Condiment, InputKeys.PutBack, InputKeys.Shoo,
        InputKeys.Slot1, InputKeys.Slot2, InputKeys.Slot3, InputKeys.Slot4, InputKeys.Slot5,
        InputKeys.Slot6, InputKeys.Slot7, InputKeys.Slot8, InputKeys.Slot9,
    ];

    /// <summary>The keys an action has until the player binds others.</summary>
    public static Key[] Defaults(InputKeys action) => action switch
    {
        InputKeys.Pause => [Key.Escape, Key.P],
        InputKeys.Confirm => [Key.Space, Key.Enter, Key.KpEnter],
        InputKeys.Mute => [Key.M],
        InputKeys.FullScreen => [Key.F11],
        InputKeys.Condiment => [Key.C],
        InputKeys.PutBack => [Key.X],
        InputKeys.Shoo => [Key.Z],
        _ when SlotOf(action) is int slot and > 0 => [Key.Zero + slot, Key.Kp0 + slot],
        _ => throw new ArgumentOutOfRangeException(nameof(action), action, "not an action a key is bound to"),
    };

    /// <summary>True for a key that is never bound: it moves the focus, reloads, or is a modifier.</summary>
    public static bool Reserved(Key key) =>
        key is Key.Up or Key.Down or Key.Left or Key.Right or Key.Tab or Key.F5 or Key.None
        || key is >= Key.LeftShift and <= Key.RightSuper;

    /// <summary>The keys of an action in these saved bindings (none saved: the defaults).</summary>
    public static IReadOnlyList<Key> KeysOf(Dictionary<string, string[]>? saved, InputKeys action)
    {
        if (saved is not null && saved.TryGetValue(action.ToString(), out var names))
        {
            var keys = new List<Key>(names.Length);
            foreach (var name in names)
            {
                keys.Add(Enum.Parse<Key>(name));
            }

            return keys;
        }

        return Defaults(action);
    }

    /// <summary>
    /// The saved bindings with every entry that cannot be used left out, and its action with its defaults: an
    /// action or a key the game does not know, a key that is never bound, an action without keys. Bindings that
    /// would then give one key two actions are all left out. The same dictionary comes back when nothing is
    /// wrong, none when nothing is left. Each problem is added to <paramref name="problems"/> in a sentence.
    /// </summary>
    public static Dictionary<string, string[]>? Clean(Dictionary<string, string[]>? saved, List<string>? problems)
    {
        if (saved is null || saved.Count == 0)
        {
            return null;
        }

        Dictionary<string, string[]>? kept = null;
        foreach (var (action, keys) in saved)
        {
            string? problem = Problem(action, keys);
            if (problem is not null)
            {
                problems?.Add($"the key binding of '{action}' was refused ({problem}); it keeps its default keys");
                kept ??= new Dictionary<string, string[]>(saved, StringComparer.Ordinal);
                kept.Remove(action);
            }
        }

        var result = kept ?? saved;
        if (Clash(result) is (Key key, InputKeys first, InputKeys second))
        {
            problems?.Add($"the key bindings were refused ({key} would be the key of both '{first}' and '{second}'); every action keeps its default keys");
            return null;
        }

        return result.Count == 0 ? null : result;
    }

    /// <summary>
    /// Why bindings kept elsewhere (a recording's) cannot be used as they stand, in a phrase; none when every entry
    /// can be and no key would give two actions. Where <see cref="Clean"/> leaves a bad entry out, this names it.
    /// </summary>
    public static string? Unusable(IReadOnlyDictionary<string, string[]>? saved)
    {
        if (saved is null || saved.Count == 0)
        {
            return null;
        }

        foreach (var (action, keys) in saved)
        {
            if (Problem(action, keys) is string problem)
            {
                return $"its key binding of '{action}' cannot be used: {problem}";
            }
        }

        return Clash(new Dictionary<string, string[]>(saved, StringComparer.Ordinal)) is (Key key, InputKeys first, InputKeys second)
            ? $"its key bindings give {key} to both '{first}' and '{second}'"
            : null;
    }

    /// <summary>
    /// True when <paramref name="name"/> is the saved name of an action. Asked only while saved bindings are cleaned,
    /// so it looks along the list rather than keeping a table that every start would pay to build.
    /// </summary>
    private static bool IsAction(string name)
    {
        foreach (var action in Actions)
        {
            if (action.ToString() == name)
            {
                return true;
            }
        }

        return false;
    }

    private static string? Problem(string action, string[]? keys)
    {
        if (!IsAction(action))
        {
            return "no action has that name";
        }

        if (keys is null || keys.Length == 0)
        {
            return "it names no key";
        }

        foreach (var name in keys)
        {
            if (name is null || !Enum.TryParse<Key>(name, ignoreCase: false, out var key) || key.ToString() != name)
            {
                return $"'{name}' is not a key the game knows";
            }

            if (Reserved(key))
            {
                return $"{name} moves the focus, reloads or is a modifier, and is never bound";
            }
        }

        return null;
    }

    /// <summary>A key that two actions would share, with the two, or none.</summary>
    private static (Key, InputKeys, InputKeys)? Clash(Dictionary<string, string[]>? saved)
    {
        var owner = new Dictionary<Key, InputKeys>();
        foreach (var action in Actions)
        {
            foreach (var key in KeysOf(saved, action))
            {
                if (owner.TryGetValue(key, out var other) && other != action)
                {
                    return (key, other, action);
                }

                owner[key] = action;
            }
        }

        return null;
    }

    /// <summary>
    /// These bindings with <paramref name="key"/> the one key of <paramref name="action"/>, or none with the
    /// reason in <paramref name="refusal"/>: a key of another action, or one that is never bound.
    /// </summary>
    public static Dictionary<string, string[]>? Rebind(Dictionary<string, string[]>? saved, InputKeys action, Key key, out KeyRefusal? refusal)
    {
        refusal = null;
        if (Reserved(key) || !Enum.IsDefined(key))
        {
            refusal = new KeyRefusal(key, null);
            return null;
        }

        foreach (var other in Actions)
        {
            if (other != action && KeysOf(saved, other).Contains(key))
            {
                refusal = new KeyRefusal(key, other);
                return null;
            }
        }

        var changed = saved is null ? new Dictionary<string, string[]>(StringComparer.Ordinal) : new Dictionary<string, string[]>(saved, StringComparer.Ordinal);
        changed[action.ToString()] = [key.ToString()];
        return changed;
    }

    /// <summary>The command each key code gives with these bindings (index: the code), for the window to look up.</summary>
    public static InputKeys[] Map(Dictionary<string, string[]>? saved)
    {
        var map = new InputKeys[CodeCount];
        foreach (var action in Actions)
        {
            foreach (var key in KeysOf(saved, action))
            {
                map[(int)key] = action;
            }
        }

        return map;
    }

    /// <summary>A key as the screens show it, in <paramref name="words"/> (English when none): the name on its cap, the keypad's said so.</summary>
    internal static string Name(Key key, Language? words = null) => key switch
    {
        >= Key.Zero and <= Key.Nine => ((int)(key - Key.Zero)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        >= Key.Kp0 and <= Key.Kp9 => (words ?? Languages.English).Format(Phrase.KeypadKey, ((int)(key - Key.Kp0)).ToString(System.Globalization.CultureInfo.InvariantCulture)),
        >= Key.A and <= Key.Z => key.ToString(),
        Key.Escape => "ESC",
        Key.KpEnter => (words ?? Languages.English).Format(Phrase.KeypadKey, "ENTER"),
        Key.Apostrophe => "'",
        Key.Comma => ",",
        Key.Minus => "-",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Equal => "=",
        Key.LeftBracket => "[",
        Key.Backslash => "\\",
        Key.RightBracket => "]",
        Key.Grave => "`",
        _ => key.ToString().ToUpperInvariant(),
    };

    /// <summary>An action as the settings show it, in <paramref name="words"/> (English when none).</summary>
    internal static string ActionName(InputKeys action, Language? words = null)
    {
        words ??= Languages.English;
        return action switch
        {
            InputKeys.Pause => words[Phrase.ActionPause],
            InputKeys.Confirm => words[Phrase.ActionConfirm],
            InputKeys.Mute => words[Phrase.ActionMute],
            InputKeys.FullScreen => words[Phrase.ActionFullScreen],
            InputKeys.Condiment => words[Phrase.ActionPickUp],
            InputKeys.PutBack => words[Phrase.ActionPutBack],
            InputKeys.Shoo => words[Phrase.ActionShoo],
            _ when SlotOf(action) is int slot and > 0 => words.Format(Phrase.ActionSlot, words.Figure(slot)),
            _ => action.ToString().ToUpperInvariant(),
        };
    }

    private static int SlotOf(InputKeys action) => new InputFrame { Keys = action }.Slot;
}

/// <summary>Why a key was not bound: <see cref="TakenBy"/> another action has it, or (none) it is never bound.</summary>
public readonly record struct KeyRefusal(Key Key, InputKeys? TakenBy);
