using System.Globalization;

namespace Sizzle.Desktop.Fonts;

/// <summary>
/// The font file the game found last time, kept in the config folder with its size and time of last change, so
/// that a start does not ask fontconfig again while that file is still there unchanged. Losing it costs only a
/// question to fontconfig; it is written on a best effort.
/// </summary>
internal sealed class FontPathCache(string folder)
{
    public const string FileName = "font-path.txt";

    public string FilePath { get; } = Path.Combine(folder, FileName);

    /// <summary>The font remembered, when it is still where it was, as it was; none otherwise.</summary>
    public string? Read()
    {
        try
        {
            if (!File.Exists(FilePath))
            {
                return null;
            }

            var lines = File.ReadAllLines(FilePath);
            if (lines.Length != 3 || !long.TryParse(lines[1], NumberStyles.None, CultureInfo.InvariantCulture, out long size) ||
                !long.TryParse(lines[2], NumberStyles.None, CultureInfo.InvariantCulture, out long changed))
            {
                return null;
            }

            var font = new FileInfo(lines[0]);
            return font.Exists && font.Length == size && font.LastWriteTimeUtc.Ticks == changed ? font.FullName : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Remembers <paramref name="path"/> as the font found.</summary>
    public void Write(string path)
    {
        try
        {
            var font = new FileInfo(path);
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            File.WriteAllLines(FilePath,
            [
                font.FullName,
                font.Length.ToString(CultureInfo.InvariantCulture),
                font.LastWriteTimeUtc.Ticks.ToString(CultureInfo.InvariantCulture),
            ]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Next time fontconfig is asked again.
        }
    }
}
