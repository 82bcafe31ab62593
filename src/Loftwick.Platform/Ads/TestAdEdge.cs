namespace Loftwick.Platform.Ads;

/// <summary>Where a banner strip sits: at an edge, or at a vertical offset from the top (custom).</summary>
public enum TestAdEdge { Top, Bottom, Custom }
