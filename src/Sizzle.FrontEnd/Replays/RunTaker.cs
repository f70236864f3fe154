using Sizzle.Engine.Scene;
using Sizzle.Engine.Time;
using Sizzle.FrontEnd.Kit;
using Sizzle.FrontEnd.Words;
using Sizzle.Game.Flow;
using Sizzle.Game.Sessions;

namespace Sizzle.FrontEnd.Replays;

/// <summary>
/// Takes down the level in play, frame by frame from its first press, as a recording of that level alone: the
/// save and the random stream as it began, the assists it began at. When the level is completed the run is
/// offered to the <see cref="BestRuns"/>; a level left (a restart, the main menu) is forgotten. The run keeps the
/// language it was played in (the settings' choice as it began, and the system's) and the key bindings it began
/// with, so that it plays back among the same words.
/// </summary>
internal sealed class RunTaker(BestRuns runs, Language system)
{
    /// <summary>A level whose frames take more than this (hours of play, mostly paused) is not kept: 8 MB.</summary>
    public const int MostBytes = 8 * 1024 * 1024;

    private MemoryStream? buffer;
    private RecordingWriter? writer;
    private LevelResult? finished;
    private int levelId;
    private bool began;
    private FrameAssists beganAt;
    private int width;
    private int height;
    private float uiScale;
    private RecordedFrame previous;
    private FrameStart previousStart;

    public BestRuns Runs => runs;

    /// <summary>A level's tally began in this frame: its frames are taken from the one before on (see <see cref="Frame"/>).</summary>
    public void Begin(int level, FrameAssists assists, int width, int height, float uiScale)
    {
        Forget();
        began = true;
        levelId = level;
        beganAt = assists;
        this.width = width;
        this.height = height;
        this.uiScale = uiScale;
    }

    private void Start(FrameStart from)
    {
        var save = from.World!.Preferences.Snapshot();
        // A world built from it waits on this level.
        save[LevelController.CurrentLevelKey] = levelId;
        buffer = new MemoryStream();
        writer = new RecordingWriter(buffer, new SessionRecording
        {
            GameVersion = runs.GameVersion,
            Seed = runs.Seed,
            ContentHash = runs.ContentHash,
            Width = Math.Clamp(width, SessionRecording.MinWindowSide, SessionRecording.MaxWindowSide),
            Height = Math.Clamp(height, SessionRecording.MinWindowSide, SessionRecording.MaxWindowSide),
            Preferences = save,
            Level = new LevelStart(levelId, from.Random, from.Time, from.Frame, 0, 0, beganAt.GameSpeed, beganAt.Hints, KitScale.Interface(uiScale)),
            Language = from.Language,
            SystemLanguage = system.Code,
            KeyBindings = from.Keys,
        });
        finished = null;
    }

    /// <summary>The level in play was completed in this frame.</summary>
    public void Finished(LevelResult result)
    {
        if (writer is not null && result.LevelId == levelId)
        {
            finished = result;
        }
    }

    /// <summary>
    /// Takes the frame down (<paramref name="start"/>: the world it stepped and where its clock and random stream
    /// stood before it); at the end of the level's last frame, offers the run. A level is taken from the frame
    /// before its first press, where the pointer came from, when that frame stepped the same world.
    /// </summary>
    public void Frame(in RecordedFrame frame, FrameStart start)
    {
        if (began)
        {
            began = false;
            bool lead = previousStart.World == start.World;
            Start(lead ? previousStart : start);
            if (lead)
            {
                writer!.Write(previous);
            }
        }

        previous = frame;
        previousStart = start;
        if (writer is null || buffer is null)
        {
            return;
        }

        writer.Write(frame);
        if (buffer.Length > MostBytes || writer.Stopped is not null)
        {
            Forget();
            return;
        }

        if (finished is { } result)
        {
            // The end record writes the run of repeated frames in hand too (the level's last seconds, often).
            writer.Finish(SceneChecksum.End(start.World!, writer.FrameCount));
            byte[] taken = buffer.ToArray();
            Forget();
            runs.Offer(taken, result);
            // Playing the run again built a world of its own.
            start.World?.MakeCurrent();
        }
    }

    /// <summary>The level in play was left before its end.</summary>
    public void Forget()
    {
        began = false;
        writer?.Dispose();
        writer = null;
        buffer = null;
        finished = null;
    }
}

/// <summary>The world a frame stepped, where its random stream and clock stood before the step, and the language and key bindings the settings named before it.</summary>
internal readonly record struct FrameStart(World? World, RandomState Random, double Time, long Frame, string Language, Dictionary<string, string[]>? Keys);
