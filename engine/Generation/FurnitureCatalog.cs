/*
 * Describes furniture as lists of coloured boxes and cuts such lists into smaller boxes for the
 * broken look. A caller picks an entry of Kinds, calls its Build with two colours to get the
 * intact boxes, and can hand those to Fragment for the pieces. Neither step changes shared state,
 * so the same input gives the same boxes in the same order.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// The furniture a planner can place, each built from boxes in its own frame (origin on the floor at the
/// middle of the footprint, front towards +z). The broken version cuts every box into fragments.
/// </summary>
public static class FurnitureCatalog
{
    /// <summary>
    /// Size is written by hand as width, height and depth, not measured from the boxes, so a change
    /// to one needs a check of the other. Thin trim may stick out: the Cabinet top is 1.04 wide on
    /// a Size of 1.0.
    /// </summary>
    public sealed record Kind(string Name, Vector3 Size, Func<Color, Color, List<PlannedBox>> Build);

    /// <summary>
    /// Linen and Screen stay the same whatever two colours the caller passes to Build.
    /// </summary>
    private static readonly Color Linen = new(0.93f, 0.91f, 0.86f);
    private static readonly Color Screen = new(0.12f, 0.13f, 0.16f);

    /// <summary>
    /// Takes the height of the underside and adds half the box's height to get the centre. A sofa
    /// cushion with bottom 0.42 and height 0.12 gets its centre at 0.48 and its top at 0.54.
    /// </summary>
    private static PlannedBox B(float x, float bottom, float z, float sx, float sy, float sz, Color c) =>
        new(new Vector3(x, bottom + sy * 0.5f, z), new Vector3(sx, sy, sz), c);

    /// <summary>
    /// Stacked parts meet only because their numbers agree: the Table legs are 0.69 high and its
    /// top starts at 0.69, so both must change together.
    /// </summary>
    public static readonly IReadOnlyList<Kind> Kinds = new Kind[]
    {
        new("Sofa", new Vector3(2.0f, 0.85f, 0.9f), (a, b) => new()
        {
            B(0, 0, 0.05f, 1.6f, 0.42f, 0.8f, a), B(0, 0, -0.33f, 1.6f, 0.85f, 0.24f, a),
            B(-0.9f, 0, 0, 0.2f, 0.6f, 0.9f, b), B(0.9f, 0, 0, 0.2f, 0.6f, 0.9f, b),
            B(-0.4f, 0.42f, 0.07f, 0.78f, 0.12f, 0.7f, b), B(0.4f, 0.42f, 0.07f, 0.78f, 0.12f, 0.7f, b),
        }),
        new("Armchair", new Vector3(1.0f, 0.85f, 0.9f), (a, b) => new()
        {
            B(0, 0, 0.05f, 0.6f, 0.42f, 0.8f, a), B(0, 0, -0.33f, 0.6f, 0.85f, 0.24f, a),
            B(-0.4f, 0, 0, 0.2f, 0.6f, 0.9f, b), B(0.4f, 0, 0, 0.2f, 0.6f, 0.9f, b),
            B(0, 0.42f, 0.07f, 0.58f, 0.12f, 0.7f, b),
        }),
        new("Table", new Vector3(1.4f, 0.75f, 0.8f), (a, b) => new()
        {
            B(0, 0.69f, 0, 1.4f, 0.06f, 0.8f, a),
            B(-0.62f, 0, -0.32f, 0.07f, 0.69f, 0.07f, b), B(0.62f, 0, -0.32f, 0.07f, 0.69f, 0.07f, b),
            B(-0.62f, 0, 0.32f, 0.07f, 0.69f, 0.07f, b), B(0.62f, 0, 0.32f, 0.07f, 0.69f, 0.07f, b),
        }),
        new("Bed", new Vector3(1.6f, 0.9f, 2.1f), (a, b) => new()
        {
            B(0, 0, 0, 1.6f, 0.3f, 2.1f, b), B(0, 0.3f, 0.05f, 1.5f, 0.22f, 1.95f, Linen),
            B(0, 0, -1.0f, 1.6f, 0.9f, 0.1f, b), B(0, 0.52f, -0.75f, 1.0f, 0.12f, 0.35f, Linen),
            B(0, 0.52f, 0.35f, 1.52f, 0.06f, 1.2f, a),
        }),
        new("Wardrobe", new Vector3(1.2f, 2.0f, 0.6f), (a, b) => new()
        {
            B(0, 0, 0, 1.2f, 2.0f, 0.6f, a),
            B(-0.3f, 0.05f, 0.31f, 0.58f, 1.9f, 0.02f, b), B(0.3f, 0.05f, 0.31f, 0.58f, 1.9f, 0.02f, b),
        }),
        new("Bookshelf", new Vector3(1.0f, 1.8f, 0.4f), (a, b) => new()
        {
            B(-0.48f, 0, 0, 0.04f, 1.8f, 0.4f, a), B(0.48f, 0, 0, 0.04f, 1.8f, 0.4f, a),
            B(0, 0, -0.18f, 0.92f, 1.8f, 0.04f, a),
            B(0, 0, 0, 0.92f, 0.04f, 0.38f, a), B(0, 0.6f, 0, 0.92f, 0.04f, 0.38f, a),
            B(0, 1.2f, 0, 0.92f, 0.04f, 0.38f, a), B(0, 1.76f, 0, 0.92f, 0.04f, 0.38f, a),
            B(-0.2f, 0.04f, 0, 0.4f, 0.3f, 0.26f, b), B(0.15f, 0.64f, 0, 0.5f, 0.28f, 0.26f, b),
            B(-0.1f, 1.24f, 0, 0.6f, 0.26f, 0.26f, b),
        }),
        new("Cabinet", new Vector3(1.0f, 0.9f, 0.5f), (a, b) => new()
        {
            B(0, 0, 0, 1.0f, 0.85f, 0.5f, a), B(0, 0.85f, 0, 1.04f, 0.05f, 0.54f, b),
            B(0, 0.45f, 0.255f, 0.9f, 0.3f, 0.02f, b), B(0, 0.08f, 0.255f, 0.9f, 0.3f, 0.02f, b),
        }),
        new("TV stand", new Vector3(1.4f, 1.15f, 0.45f), (a, b) => new()
        {
            B(0, 0, 0, 1.4f, 0.5f, 0.45f, a), B(0, 0.5f, -0.05f, 0.3f, 0.05f, 0.2f, Screen),
            B(0, 0.55f, -0.05f, 1.1f, 0.6f, 0.06f, Screen),
        }),
    };

    /// <summary>The broken version: each box cut along its longest side into chunks of about 0.45.</summary>
    public static List<PlannedBox> Fragment(IEnumerable<PlannedBox> whole)
    {
        var result = new List<PlannedBox>();
        foreach (var box in whole)
        {
            var s = box.Size;
            // On a tie X wins over Y and Y over Z, which keeps the cut the same for equal boxes.
            int axis = s.X >= s.Y && s.X >= s.Z ? 0 : s.Y >= s.Z ? 1 : 2;
            float length = axis == 0 ? s.X : axis == 1 ? s.Y : s.Z;
            // A 1.6 box gives 3.56, so 4 pieces of 0.4. The lower limit keeps short boxes whole
            // instead of dividing by zero, and the upper one makes a 2.1 box 4 pieces of 0.525.
            int n = Math.Clamp((int)MathF.Round(length / 0.45f), 1, 4);
            float step = length / n;
            for (int i = 0; i < n; i++)
            {
                // Centre of piece i measured from the box's centre. For 4 pieces of 0.4 the
                // offsets are -0.6, -0.2, 0.2 and 0.6, so the pieces fill the box without gap or
                // overlap.
                float offset = -length * 0.5f + step * (i + 0.5f);
                var c = box.Center;
                var size = s;
                switch (axis)
                {
                    case 0: c.X += offset; size.X = step; break;
                    case 1: c.Y += offset; size.Y = step; break;
                    default: c.Z += offset; size.Z = step; break;
                }
                result.Add(box with { Center = c, Size = size });
            }
        }
        return result;
    }
}
