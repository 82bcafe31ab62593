namespace Loftwick.Desktop.Hosting;

/// <summary>Where the player's data lives: --data-dir, else $XDG_DATA_HOME/loftwick, else ~/.local/share/loftwick.</summary>
public static class DataFolder
{
    public static string Resolve(string? dataDir, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(dataDir)) return Path.GetFullPath(dataDir);
        var xdg = env("XDG_DATA_HOME");
        // The XDG rules say a relative value is invalid and must be ignored.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "loftwick");
        var home = env("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "loftwick");
    }

    public const string PreferencesFile = "prefs.json";
    public const string LogFile = "loftwick.log";
}
