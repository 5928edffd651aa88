/*
 * Checks mesh data without a host: the built-in primitives, the combiner and the validation in
 * Mesh. The shared idea is winding: the cross product of two triangle edges must point the same
 * way as the vertex normals, or the face would be seen from the wrong side. The theory runs over
 * every PrimitiveType value, so a new enum member is tested without further work.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public class MeshTests
{
    public static TheoryData<PrimitiveType> AllPrimitives()
    {
        var data = new TheoryData<PrimitiveType>();
        foreach (var t in Enum.GetValues<PrimitiveType>()) data.Add(t);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllPrimitives))]
    public void PrimitiveFacesWindClockwiseTowardsTheirNormals(PrimitiveType type)
    {
        var m = Primitives.Create(type, new Color32(10, 20, 30, 255));
        Assert.True(m.VertexCount > 0);
        Assert.Equal(m.VertexCount, m.Normals.Length);
        Assert.Equal(m.VertexCount, m.UV.Length);
        Assert.All(m.Colors32, c => Assert.Equal(new Color32(10, 20, 30, 255), c));
        var v = m.Vertices;
        var t = m.Triangles;
        int degenerate = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // Triangles with no area have no direction to compare, so they are counted and
            // skipped.
            if (face.LengthSquared() < 1e-12f) { degenerate++; continue; }
            // Summing the three corner normals gives a direction for the whole triangle, even on
            // curved surfaces where the corners differ.
            var n = m.Normals[t[i]] + m.Normals[t[i + 1]] + m.Normals[t[i + 2]];
            Assert.True(Vector3.Dot(face, n) > 0, $"{type}: triangle {i / 3} faces against its normals");
        }
        // Allows roughly a third of the triangles: with 12 of them, 3 x 4 < 12 + 3 passes and five
        // degenerate ones fail.
        Assert.True(degenerate * 3 < t.Length / 3 + 3, $"{type}: too many degenerate triangles");
        Assert.All(v, p => Assert.True(m.Bounds.Contains(p)));
    }

    [Fact]
    public void DefaultSizesFollowTheUsualPrimitives()
    {
        Assert.Equal(Vector3.One, Primitives.Create(PrimitiveType.Cube).Bounds.Size);
        Assert.Equal(2f, Primitives.Create(PrimitiveType.Cylinder).Bounds.Size.Y, 4);
        Assert.Equal(2f, Primitives.Create(PrimitiveType.Capsule).Bounds.Size.Y, 4);
        Assert.Equal(1f, Primitives.Create(PrimitiveType.Sphere).Bounds.Size.X, 2);
        Assert.Equal(new Vector3(10, 0, 10), Primitives.Create(PrimitiveType.Plane).Bounds.Size);
        var rounded = Primitives.RoundedBox(new Vector3(2, 1, 1), 0.25f);
        // The radius is cut into the given size, not added to it.
        Assert.Equal(new Vector3(2, 1, 1), rounded.Bounds.Size);
    }

    [Fact]
    public void CombiningMovesTintsAndKeepsMirroredPartsFacingOut()
    {
        var box = Primitives.Box(Vector3.One);
        var parts = new[]
        {
            new CombineInstance(box, Matrix4x4.CreateTranslation(5, 0, 0), tint: new Color32(255, 0, 0, 255)),
            new CombineInstance(box, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(-5, 0, 0)),
        };
        var merged = MeshCombiner.Combine(parts);
        Assert.Equal(box.VertexCount * 2, merged.VertexCount);
        Assert.Equal(box.Triangles.Length * 2, merged.Triangles.Length);
        Assert.Equal(new Vector3(-5.5f, -0.5f, -0.5f), merged.Bounds.Min);
        Assert.Equal(new Color32(255, 0, 0, 255), merged.Colors32[0]);
        // Vertices are appended part by part, so this index is the first vertex of the second,
        // untinted box.
        Assert.Equal(new Color32(255, 255, 255, 255), merged.Colors32[box.VertexCount]);
        var v = merged.Vertices;
        var t = merged.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(Vector3.Dot(face, merged.Normals[t[i]]) > 0, $"triangle {i / 3} faces inwards");
        }

        var split = MeshCombiner.Combine(parts, mergeSubMeshes: false);
        Assert.Equal(2, split.SubMeshCount);
        // The second submesh starts where the first box's indices end and has the same length.
        Assert.Equal(new SubMeshDescriptor(box.Triangles.Length, box.Triangles.Length), split.GetSubMesh(1));
    }

    [Fact]
    public void BadArraysAreRefusedWithAClearMessageAndChangesCount()
    {
        var m = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };
        int v0 = m.Version;
        Assert.Contains("outside the 3 vertices", Assert.Throws<ArgumentException>(() => m.Triangles = [0, 1, 3]).Message);
        Assert.Contains("multiple of 3", Assert.Throws<ArgumentException>(() => m.Triangles = [0, 1]).Message);
        Assert.Contains("set the vertices first", Assert.Throws<ArgumentException>(() => m.Normals = [Vector3.UnitZ]).Message);
        // Refused assignments must leave the mesh as it was, so the version hasn't moved.
        Assert.Equal(v0, m.Version);
        m.Triangles = [0, 1, 2];
        m.RecalculateNormals();
        Assert.True(m.Version > v0);
        Assert.Equal(Vector3.UnitZ, m.Normals[0]); // clockwise seen from +z

        m.SubMeshCount = 2;
        m.SetTriangles([2, 1, 0], 1);
        // Triangles joins the submeshes in order, while GetTriangles(1) returns only the second
        // one's indices.
        Assert.Equal([0, 1, 2, 2, 1, 0], m.Triangles);
        Assert.Equal([2, 1, 0], m.GetTriangles(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => m.GetTriangles(2));
    }
}
