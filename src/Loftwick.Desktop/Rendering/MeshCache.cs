/*
 * Turns primitive descriptions into GPU meshes on demand. Get looks in a dictionary; on a miss
 * Primitives.Build makes the triangles, and Upload copies them into raylib's buffers and sends
 * them to the GPU. Upload and Dispose call into raylib's GL layer, so both need the window's
 * context to be alive.
 */
using Raylib_cs;
using EngineMesh = Loftwick.Engine.Drawing.Mesh;

namespace Loftwick.Desktop.Rendering;

/// <summary>Uploads each primitive (shape and bevel, and each cut of a sphere) once and keeps it for the window's life.</summary>
public sealed unsafe class MeshCache : IDisposable
{
    private readonly Dictionary<(EngineMesh Mesh, int Segments, int Rings), Raylib_cs.Mesh> _meshes = new();

    public Raylib_cs.Mesh Get(EngineMesh mesh) => Get(mesh, SphereDetail.Full);

    /// <summary>The mesh, a sphere cut as given (other shapes ignore the cut).</summary>
    public Raylib_cs.Mesh Get(EngineMesh mesh, (int Segments, int Rings) sphereCut)
    {
        // Zeroing the cut for other shapes lets them share one upload: a box asked for at (16, 8)
        // and at (32, 16) has the key (mesh, 0, 0) both times.
        var key = mesh.Shape == Loftwick.Engine.Drawing.PrimitiveShape.Sphere ? (mesh, sphereCut.Segments, sphereCut.Rings) : (mesh, 0, 0);
        if (_meshes.TryGetValue(key, out var m)) return m;
        m = Upload(Primitives.Build(mesh, sphereCut));
        _meshes[key] = m;
        return m;
    }

    /// <summary>
    /// Does not touch the cache, so a caller that uses it directly owns the returned mesh and must
    /// unload it.
    /// </summary>
    public static Raylib_cs.Mesh Upload(MeshData data)
    {
        // Indices are narrowed to ushort below, where a larger one would silently wrap. 65535
        // vertices pass, with 65534 as the last index; 65536 throw before anything is allocated.
        if (data.VertexCount > ushort.MaxValue) throw new InvalidOperationException("A primitive has too many vertices for 16-bit indices.");
        var mesh = new Raylib_cs.Mesh { VertexCount = data.VertexCount, TriangleCount = data.TriangleCount };
        // raylib frees these buffers itself on unload, so they come from its allocator
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(data.VertexCount * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(data.VertexCount * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(data.VertexCount * 2 * sizeof(float)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(data.Indices.Count * sizeof(ushort)));
        for (var i = 0; i < data.VertexCount; i++)
        {
            var p = data.Positions[i];
            var n = data.Normals[i];
            var t = data.TexCoords[i];
            mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X; mesh.Normals[i * 3 + 1] = n.Y; mesh.Normals[i * 3 + 2] = n.Z;
            mesh.TexCoords[i * 2] = t.X; mesh.TexCoords[i * 2 + 1] = t.Y;
        }
        for (var i = 0; i < data.Indices.Count; i++) mesh.Indices[i] = (ushort)data.Indices[i];
        // Writes the GPU buffer ids into the struct, so the copy to keep is the one taken after
        // this call; false asks for static buffers.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        // Structs handed out by Get share these buffers and ids, so none may be drawn afterwards.
        // Clearing the dictionary makes a second Dispose harmless.
        foreach (var m in _meshes.Values) Raylib.UnloadMesh(m);
        _meshes.Clear();
    }
}
