namespace Loftwick.Platform.Ads;

/// <summary>
/// A test ad on screen: a banner strip, or a full-screen interstitial or rewarded "video". The stage draws it;
/// the network that showed it hears when it is clicked or closed.
/// </summary>
public sealed class TestAdView
{
    internal TestAdView(string network, TestAdFormat format, string placement, double shownAt, float videoSeconds)
    {
        Network = network;
        Format = format;
        Placement = placement;
        ShownAt = shownAt;
        VideoSeconds = format == TestAdFormat.Rewarded ? Math.Max(0, videoSeconds) : 0;
        BannerCaption = $"TEST AD  ·  {network} banner";
    }

    public string Network { get; }
    public TestAdFormat Format { get; }
    public string Placement { get; }
    public double ShownAt { get; }
    public float VideoSeconds { get; }
    public TestAdEdge Edge { get; internal set; } = TestAdEdge.Bottom;

    /// <summary>Offset from the top in reference pixels (of 960) for a custom-placed banner.</summary>
    public float CustomOffset { get; internal set; }

    /// <summary>Made once: a banner is drawn every GUI pass for as long as it is up.</summary>
    internal string BannerCaption { get; }

    public bool IsFullScreen => Format != TestAdFormat.Banner;
    public bool IsClosed { get; private set; }

    internal Action<bool>? Closed { get; set; }
    internal Action? Clicked { get; set; }

    public float SecondsLeft(double now) => (float)Math.Max(0, ShownAt + VideoSeconds - now);

    /// <summary>True once a rewarded countdown has run to its end (an interstitial always counts as seen).</summary>
    public bool RanToEnd(double now) => Format != TestAdFormat.Rewarded || now + 1e-9 >= ShownAt + VideoSeconds;

    internal void Click() => Clicked?.Invoke();

    internal void Close(bool watchedThrough)
    {
        if (IsClosed) return;
        IsClosed = true;
        Closed?.Invoke(watchedThrough);
    }
}
