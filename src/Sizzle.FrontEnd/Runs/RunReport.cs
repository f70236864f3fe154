using System.Text.Json;

namespace Sizzle.FrontEnd.Runs;

/// <summary>A headless run summed up: its levels, their totals, every invariant broken, and how fast it ran.</summary>
public sealed class RunReport
{
    internal RunReport(HeadlessRun run, IReadOnlyList<LevelReport> levels, double wallSeconds, long frames)
    {
        Seed = run.Seed;
        Skill = run.Skill;
        StartLevel = run.StartLevel;
        Levels = levels;
        WallSeconds = wallSeconds;
        Frames = frames;
        PeakManagedBytes = run.PeakManagedBytes;
        Log = run.World.Log as RunLog;
        foreach (var level in levels)
        {
            Items += level.Items;
            ItemsFinished += level.ItemsFinished;
            ItemsLost += level.ItemsLost;
            MoneyCredited += level.MoneyCredited;
            RequestsAsked += level.RequestsAsked;
            RequestsServed += level.RequestsServed;
            PestsSpawned += level.PestsSpawned;
            PestsTapped += level.PestsTapped;
            SimulatedSeconds += level.SimulatedSeconds;
            foreach (var v in level.Violations)
            {
                Violations.Add(new Violation(level.Index, v));
            }
        }
    }

    public ulong Seed { get; }

    public float Skill { get; }

    public int StartLevel { get; }

    public IReadOnlyList<LevelReport> Levels { get; }

    public int Items { get; }

    public int ItemsFinished { get; }

    public int ItemsLost { get; }

    public long MoneyCredited { get; }

    public int RequestsAsked { get; }

    public int RequestsServed { get; }

    public int PestsSpawned { get; }

    public int PestsTapped { get; }

    public double SimulatedSeconds { get; }

    public long Frames { get; }

    public double WallSeconds { get; }

    public double FramesPerWallSecond => WallSeconds > 0 ? Frames / WallSeconds : 0;

    public long PeakManagedBytes { get; }

    public List<Violation> Violations { get; } = [];

    /// <summary>True when every invariant of every level held.</summary>
    public bool Held => Violations.Count == 0;

    private RunLog? Log { get; }

    /// <summary>One broken invariant and the level it broke in.</summary>
    public sealed record Violation(int Level, string Message);

    /// <summary>The report as indented JSON.</summary>
    public void WriteJson(Stream stream)
    {
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteBoolean("held", Held);
        w.WriteNumber("seed", Seed);
        w.WriteNumber("skill", Skill);
        w.WriteNumber("startLevel", StartLevel);
        w.WriteNumber("levels", Levels.Count);
        w.WriteNumber("wallSeconds", Math.Round(WallSeconds, 3));
        w.WriteNumber("simulatedFrames", Frames);
        w.WriteNumber("simulatedSeconds", Math.Round(SimulatedSeconds, 3));
        w.WriteNumber("framesPerWallSecond", Math.Round(FramesPerWallSecond));
        w.WriteNumber("peakManagedBytes", PeakManagedBytes);

        w.WriteStartObject("totals");
        w.WriteNumber("items", Items);
        w.WriteNumber("itemsFinished", ItemsFinished);
        w.WriteNumber("itemsLost", ItemsLost);
        w.WriteNumber("moneyCredited", MoneyCredited);
        w.WriteNumber("requestsAsked", RequestsAsked);
        w.WriteNumber("requestsServed", RequestsServed);
        w.WriteNumber("pestsSpawned", PestsSpawned);
        w.WriteNumber("pestsTapped", PestsTapped);
        w.WriteEndObject();

        w.WriteStartArray("violations");
        foreach (var v in Violations)
        {
            w.WriteStartObject();
            w.WriteNumber("level", v.Level);
            w.WriteString("message", v.Message);
            w.WriteEndObject();
        }

        w.WriteEndArray();

        w.WriteStartArray("warnings");
        foreach (var warning in Log?.Warnings ?? [])
        {
            w.WriteStringValue(warning);
        }

        w.WriteEndArray();

        w.WriteStartArray("levelResults");
        foreach (var level in Levels)
        {
            WriteLevel(w, level);
        }

        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteLevel(Utf8JsonWriter w, LevelReport r)
    {
        w.WriteStartObject();
        w.WriteNumber("index", r.Index);
        w.WriteString("template", r.Template);
        w.WriteNumber("templateIndex", r.TemplateIndex);
        w.WriteNumber("kind", r.Kind);
        w.WriteString("kindName", r.KindName);
        w.WriteNumber("items", r.Items);
        w.WriteNumber("itemsFinished", r.ItemsFinished);
        w.WriteNumber("itemsLost", r.ItemsLost);
        w.WriteNumber("moneyCredited", r.MoneyCredited);
        w.WriteNumber("requestsAsked", r.RequestsAsked);
        w.WriteNumber("requestsServed", r.RequestsServed);
        w.WriteNumber("pestsSpawned", r.PestsSpawned);
        w.WriteNumber("pestsTapped", r.PestsTapped);
        w.WriteNumber("stars", r.Stars);
        w.WriteNumber("bestPossible", r.BestPossible);
        w.WriteNumber("simulatedSeconds", Math.Round(r.SimulatedSeconds, 3));
        w.WriteNumber("frames", r.Frames);
        w.WriteNumber("objectsAtStart", r.ObjectsAtStart);
        w.WriteNumber("levelObjectsAtStart", r.LevelObjectsAtStart);
        w.WriteNumber("managedBytesAtStart", r.ManagedBytesAtStart);
        w.WriteNumber("wallSeconds", Math.Round(r.WallSeconds, 4));
        w.WriteNumber("framesPerWallSecond", Math.Round(r.FramesPerWallSecond));
        w.WriteNumber("completions", r.Completions);
        w.WriteStartArray("violations");
        foreach (var v in r.Violations)
        {
            w.WriteStringValue(v);
        }

        w.WriteEndArray();
        foreach (var (name, value) in r.Extra)
        {
            w.WritePropertyName(name);
            if (value is null)
            {
                w.WriteNullValue();
            }
            else
            {
                value.WriteTo(w);
            }
        }

        w.WriteEndObject();
    }
}
