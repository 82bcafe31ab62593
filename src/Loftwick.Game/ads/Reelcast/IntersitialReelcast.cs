using Loftwick.Platform.Ads;

namespace Loftwick.Game.Ads.Reelcast;

/// <summary>Loads and shows the Reelcast interstitial unit and turns its callbacks into mediation calls and reports.</summary>
public sealed class IntersitialReelcast : ReelcastUnitListener
{
    public IntersitialReelcast(ReelcastSdk sdk, string interstitialId, string rewardedId) : base(sdk, interstitialId, rewardedId) { }

    protected override string UnitId => _interstitialId;
    protected override bool InterstitialFirst => true;
}
