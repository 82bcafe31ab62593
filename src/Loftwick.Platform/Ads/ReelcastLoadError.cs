/*
 * Gives load listeners the reason a Reelcast placement was not filled.
 */
namespace Loftwick.Platform.Ads;

public enum ReelcastLoadError { NotInitialized, NoFill, UnknownPlacement, InternalError }
