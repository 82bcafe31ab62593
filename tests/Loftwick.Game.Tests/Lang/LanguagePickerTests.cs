/*
 * Drives the language picker through a whole game rig: scenes are loaded, buttons clicked and
 * frames stepped, then the labels are read back from the world. One test follows a pick into the
 * stored preference, the home screen and the reward prompt, and one closes the list by key. The
 * last walks through several scenes in search of text that was never translated or filled in.
 */
using System.Text.RegularExpressions;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.Input;
using Loftwick.Engine.Widgets;
using Loftwick.Game.Ads;
using Loftwick.Game.Lang;
using Loftwick.Game.Shell;

namespace Loftwick.Game.Tests.Lang;

[Collection("Game")]
public sealed class LanguagePickerTests
{
    /// <summary>
    /// Looks among inactive objects too, so a label can be read while its panel is hidden. A wrong
    /// name or an object without a UiLabel throws and fails the test.
    /// </summary>
    private static string Label(GameRig app, string name) =>
        app.World.FindObjectIncludingInactive(name)!.GetComponent<UiLabel>()!.Text;

    [Theory]
    [InlineData("ja", "japenese", "報酬！")]
    [InlineData("ru", "russian", "Награды!")]
    [InlineData("en", "english", "Rewards!")]
    public void A_pick_on_the_home_screen_shows_at_once_is_kept_and_the_reward_prompt_follows(string code, string kept, string headline)
    {
        using var app = GameRig.ForApp();
        app.Load("Home");
        var before = Label(app, "Tagline");
        app.Click("LanguageButton");
        Assert.True(app.World.FindObject("LanguagePanel")!.ActiveInHierarchy);
        app.Click("Language_" + code);

        Assert.False(app.World.FindObjectIncludingInactive("LanguagePanel")!.ActiveSelf);
        Assert.Equal(kept, app.Prefs.GetString("language_select"));
        // Read from the table for the picked language, not from the current one, so a pick that
        // changed nothing cannot match itself.
        var expected = Texts.Table.Get(Language.All.Single(l => l.Code == code), "home.tagline");
        Assert.Equal(expected, Label(app, "Tagline"));
        // The rig starts in English, so picking "en" must leave the tagline as it was, while "ja"
        // and "ru" must change it.
        Assert.Equal(code == "en", before == expected);
        Assert.Equal(Language.All.Single(l => l.Code == code).NativeName, Label(app, "LanguageButtonCaption"));
        Assert.Equal(Texts.Table.Get(Texts.Current, "home.ranking"), Label(app, "RankingButtonCaption"));

        AdEngine.earnedReward = true;
        // The prompt reacts to the flag during a frame, so one has to pass before its headline can
        // be read.
        app.Host.StepFrames(1);
        Assert.Equal(headline, Label(app, "lbl"));
    }

    [Fact]
    public void The_back_key_closes_the_list_and_keeps_the_home_screen()
    {
        using var app = GameRig.ForApp();
        app.Load("Home");
        app.Click("LanguageButton");
        app.Host.PressKey(Key.Escape);
        app.Host.StepFrames(1);
        Assert.False(app.World.FindObjectIncludingInactive("LanguagePanel")!.ActiveSelf);
        Assert.True(app.World.FindObject("Home")!.ActiveInHierarchy);
        // The same key press must not go on to the home screen and raise its prompt as well.
        Assert.False(vantor_engine.is_show_prompt);
    }

    [Theory]
    [InlineData("de")]
    [InlineData("ja")]
    [InlineData("ko")]
    [InlineData("ru")]
    [InlineData("fr")]
    public void Every_screen_shows_texts_from_the_table_with_their_places_filled(string code)
    {
        using var app = GameRig.ForApp();
        Texts.Choose(app.Prefs, Language.All.Single(l => l.Code == code));
        // A text missing from the table shows as its own key, so a label that reads like
        // "home.tagline" gives away a missing entry.
        var key = new Regex(@"^[a-z]+\.[a-z0-9_]+$");
        foreach (var scene in new[] { "Shell", "Home", "MainMenu", "Level1", "Unlock1", "Ranking" })
        {
            app.Load(scene);
            app.Host.StepFrames(3);
            var shown = app.World.FindAll<UiLabel>().Select(l => l.Text)
                .Concat(app.World.FindAll<TextMesh>().Select(t => t.Text)).Where(t => t.Length > 0).ToList();
            // Without this, a scene that shows no text at all would pass the next check.
            Assert.NotEmpty(shown);
            Assert.Empty(shown.Where(t => key.IsMatch(t) || t.Contains("{0}")).Select(t => $"{scene}: {t}"));
        }
        // Proves the chosen language was in force; otherwise English screens would pass the loop
        // too.
        Assert.NotEqual(Texts.Table.Get(Language.English, "ranking.title"), Texts.Get("ranking.title"));
    }
}
