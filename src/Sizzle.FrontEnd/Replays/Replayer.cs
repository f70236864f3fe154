using System.Globalization;
using Sizzle.Engine.Scene;
using Sizzle.Engine.Storage;
using Sizzle.FrontEnd.Settings;
using Sizzle.FrontEnd.Words;
using Sizzle.FrontEnd.Worlds;
using Sizzle.Game.Content;
using Sizzle.Game.Services;
using Sizzle.Game.Sessions;

namespace Sizzle.FrontEnd.Replays;

/// <summary>
/// Plays a recording back through a front end built as the recorded one was, frame by frame: in the window and
/// headless alike. A recording of the front end's input (format 3 on) replays every screen's choice from the
/// input and checks, frame by frame, that its screens chose as the recorded ones did (the level chosen, the
/// prompt covered, the world held) and, at each checkpoint, that the scene's checksum agrees: the first frame
/// where they part is kept in <see cref="Divergence"/>. Earlier formats go to the session host as recorded.
/// The settings panel of a replay changes settings that live in memory, and the save it plays on is the
/// recorded one: the viewer's own are never touched.
/// </summary>
internal sealed class Replayer
{
    private readonly SessionRecording recording;
    private readonly RecordedFrames frames;
    private int next;
    private bool ended;
    private bool firstPending;
    private RecordedFrame firstFrame;

    /// <remarks>
    /// The screens speak the language the session was played in (English before format 5), whatever the viewer's
    /// own: a panel's title wraps as it did, so its buttons stand where the recorded clicks found them. Its
    /// screens have the recorded key bindings too (the defaults before format 6): the keys' pages show the keys
    /// it had and bind or refuse a key as it did, and the hints name its keys.
    /// </remarks>
    public Replayer(SessionRecording recording, GameContent content, IPreferenceStore preferences, ILog log)
    {
        var system = Languages.OfTag(recording.SystemLanguage)
            ?? throw new ArgumentException($"The recording names a language the game does not speak ('{recording.SystemLanguage}').", nameof(recording));
        if (KeyBindings.Unusable(recording.KeyBindings) is string unbound)
        {
            throw new ArgumentException($"The recording's key bindings cannot be used ({unbound}).", nameof(recording));
        }

        this.recording = recording;
        var analytics = new MemoryAnalyticsSink();
        frames = recording.OpenFrames();
        firstPending = frames.Next(out firstFrame);
        ended = !firstPending;
        var first = firstPending ? firstFrame : RecordedFrame.None;
        var level = recording.Level;
        Front = new GameFrontEnd(new FrontEndSetup
        {
            BuildWorld = () =>
            {
                var world = GameWorlds.Build(recording.Seed, log, preferences, content, analytics, recording.Width, recording.Height, recording.AutoPlay);
                world.Screen.InterfaceKeepsToWidth = recording.Format >= SessionRecording.InterfaceWidthFormatVersion;
                return world;
            },
            Content = content,
            Settings = LiveSettings.InMemory(GameSettings.Defaults with
            {
                UiScale = level?.UiScale is > 0 ? level.UiScale : first.Input.UiScale > 0 ? first.Input.UiScale : 1f,
                GameSpeed = level?.GameSpeed ?? first.GameSpeed,
                Hints = level?.Hints ?? first.Hints,
                Language = recording.Language,
                Keys = recording.KeyBindings is { Count: > 0 } bound ? bound.ToDictionary(b => b.Key, b => b.Value.ToArray(), StringComparer.Ordinal) : null,
            }),
            StartScreen = recording.FrontEndFrames && recording.StartScreen,
            ScriptedPlayer = recording.AutoPlay,
            SystemLanguage = system,
        });
        if (level is not null)
        {
            // One level alone: its world, built from the save as the level began (which waits on that level),
            // is laid out, and its random stream and clock go on from where the level's stood.
            Front.Host.Settle();
            Front.World.Random.State = level.Random;
            Front.World.Clock.SetTo(level.Time, level.Frame);
        }
    }

    public GameFrontEnd Front { get; }

    public SessionRecording Recording => recording;

    /// <summary>Frames played so far.</summary>
    public int Played => next;

    /// <summary>Every recorded frame has been played, or the replay quit where the session did.</summary>
    public bool Finished => ended || next >= recording.FrameCount || Front.QuitRequested;

    /// <summary>The first frame where the replay went another way than the recording, said in a sentence; none while they agree.</summary>
    public string? Divergence { get; private set; }

    /// <summary>The frames played when the replay went another way (see <see cref="Divergence"/>), or none.</summary>
    public long? DivergedAt { get; private set; }

    /// <summary>The checkpoints the replay agreed with so far (up to where it went another way).</summary>
    public int CheckpointsAgreed { get; private set; }

    /// <summary>The recorded frame played last.</summary>
    public RecordedFrame Last { get; private set; }

    /// <summary>Plays the next recorded frame; false when none is left.</summary>
    public bool Step()
    {
        if (Finished)
        {
            return false;
        }

        RecordedFrame f;
        if (firstPending)
        {
            f = firstFrame;
            firstPending = false;
        }
        else if (!frames.Next(out f))
        {
            ended = true;
            return false;
        }

        next++;
        Last = f;
        if (!recording.FrontEndFrames)
        {
            Front.ReplayHostFrame(f);
            return true;
        }

        Front.Replay(f);
        if (Divergence is null)
        {
            Check(f);
        }

        return true;
    }

    /// <summary>Plays every frame left.</summary>
    public void PlayToEnd()
    {
        while (Step())
        {
        }
    }

    /// <summary>The state the replay is in now, as a recording's end keeps it.</summary>
    public SessionEnd End() => SceneChecksum.End(Front.World, next);

    private void Check(in RecordedFrame f)
    {
        if (Front.Chosen != f.Input.ChosenLevel)
        {
            Diverged(Front.Chosen is int c ? $"level {c + 1} was chosen" : "no level was chosen",
                f.Input.ChosenLevel is int r ? $"level {r + 1}" : "none");
        }
        else if (Front.Covered != f.Input.Covered)
        {
            Diverged(Front.Covered ? "a screen covered the level" : "no screen covered the level", f.Input.Covered ? "covered" : "uncovered");
        }
        else if (Front.Host.IsPaused != f.Held)
        {
            Diverged(Front.Host.IsPaused ? "the game was held" : "the game played on", f.Held ? "held" : "playing");
        }

        if (frames.CheckpointAt(next, out ulong recorded))
        {
            ulong now = SceneChecksum.Of(Front.World);
            if (Divergence is null && now != recorded)
            {
                Diverged("the scene's checksum was " + SceneChecksum.Text(now), SceneChecksum.Text(recorded));
            }
            else if (Divergence is null)
            {
                CheckpointsAgreed++;
            }
        }
    }

    private void Diverged(string replayed, string recorded)
    {
        DivergedAt = next;
        Divergence = string.Create(CultureInfo.InvariantCulture, $"at frame {next} {replayed} (the recording: {recorded})");
    }
}
