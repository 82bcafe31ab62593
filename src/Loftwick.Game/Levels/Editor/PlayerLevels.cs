using System.Text;
using Loftwick.Engine.Core;
using Loftwick.Engine.Logging;
using Loftwick.Game.Lang;

namespace Loftwick.Game.Levels.Editor;

/// <summary>
/// The player's own levels: one file each, in the level file format, in <c>levels/</c> under the data folder.
/// Names are what the player typed; a name that could not be a plain file name on every system is refused
/// with the reason. Files are written atomically, so a crash mid-save leaves the previous file whole.
/// </summary>
public sealed class PlayerLevels(string folder)
{
    public const string Extension = ".txt";
    public const int MaxNameLength = 30;

    private static readonly string[] Reserved =
        ["CON", "PRN", "AUX", "NUL", "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
         "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9"];

    public string Folder { get; } = folder;

    /// <summary>The store of the running game: <c>levels/</c> beside the preference file.</summary>
    public static PlayerLevels Of(World world)
    {
        if (world.Services.Get<PlayerLevels>() is { } known) return known;
        var dir = world.Prefs.FilePath is { } prefs
            ? Path.GetDirectoryName(Path.GetFullPath(prefs))!
            : Path.Combine(Path.GetTempPath(), "loftwick-" + Environment.ProcessId);
        var store = new PlayerLevels(Path.Combine(dir, "levels"));
        world.Services.Set(store);
        return store;
    }

    /// <summary>Why a name cannot be used, or null when it can.</summary>
    public static string? RefusalOf(string? name)
    {
        var n = (name ?? "").Trim();
        if (n.Length == 0) return Texts.Get("editor.name_empty");
        if (n.Length > MaxNameLength) return Texts.Plural("editor.name_too_long", MaxNameLength);
        foreach (var c in n)
        {
            if (c is '/' or '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|')
                return Texts.Format("editor.name_char", c);
            if (char.IsControl(c)) return Texts.Get("editor.name_control");
        }
        if (n.StartsWith('.') || n.EndsWith('.')) return Texts.Get("editor.name_dot");
        var stem = n.Split('.')[0].Trim().ToUpperInvariant();
        if (Reserved.Contains(stem)) return Texts.Format("editor.name_reserved", n);
        return null;
    }

    public string PathOf(string name) => Path.Combine(Folder, name.Trim() + Extension);

    public bool Exists(string name) => File.Exists(PathOf(name));

    /// <summary>Saves the level text under the name; null on success, else the reason (a refused name, a disk error).</summary>
    public string? Save(string name, string text)
    {
        if (RefusalOf(name) is { } refused) return refused;
        return Write(PathOf(name), name, text);
    }

    /// <summary>
    /// Saves an edited level back into the file it came from, whatever its name: one with a leading or
    /// trailing space, or one the editor would refuse for a new level, is already a file here. Null on success.
    /// </summary>
    public string? SaveBack(string path, string name, string text) => Write(path, name, text);

    private string? Write(string path, string name, string text)
    {
        try
        {
            SafeFile.Write(path, s => s.Write(Encoding.UTF8.GetBytes(text)));
            if (!SafeFile.SyncFolder(path, out var why)) Log.Warn($"Level '{name.Trim()}' saved, but its folder was not flushed: {why}");
            Log.Info($"Level '{name.Trim()}' saved to {path}");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Level '{name.Trim()}' could not be saved: {e.Message}");
            return Texts.Format("editor.save_failed", e.Message);
        }
    }

    /// <summary>Every level file, by name; a damaged one is listed with why, and logged with its line.</summary>
    public IReadOnlyList<PlayerLevel> List()
    {
        if (!Directory.Exists(Folder)) return Array.Empty<PlayerLevel>();
        var list = new List<PlayerLevel>();
        foreach (var path in Directory.GetFiles(Folder, "*" + Extension).OrderBy(Path.GetFileNameWithoutExtension, StringComparer.OrdinalIgnoreCase))
            list.Add(Load(path));
        return list;
    }

    public PlayerLevel Load(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        try { return new PlayerLevel(name, path, LevelLayout.Load(path), null); }
        catch (LevelFormatException e)
        {
            Log.Error($"Your level '{name}' cannot be loaded: {e.Message}");
            return new PlayerLevel(name, path, null, e.Message);
        }
    }

    public PlayerLevel? Find(string name) => Exists(name) ? Load(PathOf(name)) : null;

    /// <summary>Copies a level under the first free name "NAME copy", "NAME copy 2" ...; the new name, or null.</summary>
    public string? Copy(string name) => CopyFile(PathOf(name), name);

    /// <summary>Copies the listed level itself (its own file, whatever spaces its name holds).</summary>
    public string? Copy(PlayerLevel level) => CopyFile(level.Path, level.Name);

    private static readonly System.Text.RegularExpressions.Regex CopySuffix = new(@" copy( [0-9]+)?$", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    /// <summary>The name cut to <paramref name="length"/> at a word's end where one is near, never mid-word into "... c".</summary>
    private static string Shortened(string name, int length)
    {
        if (name.Length <= length) return name;
        var cut = name[..length];
        var space = cut.LastIndexOf(' ');
        return (name[length] != ' ' && space >= length / 2 ? cut[..space] : cut).TrimEnd();
    }

    private string? CopyFile(string from, string name)
    {
        if (!File.Exists(from)) return null;
        // a copy of a copy is the next copy of the same level: "Nest copy" gives "Nest copy 2", not "Nest copy copy"
        var baseName = CopySuffix.Replace(name.Trim(), "");
        if (baseName.Length == 0) baseName = name.Trim();
        for (var i = 1; i < 100; i++)
        {
            var suffix = i == 1 ? " copy" : $" copy {i}";
            var copy = Shortened(baseName, MaxNameLength - suffix.Length) + suffix;
            if (Exists(copy)) continue;
            try
            {
                var text = SafeFile.ReadAllText(from, LevelLayout.MaxFileBytes);
                return Save(copy, text) == null ? copy : null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Level '{name}' could not be copied: {e.Message}");
                return null;
            }
        }
        return null;
    }

    public bool Delete(string name) => DeleteFile(PathOf(name), name);

    /// <summary>Deletes the listed level itself (its own file, whatever spaces its name holds).</summary>
    public bool Delete(PlayerLevel level) => DeleteFile(level.Path, level.Name);

    private bool DeleteFile(string path, string name)
    {
        try
        {
            File.Delete(path);
            Log.Info($"Level '{name.Trim()}' deleted.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Level '{name}' could not be deleted: {e.Message}");
            return false;
        }
    }
}
