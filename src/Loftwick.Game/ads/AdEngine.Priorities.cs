using Loftwick.Engine.Logging;
using Loftwick.Game.Ads.Networks;

namespace Loftwick.Game.Ads;

/// <summary>The ad mediation's priority walk: the lists filtered to supported networks, each network set up, and the fall-through to the next network when one has no ad.</summary>
public sealed partial class AdEngine
{
    // ---- filtering and initialisation -----------------------------------------------------------------------

    private void removeExtraBanId() => AdReply.RemoveUnsupported(bannerPriority, BannersdkArray);
    private void removeExtraFullId() => AdReply.RemoveUnsupported(fulladPriority, FullsdkArray);
    private void removeExtraVideoId() => AdReply.RemoveUnsupported(videoadPriority, RewardedsdkArray);

    private void initializebannerSdk()
    {
        // An empty list falls back to id 3 and returns before any network is set up.
        if (bannerPriority.Count == 0) { bannerId = 3; return; }
        removeExtraBanId();
        // If the filter emptied the list, 0 < 0 fails and the id stays as it was.
        if (bannerPriorityIndex < bannerPriority.Count) bannerId = bannerPriority[bannerPriorityIndex];
        init_banner(bannerId);
    }

    private void initializefulladSdk()
    {
        if (fulladPriority.Count == 0) { fullAdId = 3; return; }
        removeExtraFullId();
        // The whole list is set up, not just its first entry, because a failed load can fall
        // through to a later one.
        InitialiseNetworksOf(fulladPriority);
        if (fullAdPriorityIndex < fulladPriority.Count) fullAdId = fulladPriority[fullAdPriorityIndex];
    }

    private void initializevideoadSdk()
    {
        if (videoadPriority.Count == 0) { rewardAdId = 3; return; }
        removeExtraVideoId();
        InitialiseNetworksOf(videoadPriority);
        if (videoAdPriorityIndex < videoadPriority.Count) rewardAdId = videoadPriority[videoAdPriorityIndex];
    }

    // The zone network first, then the placement network, then Reelcast: the order their set-up was always asked in.
    private static readonly int[] SetUpOrder = { ZoneNetwork.Id, PlacementNetwork.Id, ReelcastNetwork.Id };

    private void InitialiseNetworksOf(List<int> list)
    {
        foreach (var id in SetUpOrder)
            if (list.Contains(id)) NetworkOf(id)?.Initialise();
    }

    private void init_banner(int id) => NetworkOf(id)?.Initialise();

    /// <summary>
    /// Adapters are made on first use and kept, so repeated calls for an id reach the same object.
    /// </summary>
    private IAdNetwork? _reelcast, _zone, _placement;

    /// <summary>The network behind a number of the configuration lists; an unknown number has none and costs only that ad.</summary>
    private IAdNetwork? NetworkOf(int id) => id switch
    {
        ReelcastNetwork.Id => _reelcast ??= new ReelcastNetwork(this),
        ZoneNetwork.Id => _zone ??= new ZoneNetwork(this),
        PlacementNetwork.Id => _placement ??= new PlacementNetwork(this),
        _ => null,
    };

    // ---- fall-through --------------------------------------------------------------------------------------

    public void showAfterResponse(bool show) => Safely(nameof(showAfterResponse), () =>
    {
        if (show)
        {
            if (DropLateInterstitial()) return;
            Fire(OnInterAdLoaded, nameof(OnInterAdLoaded));
            ShowFullad();
            return;
        }
        if (fullAdPriorityIndex < fulladPriority.Count - 1)
        {
            fullAdPriorityIndex++;
            fullAdId = fulladPriority[fullAdPriorityIndex];
            CheckRequestFullad();
            return;
        }
        Fire(OnInterAdLoaded, nameof(OnInterAdLoaded));
    });

    public void showVideoAfterResponse(bool show) => Safely(nameof(showVideoAfterResponse), () =>
    {
        if (show)
        {
            // a video in the interstitial's place is dropped like one when its level has been left
            if (!rewardedAd && DropLateInterstitial())
            {
                Fire(OnAdLoaded, nameof(OnAdLoaded));
                return;
            }
            Fire(OnAdLoaded, nameof(OnAdLoaded));
            ShowVideoad();
            return;
        }
        if (videoAdPriorityIndex >= videoadPriority.Count) return;
        if (videoAdPriorityIndex < videoadPriority.Count - 1)
        {
            videoAdPriorityIndex++;
            rewardAdId = videoadPriority[videoAdPriorityIndex];
            CheckRequestVideoad();
            return;
        }
        Log.Info($"Ad layer: no network had a video ({string.Join(", ", videoadPriority)} tried); the sorry prompt is shown.");
        Fire(OnAdLoaded, nameof(OnAdLoaded));
        Fire(OnSorryPrompt, nameof(OnSorryPrompt));
    });

    private void CheckRequestFullad() => NetworkOf(fullAdId)?.RequestInterstitial();

    private void CheckRequestVideoad() => NetworkOf(rewardAdId)?.RequestRewarded();

    private void CheckfulladRequestVideoad() => CheckRequestVideoad();

    private void ShowFullad() => NetworkOf(fullAdId)?.ShowInterstitial();

    private void ShowVideoad() => NetworkOf(rewardAdId)?.ShowRewarded();

    /// <summary>Calls each listener in the order they subscribed; one that throws is logged and the rest still run.</summary>
    private static void Fire(Action? e, string name)
    {
        // A null delegate means nobody has subscribed.
        if (e == null) return;
        foreach (var d in e.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception ex) { Log.Error($"Ad layer: a listener of {name} threw {ex.GetType().Name}: {ex.Message}"); }
        }
    }
}
