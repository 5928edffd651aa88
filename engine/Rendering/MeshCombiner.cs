/*
 * Builds one mesh from many placed ones. Combine first adds up the vertex counts to size the
 * shared arrays, then walks the instances in order: WriteVertices fills each one's slice, and its
 * triangles are copied with their indices shifted by the slice's start. The gathered lists then
 * become either one sub-mesh or one per instance, and bounds are computed once at the end. The
 * source meshes are only read.
 */
using System.Numerics;

namespace Engine;

/// <summary>One mesh placed in a combined mesh.</summary>
public struct CombineInstance
{
    public Mesh Mesh;
    /// <summary>Where the mesh goes, in the combined mesh's space (row-vector convention).</summary>
    public Matrix4x4 Transform;
    /// <summary>Sub-mesh to take; -1 takes all of them.</summary>
    public int SubMeshIndex;
    /// <summary>Multiplied into the vertex colours (lets one shared material serve many colours).</summary>
    public Color32? Tint;

    /// <summary>
    /// Prefer this over an object initializer on a default value, which would leave SubMeshIndex at
    /// 0 and so take only the first sub-mesh.
    /// </summary>
    public CombineInstance(Mesh mesh, Matrix4x4 transform, int subMeshIndex = -1, Color32? tint = null)
    {
        Mesh = mesh;
        Transform = transform;
        SubMeshIndex = subMeshIndex;
        Tint = tint;
    }
}

/// <summary>Merges meshes into one so that many static pieces cost one draw call.</summary>
public static class MeshCombiner
{
    /// <param name="mergeSubMeshes">true: one sub-mesh in all; false: one sub-mesh per instance.</param>
    public static Mesh Combine(IReadOnlyList<CombineInstance> parts, bool mergeSubMeshes = true, string name = "Combined")
    {
        ArgumentNullException.ThrowIfNull(parts);
        int vertexCount = 0;
        foreach (var p in parts)
        {
            if (p.Mesh is null) throw new ArgumentException("A combine instance has no mesh.", nameof(parts));
            // Counts all vertices of the mesh even when only one sub-mesh is taken, because the
            // vertices are copied whole and the indices keep their meaning by a plain shift.
            vertexCount += p.Mesh.VertexCount;
        }
        var pos = new Vector3[vertexCount];
        var nor = new Vector3[vertexCount];
        var col = new Color32[vertexCount];
        var uv = new Vector2[vertexCount];
        var uv2 = new Vector2[vertexCount];
        var tris = new List<int[]>();
        bool anyUv2 = false;
        int at = 0;
        foreach (var p in parts)
        {
            var m = p.Mesh;
            WriteVertices(m, p.Transform, p.Tint, pos, nor, col, uv, at);
            // The second UV set is written to the result only if at least one instance has it;
            // vertices from instances without it then hold zero.
            if (m.UV2.Length == m.VertexCount && m.VertexCount > 0) { m.UV2.CopyTo(uv2, at); anyUv2 = true; }
            var local = new List<int>();
            int first = p.SubMeshIndex < 0 ? 0 : p.SubMeshIndex;
            int last = p.SubMeshIndex < 0 ? m.SubMeshCount - 1 : p.SubMeshIndex;
            // A negative determinant means the transform mirrors: scale (-1,1,1) gives -1, while
            // (-1,-1,1) gives 1 and keeps the winding.
            bool mirrored = Matrix4x4Determinant3(p.Transform) < 0;
            for (int s = first; s <= last; s++)
            {
                var d = m.GetSubMesh(s);
                for (int i = 0; i < d.IndexCount; i += 3)
                {
                    // The offset moves local indices to this instance's slice: with 24 vertices
                    // already written, index 3 becomes 27.
                    int a = m.Triangles[d.IndexStart + i] + at, b = m.Triangles[d.IndexStart + i + 1] + at, c = m.Triangles[d.IndexStart + i + 2] + at;
                    // A mirroring transform turns faces inside out: swap two corners to keep them outward.
                    if (mirrored) (b, c) = (c, b);
                    local.Add(a); local.Add(b); local.Add(c);
                }
            }
            tris.Add(local.ToArray());
            at += m.VertexCount;
        }
        // Vertices go in first, since the setters below check their lengths against them.
        var result = new Mesh(name) { Vertices = pos };
        result.Normals = nor;
        result.Colors32 = col;
        result.UV = uv;
        if (anyUv2) result.UV2 = uv2;
        if (mergeSubMeshes)
        {
            result.Triangles = tris.SelectMany(t => t).ToArray();
        }
        else
        {
            // A mesh needs at least one sub-mesh, so an empty parts list still yields a valid
            // empty mesh.
            result.SubMeshCount = Math.Max(1, tris.Count);
            // Bounds are skipped on each call because they depend only on the vertices and are
            // computed once below.
            for (int i = 0; i < tris.Count; i++) result.SetTriangles(tris[i], i, calculateBounds: false);
        }
        result.RecalculateBounds();
        return result;
    }

    /// <summary>Writes a mesh's vertices moved by <paramref name="m"/> into the target arrays at <paramref name="offset"/>.</summary>
    internal static void WriteVertices(Mesh mesh, Matrix4x4 m, Color32? tint, Vector3[] pos, Vector3[] nor, Color32[] col, Vector2[] uv, int offset)
    {
        // The target arrays must have room for offset plus this mesh's vertex count.
        var src = mesh.Vertices;
        var srcN = mesh.Normals;
        var srcC = mesh.Colors32;
        var srcUv = mesh.UV;
        int n = src.Length;
        Matrix4x4.Invert(m, out var inv);
        // Normals need the inverse transpose to stay perpendicular under uneven scale: with scale
        // (2,1,1), normal (1,1,0) turns toward (0.5,1,0), not (2,1,0).
        var normalMatrix = Matrix4x4.Transpose(inv);
        // An attribute whose length differs from the vertex count is treated as absent: normals
        // become up, colours white and UVs zero.
        bool hasN = srcN.Length == n, hasC = srcC.Length == n, hasUv = srcUv.Length == n;
        var t = tint ?? new Color32(255, 255, 255, 255);
        bool tinted = tint.HasValue;
        for (int i = 0; i < n; i++)
        {
            pos[offset + i] = Vector3.Transform(src[i], m);
            if (hasN)
            {
                var v = Vector3.TransformNormal(srcN[i], normalMatrix);
                float len = v.Length();
                nor[offset + i] = len > 1e-12f ? v / len : Vector3.UnitY;
            }
            else nor[offset + i] = Vector3.UnitY;
            var c = hasC ? srcC[i] : new Color32(255, 255, 255, 255);
            // Integer maths where 255 leaves a channel unchanged: 200 tinted by 128 gives 25600 /
            // 255, cut to 100.
            if (tinted) c = new Color32((byte)(c.R * t.R / 255), (byte)(c.G * t.G / 255), (byte)(c.B * t.B / 255), (byte)(c.A * t.A / 255));
            col[offset + i] = c;
            uv[offset + i] = hasUv ? srcUv[i] : Vector2.Zero;
        }
    }

    /// <summary>
    /// Determinant of the upper-left 3x3 part only, so translation plays no role.
    /// </summary>
    internal static float Matrix4x4Determinant3(in Matrix4x4 m) =>
        m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);
}
