/*
 * Loads the two menu scenes at several window shapes and checks that the painted backdrop reaches
 * the edges. The MainMenu backdrop is measured in world units against the orthographic camera's
 * view, the Home one in screen pixels against the window. Both tests step two frames before
 * measuring.
 */
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Widgets;

namespace Loftwick.Game.Tests.Progress;

/// <summary>The menus' painted backdrops fill a reshaped window.</summary>
[Collection("Game")]
public sealed class MenuBackdropTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1000, 600)]
    [InlineData(400, 1000)]
    [InlineData(4000, 1)]
    public void The_level_select_backdrop_covers_the_view_and_stands_on_its_bottom_edge(int w, int h)
    {
        using var app = GameRig.ForApp(width: w, height: h);
        app.Load("MainMenu");
        app.Host.StepFrames(2);

        var cam = Camera.Main(app.World)!;
        // OrthographicSize is half the view's height, and the half width follows from the aspect
        // ratio, which is 4000 in the 4000 x 1 window.
        var halfH = cam.OrthographicSize;
        var halfW = halfH * cam.Aspect;
        var centre = cam.Transform.Position;
        var t = app.World.FindObject("Backdrop")!.Transform;
        var (hw, hh) = (t.LocalScale.X / 2, t.LocalScale.Y / 2);

        Assert.True(t.Position.X - hw <= centre.X - halfW + 1e-3f && t.Position.X + hw >= centre.X + halfW - 1e-3f, $"backdrop {2 * hw} wide, view {2 * halfW}");
        Assert.True(t.Position.Y + hh >= centre.Y + halfH - 1e-3f, "the backdrop stops under the view's top");
        // The lower of two edges counts: the view's bottom, or 8 units under the centre when the
        // view is less than 16 high. A half height of 5 gives centre - 8, one of 10 gives centre -
        // 10.
        Assert.Equal(Math.Min(centre.Y - halfH, centre.Y - 8), t.Position.Y - hh, 3);
        Assert.Equal(9f / 16f, hw / hh, 3); // never stretched out of its painted shape
        if ((w, h) == (540, 960)) Assert.Equal((9f, 16f), (t.LocalScale.X, t.LocalScale.Y));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1000, 600)]
    [InlineData(400, 1000)]
    public void The_home_backdrop_keeps_its_place_and_its_edges_run_on_to_the_window_edges(int w, int h)
    {
        using var app = GameRig.ForApp(width: w, height: h);
        app.Load("Home");
        app.Host.StepFrames(2);

        // the home screen turns a landscape window to portrait; what counts is the screen it ends on
        (w, h) = (app.World.Screen.Width, app.World.Screen.Height);
        var backdrop = app.World.FindObject("Backdrop")!.GetComponent<UiSprite>()!;
        var picture = backdrop.ScreenRect;
        // The canvas scale turns the 540 x 960 reference box into pixels, so the picture's
        // expected size follows the window.
        var scale = backdrop.Canvas!.Scale;
        // the picture itself stays the fitted reference box the buttons are laid out over
        Assert.Equal(540 * scale, picture.Width, 1);
        Assert.Equal(960 * scale, picture.Height, 1);

        // The edges are continued by sprites on the backdrop's children. OfType drops children
        // without a sprite, and switched-off strips do not count.
        var strips = backdrop.Object.Children.Select(c => c.GetComponent<UiSprite>()).OfType<UiSprite>().Where(s => s.IsActiveAndEnabled).ToList();
        var covered = strips.Select(s => s.ScreenRect).Append(picture).ToList();
        Assert.True(covered.Min(r => r.X) <= 0.5f && covered.Max(r => r.XMax) >= w - 0.5f, $"{w} wide window, covered {covered.Min(r => r.X)}..{covered.Max(r => r.XMax)}");
        Assert.True(covered.Min(r => r.Y) <= 0.5f && covered.Max(r => r.YMax) >= h - 0.5f, $"{h} tall window, covered {covered.Min(r => r.Y)}..{covered.Max(r => r.YMax)}");
        // A window of exactly the reference size leaves nothing to fill. Otherwise space is left
        // on two opposite sides: in 400 x 1000 the picture is about 711 tall, which leaves a strip
        // above and one below.
        if ((w, h) == (540, 960)) Assert.Empty(strips);
        else Assert.Equal(2, strips.Count);
    }
}
