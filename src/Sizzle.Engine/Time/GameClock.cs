using Sizzle.Engine.Scene;

namespace Sizzle.Engine.Time;

/// <summary>Frame time and game time of one world. Game time only moves when the world steps.</summary>
public sealed class GameClock
{
    private double time;

    /// <summary>Seconds of game time that the current frame covers.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds of game time since the world began, as the rules read it.</summary>
    public float Time => (float)time;

    /// <summary>Game time with full precision, for schedules.</summary>
    public double TimeExact => time;

    /// <summary>Frames stepped so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Scales the frame time handed to <see cref="World.Step"/>; 1 is real speed.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Puts the clock where another world's stood: a level played again alone goes on from the time it began at.</summary>
    public void SetTo(double timeExact, long frameCount)
    {
        if (!double.IsFinite(timeExact) || timeExact < 0 || frameCount < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(timeExact), "A clock stands at a finite time and frame, from zero on.");
        }

        time = timeExact;
        FrameCount = frameCount;
    }

    internal void Advance(float dt)
    {
        DeltaTime = dt * TimeScale;
        time += DeltaTime;
        FrameCount++;
    }
}
