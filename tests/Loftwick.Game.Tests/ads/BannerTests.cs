/*
 * Drives the banner strip through a GameRig whose fake server supplies the list of banner networks
 * and whose test stage holds the ad views. A test chooses the server's reply, lets the
 * configuration arrive, then calls UnHideAds and HideAds on the engine and reads the strip, the
 * stage's journal or the networks' own state. Loads finish in later frames, so frames have to be
 * stepped between an ask and the check that a new strip is there. The last test calls AdsManager
 * directly, where initialising, loading and showing are separate asks.
 */
using Loftwick.Game.Ads;
using Loftwick.Game.Ads.Reelcast;
using Loftwick.Game.Core;
using Loftwick.Platform.Ads;

namespace Loftwick.Game.Tests.Ads;

/// <summary>
/// Test classes that name the same collection do not run in parallel, which matters because the
/// tests read statics such as AdsManager.instance and AdEngine.is_zone_configured.
/// </summary>
[Collection("Game")]
public sealed class BannerTests
{
    /// <summary>
    /// The banner text is the raw reply body. The caller's changes run after the networks are set,
    /// so they win over them. The rig comes back not yet configured: callers chain Configured() or
    /// step to the state they need.
    /// </summary>
    private static GameRig Rig(string banner, Action<AdSettings>? ads = null) =>
        GameRig.ForAds(s => s.Replies["/sdk/banner.aspx"] = (200, banner), a =>
        {
            a.BannerNetworks = new[] { 3, 4, 6 };
            ads?.Invoke(a);
        });

    /// <summary>
    /// SingleOrDefault throws on two matches, so a check through this helper also fails if a second
    /// banner view is on the stage.
    /// </summary>
    private static TestAdView? Strip(GameRig rig) => rig.Stage.Views.SingleOrDefault(v => v.Format == TestAdFormat.Banner);

    [Fact]
    public void Reelcast_banner_shows_once_loaded_and_hides_without_unloading()
    {
        using var rig = Rig("3").Configured();
        var e = rig.Engine;
        e.UnHideAds();
        Assert.True(e.is_banner);
        Assert.Contains("Reelcast banner load loftwick_banner", rig.Stage.Journal);
        Assert.Null(Strip(rig));
        rig.Host.StepFrames(2);
        // the screen asked once: the banner shows as soon as it has loaded
        Assert.Equal(TestAdEdge.Bottom, Strip(rig)!.Edge);
        // A repeated ask while the strip is up must reuse it: the next check counts one view, not
        // two.
        e.UnHideAds();
        Assert.Single(rig.Stage.Views, v => v.Format == TestAdFormat.Banner);
        Assert.Equal(ReelcastBannerPosition.BottomCenter, rig.Networks.Reelcast.Banner.Position);

        e.HideAds();
        Assert.False(e.is_banner);
        Assert.Null(Strip(rig));
        e.UnHideAds();
        Assert.NotNull(Strip(rig)); // still loaded: shown at once
    }

    [Fact]
    public void Top_banner_destroys_the_bottom_one_and_shows_once_loaded()
    {
        using var rig = Rig("3").Configured();
        var e = rig.Engine;
        e.UnHideAds();
        rig.Host.StepFrames(2);
        Assert.Equal(TestAdEdge.Bottom, Strip(rig)!.Edge);

        e.UnHideAds(false); // network 3 is always asked for the top here
        Assert.Equal(BannerPos.Top_Center, AdsManager.instance!.banner_pos);
        // The bottom strip goes within the call itself, while the top one needs frames to load, so
        // for a moment there is no strip.
        Assert.Null(Strip(rig));
        rig.Host.StepFrames(2);
        Assert.Equal(TestAdEdge.Top, Strip(rig)!.Edge);
    }

    [Fact]
    public void No_banner_list_keeps_the_wish_and_asks_nothing()
    {
        using var rig = Rig("").Configured();
        // Counted after configuration, so start-up entries do not matter and any new entry must
        // come from the ask.
        var from = rig.Stage.Journal.Count;
        rig.Engine.UnHideAds();
        rig.Host.StepFrames(2);
        Assert.True(rig.Engine.is_banner);
        Assert.Equal(from, rig.Stage.Journal.Count);
    }

    // The home screen asks for the banner as it opens, often before the list has come or the network has
    // started: the banner shows as soon as both are there, on that first visit.
    [Theory]
    [InlineData("3", 0f)]
    [InlineData("3", 0.5f)]
    [InlineData("4", 0f)]
    public void A_banner_asked_for_before_the_networks_are_ready_shows_when_they_are(string reply, float delay)
    {
        // Built without Rig because the delay goes on all three networks, and without Configured()
        // because the ask has to come before the list.
        using var rig = GameRig.ForAds(s => s.Replies["/sdk/banner.aspx"] = (200, reply), a =>
        {
            a.BannerNetworks = new[] { 3, 4, 6 };
            foreach (var t in new[] { a.Reelcast, a.Zone, a.Placement }) t.CallbackDelaySeconds = delay;
        });
        rig.Host.StepFrames(1);
        rig.Engine.UnHideAds();
        Assert.Null(Strip(rig));
        rig.StepUntil(() => Strip(rig) != null, "the banner strip", 600);
        Assert.Equal(TestAdEdge.Bottom, Strip(rig)!.Edge);

        // hidden before anything came: nothing shows later
        using var hidden = GameRig.ForAds(s => s.Replies["/sdk/banner.aspx"] = (200, reply), a => a.BannerNetworks = new[] { 3, 4, 6 });
        hidden.Host.StepFrames(1);
        hidden.Engine.UnHideAds();
        // Hiding withdraws the wish, so the configuration that follows finds nothing to show.
        hidden.Engine.HideAds();
        hidden.Configured();
        hidden.Host.StepFrames(5);
        Assert.Null(Strip(hidden));
    }

    [Fact]
    public void Hiding_destroys_every_zone_view()
    {
        using var rig = Rig("4").Configured();
        Assert.True(AdEngine.is_zone_configured);
        // Each ask of network 4 adds another view to arrayList, so three rounds leave three
        // entries.
        for (var i = 0; i < 3; i++)
        {
            rig.Engine.UnHideAds();
            rig.Host.StepFrames(2);
        }
        Assert.Equal(3, rig.Engine.arrayList.Count);
        // Copied first, because HideAds empties the list and the views must still be reachable to
        // see that they were destroyed.
        var views = rig.Engine.arrayList.ToList();

        rig.Engine.HideAds();
        Assert.Empty(rig.Engine.arrayList);
        Assert.All(views, v => Assert.True(v.IsDestroyed));
        Assert.Null(rig.Stage.Views.FirstOrDefault(v => v.Format == TestAdFormat.Banner));
    }

    [Fact]
    public void Hiding_before_the_Reelcast_adapter_is_ready_does_not_ask_it()
    {
        // Configuration completes although the adapter's start fails, which leaves isInitializeAds
        // false when HideAds is called.
        using var rig = Rig("3", a => a.Reelcast.FailInitialization = true).Configured();
        Assert.False(AdsManager.isInitializeAds);
        rig.Engine.HideAds();
        Assert.DoesNotContain(rig.Stage.Journal, l => l.Contains("banner hidden"));
    }

    [Fact]
    public void A_banner_failure_rotates_to_the_next_network_which_serves_the_next_ask()
    {
        // The reply "3#6" gives index 0 to network 3 and index 1 to network 6. Network 3 fails its
        // load, so the index moves from 0 to 1 and network 6 is initialised ready for the next
        // ask.
        using var rig = Rig("3#6", a => a.Reelcast.FailBanner = true).Configured();
        var e = rig.Engine;
        e.UnHideAds();
        rig.Host.StepFrames(3);
        Assert.Equal(1, e.bannerPriorityIndex);
        Assert.Equal(6, e.bannerId);
        Assert.True(rig.Networks.Placement.IsInitialized);
        Assert.Null(Strip(rig)); // the rotation itself shows nothing

        e.UnHideAds();
        rig.Host.StepFrames(2);
        Assert.Equal("Placement network", Strip(rig)!.Network);
        Assert.Equal(TestAdEdge.Bottom, Strip(rig)!.Edge);

        // From the last position the rotation wraps to the first, and only prepares that network.
        var from = rig.Stage.Journal.Count;
        e.Banner_load_failed();
        Assert.Equal(0, e.bannerPriorityIndex);
        Assert.Equal(3, e.bannerId);
        Assert.DoesNotContain(rig.Stage.Journal.Skip(from), l => l.Contains("banner load"));
    }

    [Fact]
    public void The_zone_banner_waits_for_its_configuration()
    {
        using var rig = Rig("4", a => a.Zone.CallbackDelaySeconds = 1f);
        // Stops as soon as the ad configuration is in, while the zone network's own one-second
        // callback is still outstanding.
        rig.StepUntil(() => AdEngine._instance is { IsConfigured: true }, "the ad configuration", 600);
        rig.Engine.UnHideAds();
        Assert.True(rig.Engine.is_banner);
        Assert.False(AdEngine.is_zone_configured);
        // Longer than two one-second callbacks in a row, which leaves room for the configuration
        // and then the load.
        rig.Host.StepSeconds(2.2f);
        Assert.True(AdEngine.is_zone_configured);
        Assert.Equal("Zone network", Strip(rig)!.Network);
    }

    [Fact]
    public void The_adapter_initialises_first_then_loads_then_shows()
    {
        using var rig = GameRig.ForAds(s =>
        {
            // Blank lists leave the engine no network to start, so the first ShowBanner below is
            // what initialises the adapter. The keys are copied so that the loop does not walk the
            // dictionary it writes to.
            foreach (var k in s.Replies.Keys.ToList()) s.Replies[k] = (200, "");
        }).Configured();
        var manager = AdsManager.instance!;
        Assert.False(AdsManager.isInitializeAds);

        manager.ShowBanner(BannerPos.Bottom_Center);
        Assert.Contains("Reelcast initialize", rig.Stage.Journal);
        Assert.DoesNotContain(rig.Stage.Journal, l => l.Contains("banner load"));
        rig.Host.StepFrames(2);
        Assert.True(AdsManager.isInitializeAds);

        // This second ask only loads. Unlike the engine's path, the finished load does not show by
        // itself, and the third ask shows it in the same call.
        manager.ShowBanner(BannerPos.Bottom_Center);
        rig.Host.StepFrames(2);
        Assert.Null(Strip(rig));
        manager.ShowBanner(BannerPos.Bottom_Center);
        Assert.NotNull(Strip(rig));
        manager.HideBanner();
        Assert.Null(Strip(rig));
        Assert.True(rig.Networks.Reelcast.Banner.IsLoaded); // hidden, not destroyed
    }
}
