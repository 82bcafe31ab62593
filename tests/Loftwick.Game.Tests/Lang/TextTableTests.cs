/*
 * Checks the shipped language files against the source code and against each other, then the
 * lookup rules of TextTable on small made-up tables. English is the reference throughout: literals
 * found in the source are looked up in it, and translations are measured by its keys and
 * placeholders. Theories fed by Codes() run once for each entry of Language.All. The fallback
 * tests build their tables with TextTable.From or in a temporary folder, so edits to the shipped
 * texts do not affect them.
 */
using System.Text.RegularExpressions;
using Loftwick.Game.Art;
using Loftwick.Game.Lang;
using Loftwick.Game.Levels;
using Loftwick.Game.Levels.Editor;

namespace Loftwick.Game.Tests.Lang;

/// <summary>The text files themselves: every key the code uses is in English, no language has keys English lacks.</summary>
public sealed partial class TextTableTests
{
    private static readonly TextTable Table = TextTable.Load(Path.Combine(LevelLibrary.ContentFolder, "lang"));
    private static IReadOnlyDictionary<string, string> English => Table.Of("en");

    public static TheoryData<string> Codes() => new(Language.All.Select(l => l.Code));

    /// <summary>
    /// Matches a whole quoted literal of two parts, such as "level.next", and captures it without
    /// the quotes. Literals with a second dot or an interpolated part do not match, so keys put
    /// together at run time have to be added to the scan by hand.
    /// </summary>
    [GeneratedRegex(@"""((?:[a-z]+)\.[a-z0-9_]+)""")]
    private static partial Regex KeyLiteral();

    // every brace form, so "{0:N0}" or "{ 0}" differs from English's "{0}"
    [GeneratedRegex(@"\{[^{}]*\}")]
    private static partial Regex Placeholder();

    [Fact]
    public void Every_key_the_code_uses_is_in_English()
    {
        // The first parts of English's keys separate text keys from other dotted literals, such as
        // file names. Each English key must contain a dot, or the slice would throw here.
        var prefixes = English.Keys.Select(k => k[..k.IndexOf('.')]).ToHashSet();
        // Five levels up lead from bin/configuration/framework through the project and tests
        // folders to the repository root. A different output depth would point this at the wrong
        // folder.
        var root = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../src"));
        var used = Directory.EnumerateFiles(Path.Combine(root, "Loftwick.Game"), "*.cs", SearchOption.AllDirectories)
            .Concat(Directory.EnumerateFiles(Path.Combine(root, "Loftwick.Platform"), "*.cs", SearchOption.AllDirectories))
            .Where(f => !f.Contains("/obj/") && !f.Contains("/bin/"))
            .SelectMany(f => KeyLiteral().Matches(File.ReadAllText(f)).Select(m => (File: Path.GetFileName(f), Key: m.Groups[1].Value)))
            .Where(u => prefixes.Contains(u.Key[..u.Key.IndexOf('.')]))
            // keys made from values: each block colour's name, each tune's
            .Concat(BlockColors.All.Select(k => (File: "LevelDraft.cs", Key: LevelDraft.WhatKey(k.Letter))))
            .Concat(GameSounds.MusicNames.Select(m => (File: "LevelEditor.cs", Key: "music." + m)))
            .ToList();
        Assert.NotEmpty(used);
        // a plural text is used by its stem: English holds its forms (KEY.one, KEY.other)
        Assert.Empty(used.Where(u => !English.ContainsKey(u.Key) && !English.ContainsKey(u.Key + ".other")).Select(u => $"{u.File}: {u.Key}"));
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void A_language_holds_only_English_keys_each_with_English_placeholders(string code)
    {
        var texts = Table.Of(code);
        Assert.NotEmpty(texts);
        // Listing the stray keys, instead of counting them, makes the failure name them.
        Assert.Empty(texts.Keys.Where(k => EnglishFor(k) == null).ToList());
        foreach (var (key, text) in texts)
        {
            Assert.False(string.IsNullOrWhiteSpace(text), $"{code}: {key} is empty");
            // Compared as English writes them, so a translation may move a placeholder but not
            // drop, repeat or reformat it.
            Assert.Equal(Placeholders(EnglishFor(key)!), Placeholders(text));
            // and the text fills with the values English's takes (no stray brace, no place past them)
            var values = new object[Placeholder().Matches(EnglishFor(key)!).Select(m => int.TryParse(m.Value[1..^1], out var i) ? i + 1 : 0).DefaultIfEmpty(0).Max()];
            // The array has one slot more than English's highest place: {0} and {2} give three
            // slots, and a text without places gives none. The value 1 is mere filler, as only the
            // success of the formatting counts.
            Array.Fill(values, 1);
            // string.Format throws on a stray brace or a place past the array. Recording the
            // exception lets the assertion below name the language and key.
            var fills = Record.Exception(() => string.Format(text, values));
            Assert.True(fills == null, $"{code}: {key} \"{text}\" cannot be filled: {fills?.Message}");
        }
    }

    // two different screens never share a title: the score board and the games service's trophy board
    [Theory]
    [MemberData(nameof(Codes))]
    public void The_score_board_and_the_trophy_board_are_titled_apart(string code)
    {
        // These lookups go straight to the language's own texts, with no fall back to English, so
        // each language must hold both titles itself.
        var texts = Table.Of(code);
        Assert.NotEqual(texts["ranking.title"], texts["activity.leaderboard"]);
    }

    /// <summary>
    /// The endings that mark a key as a plural form. EnglishFor accepts only these as variants of
    /// English's "other", so a misspelt ending counts as a key English lacks.
    /// </summary>
    private static readonly string[] PluralForms = ["one", "few", "many", "other"];

    /// <summary>English's form of a key, or for a plural form English lacks (Russian's "few") English's "other".</summary>
    private static string? EnglishFor(string key)
    {
        if (English.TryGetValue(key, out var text)) return text;
        var dot = key.LastIndexOf('.');
        // For "daily.taps.few" the ending is cut off and English's "daily.taps.other" is returned.
        // A key with any other ending, or with no dot (LastIndexOf gives -1), yields null, which
        // the caller reports as a stray key.
        return dot > 0 && PluralForms.Contains(key[(dot + 1)..]) && English.TryGetValue(key[..dot] + ".other", out var other) ? other : null;
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void A_plural_text_has_every_form_its_language_needs(string code)
    {
        var language = Language.All.Single(l => l.Code == code);
        var texts = Table.Of(code);
        // An English key ending in ".other" is what makes a text plural here: "daily.taps.other"
        // gives the stem "daily.taps".
        var stems = English.Keys.Where(k => k.EndsWith(".other", StringComparison.Ordinal)).Select(k => k[..^".other".Length]);
        // The needed forms are gathered from PluralOf itself over 0 to 999, so a change to a
        // language's plural rule changes what is demanded of its file.
        var needed = Enumerable.Range(0, 1000).Select(n => language.PluralOf(n)).Distinct().ToArray();
        foreach (var stem in stems)
        {
            if (!PluralForms.Any(f => texts.ContainsKey(stem + "." + f))) continue; // not translated: English shows
            // The language's own "other" excuses a missing form, because GetPlural falls back to
            // it before turning to English.
            Assert.All(needed, form => Assert.True(texts.ContainsKey(stem + "." + form) || texts.ContainsKey(stem + ".other"), $"{code}: {stem}.{form} is missing"));
        }
    }

    [Theory]
    [InlineData("en", "0 taps,1 tap,2 taps,11 taps,21 taps")]
    [InlineData("fr", "0 touche,1 touche,2 touches,11 touches,21 touches")]
    [InlineData("ru", "0 касаний,1 касание,2 касания,11 касаний,21 касание,22 касания,25 касаний,112 касаний")]
    [InlineData("ja", "0タップ,1タップ,2タップ")]
    public void A_number_takes_its_language_s_plural_form(string code, string expected)
    {
        var language = Language.All.Single(l => l.Code == code);
        // The expected string supplies the input as well: the leading digits of each item are the
        // number to format, so "21 касание" asks for 21. An item must therefore start with its
        // number and contain no comma.
        var shown = expected.Split(',').Select(e => int.Parse(new string(e.TakeWhile(char.IsDigit).ToArray())))
            .Select(n => string.Format(Table.GetPlural(language, "daily.taps", n), n));
        Assert.Equal(expected, string.Join(",", shown));
    }

    [Fact]
    public void A_missing_plural_form_falls_back_to_the_language_s_other_then_to_English()
    {
        var table = TextTable.From(new Dictionary<string, IReadOnlyDictionary<string, string>>
        {
            ["en"] = new Dictionary<string, string> { ["a.n.one"] = "{0} egg", ["a.n.other"] = "{0} eggs" },
            ["ru"] = new Dictionary<string, string> { ["a.n.one"] = "{0} яйцо", ["a.n.other"] = "яиц: {0}" },
        });
        // Russian here has only "one" and "other": 21 takes "one", while 3 finds no form of its
        // own and takes "other". German has no texts at all, so 1 and 7 get English's two forms,
        // and the unknown stem comes back as itself.
        var (ru, de) = (Language.All.Single(l => l.Code == "ru"), Language.All.Single(l => l.Code == "de"));
        Assert.Equal(("{0} яйцо", "яиц: {0}", "{0} egg", "{0} eggs", "a.m"),
            (table.GetPlural(ru, "a.n", 21), table.GetPlural(ru, "a.n", 3), table.GetPlural(de, "a.n", 1), table.GetPlural(de, "a.n", 7), table.GetPlural(de, "a.m", 1)));
    }

    /// <summary>
    /// Sorting makes word order irrelevant, so "{1} of {0}" equals "{0}: {1}". Repeats stay in the
    /// list, so using {0} twice differs from using it once.
    /// </summary>
    private static string Placeholders(string text) => string.Join(",", Placeholder().Matches(text).Select(m => m.Value).Order());

    [Fact]
    public void A_missing_text_falls_back_to_English_and_an_unknown_key_shows_itself()
    {
        var table = TextTable.From(new Dictionary<string, IReadOnlyDictionary<string, string>>
        {
            ["en"] = new Dictionary<string, string> { ["a.one"] = "One", ["a.two"] = "Two" },
            ["de"] = new Dictionary<string, string> { ["a.one"] = "Eins" },
        });
        var german = Language.All.Single(l => l.Code == "de");
        Assert.Equal(("Eins", "Two", "a.three"), (table.Get(german, "a.one"), table.Get(german, "a.two"), table.Get(german, "a.three")));
    }

    /// <summary>
    /// Load has to return within ten seconds whatever fr.json turns out to be. It runs on another
    /// thread so that WaitAsync can turn a read that never ends into a TimeoutException, failing
    /// the test instead of hanging the run.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("fifo")]
    [InlineData("device")]
    public async Task A_damaged_file_shows_English_for_its_language(string damage)
    {
        var folder = Directory.CreateTempSubdirectory("loftwick-lang-").FullName;
        File.WriteAllText(Path.Combine(folder, "en.json"), """{ "a.one": "One" }""");
        var fr = Path.Combine(folder, "fr.json");
        switch (damage)
        {
            case "fifo":
                // Waiting for mkfifo to exit ensures the pipe exists before Load looks at the
                // folder. This case needs that Unix command on the path.
                using (var make = System.Diagnostics.Process.Start("mkfifo", [fr])) await make.WaitForExitAsync();
                break;
            case "device": File.CreateSymbolicLink(fr, "/dev/zero"); break;
            default: File.WriteAllText(fr, "{ not json"); break;
        }
        // read the ordinary way, a FIFO waits for a writer for ever and a device link fills the memory
        var table = await Task.Run(() => TextTable.Load(folder)).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal("One", table.Get(Language.All.Single(l => l.Code == "fr"), "a.one"));
        Assert.Equal("One", table.Get(Language.All.Single(l => l.Code == "ru"), "a.one")); // no file at all
    }
}
