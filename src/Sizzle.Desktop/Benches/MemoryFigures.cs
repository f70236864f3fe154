using System.Globalization;
using Sizzle.Engine.Scene;

namespace Sizzle.Desktop.Benches;

/// <summary>
/// The memory bench (--bench-memory with --frames N): the process's resident size as the system counts it
/// (anonymous, file-backed and shared parts) and the managed heap, printed when the last frame is drawn; and
/// how many of the window's frames allocated managed memory on its thread; with the world played, also how many of
/// its steady frames did (those in which no object or component was made, no tween or routine started and no two
/// shapes first touched).
/// </summary>
internal sealed class MemoryFigures
{
    private const string StatusFile = "/proc/self/status";
    private const double Mebibyte = 1024 * 1024;

    private long before;
    private World? world;
    private long made;
    private long started;
    private long contacts;

    /// <summary>Frames counted so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Frames in which the window's thread allocated managed memory.</summary>
    public int FramesAllocating { get; private set; }

    /// <summary>Managed bytes the window's thread allocated in the counted frames.</summary>
    public long BytesAllocated { get; private set; }

    /// <summary>Steady frames counted so far (none without a world).</summary>
    public int SteadyFrames { get; private set; }

    /// <summary>Steady frames in which the window's thread allocated managed memory.</summary>
    public int SteadyFramesAllocating { get; private set; }

    /// <param name="played">The world the frame steps, when there is one.</param>
    public void FrameStarts(World? played = null)
    {
        world = played;
        if (played is not null)
        {
            (made, started, contacts) = Counts(played);
        }

        before = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <param name="played">The world played after the frame (another than at its start: a level built anew).</param>
    public void FrameEnds(World? played = null)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Frames++;
        BytesAllocated += bytes;
        FramesAllocating += bytes > 0 ? 1 : 0;
        if (world is not null && played == world && Counts(played) == (made, started, contacts))
        {
            SteadyFrames++;
            SteadyFramesAllocating += bytes > 0 ? 1 : 0;
        }
    }

    private static (long Made, long Started, long Contacts) Counts(World w) =>
        (w.ObjectsMade + w.ComponentsMade, w.Tweens.Started + w.Routines.Started, w.Physics.ContactsTold);

    /// <summary>Prints the figures, each on a line of its own.</summary>
    public void Report(TextWriter output, string what)
    {
        var status = ReadStatus();
        output.WriteLine(Invariant($"memory ({what}) after {Frames} frames:"));
        output.WriteLine(Invariant($"  resident {Kib(status, "VmRSS")} (anonymous {Kib(status, "RssAnon")}, files {Kib(status, "RssFile")}, shared {Kib(status, "RssShmem")}), peak {Kib(status, "VmHWM")}"));
        output.WriteLine(Invariant($"  managed heap {GC.GetTotalMemory(forceFullCollection: false) / Mebibyte:0.0} MiB in use, collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}, allocated in all {GC.GetTotalAllocatedBytes() / Mebibyte:0.0} MiB"));
        output.WriteLine(Invariant($"  window's frames: {FramesAllocating} of {Frames} allocated, {BytesAllocated} bytes in all"));
        if (SteadyFrames > 0)
        {
            output.WriteLine(Invariant($"  steady frames (nothing made, started or first touching): {SteadyFramesAllocating} of {SteadyFrames} allocated"));
        }
    }

    private static Dictionary<string, long> ReadStatus()
    {
        var values = new Dictionary<string, long>(StringComparer.Ordinal);
        if (!File.Exists(StatusFile))
        {
            return values;
        }

        foreach (string line in File.ReadLines(StatusFile))
        {
            int colon = line.IndexOf(':');
            if (colon <= 0)
            {
                continue;
            }

            string[] parts = line[(colon + 1)..].Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 2 && parts[1] == "kB" && long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long kib))
            {
                values[line[..colon]] = kib;
            }
        }

        return values;
    }

    private static string Kib(Dictionary<string, long> status, string key) =>
        status.TryGetValue(key, out long kib) ? Invariant($"{kib / 1024.0:0.0} MiB") : "unknown";

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
