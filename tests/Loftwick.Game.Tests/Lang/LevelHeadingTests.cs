using Loftwick.Engine.Core;
using Loftwick.Engine.Storage;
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
}
