/*
 * Names the screen edge where RequestAdView places its banner.
 */
namespace Loftwick.Platform.Ads;

public enum ZoneAdPosition { Top, Bottom }
