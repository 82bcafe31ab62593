/*
 * Selects the id list Reply uses; only Interstitial adds a fill.
 */
namespace Loftwick.Server.Ads;

public enum AdFormat
{
    Banner,
    Interstitial,
    Reward,
}
