using Loftwick.Engine;
using Loftwick.Platform.Analytics;

namespace Loftwick.Game.Ads;

/// <summary>
/// Reports the Reelcast adapter's loads, shows and callbacks, the game start and every scene change to the
/// analytics sink.
/// </summary>
public sealed class Reelcast_Analytics : Component
{
    public static Reelcast_Analytics? instance;

    [ClassStateReset]
    public static void ResetClassState() => instance = null;

    private double _sceneLoadedAt;
    private bool _listening;

    private AnalyticsSink Sink => AdLayer.SinkOf(World);

    protected override void OnStarted()
    {
        instance = this;
        World.SceneLoaded += OnSceneLoaded;
        _listening = true;
        Sink.GameStart();
        Sink.EnablePerformanceReporting();
    }

    protected override void OnDestroyed()
    {
        if (_listening) World.SceneLoaded -= OnSceneLoaded;
        if (instance == this) instance = null;
    }

    /// <summary>Seconds since the current scene loaded.</summary>
    private float TimeSinceSceneLoad => (float)(World.Time.Time - _sceneLoadedAt);

    private void OnSceneLoaded(string sceneName)
    {
        _sceneLoadedAt = World.Time.Time;
        Sink.CustomEvent("Scene Change", new Dictionary<string, object?> { ["Scene Name"] = sceneName, ["time_elapsed"] = TimeSinceSceneLoad });
    }

    public void Reelcast_Ads_ANDROID(string text) =>
        Sink.CustomEvent("Reelcast Ads Callback", new Dictionary<string, object?> { ["AdUnitID_ANDROID"] = text });
}
