using System.Numerics;
using System.Text;

namespace Sizzle.Game.Sessions;

/// <summary>
/// A recorded session: what it was played with (the game's version, the seed, the content's hash, the window
/// size, the save it started from, whether the scripted player played) and, frame by frame, the input the
/// session host was handed and the time step it stepped by. Replayed on the same version and content, it ends in exactly the same state.
/// </summary>
/// <remarks>
/// The file is binary and small: a header, then one record per frame that changed anything (a frame whose step
/// and input are those of the frame before is folded into a run of such frames), then an end record with the
/// state the session ended in. A session cut short (the game killed) has no end record and still replays.
/// </remarks>
public sealed class SessionRecording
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
    /// host took it, and replay through the host alone.
    /// </summary>
    public const byte FormatVersion = 3;

    /// <summary>The first format whose frames are the front end's input rather than the session host's.</summary>
    public const byte FrontEndFormatVersion = 3;

    /// <summary>The oldest format still read.</summary>
    public const byte OldestFormatVersion = 1;

    public required string GameVersion { get; init; }

    public ulong Seed { get; init; }

    public required string ContentHash { get; init; }

    public int Width { get; init; }

    public int Height { get; init; }

    /// <summary>True when the scripted player played: it drives the pointer itself again in the replay, and only the keys are taken from the file.</summary>
    public bool AutoPlay { get; init; }

    /// <summary>The session opened on the start screen (format 3 on; the first formats replay through the host, with no screens).</summary>
    public bool StartScreen { get; init; }

    /// <summary>The player's save as the session found it.</summary>
    public required IReadOnlyDictionary<string, int> Preferences { get; init; }

    public List<RecordedFrame> Frames { get; } = [];

    /// <summary>The format the file was written in (<see cref="FormatVersion"/> for a recording being made).</summary>
    public byte Format { get; init; } = FormatVersion;

    /// <summary>True when the frames are the front end's input (format 3 on), false when they are the session host's.</summary>
    public bool FrontEndFrames => Format >= FrontEndFormatVersion;

    /// <summary>The scene's checksum after some of the frames: a replay must agree at each of them.</summary>
    public List<Checkpoint> Checkpoints { get; } = [];

    /// <summary>How the session ended, or none when it was cut short.</summary>
    public SessionEnd? End { get; set; }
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

    /// <summary>A frame of nothing at full speed: what a recording starts from.</summary>
    public static RecordedFrame None => new() { GameSpeed = 1f, Hints = true };
}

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
        HintsOffBit = 32768, HeldBit = 65536;

    internal const int StateBits = DownBit | AwayBit | CoveredBit | HintsOffBit | HeldBit;

    internal const int WholeFrame = DtBit | ScaleBit | ScreenBit | PositionBit | TouchesBit | AxesBit;

    private readonly BinaryWriter writer;
    private readonly bool frontEnd;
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
        writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: false);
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
        var keys = header.Preferences.Keys.ToArray();
        Array.Sort(keys, StringComparer.Ordinal);
        writer.Write7BitEncodedInt(keys.Length);
        foreach (var key in keys)
        {
            writer.Write(key);
            writer.Write(header.Preferences[key]);
        }
    }

    public long FrameCount { get; private set; }

    public void Write(in RecordedFrame frame)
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

        bits |= (input.Pressed ? PressedBit : 0) | (input.Released ? ReleasedBit : 0) | (input.Down ? DownBit : 0) | (input.Away ? AwayBit : 0) | (input.Covered ? CoveredBit : 0)
            | (frontEnd && !frame.Hints ? HintsOffBit : 0) | (frontEnd && frame.Held ? HeldBit : 0);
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

        FlushRepeats();
        writer.Write(CheckpointTag);
        writer.Write(FrameCount);
        writer.Write(checksum);
    }

    /// <summary>Ends the recording with the state the session ended in.</summary>
    public void Finish(SessionEnd end)
    {
        FlushRepeats();
        writer.Write(EndTag);
        writer.Write(end.Frames);
        writer.Write(end.Money);
        writer.Write(end.LevelId);
        writer.Write(end.Checksum);
        writer.Flush();
    }

    public void Flush()
    {
        writer.Flush();
    }

    public void Dispose() => writer.Dispose();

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

/// <summary>Reads a recording back, refusing a file that is not one or is damaged, with one sentence.</summary>
public static class RecordingReader
{
    private const int MostPreferences = 100_000;

    public static SessionRecording Read(Stream stream)
    {
        using var reader = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
        try
        {
            Span<byte> magic = stackalloc byte[SessionRecording.Magic.Length];
            if (reader.Read(magic) != magic.Length || !magic.SequenceEqual(SessionRecording.Magic))
            {
                throw new RecordingException("it is not a recorded session of this game.");
            }

            byte format = reader.ReadByte();
            if (format < SessionRecording.OldestFormatVersion || format > SessionRecording.FormatVersion)
            {
                throw new RecordingException($"it is written in recording format {format}, and this game reads formats {SessionRecording.OldestFormatVersion} to {SessionRecording.FormatVersion}.");
            }

            string version = reader.ReadString();
            ulong seed = reader.ReadUInt64();
            string contentHash = reader.ReadString();
            int width = reader.Read7BitEncodedInt();
            int height = reader.Read7BitEncodedInt();
            bool autoPlay = reader.ReadBoolean();
            bool startScreen = format >= SessionRecording.FrontEndFormatVersion && reader.ReadBoolean();
            int count = reader.Read7BitEncodedInt();
            if (count < 0 || count > MostPreferences)
            {
                throw new RecordingException("its saved progress is damaged.");
            }

            var preferences = new Dictionary<string, int>(count, StringComparer.Ordinal);
            for (int i = 0; i < count; i++)
            {
                preferences[reader.ReadString()] = reader.ReadInt32();
            }

            var recording = new SessionRecording
            {
                GameVersion = version,
                Seed = seed,
                ContentHash = contentHash,
                Width = width,
                Height = height,
                AutoPlay = autoPlay,
                StartScreen = startScreen,
                Preferences = preferences,
                Format = format,
            };
            ReadFrames(reader, recording);
            return recording;
        }
        catch (EndOfStreamException)
        {
            throw new RecordingException("it ends in the middle of its header.");
        }
        catch (Exception e) when (e is FormatException or IOException)
        {
            throw new RecordingException($"it is damaged ({e.Message}).");
        }
    }

    private static void ReadFrames(BinaryReader reader, SessionRecording recording)
    {
        var frame = RecordedFrame.None;
        var frames = recording.Frames;
        while (true)
        {
            int tag = reader.BaseStream.ReadByte();
            if (tag < 0)
            {
                // Cut short: everything up to here replays.
                return;
            }

            try
            {
                switch (tag)
                {
                    case RecordingWriter.FrameTag:
                        frame = ReadFrame(reader, frame, frames.Count == 0, recording.FrontEndFrames);
                        frames.Add(frame);
                        break;
                    case RecordingWriter.RepeatTag:
                        int repeats = reader.Read7BitEncodedInt();
                        if (frames.Count == 0 || repeats <= 0)
                        {
                            throw new RecordingException($"it is damaged (frame {frames.Count} repeats nothing).");
                        }

                        var again = frame;
                        again.Input = again.Input.Withheld();
                        for (int i = 0; i < repeats; i++)
                        {
                            frames.Add(again);
                        }

                        break;
                    case RecordingWriter.CheckpointTag when recording.FrontEndFrames:
                        var checkpoint = new Checkpoint(reader.ReadInt64(), reader.ReadUInt64());
                        if (checkpoint.Frames != frames.Count)
                        {
                            throw new RecordingException($"it is damaged (a checkpoint for frame {checkpoint.Frames} after frame {frames.Count}).");
                        }

                        recording.Checkpoints.Add(checkpoint);
                        break;
                    case RecordingWriter.EndTag:
                        recording.End = new SessionEnd(reader.ReadInt64(), reader.ReadInt32(), reader.ReadInt32(), reader.ReadString());
                        if (recording.End.Frames != frames.Count)
                        {
                            throw new RecordingException($"it is damaged: it ends after {recording.End.Frames} frames but holds {frames.Count}.");
                        }

                        return;
                    default:
                        throw new RecordingException($"it is damaged (an unknown record after frame {frames.Count}).");
                }
            }
            catch (EndOfStreamException)
            {
                // The last record was cut in two (the game was killed while writing): the frames before it replay.
                return;
            }
        }
    }

    private static RecordedFrame ReadFrame(BinaryReader reader, RecordedFrame previous, bool first, bool frontEnd)
    {
        int bits = reader.Read7BitEncodedInt();
        if (!frontEnd && (bits & (RecordingWriter.HintsOffBit | RecordingWriter.HeldBit)) != 0)
        {
            throw new RecordingException("it is damaged (a frame with fields its format does not have).");
        }

        if (first && (bits & RecordingWriter.WholeFrame) != RecordingWriter.WholeFrame)
        {
            throw new RecordingException("it is damaged (its first frame is not whole).");
        }

        var f = previous;
        var input = previous.Input;
        if ((bits & RecordingWriter.DtBit) != 0)
        {
            f.Dt = reader.ReadSingle();
        }

        if ((bits & RecordingWriter.ScaleBit) != 0)
        {
            f.TimeScale = reader.ReadSingle();
        }

        int screenWidth = input.ScreenWidth, screenHeight = input.ScreenHeight;
        if ((bits & RecordingWriter.ScreenBit) != 0)
        {
            screenWidth = reader.Read7BitEncodedInt();
            screenHeight = reader.Read7BitEncodedInt();
        }

        var position = input.Position;
        if ((bits & RecordingWriter.PositionBit) != 0)
        {
            position = new Vector2(reader.ReadSingle(), reader.ReadSingle());
        }

        int touches = input.Touches;
        if ((bits & RecordingWriter.TouchesBit) != 0)
        {
            touches = reader.Read7BitEncodedInt();
        }

        var axes = input.Axes;
        if ((bits & RecordingWriter.AxesBit) != 0)
        {
            axes = new Vector2(reader.ReadSingle(), reader.ReadSingle());
        }

        var keys = (bits & RecordingWriter.KeysBit) != 0 ? (InputKeys)reader.ReadUInt32() : InputKeys.None;
        float uiScale = (bits & RecordingWriter.UiScaleBit) != 0 ? reader.ReadSingle() : input.UiScale;
        int? chosen = (bits & RecordingWriter.ChosenLevelBit) != 0 ? reader.Read7BitEncodedInt() : null;
        if ((bits & RecordingWriter.SpeedBit) != 0)
        {
            f.GameSpeed = reader.ReadSingle();
        }

        f.Hints = (bits & RecordingWriter.HintsOffBit) == 0;
        f.Held = (bits & RecordingWriter.HeldBit) != 0;
        f.Input = new InputFrame
        {
            Position = position,
            Down = (bits & RecordingWriter.DownBit) != 0,
            Pressed = (bits & RecordingWriter.PressedBit) != 0,
            Released = (bits & RecordingWriter.ReleasedBit) != 0,
            Touches = touches,
            Axes = axes,
            Keys = keys,
            ChosenLevel = chosen,
            Away = (bits & RecordingWriter.AwayBit) != 0,
            Covered = (bits & RecordingWriter.CoveredBit) != 0,
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
            UiScale = uiScale,
        };
        if (!(f.Dt >= 0) || !(uiScale >= 0) || float.IsInfinity(uiScale) || float.IsInfinity(f.Dt) || !(f.TimeScale >= 0) || float.IsInfinity(f.TimeScale) || !(f.GameSpeed > 0) || f.GameSpeed > 1)
        {
            throw new RecordingException("it is damaged (a frame with an impossible step).");
        }

        return f;
    }
}
