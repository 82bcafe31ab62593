using System.Text.Json;
using Loftwick.Engine.Logging;

namespace Loftwick.Game.Lang;

/// <summary>
/// The game's texts, one JSON object of key to text per language file (content/lang/CODE.json), so a
/// translator edits one file. A key a language lacks falls back to English; a key English lacks shows as
/// the key itself, which the tests catch. A text whose {0}-style places do not fit its values (a translator's
/// "Level {1}") shows English's, then the key, and is logged once: a scene is never built short of a label.
/// </summary>
public sealed class TextTable
{
    private readonly Dictionary<string, Dictionary<string, string>> _byCode = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public static TextTable Load(string folder)
    {
        var table = new TextTable();
        foreach (var lang in Language.All)
            table._byCode[lang.Code] = ReadFile(Path.Combine(folder, lang.Code + ".json"), lang == Language.English ? "its keys are shown" : "its language shows the English texts");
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

    /// <summary><paramref name="key"/>'s text with its places filled, in <paramref name="language"/>'s number forms.</summary>
    public string Format(Language language, string key, object?[] args) =>
        Fill(language, key, args, l => Get(l, key));

    /// <summary><see cref="GetPlural"/>'s text for <paramref name="n"/>, its {0} <paramref name="n"/> shown as <paramref name="args"/>[0].</summary>
    public string FormatPlural(Language language, string key, long n, object?[] args) =>
        Fill(language, key, args, l => GetPlural(l, key, n));

    private string Fill(Language language, string key, object?[] args, Func<Language, string> text)
    {
        var own = text(language);
        if (TryFormat(language, own, args, out var filled)) return filled;
        Report(language, key, own);
        if (language != Language.English)
        {
            var english = text(Language.English);
            if (TryFormat(language, english, args, out filled)) return filled;
            Report(Language.English, key, english);
        }
        return key;
    }

    private static bool TryFormat(Language language, string text, object?[] args, out string filled)
    {
        try
        {
            filled = string.Format(language.Culture, text, args);
            return true;
        }
        catch (FormatException)
        {
            filled = "";
            return false;
        }
    }

    private void Report(Language language, string key, string text)
    {
        lock (_reported)
            if (!_reported.Add(language.Code + "\n" + key)) return;
        var shown = text.Length > 80 ? text[..80] + "..." : text;
        Log.Warn($"Text {key} in {language.Code}.json does not fit its values (\"{shown}\"); "
            + (language == Language.English ? "the key is shown." : "English is shown."));
    }

    /// <summary>The most a language file may hold: all the game's texts take a few tens of kilobytes.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

    private static Dictionary<string, string> ReadFile(string path, string fallback)
    {
        try
        {
            if (!File.Exists(path))
            {
                Log.Warn($"Text file {path} is missing; {fallback}.");
                return new(StringComparer.Ordinal);
            }
            // a FIFO or a device under a language's name cannot stop the start or fill the memory
            using var doc = JsonDocument.Parse(SafeFile.ReadAllBytes(path, MaxFileBytes));
            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warn($"Text file {path} holds no object of texts; {fallback}.");
                return map;
            }
            // one wrong entry costs that entry only, never the file
            var skipped = new List<string>();
            foreach (var entry in doc.RootElement.EnumerateObject())
                if (entry.Value.ValueKind == JsonValueKind.String) map[entry.Name] = entry.Value.GetString()!;
                else skipped.Add(entry.Name);
            if (skipped.Count > 0)
                Log.Warn($"Text file {path}: {skipped.Count} entr{(skipped.Count == 1 ? "y is" : "ies are")} not text and skipped ("
                    + string.Join(", ", skipped.Take(5).Select(k => k.Length > 60 ? k[..60] + "..." : k)) + (skipped.Count > 5 ? ", ..." : "") + ").");
            return map;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Text file {path} could not be read ({e.Message}); {fallback}.");
            return new(StringComparer.Ordinal);
        }
    }
}
