/*
 * Drives one ad unit through the Reelcast SDK and passes itself as the listener for the answers.
 * LoadAd leads to a loaded or failed callback, which Route turns into the mediation's fall-through
 * call; ShowAd leads to the show callbacks, where only a completed rewarded video reaches the
 * mediation. A subclass picks the unit through UnitId and settles equal ids through
 * InterstitialFirst.
 */
using Loftwick.Platform.Ads;

namespace Loftwick.Game.Ads.Reelcast;

/// <summary>
/// What the two Reelcast listener objects share: load and show one unit, report every step to analytics, and
/// tell the mediation which unit loaded or failed. Each tests its own unit's id first.
/// </summary>
public abstract class ReelcastUnitListener : IReelcastLoadListener, IReelcastShowListener
{
    private readonly ReelcastSdk _sdk;
    public string _interstitialId;
    public string _rewardedId;

    protected ReelcastUnitListener(ReelcastSdk sdk, string interstitialId, string rewardedId)
    {
        _sdk = sdk;
        _interstitialId = interstitialId;
        _rewardedId = rewardedId;
    }

    protected abstract string UnitId { get; }
    protected abstract bool InterstitialFirst { get; }

    public void LoadAd()
    {
        // Reported before the SDK call, so the request precedes its callbacks in analytics even if
        // one comes at once.
        Report(UnitId, " :Load ");
        _sdk.Load(UnitId, this);
    }

    public void ShowAd()
    {
        Report(UnitId, " :Show ");
        _sdk.Show(UnitId, this);
    }

    public void OnReelcastAdsAdLoaded(string placementId) => Route(placementId, " :OnReelcastAdsAdLoaded ", true);

    public void OnReelcastAdsFailedToLoad(string placementId, ReelcastLoadError error, string message) =>
        Route(placementId, " :OnReelcastAdsFailedToLoad ", false);

    private void Route(string placementId, string label, bool loaded)
    {
        var inter = placementId == _interstitialId;
        var reward = placementId == _rewardedId;
        // The flag matters only when both ids are equal: the interstitial listener then takes
        // Inter and the rewarded one Reward. With different ids the id alone decides, and an
        // unknown id is ignored.
        if (InterstitialFirst ? inter : inter && !reward) Inter();
        else if (reward) Reward();

        void Inter()
        {
            Report(placementId, label);
            ReelcastLinks.Mediation()?.showAfterResponse(loaded);
        }

        void Reward()
        {
            Report(placementId, label);
            ReelcastLinks.Mediation()?.showVideoAfterResponse(loaded);
        }
    }

    public void OnReelcastAdsShowFailure(string placementId, ReelcastShowError error, string message)
    {
        if (Matches(placementId)) Report(placementId, " :OnReelcastAdsShowFailure ");
    }

    public void OnReelcastAdsShowStart(string placementId)
    {
        if (Matches(placementId)) Report(placementId, " :OnReelcastAdsShowStart ");
    }

    public void OnReelcastAdsShowClick(string placementId)
    {
        if (Matches(placementId)) Report(placementId, " :OnReelcastAdsShowClick ");
    }

    public void OnReelcastAdsShowComplete(string placementId, ReelcastShowCompletionState state)
    {
        // A show that ends in another state earns no reward and is not reported.
        if (state != ReelcastShowCompletionState.Completed) return;
        if (placementId == _rewardedId)
        {
            ReelcastLinks.Mediation()?.RewardCompleted();
            Report(placementId, " :OnReelcastAdsShowComplete ");
        }
        else if (placementId == _interstitialId)
        {
            Report(placementId, " :OnReelcastAdsShowComplete ");
        }
    }

    /// <summary>
    /// Filters the failure, start and click callbacks, which go to analytics only.
    /// </summary>
    private bool Matches(string id) => id == _interstitialId || id == _rewardedId;

    /// <summary>
    /// Labels carry their own spaces, so "loftwick_inter" gives "loftwick_inter :Load ". With no
    /// analytics instance the report is dropped.
    /// </summary>
    private static void Report(string id, string label) => Reelcast_Analytics.instance?.Reelcast_Ads_ANDROID(id + label);
}
