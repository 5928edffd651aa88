using Engine;

namespace Kelvane;

/// <summary>What the scratch surfaces went through: nothing yet, scratched, done.</summary>
public enum ScratchState
{
    Initial = 0,
    Scratched = 1,
    Complete = 2,
}

/// <summary>The shader property ids the scratch surfaces use.</summary>
public static class PropertyIds
{
    public static readonly int Mask = Shader.PropertyToID("_Mask");
    public static readonly int Rect = Shader.PropertyToID("_Rect");
}

/// <summary>A setting drawn anew at random from its range on every read; the slider bounds are for editing.</summary>
[Serializable]
public sealed class Parameter
{
    public float min, max, minRange, maxRange;

    public Parameter(float value, float c, float d)
    {
        min = max = value;
        minRange = c;
        maxRange = Math.Max(c, d);
    }

    public Parameter(float a, float b, float c, float d) => Set(a, b, c, d);

    public float Value => Rand.Range(min, max);

    public void Set(float a, float b)
    {
        min = Math.Min(a, b);
        max = Math.Max(a, b);
    }

    public void Set(float a, float b, float c, float d)
    {
        Set(a, b);
        minRange = c;
        maxRange = Math.Max(c, d);
    }
}

/// <summary>How a stroke stamps the mask: the stamp's shape, size, spacing and turn, each from a range.</summary>
[Serializable]
public sealed class Brush
{
    public const string ShaderName = "Scratch brush";
    public const int DefaultBrushSize = 64;

    public Texture? brushTexture;
    public Parameter Size = new(40f, 60f, 1f, 500f);
    public Parameter Spacing = new(1f, 3f, 0f, 500f);
    public Parameter Rotation = new(0f, 360f, -360f, 360f);
    public bool AlignWithDirection = true;
    [NonSerialized] private Material? material;

    private static Texture2D? defaultBrush;

    /// <summary>A round stamp with a soft rim, made by code: alpha 1 inside, falling to 0 at the edge.</summary>
    public static Texture2D DefaultBrush => defaultBrush ??= MakeDefaultBrush(DefaultBrushSize);

    public static Texture2D MakeDefaultBrush(int size)
    {
        var t = new Texture2D(size, size) { Name = "Scratch/Brushes/Default brush", FilterMode = FilterMode.Bilinear };
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r)) / r;
            float a = Math.Clamp((1f - d) / 0.15f, 0f, 1f);
            t.SetPixel32(x, y, new Color32(255, 255, 255, (byte)(a * 255f)));
        }
        t.Apply();
        return t;
    }

    public Texture BrushTexture => brushTexture ?? DefaultBrush;

    /// <summary>Black through the stamp's shape: drawn over the white mask, it uncovers.</summary>
    public Material Material
    {
        get
        {
            // Flat black through the stamp's alpha, blended over the mask: the built-in unlit stage does it.
            material ??= new Material(Shader.Find(Shader.UnlitName)!) { Name = ShaderName, Color = new Color(0f, 0f, 0f, 1f), RenderQueue = RenderQueues.Transparent };
            material.MainTexture = BrushTexture;
            return material;
        }
    }
}
