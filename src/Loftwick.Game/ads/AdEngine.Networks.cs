/*
 * Gives the network adapters their way back into the mediation: explicit interface members pass on
 * the SDK objects, the loaded zone ads and the request methods.
 */
using Loftwick.Game.Ads.Networks;
using Loftwick.Game.Ads.Reelcast;
using Loftwick.Platform.Ads;

namespace Loftwick.Game.Ads;

/// <summary>The mediation as its network adapters see it.</summary>
public sealed partial class AdEngine : IAdMediation, IReelcastMediation
{
    bool IReelcastMediation.WantsReelcastBanner => is_banner && bannerId == ReelcastNetwork.Id;

    void IReelcastMediation.RewardCompleted()
    {
        // The claim is spent on the first call, so a repeated completion, or a video shown in the
        // interstitial's place, grants nothing.
        if (!rewardedAd) return;
        rewardedAd = false;
        earnedReward = true;
    }

    bool IAdMediation.ZoneConfigured => is_zone_configured;
    ZoneAdSdk IAdMediation.Zone => Zone;
    PlacementAdSdk IAdMediation.Placement => Placement;

    ZoneAd? IAdMediation.ZoneInterstitial
    {
        get => Ad_interstitial;
        set => Ad_interstitial = value;
    }

    ZoneAd? IAdMediation.ZoneVideo
    {
        get => Ad;
        set => Ad = value;
    }

    void IAdMediation.RequestBannerAd(bool top) => RequestBannerAd(top);
    void IAdMediation.RequestFullad() => RequestFullad();
    void IAdMediation.RequestvideoAd() => RequestvideoAd();
}
