/*
 * Keeps the state of a single banner in two fields: _loadedFor, set by a successful load, and
 * _view, present while the banner is on the stage. Load must succeed before Show has any effect.
 * Hide takes the view down and, when asked to destroy, forgets the load too. Callbacks are passed
 * with each call, not held as events.
 */
namespace Loftwick.Platform.Ads;

/// <summary>The Reelcast SDK's one banner: loaded for a placement, shown at the set position, hidden or destroyed.</summary>
public sealed class ReelcastBanner
{
    private readonly ReelcastSdk _sdk;
    private TestAdView? _view;
    private string? _loadedFor;

    internal ReelcastBanner(ReelcastSdk sdk) => _sdk = sdk;

    public ReelcastBannerPosition Position { get; private set; } = ReelcastBannerPosition.BottomCenter;
    public bool IsLoaded => _loadedFor != null;
    public bool IsShowing => _view != null;

    /// <summary>
    /// Only stores the position; a banner already showing keeps its edge until the next Show reads
    /// it.
    /// </summary>
    public void SetPosition(ReelcastBannerPosition position) => Position = position;

    public void Load(string placementId, Action? onLoaded, Action<string>? onError)
    {
        var stage = _sdk.Stage;
        stage.Note($"{ReelcastSdk.NetworkName} banner load {placementId}");
        stage.Deliver(_sdk.Settings.CallbackDelaySeconds, "Reelcast banner load", () =>
        {
            if (_sdk.LoadFailure(placementId, out _) is { } error)
            {
                stage.Note($"{ReelcastSdk.NetworkName} banner failed {placementId}");
                onError?.Invoke($"banner not filled ({error})");
                return;
            }
            // Set only on success, so a failed reload leaves an earlier loaded banner ready to
            // show.
            _loadedFor = placementId;
            stage.Note($"{ReelcastSdk.NetworkName} banner loaded {placementId}");
            onLoaded?.Invoke();
        });
    }

    public void Show(string placementId, Action? onClick, Action? onShow, Action? onHide)
    {
        // Without a loaded banner nothing is shown and none of the callbacks run.
        if (_loadedFor == null) return;
        var stage = _sdk.Stage;
        if (_view != null) stage.Remove(_view);
        _view = stage.Present(ReelcastSdk.NetworkName, TestAdFormat.Banner, placementId, 0);
        // Only the edge survives: TopLeft, TopCenter and TopRight all become Top, and other
        // positions become Bottom.
        _view.Edge = Position is ReelcastBannerPosition.TopLeft or ReelcastBannerPosition.TopCenter or ReelcastBannerPosition.TopRight
            ? TestAdEdge.Top : TestAdEdge.Bottom;
        _view.Clicked = onClick;
        _view.Closed = _ => onHide?.Invoke();
        stage.Note($"{ReelcastSdk.NetworkName} banner shown {Position}");
        // A zero delay still sends onShow through the stage's delivery, after the view is fully
        // set up.
        stage.Deliver(0, "Reelcast banner show", () => onShow?.Invoke());
    }

    public void Hide(bool destroy)
    {
        if (_view != null)
        {
            _sdk.Stage.Remove(_view);
            _view.Close(false);
            _view = null;
        }
        // A plain hide keeps the load, so Show works again at once; after a destroy, Load has to
        // succeed first.
        if (destroy) _loadedFor = null;
        _sdk.Stage.Note($"{ReelcastSdk.NetworkName} banner hidden{(destroy ? " and destroyed" : "")}");
    }
}
