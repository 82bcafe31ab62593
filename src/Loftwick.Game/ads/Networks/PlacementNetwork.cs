/*
 * Holds no state of its own: each call is passed on to the mediation, which owns the placement SDK
 * and its units, with the banner side turned into a PlacementAdPosition.
 */
using Loftwick.Platform.Ads;

namespace Loftwick.Game.Ads.Networks;

/// <summary>Network 6: the placement network; its banner always goes to the top when the top-banner call asks.</summary>
internal sealed class PlacementNetwork(IAdMediation engine) : IAdNetwork
{
    public const int Id = 6;

    public void Initialise()
    {
        // Initialise may be called again; once the SDK reports itself initialized, a repeat does
        // nothing.
        if (!engine.Placement.IsInitialized) engine.Placement.Initialize();
    }

    public void ShowBanner(bool top) => engine.LoadBanner(top ? PlacementAdPosition.Top : PlacementAdPosition.Bottom);

    public void ShowBannerFromTopCall(bool top) => engine.LoadBanner(PlacementAdPosition.Top);

    public void RequestInterstitial() => engine.LoadPlacementInterstitial();

    public void ShowInterstitial() => engine.ShowPlacementInterstitial();

    public void RequestRewarded() => engine.LoadRewardedVideo();

    public void ShowRewarded() => engine.ShowRewardedVideo();
}
