using System.Numerics;
using Sizzle.Engine.Scene;

namespace Sizzle.Engine.Tweens;

/// <summary>
/// The world's tweens. A tween starts from the target's value when its delay is over; a new move on an object
/// replaces the move in progress; tweens of a destroyed object end without completing.
/// </summary>
/// <remarks>
/// The world advances the tweens once per frame, after the components' per-frame steps, so a tween started
/// in a per-frame step already moves in that frame. A tween started during the tween step itself (from an
/// update or a completion) first moves in the next frame. Duration 0 ends at the tween's first step.
/// </remarks>
public sealed class TweenSystem
{
    private readonly World world;
    private readonly List<Tween> tweens = new(256);

    internal TweenSystem(World world) => this.world = world;

    /// <summary>Tweens started since the world began.</summary>
    public long Started { get; private set; }

    /// <summary>Tweens still running.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < tweens.Count; i++)
            {
                if (tweens[i].IsRunning)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Moves the object's world position (or local, with <paramref name="local"/>) to <paramref name="to"/>.</summary>
    public Tween MoveTo(SceneObject target, Vector3 to, float duration, bool local = false)
    {
        Check(target, duration);
        StopMoves(target);
        return Add(new Tween(target, local ? TweenKind.MoveLocal : TweenKind.Move, to, duration));
    }

    /// <summary>Turns the object's world (or local) Euler angles to <paramref name="toEuler"/> degrees, each the short way round.</summary>
    public Tween RotateTo(SceneObject target, Vector3 toEuler, float duration, bool local = false)
    {
        Check(target, duration);
        return Add(new Tween(target, local ? TweenKind.RotateLocal : TweenKind.Rotate, toEuler, duration));
    }

    /// <summary>Scales the object's local scale to <paramref name="to"/>.</summary>
    public Tween ScaleTo(SceneObject target, Vector3 to, float duration)
    {
        Check(target, duration);
        return Add(new Tween(target, TweenKind.Scale, to, duration));
    }

    /// <summary>Drives a number from <paramref name="from"/> to <paramref name="to"/>; read it through <see cref="Tween.OnUpdate"/>.</summary>
    public Tween Value(SceneObject target, float from, float to, float duration)
    {
        Check(target, duration);
        return Add(new Tween(target, TweenKind.Value, new Vector3(to, 0f, 0f), duration) { ValueFrom = from });
    }

    /// <summary>Ends every tween of <paramref name="target"/>, without completions.</summary>
    public void StopAll(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        for (int i = 0; i < tweens.Count; i++)
        {
            if (tweens[i].Target == target)
            {
                tweens[i].IsRunning = false;
            }
        }
    }

    internal void Advance(float dt)
    {
        // Only the tweens that exist now take this step; those started from inside it wait for the next frame.
        int count = tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var tween = tweens[i];
            if (tween.IsRunning)
            {
                tween.Step(dt);
            }
        }

        RemoveEnded();
    }

    /// <summary>Drops the ended tweens in place, keeping the others in their order.</summary>
    private void RemoveEnded()
    {
        int kept = 0;
        int count = tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var tween = tweens[i];
            if (tween.IsRunning)
            {
                tweens[kept++] = tween;
            }
        }

        if (kept < count)
        {
            tweens.RemoveRange(kept, count - kept);
        }
    }

    private Tween Add(Tween tween)
    {
        Started++;
        if (tween.Target.IsDestroyed)
        {
            // A tween of an object that has gone does nothing.
            tween.IsRunning = false;
        }
        else
        {
            tweens.Add(tween);
        }

        return tween;
    }

    private void StopMoves(SceneObject target)
    {
        for (int i = 0; i < tweens.Count; i++)
        {
            var tween = tweens[i];
            if (tween.IsMove && tween.Target == target)
            {
                tween.IsRunning = false;
            }
        }
    }

    private void Check(SceneObject target, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.World != world)
        {
            throw new ArgumentException($"'{target.Name}' belongs to another world.", nameof(target));
        }

        if (!(duration >= 0) || float.IsInfinity(duration))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween lasts zero or more seconds.");
        }
    }
}
