using System.Numerics;
using Raylib_cs;
using Sizzle.Desktop.Drawing;
using Sizzle.Game.Sessions;

namespace Sizzle.Desktop.Input;

/// <summary>
/// Reads the devices once per frame into the <see cref="InputFrame"/> that the session and the screens take:
/// the pointer from the mouse (or the first touch) in render pixels from the lower-left corner, the primary
/// button's changes through a <see cref="ButtonQueue"/>, the keys and a gamepad's buttons as the same commands,
/// and whether the window is away.
/// <para>
/// The button's changes come from the X server's raw events where there are some (<see cref="RawButtons"/>):
/// the window library alone misses a click that is down and up again between two polls. Elsewhere they come
/// from the window library's edges.
/// </para>
/// </summary>
internal sealed class InputReader : IDisposable
{
    private readonly ButtonQueue button = new();
    private readonly KeyInput keys;
    private readonly PadInput pad;
    private readonly List<bool> changes = new(ButtonQueue.MaxPending);
    private RawButtons? raw;
    private bool rawAsked;

    /// <param name="bindings">The player's key bindings as they are now (none: the defaults).</param>
    /// <param name="rawEvents">The X server's raw button events may be opened (see <see cref="OpenRawEvents"/>).</param>
    /// <param name="pad">The gamepad read (the window library's first one unless another is given).</param>
    public InputReader(Func<Dictionary<string, string[]>?>? bindings = null, bool rawEvents = true, IPad? pad = null)
    {
        keys = new KeyInput(bindings);
        this.pad = new PadInput(pad ?? new WindowPad());
        rawAsked = !rawEvents;
    }

    /// <summary>
    /// Connects for the X server's raw button events (see <see cref="RawButtons"/>). The window opens it after
    /// its first frame, which then reads the button from the window library's edges; a second call does nothing.
    /// </summary>
    public void OpenRawEvents()
    {
        if (!rawAsked)
        {
            rawAsked = true;
            raw = RawButtons.Open();
        }
    }

    /// <summary>True, once for each F5 pressed (read from the key queue with the other keys), while some are waiting.</summary>
    public bool TakeReload() => keys.TakeReload();

    /// <summary>True when every click is seen, also one quicker than a frame.</summary>
    public bool SeesQuickClicks => raw is not null;

    /// <param name="seconds">The time since the frame before: a way held on a pad repeats in it.</param>
    public InputFrame Read(int renderWidth, int renderHeight, float seconds)
    {
        int touches = Raylib.GetTouchPointCount();
        bool mouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        var position = mouseDown || touches == 0 ? Raylib.GetMousePosition() : Raylib.GetTouchPosition(0);

        // Window coordinates and render pixels differ on a scaled (high-density) screen.
        int screenWidth = Raylib.GetScreenWidth();
        int screenHeight = Raylib.GetScreenHeight();
        if (screenWidth > 0 && screenHeight > 0)
        {
            position.X *= renderWidth / (float)screenWidth;
            position.Y *= renderHeight / (float)screenHeight;
        }

        if (raw is not null)
        {
            changes.Clear();
            raw.Drain(changes);
            bool inWindow = Raylib.IsCursorOnScreen();
            for (int i = 0; i < changes.Count; i++)
            {
                button.Add(changes[i], inWindow);
            }
        }
        else
        {
            button.AddPolled(mouseDown || touches > 0, Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonReleased(MouseButton.Left));
        }

        var (pressed, released) = button.Next();
        var commands = keys.Read(out int code) | pad.Read(seconds);
        return new InputFrame
        {
            Position = RaylibSpace.ScreenToEngine(position, renderHeight),
            Down = button.Down,
            Pressed = pressed,
            Released = released,
            Touches = touches,
            Axes = new Vector2(
                KeyInput.Axis(KeyboardKey.Right, KeyboardKey.D, KeyboardKey.Left, KeyboardKey.A),
                KeyInput.Axis(KeyboardKey.Up, KeyboardKey.W, KeyboardKey.Down, KeyboardKey.S)),
            Keys = commands,
            KeyCode = code,
            Away = IsAway(),
            ScreenWidth = renderWidth,
            ScreenHeight = renderHeight,
        };
    }

    /// <summary>
    /// The player is not looking at the game: the window lost the keyboard, was minimised, or is hidden. Each
    /// is asked on its own, since a window manager may report one without the others (a minimised window that
    /// keeps the focus; a window unmapped with no manager to mark it minimised loses only the focus).
    /// </summary>
    private static bool IsAway() => !Raylib.IsWindowFocused() || Raylib.IsWindowMinimized() || Raylib.IsWindowHidden();

    public void Dispose() => raw?.Dispose();
}
