/*
 * Checks how a full-screen ad request walks its list of networks when some fail, and which prompt
 * events the player's screen gets on the way. Rig sets the three replies and the failing networks,
 * and each test calls the engine and steps frames for the answers. Results are read from the event
 * line, the ad on stage and the journal, which Asked reduces to the ids of the networks tried.
 */
using Loftwick.Game.Ads;

namespace Loftwick.Game.Tests.Ads;

[Collection("Game")]
public sealed class FallThroughTests
{
    private static GameRig Rig(string inter, string video, string failing = "", string banner = "") =>
        GameRig.ForAds(s =>
        {
            s.Replies["/sdk/banner.aspx"] = (200, banner);
            s.Replies["/sdk/inter.aspx"] = (200, inter);
            s.Replies["/sdk/reward.aspx"] = (200, video);
        }, ads =>
        {
            // Widened so every network (and an id with none, 5) can reach the lists.
            ads.BannerNetworks = ads.InterstitialNetworks = ads.RewardedNetworks = new[] { 3, 4, 5, 6 };
            // Takes a comma list such as "3,4"; an id other than 3 or 4 selects the placement
            // network. An empty string fails nothing.
            foreach (var id in failing.Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                var t = id switch { "3" => ads.Reelcast, "4" => ads.Zone, _ => ads.Placement };
                t.FailInterstitial = t.FailRewarded = t.FailBanner = true;
            }
        });

    /// <summary>Which networks were asked for a full-screen ad, in order.</summary>
    private static string Asked(IEnumerable<string> journal) => string.Join(",", journal.Where(l => !l.Contains(" failed")).Select(l =>
        l.StartsWith("Reelcast load ") ? "3" : l.StartsWith("Zone network request ") ? "4" : l.StartsWith("Placement network load ") ? "6" : null)
        .Where(x => x != null));

    // inter reply, video reply, failing networks, entry point, reachable, events, network on screen, networks asked
    [Theory]
    [InlineData("3~1", "3", "3", "fullAd", true, "InterLoading,InterLoaded", "", "3")]
    [InlineData("3~1", "3", "", "fullAd", true, "InterLoading,InterLoaded", "Reelcast", "3")]
    [InlineData("3#3~1", "3", "3", "fullAd", true, "InterLoading,InterLoaded", "", "3,3")]
    [InlineData("3#4#6~1", "3", "3,4", "fullAd", true, "InterLoading,InterLoaded", "Placement network", "3,4,6")]
    [InlineData("4~1", "3", "", "fullAd", true, "InterLoading,InterLoaded", "Zone network", "4")]
    [InlineData("4#4~1", "3", "4", "fullAd", true, "InterLoading,InterLoaded", "", "4,4")]
    [InlineData("3#5~1", "3", "3", "fullAd", true, "InterLoading", "", "3")]
    [InlineData("", "3", "", "fullAd", true, "InterLoading", "", "")]
    [InlineData("3~7", "3", "", "fullAd", true, "InterLoading", "", "")]
    [InlineData("3~2", "3", "", "fullAd", true, "InterLoading", "", "")]
    [InlineData("3~2", "3#3", "", "fullAd", true, "InterLoading,Loading,Loaded", "Reelcast", "3")]
    [InlineData("3~2", "3#3", "3", "fullAd", true, "InterLoading,Loading,Loaded,Sorry", "", "3,3")]
    [InlineData("3~2", "3#3", "", "fullAd", false, "InterLoading", "", "")]
    [InlineData("~2", "3#3", "", "fullAd", true, "InterLoading", "", "")]
    [InlineData("3~1", "3", "3", "videoAd", true, "Loading,Loaded,Sorry", "", "3")]
    [InlineData("3~1", "3#3", "3", "videoAd", true, "Loading,Loaded,Sorry", "", "3,3")]
    [InlineData("3~1", "4#6#3", "4", "videoAd", true, "Loading,Loaded", "Placement network", "4,6")]
    [InlineData("3~1", "6#4", "6", "videoAd", true, "Loading,Loaded", "Zone network", "6,4")]
    [InlineData("3~1", "3#5", "3", "videoAd", true, "Loading", "", "3")]
    [InlineData("3~1", "", "", "videoAd", true, "", "", "")]
    [InlineData("3~1", "3", "", "videoAd", false, "Sorry", "", "")]
    public void Walks_fall_through_their_list_and_fire_the_prompt_events(
        string inter, string video, string failing, string entry, bool reachable, string events, string shown, string asked)
    {
        using var rig = Rig(inter, video, failing).Configured();
        // Changed only after the configuration is in, so the lists are filled and reachability
        // alone decides the outcome.
        rig.IsReachable = reachable;
        // Start-up may have written to the journal already; only entries after this point belong
        // to the walk.
        var from = rig.Stage.Journal.Count;

        // With "3#4#6~1" and 3,4 failing, the walk asks 3, 4 and 6 and shows the last. With
        // "3#5~1" it stops at 5, which has no network, and InterLoaded never comes. Fill type 2
        // sends fullAd on to the video list, hence Loading and Loaded after InterLoading, but only
        // if the interstitial list is not empty: "~2" goes no further than InterLoading.
        if (entry == "fullAd") rig.Engine.fullAd(); else rig.Engine.videoAd();
        rig.Host.StepFrames(20);

        Assert.Equal(events, rig.EventLine);
        Assert.Equal(shown, rig.Stage.FullScreen?.Network ?? "");
        Assert.Equal(asked, Asked(rig.Stage.Journal.Skip(from)));
    }

    [Theory]
    [InlineData(true, "InterLoaded")]
    [InlineData(false, "")]
    public void A_failure_report_with_an_empty_list(bool interstitial, string events)
    {
        using var rig = Rig("", "").Configured();
        // Reports a failure without any walk before it. The interstitial side still raises
        // InterLoaded, while the video side stays silent.
        if (interstitial) rig.Engine.showAfterResponse(false); else rig.Engine.showVideoAfterResponse(false);
        Assert.Equal(events, rig.EventLine);
    }

    [Fact]
    public void Every_level_end_asks_again_and_removed_ads_ask_nothing()
    {
        using var rig = Rig("3~1", "3").Configured();
        var from = rig.Stage.Journal.Count;
        rig.Engine.fullAd();
        rig.Host.StepFrames(5);
        rig.CloseFullScreenAd();
        rig.Engine.fullAd();
        rig.Host.StepFrames(5);
        // The second level end loads afresh from network 3 instead of relying on the first
        // request.
        Assert.Equal("3,3", Asked(rig.Stage.Journal.Skip(from)));
        rig.CloseFullScreenAd();

        rig.Events.Clear();
        // Set after the events are cleared, so the line below covers this call alone: the loading
        // event still comes, but no ad follows it.
        AdEngine.isRemoveAds = true;
        rig.Engine.fullAd();
        rig.Host.StepFrames(5);
        Assert.Equal("InterLoading", rig.EventLine);
        Assert.Null(rig.Stage.FullScreen);
    }

    [Fact]
    public void A_listener_that_throws_does_not_stop_the_others_or_the_walk()
    {
        using var rig = Rig("3~1", "3").Configured();
        // The rig's own listener was added first, then this one, then "after". A plain event call
        // would end at the exception, so "after" in the result shows that each listener is called
        // separately, and InterLoaded shows that the walk went on.
        AdEngine.OnInterLoadingAd += () => throw new InvalidOperationException("broken prompt");
        AdEngine.OnInterLoadingAd += () => rig.Events.Add("after");
        rig.Engine.fullAd();
        rig.Host.StepFrames(5);
        Assert.Equal("InterLoading,after,InterLoaded", rig.EventLine);
        Assert.NotNull(rig.Stage.FullScreen);
    }
}
