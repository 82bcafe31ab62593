using Loftwick.Engine.Logging;

namespace Loftwick.Desktop.Hosting;

/// <summary>
/// Where the player's data lives: --data-dir, else $XDG_DATA_HOME/loftwick, else ~/.local/share/loftwick. What the
/// game only keeps about its runs (logs, the window's place, the analytics events) is state:
/// $XDG_STATE_HOME/loftwick, else ~/.local/state/loftwick; with --data-dir everything stays in that folder.
/// </summary>
public static class DataFolder
{
    public static string Resolve(string? dataDir, Func<string, string?>? env = null) =>
        Resolve(dataDir, "XDG_DATA_HOME", Path.Combine(".local", "share"), env);

    public static string ResolveState(string? dataDir, Func<string, string?>? env = null) =>
        Resolve(dataDir, "XDG_STATE_HOME", Path.Combine(".local", "state"), env);

    private static string Resolve(string? dataDir, string variable, string underHome, Func<string, string?>? env)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(dataDir)) return Path.GetFullPath(dataDir);
        var xdg = env(variable);
        // The XDG rules say a relative value is invalid and must be ignored.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "loftwick");
        var home = env("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, underHome, "loftwick");
    }

    public const string PreferencesFile = "prefs.json";
    public const string LogFile = "loftwick.log";

    /// <summary>The state files earlier versions kept in the data folder.</summary>
    public static readonly string[] StateFiles = [LogFile, LogFile + ".1", "window.json", "analytics.jsonl", "analytics.jsonl.1"];

    /// <summary>
    /// Moves the state files an earlier version left in the data folder to the state folder, each once: one the
    /// state folder already has stays where it is. Returns what was moved (and what could not be), for the log.
    /// </summary>
    public static List<string> MoveStateFrom(string dataFolder, string stateFolder)
    {
        var said = new List<string>();
        if (Path.GetFullPath(dataFolder) == Path.GetFullPath(stateFolder)) return said;
        foreach (var name in StateFiles)
        {
            string from = Path.Combine(dataFolder, name), to = Path.Combine(stateFolder, name);
            if (!File.Exists(from) || File.Exists(to)) continue;
            try
            {
                Directory.CreateDirectory(stateFolder);
                File.Move(from, to);
                said.Add($"{name} moved from {dataFolder} to {stateFolder}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                said.Add($"{name} could not be moved from {dataFolder} to {stateFolder} ({e.Message}); it stays there");
            }
        }
        return said;
    }

    /// <summary>Logs what <see cref="MoveStateFrom"/> did.</summary>
    public static void LogMoves(IEnumerable<string> moves)
    {
        foreach (var m in moves) Log.Info($"State file {m}.");
    }
}
