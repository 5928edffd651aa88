using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>One vertex of interface geometry: position, main texture coordinate, a second one for
/// effect shaders, and colour.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct UiVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Vector2 Uv2;
    public Color Color;

    public UiVertex(Vector2 position, Vector2 uv, Color color)
    {
        Position = position;
        Uv = uv;
        Uv2 = default;
        Color = color;
    }
}

/// <summary>
/// Geometry of one element in its local space (relative to the pivot), filled by
/// <see cref="Graphic.PopulateMesh"/>. Reused from element to element, so building allocates nothing.
/// </summary>
public sealed class UiMesh
{
    public readonly List<UiVertex> Vertices = new();
    public readonly List<int> Indices = new();

    public int VertexCount => Vertices.Count;
    public int TriangleCount => Indices.Count / 3;

    public void Clear()
    {
        Vertices.Clear();
        Indices.Clear();
    }

    public int AddVertex(Vector2 position, Vector2 uv, Color color)
    {
        Vertices.Add(new UiVertex(position, uv, color));
        return Vertices.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    /// <summary>A quad from a rectangle and its texture rectangle.</summary>
    public void AddQuad(Rect position, Rect uv, Color color)
    {
        if (position.Width == 0 || position.Height == 0) return;
        int i = Vertices.Count;
        AddVertex(position.Min, uv.Min, color);
        AddVertex(new Vector2(position.XMin, position.YMax), new Vector2(uv.XMin, uv.YMax), color);
        AddVertex(position.Max, uv.Max, color);
        AddVertex(new Vector2(position.XMax, position.YMin), new Vector2(uv.XMax, uv.YMin), color);
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i, i + 2, i + 3);
    }

    /// <summary>Changes a vertex in place (effects that add a second texture coordinate use it).</summary>
    public ref UiVertex VertexAt(int index) => ref CollectionsMarshal.AsSpan(Vertices)[index];

    /// <summary>Covered area (sum of triangle areas); tests of fill geometry lean on it.</summary>
    public float Area()
    {
        float sum = 0;
        var v = CollectionsMarshal.AsSpan(Vertices);
        for (int i = 0; i + 2 < Indices.Count; i += 3)
        {
            var a = v[Indices[i]].Position;
            var b = v[Indices[i + 1]].Position;
            var c = v[Indices[i + 2]].Position;
            sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return sum;
    }
}
