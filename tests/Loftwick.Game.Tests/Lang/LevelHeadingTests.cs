using System.Text.Json.Nodes;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.Logging;
using Loftwick.Game.Lang;
using Loftwick.Game.Levels;
using Loftwick.Game.Scenes;

namespace Loftwick.Game.Tests.Lang;

[Collection("Game")]
public sealed class LevelHeadingTests
{
    [Theory]
    // language, scene name, title in the level file -> the heading over the board
    [InlineData("ru", "Level1", "First Flight", "Уровень 1: Первый полёт")]
    [InlineData("de", "Daily", "25 Dec 2026", "Tageslevel: 25. Dezember 2026")]
    [InlineData("ja", "Daily", "25 Dec 2026", "今日のレベル: 2026年12月25日")]
    [InlineData("de", "Your level", "Burg", "Dein Level: Burg")]
    [InlineData("de", "Burg", "Burg", "Burg")]             // a saved level of the player's: its own name
    [InlineData("en", "Level3", "Made up", "Level 3: Made up")] // a title typed in a file shows as typed
    public void A_level_s_heading_is_in_the_chosen_language(string code, string name, string title, string expected)
    {
        ClassState.ResetAll();
        Texts.Choose(PreferenceStore.InMemory(), Language.All.Single(l => l.Code == code));
        var layout = LevelLayout.Parse(name, $"title: {title}\nboard:\n. D\nR R\n");
        Assert.Equal(expected, LevelScene.TitleOf(layout));
        ClassState.ResetAll();
    }

    [Theory]
    // a damaged text file: language shown, file, key, its value (JSON) -> the level's heading, another text of the file
    [InlineData("fr", "fr", "level.title", "\"Niveau {1}\"", "Level 1", "Suivant")]    // a place past the values: English
    [InlineData("fr", "fr", "level.title", "\"Niveau {0\"", "Level 1", "Suivant")]     // an unclosed place
    [InlineData("fr", "fr", "level.title", "5", "Level 1", "Suivant")]                   // not text: that entry alone is skipped
    [InlineData("en", "en", "level.next", "[\"Next\"]", "Level 1", "level.next")]      // in English too, the rest is kept
    [InlineData("en", "en", "level.title", "\"Level {1}\"", "level.title", "Next")]    // English itself unfit: the key
    public void A_level_builds_whole_with_a_damaged_text_file(string shown, string file, string key, string value, string heading, string next)
    {
        ClassState.ResetAll();
        var content = Directory.CreateTempSubdirectory("loftwick-lang-").FullName;
        Directory.CreateDirectory(Path.Combine(content, "lang"));
        foreach (var f in Directory.EnumerateFiles(Path.Combine(LevelLibrary.ContentFolder, "lang")))
            File.Copy(f, Path.Combine(content, "lang", Path.GetFileName(f)));
        var path = Path.Combine(content, "lang", file + ".json");
        var texts = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        texts[key] = JsonNode.Parse(value);
        File.WriteAllText(path, texts.ToJsonString());
        using var log = new LogCapture();
        using var game = GameRig.ForLevels();
        LevelLibrary.ContentFolder = content;
        Texts.Choose(PreferenceStore.InMemory(), Language.All.Single(l => l.Code == shown));

        for (var visit = 0; visit < 2; visit++) game.LoadBoard("board:\n. D\nR R\n", "Level1");

        Assert.Equal(heading, game.World.FindObject("LevelTitle")!.GetComponent<TextMesh>()!.Text);
        Assert.Equal(next, Texts.Get("level.next"));
        Assert.True(game.Shows("HomeButton") && game.World.FindFirst<Loftwick.Game.Game.PausePanel>() != null, "the level's buttons and pause panel");
        Assert.Single(log.Lines, l => l.Contains(key) && l.Contains(file + ".json"));
    }
}
