using System.Globalization;
using Sizzle.FrontEnd.Replays;
using Sizzle.Game.Sessions;

namespace Sizzle.Desktop.Tests;

/// <summary>
/// Kept sessions broken in many seeded ways (cut at any byte, bits flipped, each field of the header and of the
/// records set to its extremes, runs of repeated frames made huge) and replayed through the command line's own
/// path, in this process: each replays or is refused, with exit code 0, 5 or 6 and at most one sentence on the
/// error stream, and none allocates more than 256 MB on its way (so no heap of that size would run out).
/// <c>SIZZLE_FUZZ_CASES=N</c> runs more cases, <c>SIZZLE_FUZZ_SEED=N</c> another seed.
/// </summary>
public sealed class RecordingFuzzTests : IDisposable
{
    private const long MostBytesACase = 256L * 1024 * 1024;
    private static readonly string[] Kept = ["beach-taps.rec", "screens-tour.rec"];
    private static readonly int[] IntExtremes = [0, 1, -1, 127, 128, 199, 200, 16384, 16385, 100_000, 100_001, int.MaxValue, int.MinValue];
    private static readonly float[] FloatExtremes = [0f, -0f, -1f, 1e-30f, float.Epsilon, 2f, 1e6f, float.MaxValue, float.MinValue, float.NaN, float.PositiveInfinity, float.NegativeInfinity];

    private readonly string folder = Directory.CreateTempSubdirectory("sizzle-recfuzz-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Every_damaged_recording_replays_as_far_as_it_goes_or_is_refused_in_one_sentence()
    {
        int cases = int.TryParse(Environment.GetEnvironmentVariable("SIZZLE_FUZZ_CASES"), CultureInfo.InvariantCulture, out int n) ? n : 1000;
        int seed = int.TryParse(Environment.GetEnvironmentVariable("SIZZLE_FUZZ_SEED"), CultureInfo.InvariantCulture, out int s) ? s : 1;
        var random = new Random(seed);
        var kept = Kept.Select(name => Layout.Of(Path.Combine(AppContext.BaseDirectory, "sessions", name))).ToArray();
        var faults = new List<string>();
        var codes = new Dictionary<int, int>();

        foreach (var file in kept)
        {
            // Written again as the writer writes it, the session still replays to its end.
            Assert.Equal(0, Replay(file.Bytes, out _));
        }

        for (int i = 0; i < cases; i++)
        {
            var file = kept[i % kept.Length];
            var (what, bytes) = Damage(file, random);
            int code = Replay(bytes, out string? fault);
            codes[code] = codes.GetValueOrDefault(code) + 1;
            if (fault is not null)
            {
                faults.Add($"case {i} ({what} in {file.Name}): {fault}");
            }
        }

        Assert.True(faults.Count == 0, string.Join('\n', faults.Take(20)));
        // The damage reaches both ends: some files are refused and some still replay.
        Assert.True(codes.GetValueOrDefault(SessionFiles.Refused) > 0 && codes.Keys.Any(c => c != SessionFiles.Refused),
            string.Join(", ", codes.Select(c => $"exit {c.Key}: {c.Value}")));
    }

    /// <summary>
    /// The worst of the damage through the real command line, its heap capped at 256 MB: a run of frames as long
    /// as can be said, a save that says it holds more entries than there are, a version said to be 2 GB long, a
    /// file cut after its header. Each is refused or replayed as far as it goes, with exit code 5 and one sentence.
    /// </summary>
    [Theory]
    [InlineData("a repeat", int.MaxValue, "more than 5184000 frames")]
    [InlineData("the save's count", int.MaxValue, "saved progress is damaged")]
    [InlineData("the version's length", int.MaxValue, "a recording's texts are at most")]
    [InlineData("cut", 300, "cut short after")]
    public void The_worst_damage_is_refused_by_the_command_line_under_a_capped_heap(string field, int value, string said)
    {
        var file = Layout.Of(Path.Combine(AppContext.BaseDirectory, "sessions", Kept[0]));
        var (_, at, size) = field == "a repeat" ? file.Repeats[^1] : file.HeaderFields.FirstOrDefault(f => f.Name == field);
        byte[] bytes = field == "cut" ? file.Bytes[..value] : Splice(file.Bytes, at, VarIntLength(file.Bytes, at), VarInt(value));
        Assert.Equal(0, size);
        string path = Path.Combine(folder, "worst.rec");
        File.WriteAllBytes(path, bytes);

        var run = GameRun.Start(window: false, new Dictionary<string, string> { ["DOTNET_GCHeapHardLimit"] = "0x10000000" }, "--replay", path, "--headless");

        Assert.True(run.ExitCode == SessionFiles.Refused, $"exit {run.ExitCode}: {run.Error}");
        var line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(said, line, StringComparison.Ordinal);
    }

    /// <summary>
    /// The tour, written in the format of today, with a field of its header set to what the game cannot use: said
    /// to have been played on a system of a language the game does not speak, or of none; its pause key's second
    /// key (P, as the bindings restate it) made a key of another action, or no key's name. Each is refused by
    /// the command line in one sentence.
    /// </summary>
    [Theory]
    [InlineData("the system language", "tl", "cannot be replayed: it was played on a system whose language this game does not speak ('tl').")]
    [InlineData("the system language", "d ", "cannot be replayed: it is damaged (the language its system asked for is not a language's tag).")]
    [InlineData("a bound key", "M", "cannot be replayed: it is damaged (its key bindings give M to both 'Pause' and 'Mute').")]
    [InlineData("a bound key", "9", "cannot be replayed: it is damaged (a key its key binding of 'Pause' names is not a key's name).")]
    public void A_header_the_game_cannot_play_with_is_refused_by_the_command_line(string field, string with, string said)
    {
        var file = Layout.Of(Path.Combine(AppContext.BaseDirectory, "sessions", Kept[1]));
        var (_, at, size) = file.HeaderFields.Last(f => f.Name == field);
        string path = Path.Combine(folder, "unplayable.rec");
        File.WriteAllBytes(path, Splice(file.Bytes, at, size, System.Text.Encoding.ASCII.GetBytes(with)));

        var run = GameRun.Start(window: false, "--replay", path, "--headless");

        Assert.True(run.ExitCode == SessionFiles.Refused, $"exit {run.ExitCode}: {run.Error}");
        var line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.EndsWith(said, line.TrimEnd(), StringComparison.Ordinal);
    }

    /// <summary>A recording that names a window larger than any the game opens is refused before the window opens.</summary>
    [WindowFact]
    public void A_recording_naming_an_impossible_window_is_refused_before_any_window_opens()
    {
        var file = Layout.Of(Path.Combine(AppContext.BaseDirectory, "sessions", Kept[0]));
        var (_, at, _) = file.HeaderFields.First(f => f.Name == "the width");
        string path = Path.Combine(folder, "wide.rec");
        File.WriteAllBytes(path, Splice(file.Bytes, at, VarIntLength(file.Bytes, at), VarInt(int.MaxValue)));

        var run = GameRun.Start(window: true, "--replay", path, "--data-dir", Path.Combine(folder, "data"));

        Assert.True(run.ExitCode == SessionFiles.Refused, $"exit {run.ExitCode}: {run.Error}");
        var line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("names a window of 2147483647x720 pixels", line, StringComparison.Ordinal);
    }

    /// <summary>Replays <paramref name="bytes"/> as <c>--replay FILE --headless</c> does; <paramref name="fault"/> says what was wrong with how it ended.</summary>
    private int Replay(byte[] bytes, out string? fault)
    {
        string path = Path.Combine(folder, "damaged.rec");
        File.WriteAllBytes(path, bytes);
        var output = new StringWriter();
        var error = new StringWriter();
        long before = GC.GetAllocatedBytesForCurrentThread();
        int code;
        try
        {
            code = Program.Run(["--replay", path, "--headless"], output, error, name => name.StartsWith("XDG_", StringComparison.Ordinal) ? folder : null);
        }
        catch (Exception e)
        {
            fault = "crashed: " + e.GetType().Name + ": " + e.Message;
            return -1;
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        string[] lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        fault = code is not (0 or SessionFiles.Refused or SessionFiles.Diverged) ? $"exit {code}: {error}"
            : allocated > MostBytesACase ? $"allocated {allocated / (1024 * 1024)} MB"
            : code == 0 && lines.Length != 0 ? "replayed to its end with a message: " + error
            : code != 0 && (lines.Length != 1 || !lines[0].TrimEnd().EndsWith('.')) ? $"exit {code} with {lines.Length} lines: {error}"
            : null;
        return code;
    }

    private static (string What, byte[] Bytes) Damage(Layout file, Random random)
    {
        byte[] b = file.Bytes;
        switch (random.Next(7))
        {
            case 0:
                int length = random.Next(b.Length);
                return ($"cut to {length} bytes", b[..length]);
            case 1:
                var flipped = (byte[])b.Clone();
                int flips = random.Next(1, 4);
                for (int i = 0; i < flips; i++)
                {
                    flipped[random.Next(flipped.Length)] ^= (byte)(1 << random.Next(8));
                }

                return ($"{flips} bits flipped", flipped);
            case 2:
                {
                    var (name, at, size) = file.HeaderFields[random.Next(file.HeaderFields.Count)];
                    return Set(b, name, at, size, random);
                }

            case 3:
                {
                    var (name, at, size) = file.RecordFields[random.Next(file.RecordFields.Count)];
                    return Set(b, name, at, size, random);
                }

            case 4 when file.Repeats.Count == 0:
                // A session played at an uneven frame time repeats no frame: a record's field instead.
                goto case 3;
            case 4:
                {
                    // A run of repeated frames made as long as it can be said, or just past what a recording holds.
                    var (_, at, size) = file.Repeats[random.Next(file.Repeats.Count)];
                    long[] counts = [int.MaxValue, SessionRecording.MostFrames, SessionRecording.MostFrames + 1, 1_000_000_000, 30_000_000];
                    long count = counts[random.Next(counts.Length)];
                    return ($"a repeat of {count}", Splice(b, at, size, VarInt((int)count)));
                }

            case 5:
                {
                    // A frame's step, time scale, speed, pointer or sizes at an extreme, written by the writer itself.
                    return file.WithFrame(random);
                }

            default:
                int at2 = random.Next(b.Length);
                int cut = random.Next(1, 16);
                return ($"{cut} bytes dropped at {at2}", [.. b[..at2], .. b[Math.Min(b.Length, at2 + cut)..]]);
        }
    }

    private static (string, byte[]) Set(byte[] b, string name, int at, int size, Random random)
    {
        if (size == 0)
        {
            // A length-prefixed or variable-length number.
            int value = IntExtremes[random.Next(IntExtremes.Length)];
            return ($"{name} = {value}", Splice(b, at, VarIntLength(b, at), VarInt(value)));
        }

        var bytes = new byte[size];
        byte fill = random.Next(3) switch { 0 => 0x00, 1 => 0xFF, _ => (byte)random.Next(256) };
        Array.Fill(bytes, fill);
        if (size >= 4 && random.Next(2) == 0)
        {
            // A float field at one of its extremes.
            BitConverter.TryWriteBytes(bytes, FloatExtremes[random.Next(FloatExtremes.Length)]);
        }

        return ($"{name} = {Convert.ToHexString(bytes)}", Splice(b, at, size, bytes));
    }

    private static byte[] Splice(byte[] b, int at, int size, byte[] with) => [.. b[..at], .. with, .. b[Math.Min(b.Length, at + size)..]];

    private static byte[] VarInt(int value)
    {
        var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream))
        {
            writer.Write7BitEncodedInt(value);
        }

        return stream.ToArray();
    }

    private static int VarIntLength(byte[] b, int at)
    {
        int length = 1;
        while (at + length - 1 < b.Length && (b[at + length - 1] & 0x80) != 0 && length < 5)
        {
            length++;
        }

        return length;
    }

    /// <summary>A kept session written again through the writer, with where each field of its header and records lies.</summary>
    private sealed class Layout
    {
        private SessionRecording recording = null!;

        public required string Name { get; init; }

        public byte[] Bytes { get; private set; } = [];

        /// <summary>A field's name, its offset and its size in bytes (0 for a variable-length number).</summary>
        public List<(string Name, int At, int Size)> HeaderFields { get; } = [];

        public List<(string Name, int At, int Size)> RecordFields { get; } = [];

        public List<(string Name, int At, int Size)> Repeats { get; } = [];

        public static Layout Of(string path)
        {
            SessionRecording recording;
            using (var read = SessionFiles.Open(path, null, out string? refusal) ?? throw new InvalidOperationException(refusal))
            {
                recording = read.InMemory();
            }

            var layout = new Layout { Name = Path.GetFileName(path), recording = recording };
            if (recording.FrontEndFrames && recording.Format < SessionRecording.FormatVersion)
            {
                // Written in the format of today, which adds the languages (English, as the older format implies)
                // and the key bindings to the header, so that they are damaged too: the bindings say again what
                // the pause key's defaults are, so the session plays as it did.
                layout.recording = recording = layout.Copy(SessionRecording.FormatVersion, RestatedKeys);
            }

            layout.Bytes = layout.Write(recording, layout.RecordFields, layout.Repeats);
            layout.ReadHeader();
            return layout;
        }

        /// <summary>The session with one frame's field at an extreme, its end kept as recorded.</summary>
        public (string, byte[]) WithFrame(Random random)
        {
            var copy = Copy();
            int i = random.Next(copy.Frames.Count);
            var f = copy.Frames[i];
            float x = FloatExtremes[random.Next(FloatExtremes.Length)];
            int n = IntExtremes[random.Next(IntExtremes.Length)];
            (string what, RecordedFrame changed) = random.Next(11) switch
            {
                0 => ("its step", f with { Dt = x }),
                1 => ("its time scale", f with { TimeScale = x }),
                2 => ("its game speed", f with { GameSpeed = x }),
                3 => ("the pointer", f with { Input = f.Input with { Position = new(x, -x) } }),
                4 => ("the screen", f with { Input = f.Input with { ScreenWidth = n, ScreenHeight = n } }),
                5 => ("the touches", f with { Input = f.Input with { Touches = n } }),
                6 => ("the axes", f with { Input = f.Input with { Axes = new(x, x) } }),
                7 => ("the keys", f with { Input = f.Input with { Keys = (InputKeys)(uint)n } }),
                8 => ("the interface scale", f with { Input = f.Input with { UiScale = x } }),
                9 => ("the key's code", f with { Input = f.Input with { KeyCode = n } }),
                _ => ("the level chosen", f with { Input = f.Input with { ChosenLevel = n } }),
            };
            copy.Frames[i] = changed;
            return ($"{what} of frame {i} at {x} or {n}", Write(copy, [], []));
        }

        /// <summary>Key bindings that name the pause key's own defaults, for a header to carry.</summary>
        private static readonly Dictionary<string, string[]> RestatedKeys = new() { ["Pause"] = ["Escape", "P"] };

        private SessionRecording Copy(byte? format = null, IReadOnlyDictionary<string, string[]>? keys = null)
        {
            var copy = new SessionRecording
            {
                GameVersion = recording.GameVersion,
                Seed = recording.Seed,
                ContentHash = recording.ContentHash,
                Width = recording.Width,
                Height = recording.Height,
                AutoPlay = recording.AutoPlay,
                StartScreen = recording.StartScreen,
                Preferences = recording.Preferences,
                Language = recording.Language,
                SystemLanguage = recording.SystemLanguage,
                KeyBindings = keys ?? recording.KeyBindings,
                Format = format ?? recording.Format,
                End = recording.End,
            };
            copy.Frames.AddRange(recording.Frames);
            copy.Checkpoints.AddRange(recording.Checkpoints);
            return copy;
        }

        private byte[] Write(SessionRecording from, List<(string, int, int)> fields, List<(string, int, int)> repeats)
        {
            var stream = new MemoryStream();
            var writer = new RecordingWriter(stream, from);
            writer.Flush();
            int checkpoint = 0;
            for (int i = 0; i < from.Frames.Count; i++)
            {
                int at = (int)stream.Position;
                writer.Write(from.Frames[i]);
                writer.Flush();
                Note(stream, at, fields, repeats);
                if (checkpoint < from.Checkpoints.Count && from.Checkpoints[checkpoint].Frames == i + 1)
                {
                    int c = (int)stream.Position;
                    writer.Checkpoint(from.Checkpoints[checkpoint++].Checksum);
                    writer.Flush();
                    Note(stream, c, fields, repeats);
                    // A checkpoint record: its tag, the frames (8 bytes) and the checksum (8 bytes), last.
                    int record = (int)stream.Position - 17;
                    fields.Add(("a checkpoint's tag", record, 1));
                    fields.Add(("a checkpoint's frame", record + 1, 8));
                    fields.Add(("a checkpoint's checksum", record + 9, 8));
                }
            }

            int end = (int)stream.Position;
            writer.Finish(from.End!);
            Note(stream, end, fields, repeats);
            fields.Add(("the end's frames", (int)stream.Position - from.End!.Checksum.Length - 1 - 16, 8));
            fields.Add(("the end's money", (int)stream.Position - from.End.Checksum.Length - 1 - 8, 4));
            fields.Add(("the end's checksum length", (int)stream.Position - from.End.Checksum.Length - 1, 0));
            return stream.ToArray();
        }

        // What the writer wrote from at: a repeat record (tag, count) and then a frame record (tag, bits, fields).
        private static void Note(MemoryStream stream, int at, List<(string, int, int)> fields, List<(string, int, int)> repeats)
        {
            var bytes = stream.GetBuffer();
            int length = (int)stream.Position;
            if (at < length && bytes[at] == 2)
            {
                repeats.Add(("a repeat", at + 1, 0));
                fields.Add(("a repeat's tag", at, 1));
                at += 1 + VarIntLength(bytes, at + 1);
            }

            if (at < length && bytes[at] == 1)
            {
                fields.Add(("a frame's tag", at, 1));
                fields.Add(("a frame's fields", at + 1, 0));
                if (at + 1 + VarIntLength(bytes, at + 1) + 4 <= length)
                {
                    fields.Add(("a frame's first value", at + 1 + VarIntLength(bytes, at + 1), 4));
                }
            }
        }

        private void ReadHeader()
        {
            var reader = new BinaryReader(new MemoryStream(Bytes));
            HeaderFields.Add(("the magic", 0, 5));
            HeaderFields.Add(("the format", 5, 1));
            reader.BaseStream.Position = 6;
            Text(reader, "the version's length");
            HeaderFields.Add(("the seed", (int)reader.BaseStream.Position, 8));
            reader.ReadUInt64();
            Text(reader, "the content hash's length");
            Number(reader, "the width");
            Number(reader, "the height");
            HeaderFields.Add(("the scripted player", (int)reader.BaseStream.Position, 1));
            reader.ReadByte();
            if (recording.FrontEndFrames)
            {
                HeaderFields.Add(("the start screen", (int)reader.BaseStream.Position, 1));
                reader.ReadByte();
            }

            if (recording.Format >= SessionRecording.LevelFormatVersion)
            {
                // Whether it holds one level alone: the kept sessions hold whole sessions, so the flag is all there is.
                HeaderFields.Add(("the one-level flag", (int)reader.BaseStream.Position, 1));
                reader.ReadByte();
            }

            if (recording.Format >= SessionRecording.LanguageFormatVersion)
            {
                // The settings' language (none: the system's) and the system's, each a text.
                Text(reader, "the chosen language's length");
                int system = (int)reader.BaseStream.Position;
                Text(reader, "the system language's length");
                HeaderFields.Add(("the system language", system + 1, recording.SystemLanguage.Length));
            }

            if (recording.Format >= SessionRecording.KeyBindingsFormatVersion)
            {
                // So many actions, each its name and so many keys, each its name.
                int actions = Number(reader, "the bindings' count");
                for (int a = 0; a < actions; a++)
                {
                    Text(reader, "a bound action's length");
                    int keys = Number(reader, "a binding's count of keys");
                    for (int k = 0; k < keys; k++)
                    {
                        int key = (int)reader.BaseStream.Position;
                        Text(reader, "a bound key's length");
                        HeaderFields.Add(("a bound key", key + 1, (int)reader.BaseStream.Position - key - 1));
                    }
                }
            }

            int count = Number(reader, "the save's count");
            for (int i = 0; i < count; i++)
            {
                Text(reader, "a saved key's length");
                HeaderFields.Add(("a saved value", (int)reader.BaseStream.Position, 4));
                reader.ReadInt32();
            }
        }

        private int Number(BinaryReader reader, string name)
        {
            HeaderFields.Add((name, (int)reader.BaseStream.Position, 0));
            return reader.Read7BitEncodedInt();
        }

        private void Text(BinaryReader reader, string name)
        {
            int length = Number(reader, name);
            reader.BaseStream.Position += length;
        }
    }
}
