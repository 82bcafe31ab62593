using Loftwick.Platform.Ads;

namespace Loftwick.Game.Ads.Networks;

/// <summary>
/// What a network adapter asks of the mediation: its fall-through when an ad came or did not, the zone
/// network's set-up and the ads it holds, the placement network's units.
/// </summary>
internal interface IAdMediation
{
    void showAfterResponse(bool show);
    void showVideoAfterResponse(bool show);

    bool ZoneConfigured { get; }
    ZoneAdSdk Zone { get; }
    ZoneAd? ZoneInterstitial { get; set; }
    ZoneAd? ZoneVideo { get; set; }
    void ConfigureAds();
    void RequestBannerAd(bool top);
    void RequestFullad();
    void RequestvideoAd();

    PlacementAdSdk Placement { get; }
    void LoadBanner(PlacementAdPosition position);
    void LoadPlacementInterstitial();
    void ShowPlacementInterstitial();
    void LoadRewardedVideo();
    void ShowRewardedVideo();
}
