namespace Sizzle.Desktop.Sound;

/// <summary>The instruments the music loops are played on, all made in code (<see cref="Instruments"/>).</summary>
internal enum Instrument
{
    Bass,
    Keys,
    Pluck,
    Bell,
    Steel,
    Organ,
    Lead,
    Kick,
    Snare,
    Brush,
    Hat,
    Shaker,
    Rim,
}

/// <summary>One note of a loop: where it starts and how long it is held, in beats from the loop's start.</summary>
internal readonly record struct ScoreNote(float Beat, float Beats, int Pitch, Instrument Instrument, float Velocity);

/// <summary>
/// A music loop written down: its tempo, its length in bars of four beats, how much its off-beats lag (swing) and
/// its notes. The loop is heard in phrases of <see cref="PhraseBars"/> bars.
/// </summary>
internal sealed class Score(string name, float tempo, int bars, float swing)
{
    public const int BeatsPerBar = 4;

    public const int PhraseBars = 4;

    public string Name { get; } = name;

    /// <summary>Beats per minute.</summary>
    public float Tempo { get; } = tempo;

    public int Bars { get; } = bars;

    /// <summary>How late an off-beat eighth falls, in beats (0 straight, a sixth of a beat a full shuffle).</summary>
    public float Swing { get; } = swing;

    public List<ScoreNote> Notes { get; } = [];

    public int Phrases => Bars / PhraseBars;

    public float SecondsPerBeat => 60f / Tempo;

    public float Seconds => Bars * BeatsPerBar * SecondsPerBeat;

    /// <summary>
    /// The notes that start in phrase <paramref name="index"/>, their beats counted from the phrase's start, in
    /// one fixed order: two phrases that sound the same give equal lists.
    /// </summary>
    public List<ScoreNote> Phrase(int index)
    {
        float from = index * PhraseBars * BeatsPerBar;
        float to = from + PhraseBars * BeatsPerBar;
        var notes = new List<ScoreNote>();
        foreach (var note in Notes)
        {
            if (note.Beat >= from && note.Beat < to)
            {
                notes.Add(note with { Beat = note.Beat - from });
            }
        }

        notes.Sort(static (a, b) => a.Beat != b.Beat ? a.Beat.CompareTo(b.Beat)
            : a.Instrument != b.Instrument ? a.Instrument.CompareTo(b.Instrument)
            : a.Pitch.CompareTo(b.Pitch));
        return notes;
    }

    /// <summary>
    /// A line of notes, one token per step (<paramref name="stepsPerBar"/> to a bar, eighths by default), from bar
    /// <paramref name="fromBar"/>: a note name with its octave (<c>c5</c>, <c>f#4</c>, <c>bb3</c>) starts a note,
    /// <c>-</c> holds the one before, <c>.</c> rests; <c>|</c> between bars is only for the eye.
    /// </summary>
    public void Line(Instrument instrument, int fromBar, float velocity, string text, int stepsPerBar = 8)
    {
        float step = BeatsPerBar / (float)stepsPerBar;
        int at = 0;
        int noteStart = -1;
        int pitch = 0;
        foreach (string token in text.Split([' ', '\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|")
            {
                continue;
            }

            if (token == "-")
            {
                if (noteStart < 0)
                {
                    throw new FormatException($"{Name}: a hold with no note before it at step {at}");
                }

                at++;
                continue;
            }

            Close();
            if (token != ".")
            {
                pitch = Pitch(token);
                noteStart = at;
            }

            at++;
        }

        Close();
        if (at % stepsPerBar != 0)
        {
            throw new FormatException($"{Name}: a line of {at} steps does not fill its bars of {stepsPerBar}");
        }

        if (fromBar + at / stepsPerBar > Bars)
        {
            throw new FormatException($"{Name}: a line from bar {fromBar} runs past the loop's {Bars} bars");
        }

        void Close()
        {
            if (noteStart >= 0)
            {
                Notes.Add(new ScoreNote(fromBar * BeatsPerBar + noteStart * step, (at - noteStart) * step, pitch, instrument, velocity));
            }

            noteStart = -1;
        }
    }

    /// <summary>
    /// Drum hits over bars <paramref name="fromBar"/> to <paramref name="toBar"/> (excluded), repeating a one-bar
    /// pattern of sixteenth steps: <c>x</c> a full hit, <c>o</c> a soft one, <c>.</c> nothing.
    /// </summary>
    public void Hits(Instrument instrument, int fromBar, int toBar, float velocity, string pattern)
    {
        string steps = pattern.Replace(" ", string.Empty, StringComparison.Ordinal);
        if (steps.Length != 16)
        {
            throw new FormatException($"{Name}: a drum bar of {steps.Length} steps, not 16");
        }

        for (int bar = fromBar; bar < toBar; bar++)
        {
            for (int i = 0; i < steps.Length; i++)
            {
                float loud = steps[i] switch { 'x' => 1f, 'o' => 0.5f, _ => 0f };
                if (loud > 0f)
                {
                    Notes.Add(new ScoreNote(bar * BeatsPerBar + i * 0.25f, 0.25f, 0, instrument, velocity * loud));
                }
            }
        }
    }

    /// <summary>A MIDI note number from a name: a letter, an optional sharp (#) or flat (b), an octave (c4 is 60).</summary>
    public static int Pitch(string name)
    {
        int pc = char.ToLowerInvariant(name[0]) switch
        {
            'c' => 0,
            'd' => 2,
            'e' => 4,
            'f' => 5,
            'g' => 7,
            'a' => 9,
            'b' => 11,
            _ => throw new FormatException($"no note called {name}"),
        };
        int i = 1;
        if (i < name.Length && name[i] is '#' or 'b')
        {
            pc += name[i] == '#' ? 1 : -1;
            i++;
        }

        if (i >= name.Length || !int.TryParse(name.AsSpan(i), out int octave))
        {
            throw new FormatException($"the note {name} has no octave");
        }

        return 12 * (octave + 1) + pc;
    }
}

/// <summary>A chord of a bar: its root's pitch class and the steps above the root of its notes.</summary>
internal readonly record struct Chord(int Root, int[] Steps)
{
    /// <summary>A chord from its name: a root (<c>F</c>, <c>Bb</c>, <c>C#</c>) and a kind (none, m, 7, m7, maj7, sus).</summary>
    public static Chord Parse(string name)
    {
        int root = Score.Pitch(name.Length > 1 && name[1] is '#' or 'b' ? name[..2] + "0" : name[..1] + "0") % 12;
        string kind = name[(name.Length > 1 && name[1] is '#' or 'b' ? 2 : 1)..];
        int[] steps = kind switch
        {
            "" => [0, 4, 7],
            "m" => [0, 3, 7],
            "7" => [0, 4, 7, 10],
            "m7" => [0, 3, 7, 10],
            "maj7" => [0, 4, 7, 11],
            "sus" => [0, 5, 7],
            _ => throw new FormatException($"no chord kind {kind} in {name}"),
        };
        return new Chord(root, steps);
    }

    /// <summary>The chord's bass note, between C2 and B2.</summary>
    public int Bass => 36 + Root;

    /// <summary>The chord's notes close together from the lowest root at or above <paramref name="floor"/>.</summary>
    public int Voiced(int index, int floor) => floor + (Root - floor % 12 + 12) % 12 + Steps[index];

    /// <summary>The step above the root of the chord's fifth-like note, and of its third.</summary>
    public int Fifth => Steps[^1] >= 10 ? Steps[2] : Steps[^1];

    public int Third => Steps[1];
}
