using Sizzle.Engine.Time;

namespace Sizzle.Desktop.Sound;

/// <summary>The music loops: one for the menus (the start screen and the map) and one per station kind.</summary>
public enum MusicLoop
{
    Menu,
    Beach,
    Pan,
    Grill,
}

/// <summary>
/// The game's music, written as scores here and played on the instruments of <see cref="Instruments"/> when the
/// game starts. Each loop is a little tune of four-bar phrases over its own chords, with its own bass, comping
/// and drums; no phrase is played twice in a row, and the last leads back into the first.
/// </summary>
internal static class MusicLoops
{
    public const int Count = (int)MusicLoop.Grill + 1;

    /// <summary>Loudness of every rendered loop (RMS, full scale 1), and the highest peak it may reach.</summary>
    public const float LoopRms = 0.12f;

    public const float LoopPeak = 0.6f;

    /// <summary>Seed of the drums' noise, so that every run sounds the same.</summary>
    private const ulong NoiseSeed = 0x51221E;

    public static Score ScoreOf(MusicLoop loop) => loop switch
    {
        MusicLoop.Menu => Menu(),
        MusicLoop.Beach => Beach(),
        MusicLoop.Pan => Pan(),
        MusicLoop.Grill => Grill(),
        _ => throw new ArgumentOutOfRangeException(nameof(loop), loop, "no such loop"),
    };

    /// <summary>The loop's samples at <see cref="Synth.SampleRate"/>, its end running straight into its start.</summary>
    public static float[] Render(Score score)
    {
        int rate = Synth.SampleRate;
        var samples = new float[(int)MathF.Round(score.Seconds * rate)];
        var noise = new GameRandom(NoiseSeed);
        foreach (var note in score.Notes)
        {
            float start = Swung(note.Beat, score.Swing);
            float end = Swung(note.Beat + note.Beats, score.Swing);
            float held = (end - start) * score.SecondsPerBeat * 0.92f;
            Instruments.Play(samples, (int)(start * score.SecondsPerBeat * rate), held, note, noise);
        }

        double energy = 0;
        float peak = 0f;
        foreach (float s in samples)
        {
            energy += s * s;
            peak = Math.Max(peak, Math.Abs(s));
        }

        float rms = (float)Math.Sqrt(energy / samples.Length);
        float gain = Math.Min(LoopRms / rms, LoopPeak / peak);
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] *= gain;
        }

        return samples;
    }

    /// <summary>Where a beat falls once the off-beat eighths lag by <paramref name="swing"/> of a beat.</summary>
    public static float Swung(float beat, float swing)
    {
        float whole = MathF.Floor(beat);
        float part = beat - whole;
        float off = 0.5f + swing;
        return whole + (part < 0.5f ? part / 0.5f * off : off + (part - 0.5f) / 0.5f * (1f - off));
    }

    /// <summary>The menus: an easy tune on bells over electric piano, in F, unhurried.</summary>
    private static Score Menu()
    {
        var s = new Score("menu", 92f, 16, 0f);
        var chords = Chords("Fmaj7 Dm7 Gm7 C7  Fmaj7 Dm7 Bbmaj7 C7  Bbmaj7 C Am7 Dm7  Gm7 C7 F F");
        for (int bar = 0; bar < chords.Length; bar++)
        {
            var c = chords[bar];
            bool last = bar % Score.PhraseBars == 3;
            Bass(s, bar, 0f, 2f, c.Bass, 0.9f);
            Bass(s, bar, 2f, last ? 1f : 1.5f, c.Bass + c.Fifth, 0.7f);
            if (last)
            {
                Bass(s, bar, 3f, 1f, c.Bass + 12, 0.6f);
            }

            Strum(s, Instrument.Keys, bar, 0f, 2.5f, c, 55, 0.28f);
            Strum(s, Instrument.Keys, bar, 2.5f, 1.5f, c, 55, 0.2f);
        }

        s.Line(Instrument.Bell, 0, 0.55f, """
            a4 - c5 - e5 - - . | d5 - c5 a4 - - . . | bb4 - d5 - f5 - e5 d5 | e5 - - - . . g4 .
            a4 - c5 - e5 - f5 g5 | a5 - g5 f5 - - d5 . | d5 - f5 - a5 - g5 f5 | g5 - - - - - . .
            f5 - d5 - bb4 - d5 - | e5 - g5 - c6 - - . | c6 - a5 - e5 - g5 - | f5 - - a5 - - . .
            g5 - f5 - d5 - bb4 - | c5 - e5 - g5 - bb5 - | a5 - - - g5 - e5 - | f5 - - - - - . .
            """);
        s.Hits(Instrument.Shaker, 0, 16, 0.35f, "x.o.x.o.x.o.x.o.");
        s.Hits(Instrument.Kick, 4, 16, 0.5f, "x.......x.......");
        s.Hits(Instrument.Rim, 4, 16, 0.35f, "........x.......");
        return s;
    }

    /// <summary>The beach: a steel pan over off-beat guitar and a bouncing bass, in G.</summary>
    private static Score Beach()
    {
        var s = new Score("beach", 104f, 16, 0.04f);
        var chords = Chords("G C D G  G C D7 G  Em C Am D  C D G G");
        for (int bar = 0; bar < chords.Length; bar++)
        {
            var c = chords[bar];
            Bass(s, bar, 0f, 1f, c.Bass, 0.9f);
            Bass(s, bar, 1.5f, 0.5f, c.Bass, 0.6f);
            Bass(s, bar, 2f, 1f, c.Bass + c.Fifth, 0.8f);
            Bass(s, bar, 3.5f, 0.5f, c.Bass + (bar % 2 == 0 ? 12 : c.Third), 0.6f);
            for (int beat = 0; beat < Score.BeatsPerBar; beat++)
            {
                Strum(s, Instrument.Pluck, bar, beat + 0.5f, 0.35f, c, 57, 0.22f);
            }
        }

        s.Line(Instrument.Steel, 0, 0.5f, """
            d5 . g5 . b5 - a5 g5 | e5 - g5 - - . e5 . | f#5 . a5 . d6 - c6 a5 | b5 - - - g5 - . .
            d5 . g5 . b5 - d6 b5 | c6 - e6 - - . c6 . | a5 . f#5 . d5 - c5 a4 | g4 - - - . . . .
            g5 . e5 . b4 - e5 g5 | e5 . c5 . g4 - c5 e5 | a5 . e5 . c5 - e5 a5 | f#5 - - - a5 - - .
            g5 - e5 - c6 - b5 a5 | f#5 - a5 - d6 - c6 a5 | b5 - g5 - d5 - b4 d5 | g5 - - - - . . .
            """);
        s.Hits(Instrument.Shaker, 0, 16, 0.4f, "xoooxoooxoooxooo");
        s.Hits(Instrument.Kick, 0, 16, 0.7f, "x.......x.......");
        for (int bar = 0; bar < 16; bar++)
        {
            // The last bar of each phrase rolls into the next.
            s.Hits(Instrument.Rim, bar, bar + 1, 0.4f, bar % Score.PhraseBars == 3 ? "....x.....x.xxxx" : "....x.......x..x");
        }

        return s;
    }

    /// <summary>The pan station: a diner's swinging breakfast tune, walking bass and brushes, in C.</summary>
    private static Score Pan()
    {
        var s = new Score("pan", 126f, 16, 0.1f);
        var chords = Chords("C Am7 Dm7 G7  Em7 A7 Dm7 G7  F Fm Em7 A7  Dm7 G7 C G7");
        for (int bar = 0; bar < chords.Length; bar++)
        {
            var c = chords[bar];
            var next = chords[(bar + 1) % chords.Length];
            // A walking bass: root, a chord note, the fifth, and a step into the next bar's root.
            Bass(s, bar, 0f, 1f, c.Bass, 0.85f);
            Bass(s, bar, 1f, 1f, c.Bass + (bar % 2 == 0 ? c.Third : 12), 0.7f);
            Bass(s, bar, 2f, 1f, c.Bass + c.Fifth, 0.75f);
            Bass(s, bar, 3f, 1f, next.Bass + (bar % 2 == 0 ? -1 : 1), 0.7f);
            Strum(s, Instrument.Keys, bar, 1f, 0.5f, c, 57, 0.22f);
            Strum(s, Instrument.Keys, bar, 3f, 0.5f, c, 57, 0.22f);
            if (bar % 2 == 1)
            {
                Strum(s, Instrument.Keys, bar, 3.5f, 0.5f, next, 57, 0.16f);
            }
        }

        s.Line(Instrument.Lead, 0, 0.4f, """
            e5 - g5 . c6 - g5 e5 | a5 - g5 e5 - . c5 d5 | f5 - a5 . c6 - a5 f5 | g5 - - - f5 - d5 .
            e5 - g5 . b5 - g5 e5 | c#6 - a5 g5 - . e5 g5 | f5 - e5 d5 a5 - f5 d5 | b4 - d5 - g5 - - .
            a5 - c6 - a5 - f5 . | ab5 - c6 - ab5 - f5 . | g5 - e5 - b4 - e5 g5 | a5 - - - c#6 - e6 .
            d6 - c6 a5 f5 - d5 f5 | g5 - f5 d5 b4 - g4 b4 | c5 - e5 - g5 - c6 - | b5 - - . d5 - f5 .
            """);
        s.Hits(Instrument.Hat, 0, 16, 0.45f, "x...x.x.x...x.x.");
        s.Hits(Instrument.Kick, 0, 16, 0.5f, "x.......x.......");
        for (int bar = 0; bar < 16; bar++)
        {
            s.Hits(Instrument.Brush, bar, bar + 1, 0.5f, bar % Score.PhraseBars == 3 ? "....x.......x.xx" : "....x.......x...");
        }

        return s;
    }

    /// <summary>The grill: a shuffle in A, twice round the twelve-bar, organ and a reedy lead over a boogie bass.</summary>
    private static Score Grill()
    {
        var s = new Score("grill", 112f, 24, 1f / 6f);
        var chords = Chords("A7 A7 A7 A7  D7 D7 A7 A7  E7 D7 A7 E7  A7 D7 A7 A7  D7 D7 A7 A7  E7 D7 A7 E7");
        int[] boogie = [0, 4, 7, 9, 10, 9, 7, 4];
        for (int bar = 0; bar < chords.Length; bar++)
        {
            var c = chords[bar];
            for (int e = 0; e < boogie.Length; e++)
            {
                Bass(s, bar, e * 0.5f, 0.5f, c.Bass + boogie[e], e % 2 == 0 ? 0.85f : 0.65f);
            }

            Strum(s, Instrument.Organ, bar, 0f, 1.5f, c, 57, 0.14f);
            Strum(s, Instrument.Organ, bar, 2.5f, 1f, c, 57, 0.11f);
        }

        s.Line(Instrument.Lead, 0, 0.45f, """
            e5 - g5 - a5 - g5 e5 | g5 - e5 - - . . . | e5 - g5 - a5 - c6 a5 | a5 - - - . . . .
            f#5 - a5 - c6 - a5 f#5 | a5 - f#5 - d5 - . . | e5 - g5 - a5 - g5 e5 | c5 - a4 - - . . .
            b4 - d5 - e5 - g#5 b5 | a5 - f#5 - d5 - c5 . | a4 - c5 - c#5 - e5 - | g#5 - - . b5 - - .
            a5 - c6 - a5 g5 e5 . | f#5 - a5 - c6 - - . | a5 - g5 e5 g5 - e5 c5 | a4 - - - e5 - a5 .
            c6 - a5 - c6 - d6 - | c6 - a5 f#5 a5 - - . | e5 - a5 - c6 - a5 g5 | e5 - - - . . e5 g5
            b5 - g#5 - e5 - d5 b4 | a4 - c5 - d5 - f#5 a5 | a5 - - - c6 - a5 - | g#5 - - - - . . .
            """);
        s.Hits(Instrument.Hat, 0, 24, 0.4f, "x.o.x.o.x.o.x.o.");
        for (int bar = 0; bar < 24; bar++)
        {
            bool turn = bar % Score.PhraseBars == 3;
            s.Hits(Instrument.Kick, bar, bar + 1, 0.75f, turn ? "x.......x.x....." : "x.....x.x.......");
            s.Hits(Instrument.Snare, bar, bar + 1, 0.5f, turn ? "....x.......x.xx" : "....x.......x...");
        }

        return s;
    }

    private static Chord[] Chords(string names)
    {
        var parts = names.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var chords = new Chord[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            chords[i] = Chord.Parse(parts[i]);
        }

        return chords;
    }

    private static void Bass(Score s, int bar, float beat, float beats, int pitch, float velocity) =>
        s.Notes.Add(new ScoreNote(bar * Score.BeatsPerBar + beat, beats, pitch, Instrument.Bass, velocity));

    /// <summary>Every note of the chord at once, voiced upwards from <paramref name="floor"/>.</summary>
    private static void Strum(Score s, Instrument instrument, int bar, float beat, float beats, Chord chord, int floor, float velocity)
    {
        for (int i = 0; i < chord.Steps.Length; i++)
        {
            s.Notes.Add(new ScoreNote(bar * Score.BeatsPerBar + beat, beats, chord.Voiced(i, floor), instrument, velocity));
        }
    }
}
