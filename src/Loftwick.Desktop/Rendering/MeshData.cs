using System.Numerics;

namespace Loftwick.Desktop.Rendering;

/// <summary>Triangles of one primitive on the CPU: positions, normals, texture coordinates, indices.</summary>
public sealed class MeshData
{
    public List<Vector3> Positions { get; } = new();
    public List<Vector3> Normals { get; } = new();
    public List<Vector2> TexCoords { get; } = new();
    public List<int> Indices { get; } = new();

    public int VertexCount => Positions.Count;
    public int TriangleCount => Indices.Count / 3;

    public int Add(Vector3 p, Vector3 n, Vector2 uv)
    {
        Positions.Add(p);
        Normals.Add(n);
        TexCoords.Add(uv);
        return Positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>
    /// Turns every triangle so it is a front face in the engine's view: the engine's world is left-handed
    /// (the camera looks along +Z), so a face seen from outside runs clockwise by the right-hand rule.
    /// Builders may emit triangles either way round; the vertex normals say which side is outside.
    /// </summary>
    public MeshData OrientForEngine()
    {
        for (var i = 0; i < Indices.Count; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            var face = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            var outward = Normals[a] + Normals[b] + Normals[c];
            if (Vector3.Dot(face, outward) > 0) (Indices[i + 1], Indices[i + 2]) = (c, b);
        }
        return this;
    }
}
