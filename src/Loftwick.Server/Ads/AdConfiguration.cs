namespace Loftwick.Server.Ads;

/// <summary>The operator's ad configuration file: a default and per-app overrides keyed by the app number.</summary>
public sealed class AdConfiguration
{
    public AdFormats Default { get; set; } = new();
    public Dictionary<string, AdFormats> Apps { get; set; } = new();

    /// <summary>What a fresh server answers: the one network every build supports.</summary>
    public static AdConfiguration Safe() => new()
    {
        Default = new AdFormats { Banner = [3], Interstitial = [3], InterstitialFill = 1, Reward = [3] },
    };
}
