/*
 * Reads the recolouring settings and hands the merged mesh to the shared Recolor with seeded 3D
 * noise. Read runs the callback before it returns, so the offsets are set by the time the noise
 * function is built.
 */
using Engine;

namespace PRJ.Generating;

/// <summary>Paints one merged tile mesh, in its own positions, the way <see cref="FSPostEvent_VertexRecoloring"/> paints a house.</summary>
public sealed class TDPostFilter_VertexColoring : TilePostFilter
{
    public enum EPaintOn { WholeMesh = 0, UpperEdges = 1, LowerEdges = 2, ExcludeUpDownEdges = 3 }
    public enum EApply { Override = 0, Blend = 1 }

    public SeededRandom? rand;

    public override void OnCombined(TileDesign design, Material material, Mesh combined, GeneratorVariables variables, HouseGenerator generator)
    {
        var o = System.Numerics.Vector3.Zero;
        var s = VertexPaint.RecolorSettings.Read(variables, nameof(TDPostFilter_VertexColoring), () =>
        {
            // Seeding from LatestSeed keeps the offsets independent of how many numbers the
            // generator's own random source has drawn.
            rand = HouseGenerator.CreateRandom(generator.LatestSeed);
            o = VertexPaint.Offsets(rand, 1000);
        }, tagged: false);
        VertexPaint.Recolor(new MeshPaintHelper(null, combined), s, VertexPaint.Noise3(o, s.NoiseScale));
    }
}
