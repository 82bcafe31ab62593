namespace Loftwick.Platform.Ads;

/// <summary>The Reelcast network's banner places, numbered as its SDK numbers them.</summary>
public enum ReelcastBannerPosition { TopLeft = 0, TopCenter = 1, TopRight = 2, BottomLeft = 3, BottomCenter = 4 }
