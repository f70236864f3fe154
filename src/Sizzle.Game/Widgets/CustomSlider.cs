using System.Numerics;
using Sizzle.Engine.Scene;

namespace Sizzle.Game.Widgets;

/// <summary>
/// The small world-space timer bar beside a cooking item. The zones and the handle are fixed parts of its
/// look; only the fill moves, its local height following <see cref="Value"/>: −1 when empty, 0 when full.
/// </summary>
public sealed class CustomSlider : Component
{
    /// <summary>The highest value the bar shows: the side is done.</summary>
    public const float MaxValue = 1f;

    /// <summary>The current value, normally the cook ratio of the side on the heat; written by the owner.</summary>
    public float Value;

    /// <summary>The fill bar, a child of the slider; without one nothing moves.</summary>
    public SceneObject? Fill;

    /// <summary>Sets the value, capped at <see cref="MaxValue"/> (there is no lower limit), and moves the fill.</summary>
    public void SetValue(float value)
    {
        Value = MathF.Min(value, MaxValue);
        SetHandlePosition();
    }

    /// <summary>Puts the fill at the local height of the current value: full (0) at 1, empty (−1) at 0.</summary>
    public void SetHandlePosition()
    {
        if (Fill is not { IsDestroyed: false } fill)
        {
            return;
        }

        var local = fill.Transform.LocalPosition;
        fill.Transform.LocalPosition = new Vector3(local.X, Value - MaxValue, local.Z);
    }
}
