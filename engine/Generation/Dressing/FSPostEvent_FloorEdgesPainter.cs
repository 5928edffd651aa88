/*
 * Reads the tag, colour, curve and distance first, so a setting that fails its check throws before
 * a mesh is painted. Then, for each target mesh, it builds the painting grid, blends each vertex
 * colour by whether the vertex is on a side edge, and applies the result.
 */
using Engine;

namespace PRJ.Generating;

/// <summary>Paints the vertices on the side edges of floor surfaces (their rims) by the curve at 0, the rest by the curve at 1.</summary>
public sealed class FSPostEvent_FloorEdgesPainter : PostGenerationEvent
{
    public override void OnAfterAllGeneration(GeneratedField field, GeneratorVariables variables)
    {
        const string step = nameof(FSPostEvent_FloorEdgesPainter);
        string tag = VertexPaint.ReadTag(variables, step);
        var color = VertexPaint.ReadColor(variables, "Color", new Color(1, 0, 0, 1), step);
        var curve = variables.GetCurve("Intensity Curve", AnimationCurve.Linear(0, 1, 1, 0));
        float d = VertexPaint.ReadFinite(variables, "Check Distance", 1f, step);
        // Vertices are either on the rim or not, so two samples suffice. The default curve gives 1
        // and 0: rims take the full colour, the rest keep theirs.
        float onEdge = curve.Evaluate(0f), inside = curve.Evaluate(1f);

        foreach (var (transform, mesh) in VertexPaint.TargetMeshes(field, tag))
        {
            var helper = new MeshPaintHelper(transform, mesh);
            if (!helper.IsValid) continue;
            helper.GeneratePaintingGrid();
            var colors = helper.Colors;
            for (int i = 0; i < colors.Length; i++)
                colors[i] = VertexPaint.Lerp(colors[i], color, helper.IsOnSideEdge(helper.WorldPositions[i], d) ? onEdge : inside);
            helper.Apply();
        }
    }
}
