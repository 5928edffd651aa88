namespace Engine;

// Stand-in for the rendering data types (same shape as theirs) until they land on main; removed on rebase.

public abstract class Texture
{
    protected Texture(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public string Name { get; set; } = "";
    public int Width { get; protected set; }
    public int Height { get; protected set; }
    public int Version { get; protected set; }
}

public sealed class Texture2D : Texture
{
    private readonly Color32[] pixels;

    public Texture2D(int width, int height) : base(width, height) => pixels = new Color32[width * height];

    public void SetPixel32(int x, int y, Color32 c) => pixels[y * Width + x] = c;
    public Color32 GetPixel32(int x, int y) => pixels[y * Width + x];
    public Color32[] GetPixels32() => pixels;
    public void Apply() => Version++;
}

public sealed class Material
{
}
