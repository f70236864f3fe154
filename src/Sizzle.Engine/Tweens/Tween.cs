using System.Numerics;

namespace Sizzle.Engine;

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

    /// <summary>The name of the completion operation, for logs and tests.</summary>
    public string? CompletionName { get; private set; }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Delay = seconds;
        return this;
    }

    /// <summary>Runs forth and back without end; such a tween never completes.</summary>
    public Tween SetPingPong()
    {
        PingPong = true;
        return this;
    }

    /// <summary>Calls <paramref name="onUpdate"/> with the tweened number after every step (value tweens).</summary>
    public Tween OnUpdate(Component receiver, Action<float> onUpdate) => throw new NotImplementedException();

    /// <summary>Calls <paramref name="call"/> with <paramref name="argument"/> when the tween ends, if <paramref name="receiver"/> still exists.</summary>
    public Tween OnComplete(Component receiver, string name, Action<object?> call, object? argument = null) => throw new NotImplementedException();

    /// <summary>Calls <paramref name="call"/> when the tween ends, if <paramref name="receiver"/> still exists.</summary>
    public Tween OnComplete(Component receiver, string name, Action call) => throw new NotImplementedException();

    /// <summary>Ends the tween where it is, without its completion.</summary>
    public void Stop() => IsRunning = false;
}
