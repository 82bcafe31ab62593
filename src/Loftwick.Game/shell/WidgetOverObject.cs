using System.Numerics;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;
using Loftwick.Engine.Widgets;

namespace Loftwick.Game.Shell;

/// <summary>Keeps a widget (directly under its canvas, centre-anchored) over where a 3D object shows on screen.</summary>
public sealed class WidgetOverObject : Component
{
    public SceneObject? Target;

    protected override void OnFrame()
    {
        if (Target == null || Target.IsDestroyed || Camera.Main(World) is not { } cam) return;
        if (GetComponent<UiWidget>()?.Canvas is not { } canvas) return;
        var s = cam.WorldToScreenPoint(Target.Transform.Position);
        var k = canvas.Scale;
        if (k <= 0) return;
        Transform.LocalPosition = new Vector3((s.X - Screen.Width / 2f) / k, (Screen.Height / 2f - s.Y) / k, 0);
        if (cam.Orthographic && GetComponent<UiWidget>() is { } widget)
        {
            // as wide as the object shows on screen
            var pixelsPerUnit = cam.PixelRect.Height / (2 * cam.OrthographicSize);
            var side = Target.Transform.LossyScale.X * pixelsPerUnit / k;
            widget.Size = new Vector2(side, side);
        }
    }
}
