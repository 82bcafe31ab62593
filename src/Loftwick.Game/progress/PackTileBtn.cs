using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;

namespace Loftwick.Game.Progress;

/// <summary>A tile of the pack screens (a pack, or a level of a pack): drawn open or locked, loads its scene when open.</summary>
public sealed class PackTileBtn : Component
{
    public string Target = "";
    public Func<bool>? IsOpen;
    public Material? Locked;
    public Material? Open;

    private System.Numerics.Vector3 _restingPlace;

    private bool Opened => IsOpen?.Invoke() ?? true;

    protected override void OnStarted()
    {
        _restingPlace = Transform.LocalPosition;
        if (GetComponent<MeshRenderer>() is { } r && (Opened ? Open : Locked) is { } m) r.Material = m;
    }

    protected override void OnTapped()
    {
        if (!Opened)
        {
            LockedShake.Start(this, _restingPlace);
            return;
        }
        Scenes.Load(Target);
    }
}
