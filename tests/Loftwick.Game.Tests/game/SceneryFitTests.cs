/*
 * Checks that a level's scenery still covers the camera's view after the window changes shape. The
 * window tests load a level, resize the screen and step a few frames before measuring, so the
 * refit has had time to run. The view's edges come from the camera, and AssertSpans follows the
 * lawn and soil pieces across it looking for gaps. The seam test needs no running game: it
 * compares the edge columns of the soil texture.
 */
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Physics;
using Loftwick.Game.Game;
using Loftwick.Game.Shell;

namespace Loftwick.Game.Tests.Game;

/// <summary>A level's sky, lawn and soil fill the window after it is reshaped, not just the shape it loaded in.</summary>
[Collection("Game")]
public sealed class SceneryFitTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1000, 600)]
    [InlineData(1920, 800)]
    [InlineData(400, 1000)]
    public void The_scenery_reaches_every_edge_of_a_reshaped_window(int w, int h)
    {
        using var game = GameRig.ForLevels();
        game.LoadLevel("Level5");
        game.World.Screen.Resize(w, h);
        game.Host.StepFrames(3);

        var cam = Camera.Main(game.World)!;
        var halfH = cam.OrthographicSize;
        // OrthographicSize is half the view's height, so the aspect gives the half width: at 1000
        // by 600, a half height of 6 makes 10.
        var halfW = halfH * cam.Aspect;
        var (top, bottom) = (cam.Transform.Position.Y + halfH, cam.Transform.Position.Y - halfH);

        var sky = game.World.Objects.Single(o => o.Name == "Sky");
        Assert.True(sky.Transform.LocalScale.X / 2 >= halfW, $"sky {sky.Transform.LocalScale.X} wide, view {2 * halfW}");
        Assert.True(sky.Transform.Position.Y + sky.Transform.LocalScale.Y / 2 >= top, "the sky stops under the window's top");

        AssertSpans(game, "Floor", -halfW, halfW);
        AssertSpans(game, "Ground", -halfW, halfW);
        var soilBottom = game.World.Objects.Where(o => o.Name.StartsWith("Ground", StringComparison.Ordinal))
            .Min(o => o.Transform.Position.Y - o.Transform.LocalScale.Y / 2);
        Assert.True(soilBottom <= bottom, $"the soil ends at {soilBottom}, the window at {bottom}");

        // copies are only looks: one floor collider, no new ground under the dragons
        Assert.Single(game.World.FindAll<Collider>(), c => c.Object.Tag == Dragon.FloorTag);
        Assert.All(game.World.Objects.Where(o => o.Name.EndsWith("Copy", StringComparison.Ordinal)), o => Assert.Null(o.GetComponent<Collider>()));
        // In this tall window the originals must pass the span checks above without a single copy.
        if ((w, h) == (540, 960)) Assert.Equal(0, game.World.FindFirst<SceneryFit>()!.CopyCount);
    }

    [Fact]
    public void A_sliver_of_a_window_lays_a_bounded_number_of_copies()
    {
        using var game = GameRig.ForLevels();
        game.LoadLevel("Level1");
        // The view is 4000 times as wide as it is high, so the cap must decide the count, not the
        // width.
        game.World.Screen.Resize(4000, 1);
        game.Host.StepFrames(2);

        var fit = game.World.FindFirst<SceneryFit>()!;
        // lawn and soil, each the original plus MaxCopies either side
        Assert.Equal(2 * 2 * fit.MaxCopies, fit.CopyCount);
    }

    private static void AssertSpans(GameRig game, string name, float from, float to)
    {
        var pieces = game.World.Objects.Where(o => o.Name == name || o.Name == name + "Copy")
            .Select(o => (Lo: o.Transform.Position.X - o.Transform.LocalScale.X / 2, Hi: o.Transform.Position.X + o.Transform.LocalScale.X / 2))
            .OrderBy(p => p.Lo).ToList();
        var reach = from;
        // Sorted by left edge, a piece starting over 0.001 past the reach means a gap, and the
        // reach stays there: -6..0 and 0.5..6 stop at 0, short of an edge at 5.
        foreach (var (lo, hi) in pieces)
            if (lo <= reach + 1e-3f) reach = Math.Max(reach, hi);
        Assert.True(pieces[0].Lo <= from && reach >= to, $"{name} covers {pieces[0].Lo}..{reach}, the window {from}..{to}");
    }

    [Fact]
    public void The_soil_joins_its_copies_without_a_seam()
    {
        // copies lie side by side in a wide window: the picture's right edge must run on into its left edge
        var t = Loftwick.Game.Art.GameTextures.Dirt;
        for (var y = 0; y < t.Height; y++)
        {
            var (left, right) = (t.GetPixel(0, y), t.GetPixel(t.Width - 1, y));
            // Sums the three channel differences: 0.03 in each makes 0.09 and passes, 0.05 in each
            // makes 0.15 and fails.
            var step = MathF.Abs(left.R - right.R) + MathF.Abs(left.G - right.G) + MathF.Abs(left.B - right.B);
            Assert.True(step < 0.12f, $"row {y}: {left} at the left edge against {right} at the right");
        }
    }
}
