using System.Collections;
using System.Reflection;
using Loftwick.Engine.Core;
using Loftwick.Engine.Logging;
using Loftwick.Game.Core;
using Loftwick.Platform.Ads;

namespace Loftwick.Game.Ads;

/// <summary>
/// The ad mediation: one live instance (<see cref="_instance"/>) that fetches the per-format network lists
/// from the ad-configuration server, walks them to fill banner, interstitial and rewarded-video slots, and
/// tells the prompts what happens through five class-wide events. Network 3 is the Reelcast adapter
/// (<see cref="Reelcast.AdsManager"/>), 4 the zone network, 6 the placement network. Every step is guarded: a failing
/// network, a bad reply or a silent server only ever costs an ad, never the game. Its concerns are split over
/// partial files: the configuration requests, the priority walk, banner, interstitial and rewarded video; each
/// network is one small adapter under Networks/.
/// </summary>
public sealed partial class AdEngine : Component
{
    // ---- class-wide ----------------------------------------------------------------------------------------
    public static AdEngine? _instance;
    /// <summary>
    /// Set when the zone network reports at least one zone. Until then network 4 is given no banner
    /// request, and its set-up may be asked for again.
    /// </summary>
    public static bool is_zone_configured;
    /// <summary>
    /// Blocks new banners and interstitials. The reward offer in videoAd does not consult it, so
    /// players without ads can still ask for a video.
    /// </summary>
    public static bool isRemoveAds;
    /// <summary>
    /// Raised just before the first video request, both for the reward offer and for a video in the
    /// interstitial's place.
    /// </summary>
    public static event Action? OnLoadingAd;
    /// <summary>
    /// Raised when a video has arrived, and also when the last network had none, so it marks the
    /// end of the wait and does not promise an ad.
    /// </summary>
    public static event Action? OnAdLoaded;
    public static event Action? OnSorryPrompt;
    public static event Action? OnInterLoadingAd;
    public static event Action? OnInterAdLoaded;
    /// <summary>The reward offer was pressed while no video can be asked for at all (no network list).</summary>
    public static event Action? OnNoVideo;
    /// <summary>
    /// The outcome of a reward offer, static so that it can be read without the instance. The
    /// callbacks that write it act only while rewardedAd is up.
    /// </summary>
    public static bool earnedReward;

    /// <summary>
    /// Puts the static state back to its starting values. Setting the events to null drops their
    /// listeners, so whoever still needs them must subscribe again.
    /// </summary>
    [ClassStateReset]
    public static void ResetClassState()
    {
        _instance = null;
        is_zone_configured = false;
        isRemoveAds = false;
        OnLoadingAd = OnAdLoaded = OnSorryPrompt = OnInterLoadingAd = OnInterAdLoaded = OnNoVideo = null;
        earnedReward = false;
    }

    // ---- per instance --------------------------------------------------------------------------------------
    public List<ZoneAdView> arrayList = new();
    /// <summary>
    /// The wish for a banner, not proof that one is visible. It outlives a missing list or an
    /// unready zone network, and is acted on by WaitForRequestBanner and OnZoneConfigured; HideAds
    /// withdraws it.
    /// </summary>
    public bool is_banner;
    /// <summary>
    /// The network each format is using now; 3 is also the fallback when the format has no list.
    /// </summary>
    public int bannerId = 3, fullAdId = 3, rewardAdId = 3;
    /// <summary>
    /// Chooses what fullAd does: 1 walks the interstitial list, 2 plays a video instead, and
    /// another value shows nothing. The interstitial reply can overwrite it.
    /// </summary>
    public int fulladType = 1;
    /// <summary>
    /// Positions in the lists below. An index and the matching id above must move together, or the
    /// ad shown would come from another network than the one asked.
    /// </summary>
    public int bannerPriorityIndex, fullAdPriorityIndex, videoAdPriorityIndex;
    public List<int> bannerPriority = new(), fulladPriority = new(), videoadPriority = new();
    /// <summary>
    /// The ids each list is filtered against. With the default { 3 }, networks 4 and 6 are outside
    /// the supported set even if the server names them.
    /// </summary>
    public int[] BannersdkArray = { 3 }, FullsdkArray = { 3 }, RewardedsdkArray = { 3 };
    public string packageName = "", versionName = "", language = "", osVersion = "", model = "", deviceId = "", appname = "";
    public string appid = "1001";
    public bool is_login;
    /// <summary>
    /// An open claim to a reward: raised by videoAd, cleared by the callback that settles it. The
    /// interstitial paths clear it as well, so a video played there pays nothing.
    /// </summary>
    public bool rewardedAd;
    public string url = "/android/jsads1.aspx";
    /// <summary>
    /// Zone ads that are loaded but not yet shown: Ad for the video, Ad_interstitial for the
    /// full-screen ad. Each goes back to null once shown.
    /// </summary>
    public ZoneAd? Ad, Ad_interstitial;
    /// <summary>
    /// True once the latest zone request has failed; further failure events are then ignored until
    /// a new request clears it.
    /// </summary>
    public bool zoneReqFail;
    public PlacementBannerView? adView;
    public PlacementAdPosition currentAdViewPosition = PlacementAdPosition.Custom;
    public PlacementInterstitialAd? interstitialAd;
    public PlacementRewardedVideoAd? rewardedVideoAd;
    /// <summary>
    /// Tells ScreenDestroyed whether the video was closed first. It is lowered at each load, so an
    /// earlier video's close does not count for the next.
    /// </summary>
    public bool didClosevideo;

    public const string BannerPath = "/sdk/banner.aspx";
    public const string InterstitialPath = "/sdk/inter.aspx";
    public const string RewardedPath = "/sdk/reward.aspx";

    private TestAdNetworks? _networks;
    private bool _warnedNoServer;
    /// <summary>
    /// Counts finished requests, whatever their outcome, so a silent or missing server cannot keep
    /// IsConfigured false once its requests end.
    /// </summary>
    private int _answered;

    /// <summary>All three configuration requests have finished (answered, failed or skipped) and their formats are set up.</summary>
    public bool IsConfigured => _answered >= 3;

    private TestAdNetworks Networks => _networks ??= AdLayer.NetworksOf(World);
    internal ZoneAdSdk Zone => Networks.Zone;
    internal PlacementAdSdk Placement => Networks.Placement;

    // ---- start-up ------------------------------------------------------------------------------------------

    private bool _contacted;

    /// <summary>The player has accepted the privacy policy: only then does the ad layer reach out to anyone.</summary>
    private bool PolicyAccepted => PrefCodec.GetFlag(World.Prefs, PrefKeys.IsPolicyAccepted);

    /// <summary>
    /// The instance is published before StartUp, because the static reward callback and the
    /// placement video's callback find the engine through _instance.
    /// </summary>
    protected override void OnCreated()
    {
        _instance = this;
        if (PolicyAccepted) StartUp();
        else Log.Info("Ad layer: waiting for the privacy policy to be accepted; no ad request is made until then.");
    }

    /// <summary>
    /// Fetches only if OnCreated already started up. Consent given between the two calls is picked
    /// up by OnFrame, which runs both steps, so the lists are not requested twice.
    /// </summary>
    protected override void OnStarted()
    {
        // A desktop screen has no sleep setting of the game's own; the phone build kept it awake here.
        if (_contacted) FetchAll();
    }

    protected override void OnFrame()
    {
        VidzoVideoAdCalling.is_reward_btn = true;
        // accepted later in this run: the start-up steps run now, with the consent the player has just given
        if (!_contacted && PolicyAccepted)
        {
            StartUp();
            FetchAll();
        }
        if (_contacted) RetryStep();
    }

    /// <summary>The start-up request, the sign-in and the device facts: what a new instance does first.</summary>
    private void StartUp()
    {
        // Set before the work, so a step that fails is not tried again on every frame.
        _contacted = true;
        // Get is called inside the guard too, so a failure to build the request is logged and the
        // sign-in and device facts still follow.
        Safely("TestUrl", () => StartRoutine(TestUrl(Get(url)), nameof(TestUrl)));
        Configure_play_service();
        getAndroidId();
    }

    private void FetchAll()
    {
        // Each fetch has its own guard, so one that throws while starting does not hold back the
        // other two.
        Safely(nameof(FetchBannerDetail), FetchBannerDetail);
        Safely(nameof(FetchIntertetialDetail), FetchIntertetialDetail);
        Safely(nameof(FetchVideoAddDetail), FetchVideoAddDetail);
    }

    /// <summary>
    /// Both are null until a load has been asked for. An ad the player closed was already disposed
    /// by its Closed handler, so Dispose may be reached a second time here.
    /// </summary>
    protected override void OnDestroyed()
    {
        interstitialAd?.Dispose();
        rewardedVideoAd?.Dispose();
    }

    private IEnumerator TestUrl(WebRequest? www)
    {
        // No request was made because Address found no server, so there is nothing to wait for.
        if (www == null) yield break;
        yield return www;
        // The reply is read and nothing acts on it.
    }

    /// <summary>
    /// Returns the flag as it stands when Authenticate returns. If the service answers later, the
    /// answer reaches is_login after this call has ended. Unlike the start-up sign-in, a refusal
    /// here lowers the flag.
    /// </summary>
    public bool Login()
    {
        Safely(nameof(Login), () => SignIn(ok => is_login = ok));
        return is_login;
    }

    /// <summary>
    /// Only a success is recorded, so a refused start-up sign-in does not undo a login that has
    /// already succeeded.
    /// </summary>
    private void Configure_play_service() => Safely(nameof(Configure_play_service), () => SignIn(ok => { if (ok) is_login = true; }));

    private void SignIn(Action<bool> done)
    {
        // Without a sign-in service the callback is never called and is_login keeps its value.
        if (World.Services.Get<ISocialSignIn>() is { } social) social.Authenticate(done);
    }

    private void getAndroidId()
    {
        // The facts are read in order and an exception stops the rest. If the language cannot be
        // read, packageName and versionName are kept while the system, model, id and app name stay
        // empty.
        try
        {
            var s = Settings;
            packageName = s.PackageName;
            versionName = AppVersion();
            language = OneWord(World.Device.Language);
            osVersion = World.Device.OperatingSystem;
            model = World.Device.Model;
            deviceId = World.Device.UniqueId;
            appname = s.AppName;
        }
        catch (Exception e)
        {
            Log.Warn($"Ad layer: device facts incomplete ({e.GetType().Name}); the rest are sent empty.");
        }
    }

    private static string AppVersion()
    {
        // Build metadata after the plus is cut off: "1.4.2+abc" has its plus at index 5 and is
        // sent as "1.4.2". An assembly without the attribute counts as "1.0.0".
        var v = typeof(AdEngine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "1.0.0";
        var plus = v.IndexOf('+');
        return plus >= 0 ? v[..plus] : v;
    }

    /// <summary>"Serbo-Croatian" is sent as "SerboCroatian": one English word, as phones name languages.</summary>
    private static string OneWord(string lang)
    {
        // Only ASCII letters survive, so spaces, hyphens and digits go too; a name with none of
        // them left is sent as "Unknown".
        var w = new string(lang.Where(char.IsAsciiLetter).ToArray());
        return w.Length == 0 ? "Unknown" : w;
    }

    private AdSettings Settings => GameSettings.Of(World).Ads;

    // ---- guards --------------------------------------------------------------------------------------------

    private bool Reachable() =>
        World.Services.Get<INetworkReachability>()?.IsReachable ?? World.Device.IsReachable;

    /// <summary>Every step of the ad layer runs here: an exception is logged and swallowed, the game goes on.</summary>
    private static void Safely(string step, Action action)
    {
        // Covers only what runs during the call. SDK callbacks and routines resumed later run
        // outside it, so their steps need a guard of their own. When guards are nested, the inner
        // one catches and the outer step carries on.
        try { action(); }
        catch (Exception e) { Log.Error($"Ad layer: {step} failed ({e.GetType().Name}: {e.Message}); carrying on without that ad."); }
    }
}
