namespace Sizzle.Game.Sessions;

/// <summary>
/// Records a session as it is played: each frame, the input handed to the <see cref="SessionHost"/> and the
/// step it was given. That is all that reaches the game from outside, so it is all a replay needs.
/// </summary>
public sealed class SessionRecorder(RecordingWriter writer)
{
    public long Frames => writer.FrameCount;

    /// <summary>
    /// Steps <paramref name="host"/> with <paramref name="input"/> by <paramref name="dt"/> (already scaled by the
    /// assist's <paramref name="gameSpeed"/>, which is recorded beside it) and records the frame; true when the world stepped.
    /// </summary>
    public bool Step(SessionHost host, in InputFrame input, float dt, float gameSpeed = 1f)
    {
        var frame = new RecordedFrame { Input = input, Dt = dt, TimeScale = host.World.Clock.TimeScale, GameSpeed = gameSpeed };
        bool stepped = host.Step(input, dt);
        writer.Write(frame);
        return stepped;
    }

    /// <summary>Ends the recording with the state the host's world is in now.</summary>
    public SessionEnd Finish(SessionHost host)
    {
        var end = SceneChecksum.End(host.World, writer.FrameCount);
        writer.Finish(end);
        return end;
    }
}

/// <summary>Plays a recording back into a session host built as the recorded one was, frame by frame.</summary>
public sealed class SessionPlayer(SessionRecording recording)
{
    private readonly RecordedFrames frames = recording.OpenFrames();
    private int next;

    public SessionRecording Recording => recording;

    /// <summary>Frames played so far.</summary>
    public int Played => next;

    public bool Finished => next >= recording.FrameCount;

    /// <summary>The recorded frame played last.</summary>
    public RecordedFrame Last { get; private set; }

    /// <summary>Hands the next recorded frame to <paramref name="host"/>; false when none is left. <paramref name="stepped"/> tells whether the world stepped.</summary>
    public bool Step(SessionHost host, out bool stepped)
    {
        stepped = false;
        if (Finished)
        {
            return false;
        }

        if (!frames.Next(out var f))
        {
            // The file could not be read on.
            next = (int)recording.FrameCount;
            return false;
        }

        next++;
        Last = f;
        host.World.Clock.TimeScale = f.TimeScale;
        stepped = host.Step(f.Input, f.Dt);
        return true;
    }
}
