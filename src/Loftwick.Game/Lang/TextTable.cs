using System.Text.Json;
using Loftwick.Engine.Logging;

namespace Loftwick.Game.Lang;

/// <summary>
/// The game's texts, one JSON object of key to text per language file (content/lang/CODE.json), so a
/// translator edits one file. A key a language lacks falls back to English; a key English lacks shows as
/// the key itself, which the tests catch.
/// </summary>
public sealed class TextTable
{
    private readonly Dictionary<string, Dictionary<string, string>> _byCode = new(StringComparer.Ordinal);

    public static TextTable Load(string folder)
    {
        var table = new TextTable();
        foreach (var lang in Language.All)
            table._byCode[lang.Code] = ReadFile(Path.Combine(folder, lang.Code + ".json"));
        return table;
    }

    /// <summary>A table from texts in memory (tests).</summary>
    public static TextTable From(IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>> texts)
    {
        var table = new TextTable();
        foreach (var (code, map) in texts) table._byCode[code] = new Dictionary<string, string>(map, StringComparer.Ordinal);
        return table;
    }

    public IReadOnlyDictionary<string, string> Of(string code) =>
        _byCode.TryGetValue(code, out var map) ? map : new Dictionary<string, string>();

    public string Get(Language language, string key)
    {
        if (_byCode.TryGetValue(language.Code, out var map) && map.TryGetValue(key, out var text)) return text;
        if (_byCode.TryGetValue(Language.English.Code, out var en) && en.TryGetValue(key, out var english)) return english;
        return key;
    }

    /// <summary>
    /// The text under <paramref name="key"/> for the number <paramref name="n"/>: the key's form for the number
    /// in the language (KEY.one, KEY.few, KEY.many or KEY.other), else the language's KEY.other, else English's.
    /// </summary>
    public string GetPlural(Language language, string key, long n)
    {
        if (_byCode.TryGetValue(language.Code, out var map)
            && (map.TryGetValue(key + "." + language.PluralOf(n), out var text) || map.TryGetValue(key + ".other", out text)))
            return text;
        if (_byCode.TryGetValue(Language.English.Code, out var en)
            && (en.TryGetValue(key + "." + Language.English.PluralOf(n), out var english) || en.TryGetValue(key + ".other", out english)))
            return english;
        return key;
    }

    private static Dictionary<string, string> ReadFile(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                Log.Warn($"Text file {path} is missing; its language shows the English texts.");
                return new(StringComparer.Ordinal);
            }
            using var stream = File.OpenRead(path);
            var map = JsonSerializer.Deserialize<Dictionary<string, string>>(stream);
            return map == null ? new(StringComparer.Ordinal) : new(map, StringComparer.Ordinal);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Text file {path} could not be read ({e.Message}); its language shows the English texts.");
            return new(StringComparer.Ordinal);
        }
    }
}
