/*
 * Gathers many small meshes in CPU arrays and sends them to one GPU mesh for a single draw. For
 * each batch call Clear, then Fits before each addition, then Upload, and draw the result before
 * the next Upload overwrites the same buffers. VertexCount and IndexCount are the write positions
 * shared by these methods. WorldGeometry keeps one renderer's vertices in world space, so an
 * unchanged mesh is copied into the batch instead of being transformed again.
 */
using System.Numerics;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.Raylib;

/// <summary>
/// A device mesh refilled every draw: many small meshes moved to world space on the CPU and drawn
/// with one call (far cheaper than one call each on a software renderer).
/// </summary>
internal sealed unsafe class DynamicBatch : IDisposable
{
    /// <summary>
    /// Indices are 16-bit, so this must not exceed 65,536; beyond that the ushort casts would wrap
    /// and join the wrong vertices.
    /// </summary>
    public const int MaxVertices = 16384;
    public const int MaxIndices = MaxVertices * 3;

    private RlMesh mesh;

    /// <summary>
    /// Filled from the front and reused; entries from VertexCount on are leftovers of earlier
    /// batches.
    /// </summary>
    public readonly Vector3[] Positions = new Vector3[MaxVertices];
    public readonly Vector3[] Normals = new Vector3[MaxVertices];
    public readonly Color32[] Colors = new Color32[MaxVertices];
    public readonly Vector2[] UV = new Vector2[MaxVertices];
    public readonly ushort[] Indices = new ushort[MaxIndices];
    public int VertexCount;
    public int IndexCount;

    public DynamicBatch()
    {
        mesh = new RlMesh(MaxVertices, MaxIndices / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        // Uploaded once at full size and marked dynamic, so Upload only has to overwrite the
        // contents. Needs an open window, as it creates OpenGL buffers.
        Raylib_cs.Raylib.UploadMesh(ref mesh, true);
    }

    /// <summary>
    /// The adding methods do not check for room themselves. Pass the vertex count of the whole
    /// mesh, even for one sub-mesh, because all its vertices are copied; a quad takes 4 vertices
    /// and 6 indices. Exactly full still fits: 16,380 + 4 is accepted.
    /// </summary>
    public bool Fits(int vertices, int indices) => VertexCount + vertices <= MaxVertices && IndexCount + indices <= MaxIndices;

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
    }

    /// <summary>Adds a sub-mesh moved by <paramref name="model"/> (row-vector convention).</summary>
    public void Add(Engine.Mesh m, in SubMeshDescriptor sub, in Matrix4x4 model, bool flipWinding)
    {
        // Taken before VertexCount grows, to shift the mesh's own indices: with 100 vertices
        // already in the batch, index 2 becomes 102.
        int baseVertex = VertexCount;
        MeshCombiner.WriteVertices(m, model, null, Positions, Normals, Colors, UV, baseVertex);
        VertexCount += m.VertexCount;
        var tris = m.Triangles;
        int end = sub.IndexStart + sub.IndexCount;
        for (int i = sub.IndexStart; i < end; i += 3)
        {
            Indices[IndexCount++] = (ushort)(tris[i] + baseVertex);
            // Swapping the last two corners turns 0, 1, 2 into 0, 2, 1. A mirroring matrix
            // reverses the winding, and this restores it so that front faces are not culled.
            if (flipWinding)
            {
                Indices[IndexCount++] = (ushort)(tris[i + 2] + baseVertex);
                Indices[IndexCount++] = (ushort)(tris[i + 1] + baseVertex);
            }
            else
            {
                Indices[IndexCount++] = (ushort)(tris[i + 1] + baseVertex);
                Indices[IndexCount++] = (ushort)(tris[i + 2] + baseVertex);
            }
        }
    }

    /// <summary>Adds a sub-mesh whose vertices are already in world space (a renderer's cached copy).</summary>
    public void Add(WorldGeometry g, in SubMeshDescriptor sub)
    {
        int baseVertex = VertexCount;
        int n = g.Positions.Length;
        Array.Copy(g.Positions, 0, Positions, baseVertex, n);
        Array.Copy(g.Normals, 0, Normals, baseVertex, n);
        Array.Copy(g.Colors, 0, Colors, baseVertex, n);
        Array.Copy(g.UV, 0, UV, baseVertex, n);
        VertexCount += n;
        var tris = g.Mesh.Triangles;
        int end = sub.IndexStart + sub.IndexCount;
        // Refresh must have run first, as it sets both the vertices and Mirrored. Without
        // mirroring the order stays, so the indices need only the shift.
        if (g.Mirrored)
            for (int i = sub.IndexStart; i < end; i += 3)
            {
                Indices[IndexCount++] = (ushort)(tris[i] + baseVertex);
                Indices[IndexCount++] = (ushort)(tris[i + 2] + baseVertex);
                Indices[IndexCount++] = (ushort)(tris[i + 1] + baseVertex);
            }
        else
            for (int i = sub.IndexStart; i < end; i++) Indices[IndexCount++] = (ushort)(tris[i] + baseVertex);
    }

    /// <summary>Adds one quad a-b-c-d (clockwise seen from the front) of one colour.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color32 color)
    {
        int i = VertexCount;
        Positions[i] = a; Positions[i + 1] = b; Positions[i + 2] = c; Positions[i + 3] = d;
        Normals[i] = Normals[i + 1] = Normals[i + 2] = Normals[i + 3] = normal;
        Colors[i] = Colors[i + 1] = Colors[i + 2] = Colors[i + 3] = color;
        UV[i] = new Vector2(0, 0); UV[i + 1] = new Vector2(0, 1); UV[i + 2] = new Vector2(1, 1); UV[i + 3] = new Vector2(1, 0);
        VertexCount += 4;
        // Two triangles, a-b-c and a-c-d, share the diagonal; with i = 8 the indices are 8, 9, 10
        // and 8, 10, 11.
        Indices[IndexCount++] = (ushort)i; Indices[IndexCount++] = (ushort)(i + 1); Indices[IndexCount++] = (ushort)(i + 2);
        Indices[IndexCount++] = (ushort)i; Indices[IndexCount++] = (ushort)(i + 2); Indices[IndexCount++] = (ushort)(i + 3);
    }

    /// <summary>Uploads what was added and returns the mesh to draw (counts set to the filled part).</summary>
    public RlMesh Upload()
    {
        // The second argument picks the buffer: 0 positions, 1 texture coordinates, 2 normals, 3
        // colours, 6 indices. Only the filled part is sent.
        fixed (Vector3* p = Positions) Raylib_cs.Raylib.UpdateMeshBuffer(mesh, 0, p, VertexCount * sizeof(Vector3), 0);
        fixed (Vector2* p = UV) Raylib_cs.Raylib.UpdateMeshBuffer(mesh, 1, p, VertexCount * sizeof(Vector2), 0);
        fixed (Vector3* p = Normals) Raylib_cs.Raylib.UpdateMeshBuffer(mesh, 2, p, VertexCount * sizeof(Vector3), 0);
        fixed (Color32* p = Colors) Raylib_cs.Raylib.UpdateMeshBuffer(mesh, 3, p, VertexCount * sizeof(Color32), 0);
        fixed (ushort* p = Indices) Raylib_cs.Raylib.UpdateMeshBuffer(mesh, 6, p, IndexCount * sizeof(ushort), 0);
        // A struct copy: the smaller counts stay out of the full-size mesh, while both refer to
        // the same GPU buffers.
        var drawn = mesh;
        drawn.VertexCount = VertexCount;
        drawn.TriangleCount = IndexCount / 3;
        return drawn;
    }

    public void Dispose() => Raylib_cs.Raylib.UnloadMesh(mesh);
}

/// <summary>A renderer's mesh moved to world space, kept while neither the pose nor the mesh changes.</summary>
internal sealed class WorldGeometry
{
    public Engine.Mesh Mesh = null!;
    public int MeshVersion = -1;
    public int PoseVersion = -1;
    public bool Mirrored;
    public Vector3[] Positions = [];
    public Vector3[] Normals = [];
    public Color32[] Colors = [];
    public Vector2[] UV = [];

    /// <summary>Brings the copy up to date; true when it had to be redone.</summary>
    public bool Refresh(Engine.Mesh mesh, Transform transform)
    {
        int pose = transform.PoseVersion;
        // The reference is compared as well as the version, since two different meshes can carry
        // the same version number.
        if (ReferenceEquals(mesh, Mesh) && mesh.Version == MeshVersion && pose == PoseVersion) return false;
        int n = mesh.VertexCount;
        // The length must equal the vertex count exactly, because DynamicBatch.Add takes it as the
        // number of vertices to copy.
        if (Positions.Length != n)
        {
            Positions = new Vector3[n];
            Normals = new Vector3[n];
            Colors = new Color32[n];
            UV = new Vector2[n];
        }
        var model = transform.LocalToWorldMatrix;
        MeshCombiner.WriteVertices(mesh, model, null, Positions, Normals, Colors, UV, 0);
        // A negative determinant means an odd number of mirrored axes: scale (-1, 1, 1) gives -1
        // and needs the flip, (-1, -1, 1) gives 1 and does not.
        Mirrored = MeshCombiner.Matrix4x4Determinant3(model) < 0;
        Mesh = mesh;
        MeshVersion = mesh.Version;
        PoseVersion = pose;
        return true;
    }
}
