using System.Numerics;
using Loftwick.Engine.Core;
using Loftwick.Engine.Widgets;

namespace Loftwick.Game.Shell;

/// <summary>
/// A menu backdrop is painted for the portrait reference box and fits inside the window, so a reshaped window
/// shows bands beside it or above and below it. This carries the picture's own outer rows and columns out to
/// the window's edges (sprites "NAME_left", "NAME_right", "NAME_top", "NAME_bottom" of the same atlas), so the
/// sky, hills and lawn run on instead of stopping; the painted picture itself keeps its place and size, since
/// the buttons are laid out over it.
/// </summary>
public sealed class UiBackdropEdges : Component
{
    /// <summary>Reference units each strip reaches over the picture's edge, so no seam shows between them.</summary>
    private const float Overlap = 1;

    private UiSprite? _backdrop;
    private (UiSprite Left, UiSprite Right, UiSprite Top, UiSprite Bottom)? _strips;

    protected override void OnStarted()
    {
        if (GetComponent<UiSprite>() is not { SpriteName: { } name } backdrop) return;
        _backdrop = backdrop;
        _strips = (Strip(backdrop, name + "_left", UiAnchor.Left), Strip(backdrop, name + "_right", UiAnchor.Right),
            Strip(backdrop, name + "_top", UiAnchor.Top), Strip(backdrop, name + "_bottom", UiAnchor.Bottom));
        Apply();
    }

    protected override void OnFrame() => Apply();

    private UiSprite Strip(UiSprite backdrop, string sprite, UiAnchor anchor)
    {
        var o = World.CreateObject(sprite, Object);
        var strip = o.AddComponent(new UiSprite { Atlas = backdrop.Atlas, SpriteName = sprite, Anchor = anchor, Depth = backdrop.Depth });
        strip.Enabled = false;
        return strip;
    }

    private void Apply()
    {
        if (_strips is not { } s || _backdrop?.Canvas is not { } canvas) return;
        var scale = canvas.Scale;
        if (!(scale > 0)) return;
        var size = _backdrop.Size;
        var side = (World.Screen.Width / scale - size.X) / 2;
        var band = (World.Screen.Height / scale - size.Y) / 2;
        Place(s.Left, side, new Vector2(side + Overlap, size.Y), new Vector2(-(side - Overlap) / 2, 0));
        Place(s.Right, side, new Vector2(side + Overlap, size.Y), new Vector2((side - Overlap) / 2, 0));
        Place(s.Top, band, new Vector2(size.X, band + Overlap), new Vector2(0, (band - Overlap) / 2));
        Place(s.Bottom, band, new Vector2(size.X, band + Overlap), new Vector2(0, -(band - Overlap) / 2));
    }

    private static void Place(UiSprite strip, float gap, Vector2 size, Vector2 offset)
    {
        strip.Enabled = gap > 0.5f;
        if (!strip.Enabled) return;
        strip.Size = size;
        strip.Transform.LocalPosition = new Vector3(offset, 0);
    }
}
