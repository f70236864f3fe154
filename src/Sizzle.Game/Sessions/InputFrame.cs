using System.Numerics;

namespace Sizzle.Game.Sessions;

/// <summary>The keys the game answers, as commands: several may be pressed in one frame.</summary>
[Flags]
public enum InputKeys : uint
{
    None = 0,

    /// <summary>Esc or P: pause, or resume when paused.</summary>
    Pause = 1u << 0,

    /// <summary>Space or Enter: press the button on screen.</summary>
    Confirm = 1u << 1,

    Up = 1u << 2,
    Down = 1u << 3,
    Left = 1u << 4,
    Right = 1u << 5,

    /// <summary>Tab: the next button.</summary>
    Tab = 1u << 6,

    /// <summary>Shift+Tab: the previous button.</summary>
    BackTab = 1u << 7,

    /// <summary>F11 or Alt+Enter: switch between a window and full screen.</summary>
    FullScreen = 1u << 8,

    /// <summary>M: mute or unmute the sound.</summary>
    Mute = 1u << 9,

    /// <summary>C: pick up a condiment by key (see <see cref="KeyHand"/>); again, the next one.</summary>
    Condiment = 1u << 10,

    /// <summary>X: carry the condiment the keys hold back to its place.</summary>
    PutBack = 1u << 11,

    /// <summary>Z: tap away the pest in play that came first.</summary>
    Shoo = 1u << 12,

    /// <summary>1: tap the item in the first slot from the left; 2 to 9 follow (see <see cref="InputFrame.Slot"/>).</summary>
    Slot1 = 1u << 16,
    Slot2 = 1u << 17,
    Slot3 = 1u << 18,
    Slot4 = 1u << 19,
    Slot5 = 1u << 20,
    Slot6 = 1u << 21,
    Slot7 = 1u << 22,
    Slot8 = 1u << 23,
    Slot9 = 1u << 24,

    /// <summary>Not a command: the frame's commands came from a gamepad (the on-screen hints then show its buttons).</summary>
    FromPad = 1u << 31,
}

/// <summary>What the player used last: the on-screen hints show its keys or buttons.</summary>
public enum InputDevice
{
    Mouse,
    Keyboard,
    Pad,
}

/// <summary>
/// Everything the player did in one frame, as the game takes it in: the pointer, the keys pressed, and whether
/// the window is away (not focused, or minimised). The desktop fills one per frame from the devices and hands it
/// to the <see cref="SessionHost"/> and the screens, and nothing else of the devices reaches the game, so a run is
/// reproduced by handing the same frames over again. The default is a frame in which nothing happened.
/// </summary>
public readonly record struct InputFrame
{
    /// <summary>The pointer, in pixels from the lower-left corner of the screen.</summary>
    public Vector2 Position { get; init; }

    /// <summary>The primary button (or touch) is down at the end of this frame.</summary>
    public bool Down { get; init; }

    /// <summary>
    /// The button went down during this frame. The desktop hands over at most one change of the button per frame
    /// (a click quicker than a frame arrives as a press, then a release in the next frame); a frame with both a
    /// press and a release is a whole click within it.
    /// </summary>
    public bool Pressed { get; init; }

    /// <summary>The button went up during this frame.</summary>
    public bool Released { get; init; }

    /// <summary>Touches down (0 with a mouse).</summary>
    public int Touches { get; init; }

    /// <summary>The "Horizontal" and "Vertical" axes, -1 to 1.</summary>
    public Vector2 Axes { get; init; }

    /// <summary>The keys pressed during this frame.</summary>
    public InputKeys Keys { get; init; }

    /// <summary>
    /// The code of the key that gave this frame's last command, or of a key that gives none (the window
    /// library's code; 0 for none): what the settings take when they wait for a key to bind.
    /// </summary>
    public int KeyCode { get; init; }

    /// <summary>The window has lost the focus or is minimised.</summary>
    public bool Away { get; init; }

    /// <summary>The size of the screen in pixels; zero or less keeps the size the world has.</summary>
    public int ScreenWidth { get; init; }

    public int ScreenHeight { get; init; }

    /// <summary>The player's interface scale (1 the authored size); zero or less keeps the scale the world has.</summary>
    public float UiScale { get; init; }

    /// <summary>
    /// The level index the level map (or a result's Continue) chose to play in this frame, or none. It reaches the
    /// world through the <see cref="SessionHost"/> like every other input, so a recorded session replays the choice.
    /// </summary>
    public int? ChosenLevel { get; init; }

    /// <summary>A screen of the game's own (the start screen, the level map) covers the station: the level's start prompt waits under it.</summary>
    public bool Covered { get; init; }

    /// <summary>True when <paramref name="key"/> was pressed in this frame.</summary>
    public bool Has(InputKeys key) => (Keys & key) != 0;

    /// <summary>The slot key pressed in this frame (1 to 9, the lowest when several were), or 0 for none.</summary>
    public int Slot
    {
        get
        {
            for (int i = 0; i < 9; i++)
            {
                if ((Keys & (InputKeys)((uint)InputKeys.Slot1 << i)) != 0)
                {
                    return i + 1;
                }
            }

            return 0;
        }
    }

    /// <summary>The key of a slot, 1 to 9.</summary>
    public static InputKeys SlotKey(int slot)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(slot, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(slot, 9);
        return (InputKeys)((uint)InputKeys.Slot1 << (slot - 1));
    }

    /// <summary>The same frame with none of its input: the pointer where it is, nothing pressed.</summary>
    public InputFrame Withheld() => this with { Pressed = false, Released = false, Keys = InputKeys.None, KeyCode = 0, ChosenLevel = null };
}
