/*
 * Says where a banner sits; Custom is used together with a vertical offset.
 */
namespace Loftwick.Platform.Ads;

public enum PlacementAdPosition { Custom, Top, Bottom }
