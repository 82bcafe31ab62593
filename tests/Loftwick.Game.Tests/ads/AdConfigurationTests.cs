/*
 * Checks how the ad layer is configured, from server replies and from settings. The reply tests
 * run a headless rig against a fake server and look at the engine's lists, the posted requests and
 * the recorded events. The account tests skip the rig: they pass AdSettings to Constants.Apply and
 * read the static Constants and the captured log, then call Reset so that the next test does not
 * inherit their ids.
 */
using Loftwick.Game.Ads;
using Loftwick.Game.Ads.Reelcast;
using Loftwick.Game.Core;

namespace Loftwick.Game.Tests.Ads;

/// <summary>
/// The ad engine and Constants are static, so these tests must not overlap with others that use
/// them; xUnit runs the classes of one collection one after another.
/// </summary>
[Collection("Game")]
public sealed class AdConfigurationTests
{
    // format, status, body, ids as parsed, ids after filtering to {3}, fill type, current id, network 3 initialised
    [Theory]
    [InlineData("banner", 200, "4#6#3", "4,6,3", "3", 1, 3, true)]
    [InlineData("banner", 200, "3#3", "3,3", "3,3", 1, 3, true)]
    [InlineData("banner", 200, "3#x#4", "3", "3", 1, 3, true)]
    [InlineData("banner", 200, "3#4\n", "3,4", "3", 1, 3, true)]
    [InlineData("banner", 200, "4", "4", "", 1, 3, true)]
    [InlineData("banner", 200, "", "", "", 1, 3, false)]
    [InlineData("banner", 500, "3", "", "", 1, 3, false)]
    [InlineData("inter", 200, "3#6~2", "3,6", "3", 2, 3, true)]
    [InlineData("inter", 200, "3#6", "", "", 1, 3, false)]
    [InlineData("inter", 200, "3~x", "", "", 1, 3, false)]
    [InlineData("reward", 200, " 3 #+3", "3,3", "3,3", 1, 3, true)]
    [InlineData("reward", 404, "", "", "", 1, 3, false)]
    public void Replies_are_parsed_filtered_and_initialise_their_networks(
        string format, int status, string body, string parsed, string kept, int fillType, int currentId, bool reelcastInitialised)
    {
        var path = $"/sdk/{format}.aspx";
        var asParsed = new List<int>();
        var type = 1;
        if (status == 200)
        {
            // An interstitial body needs a fill type after the tilde: "3#6~2" yields ids 3 and 6
            // with type 2, while "3#6" yields no ids. In the other formats a bad entry ends the
            // list, so "3#x#4" yields just 3, but blanks and a plus sign are accepted.
            if (format == "inter") AdReply.AppendInterstitial(body, asParsed, ref type);
            else AdReply.AppendIds(body, asParsed);
            Assert.Equal(parsed, string.Join(",", asParsed));
        }

        using var rig = GameRig.ForAds(s =>
        {
            // Blanks the other formats' replies, so that only the body under test can bring a
            // network into play.
            foreach (var k in s.Replies.Keys.ToList()) s.Replies[k] = (200, "");
            s.Replies[path] = (status, body);
        }).Configured();
        var e = rig.Engine;
        var (list, id) = format switch
        {
            "banner" => (e.bannerPriority, e.bannerId),
            "inter" => (e.fulladPriority, e.fullAdId),
            _ => (e.videoadPriority, e.rewardAdId),
        };
        Assert.Equal(kept, string.Join(",", list));
        Assert.Equal(currentId, id);
        Assert.Equal(fillType, e.fulladType);
        // Initialisation follows the ids as parsed, not as kept: the body "4" leaves an empty list
        // after filtering and still expects it.
        Assert.Equal(reelcastInitialised, rig.Networks.Reelcast.InitializeCalls > 0);
        Assert.Equal(reelcastInitialised, AdsManager.isInitializeAds);
    }

    [Fact]
    public void Start_up_sends_the_device_facts_to_all_three_paths_and_the_probe()
    {
        using var rig = GameRig.ForAds().Configured();
        var posts = rig.AdServer.Requests.Where(r => r.Method == "POST").ToList();
        // Sorting makes the order of arrival irrelevant, and the exact match also rules out a
        // second post to the same path.
        Assert.Equal(new[] { "/sdk/banner.aspx", "/sdk/inter.aspx", "/sdk/reward.aspx" }, posts.Select(p => p.Path).Order());
        Assert.Contains(rig.AdServer.Requests, r => r is { Method: "GET", Path: "/android/jsads1.aspx" });
        // Whichever post came first is examined; its values are form-encoded, so a space appears
        // as a plus sign.
        var form = posts[0].Body;
        Assert.StartsWith("id=test-device-0001&AppId=1001&appver=", form);
        Assert.EndsWith("&model=Desktop+Test&appname=Loftwick&language=English", form);
        Assert.Contains("&osver=Test+OS+1.0&", form);
    }

    [Fact]
    public void No_server_address_configures_nothing_logs_once_and_the_ad_calls_stay_harmless()
    {
        using var log = new Loftwick.Engine.Logging.LogCapture();
        // Configured waits for IsConfigured, so the engine has to reach that state even with no
        // server to ask.
        using var rig = GameRig.ForAds(serverUrl: null).Configured();
        Assert.Single(log.Lines, l => l.Contains("no ad-configuration server address"));
        var e = rig.Engine;
        Assert.Empty(e.bannerPriority);
        e.fullAd();
        e.videoAd();
        e.UnHideAds();
        e.HideAds();
        rig.Host.StepFrames(5);
        // The line joins the recorded events with commas, so the four calls together raised this
        // single event.
        Assert.Equal("InterLoading", rig.EventLine);
        Assert.Null(rig.Stage.FullScreen);
    }

    // Account ids: the forms each network gives, refused (left empty, logged) otherwise.
    [Theory]
    [InlineData("app0123456789abcdef01", "vz0123456789abcdef01", "1234567890123456_0000000000000001", true, true)]
    [InlineData("app0123456789ABCDEF01", "vz0123456789abcdef01", "1234567890123456_0000000000000001", false, true)]
    [InlineData("app0123456789abcdef0", "vz0123456789abcdef0g", "1234567890123456_0000000000000001", false, true)]
    [InlineData("", "vz0123456789abcdef01", "123456789012345_60000000000000001", false, false)]
    [InlineData("app0123456789abcdef01", "vz0123456789abcdef01", "1234567890123456-0000000000000001", true, false)]
    public void Account_ids_must_have_their_form(string appId, string zoneId, string placementId, bool appOk, bool placementOk)
    {
        using var log = new Loftwick.Engine.Logging.LogCapture();
        var s = new AdSettings
        {
            ZoneAppId = appId,
            InterstitialZoneId = zoneId,
            PlacementBannerId = placementId,
            PlacementInterstitialId = "1234567890123456_0000000000000002",
            PlacementRewardedId = "1234567890123456_0000000000000003",
        };
        // Among the rows, an app id fails for upper-case hex digits, for being one character short
        // or for being empty, and a placement id for a shifted underscore or a dash in its place.
        Constants.Apply(s);
        Assert.Equal(appOk ? appId : "", Constants.AppID);
        // The expected value comes from IsZoneId itself, so this checks that Apply agrees with
        // that method.
        Assert.Equal(Constants.IsZoneId(zoneId) ? zoneId : "", Constants.InterstitialZoneID);
        Assert.Equal(placementOk ? placementId : "", Constants.PlacementBannerID);
        if (!appOk) Assert.Contains(log.Lines, l => l.Contains("Ads.ZoneAppId"));
        if (!placementOk) Assert.Contains(log.Lines, l => l.Contains("Ads.PlacementBannerId"));
        // The length test is needed because every string contains the empty string, which would
        // fail the row with no app id.
        Assert.DoesNotContain(log.Lines, l => appId.Length > 0 && l.Contains(appId)); // ids are not logged
        Constants.Reset();
    }

    [Fact]
    public void Placement_ids_of_different_apps_are_all_refused()
    {
        using var log = new Loftwick.Engine.Logging.LogCapture();
        // Only the rewarded id is set here; it clashes with the defaults AdSettings holds for the
        // others, and the banner id is emptied along with it.
        Constants.Apply(new AdSettings { PlacementRewardedId = "9999999999999999_0000000000000013" });
        Assert.Equal("", Constants.PlacementBannerID);
        Assert.Equal("", Constants.PlacementRewardedID);
        Assert.Contains(log.Lines, l => l.Contains("different apps"));
        Constants.Reset();
    }

    [Fact]
    public void The_shipped_settings_hold_valid_test_accounts_and_the_supported_networks()
    {
        var file = Path.Combine(AppContext.BaseDirectory, "content", "settings.json");
        using var log = new Loftwick.Engine.Logging.LogCapture();
        var ads = GameSettings.FromJson(File.ReadAllText(file)).Ads;
        Constants.Apply(ads);
        // Apply logs each id it refuses, so an empty log means the file's ids passed.
        Assert.Empty(log.Lines);
        Assert.Equal(new[] { 3 }, ads.InterstitialNetworks);
        Assert.Null(ads.ZoneUserMetadata);
        Assert.Equal(0.5f, ads.Reelcast.CallbackDelaySeconds);
        Constants.Reset();
    }

    // Each scene change reports the time its load took, not the 0 seconds since the new scene began.
    [Fact]
    public void Scene_changes_report_their_load_time()
    {
        using var rig = GameRig.ForAds().Configured();
        foreach (var scene in new[] { "Home", "MainMenu", "Level7" })
        {
            rig.World.Scenes.LoadNow(scene);
            rig.Host.StepFrames(1);
        }
        var changes = rig.Sink.Recent.Where(e => e.Name == "Scene Change").ToList();
        Assert.Equal(new[] { "Home", "MainMenu", "Level7" }, changes.Select(e => (string)e.Parameters["Scene Name"]!));
        Assert.All(changes, e => Assert.True((float)e.Parameters["time_elapsed"]! > 0, "a load time of 0"));
        // LastLoadSeconds covers the latest load alone, so only the last event can be compared
        // with it.
        Assert.Equal((float)rig.World.Scenes.LastLoadSeconds, (float)changes[^1].Parameters["time_elapsed"]!);
    }
}
