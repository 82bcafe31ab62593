/*
 * Gives show listeners the reason Show refused to present an ad.
 */
namespace Loftwick.Platform.Ads;

public enum ReelcastShowError { NotReady, AlreadyShowing, NotInitialized, UnknownPlacement }
