using System.Text.Json;
using Loftwick.Engine.Logging;

namespace Loftwick.Engine.Storage;

/// <summary>
/// Integers and texts under text keys, kept in memory and written to one file when changed: at scene loads, at
/// quit and on <see cref="Save"/> / <see cref="SaveIfChanged"/>. Writes are atomic (temporary file, flush,
/// rename, folder flush); rewriting an unchanged value costs nothing. Values of other kinds found in the file
/// are kept exactly as they were. A damaged file is kept aside and the game starts from defaults.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, JsonElement> _values = new(StringComparer.Ordinal);

    // Whole numbers written since the last save, as plain numbers: the score is written at every pop, and
    // making a document value for each write would allocate every time. They join the values when saved.
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly string? _path;
    private bool _dirty;

    // a damaged file that could not be moved aside is not written over: it may be all the player has
    private bool _keepDamagedFile;

    private bool _folderSyncReported;

    // set at opening when the file can never be written this run (a folder stands in its place)
    private SaveProblem? _blocked;

    // the failure last logged, so a save that fails the same way at every scene load is logged once
    private string? _reportedFailure;

    // keys whose stored value was already reported as the wrong kind (reads can come every frame)
    private readonly HashSet<string> _reportedKeys = new(StringComparer.Ordinal);

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    private PreferenceStore(string? path) => _path = path;

    public static PreferenceStore InMemory() => new(null);

    /// <summary>Opens the store file, or starts empty when it is missing or damaged.</summary>
    public static PreferenceStore Open(string path)
    {
        var store = new PreferenceStore(path);
        store.Load();
        return store;
    }

    public string? FilePath => _path;

    /// <summary>Test seam: runs between the finished temporary file and the rename (to stop a write there).</summary>
    internal Action? AfterTempWritten { get; set; }
    public int WriteCount { get; private set; }

    /// <summary>Why the last save did not reach the disk, or null when it did (or none failed yet): the game tells the player.</summary>
    public SaveProblem? Problem { get; private set; }

    public bool HasKey(string key) => _ints.ContainsKey(key) || _values.ContainsKey(key);

    public int GetInt(string key, int fallback = 0)
    {
        if (_ints.TryGetValue(key, out var n)) return n;
        if (!_values.TryGetValue(key, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i)) return i;
        ReportWrongKind(key, v, "a whole number", fallback.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return fallback;
    }

    public string GetString(string key, string fallback = "")
    {
        if (_ints.TryGetValue(key, out var n))
        {
            ReportWrongKind(key, JsonSerializer.SerializeToElement(n), "a text", $"\"{fallback}\"");
            return fallback;
        }
        if (!_values.TryGetValue(key, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.String) return v.GetString() ?? fallback;
        ReportWrongKind(key, v, "a text", $"\"{fallback}\"");
        return fallback;
    }

    private void ReportWrongKind(string key, JsonElement v, string expected, string fallback)
    {
        if (!_reportedKeys.Add(key)) return;
        var held = v.ValueKind switch
        {
            JsonValueKind.String => "a text",
            JsonValueKind.Number => v.TryGetInt32(out _) ? "a whole number" : "a number that is not a 32-bit whole number",
            _ => Describe(v.ValueKind),
        };
        Log.Warn($"Preference '{key}' holds {held} where {expected} is expected; read as {fallback} until it is written again.");
    }

    public void SetInt(string key, int value)
    {
        if (_ints.TryGetValue(key, out var pending))
        {
            if (pending == value) return;
        }
        else if (_values.TryGetValue(key, out var old) && old.ValueKind == JsonValueKind.Number && old.TryGetInt32(out var o) && o == value) return;
        _ints[key] = value;
        _dirty = true;
    }

    public void SetString(string key, string value)
    {
        if (_ints.Remove(key)) _values.Remove(key);
        if (_values.TryGetValue(key, out var old) && old.ValueKind == JsonValueKind.String && old.GetString() == value) return;
        _values[key] = JsonSerializer.SerializeToElement(value);
        _dirty = true;
    }

    /// <summary>Writes the file if anything changed since the last write.</summary>
    public void SaveIfChanged()
    {
        if (_dirty) Save();
    }

    public void Save()
    {
        _dirty = false;
        foreach (var (k, v) in _ints) _values[k] = JsonSerializer.SerializeToElement(v);
        _ints.Clear();
        if (_path == null) return;
        if (_keepDamagedFile || _blocked != null)
        {
            _dirty = true;
            Problem = _blocked ?? new SaveProblem(SaveProblemKind.DamagedFileKept, "the damaged file could not be kept aside");
            return;
        }
        try
        {
            SafeFile.Write(_path, fs => JsonSerializer.Serialize(fs, _values, Indented), AfterTempWritten);
            WriteCount++;
            if (Problem != null) Log.Info($"Preferences saved to {_path} again.");
            Problem = null;
            _reportedFailure = null;
            if (!SafeFile.SyncFolder(_path, out var why) && !_folderSyncReported)
            {
                _folderSyncReported = true;
                Log.Warn($"Preferences saved to {_path}, but its folder could not be flushed ({why}); a power cut now may undo the save.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _dirty = true;
            Problem = SaveProblem.Of(e);
            // tried again at every scene load: the same failure is logged once
            if (_reportedFailure != e.Message) Log.Error($"Could not save preferences to {_path}: {e.Message}");
            _reportedFailure = e.Message;
        }
    }

    private void Load()
    {
        if (_path != null && Directory.Exists(_path))
        {
            // nothing to read, and no write can replace a folder: said once, not at every save
            _blocked = new SaveProblem(SaveProblemKind.NotAFile, $"{_path} is a folder, not a file");
            Log.Error($"Preference file {_path} is a folder, not a file; starting from defaults, and this run's changes cannot be saved.");
            return;
        }
        if (_path == null || !File.Exists(_path)) return;
        try
        {
            var text = SafeFile.ReadAllText(_path);
            var parsed = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(text)
                         ?? throw new JsonException("empty document");
            // Values of other kinds (true/false, lists, objects) belong to someone else: they are kept as they
            // are and written back unchanged; reading one as a number or text gets the fallback.
            foreach (var (k, v) in parsed) _values[k] = v.Clone();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            _values.Clear();
            var aside = $"{_path}.damaged-{DateTime.UtcNow:yyyyMMddHHmmss}";
            if (SafeFile.TryMoveAside(_path, aside, out var keptAs, out var why))
                Log.Error($"Preference file {_path} is damaged ({e.Message}); kept aside as {keptAs}, starting from defaults.");
            else
            {
                _keepDamagedFile = true;
                Log.Error($"Preference file {_path} is damaged ({e.Message}) and could not be kept aside ({why}); " +
                          "starting from defaults, and this run's changes are not saved so the file stays as it is.");
            }
        }
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.True or JsonValueKind.False => "true/false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        _ => "an object",
    };
}
