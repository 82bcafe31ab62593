using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;
using Loftwick.Engine.Physics;

namespace Loftwick.Game.Game;

/// <summary>
/// Where a panel over the level (the end message, the dead-end note) stands so that the dragons left stay in
/// sight: the wanted height when it covers none, else the nearest height in view that covers none, else the
/// one that covers the fewest.
/// </summary>
public static class MessageSpot
{
    /// <summary>What of a dragon's picture lies outside its box: wings and head.</summary>
    public const float DragonMargin = 0.15f;

    private const float Step = 0.1f;

    /// <summary>The score's plate, which a panel must stay under, and the air left between them.</summary>
    public const string CeilingName = "ScorePanel";
    private const float CeilingGap = 0.15f;

    /// <summary>
    /// The scale that shows a panel <paramref name="worldWidth"/> units wide at the same size on screen whatever
    /// the board (the camera fits each board, so one world size would look larger on a small board).
    /// </summary>
    public static float ScreenScale(World world, float worldWidth)
    {
        if (Camera.Main(world) is not { Orthographic: true } cam || cam.OrthographicSize <= 0) return 1;
        var screen = world.Screen;
        var perUnit = screen.Height / (2 * cam.OrthographicSize);
        var wanted = MathF.Min(screen.Width * 0.84f, screen.Height * 0.48f);
        return wanted / (worldWidth * perUnit);
    }

    /// <summary>The share of the view's height the banner takes at its bottom, with some air.</summary>
    private const float BannerShare = 0.07f;

    /// <param name="world">The world whose dragons and view are measured.</param>
    /// <param name="wanted">The panel's height when nothing is in the way.</param>
    /// <param name="below">How far the panel reaches under its height.</param>
    /// <param name="above">How far the panel reaches over its height.</param>
    /// <param name="halfWidth">Half the panel's width, round x = 0.</param>
    public static float ClearOfDragons(World world, float wanted, float below, float above, float halfWidth)
    {
        var boxes = new List<(float Bottom, float Top)>();
        foreach (var d in world.FindAll<Dragon>())
        {
            if (d.IsSaved) continue;
            var p = d.Transform.Position;
            var half = (d.GetComponent<BoxCollider>()?.WorldSize.X ?? 0.8f) / 2 + DragonMargin;
            if (MathF.Abs(p.X) - half >= halfWidth) continue;
            boxes.Add((p.Y - half, p.Y + half));
        }
        if (boxes.Count == 0) return wanted;
        if (Camera.Main(world) is not { } cam) return wanted;
        // within the view, clear of the banner strip at its bottom
        var centre = cam.Transform.Position.Y;
        var low = centre - cam.OrthographicSize * (1 - 2 * BannerShare) + below;
        var high = centre + cam.OrthographicSize - above;
        // under the score's plate: 3D texts are drawn over the scene's pictures, so the score would show through
        if (world.FindObject(CeilingName) is { } plate)
            high = Math.Min(high, plate.Transform.Position.Y - MathF.Abs(plate.Transform.LossyScale.Y) / 2 - CeilingGap - above);
        if (high < low) return wanted;
        var best = wanted;
        var fewest = int.MaxValue;
        for (var i = 0; ; i++)
        {
            var offset = (i + 1) / 2 * Step * (i % 2 == 0 ? 1 : -1);
            var y = wanted + offset;
            if (MathF.Abs(offset) > MathF.Max(wanted - low, high - wanted) + Step) break;
            if (y < low || y > high) continue;
            var covered = 0;
            foreach (var (bottom, top) in boxes)
                if (top > y - below && bottom < y + above) covered++;
            if (covered == 0) return y;
            if (covered < fewest) (best, fewest) = (y, covered);
        }
        return best;
    }
}
