/*
 * Checks the panel that offers a new best: what it shows, which names it refuses, the exact form
 * it sends and how it closes. Tests open it by setting the static score and the static new-best
 * flag and then loading or stepping Home, and act on it through the rig's taps and keys. Results
 * are read from the widgets, the stored preferences and the fake server's recorded requests. The
 * star bands that go into the form are checked directly at their edges.
 */
using System.Net;
using Loftwick.Engine.Input;
using Loftwick.Engine.Logging;
using Loftwick.Engine.Widgets;
using Loftwick.Game.Game;
using Loftwick.Game.Scores;
using Loftwick.Game.Tests.Lang;

namespace Loftwick.Game.Tests.Scores;

/// <summary>
/// The score, the new-best flag and the log event are static. Sharing one collection keeps these
/// tests from running in parallel with the other classes in it.
/// </summary>
[Collection("Game")]
public sealed class SubmitScorePanelTests
{
    /// <summary>
    /// Whole seconds matter: the date is sent in a form without fractions, then parsed back and
    /// compared exactly.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 1, 10, 0, 0);

    /// <summary>
    /// Refused are an untouched or blank name, the text "Enter Name", and a score of 0 even with a
    /// stored name. Otherwise the name is cleaned before sending: "a,b#c" becomes "abc", and 26
    /// letters are cut to the first 20. Status 500 still sends the full form and differs only in
    /// the outcome.
    /// </summary>
    [Theory]
    // stored name, score, typed name (null: untouched), icon tapped, server status -> name sent (null: refused), star, status text
    [InlineData(null, 5000, null, 0, 200, null, null, null)]
    [InlineData(null, 12000, "Ann", 7, 200, "Ann", "2", "submit.success")]
    [InlineData("Bob", 0, null, 0, 200, null, null, null)]
    [InlineData("Bob", 70000, null, 0, 200, "Bob", "5", "submit.success")]
    [InlineData("Bob", 26000, "", 3, 200, null, null, null)]
    [InlineData("Bob", 26000, "   ", 3, 200, null, null, null)]
    [InlineData(null, 9000, "Enter Name", 0, 200, null, null, null)]
    [InlineData(null, 9000, "a,b#c", 0, 200, "abc", "1", "submit.success")]
    [InlineData(null, 9000, "abcdefghijklmnopqrstuvwxyz", 0, 200, "abcdefghijklmnopqrst", "1", "submit.success")]
    [InlineData(null, 9000, "Ann", 0, 500, "Ann", "1", "submit.failure")]
    public void The_panel_offers_a_new_best_and_refuses_or_submits_it(
        string? storedName, int score, string? typed, int icon, int status, string? sentName, string? star, string? notice)
    {
        // Opened before the rig, so lines logged while the world is being built are checked too.
        using var log = new LevelledLog();
        var prefs = PreferenceStore.InMemory();
        if (storedName != null) prefs.SetString("NameId", storedName);
        using var t = GameRig.ForScores(now: Now, prefs: prefs);
        t.ScoreServer.Status = (HttpStatusCode)status;
        GamePlayManager._currentscore = score;
        // The flag opens the panel whatever the score is; the case with 0 is shown as well and
        // refused only on Submit.
        SubmitScoreUI.bool_submitscore = true;
        t.World.Scenes.LoadNow("Home");
        t.Host.StepFrames(2);

        Assert.True(t.Visible("Panel - SubmitBoard"));
        // shown grouped in the player's language; the form keeps the plain digits
        Assert.Equal(score.ToString("N0", System.Globalization.CultureInfo.GetCultureInfo("en-US")), t.Text("ScoreText"));
        var named = storedName != null;
        // The panel has two layouts: an entry for a player without a name, or the stored name with
        // an Edit button beside it.
        Assert.Equal(!named, t.Visible("NameSprite"));
        Assert.Equal(named, t.Visible("DefaultNameText") && t.Visible("EditName"));
        if (named) Assert.Equal(storedName, t.Text("DefaultNameText"));
        Assert.Equal(!named, t.Obj("NameText").GetComponent<UiTextEntry>()!.Focused);
        // Unnamed, the entry is empty under its grey hint, and Submit waits for a name.
        Assert.Equal(named, t.Obj("SubmitButton").GetComponent<UiButton>()!.Enabled);

        // The grid's ring marks the icon that will be sent: the random first one, then the one tapped.
        var ring = t.Obj("IconPicked");
        // The first icon is random, so the ring is compared with the panel's own IconId rather
        // than with a fixed icon.
        Assert.Equal(t.Obj("Icon_" + t.World.FindFirst<SubmitScoreUI>()!.IconId).Transform.LocalPosition, ring.Transform.LocalPosition);
        if (icon > 0) t.Press("Icon_" + icon);
        if (icon > 0) Assert.Equal(t.Obj("Icon_" + icon).Transform.LocalPosition, ring.Transform.LocalPosition);
        if (typed != null)
        {
            if (named) t.Press("EditName");
            // Edit opens the entry with the stored name already in it, so that name has to be
            // deleted before typing.
            Assert.Equal(storedName ?? "", t.Text("NameText"));
            t.Host.Tap("NameText");
            // Twelve is more than "Bob" needs; the surplus presses on an empty entry change
            // nothing.
            for (var i = 0; i < 12; i++) t.Host.PressKey(Key.Backspace);
            t.Host.Type(typed);
            t.Host.PressKey(Key.Enter);
        }
        else t.Host.Tap("SubmitButton");
        // A refused name leaves no request, so the loop ends at once. Otherwise it waits for the
        // notice to change, for at most 100 rounds of 5 ms plus the frames.
        for (var i = 0; i < 100 && t.ScoreServer.Requests.Count > 0 && t.Text("NoticeBoardText") == EnglishText.Of("submit.submitting"); i++)
        {
            Thread.Sleep(5);
            t.Host.Step();
        }

        // The score is stored even when the submission is refused.
        Assert.Equal(score.ToString(), t.World.Prefs.GetString("ScoreId"));
        if (sentName == null)
        {
            Assert.Empty(t.ScoreServer.Requests);
            Assert.False(t.Visible("NoticeBoardText"));
            Assert.True(t.Visible("SubmitButton"));
            // A refusal leaves the name preference as it was: the stored name, or the unnamed text
            // if there was none.
            Assert.Equal(storedName ?? SubmitScoreUI.Unnamed, t.World.Prefs.GetString("NameId"));
            Assert.Equal("", t.World.Prefs.GetString("PendingScore"));
            return;
        }
        Assert.Equal(sentName, t.World.Prefs.GetString("NameId"));
        // the player's name never reaches the operator's log, nor does the panel's chatter
        Assert.DoesNotContain(log.AtInformation, l => (sentName.Length >= 3 && l.Contains(sentName, StringComparison.Ordinal)) || l.Contains("Set Start Calls", StringComparison.Ordinal));
        var form = t.ScoreServer.LastForm();
        Assert.EndsWith("/reelcast/games/savescore.aspx", t.ScoreServer.Requests.Single().Url);
        // The order of the fields is part of the check, and the lines below pick values by
        // position: 3 is the icon, 4 the star, 5 the device and 6 the date.
        Assert.Equal(new[] { "gameid", "name", "score", "iconid", "star", "uid", "date", "proof" }, form.Select(kv => kv.Key));
        Assert.Equal(new[] { "4321", sentName, score.ToString() }, form.Take(3).Select(kv => kv.Value));
        if (icon > 0) Assert.Equal(icon.ToString(), form[3].Value);
        // Holds for the random icon too, as it compares the portrait with whatever number was
        // sent.
        Assert.Equal("character_" + form[3].Value, t.Obj("Character").GetComponent<UiSprite>()!.SpriteName);
        Assert.Equal(star, form[4].Value);
        Assert.Equal(GameRig.DeviceId, form[5].Value);
        Assert.Equal(Now, DateTime.Parse(form[6].Value)); // the device's own general date-and-time form
        Assert.Equal("en-US", t.ScoreServer.Requests.Single().Language);
        Assert.Equal(notice == null ? null : EnglishText.Of(notice), t.Text("NoticeBoardText"));
        var saved = notice == "submit.success";
        Assert.Equal(!saved, t.Visible(SubmitScoreUI.RetryName));
        // A confirmed save leaves nothing pending, while a failed one keeps the very form that was
        // sent so that Retry can use it.
        if (saved) Assert.Equal("", t.World.Prefs.GetString("PendingScore"));
        else Assert.Equal(form, PendingSubmission.Decode(t.World.Prefs.GetString("PendingScore")));
        Assert.True(t.Visible("OkName") && t.Visible("DefaultNameText"));
        Assert.False(t.Visible("SubmitButton") || t.Visible("Icon List") || t.Visible("NameSprite") || t.Visible("EditName"));
        // With Edit gone the submitted name stands in the middle of the panel.
        Assert.Equal(0, t.Obj("DefaultNameText").Transform.LocalPosition.X);
    }

    /// <summary>
    /// A name that arrives in one frame (an input method's commit, a script) lands on top of the prompt; the
    /// prompt's own letters must not eat the name's length.
    /// </summary>
    [Theory]
    [InlineData("Zed the Player", "Zed the Player")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnopqrst")]
    public void A_name_typed_over_the_prompt_in_one_go_is_kept_whole(string typed, string shown)
    {
        using var t = GameRig.ForScores(now: Now);
        GamePlayManager._currentscore = 9000;
        SubmitScoreUI.bool_submitscore = true;
        t.World.Scenes.LoadNow("Home");
        t.Host.StepFrames(2);

        // No tap comes first, because the entry of an unnamed player has the focus as soon as the
        // panel opens.
        t.Host.Type(typed);
        Assert.Equal(shown, t.Text("NameText"));
        t.Host.Type("xyz");
        // "Zed the Player" has 14 letters, so "xyz" still fits and makes 17. The name already cut
        // to 20 must not grow.
        Assert.Equal((shown + "xyz")[..Math.Min(shown.Length + 3, SubmitScoreUI.NameMaxLength)], t.Text("NameText"));
    }

    [Theory]
    [InlineData("OkName")]
    [InlineData("CloseButton")]
    public void The_panel_stays_closed_without_a_new_best_and_leaving_it_goes_home_closed(string control)
    {
        using var t = GameRig.ForScores(now: Now);
        t.World.Scenes.LoadNow("Home");
        t.Host.StepFrames(2);
        Assert.False(t.Visible("Panel - SubmitBoard"));
        // Visiting Home fills in default preferences even when the panel stays shut.
        Assert.Equal((SubmitScoreUI.Unnamed, "1000"), (t.World.Prefs.GetString("NameId"), t.World.Prefs.GetString("ScoreId")));

        // Raised with Home already open, the flag takes effect on the next frame without a reload.
        SubmitScoreUI.bool_submitscore = true;
        t.Host.Step();
        Assert.True(t.Visible("Panel - SubmitBoard"));
        t.Press(control);
        t.Host.Step();
        // Looks at what would be drawn in each frame after the press, since a check at the end
        // alone would miss a panel that shows for one frame.
        Assert.DoesNotContain(Drawn(t), w => w.Object.Name == "Panel - SubmitBoard"); // no flash before it starts
        t.Host.Step();
        Assert.DoesNotContain(Drawn(t), w => w.Object.Name == "Panel - SubmitBoard");
        // One load is the test's own and the other comes from the control, so leaving reloads Home
        // exactly once.
        Assert.Equal(2, t.World.Scenes.LoadCount);
        Assert.False(t.Visible("Panel - SubmitBoard"));
    }

    /// <summary>
    /// The refresh comes first so that the draw list reflects the objects' present state and not an
    /// earlier frame's.
    /// </summary>
    private static List<UiWidget> Drawn(GameRig t)
    {
        t.World.Widgets.Refresh();
        return t.World.Widgets.DrawList.Select(d => d.Widget).ToList();
    }

    /// <summary>
    /// Each band includes its lower bound: 10499 gives "1" and 10500 gives "2", with further steps
    /// at 26000, 50000 and 70000. Negative scores fall in the lowest band, and the top one has no
    /// upper limit.
    /// </summary>
    [Theory]
    [InlineData(-5, "1")]
    [InlineData(10499, "1")]
    [InlineData(10500, "2")]
    [InlineData(10501, "2")]
    [InlineData(25999, "2")]
    [InlineData(26000, "3")]
    [InlineData(49999, "3")]
    [InlineData(50000, "4")]
    [InlineData(69999, "4")]
    [InlineData(70000, "5")]
    [InlineData(int.MaxValue, "5")]
    public void Star_bands_take_each_boundary_into_the_band_above(int score, string star) =>
        Assert.Equal(star, StarBand.Of(score));

    /// <summary>The lines logged at information level or above while it lives.</summary>
    private sealed class LevelledLog : IDisposable
    {
        private readonly List<string> _lines = new();

        /// <summary>
        /// Log.Written is static, so without the matching removal in Dispose this object would stay
        /// alive and go on collecting the lines of later tests.
        /// </summary>
        public LevelledLog() => Log.Written += OnWritten;

        /// <summary>
        /// Returns a copy made under the lock, so a line logged from another thread cannot disturb
        /// a caller that is going through the list.
        /// </summary>
        public IReadOnlyList<string> AtInformation { get { lock (_lines) return _lines.ToArray(); } }

        private void OnWritten(Microsoft.Extensions.Logging.LogLevel level, string message)
        {
            // Log levels are ordered numbers, with Trace and Debug below Information, so only
            // those two are dropped here.
            if (level < Microsoft.Extensions.Logging.LogLevel.Information) return;
            lock (_lines) _lines.Add(message);
        }

        public void Dispose() => Log.Written -= OnWritten;
    }
}
