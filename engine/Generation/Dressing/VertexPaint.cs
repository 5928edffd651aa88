using System.Numerics;
using Engine;

namespace PRJ.Generating;

/// <summary>
/// What the recolouring steps share: the meshes they paint, the colour operations, the seeded noise
/// offsets and the checks that keep a bad setting from poisoning a house's colours.
/// </summary>
public static class VertexPaint
{
    public const string Untagged = "Untagged";

    /// <summary>Edge and noise factors below this leave a vertex alone.</summary>
    public const float MinFactor = 0.0001f;

    /// <summary>
    /// The direct children of the merged containers (non-static first) that draw a mesh; with a tag
    /// other than "Untagged", only children carrying it.
    /// </summary>
    public static IEnumerable<(Transform Transform, Mesh Mesh)> TargetMeshes(GeneratedField field, string tag)
    {
        ArgumentNullException.ThrowIfNull(field);
        foreach (var container in new[] { field.Combined, field.CombinedStatic })
        {
            if (!container.IsAlive()) continue;
            var parent = container!.Transform;
            for (int i = 0; i < parent.ChildCount; i++)
            {
                var child = parent.GetChild(i);
                if (tag != Untagged && !child.GameObject.CompareTag(tag)) continue;
                var mesh = child.GetComponent<MeshFilter>()?.SharedMesh;
                if (mesh != null) yield return (child, mesh);
            }
        }
    }

    /// <summary>c + t (p − c) per channel, not clamped.</summary>
    public static Color Lerp(Color c, Color p, float t) =>
        new(c.R + t * (p.R - c.R), c.G + t * (p.G - c.G), c.B + t * (p.B - c.B), c.A + t * (p.A - c.A));

    /// <summary>The paint colour scaled by t, alpha included.</summary>
    public static Color Override(Color p, float t) => new(p.R * t, p.G * t, p.B * t, p.A * t);

    /// <summary>Three offsets in [−range, range), drawn in x, y, z order.</summary>
    public static Vector3 Offsets(System.Random r, int range) =>
        new(r.Next(-range, range), r.Next(-range, range), r.Next(-range, range));

    /// <summary>3D noise at the offset plus the position times the scale.</summary>
    public static Func<Vector3, float> Noise3(Vector3 offset, float scale) =>
        p => Noise.Perlin(offset.X + p.X * scale, offset.Y + p.Y * scale, offset.Z + p.Z * scale);

    /// <summary>
    /// The edge factor of a paint mode: 1 − the larger of both edges for "exclude", the upper or the
    /// lower edge, else 1 (whole mesh and unknown modes).
    /// </summary>
    public static float EdgeFactor(int mode, MeshPaintHelper helper, int i, Vector3 p, float falloff) => mode switch
    {
        1 => helper.GetEdgeFactor(i, p, true, falloff),
        2 => helper.GetEdgeFactor(i, p, false, falloff),
        3 => 1f - MathF.Max(helper.GetEdgeFactor(i, p, true, falloff), helper.GetEdgeFactor(i, p, false, falloff)),
        _ => 1f,
    };

    /// <summary>
    /// Recolours every vertex of a valid helper by its edge factor and noise, blending (apply 1) or
    /// overriding (any other), and writes the colours back once.
    /// </summary>
    public static void Recolor(MeshPaintHelper helper, in RecolorSettings s, Func<Vector3, float> noise)
    {
        if (!helper.IsValid) return;
        if (s.Mode != 0) helper.GeneratePaintingGrid();
        var colors = helper.Colors;
        var world = helper.WorldPositions;
        for (int i = 0; i < colors.Length; i++)
        {
            float e = EdgeFactor(s.Mode, helper, i, world[i], s.Falloff);
            if (e < MinFactor) continue;
            float t = s.Curve.Evaluate(1f - e * noise(world[i]));
            colors[i] = s.Apply == 1 ? Lerp(colors[i], s.Color, t) : Override(s.Color, t);
        }
        helper.Apply();
    }

    /// <summary>The settings of the edge recolouring steps, read in the order the steps ask for them.</summary>
    public readonly record struct RecolorSettings(Color Color, float NoiseScale, int Mode, float Falloff, AnimationCurve Curve, string Tag, int Apply, int Axis)
    {
        /// <summary>Reads colour and noise scale, lets the caller draw its offsets, then reads the rest.</summary>
        public static RecolorSettings Read(GeneratorVariables v, string step, Action drawOffsets, bool tagged)
        {
            var color = ReadColor(v, "Color", new Color(1, 0, 0, 1), step);
            float scale = ReadFinite(v, "Noise Scale", 0.1f, step);
            drawOffsets();
            int mode = v.GetInt("Mode", 0);
            float falloff = ReadFinite(v, "Falloff", 0.2f, step);
            var curve = v.GetCurve("Intensity Curve", AnimationCurve.Linear(0, 1, 1, 0));
            string tag = tagged ? ReadTag(v, step) : Untagged;
            int apply = v.GetInt("Apply", 1);
            int axis = tagged ? v.GetInt("Axis", 0) : 0;
            return new RecolorSettings(color, scale, mode, falloff, curve, tag, apply, axis);
        }
    }

    /// <summary>A float that must be finite: NaN or infinity would turn every painted colour into garbage.</summary>
    public static float ReadFinite(GeneratorVariables v, string name, float defaultValue, string step)
    {
        float value = v.GetFloat(name, defaultValue);
        if (!float.IsFinite(value)) throw new ArgumentException($"{step}: \"{name}\" must be a finite number, not {value}.");
        return value;
    }

    public static Color ReadColor(GeneratorVariables v, string name, Color defaultValue, string step)
    {
        var c = v.GetColor(name, defaultValue);
        if (!float.IsFinite(c.R) || !float.IsFinite(c.G) || !float.IsFinite(c.B) || !float.IsFinite(c.A))
            throw new ArgumentException($"{step}: \"{name}\" must have finite channels, not {c}.");
        return c;
    }

    public static string ReadTag(GeneratorVariables v, string step)
    {
        string tag = v.GetString("Tag", Untagged);
        if (string.IsNullOrWhiteSpace(tag)) throw new ArgumentException($"{step}: \"Tag\" is empty; use \"{Untagged}\" to paint every mesh.");
        return tag;
    }
}
