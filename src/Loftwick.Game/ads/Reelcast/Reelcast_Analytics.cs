using Loftwick.Engine.Core;
using Loftwick.Platform.Analytics;

namespace Loftwick.Game.Ads.Reelcast;

/// <summary>
/// Reports the Reelcast adapter's loads, shows and callbacks, the game start and every scene change to the
/// analytics sink.
/// </summary>
public sealed class Reelcast_Analytics : Component
{
    public static Reelcast_Analytics? instance;

    [ClassStateReset]
    public static void ResetClassState() => instance = null;

    private bool _listening;

    private AnalyticsSink Sink => ReelcastLinks.Sink(World);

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

    /// <summary>
    /// The scene's load time in seconds. Measured from the moment the event is sent it would always be 0, so it
    /// is the wall-clock time the load itself took.
    /// </summary>
    private void OnSceneLoaded(string sceneName) =>
        Sink.CustomEvent("Scene Change", new Dictionary<string, object?> { ["Scene Name"] = sceneName, ["time_elapsed"] = (float)World.Scenes.LastLoadSeconds });

    public void Reelcast_Ads_ANDROID(string text) =>
        Sink.CustomEvent("Reelcast Ads Callback", new Dictionary<string, object?> { ["AdUnitID_ANDROID"] = text });
}
