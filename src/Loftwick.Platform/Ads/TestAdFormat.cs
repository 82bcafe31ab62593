namespace Loftwick.Platform.Ads;

public enum TestAdFormat { Banner, Interstitial, Rewarded }

/// <summary>Where a banner strip sits: at an edge, or at a vertical offset from the top (custom).</summary>
public enum TestAdEdge { Top, Bottom, Custom }
