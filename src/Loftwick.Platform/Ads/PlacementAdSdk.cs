namespace Loftwick.Platform.Ads;

/// <summary>
/// Desktop stand-in for the placement network's SDK, always in test mode: banner views, interstitials and
/// rewarded videos addressed by placement id, each an object the game creates, registers with one of its
/// scene objects (callbacks stop when that object is gone), loads, shows and disposes. It never opens a
/// network connection.
/// </summary>
public sealed class PlacementAdSdk
{
    public const string NetworkName = "Placement network";

    private readonly Random _fill;

    public PlacementAdSdk(TestAdStage stage, TestAdSettings settings)
    {
        Stage = stage;
        Settings = settings;
        _fill = new Random(settings.Seed);
    }

    public TestAdStage Stage { get; }
    public TestAdSettings Settings { get; }
    public bool IsInitialized { get; private set; }
    public int InitializeCalls { get; private set; }

    public void Initialize(Action<bool>? done = null)
    {
        InitializeCalls++;
        Stage.Note($"{NetworkName} initialize");
        Stage.Deliver(Settings.CallbackDelaySeconds, "Placement initialize", () =>
        {
            IsInitialized = !Settings.FailInitialization;
            Stage.Note($"{NetworkName} {(IsInitialized ? "initialized" : "initialize failed")}");
            done?.Invoke(IsInitialized);
        });
    }

    public PlacementBannerView CreateBannerView(string placementId, int height) => new(this, placementId, height);

    public PlacementInterstitialAd CreateInterstitial(string placementId) => new(this, placementId);

    public PlacementRewardedVideoAd CreateRewardedVideo(string placementId) => new(this, placementId);

    /// <summary>Null when the load is filled, else the error text.</summary>
    internal string? LoadFailure(string placementId, TestAdFormat format)
    {
        if (!IsInitialized) return "SDK not initialized";
        if (string.IsNullOrWhiteSpace(placementId)) return "no placement id";
        var failed = format switch
        {
            TestAdFormat.Banner => Settings.FailBanner,
            TestAdFormat.Interstitial => Settings.FailInterstitial,
            _ => Settings.FailRewarded,
        };
        if (failed || _fill.NextDouble() >= Settings.FillRate) return "No fill";
        return null;
    }
}
