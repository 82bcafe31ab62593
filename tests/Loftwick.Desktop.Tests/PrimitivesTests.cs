using System.Numerics;
using Loftwick.Desktop.Rendering;
using Loftwick.Engine.Drawing;

namespace Loftwick.Desktop.Tests;

public sealed class PrimitivesTests
{
    public static TheoryData<PrimitiveShape> Shapes => new(Enum.GetValues<PrimitiveShape>());

    /// <summary>
    /// Every shape fits the unit box (scale is size), its normals are unit length and point outward, and every
    /// triangle is a front face for the engine's left-handed view, or it would be culled and the shape vanish.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_fit_the_unit_box_and_face_outward(PrimitiveShape shape)
    {
        var m = Primitives.Build(new Mesh(shape));
        Assert.True(m.TriangleCount > 0);
        Assert.All(m.Positions, p => Assert.True(MathF.Abs(p.X) <= 0.5001f && MathF.Abs(p.Y) <= 0.5001f && MathF.Abs(p.Z) <= 0.5001f, $"{p} outside"));
        Assert.All(m.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
        Assert.All(m.TexCoords, t => Assert.True(t.X is >= 0 and <= 1 && t.Y is >= 0 and <= 1));
        var reaches = Vector3.Max(Vector3.Zero, m.Positions.Aggregate(Vector3.Zero, (a, p) => Vector3.Max(a, Vector3.Abs(p))));
        Assert.True(Math.Max(reaches.X, reaches.Y) > 0.49f, $"{shape} does not fill its box: {reaches}");

        for (var i = 0; i < m.Indices.Count; i += 3)
        {
            Vector3 a = m.Positions[m.Indices[i]], b = m.Positions[m.Indices[i + 1]], c = m.Positions[m.Indices[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            if (face.Length() < 1e-7f) continue; // pole slivers
            var n = m.Normals[m.Indices[i]] + m.Normals[m.Indices[i + 1]] + m.Normals[m.Indices[i + 2]];
            Assert.True(Vector3.Dot(face, n) < 0, $"{shape} triangle {i / 3} winds the wrong way");
        }
    }

    [Fact]
    public void The_quad_faces_the_camera_with_its_picture_upright()
    {
        var m = Primitives.Build(Mesh.Quad);
        Assert.All(m.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        var top = m.Positions.Select((p, i) => (p, uv: m.TexCoords[i])).Where(v => v.p.Y > 0).ToList();
        Assert.All(top, v => Assert.Equal(0, v.uv.Y)); // texture row 0 at the top
        var left = top.OrderBy(v => v.p.X).First();
        Assert.Equal(0, left.uv.X);
    }
}
