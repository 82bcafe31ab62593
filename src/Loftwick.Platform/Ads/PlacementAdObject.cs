using Loftwick.Engine.Core;

namespace Loftwick.Platform.Ads;

/// <summary>What every placement-network object shares: its placement, its owner, its load and its disposal.</summary>
public abstract class PlacementAdObject
{
    protected PlacementAdObject(PlacementAdSdk sdk, string placementId)
    {
        Sdk = sdk;
        PlacementId = placementId;
    }

    protected PlacementAdSdk Sdk { get; }
    public string PlacementId { get; }
    public SceneObject? Owner { get; private set; }
    public bool IsDisposed { get; private set; }
    public bool IsLoaded { get; protected set; }

    /// <summary>Ties the object's callbacks to a scene object: none arrive once that object is destroyed.</summary>
    public void RegisterWith(SceneObject owner) => Owner = owner;

    public virtual void Dispose()
    {
        IsDisposed = true;
        IsLoaded = false;
    }

    protected void Later(float delay, string what, Action call) =>
        Sdk.Stage.Deliver(delay, what, () => { if (!IsDisposed) call(); }, Owner);

    /// <summary>
    /// Starts a load that answers after the stand-in's delay, failing as the settings ask;
    /// <paramref name="journal"/> names the journal lines ("load", "load failed", "loaded" for a full-screen ad).
    /// </summary>
    protected void StartLoad(TestAdFormat format, string what, (string Load, string Failed, string Loaded) journal,
        Action<string>? failed, Action? loaded)
    {
        Sdk.Stage.Note($"{PlacementAdSdk.NetworkName} {journal.Load} {PlacementId}");
        Later(Sdk.Settings.CallbackDelaySeconds, what, () =>
        {
            if (Sdk.LoadFailure(PlacementId, format) is { } error)
            {
                Sdk.Stage.Note($"{PlacementAdSdk.NetworkName} {journal.Failed} {PlacementId}");
                failed?.Invoke(error);
                return;
            }
            IsLoaded = true;
            Sdk.Stage.Note($"{PlacementAdSdk.NetworkName} {journal.Loaded} {PlacementId}");
            loaded?.Invoke();
        });
    }

    protected static readonly (string, string, string) FullScreenJournal = ("load", "load failed", "loaded");
}
