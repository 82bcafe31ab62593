using Loftwick.Game.Levels;
using Loftwick.Game.Levels.Play;
using Loftwick.Game.Levels.Solver;
using Loftwick.Game.Tests.Lang;

namespace Loftwick.Game.Tests.Ads;

/// <summary>When an interstitial may show: never over a level after the one it was asked for, never after the player's own play; and a configuration the server failed to give is asked for again.</summary>
[Collection("Game")]
public sealed class InterstitialTimingTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_interstitial_still_loading_when_the_level_is_left_is_dropped_and_the_next_level_keeps_its_taps(bool leave)
    {
        using var rig = GameRig.ForAds(ads: a => a.Reelcast.CallbackDelaySeconds = 2).Configured();
        rig.LoadLevel("Level1");
        rig.Host.StepFrames(2);
        rig.Engine.fullAd(); // the level's end asks for it; it takes two seconds to load
        rig.Host.StepSeconds(0.5f);
        if (leave)
        {
            rig.LoadLevel("Level2"); // Next
            rig.Host.StepFrames(2);
        }
        rig.Host.StepSeconds(2.5f);

        Assert.Contains("InterLoaded", rig.Events); // the loading prompt closes either way
        if (!leave)
        {
            Assert.NotNull(rig.Stage.FullScreen);
            return;
        }
        Assert.Null(rig.Stage.FullScreen);
        rig.Settle();
        var move = LevelSolver.Solve(rig.Layout)![0];
        var before = rig.Score;
        rig.TapCell(move.Col, move.Row);
        rig.Host.StepFrames(3);
        Assert.True(rig.Score > before, "the tap on the next level was swallowed");
    }

    [Theory]
    [InlineData(CustomPlayKind.Editor, true)]   // "Show me" in the editor
    [InlineData(CustomPlayKind.MyLevel, false)]
    [InlineData(CustomPlayKind.Daily, false)]
    public void The_players_own_levels_and_the_daily_level_end_without_an_interstitial(CustomPlayKind kind, bool showMe)
    {
        using var rig = GameRig.ForAds().Configured();
        var layout = LevelLayout.Parse(CustomPlayScene.SceneName, "board:\n. D .\nR R G");
        var moves = LevelSolver.Solve(layout)!;
        CustomPlay.Start(rig.World, layout, kind, "MainMenu", showMe ? moves : null);
        rig.Host.StepFrames(3);
        Assert.Equal(CustomPlayScene.SceneName, rig.Scene);
        if (!showMe)
        {
            rig.Settle();
            var p = rig.ScreenOf(Scenes.LevelScene.CellPosition(layout, moves[0].Col, moves[0].Row));
            rig.Host.TapAt(p);
        }
        rig.StepUntil(() => rig.Message != null, "the level's message", 900);
        rig.Host.StepSeconds(1f);

        Assert.Equal(EnglishText.Of("level.completed"), rig.Message!.Text);
        Assert.DoesNotContain("InterLoading", rig.Events);
        Assert.Null(rig.Stage.FullScreen);
    }

    [Fact]
    public void A_failed_configuration_request_is_asked_again_with_longer_waits_and_at_once_when_the_network_comes_back()
    {
        using var rig = GameRig.ForAds(s => s.Replies["/sdk/reward.aspx"] = (500, "")).Configured();
        int Asks() => rig.AdServer.Requests.Count(r => r.Path == "/sdk/reward.aspx");
        Assert.Equal(1, Asks());
        Assert.Empty(rig.Engine.videoadPriority);

        rig.Host.StepSeconds(1.5f);
        Assert.Equal(1, Asks());
        rig.StepUntil(() => Asks() == 2, "the second ask", 600);                        // two seconds after the failure
        rig.StepUntil(() => rig.Engine.RetriesWaiting == 1, "a retry to wait", 600);
        rig.Host.StepSeconds(3.5f);
        Assert.Equal(2, Asks());                                 // four the second time
        rig.StepUntil(() => Asks() == 3, "the third ask", 600);
        rig.StepUntil(() => rig.Engine.RetriesWaiting == 1, "a retry to wait", 600);

        rig.IsReachable = false;
        rig.Host.StepSeconds(10f);
        Assert.Equal(3, Asks());                                 // nothing is asked offline
        rig.AdServer.Replies["/sdk/reward.aspx"] = (200, "3");
        rig.IsReachable = true;
        rig.Host.StepFrames(2);
        Assert.Equal(4, Asks());                                 // back online: at once
        rig.StepUntil(() => rig.Engine.videoadPriority.Count > 0, "the video priorities", 600);
        Assert.Equal(0, rig.Engine.RetriesWaiting);

        rig.Events.Clear();
        rig.Engine.videoAd();
        rig.Host.StepFrames(3);
        Assert.Contains("Loading", rig.Events);                  // a video is asked for, no "No video available"
    }
}
