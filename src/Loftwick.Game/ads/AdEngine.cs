/*
 * Runs the ad layer from policy consent to reward. StartUp gathers the device facts, then FetchAll
 * posts them in three requests; each reply fills a priority list, which is filtered and its
 * networks set up. UnHideAds, fullAd and videoAd then act on the network whose id is current, and
 * SDK callbacks either show the loaded ad or move that format on to another network. The current
 * id, index and list of a format change together, and rewardedAd carries the claim to a reward
 * from the offer to the callback that settles it. StartUp has to come before FetchAll, since the
 * form sends what it collected.
 */
using System.Collections;
using System.Reflection;
using Loftwick.Engine;
using Loftwick.Platform.Ads;

namespace Loftwick.Game.Ads;

/// <summary>
/// The ad mediation: one live instance (<see cref="_instance"/>) that fetches the per-format network lists
/// from the ad-configuration server, walks them to fill banner, interstitial and rewarded-video slots, and
/// tells the prompts what happens through five class-wide events. Network 3 is the Reelcast adapter
/// (<see cref="AdsManager"/>), 4 the zone network, 6 the placement network. Every step is guarded: a failing
/// network, a bad reply or a silent server only ever costs an ad, never the game.
/// </summary>
public sealed class AdEngine : Component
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

    /// <summary>
    /// Looked up on first use and then kept, so all zone and placement calls of this instance reach
    /// the same SDK objects.
    /// </summary>
    private TestAdNetworks Networks => _networks ??= AdLayer.NetworksOf(World);
    private ZoneAdSdk Zone => Networks.Zone;
    private PlacementAdSdk Placement => Networks.Placement;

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

    /// <summary>
    /// Checks each frame for consent given during the run. _contacted makes the late start happen
    /// once, and is tested first so that the preference is no longer read afterwards.
    /// </summary>
    protected override void OnFrame()
    {
        VidzoVideoAdCalling.is_reward_btn = true;
        // accepted later in this run: the start-up steps run now, with the consent the player has just given
        if (!_contacted && PolicyAccepted)
        {
            StartUp();
            FetchAll();
        }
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

    /// <summary>
    /// Falls back to default settings when none are registered, so callers need no null check.
    /// </summary>
    private AdSettings Settings => World.Services.Get<GameSettings>()?.Ads ?? new AdSettings();

    // ---- the three configuration requests -------------------------------------------------------------------

    private void FetchBannerDetail() => StartRoutine(WaitForRequestBanner(Post(BannerPath)), nameof(WaitForRequestBanner));
    private void FetchIntertetialDetail() => StartRoutine(WaitForRequestIntertetial(Post(InterstitialPath)), nameof(WaitForRequestIntertetial));
    private void FetchVideoAddDetail() => StartRoutine(WaitForRequestVideo(Post(RewardedPath)), nameof(WaitForRequestVideo));

    /// <summary>
    /// Built anew for each request from the fields getAndroidId filled; a fact that could not be
    /// read goes out as an empty value.
    /// </summary>
    private List<KeyValuePair<string, string>> Form() => new()
    {
        new("id", deviceId),
        new("AppId", appid),
        new("appver", versionName),
        new("osver", osVersion),
        new("model", model),
        new("appname", appname),
        new("language", language),
    };

    /// <summary>
    /// Null means that there is no server address. The waiting routines accept it and go on without
    /// a reply, so the format still gets its defaults.
    /// </summary>
    private WebRequest? Post(string path) => Address(path) is { } a ? World.Web.PostForm(a, Form()) : null;

    private WebRequest? Get(string path) => Address(path) is { } a ? World.Web.Get(a) : null;

    /// <summary>The server's base address (settings; the desktop host fills in the embedded server) plus the path.</summary>
    private string? Address(string path)
    {
        // A full address passes through untouched and needs no configured server.
        if (path.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || path.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
            return path;
        var baseUrl = World.Services.Get<GameSettings>()?.AdServerUrl ?? "";
        if (string.IsNullOrWhiteSpace(baseUrl))
        {
            if (!_warnedNoServer) Log.Warn("Ad layer: no ad-configuration server address (AdServerUrl); no ads are configured this run.");
            // A start asks for four addresses, the test request and three lists, but the flag
            // keeps the warning to one.
            _warnedNoServer = true;
            return null;
        }
        // Trimming both sides leaves exactly one slash between them: "base/" and
        // "/sdk/banner.aspx" give "base/sdk/banner.aspx".
        return baseUrl.TrimEnd('/') + "/" + path.TrimStart('/');
    }

    /// <summary>
    /// The order matters: wait for the reply, fill the list, set up the network, count the answer,
    /// then show a banner already asked for. Showing earlier would find an empty list and only
    /// record the wish again.
    /// </summary>
    private IEnumerator WaitForRequestBanner(WebRequest? www)
    {
        if (www != null) yield return www;
        if (Usable(www, "banner")) Safely("banner reply", () => Parsed(AdReply.AppendIds(www!.Text, bannerPriority), "banner", www.Text));
        // Runs after a failed or skipped request too, so that bannerId still gets its fallback.
        Safely(nameof(initializebannerSdk), initializebannerSdk);
        _answered++;
        // a screen asked for the banner before its list came: it shows now, not at the next visit
        if (is_banner) UnHideAds();
    }

    /// <summary>
    /// Works like the banner's routine, but its reply can also change fulladType through the ref
    /// argument, and with it the branch that fullAd takes.
    /// </summary>
    private IEnumerator WaitForRequestIntertetial(WebRequest? www)
    {
        if (www != null) yield return www;
        if (Usable(www, "interstitial"))
            Safely("interstitial reply", () => Parsed(AdReply.AppendInterstitial(www!.Text, fulladPriority, ref fulladType), "interstitial", www.Text));
        // Kept apart from the parsing guard, so an exception in the reply does not stop the ids
        // already read from being set up.
        Safely(nameof(initializefulladSdk), initializefulladSdk);
        _answered++;
    }

    /// <summary>
    /// The list filled here serves two callers: the reward offer, and the interstitial when
    /// fulladType is 2.
    /// </summary>
    private IEnumerator WaitForRequestVideo(WebRequest? www)
    {
        if (www != null) yield return www;
        if (Usable(www, "rewarded video")) Safely("rewarded video reply", () => Parsed(AdReply.AppendIds(www!.Text, videoadPriority), "rewarded video", www.Text));
        Safely(nameof(initializevideoadSdk), initializevideoadSdk);
        _answered++;
    }

    /// <summary>
    /// A null request is turned down without a log line, since Address has already warned about the
    /// missing server. A request that ended in an error is named here with its format.
    /// </summary>
    private static bool Usable(WebRequest? www, string format)
    {
        if (www == null) return false;
        if (www.Error == null) return true;
        Log.Warn($"Ad layer: {format} configuration request failed ({www.Error}); that format uses no network list.");
        return false;
    }

    /// <summary>
    /// A reply that breaks off is still used: the ids read before the break stay in the list, and
    /// the log shows the start of the body.
    /// </summary>
    private static void Parsed(bool whole, string format, string body)
    {
        if (!whole)
            Log.Warn($"Ad layer: malformed {format} configuration reply ({Clip(body)}); kept the ids before the first bad piece.");
    }

    /// <summary>
    /// Keeps a long body, such as an error page, from flooding the log: 40 characters are quoted
    /// whole, while 41 are cut to the first 40 and three dots.
    /// </summary>
    private static string Clip(string s) => s.Length <= 40 ? $"\"{s}\"" : $"\"{s[..40]}...\"";

    // ---- filtering and initialisation -----------------------------------------------------------------------

    private void removeExtraBanId() => AdReply.RemoveUnsupported(bannerPriority, BannersdkArray);
    private void removeExtraFullId() => AdReply.RemoveUnsupported(fulladPriority, FullsdkArray);
    private void removeExtraVideoId() => AdReply.RemoveUnsupported(videoadPriority, RewardedsdkArray);

    /// <summary>
    /// The banner sets up only its current network; RotateBanner sets up the next one when it is
    /// needed.
    /// </summary>
    private void initializebannerSdk()
    {
        if (bannerPriority.Count == 0) { bannerId = 3; return; }
        removeExtraBanId();
        // A list emptied by the filter fails this test at index 0, and bannerId stays as it was.
        if (bannerPriorityIndex < bannerPriority.Count) bannerId = bannerPriority[bannerPriorityIndex];
        init_banner(bannerId);
    }

    /// <summary>
    /// Sets up the networks in the whole filtered list, because showAfterResponse can fall through
    /// to a later one without another set-up step.
    /// </summary>
    private void initializefulladSdk()
    {
        if (fulladPriority.Count == 0) { fullAdId = 3; return; }
        removeExtraFullId();
        InitialiseNetworksOf(fulladPriority);
        if (fullAdPriorityIndex < fulladPriority.Count) fullAdId = fulladPriority[fullAdPriorityIndex];
    }

    /// <summary>
    /// The video list gets the same treatment; a network it shares with the interstitial list may
    /// be reached here a second time, which is why the set-up below checks its state.
    /// </summary>
    private void initializevideoadSdk()
    {
        if (videoadPriority.Count == 0) { rewardAdId = 3; return; }
        removeExtraVideoId();
        InitialiseNetworksOf(videoadPriority);
        if (videoAdPriorityIndex < videoadPriority.Count) rewardAdId = videoadPriority[videoAdPriorityIndex];
    }

    /// <summary>
    /// Networks 4 and 6 are skipped once they are ready. For 4 that means its zones have been
    /// reported, so until then ConfigureAds can run again.
    /// </summary>
    private void InitialiseNetworksOf(List<int> list)
    {
        if (list.Contains(4) && !is_zone_configured) ConfigureAds();
        if (list.Contains(6) && !Placement.IsInitialized) Placement.Initialize();
        if (list.Contains(3)) Reelcast("initialise", m => m.InitializeAds());
    }

    /// <summary>
    /// Sets up the one network the banner is about to use. A number without a case does nothing.
    /// </summary>
    private void init_banner(int id)
    {
        switch (id)
        {
            case 3: Reelcast("initialise", m => m.InitializeAds()); break;
            case 6: if (!Placement.IsInitialized) Placement.Initialize(); break;
            case 4: if (!is_zone_configured) ConfigureAds(); break;
        }
    }

    /// <summary>Runs a call on the Reelcast adapter; without one the call is a logged no-op.</summary>
    private static bool Reelcast(string what, Action<AdsManager> call)
    {
        // The pattern turns down both a missing adapter and a destroyed one. True says only that
        // the call was made, not that an ad exists; the load callers use false to move on to the
        // next network.
        if (AdsManager.instance is not { IsDestroyed: false } m)
        {
            Log.Warn($"Ad layer: no Reelcast adapter to {what}.");
            return false;
        }
        call(m);
        return true;
    }

    // ---- zone network set-up --------------------------------------------------------------------------------

    public void ConfigureAds() => Safely(nameof(ConfigureAds), () =>
    {
        var z = Zone;
        // Subscribing twice would run every handler twice (a banner failure would rotate twice), so each
        // handler is taken off before it is put on.
        z.ConfigurationCompleted -= OnZoneConfigured; z.ConfigurationCompleted += OnZoneConfigured;
        z.RequestSucceeded -= OnZoneRequestSucceeded; z.RequestSucceeded += OnZoneRequestSucceeded;
        z.RequestFailed -= OnZoneRequestFailed; z.RequestFailed += OnZoneRequestFailed;
        z.AdViewLoaded -= OnZoneAdViewLoaded; z.AdViewLoaded += OnZoneAdViewLoaded;
        z.AdViewFailedToLoad -= OnZoneAdViewFailed; z.AdViewFailedToLoad += OnZoneAdViewFailed;
        // Without an app id Configure is not called, so is_zone_configured is not raised by this
        // attempt and banner requests to network 4 stay held back.
        if (Constants.AppID.Length == 0)
        {
            Log.Error("Ad layer: the zone network has no valid app id (Ads.ZoneAppId); it is not configured.");
            return;
        }
        z.Configure(Constants.AppID, ZoneOptions(), Constants.InterstitialZoneID, Constants.AdViewZoneID, Constants.CurrencyZoneID);
    });

    /// <summary>
    /// The zone network's app options. Consent is the player's own answer to the privacy policy, and personal
    /// metadata go only where an operator has set them: nothing is made up for a player.
    /// </summary>
    public ZoneAppOptions ZoneOptions()
    {
        // ConsentString is read at the time of the call: "1" for an accepted policy, "0"
        // otherwise. Operator metadata that is absent or empty becomes null.
        var o = new ZoneAppOptions
        {
            ConsentRequired = true,
            ConsentString = PrefCodec.GetFlag(World.Prefs, PrefKeys.IsPolicyAccepted) ? "1" : "0",
            UserId = "foo",
            AdOrientation = ZoneAdOrientation.All,
            UserMetadata = Settings.ZoneUserMetadata is { IsEmpty: false } m ? m : null,
        };
        o.CustomOptions["test_key"] = "Happy Fun Time!";
        o.CustomMetadata["test_key_02"] = "Happy Meta Time?";
        return o;
    }

    private void OnZoneConfigured(IReadOnlyList<ZoneInfo>? zones) => Safely("zone configured", () =>
    {
        // A null or empty zone list does not count as configured, and a repeated report is ignored
        // so that it does not request the banner again.
        if (zones is not { Count: > 0 } || is_zone_configured) return;
        is_zone_configured = true;
        // UnHideAds skips network 4 until its zones are known, so a banner wanted earlier is
        // requested now.
        if (is_banner) UnHideAds();
    });

    private void OnZoneRequestSucceeded(ZoneAd ad) => Safely("zone request succeeded", () =>
    {
        // The zone id tells the two formats apart. The ad is stored first because the response
        // method shows it at once, reading it from Ad or Ad_interstitial.
        if (ad.ZoneId == Constants.CurrencyZoneID) { Ad = ad; showVideoAfterResponse(true); }
        else if (ad.ZoneId == Constants.InterstitialZoneID) { Ad_interstitial = ad; showAfterResponse(true); }
    });

    private void OnZoneRequestFailed(string zoneId) => Safely("zone request failed", () =>
    {
        // Only the first failure after a request moves the walk; a second one would skip a network
        // that was never asked.
        if (zoneReqFail) return;
        // Marked before the walk moves on: the next zone request clears the mark, and its own failure must count.
        zoneReqFail = true;
        if (zoneId == Constants.CurrencyZoneID) showVideoAfterResponse(false);
        else if (zoneId == Constants.InterstitialZoneID) showAfterResponse(false);
    });

    /// <summary>
    /// Remembered so that HideAds can destroy the view later.
    /// </summary>
    private void OnZoneAdViewLoaded(ZoneAdView view) => arrayList.Add(view);

    /// <summary>
    /// Moves to the next banner network and sets it up; RotateBanner itself does not ask for a
    /// banner.
    /// </summary>
    private void OnZoneAdViewFailed(ZoneAdView view) => Safely("zone banner failed", RotateBanner);

    /// <summary>
    /// Being static, it finds the engine through _instance. Clearing rewardedAd makes the claim
    /// good for one reward, so a repeated event changes nothing.
    /// </summary>
    private static void OnZoneRewardGranted(string zoneId, bool success, string name, int amount)
    {
        if (_instance is { rewardedAd: true } engine)
        {
            earnedReward = true;
            engine.rewardedAd = false;
        }
    }

    // ---- fall-through --------------------------------------------------------------------------------------

    public void showAfterResponse(bool show) => Safely(nameof(showAfterResponse), () =>
    {
        if (show)
        {
            // Raised before the ad is shown, so listeners can clear a loading prompt before the
            // full-screen ad covers it.
            Fire(OnInterAdLoaded, nameof(OnInterAdLoaded));
            ShowFullad();
            return;
        }
        // With [4, 6, 3] a first failure goes to index 1 (id 6), a second to index 2 (id 3), and a
        // third finds 2 < 2 false. Each step raises the index, so the walk ends even when networks
        // fail at once.
        if (fullAdPriorityIndex < fulladPriority.Count - 1)
        {
            fullAdPriorityIndex++;
            fullAdId = fulladPriority[fullAdPriorityIndex];
            CheckRequestFullad();
            return;
        }
        // The list is used up. The event fires although no ad came, to end the wait that
        // OnInterLoadingAd began.
        Fire(OnInterAdLoaded, nameof(OnInterAdLoaded));
    });

    public void showVideoAfterResponse(bool show) => Safely(nameof(showVideoAfterResponse), () =>
    {
        if (show)
        {
            Fire(OnAdLoaded, nameof(OnAdLoaded));
            ShowVideoad();
            return;
        }
        // With an empty list 0 >= 0 is true, so a failure that belongs to no walk brings up no
        // prompt.
        if (videoAdPriorityIndex >= videoadPriority.Count) return;
        if (videoAdPriorityIndex < videoadPriority.Count - 1)
        {
            videoAdPriorityIndex++;
            rewardAdId = videoadPriority[videoAdPriorityIndex];
            CheckRequestVideoad();
            return;
        }
        Log.Info($"Ad layer: no network had a video ({string.Join(", ", videoadPriority)} tried); the sorry prompt is shown.");
        // The wait is ended before the apology is raised, so a listener closing its loading prompt
        // does so before the sorry prompt opens.
        Fire(OnAdLoaded, nameof(OnAdLoaded));
        Fire(OnSorryPrompt, nameof(OnSorryPrompt));
    });

    /// <summary>
    /// Asks the current network and returns; the ad SDKs answer through callbacks that end in
    /// showAfterResponse.
    /// </summary>
    private void CheckRequestFullad()
    {
        switch (fullAdId)
        {
            case 3:
                // Without an adapter no callback would come, so the failure is reported here and
                // the walk moves on at once.
                if (!Reelcast("load an interstitial", m => m.LoadInterstitial())) showAfterResponse(false);
                break;
            case 4: RequestFullad(); break;
            case 6: LoadPlacementInterstitial(); break;
        }
    }

    private void CheckRequestVideoad()
    {
        switch (rewardAdId)
        {
            case 3:
                // As with the interstitial, a missing adapter counts as a failed load, so the
                // player gets the next network or the sorry prompt.
                if (!Reelcast("load a rewarded video", m => m.LoadRewarded())) showVideoAfterResponse(false);
                break;
            case 4: RequestvideoAd(); break;
            case 6: LoadRewardedVideo(); break;
        }
    }

    /// <summary>
    /// A video in the interstitial's place takes the same request path; the only difference is that
    /// rewardedAd is already false.
    /// </summary>
    private void CheckfulladRequestVideoad() => CheckRequestVideoad();

    private void ShowFullad()
    {
        switch (fullAdId)
        {
            case 3: Reelcast("show an interstitial", m => m.ShowInterstitial()); break;
            case 4:
                // A zone ad is spent once shown, so the slot is emptied; a second call finds null
                // and does nothing.
                if (Ad_interstitial != null) { Zone.Show(Ad_interstitial); Ad_interstitial = null; }
                break;
            case 6: ShowPlacementInterstitial(); break;
        }
    }

    private void ShowVideoad()
    {
        // Relies on rewardAdId still naming the network whose load succeeded, as only
        // showVideoAfterResponse and the start of a new walk move it during play.
        switch (rewardAdId)
        {
            case 3: Reelcast("show a rewarded video", m => m.ShowRewarded()); break;
            case 4:
                if (Ad != null) { Zone.Show(Ad); Ad = null; }
                break;
            case 6: ShowRewardedVideo(); break;
        }
    }

    /// <summary>Calls each listener in the order they subscribed; one that throws is logged and the rest still run.</summary>
    private static void Fire(Action? e, string name)
    {
        // Null means there are no listeners. The list is walked by hand because a plain invoke
        // would stop at the first one that throws.
        if (e == null) return;
        foreach (var d in e.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception ex) { Log.Error($"Ad layer: a listener of {name} threw {ex.GetType().Name}: {ex.Message}"); }
        }
    }

    // ---- banner --------------------------------------------------------------------------------------------

    public void UnHideAds() => Safely(nameof(UnHideAds), () =>
    {
        // Tested before the wish is stored, so once ads are removed a later reply finds no new
        // wish to act on.
        if (isRemoveAds) return;
        // Asked before the list came, the wish is kept: the banner reply shows it when it arrives.
        is_banner = true;
        if (bannerPriority.Count == 0) return;
        // Network 4 is asked only after its zones are known; until then the wish alone stands and
        // OnZoneConfigured calls this method again.
        switch (bannerId)
        {
            case 3: Reelcast("show a banner", m => m.ShowBanner(BannerPos.Bottom_Center)); break;
            case 6: LoadBanner(PlacementAdPosition.Bottom); break;
            case 4: if (is_zone_configured) RequestBannerAd(false); break;
        }
    });

    public void UnHideAds(bool Top) => Safely(nameof(UnHideAds), () =>
    {
        if (isRemoveAds) return;
        is_banner = true;
        if (bannerPriority.Count == 0) return;
        switch (bannerId)
        {
            case 3: Reelcast("show a banner", m => m.ShowBanner(BannerPos.Top_Center)); break;
            case 6: LoadBanner(PlacementAdPosition.Top); break;
            case 4: if (is_zone_configured) RequestBannerAd(Top); break;
        }
    });

    public void HideAds() => Safely(nameof(HideAds), () =>
    {
        // Withdrawn first, so a configuration reply still on its way does not bring the banner
        // back.
        is_banner = false;
        // All three networks are cleared, not just the current one, because a rotation may have
        // left a banner up on an earlier network.
        if (arrayList.Count > 0) Destroy_adview();
        adView?.Dispose();
        if (AdsManager.isInitializeAds) Reelcast("hide the banner", m => m.HideBanner());
    });

    public void Banner_load_failed() => Safely(nameof(Banner_load_failed), RotateBanner);

    /// <summary>
    /// Changes network before setting it up, because init_banner works on the id that
    /// change_bannerPriority has just chosen.
    /// </summary>
    private void RotateBanner()
    {
        change_bannerPriority();
        init_banner(bannerId);
    }

    private int change_bannerPriority()
    {
        // Without a list there is nowhere to rotate to, and the current id is kept.
        if (bannerPriority.Count == 0) return bannerId;
        // Unlike the interstitial and video walks, this one wraps: with [3, 6], index 1 goes back
        // to 0 and id 3. A list of one gives the same network again.
        if (bannerPriorityIndex < bannerPriority.Count - 1) bannerPriorityIndex++;
        else bannerPriorityIndex = 0;
        bannerId = bannerPriority[bannerPriorityIndex];
        return bannerId;
    }

    /// <summary>
    /// The result arrives later, in OnZoneAdViewLoaded or OnZoneAdViewFailed.
    /// </summary>
    private void RequestBannerAd(bool top) =>
        Zone.RequestAdView(Constants.AdViewZoneID, ZoneAdSize.Banner, top ? ZoneAdPosition.Top : ZoneAdPosition.Bottom, new ZoneAdOptions());

    private void Destroy_adview()
    {
        foreach (var v in arrayList) Zone.DestroyAdView(v);
        // Emptied after the loop, since changing a list while it is enumerated throws, and so that
        // the next HideAds does not destroy the same views again.
        arrayList.Clear();
    }

    public void LoadBanner(PlacementAdPosition position) => Safely(nameof(LoadBanner), () =>
    {
        // The previous view is released first, so at most one placement banner is held in adView.
        adView?.Dispose();
        var view = Placement.CreateBannerView(Constants.PlacementBannerID, 50);
        view.RegisterWith(Object);
        adView = view;
        currentAdViewPosition = position;
        // The handlers are attached before Load, so a result raised during that call is not
        // missed.
        view.Loaded += () => view.Show(position);
        view.Failed += error =>
        {
            // A replaced view may still report a failure; the comparison keeps it from clearing
            // the newer view out of adView.
            if (adView == view) adView = null;
            Safely("placement banner failed", RotateBanner);
        };
        view.Load();
    });

    public void ChangePosition() => Safely(nameof(ChangePosition), () =>
    {
        // Cycles Custom, Top, Bottom and back to Custom. The field moves on even when there is no
        // view to show.
        currentAdViewPosition = currentAdViewPosition switch
        {
            PlacementAdPosition.Custom => PlacementAdPosition.Top,
            PlacementAdPosition.Top => PlacementAdPosition.Bottom,
            _ => PlacementAdPosition.Custom,
        };
        if (adView == null) return;
        // Custom goes through the overload that takes a number, here 100, while Top and Bottom are
        // passed as positions.
        if (currentAdViewPosition == PlacementAdPosition.Custom) adView.Show(100f);
        else adView.Show(currentAdViewPosition);
    });

    // ---- interstitial --------------------------------------------------------------------------------------

    public void fullAd()
    {
        // Raised before any check, so listeners hear it even when ads are removed or the list is
        // empty.
        Fire(OnInterLoadingAd, nameof(OnInterLoadingAd));
        Safely(nameof(fullAd_Inter), fullAd_Inter);
    }

    private void fullAd_Inter()
    {
        if (isRemoveAds) return;
        if (fulladType == 2)
        {
            if (fulladPriority.Count > 0)
            {
                // The player was promised nothing here, so a claim left from an earlier offer must
                // not be paid by this video.
                rewardedAd = false;
                intertetialvideoAd();
            }
            return;
        }
        if (fulladType == 1 && fulladPriority.Count > 0) showIntertetialAd();
    }

    /// <summary>
    /// Begins a new walk: the id and the index are both put back to the first network. The caller
    /// has made sure that the list is not empty, which the [0] relies on.
    /// </summary>
    private void showIntertetialAd()
    {
        rewardedAd = false;
        fullAdId = fulladPriority[0];
        fullAdPriorityIndex = 0;
        CheckRequestFullad();
    }

    private void intertetialvideoAd() => Safely(nameof(intertetialvideoAd), () =>
    {
        // Offline, this path ends quietly, whereas the reward offer shows the sorry prompt.
        if (!Reachable()) return;
        // A single network is not enough for this path: a list of one shows no video, a list of
        // two starts at its first.
        if (videoadPriority.Count < 2) return;
        rewardedAd = false;
        rewardAdId = videoadPriority[0];
        videoAdPriorityIndex = 0;
        Fire(OnLoadingAd, nameof(OnLoadingAd));
        CheckfulladRequestVideoad();
    });

    /// <summary>
    /// Shows a loaded zone interstitial directly, whatever fullAdId says, and empties the slot so
    /// it is not shown twice.
    /// </summary>
    public void Fullad_zone() => Safely(nameof(Fullad_zone), () =>
    {
        if (Ad_interstitial == null) return;
        Zone.Show(Ad_interstitial);
        Ad_interstitial = null;
    });

    private void RequestFullad()
    {
        // Lowered before the request, so that even a failure raised during the call is counted.
        zoneReqFail = false;
        Zone.RequestInterstitialAd(Constants.InterstitialZoneID);
    }

    public void LoadPlacementInterstitial() => Safely(nameof(LoadPlacementInterstitial), () =>
    {
        // An interstitial loaded but never shown is released before the new one takes its place.
        interstitialAd?.Dispose();
        var ad = Placement.CreateInterstitial(Constants.PlacementInterstitialID);
        ad.RegisterWith(Object);
        interstitialAd = ad;
        // Both outcomes feed the walk: a load shows the ad through ShowFullad, a failure asks the
        // next network.
        ad.Loaded += () => showAfterResponse(true);
        ad.Failed += _ => showAfterResponse(false);
        ad.Closed += ad.Dispose;
        ad.Load();
    });

    public void ShowPlacementInterstitial() => Safely(nameof(ShowPlacementInterstitial), () => interstitialAd?.Show());

    // ---- rewarded video ------------------------------------------------------------------------------------

    public void videoAd()
    {
        // Carries the result of the first guarded step to the second. It stays false when offline
        // and also when the check threw, so no request follows.
        var go = false;
        Safely(nameof(videoAd), () =>
        {
            if (!Reachable())
            {
                Log.Info("Video offer: no internet; the sorry prompt is shown.");
                Fire(OnSorryPrompt, nameof(OnSorryPrompt));
                return;
            }
            go = true;
        });
        if (!go) return;
        Safely(nameof(videoAd), () =>
        {
            if (videoadPriority.Count == 0)
            {
                Log.Info("Video offer: no video network list from the ad-configuration server (yet); nothing is requested.");
                // the player pressed something: say why nothing comes
                Fire(OnNoVideo, nameof(OnNoVideo));
                return;
            }
            // Raised before the request because the reward callbacks pay only while it is up. The
            // walk then starts at the first network.
            rewardedAd = true;
            rewardAdId = videoadPriority[0];
            videoAdPriorityIndex = 0;
            // Comes before the request: a missing adapter fails at once and can raise OnAdLoaded
            // inside the call, which would otherwise precede the loading event.
            Fire(OnLoadingAd, nameof(OnLoadingAd));
            CheckRequestVideoad();
        });
    }

    private void RequestvideoAd()
    {
        // Each request starts with a clean mark, so its own failure can move the walk on.
        zoneReqFail = false;
        Zone.RequestInterstitialAd(Constants.CurrencyZoneID, new ZoneAdOptions());
        // Removing the handler first keeps one subscription however often a video is requested.
        Zone.RewardGranted -= OnZoneRewardGranted;
        Zone.RewardGranted += OnZoneRewardGranted;
    }

    public void LoadRewardedVideo() => Safely(nameof(LoadRewardedVideo), () =>
    {
        var ad = Placement.CreateRewardedVideo(Constants.PlacementRewardedID);
        rewardedVideoAd = ad;
        ad.RegisterWith(Object);
        // A fresh video has not been closed yet, so the flag is lowered before the ad is shown.
        ad.Loaded += () => { didClosevideo = false; showVideoAfterResponse(true); };
        ad.Failed += _ => showVideoAfterResponse(false);
        // The flag is raised before Dispose, so a ScreenDestroyed raised by it would still read
        // the video as closed.
        ad.Closed += () => { didClosevideo = true; ad.Dispose(); };
        ad.ScreenDestroyed += () =>
        {
            if (_instance is not { } engine) return;
            // A video closed before its screen goes pays an open claim; a screen destroyed without
            // a close drops the claim unpaid. Either way rewardedAd ends false, and with no claim
            // open nothing changes.
            if (didClosevideo)
            {
                if (engine.rewardedAd) { engine.rewardedAd = false; earnedReward = true; }
            }
            else if (engine.rewardedAd)
            {
                earnedReward = false;
                engine.rewardedAd = false;
            }
        };
        ad.Load();
    });

    public void ShowRewardedVideo() => Safely(nameof(ShowRewardedVideo), () => rewardedVideoAd?.Show());

    /// <summary>
    /// Shows the loaded zone video directly, whatever rewardAdId says; without one it does nothing.
    /// </summary>
    public void PlayAd() => Safely(nameof(PlayAd), () =>
    {
        if (Ad == null) return;
        Zone.Show(Ad);
        Ad = null;
    });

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
