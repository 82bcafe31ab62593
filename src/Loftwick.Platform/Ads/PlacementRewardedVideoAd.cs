namespace Loftwick.Platform.Ads;

/// <summary>
/// A placement-network rewarded video. Watched to the end and closed, it reports reward succeeded, closed,
/// then its screen destroyed; left early, it reports reward failed and its screen destroyed only, since
/// "closed" on this network means the viewer closed a video that had run through.
/// </summary>
public sealed class PlacementRewardedVideoAd : PlacementAdObject
{
    internal PlacementRewardedVideoAd(PlacementAdSdk sdk, string placementId) : base(sdk, placementId) { }

    public event Action? Loaded;
    public event Action<string>? Failed;
    public event Action? Closed;
    public event Action? ScreenDestroyed;
#pragma warning disable CS0067 // raised only by a live network, never in test mode
    public event Action? ImpressionLogged;
#pragma warning restore CS0067
    public event Action? Clicked;
    public event Action? RewardSucceeded;
    public event Action? RewardFailed;

    public void Load() => StartLoad(TestAdFormat.Rewarded, "Placement rewarded load", FullScreenJournal, e => Failed?.Invoke(e), () => Loaded?.Invoke());

    public void Show()
    {
        if (IsDisposed || !IsLoaded || Sdk.Stage.FullScreen != null)
            throw new InvalidOperationException($"rewarded video {PlacementId} is not ready to show");
        IsLoaded = false;
        var view = Sdk.Stage.Present(PlacementAdSdk.NetworkName, TestAdFormat.Rewarded, PlacementId, Sdk.Settings.VideoSeconds);
        view.Clicked = () => Clicked?.Invoke();
        var owner = Owner;
        view.Closed = watched =>
        {
            Sdk.Stage.Remove(view);
            Sdk.Stage.Note($"{PlacementAdSdk.NetworkName} closed {PlacementId} {(watched ? "watched" : "skipped")}");
            Sdk.Stage.Deliver(0, "Placement rewarded closed", () =>
            {
                if (watched) { RewardSucceeded?.Invoke(); Closed?.Invoke(); }
                else RewardFailed?.Invoke();
                ScreenDestroyed?.Invoke();
            }, owner);
        };
        Sdk.Stage.Note($"{PlacementAdSdk.NetworkName} show {PlacementId}");
    }
}
