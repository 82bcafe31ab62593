/*
 * Checks which language the game picks, what it stores about that choice and how it groups digits.
 * The first theory calls Language.FromSystem with a made-up environment and touches no shared
 * state. The other two drive the static Texts class: they reset class state, replace
 * Texts.SystemLanguage, and only then call Texts.Start, so that Start finds the test's system
 * language in place.
 */
using System.Globalization;
using Loftwick.Engine.Core;
using Loftwick.Game.Lang;

namespace Loftwick.Game.Tests.Lang;

[Collection("Game")]
public sealed class LanguageChoiceTests
{
    [Theory]
    // UI culture, LC_ALL, LC_MESSAGES, LANG -> language
    [InlineData("ja-JP", null, null, null, "ja")]
    [InlineData("de-AT", null, null, "ru_RU.UTF-8", "de")]
    [InlineData("pt-BR", null, null, null, "pt")]
    [InlineData("", null, null, "ru_RU.UTF-8", "ru")]
    [InlineData("", null, "ko_KR.UTF-8", "fr_FR.UTF-8", "ko")]
    [InlineData("", "C", null, "de_DE.UTF-8", "en")] // the first variable set decides, as for every program
    [InlineData("", null, null, "es", "es")]
    [InlineData("zh-CN", null, null, "zh_CN.UTF-8", "en")]
    [InlineData("", null, null, null, "en")]
    // LANGUAGE, a list in the player's order, comes before all of them; names the game does not speak are passed over
    [InlineData("en-US", null, null, "en_US.UTF-8", "ja", "ja:en")]
    [InlineData("en-US", "en_US.UTF-8", null, null, "de", "eo:de_AT:fr")]
    [InlineData("fr-FR", null, null, "fr_FR.UTF-8", "fr", "eo:zh_CN")]
    [InlineData("", null, null, "C.UTF-8", "pt", "pt_BR")]
    [InlineData("ru-RU", null, null, "ru_RU.UTF-8", "ru", "")]
    public void The_system_language_comes_from_LANGUAGE_then_the_UI_culture_then_the_locale_variables(
        string culture, string? lcAll, string? lcMessages, string? lang, string expected, string? language = null)
    {
        // The variables come from this dictionary and not from the real environment, so the
        // machine running the test has no say. Rows without a sixth argument leave LANGUAGE null,
        // and the last row expects an empty LANGUAGE to count for nothing too.
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang, ["LANGUAGE"] = language };
        // GetCultureInfo("") is the invariant culture, which names no language, so those rows are
        // decided by the variables. For "eo:de_AT:fr", eo is passed over and de_AT gives de before
        // fr is reached, although LC_ALL names English.
        var chosen = Language.FromSystem(CultureInfo.GetCultureInfo(culture), v => env.GetValueOrDefault(v));
        Assert.Equal(expected, chosen.Code);
    }

    [Theory]
    // stored preference, system language -> language shown, preference afterwards
    [InlineData(null, "ja", "ja", "japenese")]
    [InlineData("german", "ja", "de", "german")]
    [InlineData("German", "ru", "ru", "German")] // not a key: the system's language shows, the value stays
    [InlineData("spanish", "en", "es", "spanish")]
    public void The_first_launch_keeps_the_system_language_and_later_launches_the_kept_one(
        string? stored, string system, string shown, string kept)
    {
        // Reset at the start as well as the end, since a failed assertion skips the closing reset
        // and would leave its language to the next test.
        ClassState.ResetAll();
        var prefs = PreferenceStore.InMemory();
        // A null row leaves the key absent, which is how a first launch looks to Start.
        if (stored != null) prefs.SetString(Texts.PrefKey, stored);
        Texts.SystemLanguage = () => Language.All.Single(l => l.Code == system);
        Texts.Start(prefs);
        Assert.Equal(shown, Texts.Current.Code);
        // With nothing stored, Start itself writes the system's language, by its preference key
        // and not its code: ja is kept as "japenese".
        Assert.Equal(kept, prefs.GetString(Texts.PrefKey));
        ClassState.ResetAll();
    }

    [Theory]
    [InlineData("en", 1234567, "1,234,567")]
    [InlineData("de", 1234567, "1.234.567")]
    [InlineData("fr", 1234567, "1\u202F234\u202F567")]
    [InlineData("ru", 1234567, "1\u00A0234\u00A0567")]
    [InlineData("ja", 1234567, "1,234,567")]
    [InlineData("it", 950, "950")]
    public void Numbers_follow_the_language(string code, long n, string shown)
    {
        ClassState.ResetAll();
        Texts.SystemLanguage = () => Language.All.Single(l => l.Code == code);
        // The empty store holds no preference, so the language under test can come only from
        // SystemLanguage.
        Texts.Start(PreferenceStore.InMemory());
        Assert.Equal(shown, Texts.Number(n));
        ClassState.ResetAll();
    }
}
