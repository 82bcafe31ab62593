/*
 * Plays an ad network's cycle of initialise, load and show on top of a TestAdStage. Initialize and
 * Load only queue a callback on the stage and settle their outcome when it runs, while Show
 * accepts or refuses at once. A filled placement id waits in a set until Show uses it up, so every
 * shown ad needs a load of its own. The stage's view then passes clicks and closing back to the
 * show listener through the delegates set here.
 */
using Loftwick.Engine.Logging;

namespace Loftwick.Platform.Ads;

/// <summary>
/// Desktop stand-in for the Reelcast network's SDK, always in test mode: addressed by a game id and
/// placement ids whose formats come from its (local) dashboard table. Loads succeed or fail as the test
/// settings say, full-screen units are drawn by the stage, and every callback arrives on the main thread a
/// set delay later. It never opens a network connection.
/// </summary>
public sealed class ReelcastSdk
{
    public const string NetworkName = "Reelcast";

    private readonly TestAdStage _stage;
    private readonly Dictionary<string, TestAdFormat> _placements;
    /// <summary>
    /// Ids filled and not yet shown. It is a set, so two loads of one id still allow only one show.
    /// </summary>
    private readonly HashSet<string> _loaded = new(StringComparer.Ordinal);
    private readonly Random _fill;

    public ReelcastSdk(TestAdStage stage, TestAdSettings settings, IReadOnlyDictionary<string, TestAdFormat> placements)
    {
        _stage = stage;
        Settings = settings;
        // Copied, so SetPlacement leaves the caller's table alone; ids match by exact case.
        _placements = new Dictionary<string, TestAdFormat>(placements, StringComparer.Ordinal);
        // The seed is read only here, whereas the other settings are read at each use and may
        // change during a session.
        _fill = new Random(settings.Seed);
        Banner = new ReelcastBanner(this);
    }

    public TestAdSettings Settings { get; }
    public TestAdStage Stage => _stage;
    public ReelcastBanner Banner { get; }
    public bool IsInitialized { get; private set; }
    public bool IsInitializing { get; private set; }
    public string GameId { get; private set; } = "";
    public int InitializeCalls { get; private set; }

    /// <summary>Adds a placement to the dashboard table (test set-up).</summary>
    public void SetPlacement(string placementId, TestAdFormat format) => _placements[placementId] = format;

    public void Initialize(string gameId, bool testMode, bool enablePerPlacementLoad, IReelcastInitializationListener? listener)
    {
        InitializeCalls++;
        IsInitializing = true;
        if (!testMode) Log.Info("Reelcast stand-in: only test mode exists on this desktop; initialising in test mode.");
        _stage.Note($"{NetworkName} initialize");
        _stage.Deliver(Settings.CallbackDelaySeconds, "Reelcast initialize", () =>
        {
            IsInitializing = false;
            // Tested when the callback runs, so a setting changed during the delay still counts. A
            // failure leaves IsInitialized and GameId as they were.
            if (Settings.FailInitialization || string.IsNullOrWhiteSpace(gameId))
            {
                _stage.Note($"{NetworkName} initialize failed");
                listener?.OnInitializationFailed("INTERNAL_ERROR", string.IsNullOrWhiteSpace(gameId) ? "no game id" : "failed by test settings");
                return;
            }
            IsInitialized = true;
            GameId = gameId;
            _stage.Note($"{NetworkName} initialized");
            listener?.OnInitializationComplete();
        });
    }

    public void Load(string placementId, IReelcastLoadListener? listener)
    {
        _stage.Note($"{NetworkName} load {placementId}");
        _stage.Deliver(Settings.CallbackDelaySeconds, "Reelcast load", () =>
        {
            // Settled at delivery, not at the call: with the same delay for both, a Load made
            // straight after Initialize finds the network initialised, because the earlier call is
            // delivered first.
            var failure = LoadFailure(placementId, out var format);
            if (failure is { } error)
            {
                _stage.Note($"{NetworkName} load failed {placementId}");
                listener?.OnReelcastAdsFailedToLoad(placementId, error, $"{format} not filled ({error})");
                return;
            }
            _loaded.Add(placementId);
            _stage.Note($"{NetworkName} loaded {placementId}");
            listener?.OnReelcastAdsAdLoaded(placementId);
        });
    }

    public bool IsLoaded(string placementId) => _loaded.Contains(placementId);

    public void Show(string placementId, IReelcastShowListener? listener)
    {
        _stage.Note($"{NetworkName} show {placementId}");
        // The first test that matches names the error. Load accepts a banner placement, so the
        // format is checked here to keep banners from being presented as full-screen ads.
        ReelcastShowError? refusal =
            !IsInitialized ? ReelcastShowError.NotInitialized
            : !_placements.TryGetValue(placementId, out var format) || format == TestAdFormat.Banner ? ReelcastShowError.UnknownPlacement
            : !_loaded.Contains(placementId) ? ReelcastShowError.NotReady
            : _stage.FullScreen != null ? ReelcastShowError.AlreadyShowing
            : null;
        if (refusal is { } error)
        {
            // Even with a delay of 0 the stage waits for a later frame, so the listener is not
            // called from inside Show.
            _stage.Deliver(0, "Reelcast show failure", () => listener?.OnReelcastAdsShowFailure(placementId, error, $"cannot show ({error})"));
            return;
        }
        // Used up before presenting: a second Show of this id gets NotReady until another load
        // fills it.
        _loaded.Remove(placementId);
        var view = _stage.Present(NetworkName, _placements[placementId], placementId, Settings.VideoSeconds);
        view.Clicked = () => listener?.OnReelcastAdsShowClick(placementId);
        // TestAdView.Close lets this run once only. A 5 s rewarded video closed after 3 s passes
        // false and gives Skipped; an interstitial counts as watched whenever it is closed.
        view.Closed = watched =>
        {
            _stage.Remove(view);
            var state = watched ? ReelcastShowCompletionState.Completed : ReelcastShowCompletionState.Skipped;
            _stage.Note($"{NetworkName} closed {placementId} {state}");
            _stage.Deliver(0, "Reelcast show complete", () => listener?.OnReelcastAdsShowComplete(placementId, state));
        };
        // Queued while Show runs, so it reaches the listener before the completion, which is
        // queued only on closing.
        _stage.Deliver(0, "Reelcast show start", () => listener?.OnReelcastAdsShowStart(placementId));
    }

    /// <summary>
    /// Returns null when the load fills. An unknown id is reported first, even before
    /// initialisation, and leaves format at the enum's default, Banner.
    /// </summary>
    internal ReelcastLoadError? LoadFailure(string placementId, out TestAdFormat format)
    {
        if (!_placements.TryGetValue(placementId, out format)) return ReelcastLoadError.UnknownPlacement;
        if (!IsInitialized) return ReelcastLoadError.NotInitialized;
        var failed = format switch
        {
            TestAdFormat.Banner => Settings.FailBanner,
            TestAdFormat.Interstitial => Settings.FailInterstitial,
            _ => Settings.FailRewarded,
        };
        if (failed) return ReelcastLoadError.NoFill;
        // NextDouble gives 0 up to but not including 1, so a rate of 1 fills each time and 0 never
        // does; at 0.25 a draw of 0.3 is NoFill. Loads stopped by an earlier test use up no draw,
        // which matters when replaying a seed.
        return _fill.NextDouble() < Settings.FillRate ? null : ReelcastLoadError.NoFill;
    }

}
