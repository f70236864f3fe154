using Sizzle.Engine.Scene;
using Sizzle.FrontEnd.Runs;
using Sizzle.Game.Content;
using Sizzle.Game.Sessions;

namespace Sizzle.FrontEnd.Replays;

/// <summary>
/// A kept best run played back at the viewer's pace: paused or playing, at 0.5x to 4x the recorded time, and
/// sought to any frame by playing the recording from the level's start to that frame (a seek back starts again
/// from the level's start; it plays headless, as fast as the machine allows). The run plays on a save and
/// settings of its own, in memory: the viewer's are never touched.
/// </summary>
internal sealed class RunViewer : IDisposable
{
    public const float SlowestSpeed = 0.5f;
    public const float FastestSpeed = 4f;

    /// <summary>The recorded frames a second, for seeking by time.</summary>
    public const int FramesPerSecond = 60;

    /// <summary>The most recorded frames one frame of the viewer plays (4x at a slow frame of the window).</summary>
    public const int MostFramesPerFrame = 16;

    // A frame of no time still takes a share of the viewer's.
    private const float LeastFrameTime = 1f / 240f;

    private readonly SessionRecording run;
    private readonly GameContent content;
    private Replayer replayer;
    private float owed;

    public RunViewer(SessionRecording run, GameContent content)
    {
        if (run.Level is null)
        {
            throw new ArgumentException("A best run is a recording of one level alone.", nameof(run));
        }

        this.run = run;
        this.content = content;
        replayer = Start();
    }

    public LevelStart Level => run.Level!;

    /// <summary>The frames the run holds.</summary>
    public long Frames => run.FrameCount;

    /// <summary>The frames played so far.</summary>
    public long Played => replayer.Played;

    public bool Paused { get; set; }

    /// <summary>The pace, from <see cref="SlowestSpeed"/> to <see cref="FastestSpeed"/> times the recorded time.</summary>
    public float Speed { get; private set; } = 1f;

    /// <summary>Every frame of the run has been played.</summary>
    public bool AtEnd => replayer.Finished;

    /// <summary>The front end the run plays through (its screens: the result, the hints).</summary>
    public GameFrontEnd Front => replayer.Front;

    public World World => replayer.Front.World;

    /// <summary>Where the replay first went another way than the kept run (as a replay says it), or none.</summary>
    public string? Divergence => replayer.Divergence;

    /// <summary>The frame of the run where the replay first went another way, or none.</summary>
    public long? DivergedAt => replayer.DivergedAt;

    /// <summary>The checkpoints the replay agreed with, up to where it went another way.</summary>
    public int CheckpointsAgreed => replayer.CheckpointsAgreed;

    /// <summary>Every frame agreed, but the replay ended in another state than the kept run's end.</summary>
    public bool EndedElsewhere => replayer.Finished && replayer.Divergence is null && run.End is { } end && replayer.End() != end;

    /// <summary>The state the run is in now, as a recording's end keeps it.</summary>
    public SessionEnd End() => replayer.End();

    /// <summary>Sets the pace, kept within 0.5x to 4x.</summary>
    public void SetSpeed(float speed) => Speed = Math.Clamp(float.IsFinite(speed) ? speed : 1f, SlowestSpeed, FastestSpeed);

    /// <summary>The next pace of 0.5x, 1x, 2x and 4x, round again from 4x.</summary>
    public void NextSpeed() => Speed = Speed >= FastestSpeed ? SlowestSpeed : Speed * 2f;

    /// <summary>Plays as many recorded frames as <paramref name="seconds"/> of the viewer's time make at the pace.</summary>
    public void Advance(float seconds)
    {
        if (Paused || replayer.Finished || !(seconds > 0))
        {
            return;
        }

        owed += seconds * Speed;
        for (int n = 0; owed > 0 && n < MostFramesPerFrame; n++)
        {
            if (!replayer.Step())
            {
                break;
            }

            owed -= Math.Max(replayer.Last.Dt, LeastFrameTime);
        }

        if (owed > 0)
        {
            // A window slower than the pace does not pile up frames to catch up with.
            owed = 0;
        }
    }

    /// <summary>Plays to <paramref name="frame"/> (kept within the run): on from here, or from the level's start for a frame already played.</summary>
    public void SeekTo(long frame)
    {
        frame = Math.Clamp(frame, 0, Frames);
        if (frame < replayer.Played)
        {
            replayer.Front.World.Quit();
            replayer = Start();
        }

        while (replayer.Played < frame && replayer.Step())
        {
        }

        owed = 0;
    }

    /// <summary>Seeks by a number of seconds of the run, forward or back.</summary>
    public void SeekBy(float seconds) => SeekTo(Played + (long)MathF.Round(seconds * FramesPerSecond));

    public void Dispose()
    {
        replayer.Front.World.Quit();
        run.Dispose();
    }

    // A watched run keeps no debug lines: they would be built and kept in every frame a customer lies down.
    private Replayer Start() => new(run, content, SessionFiles.Preferences(run), new RunLog());
}
