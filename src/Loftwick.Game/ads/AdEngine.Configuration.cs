using System.Collections;
using Loftwick.Engine.Core;
using Loftwick.Engine.Logging;
using Loftwick.Game.Core;
using Loftwick.Platform.Ads;

namespace Loftwick.Game.Ads;

/// <summary>The ad mediation's configuration: the three requests to the ad-configuration server, and the zone network's set-up.</summary>
public sealed partial class AdEngine
{
    // ---- the three configuration requests -------------------------------------------------------------------

    private void FetchBannerDetail() => StartRoutine(WaitForRequestBanner(Post(BannerPath)), nameof(WaitForRequestBanner));
    private void FetchIntertetialDetail() => StartRoutine(WaitForRequestIntertetial(Post(InterstitialPath)), nameof(WaitForRequestIntertetial));
    private void FetchVideoAddDetail() => StartRoutine(WaitForRequestVideo(Post(RewardedPath)), nameof(WaitForRequestVideo));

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

    private WebRequest? Post(string path) => Address(path) is { } a ? World.Web.PostForm(a, Form()) : null;

    private WebRequest? Get(string path) => Address(path) is { } a ? World.Web.Get(a) : null;

    /// <summary>The server's base address (settings; the desktop host fills in the embedded server) plus the path.</summary>
    private string? Address(string path)
    {
        if (path.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || path.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
            return path;
        var baseUrl = GameSettings.Of(World).AdServerUrl ?? "";
        if (string.IsNullOrWhiteSpace(baseUrl))
        {
            if (!_warnedNoServer) Log.Warn("Ad layer: no ad-configuration server address (AdServerUrl); no ads are configured this run.");
            _warnedNoServer = true;
            return null;
        }
        return baseUrl.TrimEnd('/') + "/" + path.TrimStart('/');
    }

    private IEnumerator WaitForRequestBanner(WebRequest? www)
    {
        if (www != null) yield return www;
        if (Usable(www, "banner")) Safely("banner reply", () => Parsed(AdReply.AppendIds(www!.Text, bannerPriority), "banner", www.Text));
        else RetryLater(0, www);
        Safely(nameof(initializebannerSdk), initializebannerSdk);
        _answered++;
        // a screen asked for the banner before its list came: it shows now, not at the next visit
        if (is_banner) UnHideAds();
    }

    private IEnumerator WaitForRequestIntertetial(WebRequest? www)
    {
        if (www != null) yield return www;
        if (Usable(www, "interstitial"))
            Safely("interstitial reply", () => Parsed(AdReply.AppendInterstitial(www!.Text, fulladPriority, ref fulladType), "interstitial", www.Text));
        else RetryLater(1, www);
        Safely(nameof(initializefulladSdk), initializefulladSdk);
        _answered++;
    }

    private IEnumerator WaitForRequestVideo(WebRequest? www)
    {
        if (www != null) yield return www;
        if (Usable(www, "rewarded video")) Safely("rewarded video reply", () => Parsed(AdReply.AppendIds(www!.Text, videoadPriority), "rewarded video", www.Text));
        else RetryLater(2, www);
        Safely(nameof(initializevideoadSdk), initializevideoadSdk);
        _answered++;
    }

    // ---- retries of a failed configuration request ------------------------------------------------------------

    /// <summary>The first wait before a failed configuration request is made again; each failure doubles it.</summary>
    public const double FirstRetrySeconds = 2;

    /// <summary>The longest wait between two tries.</summary>
    public const double LongestRetrySeconds = 120;

    private readonly double[] _retryAt = { double.NaN, double.NaN, double.NaN };
    private readonly double[] _retryWait = { FirstRetrySeconds, FirstRetrySeconds, FirstRetrySeconds };
    private bool _wasReachable = true;

    /// <summary>Configuration requests waiting to be made again after a failure.</summary>
    public int RetriesWaiting => _retryAt.Count(t => !double.IsNaN(t));

    /// <summary>A request that failed (no address: nothing to retry) is made again later, the wait doubling each time.</summary>
    private void RetryLater(int format, WebRequest? www)
    {
        if (www == null) return;
        var wait = _retryWait[format];
        _retryAt[format] = Time.RealTime + wait;
        _retryWait[format] = Math.Min(wait * 2, LongestRetrySeconds);
        Log.Info($"Ad layer: asking for the {FormatName(format)} configuration again in {wait:0} s.");
    }

    private static string FormatName(int format) => format switch { 0 => "banner", 1 => "interstitial", _ => "rewarded video" };

    /// <summary>Makes the due retries; the network coming back makes them all at once.</summary>
    private void RetryStep()
    {
        var reachable = Reachable();
        var cameBack = reachable && !_wasReachable;
        _wasReachable = reachable;
        if (!reachable) return;
        for (var f = 0; f < 3; f++)
        {
            if (double.IsNaN(_retryAt[f]) || (!cameBack && Time.RealTime < _retryAt[f])) continue;
            _retryAt[f] = double.NaN;
            switch (f)
            {
                case 0: Safely(nameof(FetchBannerDetail), FetchBannerDetail); break;
                case 1: Safely(nameof(FetchIntertetialDetail), FetchIntertetialDetail); break;
                default: Safely(nameof(FetchVideoAddDetail), FetchVideoAddDetail); break;
            }
        }
    }

    private static bool Usable(WebRequest? www, string format)
    {
        if (www == null) return false;
        if (www.Error == null) return true;
        Log.Warn($"Ad layer: {format} configuration request failed ({www.Error}); that format uses no network list until a retry is answered.");
        return false;
    }

    private static void Parsed(bool whole, string format, string body)
    {
        if (!whole)
            Log.Warn($"Ad layer: malformed {format} configuration reply ({Clip(body)}); kept the ids before the first bad piece.");
    }

    private static string Clip(string s) => s.Length <= 40 ? $"\"{s}\"" : $"\"{s[..40]}...\"";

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
        if (zones is not { Count: > 0 } || is_zone_configured) return;
        is_zone_configured = true;
        if (is_banner) UnHideAds();
    });

    private void OnZoneRequestSucceeded(ZoneAd ad) => Safely("zone request succeeded", () =>
    {
        if (ad.ZoneId == Constants.CurrencyZoneID) { Ad = ad; showVideoAfterResponse(true); }
        else if (ad.ZoneId == Constants.InterstitialZoneID) { Ad_interstitial = ad; showAfterResponse(true); }
    });

    private void OnZoneRequestFailed(string zoneId) => Safely("zone request failed", () =>
    {
        if (zoneReqFail) return;
        // Marked before the walk moves on: the next zone request clears the mark, and its own failure must count.
        zoneReqFail = true;
        if (zoneId == Constants.CurrencyZoneID) showVideoAfterResponse(false);
        else if (zoneId == Constants.InterstitialZoneID) showAfterResponse(false);
    });

    private void OnZoneAdViewLoaded(ZoneAdView view) => arrayList.Add(view);

    private void OnZoneAdViewFailed(ZoneAdView view) => Safely("zone banner failed", RotateBanner);

    private static void OnZoneRewardGranted(string zoneId, bool success, string name, int amount)
    {
        if (_instance is { rewardedAd: true } engine)
        {
            earnedReward = true;
            engine.rewardedAd = false;
        }
    }
}
