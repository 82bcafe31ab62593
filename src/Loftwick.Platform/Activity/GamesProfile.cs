using System.Text.Json;
using Loftwick.Engine.Logging;
using Loftwick.Engine.Storage;

namespace Loftwick.Platform.Activity;

/// <summary>
/// The desktop's local games-service profile: whether the player chose to sign in, and the best scores
/// submitted to each leaderboard. Kept as one small file in the data folder (none in memory-only runs).
/// </summary>
public sealed class GamesProfile
{
    public const int BoardSize = 10;
    public const string FileName = "games-profile.json";

    private readonly string? _path;

    public sealed record Entry(int Score, DateTime At);

    private sealed class Saved
    {
        public bool SignedIn { get; set; }
        public bool Declined { get; set; }
        public string Player { get; set; } = "You";
        public Dictionary<string, List<Entry>> Boards { get; set; } = new();
    }

    private Saved _data = new();

    // a damaged file that could not be moved aside is not written over
    private bool _keepDamagedFile;

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    private GamesProfile(string? path) => _path = path;

    public static GamesProfile InMemory() => new(null);

    public static GamesProfile Open(string dataFolder)
    {
        var p = new GamesProfile(Path.Combine(dataFolder, FileName));
        p.Load();
        return p;
    }

    public bool SignedIn => _data.SignedIn;
    public string Player => _data.Player;

    /// <summary>The player answered "Later" to the launch's sign-in offer: it is not offered at launch again.</summary>
    public bool Declined => _data.Declined;

    /// <summary>Signs in or out; false when the choice could not be written (it holds for this run only).</summary>
    public bool SetSignedIn(bool value)
    {
        _data.SignedIn = value;
        if (value) _data.Declined = false;
        return Save();
    }

    public void SetDeclined(bool value)
    {
        if (_data.Declined == value) return;
        _data.Declined = value;
        Save();
    }

    /// <summary>Keeps the score when it is among the board's best; returns whether it was kept.</summary>
    public bool Submit(string board, int score, DateTime at)
    {
        if (score <= 0) return false;
        if (!_data.Boards.TryGetValue(board, out var list)) _data.Boards[board] = list = new List<Entry>();
        if (list.Any(e => e.Score == score)) return false;
        list.Add(new Entry(score, at));
        list.Sort((a, b) => b.Score != a.Score ? b.Score.CompareTo(a.Score) : a.At.CompareTo(b.At));
        var kept = list.IndexOf(list.First(e => e.Score == score)) < BoardSize;
        if (list.Count > BoardSize) list.RemoveRange(BoardSize, list.Count - BoardSize);
        Save();
        return kept;
    }

    public IReadOnlyList<Entry> Board(string board) =>
        _data.Boards.TryGetValue(board, out var list) ? list.Where(e => e.Score > 0).ToList() : Array.Empty<Entry>();

    private void Load()
    {
        if (_path == null || !File.Exists(_path)) return;
        try
        {
            _data = JsonSerializer.Deserialize<Saved>(SafeFile.ReadAllText(_path)) ?? new Saved();
            _data.Boards ??= new();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            _data = new Saved();
            var aside = _path + ".damaged";
            if (SafeFile.TryMoveAside(_path, aside, out var keptAs, out var why))
                Log.Warn($"Games profile {_path} could not be read ({e.Message}); kept aside as {keptAs}, starting signed out.");
            else
            {
                _keepDamagedFile = true;
                Log.Warn($"Games profile {_path} could not be read ({e.Message}) nor kept aside ({why}); " +
                         "starting signed out, and this run's changes are not saved so the file stays as it is.");
            }
        }
    }

    private bool Save()
    {
        if (_path == null) return true;
        if (_keepDamagedFile) return false;
        try
        {
            SafeFile.Write(_path, fs => JsonSerializer.Serialize(fs, _data, Indented));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Games profile could not be saved to {_path}: {e.Message}");
            return false;
        }
    }
}
