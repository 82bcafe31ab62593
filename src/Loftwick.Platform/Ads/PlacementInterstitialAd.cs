/*
 * Runs a test interstitial from load to close. Load goes through the base class, which sets
 * IsLoaded on success; Show spends that flag and presents a stage view. When the view closes, it
 * is removed first, and then Closed and ScreenDestroyed are delivered through the stage, in that
 * order.
 */
namespace Loftwick.Platform.Ads;

/// <summary>A placement-network interstitial: load, show once; closing it reports closed, then its screen destroyed.</summary>
public sealed class PlacementInterstitialAd : PlacementAdObject
{
    internal PlacementInterstitialAd(PlacementAdSdk sdk, string placementId) : base(sdk, placementId) { }

    public event Action? Loaded;
    public event Action<string>? Failed;
    public event Action? Closed;
#pragma warning disable CS0067 // raised only by a live network, never in test mode
    public event Action? ImpressionLogged;
#pragma warning restore CS0067
    public event Action? Clicked;
    public event Action? ScreenDestroyed;

    public void Load() => StartLoad(TestAdFormat.Interstitial, "Placement interstitial load", FullScreenJournal, e => Failed?.Invoke(e), () => Loaded?.Invoke());

    public void Show()
    {
        // A refused show leaves only a journal note and raises no event, so a caller waiting for
        // Closed would wait forever.
        if (IsDisposed || !IsLoaded || Sdk.Stage.FullScreen != null) { Sdk.Stage.Note($"{PlacementAdSdk.NetworkName} show refused {PlacementId}"); return; }
        // One load pays for one show; a second Show is refused until Load succeeds again.
        IsLoaded = false;
        var view = Sdk.Stage.Present(PlacementAdSdk.NetworkName, TestAdFormat.Interstitial, PlacementId, 0);
        view.Clicked = () => Clicked?.Invoke();
        view.Closed = _ =>
        {
            Sdk.Stage.Remove(view);
            Sdk.Stage.Note($"{PlacementAdSdk.NetworkName} closed {PlacementId}");
            // Goes to the stage directly and not through Later, so disposing the ad after it
            // closes does not suppress these two events.
            Sdk.Stage.Deliver(0, "Placement interstitial closed", () =>
            {
                Closed?.Invoke();
                ScreenDestroyed?.Invoke();
            }, Owner);
        };
        Sdk.Stage.Note($"{PlacementAdSdk.NetworkName} show {PlacementId}");
    }
}
