/*
 * Receives the course of a placement's show: a failure, or its start, clicks and completion with a
 * final state.
 */
namespace Loftwick.Platform.Ads;

public interface IReelcastShowListener
{
    void OnReelcastAdsShowFailure(string placementId, ReelcastShowError error, string message);
    void OnReelcastAdsShowStart(string placementId);
    void OnReelcastAdsShowClick(string placementId);
    void OnReelcastAdsShowComplete(string placementId, ReelcastShowCompletionState state);
}
