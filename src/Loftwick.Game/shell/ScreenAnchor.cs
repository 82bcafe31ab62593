using System.Numerics;
using Loftwick.Engine;

namespace Loftwick.Game;

/// <summary>
/// Keeps a 3D button at a point of the main camera's visible rectangle (0-1 across, 0-1 up), plus an
/// offset in world units, so it stays in its corner when the window is resized.
/// </summary>
public sealed class ScreenAnchor : Component
{
    public Vector2 ViewportPoint = new(0.5f, 0.5f);
    public Vector2 Offset;
    public float Z = -1;

    protected override void OnStarted() => Place();
    protected override void OnFrame() => Place();

    private void Place()
    {
        if (Camera.Main(World) is not { Orthographic: true } cam) return;
        var p = cam.Transform.Position;
        float hh = cam.OrthographicSize, hw = hh * cam.Aspect;
        var at = new Vector3(
            p.X + (ViewportPoint.X * 2 - 1) * hw + Offset.X,
            p.Y + (ViewportPoint.Y * 2 - 1) * hh + Offset.Y, Z);
        // Writing an unchanged pose would still make physics re-check the button's collider every frame.
        if (Transform.Position != at) Transform.Position = at;
    }
}
