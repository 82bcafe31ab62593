/*
 * Plays a level to its win and follows the interstitial that comes after it, once with working
 * networks and once with each of them failing. The server supplies the network list, the app is
 * stepped frame by frame until the expected state is reached, and both cases must end in Level2 by
 * way of the same button. Closing the ad is the only extra step when one is shown.
 */
using Loftwick.Game.Ads;
using Loftwick.Game.Core;
using Loftwick.Game.Progress;
using Loftwick.Platform.Ads;
using Loftwick.Platform.Analytics;
using Loftwick.Server;

namespace Loftwick.Game.Tests.Ads;

/// <summary>The real game, headless, configured by the ad-configuration server started in-process on loopback.</summary>
[Collection("Game")]
public sealed class AdEndToEndTests : IAsyncLifetime
{
    private EmbeddedServer _server = null!;
    private string _serverFolder = "";

    /// <summary>
    /// xUnit calls this before each row on a new test object, so each row gets its own server and
    /// folder.
    /// </summary>
    public async Task InitializeAsync()
    {
        _serverFolder = Directory.CreateTempSubdirectory("loftwick-ads-e2e-").FullName;
        _server = await EmbeddedServer.StartAsync(_serverFolder, s => s.DisableRateLimits());
    }

    public async Task DisposeAsync()
    {
        // The server goes first, since its files live in the folder deleted next.
        await _server.DisposeAsync();
        try { Directory.Delete(_serverFolder, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_won_level_gets_its_interstitial_or_goes_on_without_one(bool everyNetworkFails)
    {
        var settings = new GameSettings { AdServerUrl = _server.BaseAddress.ToString() };
        if (everyNetworkFails)
            foreach (var n in new[] { settings.Ads.Reelcast, settings.Ads.Zone, settings.Ads.Placement }) n.FailEverything();
        using var app = GameRig.ForApp(settings: settings);
        // a player who has accepted the privacy policy: the ad layer may reach its server
        PrefCodec.SetFlag(app.Prefs, PrefKeys.IsPolicyAccepted, true);
        app.World.Services.Set(AnalyticsSink.InMemory());
        var events = new List<string>();
        // Subscribed before any frame is stepped, so no event can be missed.
        AdEngine.OnInterLoadingAd += () => events.Add("InterLoading");
        AdEngine.OnInterAdLoaded += () => events.Add("InterLoaded");
        // The list asserted next comes from the server's replies, which take an unknown number of
        // frames to arrive.
        app.StepUntil(() => AdEngine._instance is { IsConfigured: true }, "the ad configuration");
        Assert.Equal(new[] { 3 }, AdEngine._instance!.fulladPriority);

        LevelBtn.Current_Level = 1; // as the level select's button sets it
        app.WinWithSolver("Level1");
        var stage = app.World.Services.Get<TestAdNetworks>()!.Stage;
        // InterLoaded marks the end of the search for an ad, not its success: it is awaited in the
        // failing case too.
        app.StepUntil(() => events.Contains("InterLoaded"), "the interstitial walk to end");
        app.Host.StepFrames(2);

        if (everyNetworkFails)
        {
            Assert.Null(stage.FullScreen);
        }
        else
        {
            Assert.Equal("Reelcast", stage.FullScreen!.Network);
            app.Host.Tap("NextLevelBtn"); // the ad covers the game: nothing happens below it
            app.Host.StepFrames(2);
            Assert.Equal("Level1", app.Scene);
            app.Host.TapAt(stage.CloseButtonRect().Center);
            app.Host.StepFrames(2);
            Assert.Null(stage.FullScreen);
        }
        // Whatever the outcome, the loading prompt must be gone before the player goes on.
        Assert.False(app.World.FindObject("InterLoadingPrompt") != null);
        app.Host.Tap("NextLevelBtn");
        app.Host.StepFrames(3);
        Assert.Equal("Level2", app.Scene);
    }
}
