using System.Numerics;
using Loftwick.Desktop.Rendering;

namespace Loftwick.Desktop.Tests.Rendering;

/// <summary>A sphere cut for its size keeps its outline within half a pixel of the full sphere's, and costs less when small.</summary>
public sealed class SphereDetailTests
{
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(4f, true)]
    [InlineData(12f, true)]
    [InlineData(25f, true)]
    [InlineData(200f, false)]
    [InlineData(float.NaN, false)]
    public void The_cut_for_a_radius_stays_within_half_a_pixel_of_the_sphere(float radiusPixels, bool cheaper)
    {
        var (segments, rings) = SphereDetail.For(radiusPixels);
        var full = SphereDetail.Full.Segments * SphereDetail.Full.Rings;
        Assert.Equal(cheaper, segments * rings < full);
        if (!cheaper) return;

        // the outline seen from any side is the mesh's reach in that direction: measured over many directions
        var mesh = Primitives.Sphere(segments, rings);
        var worst = 0f;
        for (var i = 0; i < 4000; i++)
        {
            // a spiral of directions over the whole sphere
            var y = 1 - 2 * (i + 0.5f) / 4000;
            var a = i * 2.39996f;
            var r = MathF.Sqrt(1 - y * y);
            var d = new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a));
            var reach = mesh.Positions.Max(p => Vector3.Dot(p, d)) / 0.5f;
            worst = MathF.Max(worst, radiusPixels * (1 - reach));
        }
        Assert.True(worst <= SphereDetail.MaxError + 1e-3f, $"{segments} x {rings} at {radiusPixels} px strays {worst:0.000} px");
        Assert.True(SphereDetail.Error(segments, rings, radiusPixels) >= worst - 1e-3f, "the error bound is below the measured error");
    }
}
