using Raylib_cs;
using Sizzle.Desktop.Drawing;
using Sizzle.Engine;

namespace Sizzle.Desktop;

/// <summary>
/// Feeds the engine's pointer and axes from the mouse, the first touch and the keyboard, before each step.
/// Positions reach the engine in render pixels from the lower-left corner.
/// </summary>
internal static class PointerInput
{
    public static void Feed(World world, int renderWidth, int renderHeight)
    {
        var pointer = world.Pointer;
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

        pointer.MoveTo(RaylibSpace.ScreenToEngine(position, renderHeight));
        Buttons(pointer, mouseDown || touches > 0, Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonReleased(MouseButton.Left));

        pointer.SetTouchCount(touches);
        pointer.SetAxis("Horizontal", Axis(KeyboardKey.Right, KeyboardKey.D, KeyboardKey.Left, KeyboardKey.A));
        pointer.SetAxis("Vertical", Axis(KeyboardKey.Up, KeyboardKey.W, KeyboardKey.Down, KeyboardKey.S));
    }

    /// <summary>
    /// Turns the button's state into the pointer's press and release. A click quicker than a frame (a touchpad's
    /// tap) is down and up again between two polls: it is seen only as a press and a release this frame, and
    /// reaches the rules as both in one step rather than not at all. Let go and pressed again between two polls
    /// (a quick double click), the first click ends now and the second begins in the next frame.
    /// </summary>
    public static void Buttons(Pointer pointer, bool down, bool pressedThisFrame, bool releasedThisFrame)
    {
        if ((down || pressedThisFrame) && !pointer.IsDown)
        {
            pointer.Press();
        }

        if (pointer.IsDown && (!down || releasedThisFrame))
        {
            pointer.Release();
        }
    }

    private static float Axis(KeyboardKey plus, KeyboardKey plusToo, KeyboardKey minus, KeyboardKey minusToo)
    {
        float value = 0;
        if (Raylib.IsKeyDown(plus) || Raylib.IsKeyDown(plusToo))
        {
            value += 1;
        }

        if (Raylib.IsKeyDown(minus) || Raylib.IsKeyDown(minusToo))
        {
            value -= 1;
        }

        return value;
    }
}
