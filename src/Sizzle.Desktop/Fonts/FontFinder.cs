using System.Diagnostics;

namespace Sizzle.Desktop.Fonts;

/// <summary>
/// Finds the font the game draws in: the one it ships in its own folder, which has every glyph of every
/// language's table. Only when that file is missing (a damaged install) is a font of the player's system looked
/// for: the bold sans-serif fontconfig picks, else a known one in the usual font folders; none found, the game
/// draws with the built-in bitmap font.
/// </summary>
internal static class FontFinder
{
    /// <summary>The shipped font's file, in the folder <see cref="ShippedFolder"/> beside the program.</summary>
    public const string ShippedFile = "DejaVuSans-Bold.ttf";

    public const string ShippedFolder = "fonts";

    private static readonly TimeSpan AskLimit = TimeSpan.FromSeconds(2);

    /// <summary>Fonts the game looks for by file name when fontconfig does not answer, best first.</summary>
    public static readonly string[] KnownFiles =
    [
        "DejaVuSans-Bold.ttf", "LiberationSans-Bold.ttf", "NotoSans-Bold.ttf", "FreeSansBold.ttf", "Arial Bold.ttf", "arialbd.ttf",
        "Verdana Bold.ttf", "verdanab.ttf", "Helvetica.ttc", "DejaVuSans.ttf", "LiberationSans-Regular.ttf", "NotoSans-Regular.ttf",
    ];

    /// <summary>Starts asking fontconfig at once, so that the answer is ready when the window has opened.</summary>
    public static Task<string?> FindAsync() => Task.Run(Find);

    /// <summary>
    /// The shipped font; without it, as <see cref="FindAsync()"/> through the font remembered in
    /// <paramref name="cache"/> while it is unchanged.
    /// </summary>
    public static Task<string?> FindAsync(FontPathCache cache) => Task.Run(() => Shipped() ?? Find(cache, Find));

    /// <summary>The font shipped with the game in <paramref name="programFolder"/> (the program's own, when none is named), or none when it is not there.</summary>
    public static string? Shipped(string? programFolder = null)
    {
        string path = Path.Combine(programFolder ?? AppContext.BaseDirectory, ShippedFolder, ShippedFile);
        return File.Exists(path) ? path : null;
    }

    /// <summary>The font <paramref name="cache"/> remembers, unchanged; else what <paramref name="find"/> finds, remembered for the next start.</summary>
    public static string? Find(FontPathCache cache, Func<string?> find)
    {
        if (cache.Read() is { } known)
        {
            return known;
        }

        var found = find();
        if (found is not null)
        {
            cache.Write(found);
        }

        return found;
    }

    public static string? Find() => FromFontconfig() ?? FromFolders(Folders());

    /// <summary>The file fontconfig gives for a bold sans-serif, when it is a TrueType or OpenType font that exists.</summary>
    public static string? FromFontconfig()
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add("sans-serif:bold");
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }

            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(AskLimit))
            {
                process.Kill(entireProcessTree: true);
                return null;
            }

            string path = output.Result.Trim();
            return process.ExitCode == 0 && Usable(path) ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>The first of <see cref="KnownFiles"/> found under any of <paramref name="folders"/> (searched through).</summary>
    public static string? FromFolders(IEnumerable<string> folders)
    {
        var found = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var folder in folders)
        {
            if (!Directory.Exists(folder))
            {
                continue;
            }

            try
            {
                foreach (var file in Directory.EnumerateFiles(folder, "*.tt?", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true }))
                {
                    found.TryAdd(Path.GetFileName(file), file);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A folder that cannot be read holds no font for us.
            }
        }

        foreach (var name in KnownFiles)
        {
            if (found.TryGetValue(name, out var path))
            {
                return path;
            }
        }

        return null;
    }

    /// <summary>Where systems keep their fonts.</summary>
    public static IEnumerable<string> Folders()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
        {
            yield return Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        }
        else if (OperatingSystem.IsMacOS())
        {
            yield return "/System/Library/Fonts";
            yield return "/Library/Fonts";
            yield return Path.Combine(home, "Library", "Fonts");
        }
        else
        {
            yield return "/usr/share/fonts";
            yield return "/usr/local/share/fonts";
            yield return Path.Combine(home, ".local", "share", "fonts");
            yield return Path.Combine(home, ".fonts");
        }
    }

    private static bool Usable(string path) =>
        path.Length > 0 && File.Exists(path) &&
        (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));
}
