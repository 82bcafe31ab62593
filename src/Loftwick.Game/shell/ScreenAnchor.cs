using System.Numerics;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;

namespace Loftwick.Game.Shell;

/// <summary>
/// Keeps a 3D button at a point of the main camera's visible rectangle (0-1 across, 0-1 up), so it stays in
/// its corner when the window is resized. The offset is in world units, or, with <see cref="PixelSize"/> set,
/// in pixels of the 540 x 960 menu layout: then the button also keeps one screen size whatever the level's
/// camera shows, scaled with the window like the menus.
/// </summary>
public sealed class ScreenAnchor : Component
{
    public const float ReferenceWidth = 540, ReferenceHeight = 960;

    public Vector2 ViewportPoint = new(0.5f, 0.5f);
    public Vector2 Offset;
    public float Z = -1;

    /// <summary>The button's width and height in layout pixels; 0 keeps the object's own scale.</summary>
    public float PixelSize;

    protected override void OnStarted() => Place();
    protected override void OnFrame() => Place();

    /// <summary>World units per layout pixel through an orthographic camera on a screen of this size.</summary>
    public static float UnitsPerLayoutPixel(Camera cam, int screenWidth, int screenHeight)
    {
        var k = Math.Min(screenWidth / ReferenceWidth, screenHeight / ReferenceHeight);
        return 2 * cam.OrthographicSize / Math.Max(1, cam.PixelRect.Height) * k;
    }

    private void Place()
    {
        if (Camera.Main(World) is not { Orthographic: true } cam) return;
        var p = cam.Transform.Position;
        var half = cam.OrthographicHalfExtents;
        float hw = half.X, hh = half.Y;
        var offset = Offset;
        if (PixelSize > 0)
        {
            var u = UnitsPerLayoutPixel(cam, World.Screen.Width, World.Screen.Height);
            offset *= u;
            var scale = new Vector3(PixelSize * u, PixelSize * u, Transform.LocalScale.Z);
            if (Transform.LocalScale != scale) Transform.LocalScale = scale;
        }
        var at = new Vector3(
            p.X + (ViewportPoint.X * 2 - 1) * hw + offset.X,
            p.Y + (ViewportPoint.Y * 2 - 1) * hh + offset.Y, Z);
        // Writing an unchanged pose would still make physics re-check the button's collider every frame.
        if (Transform.Position != at) Transform.Position = at;
    }
}
