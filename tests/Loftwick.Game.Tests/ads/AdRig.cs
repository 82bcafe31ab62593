using Loftwick.Engine;
using Loftwick.Game.Ads;
using Loftwick.Platform;
using Loftwick.Platform.Ads;
using Loftwick.Platform.Analytics;

namespace Loftwick.Game.Tests.Ads;

/// <summary>
/// The whole game set up headless with the ad layer fed by a fake configuration server, test-mode networks
/// that answer in the next frame, a switchable reachability and a record of the five ad events.
/// </summary>
public sealed class AdRig : IDisposable, INetworkReachability
{
    /// <param name="policyAccepted">False plays a first launch: the privacy policy not yet accepted.</param>
    public AdRig(Action<FakeAdServer>? replies = null, Action<AdSettings>? ads = null, string? serverUrl = "http://ads.test", bool policyAccepted = true)
    {
        ClassState.ResetAll();
        World.ThrowOnComponentError = true;
        replies?.Invoke(Server);
        Settings = new GameSettings { AdServerUrl = serverUrl ?? "" };
        foreach (var t in new[] { Settings.Ads.Reelcast, Settings.Ads.Zone, Settings.Ads.Placement }) t.CallbackDelaySeconds = 0;
        ads?.Invoke(Settings.Ads);
        World = new World(new WorldOptions { Web = new WebClient(TimeSpan.FromSeconds(5), Server) });
        World.Services.Set<INetworkReachability>(this);
        World.Services.Set<IClipboard>(new AppHarness.FakeClipboard());
        World.Services.Set<IUrlOpener>(new AppHarness.FakeOpener());
        World.Services.Set(Sink);
        if (policyAccepted) PrefCodec.SetFlag(World.Prefs, PrefKeys.IsPolicyAccepted, true);
        GameSetup.Install(World, Settings);
        // The shell would take the launch splash away; these tests start without it.
        if (World.Services.Get<DesktopActivity>() is { SplashShowing: true } activity) activity.hideSplashView();
        Host = new HeadlessHost(World);
        AdEngine.OnLoadingAd += () => Events.Add("Loading");
        AdEngine.OnAdLoaded += () => Events.Add("Loaded");
        AdEngine.OnSorryPrompt += () => Events.Add("Sorry");
        AdEngine.OnInterLoadingAd += () => Events.Add("InterLoading");
        AdEngine.OnInterAdLoaded += () => Events.Add("InterLoaded");
    }

    public FakeAdServer Server { get; } = new();
    public GameSettings Settings { get; }
    public World World { get; }
    public HeadlessHost Host { get; }
    public AnalyticsSink Sink { get; } = AnalyticsSink.InMemory();
    public List<string> Events { get; } = new();
    public bool IsReachable { get; set; } = true;

    public AdEngine Engine => AdEngine._instance ?? throw new InvalidOperationException("no ad mediation");
    public TestAdNetworks Networks => World.Services.Get<TestAdNetworks>()!;
    public TestAdStage Stage => Networks.Stage;
    public string EventLine => string.Join(",", Events);

    /// <summary>Runs frames until the three configuration replies are in and the networks have answered.</summary>
    public AdRig Configured()
    {
        StepUntil(() => AdEngine._instance is { IsConfigured: true });
        Host.StepFrames(3);
        return this;
    }

    public void StepUntil(Func<bool> done, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames && !done(); i++)
        {
            Host.StepFrames(1);
            if (!done()) Thread.Sleep(2); // the fake server answers on the thread pool
        }
        Assert.True(done(), "timed out waiting");
    }

    /// <summary>Closes the full-screen test ad the way a player does: a tap on its close button.</summary>
    public void CloseFullScreenAd()
    {
        Assert.NotNull(Stage.FullScreen);
        Host.TapAt(Stage.CloseButtonRect().Center);
        Host.StepFrames(2);
    }

    public void Dispose()
    {
        World.ThrowOnComponentError = false;
        GameContext.World = null;
    }
}
