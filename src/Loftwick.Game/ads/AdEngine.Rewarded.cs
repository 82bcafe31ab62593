/*
 * Runs the reward offer from videoAd: it checks the connection and the list, raises rewardedAd as
 * an open claim and asks the first video network. The zone and placement handlers here turn that
 * claim into earnedReward and clear it, so one offer pays at most once. A load failure goes to
 * showVideoAfterResponse, which tries the next network.
 */
using Loftwick.Engine.Logging;
using Loftwick.Game.Ads.Networks;
using Loftwick.Platform.Ads;

namespace Loftwick.Game.Ads;

/// <summary>The ad mediation's rewarded video and the reward it grants.</summary>
public sealed partial class AdEngine
{
    public void videoAd()
    {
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
        // Stays false when offline or when the check itself threw, so the second step runs only
        // after a clean first one.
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
            rewardedAd = true;
            rewardAdId = videoadPriority[0];
            videoAdPriorityIndex = 0;
            // Raised before the request, because a request that fails at once may already raise
            // OnAdLoaded.
            Fire(OnLoadingAd, nameof(OnLoadingAd));
            CheckRequestVideoad();
        });
    }

    internal void RequestvideoAd()
    {
        zoneReqFail = false;
        Zone.RequestInterstitialAd(Constants.CurrencyZoneID, new ZoneAdOptions());
        // Taken off before it is put on, so repeated requests leave one handler and one call per
        // reward.
        Zone.RewardGranted -= OnZoneRewardGranted;
        Zone.RewardGranted += OnZoneRewardGranted;
    }

    public void LoadRewardedVideo() => Safely(nameof(LoadRewardedVideo), () =>
    {
        var ad = Placement.CreateRewardedVideo(Constants.PlacementRewardedID);
        rewardedVideoAd = ad;
        ad.RegisterWith(Object);
        ad.Loaded += () => { didClosevideo = false; showVideoAfterResponse(true); };
        ad.Failed += _ => showVideoAfterResponse(false);
        // ScreenDestroyed reads this flag to tell a closed video from one torn down early, so it
        // is set before Dispose.
        ad.Closed += () => { didClosevideo = true; ad.Dispose(); };
        ad.ScreenDestroyed += () =>
        {
            if (_instance is not { } engine) return;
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

    public void PlayAd() => Safely(nameof(PlayAd), () => NetworkOf(ZoneNetwork.Id)?.ShowRewarded());
}
