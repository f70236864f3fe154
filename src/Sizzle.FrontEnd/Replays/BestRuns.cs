using System.Globalization;
using Sizzle.Engine.Scene;
using Sizzle.Engine.Storage;
using Sizzle.Game.Content;
using Sizzle.Game.Flow;
using Sizzle.Game.Sessions;

namespace Sizzle.FrontEnd.Replays;

/// <summary>
/// The recordings of the player's best run of each level, one file a level index in a folder of the data folder
/// (<c>best-runs/level-N.rec</c>, N the level as the player counts it). A run is kept when it earned at least as
/// much as the run kept for its level (the latest of equal runs wins), and only once it has been played again
/// alone, from the level's start, to the same result: the file holds that replay's checkpoints and end, so
/// watching it checks itself as it goes. Each file is written to a temporary name and renamed over the old one,
/// so a write that fails leaves the kept run as it was; it warns once and the game plays on. The files together
/// stay within <see cref="DefaultCap"/>: the runs of the lowest levels go first. A file that cannot be read, or was made by
/// another version of the game or with other content, is dropped with one line in the log.
/// </summary>
internal sealed class BestRuns
{
    /// <summary>The most the kept runs take together: 50 MB.</summary>
    public const long DefaultCap = 50L * 1024 * 1024;

    public const string FolderName = "best-runs";

    private const string Prefix = "level-";
    private const string Extension = ".rec";
    private const string TemporaryExtension = ".tmp";

    private readonly GameContent content;
    private readonly ILog log;
    private readonly long cap;
    private Dictionary<int, LevelStart>? kept;
    private bool warnedWrite;

    /// <param name="dataFolder">The player's data folder; the runs go in a folder of their own inside it.</param>
    /// <param name="seed">The seed the player's worlds are built from.</param>
    public BestRuns(string dataFolder, GameContent content, string contentHash, ulong seed, ILog log, long cap = DefaultCap)
    {
        Folder = Path.Combine(dataFolder, FolderName);
        this.content = content;
        ContentHash = contentHash;
        Seed = seed;
        this.log = log;
        this.cap = cap;
    }

    public string Folder { get; }

    public ulong Seed { get; }

    /// <summary>The hash of the content a kept run must have been recorded with (the game's own).</summary>
    public string ContentHash { get; }

    /// <summary>The version a kept run must have been recorded by (the game's own).</summary>
    public string GameVersion { get; init; } = SessionFiles.GameVersion;

    /// <summary>The file a level's best run is kept in.</summary>
    public string PathOf(int levelId) => Path.Combine(Folder, Prefix + (levelId + 1).ToString(CultureInfo.InvariantCulture) + Extension);

    /// <summary>The run kept for a level (its earnings and stars, where it began), or none.</summary>
    public LevelStart? Kept(int levelId) => Index().GetValueOrDefault(levelId);

    /// <summary>At least one level has a kept run.</summary>
    public bool Any => Index().Count > 0;

    /// <summary>
    /// Weighs a finished run against the kept one and keeps it when it earned at least as much: played again
    /// alone first, to the same result. <paramref name="recorded"/> holds the run's frames from the level's start,
    /// in a recording of one level; its header's result is the one <paramref name="result"/> gives.
    /// </summary>
    public bool Offer(byte[] recorded, LevelResult result)
    {
        if (Kept(result.LevelId) is { } old && old.Money > result.Money)
        {
            return false;
        }

        string path = PathOf(result.LevelId);
        string temporary = path + TemporaryExtension;
        try
        {
            Directory.CreateDirectory(Folder);
            if (!WriteVerified(recorded, result, temporary, out var start))
            {
                return false;
            }

            File.Move(temporary, path, overwrite: true);
            Index()[result.LevelId] = start;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            if (!warnedWrite)
            {
                warnedWrite = true;
                log.Warning($"the best run of level {result.LevelId + 1} could not be kept ({e.Message.TrimEnd('.')}); the game plays on.");
            }

            return false;
        }

        KeepWithinCap(result.LevelId);
        return Kept(result.LevelId) is not null;
    }

    /// <summary>Opens a level's kept run to watch; none (dropped, with one line) when it cannot be played.</summary>
    public SessionRecording? Open(int levelId)
    {
        if (Kept(levelId) is null)
        {
            return null;
        }

        var recording = Read(PathOf(levelId), levelId, out string? refusal);
        if (recording is null)
        {
            Drop(levelId, refusal!);
        }

        return recording;
    }

    /// <summary>Plays the buffered run alone and writes it, with that replay's checkpoints and end; false when it went another way.</summary>
    private bool WriteVerified(byte[] recorded, LevelResult result, string temporary, out LevelStart start)
    {
        using var buffered = RecordingReader.Read(new MemoryStream(recorded, writable: false));
        start = buffered.Level! with { Money = result.Money, Stars = result.Stars };
        var replayer = new Replayer(buffered, content, SessionFiles.Preferences(buffered), new MemoryLog());
        var header = new SessionRecording
        {
            GameVersion = buffered.GameVersion,
            Seed = buffered.Seed,
            ContentHash = buffered.ContentHash,
            Width = buffered.Width,
            Height = buffered.Height,
            Preferences = buffered.Preferences,
            Level = start,
            Language = buffered.Language,
            SystemLanguage = buffered.SystemLanguage,
            KeyBindings = buffered.KeyBindings,
        };
        bool same;
        using (var writer = new RecordingWriter(new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None), header))
        {
            while (replayer.Step())
            {
                writer.Write(replayer.Last);
                if (replayer.Played % GameFrontEnd.CheckpointFrames == 0)
                {
                    writer.Checkpoint(SceneChecksum.Of(replayer.Front.World));
                }
            }

            var alone = replayer.Front.Session?.LastResult;
            same = replayer.Divergence is null && alone is not null && alone.LevelId == result.LevelId && alone.Money == result.Money && alone.Stars == result.Stars;
            writer.Finish(replayer.End());
            if (writer.Stopped is string why)
            {
                throw new IOException(why);
            }
        }

        replayer.Front.World.Quit();
        if (!same)
        {
            File.Delete(temporary);
            log.Warning($"the best run of level {result.LevelId + 1} is not kept: played again from the level's start it went another way.");
        }

        return same;
    }

    /// <summary>The runs of the lowest levels go until the rest fit within the cap; the one just kept goes last.</summary>
    private void KeepWithinCap(int justKept)
    {
        var files = new List<(int Level, FileInfo File)>();
        long total = 0;
        foreach (var (level, _) in Index())
        {
            var info = new FileInfo(PathOf(level));
            if (info.Exists)
            {
                files.Add((level, info));
                total += info.Length;
            }
        }

        // The lowest levels first (the ones played longest ago, as a rule); the one just kept last of all.
        files.Sort((a, b) => a.Level == justKept ? 1 : b.Level == justKept ? -1 : a.Level.CompareTo(b.Level));
        foreach (var (level, file) in files)
        {
            if (total <= cap)
            {
                break;
            }

            total -= file.Length;
            TryDelete(file.FullName);
            Index().Remove(level);
            log.Debug($"the best run of level {level + 1} was let go: the kept runs hold at most {cap / (1024 * 1024)} MB.");
        }
    }

    /// <summary>The kept runs, read once from the folder; a file that cannot be played is dropped with one line.</summary>
    private Dictionary<int, LevelStart> Index()
    {
        if (kept is not null)
        {
            return kept;
        }

        kept = [];
        string[] paths;
        try
        {
            paths = Directory.Exists(Folder) ? Directory.GetFiles(Folder) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"the best runs in '{Folder}' cannot be read ({e.Message.TrimEnd('.')}).");
            return kept;
        }

        Array.Sort(paths, StringComparer.Ordinal);
        foreach (string path in paths)
        {
            string name = Path.GetFileName(path);
            if (name.EndsWith(TemporaryExtension, StringComparison.Ordinal))
            {
                // Left by a write that did not finish.
                TryDelete(path);
                continue;
            }

            if (!name.StartsWith(Prefix, StringComparison.Ordinal) || !name.EndsWith(Extension, StringComparison.Ordinal)
                || !int.TryParse(name.AsSpan(Prefix.Length, name.Length - Prefix.Length - Extension.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int number)
                || number < 1 || number > SaveBounds.MaxLevelIndex + 1)
            {
                continue;
            }

            using var recording = Read(path, number - 1, out string? refusal);
            if (recording is null)
            {
                TryDelete(path);
                log.Warning($"the best run of level {number} was dropped: {refusal}");
                continue;
            }

            kept[number - 1] = recording.Level!;
        }

        return kept;
    }

    private void Drop(int levelId, string why)
    {
        TryDelete(PathOf(levelId));
        Index().Remove(levelId);
        log.Warning($"the best run of level {levelId + 1} was dropped: {why}");
    }

    /// <summary>A kept run, read and checked as a replay checks a recording; none, with the reason in a sentence.</summary>
    private SessionRecording? Read(string path, int levelId, out string? refusal)
    {
        SessionRecording recording;
        try
        {
            if (PlainFile.NotPlain(path) is string what)
            {
                refusal = $"it is {what}, not a file.";
                return null;
            }

            recording = RecordingReader.Read(File.OpenRead(path));
        }
        catch (RecordingException e)
        {
            refusal = e.Message;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            refusal = $"it cannot be read ({e.Message.TrimEnd('.')}).";
            return null;
        }

        refusal = recording.GameVersion != GameVersion ? "it was recorded by another version of the game."
            : recording.ContentHash != ContentHash ? "it was recorded with other content."
            : recording.Level is null ? "it is a recording of a whole session, not of one level's run."
            : recording.Level.LevelId != levelId ? "it holds another level's run."
            : recording.End is null ? "it was cut short."
            : SessionFiles.Unspoken(recording) ?? SessionFiles.Unbound(recording);
        if (refusal is not null)
        {
            recording.Dispose();
            return null;
        }

        return recording;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Tried again the next time the folder is read.
        }
    }
}
