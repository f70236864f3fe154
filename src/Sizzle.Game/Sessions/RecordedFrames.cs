namespace Sizzle.Game.Sessions;

/// <summary>
/// A recording's frames handed out one at a time from the first, with the checkpoints between them: read from its
/// file as they are asked for (a run of repeated frames is handed out frame by frame, never expanded), or taken
/// from a recording made in memory.
/// </summary>
public sealed class RecordedFrames
{
    private readonly SessionRecording? memory;
    private readonly RecordDecoder? file;
    private int index;
    private int checkpointIndex;
    private int repeatsLeft;
    private RecordKind? held;

    internal RecordedFrames(SessionRecording memory) => this.memory = memory;

    internal RecordedFrames(RecordDecoder file) => this.file = file;

    /// <summary>One sentence when the file could not be read on to its end (it changed since it was opened); none while it reads.</summary>
    public string? Fault { get; private set; }

    /// <summary>The next frame; false when none is left.</summary>
    public bool Next(out RecordedFrame frame)
    {
        if (memory is not null)
        {
            bool any = index < memory.Frames.Count;
            frame = any ? memory.Frames[index++] : default;
            return any;
        }

        frame = default;
        if (file is null || Fault is not null)
        {
            return false;
        }

        if (repeatsLeft > 0)
        {
            repeatsLeft--;
            frame = file.Frame;
            return true;
        }

        while (true)
        {
            var kind = held ?? Read();
            held = null;
            switch (kind)
            {
                case RecordKind.Frame:
                    frame = file.Frame;
                    return true;
                case RecordKind.Repeat:
                    repeatsLeft = file.Repeats - 1;
                    frame = file.Frame;
                    return true;
                case RecordKind.Checkpoint:
                    continue;
                default:
                    return false;
            }
        }
    }

    /// <summary>True, with the scene's checksum, when the recording holds a checkpoint after its first <paramref name="frames"/> frames (those handed out so far).</summary>
    public bool CheckpointAt(long frames, out ulong checksum)
    {
        checksum = 0;
        if (memory is not null)
        {
            var checkpoints = memory.Checkpoints;
            while (checkpointIndex < checkpoints.Count && checkpoints[checkpointIndex].Frames < frames)
            {
                checkpointIndex++;
            }

            if (checkpointIndex < checkpoints.Count && checkpoints[checkpointIndex].Frames == frames)
            {
                checksum = checkpoints[checkpointIndex++].Checksum;
                return true;
            }

            return false;
        }

        if (file is null || Fault is not null || repeatsLeft > 0 || held is not null)
        {
            return false;
        }

        // A checkpoint follows the frame it was taken after: look at the next record, and keep it for the next
        // frame when it is not one.
        var kind = Read();
        if (kind == RecordKind.Checkpoint && file.Checkpoint.Frames == frames)
        {
            checksum = file.Checkpoint.Checksum;
            return true;
        }

        held = kind;
        return false;
    }

    private RecordKind Read()
    {
        try
        {
            return file!.Read();
        }
        catch (Exception e) when (e is RecordingException or IOException or FormatException)
        {
            Fault = "the recording could not be read on after frame " + file!.Frames + ": " + e.Message;
            return RecordKind.Cut;
        }
    }
}
