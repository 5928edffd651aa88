namespace Engine;

/// <summary>
/// Post-processing colour grading through a lookup table. A table of size n is an n*n x n texture:
/// pixel (b*n + r, g) (row 0 at the bottom) holds the graded colour of (r, g, b) / (n - 1).
/// Grading is drawn only while it is enabled, has a table and the quality level allows it.
/// </summary>
public sealed class ColorGrading
{
    private Texture2D? lookup;

    public bool Enabled { get; set; }

    public Texture2D? Lookup
    {
        get => lookup;
        set
        {
            if (value is not null && (value.Height < 2 || value.Width != value.Height * value.Height))
                throw new ArgumentException($"A lookup table must be n*n x n pixels; {value.Width} x {value.Height} is not.", nameof(value));
            lookup = value;
        }
    }

    public int Size => lookup?.Height ?? 0;

    /// <summary>A table that maps every colour through <paramref name="grade"/>.</summary>
    public static Texture2D CreateLookup(int size, Func<Color, Color> grade)
    {
        if (size < 2 || size > 64) throw new ArgumentOutOfRangeException(nameof(size), size, "A lookup table has 2 to 64 steps a side.");
        var t = new Texture2D(size * size, size) { FilterMode = FilterMode.Bilinear, Name = "Colour grading" };
        float k = 1f / (size - 1);
        for (int g = 0; g < size; g++)
        for (int b = 0; b < size; b++)
        for (int r = 0; r < size; r++)
            t.SetPixel(b * size + r, g, grade(new Color(r * k, g * k, b * k)));
        t.Apply();
        return t;
    }

    /// <summary>Looks a colour up the way the grading shader does (used to check tables on the CPU).</summary>
    public Color Apply(Color c)
    {
        if (lookup is null) return c;
        int n = lookup.Height;
        float b = Math.Clamp(c.B, 0f, 1f) * (n - 1);
        int b0 = (int)MathF.Floor(b), b1 = Math.Min(b0 + 1, n - 1);
        Color At(int slice) => lookup.GetPixelBilinear((slice * n + Math.Clamp(c.R, 0f, 1f) * (n - 1) + 0.5f) / (n * n), (Math.Clamp(c.G, 0f, 1f) * (n - 1) + 0.5f) / n);
        return Color.Lerp(At(b0), At(b1), b - b0);
    }
}
