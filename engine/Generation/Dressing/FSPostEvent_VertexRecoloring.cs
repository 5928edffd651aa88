using Engine;

namespace PRJ.Generating;

/// <summary>Paints whole meshes, or their upper or lower edges, with 3D noise, blending into or overriding their colours.</summary>
public sealed class FSPostEvent_VertexRecoloring : PostGenerationEvent
{
    public enum EPaintOn { WholeMesh = 0, UpperEdges = 1, LowerEdges = 2, ExcludeUpDownEdges = 3 }
    public enum EApply { Override = 0, Blend = 1 }
    public enum EAxis { Wall = 0, Flat = 1 }

    /// <summary>The "Axis" of the last run; this step paints the same on every axis.</summary>
    public int executionAxis;
    public SeededRandom? rand;

    public override void OnAfterAllGeneration(GeneratedField field, GeneratorVariables variables)
    {
        var o = System.Numerics.Vector3.Zero;
        var s = VertexPaint.RecolorSettings.Read(variables, nameof(FSPostEvent_VertexRecoloring), () =>
        {
            rand = HouseGenerator.CreateRandom(unchecked(field.Generator.LatestSeed + 1000));
            o = VertexPaint.Offsets(rand, 10000);
        }, tagged: true);
        executionAxis = s.Axis;
        foreach (var (transform, mesh) in VertexPaint.TargetMeshes(field, s.Tag))
            VertexPaint.Recolor(new MeshPaintHelper(transform, mesh), s, VertexPaint.Noise3(o, s.NoiseScale));
    }
}
