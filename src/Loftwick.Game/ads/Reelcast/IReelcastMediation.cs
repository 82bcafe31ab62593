namespace Loftwick.Game.Ads.Reelcast;

/// <summary>What the Reelcast adapter tells the mediation above it: its banner's state, which unit loaded, a reward earned.</summary>
public interface IReelcastMediation
{
    /// <summary>A banner is wanted and this network is the one that should show it.</summary>
    bool WantsReelcastBanner { get; }

    void UnHideAds();
    void Banner_load_failed();
    void showAfterResponse(bool show);
    void showVideoAfterResponse(bool show);

    /// <summary>The rewarded video played to its end: the reward is earned if one was being offered.</summary>
    void RewardCompleted();
}
