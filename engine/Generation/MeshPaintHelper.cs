using System.Numerics;

namespace Engine;

/// <summary>
/// Reads a mesh's vertices and colours for recolouring steps: world positions through a transform (or
/// the mesh's own without one), a grid of vertex clusters, the side-edge test for floors and the
/// upper/lower edge factor for walls. Edit <see cref="Colors"/> and call <see cref="Apply"/> to write
/// them back in one go.
/// </summary>
public sealed class MeshPaintHelper
{
    /// <summary>The vertices of one grid cell and the box around them.</summary>
    public sealed class VertexCluster
    {
        private bool _empty = true;
        public Vector3Int Id { get; init; }
        public Bounds Bounds { get; private set; }
        public List<int> Vertices { get; } = new();

        public void Add(int index, Vector3 p)
        {
            Vertices.Add(index);
            if (_empty) { Bounds = new Bounds(p, Vector3.Zero); _empty = false; }
            else { var b = Bounds; b.Encapsulate(p); Bounds = b; }
        }
    }

    private readonly Transform? _transform;
    private readonly Dictionary<Vector3Int, VertexCluster> _clusters = new();

    public MeshPaintHelper(Transform? transform, Mesh? mesh)
    {
        _transform = transform;
        Mesh = mesh;
        if (mesh == null) return;
        Vertices = mesh.Vertices;
        Colors = mesh.Colors;
        WorldPositions = new Vector3[Vertices.Length];
        var m = transform?.LocalToWorldMatrix ?? Matrix4x4.Identity;
        for (int i = 0; i < Vertices.Length; i++) WorldPositions[i] = transform == null ? Vertices[i] : Vector3.Transform(Vertices[i], m);
    }

    public Mesh? Mesh { get; }
    public Vector3[] Vertices { get; } = Array.Empty<Vector3>();
    public Color[] Colors { get; } = Array.Empty<Color>();
    public Vector3[] WorldPositions { get; } = Array.Empty<Vector3>();
    /// <summary>Edge length of a grid cell; 1 until the grid is built.</summary>
    public float Padding { get; private set; } = 1f;
    public IReadOnlyDictionary<Vector3Int, VertexCluster> Clusters => _clusters;

    /// <summary>There is a mesh with at least one vertex and exactly one colour per vertex.</summary>
    public bool IsValid => Mesh != null && Vertices.Length > 0 && Vertices.Length == Colors.Length;

    /// <summary>Sorts the vertices into cells of 0.4 of the mesh's mean world size.</summary>
    public void GeneratePaintingGrid()
    {
        if (!IsValid) return;
        var size = Mesh!.Bounds.Size;
        var scale = _transform?.LossyScale ?? Vector3.One;
        float padding = (MathF.Abs(scale.X) * size.X + MathF.Abs(scale.Y) * size.Y + MathF.Abs(scale.Z) * size.Z) / 3f * 0.4f;
        // A mesh shrunk to a point has no size to grid by; one unit cells still sort it.
        Padding = padding > 1e-6f && float.IsFinite(padding) ? padding : 1f;
        _clusters.Clear();
        for (int i = 0; i < WorldPositions.Length; i++)
            GetCluster(CellOf(WorldPositions[i])).Add(i, WorldPositions[i]);
    }

    /// <summary>The cell of a world position: each coordinate over the padding, rounded half to even.</summary>
    public Vector3Int CellOf(Vector3 p) => RoundValueTo(p, Padding);

    /// <summary>Each coordinate divided by <paramref name="to"/> and rounded to the nearest whole number, halves to the even one.</summary>
    public static Vector3Int RoundValueTo(Vector3 v, float to) => new(RoundToInt(v.X / to), RoundToInt(v.Y / to), RoundToInt(v.Z / to));

    private static int RoundToInt(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);

    public VertexCluster GetCluster(Vector3Int key)
    {
        if (!_clusters.TryGetValue(key, out var c)) _clusters[key] = c = new VertexCluster { Id = key };
        return c;
    }

    /// <summary>
    /// True when the point lies on a side edge: one of eight probes at distance d around it in the
    /// horizontal plane falls outside the box of its own cell's cluster, or in a cell with none.
    /// </summary>
    public bool IsOnSideEdge(Vector3 p, float d)
    {
        Span<Vector3> probes = stackalloc Vector3[]
        {
            new(d, 0, 0), new(-d, 0, 0), new(0, 0, d), new(0, 0, -d), new(d, 0, d), new(d, 0, -d), new(-d, 0, d), new(-d, 0, -d),
        };
        foreach (var o in probes)
        {
            var q = p + o;
            if (!_clusters.TryGetValue(CellOf(q), out var c) || !Contains(c.Bounds, q)) return true;
        }
        return false;
    }

    private static bool Contains(Bounds b, Vector3 p)
    {
        const float eps = 1e-5f;
        var min = b.Min - new Vector3(eps);
        var max = b.Max + new Vector3(eps);
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;
    }

    /// <summary>
    /// How close vertex i (at world p) is to the top (or bottom) of its column of vertices: 1 at the
    /// column's end, falling linearly to 0 at <paramref name="falloff"/> from it.
    /// </summary>
    public float GetEdgeFactor(int i, Vector3 p, bool upper, float falloff)
    {
        var key = CellOf(p);
        var next = new Vector3Int(key.X, key.Y + (upper ? 1 : -1), key.Z);
        int best = i;
        float reach = 0.2f * Padding;
        void Scan(VertexCluster c)
        {
            foreach (int v in c.Vertices)
            {
                var q = WorldPositions[v];
                float dx = q.X - p.X, dz = q.Z - p.Z;
                if (dx * dx + dz * dz > reach * reach) continue;
                float by = WorldPositions[best].Y;
                if (upper ? q.Y > by : q.Y < by) best = v;
            }
        }
        if (_clusters.TryGetValue(key, out var own)) Scan(own);
        if (_clusters.TryGetValue(next, out var neighbour)) Scan(neighbour);
        float d = best != i ? MathF.Abs(p.Y - WorldPositions[best].Y) : 0f;
        if (falloff < 0.0001f && d < 0.001f * Padding) return 1f;
        if (falloff == 0f) return 0f;
        float f = 1f - d / falloff;
        return f < 0f ? 0f : MathF.Min(f, 1f);
    }

    /// <summary>Writes <see cref="Colors"/> back to the mesh.</summary>
    public void Apply()
    {
        if (IsValid) Mesh!.Colors = Colors;
    }
}
