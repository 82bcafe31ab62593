/*
 * Loads the level select in windows from the reference shape to extremes and compares the
 * backdrop's edges with the orthographic camera's view. The view's half height is the camera size,
 * and its half width is that times the aspect.
 */
using Loftwick.Engine;

namespace Loftwick.Game.Tests;

/// <summary>The level select's painted backdrop fills a reshaped window, its ground kept at the bottom.</summary>
[Collection("Game")]
public sealed class LevelSelectBackdropTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1000, 600)]
    [InlineData(400, 1000)]
    [InlineData(4000, 1)]
    public void The_backdrop_covers_the_view_and_stands_on_its_bottom_edge(int w, int h)
    {
        using var app = new AppHarness(width: w, height: h);
        app.Load("MainMenu");
        app.Host.StepFrames(2);

        var cam = Camera.Main(app.World)!;
        var halfH = cam.OrthographicSize;
        var halfW = halfH * cam.Aspect;
        var centre = cam.Transform.Position;
        var t = app.World.FindObject("Backdrop")!.Transform;
        var (hw, hh) = (t.LocalScale.X / 2, t.LocalScale.Y / 2);

        Assert.True(t.Position.X - hw <= centre.X - halfW + 1e-3f && t.Position.X + hw >= centre.X + halfW - 1e-3f, $"backdrop {2 * hw} wide, view {2 * halfW}");
        Assert.True(t.Position.Y + hh >= centre.Y + halfH - 1e-3f, "the backdrop stops under the view's top");
        // The bottom edge sits at the lower of the view's bottom and 8 units under the centre, so
        // a view less than 16 units high crops the ground instead of lifting it.
        Assert.Equal(Math.Min(centre.Y - halfH, centre.Y - 8), t.Position.Y - hh, 3);
        Assert.Equal(9f / 16f, hw / hh, 3); // never stretched out of its painted shape
        if ((w, h) == (540, 960)) Assert.Equal((9f, 16f), (t.LocalScale.X, t.LocalScale.Y));
    }
}
