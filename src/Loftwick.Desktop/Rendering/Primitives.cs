/*
 * Turns a shape description into vertices and faces. Build picks a builder by shape, with fixed
 * cuts for all but the sphere, falls back to a sharp cube for an unlisted shape, and passes the
 * result through OrientForEngine; calling a builder directly skips that step. Each builder fills a
 * new MeshData and keeps no state between calls. The sphere, capsule, cylinder side and torus lay
 * out rows of vertices that Grid joins by index, while Cap closes the cylinder and the cone.
 */
using System.Numerics;
using Loftwick.Engine.Drawing;

namespace Loftwick.Desktop.Rendering;

/// <summary>
/// Geometry of the engine's primitive shapes. Every shape fits the unit box centred on the object
/// (-0.5..0.5 on each axis), so the object's scale is its size: cylinder, cone and capsule stand along Y
/// (the cone's tip up), the quad and the torus lie in the XY plane facing the camera (-Z).
/// Texture row 0 maps to the top of each face.
/// </summary>
public static class Primitives
{
    /// <param name="mesh">The shape.</param>
    /// <param name="sphereCut">For a sphere, its segments and rings (<see cref="SphereDetail"/>); the full cut if not given.</param>
    public static MeshData Build(Mesh mesh, (int Segments, int Rings)? sphereCut = null) => (mesh.Shape switch
    {
        PrimitiveShape.Cube => Box(0, 1),
        PrimitiveShape.BevelledCube => Box(Math.Clamp(mesh.Bevel, 0.01f, 0.5f), 1),
        PrimitiveShape.Sphere => Sphere((sphereCut ?? SphereDetail.Full).Segments, (sphereCut ?? SphereDetail.Full).Rings),
        PrimitiveShape.Cylinder => Cylinder(32),
        PrimitiveShape.Cone => Cone(32),
        PrimitiveShape.Capsule => Capsule(32, 10),
        PrimitiveShape.Quad => Quad(),
        PrimitiveShape.Torus => Torus(40, 16),
        _ => Box(0, 1),
    }).OrientForEngine();

    /// <summary>
    /// U runs along a face's texture columns and V down its rows. In each entry the cross product U
    /// x V equals N (front: X x -Y = -Z), so one corner order in Box winds all six faces alike.
    /// </summary>
    private static readonly (Vector3 N, Vector3 U, Vector3 V)[] Faces =
    [
        (-Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitY),  // front, towards the camera
        (Vector3.UnitZ, -Vector3.UnitX, -Vector3.UnitY),  // back
        (Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitY),   // right
        (-Vector3.UnitX, -Vector3.UnitZ, -Vector3.UnitY), // left
        (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),   // top
        (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),   // bottom
    ];

    /// <summary>A cube whose edges are rounded with radius <paramref name="bevel"/> (0 = sharp), in <paramref name="steps"/> per round.</summary>
    public static MeshData Box(float bevel, int steps)
    {
        var m = new MeshData();
        // Grid positions across a face: fine steps over each rounded edge, one flat span between.
        var ts = new List<float>();
        // A sharp face needs only its four corners, and steps is not used. With a bevel, steps
        // must be at least 1, since it divides below, and the bevel at most 0.5, or inner turns
        // negative.
        if (bevel <= 0) ts.AddRange([0f, 1f]);
        else
        {
            for (var j = 0; j <= steps; j++) ts.Add(bevel * j / steps);
            // For bevel 0.1 and steps 1, ts becomes 0, 0.1, 0.9, 1: 16 vertices and 9 quads a
            // face.
            for (var j = 0; j <= steps; j++) ts.Add(1 - bevel + bevel * j / steps);
        }
        var inner = 0.5f - bevel;
        foreach (var (n, u, v) in Faces)
        {
            // Faces share no vertices, so each keeps its own normals and a full 0..1 texture
            // range.
            var start = m.VertexCount;
            foreach (var tv in ts)
                foreach (var tu in ts)
                {
                    var p = n * 0.5f + u * (tu - 0.5f) + v * (tv - 0.5f);
                    Vector3 pos, normal;
                    if (bevel <= 0) { pos = p; normal = n; }
                    else
                    {
                        // The nearest point of the inner cube is the centre of the rounding. With
                        // bevel 0.1, a point in the flat middle differs from it only along n and
                        // stays put, while the corner (0.5, 0.5, -0.5) is pulled in to about
                        // (0.458, 0.458, -0.458). Neighbouring faces start from the same edge
                        // points, so they still meet.
                        var core = Vector3.Clamp(p, new Vector3(-inner), new Vector3(inner));
                        var dir = p - core;
                        // A vanishingly small bevel leaves no direction to normalise, so the face
                        // normal stands in.
                        normal = dir.LengthSquared() < 1e-12f ? n : Vector3.Normalize(dir);
                        pos = core + normal * bevel;
                    }
                    m.Add(pos, normal, new Vector2(tu, tv));
                }
            var w = ts.Count;
            for (var y = 0; y < w - 1; y++)
                for (var x = 0; x < w - 1; x++)
                {
                    var i = start + y * w + x;
                    // At bevel 0.5 the two rounded strips meet and ts holds 0.5 twice; the empty
                    // span between them gets no quad.
                    if (ts[x + 1] - ts[x] < 1e-6f || ts[y + 1] - ts[y] < 1e-6f) continue;
                    m.Quad(i, i + 1, i + w + 1, i + w);
                }
        }
        return m;
    }

    public static MeshData Sphere(int segments, int rings)
    {
        var m = new MeshData();
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings; // 0 at the top
            // The last column repeats the first one's position with U = 1 instead of 0. Without it
            // the last strip would run the texture backwards across its whole width.
            for (var s = 0; s <= segments; s++)
            {
                var theta = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                m.Add(n * 0.5f, n, new Vector2((float)s / segments, (float)r / rings));
            }
        }
        Grid(m, 0, segments + 1, rings);
        return m;
    }

    public static MeshData Capsule(int segments, int capRings)
    {
        const float radius = 0.25f, half = 0.25f;
        var m = new MeshData();
        var rows = 0;
        for (var cap = 0; cap < 2; cap++)
            for (var r = 0; r <= capRings; r++)
            {
                // Cap 0 sweeps from the top pole to the equator and cap 1 from there to the bottom
                // pole. The equator row is made twice, at Y 0.25 and -0.25, and the band between
                // the two is the straight side.
                var phi = MathF.PI / 2 * (cap + (float)r / capRings);
                var shift = cap == 0 ? half : -half;
                for (var s = 0; s <= segments; s++)
                {
                    var theta = MathF.Tau * s / segments;
                    var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                    var p = n * radius + new Vector3(0, shift, 0);
                    // V follows height rather than angle, so the texture is not squeezed into the
                    // caps: 0 at the top, 0.25 and 0.75 at the equators, 1 at the bottom.
                    m.Add(p, n, new Vector2((float)s / segments, 0.5f - p.Y));
                }
                rows++;
            }
        Grid(m, 0, segments + 1, rows - 1);
        return m;
    }

    public static MeshData Cylinder(int segments)
    {
        var m = new MeshData();
        for (var row = 0; row < 2; row++)
        {
            var y = row == 0 ? 0.5f : -0.5f;
            for (var s = 0; s <= segments; s++)
            {
                var theta = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
                m.Add(n * 0.5f + new Vector3(0, y, 0), n, new Vector2((float)s / segments, row));
            }
        }
        Grid(m, 0, segments + 1, 1);
        // The caps add their own rim vertices, because the side's normals point outwards and
        // sharing them would shade the edge as round.
        Cap(m, segments, 0.5f, Vector3.UnitY);
        Cap(m, segments, -0.5f, -Vector3.UnitY);
        return m;
    }

    public static MeshData Cone(int segments)
    {
        var m = new MeshData();
        for (var s = 0; s < segments; s++)
        {
            float t0 = MathF.Tau * s / segments, t1 = MathF.Tau * (s + 1) / segments, tm = (t0 + t1) / 2;
            // The side climbs 1 while going in 0.5, so (1, 0.5) in radius and height is
            // perpendicular to it: -0.5 * 1 + 1 * 0.5 = 0.
            Vector3 Slope(float t) => Vector3.Normalize(new Vector3(MathF.Cos(t), 0.5f, MathF.Sin(t)));
            var a = m.Add(new Vector3(MathF.Cos(t0) * 0.5f, -0.5f, MathF.Sin(t0) * 0.5f), Slope(t0), new Vector2((float)s / segments, 1));
            var b = m.Add(new Vector3(MathF.Cos(t1) * 0.5f, -0.5f, MathF.Sin(t1) * 0.5f), Slope(t1), new Vector2((float)(s + 1) / segments, 1));
            // Each segment has its own tip vertex, as the tip has no single normal; it takes the
            // one at the segment's middle angle.
            var tip = m.Add(new Vector3(0, 0.5f, 0), Slope(tm), new Vector2((s + 0.5f) / segments, 0));
            m.Triangle(a, b, tip);
        }
        Cap(m, segments, -0.5f, -Vector3.UnitY);
        return m;
    }

    public static MeshData Quad()
    {
        var m = new MeshData();
        var n = -Vector3.UnitZ;
        var a = m.Add(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 0));
        var b = m.Add(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 0));
        var c = m.Add(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 1));
        var d = m.Add(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 1));
        m.Quad(a, b, c, d);
        return m;
    }

    public static MeshData Torus(int segments, int sides)
    {
        // The two radii must add up to 0.5 for the ring to fill the unit box in X and Y; its depth
        // is 0.3.
        const float major = 0.35f, minor = 0.15f;
        var m = new MeshData();
        for (var s = 0; s <= segments; s++)
        {
            var phi = MathF.Tau * s / segments;
            var radial = new Vector3(MathF.Cos(phi), MathF.Sin(phi), 0);
            for (var k = 0; k <= sides; k++)
            {
                var theta = MathF.Tau * k / sides;
                var n = radial * MathF.Cos(theta) + Vector3.UnitZ * MathF.Sin(theta);
                m.Add(radial * major + n * minor, n, new Vector2((float)s / segments, (float)k / sides));
            }
        }
        // Here a row is one turn round the tube, so the width comes from sides and the bands from
        // segments.
        Grid(m, 0, sides + 1, segments);
        return m;
    }

    /// <summary>Quads between consecutive rows of <paramref name="width"/> vertices.</summary>
    private static void Grid(MeshData m, int start, int width, int rows)
    {
        // rows counts the bands, so rows + 1 rows of vertices must already be there. Nothing wraps
        // round: a closed shape has to repeat its first column.
        for (var r = 0; r < rows; r++)
            for (var s = 0; s < width - 1; s++)
            {
                var i = start + r * width + s;
                m.Quad(i, i + 1, i + width + 1, i + width);
            }
    }

    private static void Cap(MeshData m, int segments, float y, Vector3 n)
    {
        var centre = m.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        var first = m.VertexCount;
        for (var s = 0; s <= segments; s++)
        {
            var theta = MathF.Tau * s / segments;
            var c = MathF.Cos(theta);
            var sn = MathF.Sin(theta);
            // The sine is negated because V grows downwards, which puts the rim's +Z side at V =
            // 0.
            m.Add(new Vector3(c * 0.5f, y, sn * 0.5f), n, new Vector2(0.5f + c * 0.5f, 0.5f - sn * 0.5f));
        }
        for (var s = 0; s < segments; s++) m.Triangle(centre, first + s, first + s + 1);
    }
}
