namespace Loftwick.Desktop.Rendering;

/// <summary>
/// How finely a sphere is cut for its size on screen: the fewest triangles whose outline stays within
/// <see cref="MaxError"/> pixels of the true sphere's, never more than the full <see cref="Full"/> cut.
/// A cut of n segments round and k rings from pole to pole is furthest inside the sphere at the middle of a
/// face, by r (1 - cos(pi / n) cos(pi / 2k)).
/// </summary>
public static class SphereDetail
{
    public const float MaxError = 0.5f;

    public static readonly (int Segments, int Rings) Full = (24, 14);

    // the cuts to choose from, cheapest first, each with the largest radius in pixels it draws within the error
    private static readonly (int Segments, int Rings, float MaxRadius)[] Cuts = Build();

    private static (int, int, float)[] Build()
    {
        var cuts = new List<(int, int, float)>();
        foreach (var n in new[] { 8, 12, 16, 20, 24 })
            foreach (var k in new[] { 4, 6, 8, 10, 12, 14 })
                cuts.Add((n, k, MaxError / (1 - MathF.Cos(MathF.PI / n) * MathF.Cos(MathF.PI / (2 * k)))));
        cuts.Sort((a, b) => (a.Item1 * a.Item2).CompareTo(b.Item1 * b.Item2));
        return cuts.ToArray();
    }

    /// <summary>The cut for a sphere whose radius covers <paramref name="radiusPixels"/> framebuffer pixels.</summary>
    public static (int Segments, int Rings) For(float radiusPixels)
    {
        if (!(radiusPixels >= 0)) return Full;
        foreach (var (n, k, max) in Cuts)
            if (radiusPixels <= max && n * k < Full.Segments * Full.Rings) return (n, k);
        return Full;
    }

    /// <summary>How far inside the sphere the cut's outline may lie, in pixels of its radius.</summary>
    public static float Error(int segments, int rings, float radiusPixels) =>
        radiusPixels * (1 - MathF.Cos(MathF.PI / segments) * MathF.Cos(MathF.PI / (2 * rings)));
}
