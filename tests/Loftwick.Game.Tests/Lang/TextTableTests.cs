using System.Text.RegularExpressions;
using Loftwick.Game.Lang;
using Loftwick.Game.Levels;

namespace Loftwick.Game.Tests.Lang;

/// <summary>The text files themselves: every key the code uses is in English, no language has keys English lacks.</summary>
public sealed partial class TextTableTests
{
    private static readonly TextTable Table = TextTable.Load(Path.Combine(LevelLibrary.ContentFolder, "lang"));
    private static IReadOnlyDictionary<string, string> English => Table.Of("en");

    public static TheoryData<string> Codes() => new(Language.All.Select(l => l.Code));

    [GeneratedRegex(@"""((?:[a-z]+)\.[a-z0-9_]+)""")]
    private static partial Regex KeyLiteral();

    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Placeholder();

    [Fact]
    public void Every_key_the_code_uses_is_in_English()
    {
        var prefixes = English.Keys.Select(k => k[..k.IndexOf('.')]).ToHashSet();
        var root = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../src"));
        var used = Directory.EnumerateFiles(Path.Combine(root, "Loftwick.Game"), "*.cs", SearchOption.AllDirectories)
            .Concat(Directory.EnumerateFiles(Path.Combine(root, "Loftwick.Platform"), "*.cs", SearchOption.AllDirectories))
            .Where(f => !f.Contains("/obj/") && !f.Contains("/bin/"))
            .SelectMany(f => KeyLiteral().Matches(File.ReadAllText(f)).Select(m => (File: Path.GetFileName(f), Key: m.Groups[1].Value)))
            .Where(u => prefixes.Contains(u.Key[..u.Key.IndexOf('.')]))
            .ToList();
        Assert.NotEmpty(used);
        Assert.Empty(used.Where(u => !English.ContainsKey(u.Key)).Select(u => $"{u.File}: {u.Key}"));
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void A_language_holds_only_English_keys_each_with_English_placeholders(string code)
    {
        var texts = Table.Of(code);
        Assert.NotEmpty(texts);
        Assert.Empty(texts.Keys.Except(English.Keys));
        foreach (var (key, text) in texts)
        {
            Assert.False(string.IsNullOrWhiteSpace(text), $"{code}: {key} is empty");
            Assert.Equal(Placeholders(English[key]), Placeholders(text));
        }
    }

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

    [Fact]
    public void A_damaged_file_shows_English_for_its_language()
    {
        var folder = Directory.CreateTempSubdirectory("loftwick-lang-").FullName;
        File.WriteAllText(Path.Combine(folder, "en.json"), """{ "a.one": "One" }""");
        File.WriteAllText(Path.Combine(folder, "fr.json"), "{ not json");
        var table = TextTable.Load(folder);
        Assert.Equal("One", table.Get(Language.All.Single(l => l.Code == "fr"), "a.one"));
        Assert.Equal("One", table.Get(Language.All.Single(l => l.Code == "ru"), "a.one")); // no file at all
    }
}
