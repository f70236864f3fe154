using System.Globalization;

namespace Sizzle.Desktop.Benches;

/// <summary>
/// The memory bench (--bench-memory with --frames N): the process's resident size as the system counts it
/// (anonymous, file-backed and shared parts) and the managed heap, printed when the last frame is drawn; and
/// how many of the window's frames allocated managed memory on its thread.
/// </summary>
internal sealed class MemoryFigures
{
    private const string StatusFile = "/proc/self/status";
    private const double Mebibyte = 1024 * 1024;

    private long before;

    /// <summary>Frames counted so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Frames in which the window's thread allocated managed memory.</summary>
    public int FramesAllocating { get; private set; }

    /// <summary>Managed bytes the window's thread allocated in the counted frames.</summary>
    public long BytesAllocated { get; private set; }

    public void FrameStarts() => before = GC.GetAllocatedBytesForCurrentThread();

    public void FrameEnds()
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Frames++;
        BytesAllocated += bytes;
        FramesAllocating += bytes > 0 ? 1 : 0;
    }

    /// <summary>Prints the figures, each on a line of its own.</summary>
    public void Report(TextWriter output, string what)
    {
        var status = ReadStatus();
        output.WriteLine(Invariant($"memory ({what}) after {Frames} frames:"));
        output.WriteLine(Invariant($"  resident {Kib(status, "VmRSS")} (anonymous {Kib(status, "RssAnon")}, files {Kib(status, "RssFile")}, shared {Kib(status, "RssShmem")}), peak {Kib(status, "VmHWM")}"));
        output.WriteLine(Invariant($"  managed heap {GC.GetTotalMemory(forceFullCollection: false) / Mebibyte:0.0} MiB in use, collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}, allocated in all {GC.GetTotalAllocatedBytes() / Mebibyte:0.0} MiB"));
        output.WriteLine(Invariant($"  window's frames: {FramesAllocating} of {Frames} allocated, {BytesAllocated} bytes in all"));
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
