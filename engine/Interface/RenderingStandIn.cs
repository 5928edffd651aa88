namespace Engine;

// Stand-in for the rendering data types until they land on main; removed on rebase.

public abstract class Texture
{
    public int Width { get; protected set; }
    public int Height { get; protected set; }
    public int Version { get; protected set; }
    public string Name { get; set; } = "";
}

public sealed class Texture2D : Texture
{
    public Color32[] Pixels { get; private set; }

    public Texture2D(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new Color32[width * height];
    }

    public void SetPixel(int x, int y, Color32 c) => Pixels[y * Width + x] = c;
    public Color32 GetPixel(int x, int y) => Pixels[y * Width + x];
    public void Apply() => Version++;
}

public sealed class Material
{
    public string ShaderName { get; set; } = "";
}
