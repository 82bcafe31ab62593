/*
 * Runs the score and ranking screens in a GameRig with a German or Russian preference, and
 * compares what the player reads with what is stored and sent. Each test puts the language key in
 * a preference store, builds the rig on that same store and calls Texts.Start before any screen
 * opens. The finished game's score reaches the Home scene through static fields, so these too are
 * set before the scene loads.
 */
using Loftwick.Engine.Widgets;
using Loftwick.Game.Game;
using Loftwick.Game.Lang;
using Loftwick.Game.Scores;

namespace Loftwick.Game.Tests.Lang;

/// <summary>The score board in another language: texts and digits on screen change, what is sent and kept does not.</summary>
[Collection("Game")]
public sealed class LocalizedScoresTests
{
    [Theory]
    // typed name (null: the prompt left as it is) -> name sent (null: refused)
    [InlineData(null, null)]
    [InlineData("Ann", "Ann")]
    public void A_German_player_sees_German_and_the_server_gets_the_fixed_forms(string? typed, string? sent)
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetString(Texts.PrefKey, "german");
        var t = GameRig.ForScores(now: new DateTime(2026, 12, 1, 10, 0, 0), prefs: prefs);
        Texts.Start(prefs);
        GamePlayManager._currentscore = 12000;
        SubmitScoreUI.bool_submitscore = true;
        t.World.Scenes.LoadNow("Home");
        t.Host.StepFrames(2);

        Assert.Equal("12.000", t.Text("ScoreText"));
        Assert.Equal("Name eingeben", t.Obj("NameText").GetComponent<UiTextEntry>()!.Placeholder);
        if (typed != null)
        {
            t.Host.Tap("NameText");
            t.Host.Type(typed);
        }
        t.Host.Tap("SubmitButton");
        // The reply takes real time, so short sleeps alternate with frames until the notice
        // changes, for at most 200 rounds or about a second of sleep. A refused name makes no
        // request, and the loop then ends at once.
        for (var i = 0; i < 200 && t.ScoreServer.Requests.Count > 0 && t.Text("NoticeBoardText") == "Punktzahl wird gesendet..."; i++)
        {
            Thread.Sleep(5);
            t.Host.Step();
        }

        // The stored score keeps plain digits while the screen shows "12.000", and this holds for
        // a refused name as well.
        Assert.Equal("12000", prefs.GetString("ScoreId"));
        if (sent == null)
        {
            Assert.Empty(t.ScoreServer.Requests);
            Assert.Equal(SubmitScoreUI.Unnamed, prefs.GetString("NameId"));
            return;
        }
        var form = t.ScoreServer.LastForm();
        // The first three form values are compared by position, so the order of the fields matters
        // as much as their content.
        Assert.Equal(new[] { "4321", sent, "12000" }, form.Take(3).Select(kv => kv.Value));
        Assert.Equal("Punktzahl erfolgreich gesendet!", t.Text("NoticeBoardText"));
    }

    [Fact]
    public void Ranking_rows_group_the_server_digits_and_date_the_scores_in_the_chosen_language()
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetString(Texts.PrefKey, "russian");
        var t = GameRig.ForScores(now: new DateTime(2026, 12, 16, 12, 0, 0), prefs: prefs);
        Texts.Start(prefs);
        var received = new DateTimeOffset(2026, 12, 16, 8, 0, 0, TimeSpan.Zero);
        // The reply is one row of fields split by ##, with the receipt time written in the
        // invariant culture so that the chosen language cannot alter it.
        t.OpenRanking($"1234567##Иван##3##2##{GameRig.DeviceId}##RU##Russia##{received.ToString(RankingReply.ReceiptTimeFormat, System.Globalization.CultureInfo.InvariantCulture)}");
        Assert.Equal("1\u00A0234\u00A0567", t.Text("Score_0"));
        // The screen shows the local day, so the expected date is converted too: 08:00 UTC on the
        // 16th is still 23:00 on the 15th at UTC-9.
        Assert.Equal(received.ToLocalTime().ToString("dd.MM.yyyy", System.Globalization.CultureInfo.InvariantCulture), t.Text("Date_0"));
        Assert.Equal(("Место", "Дата"), (t.Text("HeaderRank"), t.Text("HeaderDate")));
    }
}
