/*
 * Defines the values and listener contracts through which ReelcastSdk answers its callers. It
 * accepts a null listener and then simply reports to nobody.
 */
namespace Loftwick.Platform.Ads;

/// <summary>The Reelcast network's banner places, numbered as its SDK numbers them.</summary>
public enum ReelcastBannerPosition { TopLeft = 0, TopCenter = 1, TopRight = 2, BottomLeft = 3, BottomCenter = 4 }

public enum ReelcastShowCompletionState { Completed, Skipped, Unknown }

public enum ReelcastLoadError { NotInitialized, NoFill, UnknownPlacement, InternalError }

public enum ReelcastShowError { NotReady, AlreadyShowing, NotInitialized, UnknownPlacement }

public interface IReelcastInitializationListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(string error, string message);
}

public interface IReelcastLoadListener
{
    void OnReelcastAdsAdLoaded(string placementId);
    void OnReelcastAdsFailedToLoad(string placementId, ReelcastLoadError error, string message);
}

/// <summary>
/// A refused Show brings only the failure call; an accepted one brings the start and, once the ad
/// is closed, the completion.
/// </summary>
public interface IReelcastShowListener
{
    void OnReelcastAdsShowFailure(string placementId, ReelcastShowError error, string message);
    void OnReelcastAdsShowStart(string placementId);
    /// <summary>
    /// Called directly from the stage's click handling, not through its delayed queue.
    /// </summary>
    void OnReelcastAdsShowClick(string placementId);
    void OnReelcastAdsShowComplete(string placementId, ReelcastShowCompletionState state);
}
