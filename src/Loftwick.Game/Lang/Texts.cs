using System.Globalization;
using Loftwick.Engine.Core;
using Loftwick.Engine.Logging;
using Loftwick.Game.Core;

namespace Loftwick.Game.Lang;

/// <summary>
/// The language the game speaks and its texts. The language comes from the "language_select" preference,
/// or at first launch from the system (and is then kept there, so the reward prompt follows it too); the
/// home screen's picker changes it, and every <see cref="LocalizedText"/> on screen follows at its next frame.
/// </summary>
public static class Texts
{
    public const string PrefKey = "language_select";

    private static TextTable? _table;
    private static string? _tableFolder;

    public static Language Current { get; private set; } = Language.English;

    /// <summary>Goes up at every change of language, so texts on screen know to refresh.</summary>
    public static int Version { get; private set; }

    /// <summary>Where the system's language is read from (tests give their own).</summary>
    public static Func<Language> SystemLanguage { get; set; } = DefaultSystemLanguage;

    private static Language DefaultSystemLanguage() => Language.FromSystem(CultureInfo.CurrentUICulture, Environment.GetEnvironmentVariable);

    [ClassStateReset]
    private static void ResetClassState()
    {
        Current = Language.English;
        Version++;
        SystemLanguage = DefaultSystemLanguage;
        _table = null;
        _tableFolder = null;
    }

    public static TextTable Table
    {
        get
        {
            var folder = Path.Combine(GameContent.Folder, "lang");
            if (_table == null || _tableFolder != folder)
            {
                _table = TextTable.Load(folder);
                _tableFolder = folder;
            }
            return _table;
        }
    }

    public static string Get(string key) => Table.Get(Current, key);

    /// <summary>The text under a key, or null for a key English lacks (for callers with their own default).</summary>
    public static string? Find(string key) => Table.Of(Language.English.Code).ContainsKey(key) ? Get(key) : null;

    /// <summary>A text with {0}-style places, filled in the language's own number forms.</summary>
    public static string Format(string key, params object[] args) => Table.Format(Current, key, args);

    /// <summary>
    /// A text about a number in the form the number takes ("1 tap", "2 taps"; Russian's three forms), its {0}
    /// the number in the language's digit grouping and {1}... the further values.
    /// </summary>
    public static string Plural(string key, long n, params object[] more) =>
        Table.FormatPlural(Current, key, n, [Number(n), .. more]);

    /// <summary>A date in the language's own long form, without the weekday ("25 December 2026", "25. Dezember 2026", "2026年12月25日").</summary>
    public static string LongDate(DateOnly date) => date.ToString(LongDatePattern(Current.Culture), Current.Culture);

    /// <summary>A date in the language's short form ("12/25/2026", "25.12.2026", "2026/12/25").</summary>
    public static string ShortDate(DateOnly date) => date.ToString(Current.Culture.DateTimeFormat.ShortDatePattern, Current.Culture);

    /// <summary>The culture's long date pattern with the weekday and the separator that follows or precedes it taken out.</summary>
    public static string LongDatePattern(CultureInfo culture)
    {
        var pattern = culture.DateTimeFormat.LongDatePattern;
        var cut = System.Text.RegularExpressions.Regex.Replace(pattern, @"^\s*dddd[,\s]*|[,\s]*dddd\s*$", "");
        return cut.Contains('d') && cut.Contains('y') ? cut : "d MMMM yyyy";
    }

    /// <summary>A whole number with the language's digit grouping (12 000, 12.000, 12,000).</summary>
    public static string Number(long n) => n.ToString("N0", Current.Culture);

    /// <summary>Reads the kept choice, or takes the system's language at first launch and keeps it.</summary>
    public static void Start(PreferenceStore prefs)
    {
        var stored = prefs.GetString(PrefKey);
        var chosen = Language.ByPrefValue(stored);
        if (chosen == null)
        {
            chosen = SystemLanguage();
            if (string.IsNullOrEmpty(stored)) prefs.SetString(PrefKey, chosen.PrefValue);
            // a value written by someone else is left as it is: the player may have meant it
            else Log.Warn($"Preference {PrefKey} holds an unknown language; showing {chosen.NativeName}, the system's language.");
        }
        Use(chosen);
    }

    /// <summary>The player's choice: shown at once, kept in the preferences.</summary>
    public static void Choose(PreferenceStore prefs, Language language)
    {
        prefs.SetString(PrefKey, language.PrefValue);
        Use(language);
    }

    private static void Use(Language language)
    {
        if (Current == language) return;
        Current = language;
        Version++;
        Log.Info($"Language: {language.NativeName} ({language.Code}).");
    }
}
