namespace Loftwick.Server.Ads;

/// <summary>One app's network ids per ad format, in priority order; a missing list falls back to the default.</summary>
public sealed class AdFormats
{
    public List<int>? Banner { get; set; }
    public List<int>? Interstitial { get; set; }
    /// <summary>How the interstitial slot is filled: 1 interstitial networks, 2 rewarded-video networks.</summary>
    public int? InterstitialFill { get; set; }
    public List<int>? Reward { get; set; }
}
