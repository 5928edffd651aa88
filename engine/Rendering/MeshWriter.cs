using System.Numerics;

namespace Engine;

/// <summary>Growing vertex lists that primitives and the combiner write into before making a mesh.</summary>
internal sealed class MeshWriter
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Color32> Colors = new();
    public readonly List<Vector2> UV = new();
    public readonly List<int> Indices = new();
    public Color32 Color = new(255, 255, 255, 255);

    public int Add(Vector3 p, Vector3 n, Vector2 uv)
    {
        Positions.Add(p);
        Normals.Add(n);
        Colors.Add(Color);
        UV.Add(uv);
        return Positions.Count - 1;
    }

    /// <summary>A flat quad a-b-c-d, clockwise seen from the side its normal points to.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        int i = Add(a, n, new Vector2(0, 0));
        Add(b, n, new Vector2(0, 1));
        Add(c, n, new Vector2(1, 1));
        Add(d, n, new Vector2(1, 0));
        Tri(i, i + 1, i + 2);
        Tri(i, i + 2, i + 3);
    }

    public void Tri(int a, int b, int c)
    {
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    /// <summary>Triangles of a (rows+1) x (cols+1) vertex grid starting at <paramref name="start"/>.</summary>
    public void Grid(int start, int rows, int cols, bool flip = false)
    {
        int stride = cols + 1;
        for (int r = 0; r < rows; r++)
        for (int c = 0; c < cols; c++)
        {
            int a = start + r * stride + c, b = a + stride, d = a + 1, e = b + 1;
            if (flip) { Tri(a, d, e); Tri(a, e, b); }
            else { Tri(a, b, e); Tri(a, e, d); }
        }
    }

    public Mesh ToMesh(string name)
    {
        var m = new Mesh(name) { Vertices = Positions.ToArray() };
        m.Normals = Normals.ToArray();
        m.Colors32 = Colors.ToArray();
        m.UV = UV.ToArray();
        m.Triangles = Indices.ToArray();
        m.RecalculateBounds();
        return m;
    }
}
