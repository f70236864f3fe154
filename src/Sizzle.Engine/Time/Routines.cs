using Sizzle.Engine.Scene;

namespace Sizzle.Engine.Time;

/// <summary>What a routine waits for before its next step.</summary>
public readonly struct Wait
{
    private Wait(float seconds) => Seconds = seconds;

    /// <summary>Seconds of game time; 0 resumes in the next frame.</summary>
    public float Seconds { get; }

    public static Wait ForSeconds(float seconds) => new(seconds);

    public static Wait NextFrame => new(0f);
}

/// <summary>A running iterator method that waits seconds of game time between its steps.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; }

    internal IEnumerator<Wait> Body { get; }

    internal double ResumeAt { get; set; }

    internal long YieldedInFrame { get; set; }

    /// <summary>False once the routine has run to its end, was stopped, or its owner was destroyed.</summary>
    public bool IsRunning { get; internal set; } = true;

    public void Stop() => IsRunning = false;
}

/// <summary>Runs the world's routines. A routine runs its first step at once and ends with its owner.</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> routines = [];
    private readonly GameClock clock;

    internal RoutineRunner(GameClock clock) => this.clock = clock;

    /// <summary>Routines started since the world began.</summary>
    public long Started { get; private set; }

    /// <summary>Routines still running.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < routines.Count; i++)
            {
                if (routines[i].IsRunning)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Starts <paramref name="body"/> on <paramref name="owner"/>; its first step runs before this call returns.</summary>
    public Routine Start(Component owner, IEnumerator<Wait> body)
    {
        var routine = new Routine(owner, body);
        Started++;
        if (MoveNext(routine))
        {
            routines.Add(routine);
        }

        return routine;
    }

    /// <summary>Stops every routine of <paramref name="owner"/>.</summary>
    public void StopAll(Component owner)
    {
        for (int i = 0; i < routines.Count; i++)
        {
            if (routines[i].Owner == owner)
            {
                routines[i].IsRunning = false;
            }
        }
    }

    internal void Advance()
    {
        int count = routines.Count;
        double now = clock.TimeExact;
        for (int i = 0; i < count; i++)
        {
            var routine = routines[i];
            if (routine.IsRunning && now + 1e-6 >= routine.ResumeAt && clock.FrameCount > routine.YieldedInFrame)
            {
                MoveNext(routine);
            }
        }

        routines.RemoveAll(static r => !r.IsRunning);
    }

    private bool MoveNext(Routine routine)
    {
        if (routine.Owner.IsDestroyed || !routine.IsRunning)
        {
            routine.IsRunning = false;
            return false;
        }

        if (!routine.Body.MoveNext() || routine.Owner.IsDestroyed)
        {
            routine.IsRunning = false;
            return false;
        }

        routine.ResumeAt = clock.TimeExact + routine.Body.Current.Seconds;
        routine.YieldedInFrame = clock.FrameCount;
        return true;
    }
}
