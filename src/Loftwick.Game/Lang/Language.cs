using System.Globalization;

namespace Loftwick.Game.Lang;

/// <summary>
/// One of the languages the game speaks: its file code (content/lang/CODE.json), the value kept under the
/// "language_select" preference (the reward prompt reads the same value), its name in its own language,
/// and the culture that formats its numbers and dates.
/// </summary>
public sealed record Language(string Code, string PrefValue, string NativeName)
{
    public CultureInfo Culture { get; } = CultureOf(Code);

    /// <summary>The language's culture; the invariant one where the runtime has no cultures (globalization-invariant mode).</summary>
    private static CultureInfo CultureOf(string code)
    {
        try { return CultureInfo.GetCultureInfo(code); }
        catch (CultureNotFoundException) { return CultureInfo.InvariantCulture; }
    }

    public static readonly Language English = new("en", "english", "English");

    /// <summary>In the order the home screen lists them.</summary>
    public static readonly IReadOnlyList<Language> All =
    [
        English,
        new("fr", "france", "Français"),
        new("de", "german", "Deutsch"),
        new("it", "italian", "Italiano"),
        new("ja", "japenese", "日本語"),
        new("ko", "korean", "한국어"),
        new("pt", "portuguese", "Português"),
        new("ru", "russian", "Русский"),
        new("es", "spanish", "Español"),
    ];

    /// <summary>
    /// The plural form a whole number takes in this language: the last part of a plural text's key
    /// ("one", "few", "many" or "other"), by the usual plural rules for whole numbers.
    /// </summary>
    public string PluralOf(long n)
    {
        var a = Math.Abs(n);
        switch (Code)
        {
            case "ja" or "ko":
                return "other";
            case "fr" or "pt":
                return a <= 1 ? "one" : "other";
            case "ru":
                var (d, h) = (a % 10, a % 100);
                return d == 1 && h != 11 ? "one" : d is >= 2 and <= 4 && h is < 12 or > 14 ? "few" : "many";
            default:
                return a == 1 ? "one" : "other";
        }
    }

    /// <summary>The language kept under a preference value (matched exactly), or null.</summary>
    public static Language? ByPrefValue(string? value) => All.FirstOrDefault(l => l.PrefValue == value);

    /// <summary>The language of a culture or one of its parents ("de-AT" is German), or null.</summary>
    public static Language? ForCulture(CultureInfo? culture)
    {
        for (var c = culture; c != null && !string.IsNullOrEmpty(c.Name); c = c.Parent)
            if (All.FirstOrDefault(l => string.Equals(l.Code, c.TwoLetterISOLanguageName, StringComparison.OrdinalIgnoreCase)) is { } l)
                return l;
        return null;
    }

    /// <summary>
    /// The language a locale variable names ("ja_JP.UTF-8", "pt_BR", "de"), or null for "C", "POSIX" and the
    /// languages the game does not speak.
    /// </summary>
    public static Language? ForLocaleName(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return null;
        var code = locale.Split('.', '@')[0].Split('_', '-')[0];
        return All.FirstOrDefault(l => string.Equals(l.Code, code, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// The system's language: the first one the game speaks in LANGUAGE (the player's list of languages in order,
    /// "ja:en"), else the UI culture, else (an invariant culture) the locale variables in the order the C library
    /// reads them; English when none names a language the game speaks.
    /// </summary>
    public static Language FromSystem(CultureInfo uiCulture, Func<string, string?> environment)
    {
        foreach (var wanted in (environment("LANGUAGE") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (ForLocaleName(wanted) is { } listed) return listed;
        if (ForCulture(uiCulture) is { } l) return l;
        foreach (var v in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = environment(v);
            if (string.IsNullOrEmpty(value)) continue;
            // the first variable set decides, as it does for every other program
            return ForLocaleName(value) ?? English;
        }
        return English;
    }
}
