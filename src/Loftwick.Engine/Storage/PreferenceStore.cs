using System.Text.Json;

namespace Loftwick.Engine;

/// <summary>
/// Integers and texts under text keys, kept in memory and written to one file when changed: at scene loads, at
/// quit and on <see cref="Save"/>. Writes are atomic (temporary file, flush, rename); rewriting an unchanged
/// value costs nothing. A damaged file is kept aside and the game starts from defaults.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, JsonElement> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private bool _dirty;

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

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) =>
        _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : fallback;

    public string GetString(string key, string fallback = "") =>
        _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? fallback : fallback;

    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out var old) && old.ValueKind == JsonValueKind.Number && old.TryGetInt32(out var o) && o == value) return;
        _values[key] = JsonSerializer.SerializeToElement(value);
        _dirty = true;
    }

    public void SetString(string key, string value)
    {
        if (_values.TryGetValue(key, out var old) && old.ValueKind == JsonValueKind.String && old.GetString() == value) return;
        _values[key] = JsonSerializer.SerializeToElement(value);
        _dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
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
        if (_path == null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
            var tmp = _path + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(fs, _values, new JsonSerializerOptions { WriteIndented = true });
                fs.Flush(flushToDisk: true);
            }
            AfterTempWritten?.Invoke();
            File.Move(tmp, _path, overwrite: true);
            WriteCount++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _dirty = true;
            Log.Error($"Could not save preferences to {_path}: {e.Message}");
        }
    }

    private void Load()
    {
        if (_path == null || !File.Exists(_path)) return;
        try
        {
            var text = File.ReadAllText(_path);
            var parsed = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(text)
                         ?? throw new JsonException("empty document");
            foreach (var (k, v) in parsed)
                if (v.ValueKind is JsonValueKind.Number or JsonValueKind.String) _values[k] = v.Clone();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            var aside = $"{_path}.damaged-{DateTime.UtcNow:yyyyMMddHHmmss}";
            try { File.Move(_path, aside, overwrite: true); } catch (IOException) { }
            _values.Clear();
            Log.Error($"Preference file {_path} is damaged ({e.Message}); kept aside as {aside}, starting from defaults.");
        }
    }
}
