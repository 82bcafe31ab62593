/*
 * Loads a test banner through the base class and puts it on the stage. StartLoad sets IsLoaded
 * after the configured delay, and until then both Show overloads do nothing. They meet in Place,
 * which creates the stage view on the first show and afterwards only moves it. Dispose takes the
 * view down and bars further shows.
 */
namespace Loftwick.Platform.Ads;

/// <summary>A placement-network banner view: load, then show at an edge or a custom offset.</summary>
public sealed class PlacementBannerView : PlacementAdObject
{
    private TestAdView? _view;

    internal PlacementBannerView(PlacementAdSdk sdk, string placementId, int height) : base(sdk, placementId) => Height = height;

    public int Height { get; }
    public bool IsShowing => _view != null;
    public PlacementAdPosition Position { get; private set; } = PlacementAdPosition.Bottom;

    public event Action? Loaded;
    public event Action<string>? Failed;
#pragma warning disable CS0067 // raised only by a live network, never in test mode
    public event Action? ImpressionLogged;
#pragma warning restore CS0067
    public event Action? Clicked;

    /// <summary>
    /// The lambdas read the events when the answer arrives, so handlers added after Load but before
    /// the delay ends are still called.
    /// </summary>
    public void Load() => StartLoad(TestAdFormat.Banner, "Placement banner load", ("banner load", "banner failed", "banner loaded"), e => Failed?.Invoke(e), () => Loaded?.Invoke());

    public void Show(PlacementAdPosition position) => Place(position, 0);

    /// <summary>Shows the view at a vertical offset from the top (the custom place).</summary>
    public void Show(float offsetY) => Place(PlacementAdPosition.Custom, offsetY);

    private void Place(PlacementAdPosition position, float offset)
    {
        if (IsDisposed || !IsLoaded) return;
        // One view serves repeated shows: Show(Top) and then Show(40f) keeps the same view and
        // changes its Edge to Custom and its CustomOffset to 40.
        _view ??= Sdk.Stage.Present(PlacementAdSdk.NetworkName, TestAdFormat.Banner, PlacementId, 0);
        _view.Edge = position switch { PlacementAdPosition.Top => TestAdEdge.Top, PlacementAdPosition.Custom => TestAdEdge.Custom, _ => TestAdEdge.Bottom };
        _view.CustomOffset = offset;
        _view.Clicked = () => Clicked?.Invoke();
        Position = position;
        Sdk.Stage.Note($"{PlacementAdSdk.NetworkName} banner shown {position}");
    }

    public override void Dispose()
    {
        if (_view != null) Sdk.Stage.Remove(_view);
        // Clearing the field turns IsShowing false and keeps a second Dispose from removing the
        // view again.
        _view = null;
        base.Dispose();
    }
}
