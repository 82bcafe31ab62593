/*
 * Receives a placement's load result: loaded, or failed with an error code and message.
 */
namespace Loftwick.Platform.Ads;

public interface IReelcastLoadListener
{
    void OnReelcastAdsAdLoaded(string placementId);
    void OnReelcastAdsFailedToLoad(string placementId, ReelcastLoadError error, string message);
}
