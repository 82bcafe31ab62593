/*
 * Checks how camSet sizes an orthographic camera for a given screen and where it puts the corners
 * of the view, along with the helper that reduces a resolution to a ratio. The camera tests build
 * a world with a fixed screen size, attach the components and step a headless host, since the fit
 * is worked out while frames run. They then compare size, viewport and corners with hand-worked
 * numbers.
 */
using System.Numerics;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;
using Loftwick.Engine.Hosting;
using Loftwick.Engine.Logging;
using Loftwick.Engine.Runtime;
using Loftwick.Game.Shell;

namespace Loftwick.Game.Tests.Shell;

[Collection("Game")]
public sealed class CameraFitTests
{
    /// <summary>
    /// Both sides are divided by their greatest common divisor: 120 for 720 x 1560, which gives 6
    /// and 13.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 9, 16)]
    [InlineData(1920, 1080, 16, 9)]
    [InlineData(720, 1560, 6, 13)]
    [InlineData(1080, 2400, 9, 20)]
    public void Resolutions_reduce_to_small_ratios(int x, int y, float a, float b)
    {
        Assert.Equal(new Vector2(a, b), AspectRatio.GetAspectRatio(x, y, false));
    }

    [Fact]
    public void Debug_reduction_logs_the_ratio()
    {
        using var log = new LogCapture();
        AspectRatio.GetAspectRatio(1080, 1920, true);
        Assert.Contains("Aspect ratio is 9:16 (Resolution: 1080x1920)", log.Lines);
    }

    /// <summary>
    /// Columns follow the parameters of Worked_examples_hold. NaN leaves the width unchecked and
    /// null the viewport. In the clamped row 2340 / 1080 is 2.1667, and 1.777 / 2.1667 leaves
    /// 0.8201 of the screen width, with half of the rest, 0.0899, as a bar on each side.
    /// </summary>
    public static TheoryData<int, int, Constraint, bool, bool, bool, float, float, float, Rect?> Examples => new()
    {
        // portrait, 10 units: size 5, 5.625 wide
        { 1080, 1920, Constraint.Portrait, false, false, false, 10f, 5.625f, 5f, null },
        // landscape, 10 units at aspect 0.5625: 10 wide, 17.78 high
        { 1080, 1920, Constraint.Landscape, false, false, false, 10f, 10f, 17.7778f / 2, null },
        // wide screen clamped to 1.777: bars left and right
        { 2340, 1080, Constraint.Portrait, true, true, false, 10f, float.NaN, 5f, new Rect(0.0899f, 0, 0.8201f, 1) },
        // no clamp: the screen's own ratio, viewport stays full
        { 2340, 1080, Constraint.Portrait, true, false, false, 10f, float.NaN, 5f, new Rect(0, 0, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(Examples))]
    public void Worked_examples_hold(int w, int h, Constraint constraint, bool isSet, bool isMain, bool isUiRoot,
        float units, float width, float orthoSize, Rect? viewport)
    {
        var (world, fit) = Fitted(w, h, units, constraint, isSet, isMain, isUiRoot, new Vector3(3, -2, -10));
        // a viewport change reaches the size in the next frame
        new HeadlessHost(world).StepFrames(2);
        var cam = fit.camera!;
        Assert.Equal(orthoSize, cam.OrthographicSize, 3);
        if (!float.IsNaN(width)) Assert.Equal(width, fit.Width, 3);
        Assert.Equal(fit.Height * cam.Aspect, fit.Width, 3);
        // Corners lie half the view away from the camera, at z 0 although the camera stands at
        // -10. The first row gives 3 + 2.8125 and -2 + 5 for the top right.
        Assert.Equal(new Vector3(3 + fit.Width / 2, -2 + fit.Height / 2, 0), fit.TopRight);
        Assert.Equal(new Vector3(3 - fit.Width / 2, -2 - fit.Height / 2, 0), fit.BottomLeft);
        if (viewport is { } v)
        {
            Assert.Equal(v.X, cam.Viewport.X, 3);
            Assert.Equal(v.Width, cam.Viewport.Width, 3);
            Assert.Equal(v.Height, cam.Viewport.Height, 3);
        }
    }

    [Fact]
    public void Ui_root_takes_its_size_from_the_screen_ratio()
    {
        // The 1 passed in as the size does not survive the first frame: 1080 / 1920 gives 0.5625,
        // and the size is set from that ratio.
        var (world, fit) = Fitted(1080, 1920, 1, Constraint.Portrait, true, false, true, Vector3.Zero);
        new HeadlessHost(world).Step();
        Assert.Equal(2.5625f, fit.UnitsSize, 4);
        Assert.Equal(0.5625f, fit.targetaspect, 4);
    }

    [Fact]
    public void Portrait_example_puts_the_top_right_anchor_where_documented()
    {
        var (world, fit) = Fitted(1080, 1920, 10, Constraint.Portrait, false, false, false, new Vector3(1, 2, -10));
        new HeadlessHost(world).Step();
        Assert.Equal(10f, fit.Height, 4);
        Assert.Equal(new Vector3(1 + 2.8125f, 2 + 5, 0), fit.TopRight);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1200, 700)]
    [InlineData(300, 1000)]
    public void A_fitted_view_keeps_its_box_on_screen_whatever_the_window(int w, int h)
    {
        var world = new EngineWorld(new WorldOptions { ScreenWidth = w, ScreenHeight = h });
        var o = world.CreateObject("Cam");
        o.AddComponent(new Camera());
        o.AddComponent(new ViewFit { BoxWidth = 7.6f, BoxHeight = 13.5f });
        var fit = o.AddComponent(new camSet());
        new HeadlessHost(world).Step();
        Assert.True(fit.Width >= 7.6f - 1e-3f && fit.Height >= 13.5f - 1e-3f, $"{fit.Width} x {fit.Height}");
        // One side must touch the box, so the view is no larger than needed: 300 x 1000 is bound
        // by the 7.6 width, 1200 x 700 by the 13.5 height.
        Assert.True(MathF.Abs(fit.Width - 7.6f) < 1e-3f || MathF.Abs(fit.Height - 13.5f) < 1e-3f);
    }

    /// <summary>
    /// Returns before any frame has run, so the caller must step a host before reading the fit. The
    /// settings are in place before the component is attached.
    /// </summary>
    private static (World, camSet) Fitted(int w, int h, float units, Constraint c, bool isSet, bool isMain, bool isUiRoot, Vector3 at)
    {
        var world = new EngineWorld(new WorldOptions { ScreenWidth = w, ScreenHeight = h });
        var o = world.CreateObject("Cam");
        o.Transform.Position = at;
        o.AddComponent(new Camera());
        var fit = o.AddComponent(new camSet { UnitsSize = units, constraint = c, is_set = isSet, is_Main = isMain, is_UIRoot = isUiRoot });
        return (world, fit);
    }
}
