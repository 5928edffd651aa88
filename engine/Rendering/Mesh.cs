/*
 * Holds vertex attributes in parallel arrays, one entry per vertex, and one index list that
 * sub-mesh descriptors cut into consecutive ranges. Vertices must be set first, because the other
 * setters check their lengths and indices against the current vertex count. Optional attributes
 * may be empty. Changes to geometry raise Version through Changed, while bounds are stored
 * separately and are refreshed only by RecalculateBounds, by SetTriangles on request, or by
 * assignment.
 */
using System.Numerics;

namespace Engine;

/// <summary>Where one material's triangles sit in a mesh's index list.</summary>
public readonly record struct SubMeshDescriptor(int IndexStart, int IndexCount);

/// <summary>
/// Triangle mesh as plain arrays, usable without a graphics device. Front faces wind clockwise seen
/// from outside (left-handed world). The getters hand out the stored arrays; after editing one in
/// place call <see cref="MarkChanged"/> (or assign it back) so the backend uploads it again.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Color32[] colors = [];
    private Vector2[] uv = [];
    private Vector2[] uv2 = [];
    private int[] indices = [];
    /// <summary>
    /// There is at least one descriptor at all times, even with no triangles, so sub-mesh 0 can be
    /// asked for on an empty mesh.
    /// </summary>
    private SubMeshDescriptor[] subMeshes = [new(0, 0)];
    private Bounds bounds;

    public Mesh() { }
    public Mesh(string name) { Name = name; }

    public string Name { get; set; } = "Mesh";

    /// <summary>Grows on every change; the backend re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    public int VertexCount => vertices.Length;

    public Vector3[] Vertices
    {
        get => vertices;
        // Keeps the caller's array rather than a copy, and null becomes empty. The other
        // attributes, indices and bounds are not touched, so after a change of vertex count they
        // have to be set again.
        set { vertices = value ?? []; Changed(); }
    }

    public Vector3[] Normals
    {
        get => normals;
        set { normals = CheckLength(value, nameof(Normals)); Changed(); }
    }

    /// <summary>Vertex colours as bytes (the stored form).</summary>
    public Color32[] Colors32
    {
        get => colors;
        set { colors = CheckLength(value, nameof(Colors32)); Changed(); }
    }

    /// <summary>Vertex colours as floats (a converted copy; assign to store).</summary>
    public Color[] Colors
    {
        get
        {
            var result = new Color[colors.Length];
            // Each element goes through the conversion from Color32, so editing the returned array
            // has no effect on the mesh.
            for (int i = 0; i < colors.Length; i++) result[i] = colors[i];
            return result;
        }
        set
        {
            var source = value ?? [];
            var stored = new Color32[source.Length];
            for (int i = 0; i < source.Length; i++) stored[i] = source[i];
            // Goes through the byte property, which does the length check and raises Version.
            Colors32 = stored;
        }
    }

    public Vector2[] UV
    {
        get => uv;
        set { uv = CheckLength(value, nameof(UV)); Changed(); }
    }

    public Vector2[] UV2
    {
        get => uv2;
        set { uv2 = CheckLength(value, nameof(UV2)); Changed(); }
    }

    /// <summary>All triangles of all sub-meshes, in order.</summary>
    public int[] Triangles
    {
        get => indices;
        set
        {
            var tris = value ?? [];
            // Checked before anything is stored, so a bad list throws and leaves the mesh as it
            // was.
            CheckIndices(tris);
            indices = tris;
            // Assigning the whole list discards any earlier split: all indices now belong to
            // sub-mesh 0. Bounds are not recalculated here.
            subMeshes = [new(0, tris.Length)];
            Changed();
        }
    }

    public int SubMeshCount
    {
        get => subMeshes.Length;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), value, "A mesh has at least one sub-mesh.");
            // Same count means nothing to do, so Version stays put and the backend has no reason
            // to upload.
            if (value == subMeshes.Length) return;
            var next = new SubMeshDescriptor[value];
            // Existing ranges are kept; added ones start at the end of the index list with length
            // 0, ready for SetTriangles to fill.
            for (int i = 0; i < value; i++)
                next[i] = i < subMeshes.Length ? subMeshes[i] : new SubMeshDescriptor(indices.Length, 0);
            if (value < subMeshes.Length)
            {
                // Dropped sub-meshes take their triangles with them.
                int end = next[value - 1].IndexStart + next[value - 1].IndexCount;
                // Ranges lie back to back, so the end of the last kept one is the new length. With
                // ranges (0,6) and (6,3), going down to one sub-mesh keeps 6 of the 9 indices.
                Array.Resize(ref indices, end);
            }
            subMeshes = next;
            Changed();
        }
    }

    public SubMeshDescriptor GetSubMesh(int index) => subMeshes[CheckSubMesh(index)];

    public int[] GetTriangles(int subMesh)
    {
        var d = subMeshes[CheckSubMesh(subMesh)];
        // Returns a copy, unlike Triangles, so editing it changes nothing until it is passed to
        // SetTriangles.
        return indices.AsSpan(d.IndexStart, d.IndexCount).ToArray();
    }

    public void SetTriangles(int[] triangles, int subMesh, bool calculateBounds = true)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        CheckSubMesh(subMesh);
        CheckIndices(triangles);
        var parts = new int[subMeshes.Length][];
        // The other sub-meshes are copied out before any descriptor is rewritten, since
        // GetTriangles depends on the old ranges and the old index list.
        for (int i = 0; i < parts.Length; i++) parts[i] = i == subMesh ? triangles : GetTriangles(i);
        var flat = new int[parts.Sum(p => p.Length)];
        int at = 0;
        for (int i = 0; i < parts.Length; i++)
        {
            parts[i].CopyTo(flat, at);
            // Later ranges shift when an earlier one changes size. With lengths 6 and 3, replacing
            // sub-mesh 0 by 3 indices gives (0,3) and (3,3).
            subMeshes[i] = new SubMeshDescriptor(at, parts[i].Length);
            at += parts[i].Length;
        }
        indices = flat;
        if (calculateBounds) RecalculateBounds();
        Changed();
    }

    public Bounds Bounds
    {
        get => bounds;
        // Does not raise Version, as no vertex or index data changes.
        set { bounds = value; }
    }

    public void RecalculateBounds()
    {
        // The loop below needs a first vertex to start from, so an empty mesh gets default bounds.
        if (vertices.Length == 0) { bounds = default; return; }
        Vector3 min = vertices[0], max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals from the triangles (area weighted); shared vertices blend, split ones stay flat.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            // The cross product's length is twice the triangle's area, so adding it unnormalised
            // makes large faces count for more. Its direction follows the corner order, so
            // reversed winding gives reversed normals.
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
        {
            float len = n[i].Length();
            // Vertices that no triangle uses, or whose faces cancel out or have no area, have a
            // sum near zero; they get straight up instead of a division by zero.
            n[i] = len > 1e-12f ? n[i] / len : Vector3.UnitY;
        }
        normals = n;
        Changed();
    }

    /// <summary>Paints every vertex one colour.</summary>
    public void SetColor(Color32 color)
    {
        // Sized to the current vertices, so call it after they are set.
        var c = new Color32[vertices.Length];
        Array.Fill(c, color);
        Colors32 = c;
    }

    public void Clear()
    {
        vertices = []; normals = []; colors = []; uv = []; uv2 = []; indices = [];
        subMeshes = [new(0, 0)];
        bounds = default;
        Changed();
    }

    /// <summary>Tell the backend an array was edited in place.</summary>
    public void MarkChanged() => Changed();

    public Mesh Clone()
    {
        // Arrays are cloned, so the two meshes can be edited independently. The fields are set
        // directly, which leaves the clone's Version at 0.
        var m = new Mesh(Name)
        {
            vertices = (Vector3[])vertices.Clone(),
            normals = (Vector3[])normals.Clone(),
            colors = (Color32[])colors.Clone(),
            uv = (Vector2[])uv.Clone(),
            uv2 = (Vector2[])uv2.Clone(),
            indices = (int[])indices.Clone(),
            subMeshes = (SubMeshDescriptor[])subMeshes.Clone(),
            bounds = bounds,
        };
        return m;
    }

    private void Changed() => Version++;

    private T[] CheckLength<T>(T[]? value, string what)
    {
        var v = value ?? [];
        // Empty is accepted and means the mesh lacks this attribute; otherwise there must be
        // exactly one entry per vertex.
        if (v.Length != 0 && v.Length != vertices.Length)
            throw new ArgumentException($"{what} has {v.Length} entries but the mesh has {vertices.Length} vertices; set the vertices first.", nameof(value));
        return v;
    }

    private void CheckIndices(int[] tris)
    {
        if (tris.Length % 3 != 0)
            throw new ArgumentException($"The triangle list has {tris.Length} indices, not a multiple of 3.", nameof(tris));
        // The unsigned cast covers both ends in one test: -1 becomes 4294967295, which is beyond
        // any array length.
        foreach (int i in tris)
            if ((uint)i >= (uint)vertices.Length)
                throw new ArgumentException($"Triangle index {i} is outside the {vertices.Length} vertices.", nameof(tris));
    }

    private int CheckSubMesh(int index)
    {
        if ((uint)index >= (uint)subMeshes.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The mesh has {subMeshes.Length} sub-meshes.");
        // Returned so that callers can check and index in one expression.
        return index;
    }

    public override string ToString() => $"{Name} ({vertices.Length} vertices, {indices.Length / 3} triangles)";
}
