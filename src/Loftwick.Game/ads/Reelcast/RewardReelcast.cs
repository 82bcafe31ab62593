using Loftwick.Platform.Ads;

namespace Loftwick.Game.Ads.Reelcast;

/// <summary>Loads and shows the Reelcast rewarded unit and turns its callbacks into mediation calls and reports.</summary>
public sealed class RewardReelcast : ReelcastUnitListener
{
    public RewardReelcast(ReelcastSdk sdk, string interstitialId, string rewardedId) : base(sdk, interstitialId, rewardedId) { }

    protected override string UnitId => _rewardedId;
    protected override bool InterstitialFirst => false;
}
