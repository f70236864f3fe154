namespace Sizzle.Engine.Storage;

/// <summary>Where the player's saved data lives.</summary>
public static class DataFolder
{
    public const string AppFolderName = "sizzle";

    /// <summary>
    /// The folder given on the command line, else the XDG data home on Linux
    /// (<c>$XDG_DATA_HOME/sizzle</c> or <c>~/.local/share/sizzle</c>), else the application-data folder.
    /// </summary>
    public static string Resolve(string? explicitFolder = null)
    {
        if (!string.IsNullOrWhiteSpace(explicitFolder))
        {
            return Path.GetFullPath(explicitFolder);
        }

        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            {
                return Path.Combine(xdg, AppFolderName);
            }

            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, ".local", "share", AppFolderName);
        }

        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), AppFolderName);
    }
}
