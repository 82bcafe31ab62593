/*
 * Drives the simulated ad networks in a headless world and checks which callbacks reach the
 * caller, and in what order. Each test builds a Rig, which owns the settings, world, host and
 * networks and is itself the Reelcast listener, so callbacks land as short words in Heard. A test
 * makes a request, steps the host so that the answer can be delivered, then compares Line with the
 * expected sequence. The time stepped between Show and Close decides whether a rewarded video
 * counts as watched.
 */
using Loftwick.Engine.Core;
using Loftwick.Engine.Hosting;
using Loftwick.Engine.ImmediateGui;
using Loftwick.Engine.Runtime;
using Loftwick.Platform.Ads;

namespace Loftwick.Platform.Tests.Ads;

public sealed class TestAdNetworkTests
{
    private sealed class Rig : IReelcastInitializationListener, IReelcastLoadListener, IReelcastShowListener
    {
        /// <summary>
        /// One settings object is passed for all three settings arguments, so a change made in
        /// configure applies to each of them. The placement ids "b", "i" and "r" are the known
        /// ones; an id outside this map, such as "nope", is answered as UnknownPlacement.
        /// </summary>
        public Rig(Action<TestAdSettings>? configure = null)
        {
            // Runs before the networks are built, so they are constructed with the test's values
            // already in place.
            configure?.Invoke(Settings);
            World = new EngineWorld();
            Host = new HeadlessHost(World);
            Networks = new TestAdNetworks(World, Settings, Settings, Settings,
                new Dictionary<string, TestAdFormat> { ["b"] = TestAdFormat.Banner, ["i"] = TestAdFormat.Interstitial, ["r"] = TestAdFormat.Rewarded },
                new[] { "vzreward" });
        }

        /// <summary>
        /// With no delay an answer arrives within the two frames that most tests step. Tests about
        /// timing set their own delay.
        /// </summary>
        public TestAdSettings Settings { get; } = new() { CallbackDelaySeconds = 0 };
        public World World { get; }
        public HeadlessHost Host { get; }
        public TestAdNetworks Networks { get; }
        public List<string> Heard { get; } = new();
        /// <summary>
        /// Joined in order of arrival, so one string comparison checks the callbacks, their order
        /// and that nothing extra was heard.
        /// </summary>
        public string Line => string.Join(",", Heard);

        /// <summary>
        /// Closes the ad by a real tap on its button, so a full-screen ad must be showing. The two
        /// frames let the tap and the callbacks it causes go through.
        /// </summary>
        public void Close()
        {
            Host.TapAt(Networks.Stage.CloseButtonRect().Center);
            Host.StepFrames(2);
        }

        /// <summary>
        /// Clears the log afterwards, so expected lines start with the load. A failed
        /// initialization is wiped as well and shows only through what later loads answer.
        /// </summary>
        public void InitReelcast()
        {
            Networks.Reelcast.Initialize("game", true, true, this);
            Host.StepFrames(2);
            Heard.Clear();
        }

        public void OnInitializationComplete() => Heard.Add("init");
        public void OnInitializationFailed(string error, string message) => Heard.Add("init failed");
        public void OnReelcastAdsAdLoaded(string placementId) => Heard.Add("loaded " + placementId);
        /// <summary>
        /// The error name is part of the entry, so a test can tell NoFill from NotInitialized or
        /// UnknownPlacement.
        /// </summary>
        public void OnReelcastAdsFailedToLoad(string placementId, ReelcastLoadError error, string message) => Heard.Add($"failed {placementId} {error}");
        public void OnReelcastAdsShowFailure(string placementId, ReelcastShowError error, string message) => Heard.Add($"show failed {error}");
        public void OnReelcastAdsShowStart(string placementId) => Heard.Add("start");
        public void OnReelcastAdsShowClick(string placementId) => Heard.Add("click");
        public void OnReelcastAdsShowComplete(string placementId, ReelcastShowCompletionState state) => Heard.Add("complete " + state);
    }

    [Fact]
    public void Callbacks_come_from_the_frame_loop_after_the_set_delay_never_during_the_call()
    {
        var rig = new Rig(s => s.CallbackDelaySeconds = 0.5f);
        rig.Networks.Reelcast.Initialize("game", true, true, rig);
        // No frame has been stepped yet, so a callback made inside Initialize would already show
        // here.
        Assert.Empty(rig.Heard);
        rig.Host.StepSeconds(0.45f);
        Assert.Empty(rig.Heard);
        // 0.45 s is short of the 0.5 s delay; this step brings the total to 0.55 s, just past it.
        rig.Host.StepSeconds(0.1f);
        Assert.Equal("init", rig.Line);
    }

    // what fails by settings, format asked, outcome
    [Theory]
    [InlineData("", "i", "loaded i")]
    [InlineData("interstitial", "i", "failed i NoFill")]
    [InlineData("interstitial", "r", "loaded r")]
    [InlineData("rewarded", "r", "failed r NoFill")]
    [InlineData("fill0", "i", "failed i NoFill")]
    [InlineData("init", "i", "failed i NotInitialized")]
    [InlineData("", "nope", "failed nope UnknownPlacement")]
    public void Reelcast_loads_fail_on_request_by_settings(string failing, string placement, string outcome)
    {
        var rig = new Rig(s =>
        {
            s.FailInterstitial = failing == "interstitial";
            s.FailRewarded = failing == "rewarded";
            s.FailInitialization = failing == "init";
            // A fill rate of zero gives NoFill even though no format is marked as failing.
            if (failing == "fill0") s.FillRate = 0;
        });
        rig.InitReelcast();
        rig.Networks.Reelcast.Load(placement, rig);
        rig.Host.StepFrames(2);
        Assert.Equal(outcome, rig.Line);
    }

    [Theory]
    [InlineData(0.2f, "start,complete Skipped")]
    [InlineData(1.1f, "start,complete Completed")]
    public void A_rewarded_video_is_watched_through_only_when_its_countdown_ran_out(float watched, string heard)
    {
        // With a one second video, closing at 0.2 s gives Skipped and closing at 1.1 s gives
        // Completed.
        var rig = new Rig(s => s.VideoSeconds = 1f);
        rig.InitReelcast();
        rig.Networks.Reelcast.Load("r", rig);
        rig.Host.StepFrames(2);
        rig.Heard.Clear();
        rig.Networks.Reelcast.Show("r", rig);
        rig.Host.StepSeconds(watched);
        // The ad is still up even in the 1.1 s case: the end of the countdown does not close it,
        // the tap in Close does.
        Assert.Equal(TestAdFormat.Rewarded, rig.Networks.Stage.FullScreen!.Format);
        rig.Close();
        Assert.Null(rig.Networks.Stage.FullScreen);
        Assert.Equal(heard, rig.Line);

        rig.Heard.Clear();
        rig.Networks.Reelcast.Show("r", rig); // a shown ad must be loaded again
        rig.Host.StepFrames(2);
        Assert.Equal("show failed NotReady", rig.Line);
    }

    [Fact]
    public void An_interstitial_covers_the_screen_until_closed_and_a_tap_on_it_is_a_click()
    {
        var rig = new Rig();
        rig.InitReelcast();
        rig.Networks.Reelcast.Load("i", rig);
        rig.Host.StepFrames(2);
        rig.Networks.Reelcast.Show("i", rig);
        rig.Host.StepFrames(2);
        rig.Host.TapAt(new System.Numerics.Vector2(270, 480));
        Assert.True(rig.World.Gui.IsOverControl(new System.Numerics.Vector2(5, 900))); // the game below gets no taps
        rig.Close();
        // Closing after a few frames still reports Completed, as an interstitial has no countdown
        // to sit through. The load entry is here because Heard was not cleared after loading.
        Assert.Equal("loaded i,start,click,complete Completed", rig.Line);
    }

    [Theory]
    [InlineData(0.2f, "destroyed")]
    [InlineData(1.1f, "reward,closed,destroyed")]
    public void Zone_and_placement_rewards_follow_the_countdown(float watched, string placementHeard)
    {
        var rig = new Rig(s => s.VideoSeconds = 1f);
        var zone = rig.Networks.Zone;
        ZoneAd? ad = null;
        // Show needs the ad object, which arrives only through this event, so frames must be
        // stepped between the request and Show.
        zone.RequestSucceeded += a => ad = a;
        // Records the event whatever its ok flag says, so the 0.2 s case proves that the event is
        // not raised at all.
        zone.RewardGranted += (_, ok, _, _) => rig.Heard.Add("zone reward");
        zone.Configure("app", new ZoneAppOptions(), "vzreward");
        rig.Host.StepFrames(2);
        zone.RequestInterstitialAd("vzreward");
        rig.Host.StepFrames(2);
        zone.Show(ad!);
        rig.Host.StepSeconds(watched);
        rig.Close();
        Assert.Equal(watched > 1 ? "zone reward" : "", rig.Line);

        // The second half reuses the rig with the same watch time, so the first ad must be closed
        // and its entries cleared before this point.
        rig.Heard.Clear();
        var p = rig.Networks.Placement;
        p.Initialize();
        rig.Host.StepFrames(2);
        var video = p.CreateRewardedVideo("1_1");
        video.RewardSucceeded += () => rig.Heard.Add("reward");
        video.Closed += () => rig.Heard.Add("closed");
        video.ScreenDestroyed += () => rig.Heard.Add("destroyed");
        video.Load();
        rig.Host.StepFrames(2);
        video.Show();
        rig.Host.StepSeconds(watched);
        rig.Close();
        // Leaving early raises neither the reward nor the closed event, only the destroyed one. A
        // full watch raises all three, with the reward first.
        Assert.Equal(placementHeard, rig.Line);
    }

    [Fact]
    public void Callbacks_of_an_object_registered_with_a_destroyed_owner_are_dropped()
    {
        // The delay keeps the load's answer pending until the owner is gone. Without it the answer
        // could come before the destruction takes effect.
        var rig = new Rig(s => s.CallbackDelaySeconds = 0.1f);
        var p = rig.Networks.Placement;
        p.Initialize();
        rig.Host.StepFrames(10);
        var owner = rig.World.CreateObject("Owner");
        var inter = p.CreateInterstitial("1_2");
        inter.RegisterWith(owner);
        inter.Loaded += () => rig.Heard.Add("loaded");
        inter.Load();
        rig.World.Destroy(owner); // gone at the end of this frame, before the load answers
        rig.Host.StepFrames(10);
        Assert.Empty(rig.Heard);
    }

    [Fact]
    public void Banners_show_at_their_edge_and_go_when_hidden()
    {
        var rig = new Rig();
        rig.InitReelcast();
        var banner = rig.Networks.Reelcast.Banner;
        banner.SetPosition(ReelcastBannerPosition.TopCenter);
        banner.Load("b", null, null);
        rig.Host.StepFrames(2);
        banner.Show("b", null, null, null);
        // No frame is stepped after Show or Hide: the stage's views change during the call itself,
        // unlike the callbacks.
        var view = Assert.Single(rig.Networks.Stage.Views);
        Assert.Equal(0, rig.Networks.Stage.BannerRect(view).Y);
        // Hiding without destroy takes the banner off the stage but keeps it loaded; hiding with
        // destroy drops the loaded ad too.
        banner.Hide(destroy: false);
        Assert.Empty(rig.Networks.Stage.Views);
        Assert.True(banner.IsLoaded);
        banner.Hide(destroy: true);
        Assert.False(banner.IsLoaded);
    }
}
