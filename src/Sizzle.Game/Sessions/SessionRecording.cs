using System.Text;
using Sizzle.Engine.Time;

namespace Sizzle.Game.Sessions;

/// <summary>
/// A recorded session: what it was played with (the game's version, the seed, the content's hash, the window
/// size, the save it started from, whether the scripted player played) and, frame by frame, the input the
/// session host was handed and the time step it stepped by. Replayed on the same version and content, it ends in exactly the same state.
/// </summary>
/// <remarks>
/// The file is binary and small: a header, then one record per frame that changed anything (a frame whose step
/// and input are those of the frame before is folded into a run of such frames), then an end record with the
/// state the session ended in. A session cut short (the game killed) has no end record and still replays as far as it goes.
/// A recording made in memory holds its frames in <see cref="Frames"/>; one read from a file (see
/// <see cref="RecordingReader"/>) keeps them in the file and hands them out one at a time through
/// <see cref="OpenFrames"/>, so that a replay's memory does not grow with the file.
/// </remarks>
public sealed class SessionRecording : IDisposable
{
    /// <summary>The first bytes of every recording.</summary>
    public static ReadOnlySpan<byte> Magic => "SZREC"u8;

    /// <summary>
    /// The format written. Format 2 added the interface scale, the level chosen on the map, the assist's game speed and whether a screen covers the station to a frame;
    /// a format 1 file has none of them (the authored scale, no choice, full speed, nothing covering) and reads as it always did.
    /// Format 3 records what the front end was handed (the devices' input before any screen took it, the real
    /// frame time) with the assists it played at (game speed, hints) and what its screens made of it (the level
    /// chosen, the prompt covered, the world held), and a checkpoint (a checksum of the scene) every few seconds,
    /// so that a replay that goes another way says at which frame. Formats 1 and 2 hold the input as the session
    /// host took it, and replay through the host alone. Format 4 frames may also carry the code of the key
    /// pressed in them (see <see cref="InputFrame.KeyCode"/>), which the settings take to bind a key; and a
    /// format 4 file may hold one level alone (a best run), its header then saying where the level started (see
    /// <see cref="LevelStart"/>). Format 5 says in its header which language the session was played in (see
    /// <see cref="Language"/>): the screens' texts wrap and stand where that language puts them, and a recorded
    /// click lands where it landed only among the same words. Format 6 also carries the player's key bindings
    /// as the session (or the level alone) began (see <see cref="KeyBindings"/>): the keys' pages say which key
    /// does what, and whether a key pressed there is bound or refused, and their lines wrap as those words do.
    /// Format 7 is laid out with the interface kept to the window's width at a large interface scale (see
    /// <see cref="InterfaceWidthFormatVersion"/>); its header is format 6's.
    /// </summary>
    public const byte FormatVersion = 7;

    /// <summary>
    /// The first format played with a canvas framed for a width kept within the window at a large interface
    /// scale; earlier ones replay with the interface as large as the scale asked, as they were played.
    /// </summary>
    public const byte InterfaceWidthFormatVersion = 7;

    /// <summary>The first format that carries the player's key bindings.</summary>
    public const byte KeyBindingsFormatVersion = 6;

    /// <summary>The first format that names the language the session was played in.</summary>
    public const byte LanguageFormatVersion = 5;

    /// <summary>
    /// The language a recording made before format 5 is played back in: English, which every headless replay and
    /// every check of a kept run spoke then.
    /// </summary>
    public const string EarlierFormatsLanguage = "en";

    /// <summary>The first format whose frames carry the code of the key pressed.</summary>
    public const byte KeyCodeFormatVersion = 4;

    /// <summary>The first format that may hold one level alone (the same as the key codes': one format 4).</summary>
    public const byte LevelFormatVersion = 4;

    /// <summary>The first format whose frames are the front end's input rather than the session host's.</summary>
    public const byte FrontEndFormatVersion = 3;

    /// <summary>The oldest format still read.</summary>
    public const byte OldestFormatVersion = 1;

    /// <summary>The most frames one recording holds: 24 hours of play at 60 frames a second, runs of repeated frames included.</summary>
    public const long MostFrames = 24L * 60 * 60 * 60;

    public required string GameVersion { get; init; }

    public ulong Seed { get; init; }

    public required string ContentHash { get; init; }

    /// <summary>The sides a recorded window may have, in pixels: those the window can be opened at.</summary>
    public const int MinWindowSide = 200, MaxWindowSide = 16384;

    /// <summary>The window a session is recorded in when none is named.</summary>
    public const int DefaultWidth = 1280, DefaultHeight = 720;

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    /// <summary>True when the scripted player played: it drives the pointer itself again in the replay, and only the keys are taken from the file.</summary>
    public bool AutoPlay { get; init; }

    /// <summary>The session opened on the start screen (format 3 on; the first formats replay through the host, with no screens).</summary>
    public bool StartScreen { get; init; }

    /// <summary>The player's save as the session found it.</summary>
    public required IReadOnlyDictionary<string, int> Preferences { get; init; }

    /// <summary>For a recording of one level alone (format 4 on): where it started and how it went; none for a session from its start.</summary>
    public LevelStart? Level { get; init; }

    /// <summary>
    /// The language the player's settings named as the session (or the level alone) began, by its tag ("de",
    /// "pt-BR"); empty when they named none and the system's was spoken. Before format 5: empty.
    /// </summary>
    public string Language { get; init; } = "";

    /// <summary>
    /// The language the player's system asked for, by its tag: the one spoken while the settings name none, and
    /// the one their "system" choice names. Before format 5: <see cref="EarlierFormatsLanguage"/>.
    /// </summary>
    public string SystemLanguage { get; init; } = EarlierFormatsLanguage;

    /// <summary>
    /// The key bindings in force as the session (or the level alone) began, as the settings keep them: each
    /// action the player bound, by its name, with the names of its keys (<c>"Pause": ["Q"]</c>); an action not
    /// named keeps its default keys, and none (or an empty one) is all the defaults. Before format 6: none, and
    /// such a recording plays back with the defaults.
    /// </summary>
    public IReadOnlyDictionary<string, string[]>? KeyBindings { get; init; }

    /// <summary>The frames of a recording made in memory; empty for one read from a file (see <see cref="OpenFrames"/>).</summary>
    public List<RecordedFrame> Frames { get; } = [];

    /// <summary>The format the file was written in (<see cref="FormatVersion"/> for a recording being made).</summary>
    public byte Format { get; init; } = FormatVersion;

    /// <summary>True when the frames are the front end's input (format 3 on), false when they are the session host's.</summary>
    public bool FrontEndFrames => Format >= FrontEndFormatVersion;

    /// <summary>The scene's checksum after some of the frames of a recording made in memory: a replay must agree at each of them.</summary>
    public List<Checkpoint> Checkpoints { get; } = [];

    /// <summary>How the session ended, or none when it was cut short.</summary>
    public SessionEnd? End { get; set; }

    /// <summary>The frames the recording holds, in its file or in <see cref="Frames"/>.</summary>
    public long FrameCount => File?.FrameCount ?? Frames.Count;

    /// <summary>The frames and checkpoints in the file this recording was read from, or none for one made in memory.</summary>
    internal RecordingBody? File { get; init; }

    /// <summary>The frames from the first, one at a time, with the checkpoints between them.</summary>
    public RecordedFrames OpenFrames() => File is { } file ? file.Open() : new RecordedFrames(this);

    /// <summary>A copy with every frame and checkpoint in <see cref="Frames"/> and <see cref="Checkpoints"/>, to change and replay (tests, tools).</summary>
    public SessionRecording InMemory()
    {
        var copy = new SessionRecording
        {
            GameVersion = GameVersion,
            Seed = Seed,
            ContentHash = ContentHash,
            Width = Width,
            Height = Height,
            AutoPlay = AutoPlay,
            StartScreen = StartScreen,
            Preferences = Preferences,
            Level = Level,
            Language = Language,
            SystemLanguage = SystemLanguage,
            KeyBindings = KeyBindings,
            Format = Format,
            End = End,
        };
        var frames = OpenFrames();
        while (frames.Next(out var frame))
        {
            copy.Frames.Add(frame);
            if (frames.CheckpointAt(copy.Frames.Count, out ulong checksum))
            {
                copy.Checkpoints.Add(new Checkpoint(copy.Frames.Count, checksum));
            }
        }

        return copy;
    }

    /// <summary>Closes the file the frames are read from.</summary>
    public void Dispose() => File?.Dispose();
}

/// <summary>One frame as the session host took it: the player's input and the step it was stepped by.</summary>
public struct RecordedFrame
{
    public InputFrame Input;

    public float Dt;

    /// <summary>The clock's time scale the frame was stepped with.</summary>
    public float TimeScale;

    /// <summary>
    /// The assist's game speed (0.5 to 1) the frame was played at. In formats 1 and 2 the step is already scaled
    /// by it; from format 3 on the step is the real frame time and the front end scales it.
    /// </summary>
    public float GameSpeed;

    /// <summary>Hints were on in this frame (format 3 on; earlier formats: always).</summary>
    public bool Hints;

    /// <summary>The world's clock was held at the end of this frame (paused, or a panel over it); format 3 on.</summary>
    public bool Held;

    /// <summary>A first-time hint held the world's clock in this frame (format 3 on; a replay holds where the recording did).</summary>
    public bool HintHeld;

    /// <summary>A frame of nothing at full speed: what a recording starts from.</summary>
    public static RecordedFrame None => new() { GameSpeed = 1f, Hints = true };
}

/// <summary>
/// Where a recording of one level alone starts: the level, the world's random stream and clock (its time and
/// frames) as the level began, and the assists it began at; with the run's earnings and stars, to weigh it against another. The save it began
/// from is the recording's own <see cref="SessionRecording.Preferences"/>, with its level set to this one, so
/// that a world built from it waits on this level.
/// </summary>
public sealed record LevelStart(int LevelId, RandomState Random, double Time, long Frame, int Money, int Stars, float GameSpeed, bool Hints, float UiScale);

/// <summary>The scene's checksum (see <see cref="SceneChecksum.Of"/>) after the first <paramref name="Frames"/> frames of a session.</summary>
public readonly record struct Checkpoint(long Frames, ulong Checksum);

/// <summary>The state a session ended in: what a replay must reach.</summary>
public sealed record SessionEnd(long Frames, int Money, int LevelId, string Checksum);

/// <summary>A recording that cannot be read: the message is one sentence saying why.</summary>
public sealed class RecordingException(string message) : Exception(message);

/// <summary>Writes a recording as it is made, frame by frame, so that a session cut short keeps what it had.</summary>
public sealed class RecordingWriter : IDisposable
{
    internal const byte FrameTag = 1;
    internal const byte RepeatTag = 2;
    internal const byte CheckpointTag = 3;
    internal const byte EndTag = 0x7F;

    // What a frame record carries: the fields that changed since the frame before, its events (press, release,
    // keys), and the button's and the window's state.
    internal const int DtBit = 1, ScaleBit = 2, ScreenBit = 4, PositionBit = 8, TouchesBit = 16, AxesBit = 32,
        KeysBit = 64, PressedBit = 128, ReleasedBit = 256, DownBit = 512, AwayBit = 1024,
        // The player's interface scale: written when it differs from the frame before (the first frame: from
        // none), so a recording made at the authored scale carries no such field at all.
        UiScaleBit = 2048, ChosenLevelBit = 4096, SpeedBit = 8192, CoveredBit = 16384,
        // Format 3: hints off in this frame, and the world held at its end (both states, like the button's).
        HintsOffBit = 32768, HeldBit = 65536, HintHeldBit = 131072,
        // Format 4: the code of the key pressed in this frame.
        KeyCodeBit = 262144;

    internal const int StateBits = DownBit | AwayBit | CoveredBit | HintsOffBit | HeldBit | HintHeldBit;

    internal const int WholeFrame = DtBit | ScaleBit | ScreenBit | PositionBit | TouchesBit | AxesBit;

    private readonly BinaryWriter writer;
    private readonly bool frontEnd;
    private readonly bool keyCodes;
    private RecordedFrame last = RecordedFrame.None;
    private int lastStateBits;
    private bool any;
    private int repeats;

    public RecordingWriter(Stream stream, SessionRecording header)
    {
        // A recording is written in the format its header names: the current one for a session being made, its
        // own for one read and written again.
        if (header.Format < SessionRecording.OldestFormatVersion || header.Format > SessionRecording.FormatVersion)
        {
            throw new ArgumentException($"Recording format {header.Format} cannot be written.", nameof(header));
        }

        frontEnd = header.FrontEndFrames;
        keyCodes = header.Format >= SessionRecording.KeyCodeFormatVersion;
        writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: false);
        try
        {
            WriteHeader(header);
        }
        catch (Exception e) when (Unwritable(e))
        {
            Stop(e);
        }
    }

    /// <summary>
    /// Why the recording stopped, in a sentence, or none while it goes on: a write that failed (a full disk, a
    /// folder gone) or a session longer than a recording holds. From then on nothing more is written, and what
    /// was written replays as far as it goes; the game plays on.
    /// </summary>
    public string? Stopped { get; private set; }

    public long FrameCount { get; private set; }

    public void Write(in RecordedFrame frame)
    {
        if (Stopped is not null)
        {
            return;
        }

        if (FrameCount >= SessionRecording.MostFrames)
        {
            // The frames so far stay whole: the run of repeats in hand is written, and nothing after it.
            try
            {
                FlushRepeats();
            }
            catch (Exception e) when (Unwritable(e))
            {
                Stop(e);
            }

            Stopped ??= "it holds 24 hours of play, the most one recording may";
            return;
        }

        try
        {
            WriteFrame(frame);
        }
        catch (Exception e) when (Unwritable(e))
        {
            Stop(e);
        }
    }

    private void WriteFrame(in RecordedFrame frame)
    {
        FrameCount++;
        var input = frame.Input;
        int bits = (any ? Changes(frame) : WholeFrame | (input.UiScale > 0 ? UiScaleBit : 0)) | (Same(frame.GameSpeed, last.GameSpeed) ? 0 : SpeedBit);
        if (input.Keys != InputKeys.None)
        {
            bits |= KeysBit;
        }

        if (input.ChosenLevel is not null)
        {
            bits |= ChosenLevelBit;
        }

        if (keyCodes && input.KeyCode > 0)
        {
            bits |= KeyCodeBit;
        }

        bits |= (input.Pressed ? PressedBit : 0) | (input.Released ? ReleasedBit : 0) | (input.Down ? DownBit : 0) | (input.Away ? AwayBit : 0) | (input.Covered ? CoveredBit : 0)
            | (frontEnd && !frame.Hints ? HintsOffBit : 0) | (frontEnd && frame.Held ? HeldBit : 0) | (frontEnd && frame.HintHeld ? HintHeldBit : 0);
        if (any && bits == lastStateBits)
        {
            // The same as the frame before and nothing happened in it.
            repeats++;
            return;
        }

        FlushRepeats();
        writer.Write(FrameTag);
        writer.Write7BitEncodedInt(bits);
        if ((bits & DtBit) != 0)
        {
            writer.Write(frame.Dt);
        }

        if ((bits & ScaleBit) != 0)
        {
            writer.Write(frame.TimeScale);
        }

        if ((bits & ScreenBit) != 0)
        {
            writer.Write7BitEncodedInt(input.ScreenWidth);
            writer.Write7BitEncodedInt(input.ScreenHeight);
        }

        if ((bits & PositionBit) != 0)
        {
            writer.Write(input.Position.X);
            writer.Write(input.Position.Y);
        }

        if ((bits & TouchesBit) != 0)
        {
            writer.Write7BitEncodedInt(input.Touches);
        }

        if ((bits & AxesBit) != 0)
        {
            writer.Write(input.Axes.X);
            writer.Write(input.Axes.Y);
        }

        if ((bits & KeysBit) != 0)
        {
            writer.Write((uint)input.Keys);
        }

        if ((bits & UiScaleBit) != 0)
        {
            writer.Write(input.UiScale);
        }

        if ((bits & ChosenLevelBit) != 0)
        {
            writer.Write7BitEncodedInt(input.ChosenLevel!.Value);
        }

        if ((bits & SpeedBit) != 0)
        {
            writer.Write(frame.GameSpeed);
        }

        if ((bits & KeyCodeBit) != 0)
        {
            writer.Write7BitEncodedInt(input.KeyCode);
        }

        last = frame;
        lastStateBits = bits & StateBits;
        any = true;
    }

    /// <summary>Notes the scene's checksum after the frames written so far.</summary>
    public void Checkpoint(ulong checksum)
    {
        if (!frontEnd)
        {
            throw new InvalidOperationException("A recording of the session host's input holds no checkpoints.");
        }

        if (Stopped is not null)
        {
            return;
        }

        try
        {
            FlushRepeats();
            writer.Write(CheckpointTag);
            writer.Write(FrameCount);
            writer.Write(checksum);

            // Every few seconds the frames reach the file: a disk that fills is known then, not at the end.
            writer.Flush();
        }
        catch (Exception e) when (Unwritable(e))
        {
            Stop(e);
        }
    }

    /// <summary>Ends the recording with the state the session ended in.</summary>
    public void Finish(SessionEnd end)
    {
        if (Stopped is not null)
        {
            return;
        }

        try
        {
            FlushRepeats();
            writer.Write(EndTag);
            writer.Write(end.Frames);
            writer.Write(end.Money);
            writer.Write(end.LevelId);
            writer.Write(end.Checksum);
            writer.Flush();
        }
        catch (Exception e) when (Unwritable(e))
        {
            Stop(e);
        }
    }

    public void Flush()
    {
        if (Stopped is not null)
        {
            return;
        }

        try
        {
            writer.Flush();
        }
        catch (Exception e) when (Unwritable(e))
        {
            Stop(e);
        }
    }

    public void Dispose()
    {
        try
        {
            writer.Dispose();
        }
        catch (Exception e) when (Unwritable(e))
        {
            // What stayed in the stream's buffer is lost; the file holds what was written before.
            Stop(e);
        }
    }

    private static bool Unwritable(Exception e) => e is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException;

    private void Stop(Exception e) => Stopped ??= "it could not be written (" + e.Message.TrimEnd('.') + ")";

    private void WriteHeader(SessionRecording header)
    {
        writer.Write(SessionRecording.Magic);
        writer.Write(header.Format);
        writer.Write(header.GameVersion);
        writer.Write(header.Seed);
        writer.Write(header.ContentHash);
        writer.Write7BitEncodedInt(header.Width);
        writer.Write7BitEncodedInt(header.Height);
        writer.Write(header.AutoPlay);
        if (frontEnd)
        {
            writer.Write(header.StartScreen);
        }

        if (header.Format >= SessionRecording.LevelFormatVersion)
        {
            writer.Write(header.Level is not null);
            if (header.Level is { } level)
            {
                writer.Write7BitEncodedInt(level.LevelId);
                writer.Write(level.Random.S0);
                writer.Write(level.Random.S1);
                writer.Write(level.Random.S2);
                writer.Write(level.Random.S3);
                writer.Write(level.Time);
                writer.Write(level.Frame);
                writer.Write(level.Money);
                writer.Write((byte)level.Stars);
                writer.Write(level.GameSpeed);
                writer.Write(level.Hints);
                writer.Write(level.UiScale);
            }
        }
        else if (header.Level is not null)
        {
            throw new ArgumentException($"Recording format {header.Format} holds no level alone.", nameof(header));
        }

        if (header.Format >= SessionRecording.LanguageFormatVersion)
        {
            writer.Write(header.Language);
            writer.Write(header.SystemLanguage);
        }
        else if (header.Language.Length > 0 || header.SystemLanguage != SessionRecording.EarlierFormatsLanguage)
        {
            throw new ArgumentException($"Recording format {header.Format} is always played in English.", nameof(header));
        }

        if (header.Format >= SessionRecording.KeyBindingsFormatVersion)
        {
            WriteKeyBindings(header.KeyBindings);
        }
        else if (header.KeyBindings is { Count: > 0 })
        {
            throw new ArgumentException($"Recording format {header.Format} is always played with the default keys.", nameof(header));
        }

        var keys = header.Preferences.Keys.ToArray();
        Array.Sort(keys, StringComparer.Ordinal);
        writer.Write7BitEncodedInt(keys.Length);
        foreach (var key in keys)
        {
            writer.Write(key);
            writer.Write(header.Preferences[key]);
        }
    }

    /// <summary>The bound actions in the order of their names, each with its keys in the order they were bound.</summary>
    private void WriteKeyBindings(IReadOnlyDictionary<string, string[]>? bindings)
    {
        if (bindings is null)
        {
            writer.Write7BitEncodedInt(0);
            return;
        }

        var actions = bindings.Keys.ToArray();
        Array.Sort(actions, StringComparer.Ordinal);
        writer.Write7BitEncodedInt(actions.Length);
        foreach (var action in actions)
        {
            var keys = bindings[action];
            writer.Write(action);
            writer.Write7BitEncodedInt(keys.Length);
            foreach (var key in keys)
            {
                writer.Write(key);
            }
        }
    }

    private void FlushRepeats()
    {
        if (repeats > 0)
        {
            writer.Write(RepeatTag);
            writer.Write7BitEncodedInt(repeats);
            repeats = 0;
        }
    }

    private int Changes(in RecordedFrame f)
    {
        // Compared bit for bit: a replay must feed exactly the same numbers.
        var a = f.Input;
        var b = last.Input;
        int bits = 0;
        bits |= Same(f.Dt, last.Dt) ? 0 : DtBit;
        bits |= Same(f.TimeScale, last.TimeScale) ? 0 : ScaleBit;
        bits |= a.ScreenWidth == b.ScreenWidth && a.ScreenHeight == b.ScreenHeight ? 0 : ScreenBit;
        bits |= Same(a.Position.X, b.Position.X) && Same(a.Position.Y, b.Position.Y) ? 0 : PositionBit;
        bits |= a.Touches == b.Touches ? 0 : TouchesBit;
        bits |= Same(a.Axes.X, b.Axes.X) && Same(a.Axes.Y, b.Axes.Y) ? 0 : AxesBit;
        bits |= Same(a.UiScale, b.UiScale) ? 0 : UiScaleBit;
        return bits;
    }

    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
}
