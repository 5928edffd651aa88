/*
 * Keeps pictures in CPU memory and tells the backend, through a version counter, when to upload
 * them again. The abstract base holds the size, the sampling settings and the size check;
 * Texture2D adds one flat Color32 array, bottom row first. Pixel setters, fills and block reads
 * change that array but leave Version alone, so a batch of edits ends with Apply, while
 * Reinitialize and Resize raise Version themselves. The setters pass colours through Store, which
 * forces alpha to 255 for RGB24.
 */
namespace Engine;

public enum FilterMode { Point, Bilinear, Trilinear }
public enum TextureWrapMode { Repeat, Clamp }
public enum TextureFormat { RGBA32, RGB24 }

/// <summary>Anything a material can sample. Pixel row 0 is the bottom row, as texture coordinates count.</summary>
public abstract class Texture
{
    /// <summary>
    /// The check runs before a derived constructor body, so Texture2D allocates its array only for
    /// an accepted size.
    /// </summary>
    protected Texture(int width, int height)
    {
        CheckSize(width, height);
        Width = width;
        Height = height;
    }

    public string Name { get; set; } = "";
    public int Width { get; protected set; }
    public int Height { get; protected set; }
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>Grows when the pixels or the size change; the backend uploads when it differs.</summary>
    public int Version { get; protected set; }

    protected static void CheckSize(int width, int height)
    {
        if (width < 1 || height < 1)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a size of at least 1 x 1, not {width} x {height}.");
        // The limit is on the pixel count, not on each side: 32768 x 8192 is exactly 268435456 and
        // passes. The cast to long matters, since 65536 x 65536 in int arithmetic wraps to 0 and
        // would slip through. An accepted product also fits the int used for array lengths.
        if ((long)width * height > 16384L * 16384L)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture of {width} x {height} is too large.");
    }
}

/// <summary>A texture whose pixels live on the CPU; <see cref="Apply"/> hands edits to the backend.</summary>
public sealed class Texture2D : Texture
{
    /// <summary>
    /// Holds Width * Height entries. Reinitialize and Resize put a new array here, so one obtained
    /// earlier from GetPixels32 no longer belongs to the texture afterwards.
    /// </summary>
    private Color32[] pixels;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32) : base(width, height)
    {
        Format = format;
        pixels = new Color32[width * height];
        // A new array is all zero, which means alpha 0; RGB24 has to read as opaque from the
        // start.
        if (format == TextureFormat.RGB24) Array.Fill(pixels, new Color32(0, 0, 0, 255));
    }

    public TextureFormat Format { get; private set; }

    public static Texture2D Filled(int width, int height, Color32 color)
    {
        var t = new Texture2D(width, height);
        // Writes past Store, which is fine because the format here is the default RGBA32.
        Array.Fill(t.pixels, color);
        t.Apply();
        return t;
    }

    public Color32 GetPixel32(int x, int y) => pixels[Index(x, y)];
    public Color GetPixel(int x, int y) => pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color color) => SetPixel32(x, y, color);
    public void SetPixel32(int x, int y, Color32 color) => pixels[Index(x, y)] = Store(color);

    /// <summary>Bilinear sample at texture coordinates (0..1, clamped).</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        // The half pixel shift puts samples on pixel centres. With Width 4, u = 0.5 gives fx =
        // 1.5, an even mix of pixels 1 and 2; u = 0 gives -0.5, which the clamps below turn into
        // pixel 0 with weight 0.
        float fx = Math.Clamp(u, 0f, 1f) * Width - 0.5f, fy = Math.Clamp(v, 0f, 1f) * Height - 0.5f;
        int x0 = Math.Clamp((int)MathF.Floor(fx), 0, Width - 1), y0 = Math.Clamp((int)MathF.Floor(fy), 0, Height - 1);
        int x1 = Math.Min(x0 + 1, Width - 1), y1 = Math.Min(y0 + 1, Height - 1);
        float tx = Math.Clamp(fx - x0, 0f, 1f), ty = Math.Clamp(fy - y0, 0f, 1f);
        var bottom = Color.Lerp(GetPixel(x0, y0), GetPixel(x1, y0), tx);
        var top = Color.Lerp(GetPixel(x0, y1), GetPixel(x1, y1), tx);
        return Color.Lerp(bottom, top, ty);
    }

    /// <summary>The stored pixels, bottom row first. Edit in place, then <see cref="Apply"/>.</summary>
    public Color32[] GetPixels32() => pixels;

    public void SetPixels32(Color32[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        // A wrong length throws before anything is written, so the old picture stays whole.
        if (colors.Length != pixels.Length)
            throw new ArgumentException($"{colors.Length} colours given for a texture of {Width} x {Height} = {pixels.Length} pixels.", nameof(colors));
        for (int i = 0; i < colors.Length; i++) pixels[i] = Store(colors[i]);
    }

    public Color[] GetPixels()
    {
        // A converted copy, unlike GetPixels32: edits to it reach the texture only through
        // SetPixels.
        var result = new Color[pixels.Length];
        for (int i = 0; i < pixels.Length; i++) result[i] = pixels[i];
        return result;
    }

    public void SetPixels(Color[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length != pixels.Length)
            throw new ArgumentException($"{colors.Length} colours given for a texture of {Width} x {Height} = {pixels.Length} pixels.", nameof(colors));
        for (int i = 0; i < colors.Length; i++) pixels[i] = Store(colors[i]);
    }

    public void Fill(Color32 color)
    {
        Array.Fill(pixels, Store(color));
    }

    /// <summary>New size (and format); the pixels are cleared.</summary>
    public void Reinitialize(int width, int height, TextureFormat? format = null)
    {
        // Checked before any assignment, so a refused size leaves the texture as it was.
        CheckSize(width, height);
        Width = width;
        Height = height;
        Format = format ?? Format;
        pixels = new Color32[width * height];
        // Reads the Format property, not the parameter, because a null format keeps the current
        // one.
        if (Format == TextureFormat.RGB24) Array.Fill(pixels, new Color32(0, 0, 0, 255));
        Version++;
    }

    /// <summary>Scales the picture to a new size (bilinear), keeping what it shows.</summary>
    public void Resize(int width, int height)
    {
        CheckSize(width, height);
        var next = new Color32[width * height];
        // Sampling still needs the old Width, Height and pixels, so they are swapped only after
        // the loop. Going from 4 to 2 columns, x = 0 samples u = 0.25, so fx = 0.5 and old pixels
        // 0 and 1 mix evenly.
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
            next[y * width + x] = Store(GetPixelBilinear((x + 0.5f) / width, (y + 0.5f) / height));
        Width = width;
        Height = height;
        pixels = next;
        Version++;
    }

    /// <summary>Copies a block of the active render target into this texture (bottom row first, right way up).</summary>
    public void ReadPixels(int x, int y, int width, int height, int destX, int destY)
    {
        var source = RenderTexture.Active ?? throw new InvalidOperationException("ReadPixels needs an active render target.");
        ReadPixelsFrom(source, x, y, width, height, destX, destY);
    }

    public void ReadPixelsFrom(RenderTexture source, int x, int y, int width, int height, int destX, int destY)
    {
        ArgumentNullException.ThrowIfNull(source);
        // The source block must lie wholly inside the target, whereas the destination is clipped
        // below.
        if (width < 1 || height < 1 || x < 0 || y < 0 || x + width > source.Width || y + height > source.Height)
            throw new ArgumentOutOfRangeException(nameof(width), $"The block {x},{y} {width} x {height} is outside the {source.Width} x {source.Height} target.");
        var block = new Color32[width * height];
        Graphics.Device.ReadPixels(source, x, y, width, height, block);
        for (int row = 0; row < height; row++)
        {
            int ty = destY + row;
            // Rows and columns that fall outside are skipped. With destX = -2 and width 4, columns
            // 0 and 1 are dropped and column 2 lands at x = 0.
            if (ty < 0 || ty >= Height) continue;
            for (int col = 0; col < width; col++)
            {
                int tx = destX + col;
                if (tx < 0 || tx >= Width) continue;
                pixels[ty * Width + tx] = Store(block[row * width + col]);
            }
        }
    }

    /// <summary>Marks the pixels changed so the backend uploads them.</summary>
    public void Apply() => Version++;

    private Color32 Store(Color32 c) => Format == TextureFormat.RGB24 ? new Color32(c.R, c.G, c.B, 255) : c;

    private int Index(int x, int y)
    {
        // As uint a negative value becomes huge (-1 is 4294967295), so one comparison covers both
        // ends. Checking x on its own matters: x = Width would otherwise address the first pixel
        // of the next row.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel {x},{y} is outside the {Width} x {Height} texture.");
        return y * Width + x;
    }
}
