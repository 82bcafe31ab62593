/*
 * Drives the home screen's submission panel with taps and keys against a fake score server, to pin
 * down when a save counts as done and what happens to one that failed. Each test sets the server's
 * status, body, gate or down flag before the request goes out. It then compares the notice text,
 * the form kept in the PendingScore preference and the requests the server recorded. Scores reach
 * the panel through static fields, so a rig must exist before a new best is set up and Home is
 * loaded.
 */
using System.Globalization;
using System.Net;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.Input;
using Loftwick.Engine.Widgets;
using Loftwick.Game.Scenes;
using Loftwick.Game.Scores;
using Loftwick.Game.Tests.Lang;

namespace Loftwick.Game.Tests.Scores;

/// <summary>A save counts only when the server confirms it; until then it is kept, offered again and resent once per try.</summary>
[Collection("Game")]
public sealed class ScoreSaveTests
{
    private static readonly DateTime Now = new(2026, 12, 1, 10, 0, 0);

    /// <summary>Types the name and Enter; with a name already stored, taps Submit beside it.</summary>
    private static void SubmitAs(GameRig t, string name)
    {
        // The name entry shows only while no name is stored. It already has the focus then, so the
        // text can be typed without a tap.
        if (t.Visible("NameSprite"))
        {
            t.Host.Type(name);
            t.Host.PressKey(Key.Enter);
        }
        else t.Host.Tap("SubmitButton");
        // The save must settle before the frames are stepped, or a caller could still read the
        // submitting notice instead of the outcome.
        t.SettleSave();
        t.Host.StepFrames(2);
    }

    /// <summary>
    /// Reads the kept form back as ordered pairs. A null from Decode becomes an empty list, so
    /// callers can compare it or assert that it is empty.
    /// </summary>
    private static List<KeyValuePair<string, string>> Pending(GameRig t) =>
        PendingSubmission.Decode(t.World.Prefs.GetString("PendingScore")) ?? new();

    /// <summary>
    /// The score sent is 12000, and a save needs both a success status and that exact number in the
    /// reply. "SAVED 1200" and "SAVED 120000" catch a match on only part of the number, and the
    /// Wi-Fi page catches a search inside the body. A trailing line break is tolerated and 201
    /// serves as well as 200, but 503 fails even with the right text.
    /// </summary>
    [Theory]
    [InlineData(HttpStatusCode.OK, "SAVED 12000", true)]
    [InlineData(HttpStatusCode.OK, "SAVED 12000\r\n", true)]
    [InlineData(HttpStatusCode.OK, "", false)]
    [InlineData(HttpStatusCode.OK, "OK", false)]
    [InlineData(HttpStatusCode.OK, "<html><body>Sign in to the hotel Wi-Fi. SAVED 12000</body></html>", false)]
    [InlineData(HttpStatusCode.OK, "SAVED 1200", false)]
    [InlineData(HttpStatusCode.OK, "SAVED 120000", false)]
    [InlineData(HttpStatusCode.OK, "saved 12000", false)]
    [InlineData(HttpStatusCode.Created, "SAVED 12000", true)]
    [InlineData(HttpStatusCode.ServiceUnavailable, "SAVED 12000", false)]
    [InlineData(HttpStatusCode.BadRequest, "date holds a control character", false)]
    public void Only_the_server_s_confirmation_of_the_score_counts_as_saved(HttpStatusCode status, string body, bool saved)
    {
        using var t = GameRig.ForScores(now: Now);
        t.ScoreServer.Status = status;
        t.ScoreServer.SaveBody = body;
        t.HomeWithNewBest(12000);
        SubmitAs(t, "Ann");

        Assert.Equal(saved ? EnglishText.Of("submit.success") : EnglishText.Of("submit.failure"), t.Text("NoticeBoardText"));
        Assert.Equal(!saved, t.Visible(SubmitScoreUI.RetryName));
        // After a failure the kept form must equal the one sent, pair by pair and in the same
        // order.
        Assert.Equal(saved ? new() : t.ScoreServer.LastForm(), Pending(t));
    }

    [Theory]
    [InlineData("retry")]
    [InlineData("home visit")]
    [InlineData("new best")]
    public void A_save_made_while_the_server_is_down_reaches_it_once_when_it_is_back(string how)
    {
        using var t = GameRig.ForScores(now: Now);
        t.ScoreServer.Down = true;
        t.HomeWithNewBest(12000);
        SubmitAs(t, "Ann");
        Assert.Equal(EnglishText.Of("submit.failure"), t.Text("NoticeBoardText"));
        // This first copy is the reference: the later tries must neither change nor drop it.
        var kept = Pending(t);
        Assert.Equal("12000", kept.Single(kv => kv.Key == "score").Value);

        // Still down: Retry tries again, and the save stays kept.
        t.Press(SubmitScoreUI.RetryName);
        t.SettleSave();
        t.Host.StepFrames(2);
        Assert.Equal(EnglishText.Of("submit.failure"), t.Text("NoticeBoardText"));
        Assert.True(t.Visible(SubmitScoreUI.RetryName));
        // One try came from the submission and one from Retry. Attempts counts tries made while
        // the server is down too.
        Assert.Equal(2, t.ScoreServer.Attempts);
        Assert.Equal(kept, Pending(t));

        switch (how)
        {
            case "retry":
                t.ScoreServer.Down = false;
                t.Press(SubmitScoreUI.RetryName);
                t.SettleSave();
                t.Host.StepFrames(2);
                Assert.Equal(EnglishText.Of("submit.success"), t.Text("NoticeBoardText"));
                Assert.False(t.Visible(SubmitScoreUI.RetryName));
                break;
            case "home visit":
                t.Press("OkName");
                // OkName and this visit together add a single try, taking the count from 2 to 3.
                t.VisitHome(); // still down: this visit's try fails too
                t.SettleSave();
                Assert.Equal(3, t.ScoreServer.Attempts);
                Assert.Equal(kept, Pending(t));
                t.ScoreServer.Down = false;
                t.World.Scenes.LoadNow(RankingScene.Name); // elsewhere, nothing is sent
                t.Host.StepFrames(2);
                t.VisitHome();
                break;
            // Here the kept 12000 has to go out ahead of the new 15000, and the order of the two
            // saves is checked at the end.
            default:
                t.Press("OkName");
                t.ScoreServer.Down = false;
                t.HomeWithNewBest(15000);
                SubmitAs(t, "Ann");
                Assert.Equal(EnglishText.Of("submit.success"), t.Text("NoticeBoardText"));
                break;
        }
        // Needed for the home visit case, whose last step has only just started the resend.
        t.SettleSave();
        t.Host.StepFrames(2);
        Assert.Empty(Pending(t));

        // Further visits send nothing more; the kept save reached the server once, exactly as first made.
        t.VisitHome();
        t.VisitHome();
        t.SettleSave();
        var saves = t.ScoreServer.Requests.Where(r => r.Url.EndsWith(ScoreProtocol.SavePath)).ToList();
        // Requests made while the server was down are not in this list, so the retry case shows
        // one save despite its earlier failed tries.
        Assert.Equal(how == "new best" ? 2 : 1, saves.Count);
        Assert.Equal(kept, PendingSubmissionForm(saves[0].Form));
        if (how == "new best") Assert.Equal("15000", PendingSubmissionForm(saves[1].Form).Single(kv => kv.Key == "score").Value);
    }

    /// <summary>
    /// Splits the raw form body before decoding it, so an escaped &amp; or = inside a value is not
    /// taken for a separator. Order is kept, which the comparison with the kept form relies on.
    /// </summary>
    private static List<KeyValuePair<string, string>> PendingSubmissionForm(string sent) =>
        sent.Split('&').Select(p => p.Split('=')).Select(kv =>
            new KeyValuePair<string, string>(WebUtility.UrlDecode(kv[0]), WebUtility.UrlDecode(kv[1]))).ToList();

    [Fact]
    public void A_save_still_on_its_way_is_not_sent_again_and_its_late_reply_still_counts()
    {
        using var t = GameRig.ForScores(now: Now);
        var gate = new TaskCompletionSource();
        // The server holds its reply until the gate is completed, which keeps the save on its way
        // for as long as the test needs.
        t.ScoreServer.Gate = gate.Task;
        t.HomeWithNewBest(12000);
        // SubmitAs would not do here, as it waits for the save to settle and the gate is still
        // shut.
        t.Host.Type("Ann");
        t.Host.PressKey(Key.Enter);
        t.StepUntil(() => t.ScoreServer.Saves == 1, "the save to go out");
        t.Press("OkName");
        t.VisitHome();
        t.VisitHome();
        // Leaving the panel and visiting home twice must not start a second try while the first is
        // unanswered.
        Assert.Equal(1, t.ScoreServer.Attempts);

        gate.SetResult();
        t.SettleSave();
        t.VisitHome(); // the reply came in with no panel waiting: this visit judges it
        t.SettleSave();
        Assert.Equal("", t.World.Prefs.GetString("PendingScore"));
        Assert.Equal(1, t.ScoreServer.Attempts);
    }

    /// <summary>
    /// A usable country setting wins over the device's culture and is trimmed first, so " en-GB "
    /// is sent as "en-GB". One that is no culture name, such as "Germany!" or a value with a line
    /// break in it, gives way to the device's, here "ja-JP".
    /// </summary>
    [Theory]
    [InlineData("", "de-DE", "de-DE")]
    [InlineData("", "ar-SA", "ar-SA")]
    [InlineData("fr-CA", "de-DE", "fr-CA")]
    [InlineData(" en-GB ", "de-DE", "en-GB")]
    [InlineData("de-DE\r\nX-Evil: 1", "ja-JP", "ja-JP")]
    [InlineData("Germany!", "ja-JP", "ja-JP")]
    [InlineData("", "", null)]
    public void Score_requests_carry_the_country_setting_or_the_device_s_culture(string country, string culture, string? sent)
    {
        using var t = GameRig.ForScores(now: Now, country: country);
        // The culture belongs to the thread and would leak into later tests, hence the restore in
        // the finally block.
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            t.OpenRanking("NA");
            t.HomeWithNewBest(12000);
            SubmitAs(t, "Ann");
        }
        finally { CultureInfo.CurrentCulture = before; }

        // One request is the ranking download and the other the save; both must carry the same
        // language.
        Assert.Equal(2, t.ScoreServer.Requests.Count);
        Assert.All(t.ScoreServer.Requests, r => Assert.Equal(sent, r.Language));
        Assert.Equal(EnglishText.Of("submit.success"), t.Text("NoticeBoardText"));
    }

    [Fact]
    public void Submit_waits_for_a_typed_name_over_a_grey_hint()
    {
        using var t = GameRig.ForScores(now: Now);
        t.HomeWithNewBest(12000);
        var entry = t.Obj("NameText").GetComponent<UiTextEntry>()!;
        var submit = t.Obj("SubmitButton");
        // Reads the button afresh on each call, since its state changes with every key typed.
        bool Offered() => submit.GetComponent<UiButton>()!.Enabled;

        Assert.Equal("", entry.Value);
        Assert.Equal(SubmitScoreUI.Unnamed, entry.Placeholder);
        Assert.NotEqual(entry.TextColor, entry.PlaceholderColor);
        Assert.False(Offered());
        Assert.NotEqual(Color.White, submit.GetComponent<UiSprite>()!.Color);

        // A tap on the disabled button and Enter in the empty entry are both tried; neither may
        // send anything.
        t.Host.Tap("SubmitButton");
        t.Host.Tap("NameText");
        t.Host.PressKey(Key.Enter);
        t.Host.Tap("NameText");
        // A blank alone is not a name. The entry then holds " Z", which is why two backspaces are
        // needed to empty it again.
        t.Host.Type(" ");
        Assert.False(Offered());
        t.Host.Type("Z");
        Assert.True(Offered());
        Assert.Equal(Color.White, submit.GetComponent<UiSprite>()!.Color);
        t.Host.PressKey(Key.Backspace);
        t.Host.PressKey(Key.Backspace);
        Assert.False(Offered());
        t.Host.PressKey(Key.Enter);

        // A few frames give a wrongly started save the time to show up in the count.
        t.Host.StepFrames(3);
        Assert.Equal(0, t.ScoreServer.Attempts);
        Assert.Equal(SubmitScoreUI.Unnamed, t.World.Prefs.GetString("NameId"));
        Assert.True(t.Visible("SubmitButton"));
    }
}
