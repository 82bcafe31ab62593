using Loftwick.Engine.Core;
using Loftwick.Engine.Input;
using Loftwick.Engine.Logging;
using Loftwick.Engine.Widgets;
using Loftwick.Game.Ads;
using Loftwick.Game.Core;
using Loftwick.Game.Game;
using Loftwick.Game.Scenes;
using Loftwick.Game.Scores;
using Loftwick.Game.Tests.Lang;

namespace Loftwick.Game.Tests.Scores;

/// <summary>The real game, headless, against the score server started in-process on loopback.</summary>
[Collection("Game")]
public sealed class ScoreBoardEndToEndTests : InProcessServerTests
{
    /// <summary>Plays the first level to a win with the solver's taps, as a player would; the run's score.</summary>
    private static int WinLevel1(GameRig app)
    {
        app.WinWithSolver("Level1");
        Assert.True(GamePlayManager._currentscore > 0);
        return GamePlayManager._currentscore;
    }

    [Fact]
    public void A_new_best_is_submitted_from_home_and_shows_as_the_own_row_of_the_ranking()
    {
        var address = Server.BaseAddress.ToString();
        using var app = GameRig.ForApp(settings: new GameSettings { ScoreServerUrl = address, AdServerUrl = address });
        PrefCodec.SetFlag(app.Prefs, PrefKeys.IsPolicyAccepted, true);
        // the level's end shows an interstitial only once the ad layer has its configuration: on a loaded
        // machine the fetch can take longer than the level, so the test waits for it as the ad suite does
        app.StepUntil(() => AdEngine._instance is { IsConfigured: true }, "the ad configuration");

        var won = WinLevel1(app);
        // The level's end brings a (test) interstitial; the player closes it.
        var ads = app.World.Services.Get<Loftwick.Platform.Ads.TestAdStage>()!;
        app.StepUntil(() => ads.FullScreen != null, "the interstitial");
        app.Host.TapAt(ads.CloseButtonRect().Center);
        Assert.Null(ads.FullScreen);
        // Home with the run, from the end-of-level message: a new best.
        app.Tap("MsgHomeButton");
        app.Host.StepFrames(2);
        Assert.Equal("Home", app.Scene);

        Assert.True(app.Shows("Panel - SubmitBoard"));
        Assert.Equal(won.ToString("N0", System.Globalization.CultureInfo.GetCultureInfo("en-US")), app.World.FindObject("ScoreText")!.GetComponent<UiLabel>()!.Text);
        app.Host.Tap("NameText");
        app.Host.Type("Zed");
        app.Host.PressKey(Key.Enter);
        var notice = app.World.FindObject("NoticeBoardText")!.GetComponent<UiLabel>()!;
        Assert.Equal(EnglishText.Of("submit.submitting"), notice.Text);
        app.StepUntil(() => notice.Text != EnglishText.Of("submit.submitting"), "the save reply");
        Assert.Equal(EnglishText.Of("submit.success"), notice.Text);

        Assert.Equal("", app.World.Prefs.GetString("PendingScore"));

        // Besides, a lower score of this device and two of another player's: each is listed once, with their best.
        var uid = app.World.Device.UniqueId;
        Save(uid, "Zed", won / 2);
        Save("kitdevice01", "Kit", won + 500);
        Save("kitdevice01", "Kit", won + 1000);
        // the run's proof is replayed by the server: the record ranks once it is proven, within seconds
        var proven = System.Diagnostics.Stopwatch.StartNew();
        while (!Board(uid).Contains(won.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal))
        {
            Assert.True(proven.Elapsed < TimeSpan.FromSeconds(20), "the run's record did not rank within 20 s");
            Thread.Sleep(20);
        }

        app.Click("OkName");
        Assert.Equal("Home", app.Scene);
        Assert.False(app.Shows("Panel - SubmitBoard"));
        Assert.True(AdEngine._instance!.is_banner, "the home screen shows the banner");
        app.Click("RankingButton");
        Assert.Equal(RankingScene.Name, app.Scene);
        Assert.Equal(ScreenOrientation.Landscape, app.World.Screen.Orientation);
        Assert.False(AdEngine._instance!.is_banner, "the ranking screen hides the banner");
        var screen = app.World.FindFirst<ScoreUI>()!;
        app.StepUntil(() => screen.AllClickEvent || screen.ResponseFail, "the ranking reply");

        Assert.False(screen.ResponseFail);
        var rows = screen.Strip.Where(s => s.ActiveSelf).ToList();
        string Label(SceneObject row, string part) => row.FindChild(part + Array.IndexOf(screen.Strip, row))!.GetComponent<UiLabel>()!.Text;
        Assert.Equal(new[] { ("Kit", GameRig.Shown(won + 1000), "1"), ("Zed", GameRig.Shown(won), "2") },
            rows.Select(row => (Label(row, "Name_"), Label(row, "Score_"), Label(row, "Number_"))));
        var own = rows.Single(s => s.GetComponent<UiSprite>()!.SpriteName == "strip_selected");
        Assert.Equal("Zed", Label(own, "Name_"));
        var r = Array.IndexOf(screen.Strip, own);
        Assert.Equal(int.Parse(StarBand.Of(won)), Enumerable.Range(1, 5).Count(k => own.FindChild($"Star_{k}_{r}")!.ActiveSelf));

        app.Host.PressKey(Key.Escape);
        app.Host.StepFrames(2);
        Assert.Equal("Home", app.Scene);
        Assert.Equal(ScreenOrientation.Portrait, app.World.Screen.Orientation);
        Assert.True(AdEngine._instance!.is_banner, "the banner is back at home");
    }

    /// <summary>The ranking reply's text as the server gives it to <paramref name="uid"/>.</summary>
    private string Board(string uid)
    {
        using var http = new System.Net.Http.HttpClient { BaseAddress = Server.BaseAddress };
        var form = new System.Net.Http.FormUrlEncodedContent(new Dictionary<string, string> { ["gameid"] = new GameSettings().AppId, ["uid"] = uid });
        return http.PostAsync("reelcast/games/getscore.aspx", form).GetAwaiter().GetResult().Content.ReadAsStringAsync().GetAwaiter().GetResult();
    }

    /// <summary>A save as another copy of the game would post it.</summary>
    private void Save(string uid, string name, int score)
    {
        using var http = new System.Net.Http.HttpClient { BaseAddress = Server.BaseAddress };
        var form = new System.Net.Http.FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["gameid"] = new GameSettings().AppId,
            ["name"] = name,
            ["score"] = score.ToString(),
            ["iconid"] = "2",
            ["star"] = "3",
            ["uid"] = uid,
            ["date"] = DateTime.Now.ToString("G", System.Globalization.CultureInfo.CurrentCulture),
        });
        var reply = http.PostAsync(ScoreProtocol.SavePath.TrimStart('/'), form).GetAwaiter().GetResult();
        Assert.True(reply.IsSuccessStatusCode, $"save of {name} {score}: {(int)reply.StatusCode}");
    }

    [Theory]
    [InlineData("http://127.0.0.1:1/")] // nothing listens there
    [InlineData("")] // no address set
    public void A_server_that_cannot_be_reached_gives_the_failure_texts(string address)
    {
        using var log = new LogCapture();
        using var app = GameRig.ForApp(settings: new GameSettings { ScoreServerUrl = address });
        GamePlayManager._currentscore = 800;
        SubmitScoreUI.bool_submitscore = true;
        app.Load("Home");
        app.Host.Tap("NameText");
        app.Host.Type("Ann");
        app.Host.PressKey(Key.Enter);
        var notice = app.World.FindObject("NoticeBoardText")!.GetComponent<UiLabel>()!;
        app.StepUntil(() => notice.Text != EnglishText.Of("submit.submitting"), "the failed save");
        Assert.Equal(EnglishText.Of("submit.failure"), notice.Text);
        Assert.Equal("Ann", app.World.Prefs.GetString("NameId"));

        app.Click("OkName");
        app.Click("RankingButton");
        var screen = app.World.FindFirst<ScoreUI>()!;
        app.StepUntil(() => screen.ResponseFail, "the failed download");
        Assert.Equal(EnglishText.Of("ranking.failed"), app.World.FindObject("NoticeBoardText")!.GetComponent<UiLabel>()!.Text);
        app.Click("Top10Players");
        Assert.Equal(0, screen.TopIndex);
        Assert.Contains(log.Lines, l => l.StartsWith("Ranking download failed", StringComparison.Ordinal));
    }
}
