using System.Numerics;

namespace Sizzle.Engine;

/// <summary>
/// The world's tweens. A tween starts from the target's value when its delay is over; a new move on an object
/// replaces the move in progress; tweens of a destroyed object end without completing.
/// </summary>
public sealed class TweenSystem
{
    private readonly World world;

    internal TweenSystem(World world) => this.world = world;

    /// <summary>Tweens still running.</summary>
    public int Count => throw new NotImplementedException();

    /// <summary>Moves the object's world position (or local, with <paramref name="local"/>) to <paramref name="to"/>.</summary>
    public Tween MoveTo(SceneObject target, Vector3 to, float duration, bool local = false) => throw new NotImplementedException();

    /// <summary>Turns the object's world (or local) Euler angles to <paramref name="toEuler"/> degrees, each the short way round.</summary>
    public Tween RotateTo(SceneObject target, Vector3 toEuler, float duration, bool local = false) => throw new NotImplementedException();

    /// <summary>Scales the object's local scale to <paramref name="to"/>.</summary>
    public Tween ScaleTo(SceneObject target, Vector3 to, float duration) => throw new NotImplementedException();

    /// <summary>Drives a number from <paramref name="from"/> to <paramref name="to"/>; read it through <see cref="Tween.OnUpdate"/>.</summary>
    public Tween Value(SceneObject target, float from, float to, float duration) => throw new NotImplementedException();

    /// <summary>Ends every tween of <paramref name="target"/>, without completions.</summary>
    public void StopAll(SceneObject target) => throw new NotImplementedException();

    internal void Advance(float dt)
    {
        _ = world;
        _ = dt;
    }
}
