using Sizzle.Engine.Scene;
using Sizzle.Game.Flow;

namespace Sizzle.Game.Widgets;

/// <summary>
/// A forward runner: while play runs it drives its controlled object forward along +z every frame, and a
/// sideways slide of the pointer moves the object across, within a fixed lane.
/// </summary>
public sealed class MovementController : Component
{
    /// <summary>Scene units of sideways travel per pixel of pointer travel, at a horizontal speed of 1.</summary>
    public const float UnitsPerPixel = 0.01f;

    /// <summary>How far from x = 0 a slide may take the object, to either side.</summary>
    public const float LaneHalfWidth = 2.5f;

    /// <summary>The object that is moved.</summary>
    public SceneObject? ControlledObject;

    /// <summary>Sideways gain applied to the pointer's movement.</summary>
    public float HorizontalSpeed = 1f;

    /// <summary>Forward speed, units per second along +z.</summary>
    public float ForwardSpeed = 10f;

    private bool sliding;
    private float prevMouseX;
    private float initialForwardSpeed;
    private float initialHorizontalSpeed;

    /// <summary>Stops both the forward run and the slide.</summary>
    public void StopMoving()
    {
        HorizontalSpeed = 0;
        ForwardSpeed = 0;
    }

    public void ChangeMoveSpeed(float forward, float horizontal)
    {
        ForwardSpeed = forward;
        HorizontalSpeed = horizontal;
    }

    /// <summary>Both speeds back to what they were when the component started.</summary>
    public void RestoreMoveSpeed()
    {
        ForwardSpeed = initialForwardSpeed;
        HorizontalSpeed = initialHorizontalSpeed;
    }

    protected override void Start()
    {
        sliding = false;
        initialForwardSpeed = ForwardSpeed;
        initialHorizontalSpeed = HorizontalSpeed;
    }

    protected override void Update()
    {
        // Once the game controller is gone (the game is quitting) nothing is playing any more.
        if (GameController.Instance is not { GameStarted: true })
        {
            sliding = false;
            return;
        }

        var pointer = World.Pointer;
        float pointerX = pointer.Position.X;
        if (pointer.Pressed)
        {
            BeginSlide(pointerX);
        }
        else if (pointer.Released)
        {
            sliding = false;
        }
        else if (pointer.Held && !sliding)
        {
            BeginSlide(pointerX);
        }

        if (ControlledObject is { IsDestroyed: false } controlled)
        {
            var position = controlled.Transform.Position;
            if (sliding)
            {
                position.X += (pointerX - prevMouseX) * HorizontalSpeed * UnitsPerPixel;
                position.X = Math.Clamp(position.X, -LaneHalfWidth, LaneHalfWidth);
            }

            position.Z += ForwardSpeed * World.Clock.DeltaTime;
            controlled.Transform.Position = position;
        }

        prevMouseX = pointerX;
    }

    private void BeginSlide(float pointerX)
    {
        sliding = true;
        prevMouseX = pointerX;
    }
}
