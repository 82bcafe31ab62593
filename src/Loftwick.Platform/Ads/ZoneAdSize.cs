/*
 * Names the banner size passed with an ad view request.
 */
namespace Loftwick.Platform.Ads;

public enum ZoneAdSize { Banner }
