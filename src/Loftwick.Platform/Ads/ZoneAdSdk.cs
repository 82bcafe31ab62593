/*
 * Plays a zone-based ad network over a TestAdStage and answers through events rather than
 * listeners. Configure must succeed first, since it registers the zones that later requests are
 * checked against. A filled full-screen request hands out a ZoneAd, which the caller passes to
 * Show; a banner request presents its strip by itself and reports a ZoneAdView, which
 * DestroyAdView takes down. Configuration and request outcomes are settled when the stage delivers
 * the callback, not when the call is made.
 */
namespace Loftwick.Platform.Ads;

/// <summary>
/// Desktop stand-in for the zone network's SDK, always in test mode: configured once with an app id and its
/// zones, it fills interstitial and rewarded requests and banner views per zone as the test settings say and
/// reports through events, on the main thread, a set delay later. It never opens a network connection.
/// </summary>
public sealed class ZoneAdSdk
{
    public const string NetworkName = "Zone network";

    private readonly TestAdStage _stage;
    /// <summary>
    /// Alone decides whether a zone plays rewarded ads or interstitials; Configure does not change
    /// it.
    /// </summary>
    private readonly HashSet<string> _rewardedZones;
    /// <summary>
    /// Zones from successful configurations. A further Configure adds to the set and removes
    /// nothing.
    /// </summary>
    private readonly HashSet<string> _zones = new(StringComparer.Ordinal);
    private readonly Random _fill;

    public ZoneAdSdk(TestAdStage stage, TestAdSettings settings, IEnumerable<string> rewardedZones)
    {
        _stage = stage;
        Settings = settings;
        _rewardedZones = new HashSet<string>(rewardedZones, StringComparer.Ordinal);
        // Full-screen and banner requests draw from this one sequence, so a replay needs the same
        // order of both.
        _fill = new Random(settings.Seed);
    }

    public TestAdSettings Settings { get; }
    public bool IsConfigured { get; private set; }
    public int ConfigureCalls { get; private set; }

    /// <summary>The options given with the last configuration (what would have been sent).</summary>
    public ZoneAppOptions? LastOptions { get; private set; }

    /// <summary>
    /// Raised on failure too, with an empty list rather than null.
    /// </summary>
    public event Action<IReadOnlyList<ZoneInfo>?>? ConfigurationCompleted;
    public event Action<ZoneAd>? RequestSucceeded;
    public event Action<string>? RequestFailed;
    public event Action<ZoneAdView>? AdViewLoaded;
    public event Action<ZoneAdView>? AdViewFailedToLoad;
    public event Action<ZoneAd>? AdOpened;
    public event Action<ZoneAd>? AdClosed;
#pragma warning disable CS0067 // raised only by a live network, never in test mode
    public event Action<ZoneAd>? AdExpiring;
    public event Action<ZoneAd, string>? InAppPurchaseOffered;
    /// <summary>Zone id, success, reward name, reward amount.</summary>
    public event Action<string, bool, string, int>? RewardGranted;
    public event Action<string, string>? CustomMessageReceived;
    public event Action<ZoneAdView>? AdViewOpened;
    public event Action<ZoneAdView>? AdViewClosed;
    public event Action<ZoneAdView>? AdViewLeftApplication;
#pragma warning restore CS0067
    /// <summary>
    /// Raised straight from the click on the strip, without passing through the stage's queue.
    /// </summary>
    public event Action<ZoneAdView>? AdViewClicked;

    public void Configure(string appId, ZoneAppOptions options, params string[] zoneIds)
    {
        ConfigureCalls++;
        LastOptions = options;
        _stage.Note($"{NetworkName} configure");
        _stage.Deliver(Settings.CallbackDelaySeconds, "Zone configure", () =>
        {
            // A blank app id fails just as the test setting does, and leaves an earlier successful
            // configuration in force.
            var ok = !Settings.FailInitialization && !string.IsNullOrWhiteSpace(appId);
            // Blank zone ids are dropped: "a", "" and "b" give two zones.
            var zones = ok
                ? zoneIds.Where(z => !string.IsNullOrWhiteSpace(z)).Select(z => new ZoneInfo(z, _rewardedZones.Contains(z))).ToList()
                : new List<ZoneInfo>();
            if (ok) { IsConfigured = true; foreach (var z in zones) _zones.Add(z.ZoneId); }
            _stage.Note($"{NetworkName} configured with {zones.Count} zones");
            ConfigurationCompleted?.Invoke(zones);
        });
    }

    /// <summary>Asks for a full-screen ad (an interstitial, or a rewarded one in a rewarded zone).</summary>
    public void RequestInterstitialAd(string zoneId, ZoneAdOptions? options = null)
    {
        _stage.Note($"{NetworkName} request {zoneId}");
        _stage.Deliver(Settings.CallbackDelaySeconds, "Zone request", () =>
        {
            var rewarded = _rewardedZones.Contains(zoneId);
            // The tests stop at the first that holds, so a random number is drawn only for a
            // configured, known zone whose format is not set to fail. At a fill rate of 0.25 a
            // draw of 0.25 or more fails.
            var fails = !IsConfigured || !_zones.Contains(zoneId)
                        || (rewarded ? Settings.FailRewarded : Settings.FailInterstitial)
                        || _fill.NextDouble() >= Settings.FillRate;
            if (fails)
            {
                _stage.Note($"{NetworkName} request failed {zoneId}");
                RequestFailed?.Invoke(zoneId);
                return;
            }
            _stage.Note($"{NetworkName} filled {zoneId}");
            RequestSucceeded?.Invoke(new ZoneAd(zoneId));
        });
    }

    public void Show(ZoneAd ad)
    {
        // A ZoneAd is good for one show, and only one full-screen ad may be up on the shared
        // stage. A refusal goes to the journal and raises no event.
        if (ad.Shown || _stage.FullScreen != null) { _stage.Note($"{NetworkName} show refused {ad.ZoneId}"); return; }
        ad.Shown = true;
        var rewarded = _rewardedZones.Contains(ad.ZoneId);
        var view = _stage.Present(NetworkName, rewarded ? TestAdFormat.Rewarded : TestAdFormat.Interstitial, ad.ZoneId, Settings.VideoSeconds);
        // Runs once per view. The view leaves the stage at once, so by the time AdClosed arrives
        // in a later frame a handler can show the next ad.
        view.Closed = watched =>
        {
            _stage.Remove(view);
            _stage.Note($"{NetworkName} closed {ad.ZoneId} {(watched ? "watched" : "skipped")}");
            _stage.Deliver(0, "Zone closed", () =>
            {
                // The reward comes before AdClosed in the same delivery, so a close handler can
                // already tell whether it was earned. A rewarded video skipped early raises
                // AdClosed alone.
                if (rewarded && watched) RewardGranted?.Invoke(ad.ZoneId, true, "coins", 1);
                AdClosed?.Invoke(ad);
            });
        };
        _stage.Note($"{NetworkName} show {ad.ZoneId}");
        _stage.Deliver(0, "Zone opened", () => AdOpened?.Invoke(ad));
    }

    public void RequestAdView(string zoneId, ZoneAdSize size, ZoneAdPosition position, ZoneAdOptions? options = null)
    {
        // Made before the delay so that the loaded, failed and clicked events carry the same
        // object.
        var adView = new ZoneAdView(zoneId, position);
        _stage.Note($"{NetworkName} ad view request {zoneId} {position}");
        _stage.Deliver(Settings.CallbackDelaySeconds, "Zone ad view", () =>
        {
            // A destroyed view must not be presented: DestroyAdView has already run and would not
            // remove the strip.
            if (adView.IsDestroyed) return;
            if (!IsConfigured || !_zones.Contains(zoneId) || Settings.FailBanner || _fill.NextDouble() >= Settings.FillRate)
            {
                _stage.Note($"{NetworkName} ad view failed {zoneId}");
                AdViewFailedToLoad?.Invoke(adView);
                return;
            }
            var view = _stage.Present(NetworkName, TestAdFormat.Banner, zoneId, 0);
            // Present leaves the edge at Bottom, so it is set here before the next GUI pass draws
            // the strip.
            view.Edge = position == ZoneAdPosition.Top ? TestAdEdge.Top : TestAdEdge.Bottom;
            view.Clicked = () => AdViewClicked?.Invoke(adView);
            // Linked before AdViewLoaded is raised, so a handler that destroys the view at once
            // also removes its strip.
            adView.View = view;
            _stage.Note($"{NetworkName} ad view loaded {zoneId}");
            AdViewLoaded?.Invoke(adView);
        });
    }

    public void DestroyAdView(ZoneAdView adView)
    {
        // A repeated call does nothing, so the strip is removed and noted only once.
        if (adView.IsDestroyed) return;
        adView.IsDestroyed = true;
        // View is null when the request failed or has not been delivered yet.
        if (adView.View != null) _stage.Remove(adView.View);
        _stage.Note($"{NetworkName} ad view destroyed {adView.ZoneId}");
    }
}
