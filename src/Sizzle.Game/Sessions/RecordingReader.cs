using System.Globalization;
using System.Numerics;
using System.Text;
using Sizzle.Engine.Time;
using Sizzle.Game.Flow;

namespace Sizzle.Game.Sessions;

/// <summary>
/// Reads a recording back, refusing a file that is not one, is damaged, or holds more than a recording can, with
/// one sentence. The whole file is read through once, record by record and keeping nothing of its frames, before
/// anything is played: every count and length in it is checked against what the rest of the file can hold and
/// against the limits of a recording, so that no number in a file makes the game allocate more than a few bytes.
/// The frames are then read again one at a time as they are played (<see cref="SessionRecording.OpenFrames"/>).
/// </summary>
public static class RecordingReader
{
    /// <summary>The most entries a recorded save holds.</summary>
    public const int MostPreferences = 100_000;

    /// <summary>The longest text in a recording (the version, the content's hash, a save's key, the end's checksum), in bytes.</summary>
    public const int MostTextBytes = 1024;

    /// <summary>The most touches a frame can say are down.</summary>
    public const int MostTouches = 64;

    /// <summary>The longest language's tag a recording may name, in characters.</summary>
    public const int MostLanguageTag = 16;

    /// <summary>The most actions a recording's key bindings may bind (the game has fewer).</summary>
    public const int MostBoundActions = 64;

    /// <summary>The most keys one action may have in a recording's key bindings.</summary>
    public const int MostKeysAnAction = 16;

    /// <summary>The longest name of an action or a key in a recording's key bindings, in characters.</summary>
    public const int MostBindingName = 32;

    /// <summary>The highest key code a frame may carry.</summary>
    public const int MostKeyCode = 511;

    // The smallest a saved entry can be: a key of no characters (its length, one byte) and its value.
    private const int LeastPreferenceBytes = 1 + sizeof(int);

    /// <summary>
    /// Reads the recording in <paramref name="stream"/>, which must be seekable: its header now, its frames when
    /// they are played. The recording owns the stream from here and closes it when disposed.
    /// </summary>
    public static SessionRecording Read(Stream stream)
    {
        if (!stream.CanSeek)
        {
            throw new ArgumentException("A recording is read from a stream that can seek.", nameof(stream));
        }

        var reader = new BinaryReader(stream, Encoding.UTF8, leaveOpen: false);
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

            string version = ReadText(reader, "the game's version");
            ulong seed = reader.ReadUInt64();
            string contentHash = ReadText(reader, "the content's hash");
            int width = reader.Read7BitEncodedInt();
            int height = reader.Read7BitEncodedInt();
            if (!WindowSide(width) || !WindowSide(height))
            {
                throw new RecordingException(string.Create(CultureInfo.InvariantCulture,
                    $"it names a window of {width}x{height} pixels, and a window side is {SessionRecording.MinWindowSide} to {SessionRecording.MaxWindowSide} pixels."));
            }

            bool autoPlay = ReadFlag(reader);
            bool startScreen = format >= SessionRecording.FrontEndFormatVersion && ReadFlag(reader);
            var level = format >= SessionRecording.LevelFormatVersion && ReadFlag(reader) ? ReadLevel(reader) : null;
            bool languages = format >= SessionRecording.LanguageFormatVersion;
            string language = languages ? ReadLanguage(reader, "the language its settings named", mayBeNone: true) : "";
            string systemLanguage = languages ? ReadLanguage(reader, "the language its system asked for", mayBeNone: false) : SessionRecording.EarlierFormatsLanguage;
            var keyBindings = format >= SessionRecording.KeyBindingsFormatVersion ? ReadKeyBindings(reader) : null;
            int count = reader.Read7BitEncodedInt();
            if (count < 0 || count > MostPreferences || count > Remaining(reader) / LeastPreferenceBytes)
            {
                throw new RecordingException(string.Create(CultureInfo.InvariantCulture,
                    $"its saved progress is damaged (it says it holds {count} entries; a save holds at most {MostPreferences}, and the file has room for fewer)."));
            }

            var preferences = new Dictionary<string, int>(count, StringComparer.Ordinal);
            for (int i = 0; i < count; i++)
            {
                string key = ReadText(reader, "a saved entry's name");
                if (!preferences.TryAdd(key, reader.ReadInt32()))
                {
                    throw new RecordingException("its saved progress is damaged (an entry is there twice).");
                }
            }

            long frames = stream.Position;
            var body = Scan(reader, format >= SessionRecording.FrontEndFormatVersion, frames);
            return new SessionRecording
            {
                GameVersion = version,
                Seed = seed,
                ContentHash = contentHash,
                Width = width,
                Height = height,
                AutoPlay = autoPlay,
                StartScreen = startScreen,
                Preferences = preferences,
                Level = level,
                Language = language,
                SystemLanguage = systemLanguage,
                KeyBindings = keyBindings,
                Format = format,
                End = body.End,
                File = body,
            };
        }
        catch (EndOfStreamException)
        {
            reader.Dispose();
            throw new RecordingException("it ends in the middle of its header.");
        }
        catch (Exception e) when (e is FormatException or IOException or DecoderFallbackException)
        {
            reader.Dispose();
            throw new RecordingException($"it is damaged ({e.Message.TrimEnd('.')}).");
        }
        catch (RecordingException)
        {
            reader.Dispose();
            throw;
        }
    }

    /// <summary>Reads every record after the header once, keeping only how many frames there are and how it ends.</summary>
    private static RecordingBody Scan(BinaryReader reader, bool frontEnd, long start)
    {
        var records = new RecordDecoder(reader, frontEnd);
        while (true)
        {
            switch (records.Read())
            {
                case RecordKind.End:
                    return new RecordingBody(reader, frontEnd, start, records.Frames, records.End);
                case RecordKind.Cut:
                    return new RecordingBody(reader, frontEnd, start, records.Frames, null);
            }
        }
    }

    /// <summary>Where a recording of one level alone starts, each field within what a level's start can be.</summary>
    private static LevelStart ReadLevel(BinaryReader reader)
    {
        int levelId = reader.Read7BitEncodedInt();
        var random = new RandomState(reader.ReadUInt32(), reader.ReadUInt32(), reader.ReadUInt32(), reader.ReadUInt32());
        double time = reader.ReadDouble();
        long frame = reader.ReadInt64();
        int money = reader.ReadInt32();
        int stars = reader.ReadByte();
        float speed = reader.ReadSingle();
        bool hints = ReadFlag(reader);
        float uiScale = reader.ReadSingle();
        if (levelId < 0 || levelId > SaveBounds.MaxLevelIndex || (random.S0 | random.S1 | random.S2 | random.S3) == 0
            || !double.IsFinite(time) || time < 0 || frame < 0
            || stars > Stars.Most || !(speed > 0) || speed > 1 || !(uiScale >= 0) || !float.IsFinite(uiScale))
        {
            throw new RecordingException("it is damaged (the level it starts on is not one a level can start from).");
        }

        return new LevelStart(levelId, random, time, frame, money, stars, speed, hints, uiScale);
    }

    /// <summary>
    /// A language's tag as the header holds it: letters, figures and hyphens, beginning with a letter, at most
    /// <see cref="MostLanguageTag"/> long (whether the game speaks it is the front end's to say); empty only where
    /// <paramref name="mayBeNone"/>.
    /// </summary>
    private static string ReadLanguage(BinaryReader reader, string what, bool mayBeNone)
    {
        string tag = ReadText(reader, what);
        bool shaped = tag.Length <= MostLanguageTag && (tag.Length == 0 ? mayBeNone : char.IsAsciiLetter(tag[0]));
        foreach (char c in tag)
        {
            shaped &= char.IsAsciiLetterOrDigit(c) || c == '-';
        }

        if (!shaped)
        {
            throw new RecordingException($"it is damaged ({what} is not a language's tag).");
        }

        return tag;
    }

    /// <summary>
    /// The key bindings as the header holds them: so many actions, each its name and so many keys' names, every
    /// name letters and figures beginning with a letter (which actions and keys the game knows is the front end's
    /// to say); none when no action is bound.
    /// </summary>
    private static Dictionary<string, string[]>? ReadKeyBindings(BinaryReader reader)
    {
        int count = reader.Read7BitEncodedInt();
        // The least an action takes: its name of one letter (a length and the letter), one key and its name.
        const int leastActionBytes = 2 + 1 + 2;
        if (count < 0 || count > MostBoundActions || count > Remaining(reader) / leastActionBytes)
        {
            throw new RecordingException(string.Create(CultureInfo.InvariantCulture,
                $"it is damaged (its key bindings say they bind {count} actions; a recording binds at most {MostBoundActions}, and the file has room for fewer)."));
        }

        if (count == 0)
        {
            return null;
        }

        var bindings = new Dictionary<string, string[]>(count, StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            string action = ReadBindingName(reader, "the name of an action its key bindings bind is not an action's name");
            int keys = reader.Read7BitEncodedInt();
            if (keys < 1 || keys > MostKeysAnAction)
            {
                throw new RecordingException(string.Create(CultureInfo.InvariantCulture,
                    $"it is damaged (its key binding of '{action}' names {keys} keys, and a binding names 1 to {MostKeysAnAction})."));
            }

            var names = new string[keys];
            for (int k = 0; k < keys; k++)
            {
                names[k] = ReadBindingName(reader, $"a key its key binding of '{action}' names is not a key's name");
            }

            if (!bindings.TryAdd(action, names))
            {
                throw new RecordingException($"it is damaged (its key bindings bind '{action}' twice).");
            }
        }

        return bindings;
    }

    /// <summary>An action's or a key's name in the key bindings: letters and figures, beginning with a letter, at most <see cref="MostBindingName"/> long.</summary>
    private static string ReadBindingName(BinaryReader reader, string damage)
    {
        string name = ReadText(reader, "a name in its key bindings");
        bool shaped = name.Length is > 0 and <= MostBindingName && char.IsAsciiLetter(name[0]);
        foreach (char c in name)
        {
            shaped &= char.IsAsciiLetterOrDigit(c);
        }

        return shaped ? name : throw new RecordingException($"it is damaged ({damage}).");
    }

    private static bool WindowSide(int side) => side >= SessionRecording.MinWindowSide && side <= SessionRecording.MaxWindowSide;

    private static bool ReadFlag(BinaryReader reader) => reader.ReadByte() switch
    {
        0 => false,
        1 => true,
        _ => throw new RecordingException("it is damaged (a yes-or-no field of its header holds something else)."),
    };

    internal static long Remaining(BinaryReader reader) => reader.BaseStream.Length - reader.BaseStream.Position;

    /// <summary>A text as the writer writes it (its length in bytes, then its UTF-8), refused when longer than a recording's texts are or than the rest of the file.</summary>
    internal static string ReadText(BinaryReader reader, string what)
    {
        int length = reader.Read7BitEncodedInt();
        if (length < 0 || length > MostTextBytes)
        {
            throw new RecordingException(string.Create(CultureInfo.InvariantCulture, $"it is damaged ({what} is said to be {length} bytes long, and a recording's texts are at most {MostTextBytes})."));
        }

        if (length > Remaining(reader))
        {
            throw new EndOfStreamException();
        }

        Span<byte> bytes = stackalloc byte[length];
        reader.BaseStream.ReadExactly(bytes);
        return Encoding.UTF8.GetString(bytes);
    }
}

/// <summary>What a record after the header was.</summary>
internal enum RecordKind
{
    Frame,
    Repeat,
    Checkpoint,
    End,

    /// <summary>The file ends before its end record (the session was cut short): what came before replays.</summary>
    Cut,
}

/// <summary>
/// Reads the records after a recording's header one at a time, checking each: its fields as the writer writes
/// them, its frame count within <see cref="SessionRecording.MostFrames"/>, its checkpoints in order and the end
/// after the last frame, with nothing after it.
/// </summary>
internal sealed class RecordDecoder(BinaryReader reader, bool frontEnd)
{
    private const int KnownBits = RecordingWriter.KeyCodeBit * 2 - 1;
    private static readonly InputKeys KnownKeys = AllKeys();
    private long lastCheckpoint = -1;

    /// <summary>The frames read so far, repeats included.</summary>
    public long Frames { get; private set; }

    /// <summary>The frame read last (a repeat repeats it, with none of its input).</summary>
    public RecordedFrame Frame { get; private set; } = RecordedFrame.None;

    /// <summary>How many times the last repeat record repeats <see cref="Frame"/>.</summary>
    public int Repeats { get; private set; }

    public Checkpoint Checkpoint { get; private set; }

    public SessionEnd? End { get; private set; }

    public RecordKind Read()
    {
        int tag = reader.BaseStream.ReadByte();
        if (tag < 0)
        {
            return RecordKind.Cut;
        }

        try
        {
            return tag switch
            {
                RecordingWriter.FrameTag => ReadFrame(),
                RecordingWriter.RepeatTag => ReadRepeat(),
                RecordingWriter.CheckpointTag when frontEnd => ReadCheckpoint(),
                RecordingWriter.EndTag => ReadEnd(),
                _ => throw Damaged($"an unknown record after frame {Frames}"),
            };
        }
        catch (EndOfStreamException)
        {
            // The last record was cut in two (the game was killed while writing): the frames before it replay.
            return RecordKind.Cut;
        }
    }

    private RecordKind ReadRepeat()
    {
        int repeats = reader.Read7BitEncodedInt();
        if (Frames == 0 || repeats <= 0)
        {
            throw Damaged($"frame {Frames} repeats nothing");
        }

        CountFrames(repeats);
        Repeats = repeats;
        Frame = Frame with { Input = Frame.Input.Withheld() };
        return RecordKind.Repeat;
    }

    private RecordKind ReadCheckpoint()
    {
        var checkpoint = new Checkpoint(reader.ReadInt64(), reader.ReadUInt64());
        if (checkpoint.Frames != Frames || checkpoint.Frames <= lastCheckpoint)
        {
            throw Damaged($"a checkpoint for frame {checkpoint.Frames} after frame {Frames}");
        }

        lastCheckpoint = checkpoint.Frames;
        Checkpoint = checkpoint;
        return RecordKind.Checkpoint;
    }

    private RecordKind ReadEnd()
    {
        long frames = reader.ReadInt64();
        int money = reader.ReadInt32();
        int level = reader.ReadInt32();
        string checksum = RecordingReader.ReadText(reader, "the end's checksum");
        if (frames != Frames)
        {
            throw new RecordingException(string.Create(CultureInfo.InvariantCulture, $"it is damaged: it ends after {frames} frames but holds {Frames}."));
        }

        if (RecordingReader.Remaining(reader) > 0)
        {
            throw Damaged("it holds more after its end");
        }

        End = new SessionEnd(frames, money, level, checksum);
        return RecordKind.End;
    }

    private void CountFrames(long more)
    {
        if (more > SessionRecording.MostFrames - Frames)
        {
            throw new RecordingException(string.Create(CultureInfo.InvariantCulture,
                $"it holds more than {SessionRecording.MostFrames} frames (24 hours at 60 frames a second), more than one recording may."));
        }

        Frames += more;
    }

    private RecordKind ReadFrame()
    {
        var previous = Frame;
        bool first = Frames == 0;
        int bits = reader.Read7BitEncodedInt();
        if ((bits & ~KnownBits) != 0 || (!frontEnd && (bits & (RecordingWriter.HintsOffBit | RecordingWriter.HeldBit | RecordingWriter.HintHeldBit | RecordingWriter.KeyCodeBit)) != 0))
        {
            throw Damaged("a frame with fields its format does not have");
        }

        if (first && (bits & RecordingWriter.WholeFrame) != RecordingWriter.WholeFrame)
        {
            throw Damaged("its first frame is not whole");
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

        int keyCode = (bits & RecordingWriter.KeyCodeBit) != 0 ? reader.Read7BitEncodedInt() : 0;
        f.Hints = (bits & RecordingWriter.HintsOffBit) == 0;
        f.Held = (bits & RecordingWriter.HeldBit) != 0;
        f.HintHeld = (bits & RecordingWriter.HintHeldBit) != 0;
        f.Input = new InputFrame
        {
            Position = position,
            Down = (bits & RecordingWriter.DownBit) != 0,
            Pressed = (bits & RecordingWriter.PressedBit) != 0,
            Released = (bits & RecordingWriter.ReleasedBit) != 0,
            Touches = touches,
            Axes = axes,
            Keys = keys,
            KeyCode = keyCode,
            ChosenLevel = chosen,
            Away = (bits & RecordingWriter.AwayBit) != 0,
            Covered = (bits & RecordingWriter.CoveredBit) != 0,
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
            UiScale = uiScale,
        };
        if (!(f.Dt >= 0) || !(uiScale >= 0) || float.IsInfinity(uiScale) || float.IsInfinity(f.Dt) || !(f.TimeScale >= 0) || float.IsInfinity(f.TimeScale) || !(f.GameSpeed > 0) || f.GameSpeed > 1)
        {
            throw Damaged("a frame with an impossible step");
        }

        if (screenWidth < 0 || screenWidth > SessionRecording.MaxWindowSide || screenHeight < 0 || screenHeight > SessionRecording.MaxWindowSide
            || touches < 0 || touches > RecordingReader.MostTouches || chosen < 0 || (keys & ~KnownKeys) != 0 || keyCode < 0 || keyCode > RecordingReader.MostKeyCode
            || !float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(axes.X) || !float.IsFinite(axes.Y))
        {
            throw Damaged("a frame with impossible input");
        }

        CountFrames(1);
        Frame = f;
        return RecordKind.Frame;
    }

    private static InputKeys AllKeys()
    {
        var all = InputKeys.None;
        foreach (var key in Enum.GetValues<InputKeys>())
        {
            all |= key;
        }

        return all;
    }

    private static RecordingException Damaged(string what) => new($"it is damaged ({what}).");
}

/// <summary>The frames of a recording read from a file: where they start, how many there are and how the file ends.</summary>
internal sealed class RecordingBody(BinaryReader reader, bool frontEnd, long start, long frameCount, SessionEnd? end) : IDisposable
{
    public long FrameCount => frameCount;

    public SessionEnd? End => end;

    /// <summary>Reads the frames again from the first; one reading at a time.</summary>
    public RecordedFrames Open()
    {
        reader.BaseStream.Position = start;
        return new RecordedFrames(new RecordDecoder(reader, frontEnd));
    }

    public void Dispose() => reader.Dispose();
}
