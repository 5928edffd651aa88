/*
 * Checks the steps that paint vertex colours on finished meshes: height bands, column edges and
 * floor rims. The tests skip house generation and call OnAfterAllGeneration directly on a
 * hand-made field, whose two containers hold the meshes that Child adds. Noise Scale 0 pins the
 * noise to 0.5, so expected colours can be worked out by hand. The last test runs all the steps on
 * a generated house and compares the results by seed.
 */
using System.Numerics;
using Engine;
using PRJ.Generating;

namespace Engine.Tests.Generation;

public class VertexDressingTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom, so the host exists before the game objects below
    /// are created.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly HouseGenerator _generator;
    private readonly GameObject _combined = new("Combined");
    private readonly GameObject _static = new("CombinedStatic");

    public VertexDressingTests()
    {
        _generator = new GameObject("Generator").AddComponent<HouseGenerator>();
        // The generator only serves as part of the field; it must not build a house of its own.
        _generator.GenerateOnStart = false;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Makes a new value on each access, so a test that changes a copy with "with" leaves the next
    /// one untouched.
    /// </summary>
    private GeneratedField Field => new(_combined, _static, _generator.Setup, _generator);

    private static Mesh MeshOf(Vector3[] vertices, bool colored = true)
    {
        var mesh = new Mesh { Vertices = vertices };
        if (colored) mesh.Colors32 = Enumerable.Repeat(new Color32(255, 255, 255, 255), vertices.Length).ToArray();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// Hands back the mesh and not the object, since the tests read the painted colours from it
    /// afterwards.
    /// </summary>
    private Mesh Child(GameObject container, Vector3[] vertices, string tag = "Untagged", bool colored = true)
    {
        var go = new GameObject("part") { Tag = tag };
        go.Transform.SetParent(container.Transform, false);
        var mesh = MeshOf(vertices, colored);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        return mesh;
    }

    /// <summary>
    /// Colours are stored in steps of 1/255, about 0.004, so a tolerance of 0.01 absorbs the
    /// rounding.
    /// </summary>
    private static void AssertColor(Color expected, Color32 actual)
    {
        Color a = actual;
        Assert.True(MathF.Abs(expected.R - a.R) < 0.01f && MathF.Abs(expected.G - a.G) < 0.01f && MathF.Abs(expected.B - a.B) < 0.01f && MathF.Abs(expected.A - a.A) < 0.01f,
            $"expected {expected}, got {a}");
    }

    /// <summary>
    /// The vertices are 0.3 apart along x, so they differ in more than height.
    /// </summary>
    private static Vector3[] AtHeights(float bottom, params float[] heights) =>
        heights.Select((h, i) => new Vector3(i * 0.3f, bottom + h, 0)).ToArray();

    // Noise scale 0 samples the noise at whole coordinates, where it is 0.5; with "Power" 4/3 the
    // band's noise weight (1 − 0.5²) × 4/3 is 1, so a vertex's shade is its band factor.
    private static GeneratorVariables Band(int mode, float x, float y) => new GeneratorVariables()
        .Set("Color", Color.Black).Set("Noise Scale", 0f).Set("Power", 4f / 3f).Set("Mode", mode).Set("Drive", new Vector3(x, y, 0));

    /// <summary>
    /// In mode 2 the band runs from X to Y with its peak in the middle. From 0.5 to 2 the middle is
    /// 1.25 and the half width 0.75, so height 0.875 gives 1 - 0.375 / 0.75 = 0.5. Mode 0 falls
    /// from the bottom to X, and mode 1 rises from X to the top: with X 1 and top 3, height 2 gives
    /// 0.5. Mode 5 paints nothing.
    /// </summary>
    public static TheoryData<int, float, float, float, float[], float[]> Bands => new()
    {
        // mode, X, Y, top, heights over the bottom, band factor (−1: left alone)
        { 2, 0.5f, 2f, 3f, new[] { 0f, 0.5f, 0.875f, 1.25f, 1.625f, 2f, 3f }, new[] { -1f, -1f, 0.5f, 1f, 0.5f, -1f, -1f } },
        { 0, 1f, 0f, 3f, new[] { 0f, 0.5f, 1f, 3f }, new[] { 1f, 0.5f, -1f, -1f } },
        { 1, 1f, 0f, 3f, new[] { 0f, 1f, 2f, 3f }, new[] { -1f, -1f, 0.5f, 1f } },
        { 5, 0f, 3f, 3f, new[] { 0f, 1.5f, 3f }, new[] { -1f, -1f, -1f } },
    };

    [Theory]
    [MemberData(nameof(Bands))]
    public void HeightBandsAreMeasuredFromTheMeshesBottomWhereverItStands(int mode, float x, float y, float top, float[] heights, float[] factors)
    {
        var step = new FSPostEvent_VertexFastRecolor();
        step.Variables.CopyFrom(Band(mode, x, y));
        // The extra vertex at the end fixes the mesh's top at the height the row expects; it is
        // not checked itself.
        var onGround = Child(_static, AtHeights(0f, heights.Append(top).ToArray()));
        // The same shape set 1.35 lower must get the same colours, which fails if heights are
        // taken from the world's zero.
        var lifted = Child(_static, AtHeights(-1.35f, heights.Append(top).ToArray()));
        step.OnAfterAllGeneration(Field, step.Variables);
        foreach (var mesh in new[] { onGround, lifted })
            for (int i = 0; i < heights.Length; i++)
            {
                // Black is blended over white, so a factor of 0.5 leaves a shade of 0.5, and -1
                // stands for the untouched white.
                float shade = factors[i] < 0 ? 1f : 1f - factors[i];
                AssertColor(new Color(shade, shade, shade, 1), mesh.Colors32[i]);
            }
        // The middle is worked out in every mode, not only where the band uses it: a drive of (1,
        // 0) gives 0.5.
        Assert.Equal(x + (y - x) * 0.5f, step.midPos);
        Assert.Equal((FSPostEvent_VertexFastRecolor.EPositionDriven)mode, step.driven);
    }

    /// <summary>
    /// The vertex at height 0 lies outside the band and shows the black it was given first; the one
    /// at 1.25 sits on the peak and turns fully white.
    /// </summary>
    [Fact]
    public void TheBandStepGivesAMeshWithoutColoursBlackOpaqueColoursFirst()
    {
        var mesh = Child(_static, AtHeights(0f, 0f, 1.25f, 3f), colored: false);
        var step = new FSPostEvent_VertexFastRecolor();
        step.Variables.CopyFrom(Band(2, 0.5f, 2f)).Set("Color", Color.White);
        step.OnAfterAllGeneration(Field, step.Variables);
        AssertColor(new Color(0, 0, 0, 1), mesh.Colors32[0]);
        AssertColor(Color.White, mesh.Colors32[1]);
    }

    // A column at the origin; two far corners make cells 1 unit (0.4 of the mean size 2.5).
    private static readonly Vector3[] Column =
    {
        new(0, 1.0f, 0), new(0, 0.9f, 0), new(0, 0.7f, 0), new(-1.25f, 0, -1.25f), new(1.25f, 2.5f, 1.25f),
    };

    /// <summary>
    /// Any kind but "grid" gives the noise step, so a misspelt kind would not fail here.
    /// </summary>
    private static PostGenerationEvent EdgeStep(string kind) => kind == "grid" ? new PEVertexRecoloring() : new FSPostEvent_VertexRecoloring();

    public static TheoryData<string, int, int, Color[]> Edges
    {
        get
        {
            var half = new Color(1f, 0.5f, 0.5f, 1f);   // white blended halfway to red
            var quarter = new Color(1f, 0.75f, 0.75f, 1f);
            var dark = new Color(0.5f, 0f, 0f, 0.5f);   // red scaled by one half, alpha too
            var white = Color.White;
            var data = new TheoryData<string, int, int, Color[]>();
            foreach (var kind in new[] { "noise", "grid" })
            {
                // noise 0.5 and the falling curve give t = edge factor / 2; the column's top has factor 1, 0.1 below it 0.5
                data.Add(kind, 1, 1, new[] { half, quarter, white });
                // With Apply 0 the colour replaces the old one, scaled by t: 0.5 at the top and
                // 0.25 just below it. A vertex with t = 0 keeps its white instead of turning
                // black.
                data.Add(kind, 1, 0, new[] { dark, new Color(0.25f, 0, 0, 0.25f), white });
                // Mode 0 ignores the edges, so each vertex gets the full half blend.
                data.Add(kind, 0, 1, new[] { half, half, half });
                // Here the column's two ends stay white and the vertex between them gets t = 0.25.
                data.Add(kind, 3, 1, new[] { white, quarter, white }); // both ends of the column are edges
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Edges))]
    public void EdgeStepsPaintByTheirEdgeFactorBlendingOrOverriding(string kind, int mode, int apply, Color[] expected)
    {
        var mesh = Child(_static, Column);
        var step = EdgeStep(kind);
        step.Variables.Set("Noise Scale", 0f).Set("Mode", mode).Set("Apply", apply).Set("Falloff", 0.2f);
        step.OnAfterAllGeneration(Field, step.Variables);
        // Only the three column vertices have expected values; the far corners are there to set
        // the cell size.
        for (int i = 0; i < expected.Length; i++) AssertColor(expected[i], mesh.Colors32[i]);
    }

    /// <summary>
    /// The tagged mesh hangs under the first container and the others under the second, so the tag
    /// decides and not the place.
    /// </summary>
    [Theory]
    [InlineData("edges")]
    [InlineData("noise")]
    [InlineData("grid")]
    public void OnlyTaggedMeshesWithColoursArePaintedAndMissingPartsAreSkipped(string kind)
    {
        PostGenerationEvent step = kind == "edges" ? new FSPostEvent_FloorEdgesPainter() : EdgeStep(kind);
        step.Variables.Set("Noise Scale", 0f).Set("Tag", "Roof");
        var tagged = Child(_combined, Column, "Roof");
        var untagged = Child(_static, Column);
        var bare = Child(_static, Column, "Roof", colored: false);
        // A child without a mesh filter must be passed over without an error.
        new GameObject("no mesh").Transform.SetParent(_static.Transform, false);
        // A field may lack a container; the step then goes on with the other one.
        var field = Field with { Combined = null };
        step.OnAfterAllGeneration(Field, step.Variables);
        step.OnAfterAllGeneration(field, step.Variables);
        Assert.NotEqual(new Color32(255, 255, 255, 255), tagged.Colors32[0]);
        Assert.All(untagged.Colors32, c => Assert.Equal(new Color32(255, 255, 255, 255), c));
        Assert.Empty(bare.Colors32);

        // The same mesh is painted once the tag matches, which proves that only the tag had kept
        // it white.
        step.Variables.Set("Tag", "Untagged");
        step.OnAfterAllGeneration(Field, step.Variables);
        Assert.NotEqual(new Color32(255, 255, 255, 255), untagged.Colors32[0]);
    }

    [Fact]
    public void TheFloorPainterPaintsOnlyTheRimOfAFloor()
    {
        var verts = new List<Vector3>();
        for (int x = 0; x <= 10; x++) for (int z = 0; z <= 10; z++) verts.Add(new Vector3(x * 0.5f, 0, z * 0.5f));
        var mesh = Child(_static, verts.ToArray());
        var step = new FSPostEvent_FloorEdgesPainter();
        // Probes one vertex apart land on the neighbours inside; past the rim they find nothing.
        step.Variables.Set("Check Distance", 0.5f);
        step.OnAfterAllGeneration(Field, step.Variables);
        for (int i = 0; i < verts.Count; i++)
        {
            var v = verts[i];
            // Exact comparison works because multiples of 0.5 have no rounding error in a float.
            bool rim = v.X == 0 || v.Z == 0 || v.X == 5 || v.Z == 5;
            AssertColor(rim ? Color.Red : Color.White, mesh.Colors32[i]);
        }
    }

    [Fact]
    public void TheGridKeepsEveryVertexOfACellInItsBoxAndRoundsHalvesToEven()
    {
        // Three vertices of one cell around the origin: the box must not collapse when its centre passes the origin.
        var h = new PEVertexRecoloring.MeshPaintHelper(null, MeshOf(new Vector3[] { new(-0.1f, 0, 0), new(0.1f, 0, 0), new(0.05f, 0, 0), new(-2, -2, -2), new(2, 2, 2) }));
        Assert.True(h.IsValid);
        Assert.Equal(1f, h.padding);
        h.GeneratePaintingGrid();
        // The cell size is 1 until the grid is generated, then 0.4 of the mean size: the bounds
        // are 4 on each side, which gives 1.6.
        Assert.Equal(1.6f, h.padding, 4);
        var box = h.GetCluster(new Vector3Int(0, 0, 0));
        Assert.Equal(new[] { 0, 1, 2 }, box.Vertices);
        Assert.Equal(-0.1f, box.Bounds.Min.X, 5);
        Assert.Equal(0.1f, box.Bounds.Max.X, 5);
        // Each value is divided by the cell size before rounding: 1.25 / 0.5 = 2.5 goes to 2, 1.75
        // / 0.5 = 3.5 to 4, and -2.5 to -2.
        Assert.Equal(new Vector3Int(2, 4, -2), PEVertexRecoloring.MeshPaintHelper.RoundValueTo(new Vector3(1.25f, 1.75f, -1.25f), 0.5f));
        Assert.False(new PEVertexRecoloring.MeshPaintHelper(null, MeshOf(Column, colored: false)).IsValid);
    }

    /// <summary>
    /// Covers values that are not finite, one of the wrong type (text for Mode) and an empty tag.
    /// </summary>
    public static TheoryData<string, string, object> BadVariables => new()
    {
        { "noise", "Noise Scale", float.NaN },
        { "noise", "Falloff", float.PositiveInfinity },
        { "grid", "Color", new Color(float.NaN, 0, 0, 1) },
        { "grid", "Mode", "upper" },
        { "edges", "Check Distance", float.NaN },
        { "edges", "Tag", "" },
        { "band", "Drive", new Vector3(float.NaN, 2, 0) },
        { "band", "Power", float.NegativeInfinity },
    };

    [Theory]
    [MemberData(nameof(BadVariables))]
    public void BadVariablesAreRefusedByNameAndNothingIsPainted(string kind, string name, object value)
    {
        PostGenerationEvent step = kind switch
        {
            "edges" => new FSPostEvent_FloorEdgesPainter(),
            "band" => new FSPostEvent_VertexFastRecolor(),
            _ => EdgeStep(kind),
        };
        // Set is overloaded by type, so the boxed value has to be unpacked before it can be
        // stored.
        switch (value)
        {
            case float f: step.Variables.Set(name, f); break;
            case string s: step.Variables.Set(name, s); break;
            case Color c: step.Variables.Set(name, c); break;
            case Vector3 v: step.Variables.Set(name, v); break;
        }
        var mesh = Child(_static, Column);
        // Records the exception because two types are accepted, while Assert.Throws would demand
        // exactly one.
        var error = Record.Exception(() => step.OnAfterAllGeneration(Field, step.Variables));
        Assert.True(error is ArgumentException or InvalidOperationException, error?.ToString());
        Assert.Contains($"\"{name}\"", error!.Message);
        // Still white, so the variables have to be checked before the first vertex is painted.
        Assert.All(mesh.Colors32, c => Assert.Equal(new Color32(255, 255, 255, 255), c));
    }

    /// <summary>A generated house with every step, the way a house setup adds them.</summary>
    private static Color32[][] PaintedHouse(int seed)
    {
        // Each call has its own host, closed on return, so two houses share no scene. The colours
        // are therefore collected before the method ends.
        using var host = new HeadlessHost();
        var g = new GameObject("House").AddComponent<HouseGenerator>();
        g.GenerateOnStart = false;
        g.Seed = seed;
        g.Setup.Variables.CopyFrom(HousePresets.Variables(1));
        var ground = g.Setup.Design(HousePlanner.GroundDesign);
        ground.PostFilters.Add(new TDPostFilter_VertexColoring());
        ground.Variables.Set("Color", new Color(0.2f, 0.4f, 0.1f, 1f)).Set("Noise Scale", 0.37f);
        var band = new FSPostEvent_VertexFastRecolor();
        // The noise scales here are fractions, so the noise is not pinned to 0.5 and the pattern
        // can vary between vertices.
        band.Variables.Set("Color", Color.Black).Set("Mode", 0).Set("Drive", new Vector3(0.2f, 0, 0)).Set("Noise Scale", 0.29f);
        var grid = new PEVertexRecoloring();
        grid.Variables.Set("Mode", 1).Set("Axis", 1).Set("Noise Scale", 0.31f);
        g.Setup.PostEvents.AddRange(new PostGenerationEvent[] { new FSPostEvent_FloorEdgesPainter(), band, new FSPostEvent_VertexRecoloring(), grid });
        // Called directly, without running a frame: filters and steps have finished when it
        // returns.
        var house = g.Generate();
        return house.CombinedDesigns.Select(d => d.Mesh.Colors32).ToArray();
    }

    /// <summary>
    /// Two runs with one seed must agree in each vertex of each combined mesh, and the next seed
    /// must differ somewhere.
    /// </summary>
    [Fact]
    public void AGeneratedHouseGetsTheSameColoursFromTheSameSeedAndOthersFromAnother()
    {
        int seed = HousePresets.All[1].Seed;
        var first = PaintedHouse(seed);
        Assert.Equal(first, PaintedHouse(seed));
        Assert.NotEqual(first, PaintedHouse(seed + 1));
        // Guards against an empty success: if no step painted anything, equal houses would pass
        // too. More than two colours on one mesh shows that shading took place.
        Assert.Contains(first, colors => colors.Distinct().Count() > 2);
    }
}
