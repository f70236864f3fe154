using System.Numerics;
using Sizzle.Engine.Scene;

namespace Sizzle.Engine.Input;

/// <summary>
/// The primary pointer (mouse button 0 or the first touch) as the rules read it in one frame. The desktop
/// and the tests feed it between frames with <see cref="Press"/>, <see cref="Release"/> and
/// <see cref="MoveTo"/>; <see cref="World.Step"/> turns what was fed into this frame's snapshot.
/// Positions are pixels from the lower-left corner of the screen.
/// </summary>
public sealed class Pointer
{
    private const int AxisCount = 4;
    private static readonly string[] AxisNames = ["Horizontal", "Vertical", "Mouse X", "Mouse Y"];

    // Mouse axes report pointer movement in pixels scaled by this factor, as a mouse-look control expects.
    public const float MouseAxisPerPixel = 0.1f;

    private readonly float[] axes = new float[AxisCount];
    private readonly float[] fedAxes = new float[AxisCount];
    private bool fedDown;
    private bool fedPressed;
    private bool fedReleased;
    private Vector2 fedPosition;
    private int fedTouchCount;
    private Vector2 lastPosition;
    private bool positionFed;
    private bool positionKnown;

    /// <summary>Pressed during this frame.</summary>
    public bool Pressed { get; private set; }

    /// <summary>Down during this frame (true in the frame of the press too).</summary>
    public bool Held { get; private set; }

    /// <summary>Released during this frame.</summary>
    public bool Released { get; private set; }

    /// <summary>Pixels from the lower-left corner.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>Movement in pixels since the previous frame.</summary>
    public Vector2 Delta { get; private set; }

    /// <summary>Number of touches down (0 with a mouse).</summary>
    public int TouchCount { get; private set; }

    /// <summary>True while the button is down after the fed events.</summary>
    public bool IsDown => fedDown;

    public void Press()
    {
        if (!fedDown)
        {
            fedDown = true;
            fedPressed = true;
        }
    }

    public void Release()
    {
        if (fedDown)
        {
            fedDown = false;
            fedReleased = true;
        }
    }

    public void MoveTo(Vector2 position)
    {
        fedPosition = position;
        positionFed = true;
    }

    public void SetTouchCount(int touches) => fedTouchCount = Math.Max(0, touches);

    /// <summary>Sets a named axis ("Horizontal", "Vertical", "Mouse X", "Mouse Y") for the next frames.</summary>
    public void SetAxis(string name, float value) => fedAxes[IndexOf(name)] = value;

    /// <summary>The value of a named axis this frame.</summary>
    public float GetAxis(string name) => axes[IndexOf(name)];

    internal void BeginFrame()
    {
        Pressed = fedPressed;
        Released = fedReleased;
        Held = fedDown || fedPressed;
        // Until a first position has been seen there is nothing to have moved from.
        Delta = positionKnown ? fedPosition - lastPosition : Vector2.Zero;
        positionKnown |= positionFed;
        Position = fedPosition;
        lastPosition = fedPosition;
        TouchCount = fedTouchCount;
        fedPressed = false;
        fedReleased = false;
        for (int i = 0; i < AxisCount; i++)
        {
            axes[i] = fedAxes[i];
        }

        if (fedAxes[2] == 0 && fedAxes[3] == 0)
        {
            axes[2] = Delta.X * MouseAxisPerPixel;
            axes[3] = Delta.Y * MouseAxisPerPixel;
        }
    }

    private static int IndexOf(string name)
    {
        for (int i = 0; i < AxisCount; i++)
        {
            if (AxisNames[i] == name)
            {
                return i;
            }
        }

        throw new ArgumentException($"No input axis is named '{name}'.", nameof(name));
    }
}
