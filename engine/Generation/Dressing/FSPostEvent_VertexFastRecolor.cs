using System.Numerics;
using Engine;

namespace PRJ.Generating;

/// <summary>
/// Paints the vertices in a height band of each mesh (below, above or between two heights over the
/// mesh's bottom) with 3D noise: strongest at the band's far end (below, above) or middle (between).
/// </summary>
public sealed class FSPostEvent_VertexFastRecolor : PostGenerationEvent
{
    public enum EPositionDriven { YBelow = 0, YAbove = 1, YBetween = 2 }

    public EPositionDriven driven = EPositionDriven.YBetween;
    public Vector3 driveValue = Vector3.One;
    public float midPos;
    public SeededRandom? rand;

    public override void OnAfterAllGeneration(GeneratedField field, GeneratorVariables variables)
    {
        const string step = nameof(FSPostEvent_VertexFastRecolor);
        var color = VertexPaint.ReadColor(variables, "Color", new Color(1, 0, 0, 1), step);
        float s = VertexPaint.ReadFinite(variables, "Noise Scale", 0.1f, step);
        rand = HouseGenerator.CreateRandom(unchecked(field.Generator.LatestSeed + 1000));
        var o = VertexPaint.Offsets(rand, 10000);
        float power = VertexPaint.ReadFinite(variables, "Power", 1f, step);
        var curve = variables.GetCurve("Intensity Curve", AnimationCurve.Linear(0, 0, 1, 1));
        string tag = VertexPaint.ReadTag(variables, step);
        int mode = variables.GetInt("Mode", 0);
        var drive = variables.GetVector3("Drive", new Vector3(0.5f, 2f, 0f));
        if (!float.IsFinite(drive.X) || !float.IsFinite(drive.Y))
            throw new ArgumentException($"{step}: \"Drive\" must hold finite heights, not {drive}.");
        driven = (EPositionDriven)mode;
        driveValue = new Vector3(drive.X, drive.Y, driveValue.Z);
        midPos = drive.X + (drive.Y - drive.X) * 0.5f;

        foreach (var (_, mesh) in VertexPaint.TargetMeshes(field, tag))
            Paint(mesh, color, o, s, power, curve);
    }

    private void Paint(Mesh mesh, Color color, Vector3 o, float s, float power, AnimationCurve curve)
    {
        var verts = mesh.Vertices;
        if (verts.Length == 0) return;
        var colors = mesh.Colors;
        if (colors.Length != verts.Length) colors = Enumerable.Repeat(new Color(0, 0, 0, 1), verts.Length).ToArray();
        var bounds = mesh.Bounds;
        float minY = bounds.Min.Y;
        // Heights are over the mesh's bottom, so the band's ends are too: the bottom is 0 and the top
        // the mesh's height, wherever the mesh stands.
        float top = bounds.Max.Y - minY;
        for (int i = 0; i < verts.Length; i++)
        {
            var v = verts[i];
            float h = v.Y - minY;
            float b = BandFactor(h, top);
            if (float.IsNaN(b) || b < 0f) continue;
            if (b > 1f) b = 1f;
            else if (b < VertexPaint.MinFactor) continue;
            float n = Noise.Perlin(o.X + v.X * s, o.Y + h * s, o.Z + v.Z * s);
            float f = (1f - (1f - n) * (1f - n)) * curve.Evaluate(b) * power;
            colors[i] = VertexPaint.Lerp(colors[i], color, f);
        }
        mesh.Colors = colors;
    }

    /// <summary>How deep a height lies in the band: NaN outside it.</summary>
    private float BandFactor(float h, float top)
    {
        float x = driveValue.X, y = driveValue.Y;
        switch (driven)
        {
            case EPositionDriven.YBelow when h < x && x != 0f:
                return (h - x) / (0f - x);
            case EPositionDriven.YAbove when h > x && x != top:
                return (h - x) / (top - x);
            case EPositionDriven.YBetween when h > x && h < y:
                if (h < midPos) return x != midPos ? (h - x) / (midPos - x) : float.NaN;
                return y != midPos ? (h - y) / (midPos - y) : float.NaN;
            default:
                return float.NaN;
        }
    }
}
