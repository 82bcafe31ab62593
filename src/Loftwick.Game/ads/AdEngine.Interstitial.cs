using Loftwick.Engine.Logging;
using Loftwick.Game.Ads.Networks;

namespace Loftwick.Game.Ads;

/// <summary>The ad mediation's interstitial: a full-screen ad, or a video in its place.</summary>
public sealed partial class AdEngine
{
    // The scene load the interstitial was asked for in: one that is ready only after the player has left that
    // level is dropped, never shown over the next one.
    private int _interstitialLoad = -1;

    /// <summary>The interstitial asked for was for a level the player has left since.</summary>
    private bool InterstitialLeftBehind => World.Scenes.LoadCount != _interstitialLoad;

    /// <summary>Drops an interstitial that came too late; true when it did.</summary>
    private bool DropLateInterstitial()
    {
        if (!InterstitialLeftBehind) return false;
        Log.Info("Ad layer: the interstitial was ready only after its level was left; it is not shown.");
        Fire(OnInterAdLoaded, nameof(OnInterAdLoaded));
        return true;
    }

    public void fullAd()
    {
        _interstitialLoad = World.Scenes.LoadCount;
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
                rewardedAd = false;
                intertetialvideoAd();
            }
            return;
        }
        if (fulladType == 1 && fulladPriority.Count > 0) showIntertetialAd();
    }

    private void showIntertetialAd()
    {
        rewardedAd = false;
        fullAdId = fulladPriority[0];
        fullAdPriorityIndex = 0;
        CheckRequestFullad();
    }

    private void intertetialvideoAd() => Safely(nameof(intertetialvideoAd), () =>
    {
        if (!Reachable()) return;
        // A list of one network is not enough: this branch needs at least two.
        if (videoadPriority.Count < 2) return;
        rewardedAd = false;
        rewardAdId = videoadPriority[0];
        videoAdPriorityIndex = 0;
        Fire(OnLoadingAd, nameof(OnLoadingAd));
        CheckfulladRequestVideoad();
    });

    public void Fullad_zone() => Safely(nameof(Fullad_zone), () => NetworkOf(ZoneNetwork.Id)?.ShowInterstitial());

    internal void RequestFullad()
    {
        // Cleared before the request, so that this request's own failure is counted by
        // OnZoneRequestFailed.
        zoneReqFail = false;
        Zone.RequestInterstitialAd(Constants.InterstitialZoneID);
    }

    public void LoadPlacementInterstitial() => Safely(nameof(LoadPlacementInterstitial), () =>
    {
        interstitialAd?.Dispose();
        var ad = Placement.CreateInterstitial(Constants.PlacementInterstitialID);
        ad.RegisterWith(Object);
        interstitialAd = ad;
        // The handlers go on before Load, so a result raised during that call is not missed.
        ad.Loaded += () => showAfterResponse(true);
        ad.Failed += _ => showAfterResponse(false);
        ad.Closed += ad.Dispose;
        ad.Load();
    });

    public void ShowPlacementInterstitial() => Safely(nameof(ShowPlacementInterstitial), () => interstitialAd?.Show());
}
