namespace Loftwick.Platform.Ads;

/// <summary>
/// How one test-mode ad network behaves on this desktop: how long its callbacks take, how often it fills,
/// and which formats fail on purpose, so every fall-through path can be played.
/// </summary>
public sealed class TestAdSettings
{
    /// <summary>Seconds between a call and its callback (never less than one frame).</summary>
    public float CallbackDelaySeconds { get; set; } = 0.5f;

    /// <summary>Share of loads that are filled, 0 to 1.</summary>
    public double FillRate { get; set; } = 1.0;

    public bool FailInitialization { get; set; }
    public bool FailBanner { get; set; }
    public bool FailInterstitial { get; set; }
    public bool FailRewarded { get; set; }

    /// <summary>Length of the rewarded "video" countdown.</summary>
    public float VideoSeconds { get; set; } = 5f;

    /// <summary>Seed of the fill-rate draws, so a session can be replayed.</summary>
    public int Seed { get; set; } = 1;

    /// <summary>Fails every format and the start-up too.</summary>
    public void FailEverything()
    {
        FailInitialization = FailBanner = FailInterstitial = FailRewarded = true;
    }
}
