/*
 * Turns a pointer's drag into a mesh of textured quads. On each drag the scratch surface calls
 * ClearPrevious(false) and then Append, so the kept node and the new one form a single segment,
 * which BuildLine fills with stamps before UpdateMesh copies them to the Mesh. The vertex lists
 * belong to the thread, while nodes, shift and Mesh belong to the builder, so a builder must be
 * emptied, filled and copied out before another takes its turn. The pool hands out builders
 * already cleared.
 */
using System.Numerics;
using Engine;

namespace Kelvane;

/// <summary>
/// The geometry of one stroke: brush stamps laid along the drag path in the mask's pixel space. The
/// geometry lists are shared by all builders (of this thread): builders are drawn one at a time.
/// </summary>
public sealed class MeshBuilder
{
    public struct Node
    {
        public float Scale;
        public Vector3 Position;
        public Color Color;
    }

    /// <summary>
    /// Created on first use through the properties below, because an initializer on a ThreadStatic
    /// field runs for one thread only and leaves null on the others.
    /// </summary>
    [ThreadStatic] private static List<Vector3>? vertecies;
    [ThreadStatic] private static List<Vector2>? uvs;
    [ThreadStatic] private static List<Color>? colors;
    [ThreadStatic] private static List<int>? triangles;

    private static List<Vector3> Vertices => vertecies ??= new();
    private static List<Vector2> Uvs => uvs ??= new();
    private static List<Color> Colors => colors ??= new();
    private static List<int> Triangles => triangles ??= new();

    /// <summary>
    /// Distance left over from the last segment. It survives ClearPrevious, so spacing carries on
    /// from drag to drag, and only Clear resets it.
    /// </summary>
    private float shift;
    /// <summary>
    /// Index of the next stamp's first vertex. It is reset wherever the shared lists are emptied,
    /// or the triangles would point at the wrong vertices.
    /// </summary>
    private int triangleIndex;
    private readonly List<Node> nodes = new();

    public Mesh? Mesh { get; private set; }
    public Brush Brush { get; set; } = new();

    /// <summary>Stamps in the shared lists (four vertices each).</summary>
    public int StampCount => Vertices.Count / 4;

    public IReadOnlyList<Vector3> StampVertices => Vertices;

    public float Shift => shift;

    public void Append(Color color, float scale, Vector3 position)
    {
        nodes.Add(new Node { Color = color, Scale = scale, Position = position });
        UpdateMesh();
    }

    /// <summary>Empties the shared geometry for the next draw; keeps the last node unless <paramref name="fullClear"/>.</summary>
    public void ClearPrevious(bool fullClear)
    {
        ClearLists();
        triangleIndex = 0;
        if (fullClear) nodes.Clear();
        else if (nodes.Count > 1) nodes.RemoveRange(0, nodes.Count - 1);
        Mesh?.Clear();
    }

    public void Clear()
    {
        ClearLists();
        nodes.Clear();
        shift = 0f;
        triangleIndex = 0;
        Mesh?.Clear();
    }

    private static void ClearLists()
    {
        Vertices.Clear();
        Uvs.Clear();
        Colors.Clear();
        Triangles.Clear();
    }

    /// <summary>
    /// Stamps every segment between the held nodes. With a single node, as on a stroke's first
    /// drag, nothing is added.
    /// </summary>
    public void UpdateMesh()
    {
        if (nodes.Count == 0) return;
        Mesh ??= new Mesh("Scratch stroke");
        if (nodes.Count >= 2)
        {
            for (int i = 1; i < nodes.Count; i++) shift = BuildLine(shift, nodes[i - 1], nodes[i]);
            nodes.RemoveRange(0, nodes.Count - 2);
        }
        Mesh.Clear();
        Mesh.Vertices = Vertices.ToArray();
        Mesh.UV = Uvs.ToArray();
        Mesh.Triangles = Triangles.ToArray();
    }

    /// <summary>Stamps along one segment; answers the distance carried to the next segment.</summary>
    public float BuildLine(float shift, Node start, Node end)
    {
        var delta = end.Position - start.Position;
        float length = delta.Length();
        var direction = length > 0.00001f ? delta / length : Vector3.Zero;
        // Leaves before the division by length below; a pointer that has not moved keeps its
        // carried distance.
        if (length == 0f) return shift;
        float d = shift, lastE = 0f;
        int count = 0;
        do
        {
            float angle = Brush.Rotation.Value;
            var r = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
            if (Brush.AlignWithDirection) r = FromTo(Vector3.UnitY, direction) * r;
            // The floor of 1 makes d grow on every pass, so the loop ends.
            float step = Math.Max(1f, Brush.Spacing.Value);
            d += step;
            float e = d - step;
            // With shift 0, length 10 and a constant step of 3, e runs 0, 3, 6, 9: the first is
            // skipped, stamps land at t 0.3, 0.6 and 0.9, and 10 - 9 = 1 is carried on.
            if (e >= step)
            {
                float t = Math.Clamp((e - shift) / length, 0f, 1f);
                float half = (start.Scale + t * (end.Scale - start.Scale)) * Brush.Size.Value * 0.5f;
                var centre = start.Position + t * delta;
                var u = half * Vector3.Transform(Vector3.UnitY, r);
                var v = half * Vector3.Transform(Vector3.UnitX, r);
                Vertices.Add(centre + u + v);
                Uvs.Add(new Vector2(1f, 0f));
                Vertices.Add(centre + v - u);
                Uvs.Add(new Vector2(1f, 1f));
                Vertices.Add(centre - u - v);
                Uvs.Add(new Vector2(0f, 1f));
                Vertices.Add(centre + u - v);
                Uvs.Add(new Vector2(0f, 0f));
                int i = triangleIndex;
                Triangles.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
                triangleIndex += 4;
                count++;
                lastE = e;
            }
        } while (d <= length);
        return count > 0 ? length - lastE : length + shift;
    }

    /// <summary>The turn that takes <paramref name="from"/> onto <paramref name="to"/> (none for a zero direction).</summary>
    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        if (to.LengthSquared() < 1e-12f) return Quaternion.Identity;
        float dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        if (dot > 0.99999f) return Quaternion.Identity;
        // Opposite directions have a zero cross product, which cannot be normalized, so the half
        // turn is made about Z.
        if (dot < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(from, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }
}

/// <summary>Idle stroke builders, reused from stroke to stroke.</summary>
public sealed class MeshBuilderPool
{
    private readonly Stack<MeshBuilder> builders = new();

    public MeshBuilder Allocate()
    {
        var builder = builders.Count > 0 ? builders.Pop() : new MeshBuilder();
        builder.Clear();
        return builder;
    }

    /// <summary>
    /// Release a builder once per Allocate; pushed twice, it would serve two strokes at once.
    /// </summary>
    public void Release(MeshBuilder builder) => builders.Push(builder);
}
