using System.Globalization;
using System.Numerics;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.Hosting;
using Loftwick.Engine.Physics;
using Loftwick.Engine.Runtime;
using Loftwick.Engine.Widgets;
using Loftwick.Game.Ads;
using Loftwick.Game.Core;
using Loftwick.Game.Game;
using Loftwick.Game.Game.Rocket;
using Loftwick.Game.Levels;
using Loftwick.Game.Levels.Solver;
using Loftwick.Game.Scenes;
using Loftwick.Game.Scores;
using Loftwick.Game.Tests.Ads;
using Loftwick.Game.Tests.Lang;
using Loftwick.Game.Tests.Scores;
using Loftwick.Platform.Activity;
using Loftwick.Platform.Ads;
using Loftwick.Platform.Analytics;
using Loftwick.Platform.Host;

namespace Loftwick.Game.Tests;

/// <summary>
/// The one headless game of the tests: a world and its host set up from <see cref="RigOptions"/>, with what a
/// player does and sees on levels, the home and ranking screens and the ad layer. It restores the class-wide
/// state it changes when disposed (the game's statics, the culture, the component-error switch, the context).
/// </summary>
public sealed class GameRig : IDisposable, INetworkReachability
{
    public const string DeviceId = "dev0000A";

    private readonly RigOptions _options;
    private readonly PreferenceStore? _prefs;
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public GameRig(RigOptions options)
    {
        _options = options;
        if (options.ResetState) ClassState.ResetAll();
        World.ThrowOnComponentError = true;
        if (options.Culture is { } culture) CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        if (options.Now is { } fixedNow) ScoreClock.Now = () => fixedNow;
        if (options.PreferenceFile)
        {
            Folder = options.Folder ?? Directory.CreateTempSubdirectory("loftwick-test-").FullName;
            _prefs = PreferenceStore.Open(Path.Combine(Folder, "prefs.json"));
        }
        else _prefs = options.Prefs;
        Settings = options.Settings ?? new GameSettings();
        World = new EngineWorld(new WorldOptions
        {
            RandomSeed = options.RandomSeed,
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
            Prefs = _prefs,
            Web = options.Web is { } handler ? new WebClient(TimeSpan.FromSeconds(5), handler) : null,
            Device = options.Device,
        });
    }

    // ---- the usual sets ------------------------------------------------------------------------------------

    /// <summary>The level scenes alone, on a seeded world (its preferences in memory, or in a file of their own).</summary>
    public static GameRig ForLevels(bool preferenceFile = false, PreferenceStore? prefs = null)
    {
        var rig = new GameRig(new RigOptions { RandomSeed = 1, PreferenceFile = preferenceFile, Prefs = prefs });
        rig.Host = new HeadlessHost(rig.World);
        GameContext.World = rig.World;
        LevelLibrary.Register(rig.World.Scenes, LevelScene.Build);
        return rig;
    }

    /// <summary>
    /// The whole game on a preference file in its own temp folder (or <paramref name="folder"/>); its requests
    /// go to <paramref name="web"/> where one is given (a fake score server).
    /// </summary>
    public static GameRig ForApp(string? folder = null, int width = 540, int height = 960, GameSettings? settings = null, bool resetState = true,
        HttpMessageHandler? web = null, DeviceInfo? device = null)
    {
        var rig = new GameRig(new RigOptions
        {
            WholeGame = true,
            PreferenceFile = true,
            Folder = folder,
            Width = width,
            Height = height,
            Settings = settings,
            ResetState = resetState,
            Web = web,
            Device = device,
        });
        rig.World.Services.Set<IClipboard>(rig.Clipboard);
        rig.World.Services.Set<IUrlOpener>(rig.Opener);
        GameSetup.Install(rig.World, rig.Settings);
        rig.Host = new HeadlessHost(rig.World);
        return rig;
    }

    /// <summary>The ranking scene and a bare home scene holding the score widgets, against a fake score server.</summary>
    public static GameRig ForScores(string deviceId = DeviceId, DateTime? now = null, PreferenceStore? prefs = null, string country = "")
    {
        var server = new FakeScoreServer();
        var rig = new GameRig(new RigOptions
        {
            RandomSeed = 7,
            Culture = "en-US",
            Now = now,
            Web = server,
            Device = DeviceInfo.ForTests(deviceId),
            Prefs = prefs,
            Settings = new GameSettings { ScoreServerUrl = "http://scores.test/", AppId = "4321", Country = country },
        });
        rig.ScoreServer = server;
        GameSettings.Install(rig.World, rig.Settings);
        rig.World.Scenes.Register("Home", HomeScoreWidgets.AddPanel);
        rig.World.Scenes.Register(RankingScene.Name, RankingScene.Build);
        rig.Host = new HeadlessHost(rig.World);
        return rig;
    }

    /// <summary>
    /// The whole game with the ad layer fed by a fake configuration server, test-mode networks that answer in
    /// the next frame, a switchable reachability and a record of the five ad events.
    /// </summary>
    /// <param name="replies">Sets the fake configuration server's replies.</param>
    /// <param name="ads">Sets the ad settings.</param>
    /// <param name="serverUrl">The configuration server's address; null for none.</param>
    /// <param name="policyAccepted">False plays a first launch: the privacy policy not yet accepted.</param>
    public static GameRig ForAds(Action<FakeAdServer>? replies = null, Action<AdSettings>? ads = null, string? serverUrl = "http://ads.test", bool policyAccepted = true)
    {
        ClassState.ResetAll();
        var server = new FakeAdServer();
        replies?.Invoke(server);
        var settings = new GameSettings { AdServerUrl = serverUrl ?? "" };
        foreach (var t in new[] { settings.Ads.Reelcast, settings.Ads.Zone, settings.Ads.Placement }) t.CallbackDelaySeconds = 0;
        ads?.Invoke(settings.Ads);
        var rig = new GameRig(new RigOptions { WholeGame = true, Web = server, Settings = settings, ResetState = false });
        rig.AdServer = server;
        rig.World.Services.Set<INetworkReachability>(rig);
        rig.World.Services.Set<IClipboard>(new FakeClipboard());
        rig.World.Services.Set<IUrlOpener>(new FakeOpener());
        rig.World.Services.Set(rig.Sink);
        if (policyAccepted) PrefCodec.SetFlag(rig.World.Prefs, PrefKeys.IsPolicyAccepted, true);
        GameSetup.Install(rig.World, rig.Settings);
        // The shell would take the launch splash away; these tests start without it.
        if (rig.World.Services.Get<DesktopActivity>() is { SplashShowing: true } activity) activity.hideSplashView();
        rig.Host = new HeadlessHost(rig.World);
        AdEngine.OnLoadingAd += () => rig.Events.Add("Loading");
        AdEngine.OnAdLoaded += () => rig.Events.Add("Loaded");
        AdEngine.OnSorryPrompt += () => rig.Events.Add("Sorry");
        AdEngine.OnInterLoadingAd += () => rig.Events.Add("InterLoading");
        AdEngine.OnInterAdLoaded += () => rig.Events.Add("InterLoaded");
        return rig;
    }

    public World World { get; }
    public HeadlessHost Host { get; private set; } = null!;
    public GameSettings Settings { get; }
    public string Folder { get; } = "";
    /// <summary>The world's preference store: the rig's own file, the one given, or the world's in memory.</summary>
    public PreferenceStore Prefs => _prefs ?? World.Prefs;
    public FakeClipboard Clipboard { get; } = new();
    public FakeOpener Opener { get; } = new();
    public DesktopActivity Activity => World.Services.Get<DesktopActivity>()!;
    public FakeScoreServer ScoreServer { get; private set; } = null!;
    public FakeAdServer AdServer { get; private set; } = null!;

    public void Dispose()
    {
        World.ThrowOnComponentError = false;
        GameContext.World = null;
        if (_options.ResetState || _options.WholeGame) ClassState.ResetAll();
        CultureInfo.CurrentCulture = _culture;
    }

    // ---- screens and widgets -------------------------------------------------------------------------------

    /// <summary>Starts the app in its first scene and waits until the splash has gone.</summary>
    public GameRig Launch()
    {
        World.Scenes.LoadNow(World.Scenes.Names[0]);
        Host.StepSeconds(1.1f);
        return this;
    }

    /// <summary>Loads a scene directly; the shell that would hide the launch splash is skipped, so the splash goes first.</summary>
    public void Load(string scene)
    {
        if (World.Services.Get<DesktopActivity>() is { SplashShowing: true } activity)
        {
            activity.hideSplashView();
            Host.Step();
        }
        World.Scenes.Load(scene);
        Host.StepFrames(2);
    }

    /// <summary>Presses and releases on a widget button where it shows on screen.</summary>
    public void Click(string name)
    {
        var o = World.FindObject(name) ?? throw new InvalidOperationException($"No active object '{name}'.");
        if (o.GetComponent<UiButton>() == null) throw new InvalidOperationException($"'{name}' is not a button.");
        Host.Tap(name);
        Host.StepFrames(2);
    }

    /// <summary>Runs a widget button's handler directly, shown or not.</summary>
    public void Press(string name) => Obj(name).GetComponent<UiButton>()!.Click();

    /// <summary>Taps a 3D button by its object's name.</summary>
    public void Tap(string name)
    {
        Host.Tap(name);
        Host.StepFrames(1);
    }

    /// <summary>
    /// Steps until <paramref name="done"/> holds; work on the thread pool (a server's reply, a search) gets real
    /// time between frames. The wait fails naming <paramref name="what"/>: after <paramref name="maxFrames"/>
    /// frames of game time when given (a bound the test means), else after 60 s of real time.
    /// </summary>
    public void StepUntil(Func<bool> done, string what, int maxFrames = 0)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (var frames = 0; !done(); frames++)
        {
            if (maxFrames > 0 ? frames >= maxFrames : clock.Elapsed > TimeSpan.FromSeconds(60))
                throw new TimeoutException($"Still waiting for {what} after {(maxFrames > 0 ? $"{frames} frames" : "60 s")}");
            Host.Step();
            if (!done()) Thread.Sleep(2);
        }
    }

    public bool Shows(string name) => World.FindObject(name) != null;

    /// <summary>A score as the board shows it to an English player.</summary>
    public static string Shown(int score) => score.ToString("N0", System.Globalization.CultureInfo.GetCultureInfo("en-US"));

    public string Scene => World.Scenes.ActiveName;

    public SceneObject Obj(string name) =>
        World.FindObjectIncludingInactive(name) ?? throw new InvalidOperationException($"no object '{name}'");

    public bool Visible(string name) => Obj(name).ActiveInHierarchy;

    public string Text(string name) =>
        Obj(name).GetComponent<UiLabel>()?.Text ?? Obj(name).GetComponent<UiTextEntry>()?.Value ?? "";

    // ---- the ranking screen --------------------------------------------------------------------------------

    public ScoreUI OpenRanking(string body)
    {
        ScoreServer.Body = body;
        World.Scenes.LoadNow(RankingScene.Name);
        Host.StepFrames(3);
        return World.FindFirst<ScoreUI>()!;
    }

    /// <summary>Goes home with a new best of <paramref name="score"/>: the submission panel opens.</summary>
    public void HomeWithNewBest(int score)
    {
        GamePlayManager._currentscore = score;
        SubmitScoreUI.bool_submitscore = true;
        VisitHome();
    }

    public void VisitHome()
    {
        World.Scenes.LoadNow("Home");
        Host.StepFrames(2);
    }

    /// <summary>Steps until no score request is out any more.</summary>
    public void SettleSave() => StepUntil(() => !PendingSubmission.IsSending, "the score save");

    // ---- the ad layer --------------------------------------------------------------------------------------

    public AnalyticsSink Sink { get; } = AnalyticsSink.InMemory();
    public List<string> Events { get; } = new();
    public bool IsReachable { get; set; } = true;

    public AdEngine Engine => AdEngine._instance ?? throw new InvalidOperationException("no ad mediation");
    public TestAdNetworks Networks => World.Services.Get<TestAdNetworks>()!;
    public TestAdStage Stage => Networks.Stage;
    public string EventLine => string.Join(",", Events);

    /// <summary>Runs frames until the three configuration replies are in and the networks have answered.</summary>
    public GameRig Configured()
    {
        StepUntil(() => AdEngine._instance is { IsConfigured: true }, "the ad configuration", 600);
        Host.StepFrames(3);
        return this;
    }

    /// <summary>Closes the full-screen test ad the way a player does: a tap on its close button.</summary>
    public void CloseFullScreenAd()
    {
        Assert.NotNull(Stage.FullScreen);
        Host.TapAt(Stage.CloseButtonRect().Center);
        Host.StepFrames(2);
    }

    // ---- a level -------------------------------------------------------------------------------------------

    public LevelLayout Layout { get; private set; } = null!;

    public GamePlayManager Controller => World.FindFirst<GamePlayManager>() ?? throw new InvalidOperationException("no level controller");
    public EndLvlMsg? Message => World.FindFirst<EndLvlMsg>();
    public List<DestructibleBlock> Blocks => World.FindAll<DestructibleBlock>();
    public List<Dragon> Dragons => World.FindAll<Dragon>();
    public Rocket? Rocket => World.Objects.Select(o => o.GetComponent<Rocket>()).FirstOrDefault(r => r != null);

    public void LoadLevel(string sceneName)
    {
        Layout = LevelLibrary.Load(sceneName);
        World.Scenes.LoadNow(sceneName);
        Host.Step();
    }

    /// <summary>Loads a board written like a level file, under a scene name (the name matters to the status check).</summary>
    public void LoadBoard(string text, string sceneName = "Test")
    {
        var layout = LevelLayout.Parse(sceneName, text);
        Layout = layout;
        World.Scenes.Register(sceneName, w => LevelScene.Build(w, layout));
        World.Scenes.LoadNow(sceneName);
        Host.Step();
    }
    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.Main(World)!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public void TapCell(int col, int row) => Host.TapAt(ScreenOf(LevelScene.CellPosition(Layout, col, row)));

    /// <summary>Plays a move of the solver as a player would: a tap on the group, or arm, aim and fire the rocket.</summary>
    public void Play(SolverMove move)
    {
        if (!move.IsRocket)
        {
            TapCell(move.Col, move.Row);
            return;
        }
        Host.Tap("RocketBtn");
        var ground = ScreenOf(new Vector3(move.RocketColumn - (Layout.Width - 1) / 2f, -2.6f, 0));
        Host.MoveTo(ground);
        Host.DoubleTapAt(ground);
        // the rocket climbs for its whole life; the board is worth reading only once it is gone
        for (var i = 0; i < 300 && Rocket is { IsDestroyed: false }; i++) Host.Step();
    }

    /// <summary>Plays a shipped level to a win with the solver's moves as a player would, each once the board is still.</summary>
    public void WinWithSolver(string level)
    {
        Load(level);
        Layout = LevelLibrary.Load(level);
        SettleAndJudge();
        foreach (var move in LevelSolver.Solve(Layout)!)
        {
            Play(move);
            SettleAndJudge();
        }
        StepUntil(() => Message?.Text == EnglishText.Of("level.completed"), level + " to be won");
    }

    /// <summary>Plays <paramref name="moves"/> on the loaded level of <paramref name="layout"/>, each once the board is still.</summary>
    public void PlayMoves(LevelLayout layout, IEnumerable<SolverMove> moves)
    {
        Layout = layout;
        SettleAndJudge();
        foreach (var move in moves)
        {
            Play(move);
            SettleAndJudge();
        }
    }

    /// <summary>Wins the level already loaded with the solver's moves, each once the board is still.</summary>
    public void WinInPlace(string level)
    {
        Layout = LevelLibrary.Load(level);
        SettleAndJudge();
        foreach (var move in LevelSolver.Solve(Layout)!)
        {
            Play(move);
            SettleAndJudge();
        }
        StepUntil(() => Message?.Text == EnglishText.Of("level.completed"), level + " to be won");
    }

    /// <summary>Steps until every dynamic body sleeps (or the frame limit), returning the frames taken.</summary>
    public int Settle(int maxFrames = 900)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (!World.FindAll<RigidBody>().Any(b => b.Kind == BodyKind.Dynamic && b.IsAwake)) return i;
            Host.Step();
        }
        return maxFrames;
    }

    /// <summary>Waits until the board is still and no status check is pending, as a careful player would.</summary>
    public void SettleAndJudge(int maxFrames = 900)
    {
        // both at once: a status check's wait can wake the board again
        for (var i = 0; i < maxFrames; i++)
        {
            var busy = World.FindAll<RigidBody>().Any(b => b.Kind == BodyKind.Dynamic && b.IsAwake)
                       || World.FindFirst<GamePlayManager>() is { _updatingStatus: true };
            if (!busy) return;
            Host.Step();
        }
    }

    /// <summary>The board as cells: tag by (column, row) of each active block, from where physics put it.</summary>
    public Dictionary<(int Col, int Row), string> Cells()
    {
        var cells = new Dictionary<(int, int), string>();
        foreach (var b in Blocks)
        {
            var p = b.Transform.Position;
            var col = (int)MathF.Round(p.X + (Layout.Width - 1) / 2f);
            var row = (int)MathF.Round(p.Y - 0.5f);
            cells[(col, row)] = b.Tag;
        }
        return cells;
    }

    public int Score => World.Prefs.GetInt(GamePlayManager.ScoreKey);

    public string ScoreBoardText => World.FindFirst<ScoreBoard>()?.GetComponent<TextMesh>()?.Text ?? "";
}
