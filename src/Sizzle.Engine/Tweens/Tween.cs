using System.Numerics;
using Sizzle.Engine.Scene;

namespace Sizzle.Engine.Tweens;

/// <summary>What a tween drives.</summary>
public enum TweenKind
{
    Move,
    MoveLocal,
    Rotate,
    RotateLocal,
    Scale,
    Value,
}

/// <summary>
/// One running tween. Configure it right after starting it; it begins on the next tween step. Its
/// completion is delivered only while the receiving component still exists.
/// </summary>
public sealed class Tween
{
    // Frame times summed over a tween's length can fall a hair short of it (50 frames of 1/50 s in floats
    // make 0.99999998 s); within this much the end counts as reached, so a 1 s tween takes 50 frames, not 51.
    private const double EndTolerance = 1e-5;

    private Vector3 from;
    private Vector3 turn;
    private double waited;
    private double elapsed;
    private bool begun;

    private Component? updateReceiver;
    private Action<float>? onUpdate;
    private Component? completionReceiver;
    private Action<object?>? completionWithArgument;
    private object? completionArgument;
    private Action? completion;

    internal Tween(SceneObject target, TweenKind kind, Vector3 to, float duration)
    {
        Target = target;
        Kind = kind;
        To = to;
        Duration = duration;
    }

    public SceneObject Target { get; }

    public TweenKind Kind { get; }

    public Vector3 To { get; }

    public float Duration { get; }

    public Ease Ease { get; private set; } = Ease.EaseOutExpo;

    public float Delay { get; private set; }

    public bool PingPong { get; private set; }

    public bool IsRunning { get; internal set; } = true;

    /// <summary>True once the tween has reached its end (its completion, if any, was due then).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>The name of the completion operation, for logs and tests.</summary>
    public string? CompletionName { get; private set; }

    /// <summary>The starting number of a value tween.</summary>
    internal float ValueFrom { get; init; }

    /// <summary>True for the two kinds that move an object, of which an object runs one at a time.</summary>
    internal bool IsMove => Kind is TweenKind.Move or TweenKind.MoveLocal;

    public Tween SetEase(Ease ease)
    {
        if (!Enum.IsDefined(ease))
        {
            throw new ArgumentOutOfRangeException(nameof(ease), ease, "Not an easing curve.");
        }

        Ease = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        if (!(seconds >= 0) || float.IsInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay lasts zero or more seconds.");
        }

        Delay = seconds;
        return this;
    }

    /// <summary>Runs forth and back without end, each way in <see cref="Duration"/>; such a tween never completes.</summary>
    public Tween SetPingPong()
    {
        PingPong = true;
        return this;
    }

    /// <summary>
    /// Calls <paramref name="onUpdate"/> after every step while <paramref name="receiver"/> exists: with the
    /// tweened number for a value tween, with the eased progress (0 at the start, 1 at the end) for the others.
    /// </summary>
    public Tween OnUpdate(Component receiver, Action<float> onUpdate)
    {
        ArgumentNullException.ThrowIfNull(receiver);
        ArgumentNullException.ThrowIfNull(onUpdate);
        updateReceiver = receiver;
        this.onUpdate = onUpdate;
        return this;
    }

    /// <summary>Calls <paramref name="call"/> with <paramref name="argument"/> when the tween ends, if <paramref name="receiver"/> still exists.</summary>
    public Tween OnComplete(Component receiver, string name, Action<object?> call, object? argument = null)
    {
        ArgumentNullException.ThrowIfNull(receiver);
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(call);
        completionReceiver = receiver;
        CompletionName = name;
        completionWithArgument = call;
        completionArgument = argument;
        completion = null;
        return this;
    }

    /// <summary>Calls <paramref name="call"/> when the tween ends, if <paramref name="receiver"/> still exists.</summary>
    public Tween OnComplete(Component receiver, string name, Action call)
    {
        ArgumentNullException.ThrowIfNull(receiver);
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(call);
        completionReceiver = receiver;
        CompletionName = name;
        completion = call;
        completionWithArgument = null;
        completionArgument = null;
        return this;
    }

    /// <summary>Ends the tween where it is, without its completion.</summary>
    public void Stop() => IsRunning = false;

    /// <summary>One tween step of <paramref name="dt"/> seconds: wait out the delay, then drive the target.</summary>
    internal void Step(float dt)
    {
        if (Target.IsDestroyed)
        {
            IsRunning = false;
            return;
        }

        double time = dt;
        if (!begun)
        {
            waited += time;
            if (waited + EndTolerance < Delay)
            {
                return;
            }

            // The delay is over: start from wherever the target is now and run on for the rest of the frame.
            time = Math.Max(0.0, waited - Delay);
            Begin();
        }

        elapsed += time;
        if (PingPong)
        {
            StepPingPong();
        }
        else if (elapsed + EndTolerance >= Duration)
        {
            Finish();
        }
        else
        {
            Apply(Easing.Evaluate(Ease, (float)(elapsed / Duration)));
        }
    }

    private void StepPingPong()
    {
        if (Duration <= 0f)
        {
            Apply(1f);
            return;
        }

        // Keep the clock within one round trip so that it never loses precision in a long run.
        double roundTrip = 2.0 * Duration;
        if (elapsed >= roundTrip)
        {
            elapsed %= roundTrip;
        }

        double phase = elapsed / Duration;
        float t = phase >= 1.0 ? (float)(2.0 - phase) : (float)phase;
        Apply(Easing.Evaluate(Ease, t));
    }

    private void Begin()
    {
        begun = true;
        var transform = Target.Transform;
        switch (Kind)
        {
            case TweenKind.Move:
                from = transform.Position;
                break;
            case TweenKind.MoveLocal:
                from = transform.LocalPosition;
                break;
            case TweenKind.Rotate:
            case TweenKind.RotateLocal:
                from = Kind == TweenKind.Rotate ? transform.EulerAngles : transform.LocalEulerAngles;
                turn = new Vector3(
                    Rotations.DeltaAngle(from.X, To.X),
                    Rotations.DeltaAngle(from.Y, To.Y),
                    Rotations.DeltaAngle(from.Z, To.Z));
                break;
            case TweenKind.Scale:
                from = transform.LocalScale;
                break;
            case TweenKind.Value:
                from = new Vector3(ValueFrom, 0f, 0f);
                break;
        }
    }

    /// <summary>Puts the target at eased progress <paramref name="e"/> between the start and the end.</summary>
    private void Apply(float e)
    {
        var transform = Target.Transform;
        switch (Kind)
        {
            case TweenKind.Move:
                transform.Position = from + ((To - from) * e);
                break;
            case TweenKind.MoveLocal:
                transform.LocalPosition = from + ((To - from) * e);
                break;
            case TweenKind.Rotate:
                transform.Rotation = Rotations.FromEuler(from + (turn * e));
                break;
            case TweenKind.RotateLocal:
                transform.LocalRotation = Rotations.FromEuler(from + (turn * e));
                break;
            case TweenKind.Scale:
                transform.LocalScale = from + ((To - from) * e);
                break;
        }

        Report(Kind == TweenKind.Value ? from.X + ((To.X - from.X) * e) : e);
    }

    /// <summary>Puts the target exactly at the end, then delivers the completion.</summary>
    private void Finish()
    {
        var transform = Target.Transform;
        switch (Kind)
        {
            case TweenKind.Move:
                transform.Position = To;
                break;
            case TweenKind.MoveLocal:
                transform.LocalPosition = To;
                break;
            case TweenKind.Rotate:
                transform.Rotation = Rotations.FromEuler(To);
                break;
            case TweenKind.RotateLocal:
                transform.LocalRotation = Rotations.FromEuler(To);
                break;
            case TweenKind.Scale:
                transform.LocalScale = To;
                break;
        }

        Report(Kind == TweenKind.Value ? To.X : 1f);
        if (!IsRunning)
        {
            // Stopped from its own last update: stopping drops the completion.
            return;
        }

        // Ended before the call, so that a completion that starts or stops tweens sees this one as done.
        IsRunning = false;
        IsComplete = true;
        if (completionReceiver is null || completionReceiver.IsDestroyed)
        {
            return;
        }

        if (completion is not null)
        {
            completion();
        }
        else
        {
            completionWithArgument?.Invoke(completionArgument);
        }
    }

    private void Report(float value)
    {
        if (onUpdate is not null && updateReceiver is { IsDestroyed: false })
        {
            onUpdate(value);
        }
    }
}
