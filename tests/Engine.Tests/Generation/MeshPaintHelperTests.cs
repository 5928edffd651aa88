/*
 * Checks the helper that sorts a mesh's vertices into grid cells and tells how near a vertex is to
 * the end of its column or the rim of a floor. The tests build small meshes by hand, call
 * GeneratePaintingGrid before they ask for cells or edges, and compare with values worked out from
 * the vertex positions. The last test covers world positions, writing colours back and meshes that
 * cannot be painted.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Generation;

public class MeshPaintHelperTests
{
    /// <summary>
    /// Bounds are recalculated because the cell size follows from them.
    /// </summary>
    private static Mesh MeshOf(params Vector3[] vertices)
    {
        var mesh = new Mesh { Vertices = vertices };
        mesh.Colors32 = Enumerable.Repeat(new Color32(255, 255, 255, 255), vertices.Length).ToArray();
        mesh.RecalculateBounds();
        return mesh;
    }

    // A column at the origin; two far corners make the bounds 2.5 on every side, so cells are 1 unit.
    private static readonly Vector3[] Column =
    {
        new(0, 1.0f, 0), new(0, 0.9f, 0), new(0, 0.7f, 0), new(0, 0f, 0), new(-1.25f, 0, -1.25f), new(1.25f, 2.5f, 1.25f),
    };

    /// <summary>
    /// The factor falls in a straight line from 1 at the column's end to 0 at the falloff distance.
    /// At 0.1 below the top with falloff 0.2 it is 1 - 0.1 / 0.2 = 0.5; at 0.3 it stops at 0.
    /// </summary>
    public static TheoryData<int, bool, float, float> EdgeCases => new()
    {
        { 0, true, 0.2f, 1f },    // the column's top
        { 1, true, 0.2f, 0.5f },  // 0.1 below the top
        { 2, true, 0.2f, 0f },    // 0.3 below the top
        { 3, true, 0.2f, 0f },    // the top is a cell higher and 1 away
        { 0, true, 0f, 1f },      // no falloff: only the top counts
        { 1, true, 0f, 0f },
        { 4, true, 0.5f, 1f },    // alone in its column
        { 3, false, 0.2f, 1f },   // the column's bottom
        { 2, false, 1f, 0.3f },   // 0.7 above the lowest, in the cell below
    };

    [Theory]
    [MemberData(nameof(EdgeCases))]
    public void TheEdgeFactorFallsFromTheColumnsEnd(int vertex, bool upper, float falloff, float expected)
    {
        var h = new MeshPaintHelper(null, MeshOf(Column));
        h.GeneratePaintingGrid();
        Assert.Equal(1f, h.Padding, 4);
        Assert.Equal(expected, h.GetEdgeFactor(vertex, h.WorldPositions[vertex], upper, falloff), 4);
    }

    [Fact]
    public void CellKeysRoundHalvesToTheEvenNeighbour()
    {
        var h = new MeshPaintHelper(null, MeshOf(Column));
        h.GeneratePaintingGrid();
        // With cells of 1 unit, 2.5 goes to 2, 3.5 to 4 and -2.5 to -2.
        Assert.Equal(new Vector3Int(2, 4, -2), h.CellOf(new Vector3(2.5f, 3.5f, -2.5f)));
    }

    /// <summary>
    /// The floor spans 0 to 5 in steps of 0.5; an edge point and a corner count as rim, the middle
    /// does not.
    /// </summary>
    [Fact]
    public void OnlyTheRimOfAFloorIsASideEdge()
    {
        var verts = new List<Vector3>();
        for (int x = 0; x <= 10; x++) for (int z = 0; z <= 10; z++) verts.Add(new Vector3(x * 0.5f, 0, z * 0.5f));
        var h = new MeshPaintHelper(null, MeshOf(verts.ToArray()));
        h.GeneratePaintingGrid();
        Assert.True(h.IsOnSideEdge(new Vector3(0, 0, 2.5f), 0.1f));
        Assert.True(h.IsOnSideEdge(new Vector3(5, 0, 5), 0.1f));
        Assert.False(h.IsOnSideEdge(new Vector3(2.5f, 0, 2.5f), 0.1f));
    }

    [Fact]
    public void PositionsGoThroughTheTransformAndColoursAreWrittenBackOnlyWhenValid()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("painted");
        go.Transform.Position = new Vector3(3, 0, 0);
        go.Transform.LocalScale = new Vector3(2, 2, 2);
        var mesh = MeshOf(Column);
        var h = new MeshPaintHelper(go.Transform, mesh);
        Assert.True(h.IsValid);
        // The top vertex (0, 1, 0) is doubled by the scale and then moved by 3 along x.
        Assert.Equal(new Vector3(3, 2, 0), h.WorldPositions[0]);
        h.GeneratePaintingGrid();
        // Padding is measured in world units, so the doubled scale doubles the cell size from 1 to
        // 2.
        Assert.Equal(2f, h.Padding, 4);
        Array.Fill(h.Colors, Color.Red);
        h.Apply();
        Assert.All(mesh.Colors32, c => Assert.Equal(new Color32(255, 0, 0, 255), c));

        // Has vertices but no colours, which is enough to make the helper invalid.
        var bare = new Mesh { Vertices = Column };
        Assert.False(new MeshPaintHelper(null, bare).IsValid);
        Assert.False(new MeshPaintHelper(null, null).IsValid);
        Assert.False(new MeshPaintHelper(null, new Mesh()).IsValid);
        new MeshPaintHelper(null, bare).Apply(); // nothing to write, nothing thrown
        Assert.Empty(bare.Colors32);
    }
}
