using System.Numerics;

namespace Engine;

/// <summary>What the engine asks of a graphics device outside the normal frame.</summary>
public interface IRenderDevice
{
    /// <summary>
    /// Copies (and scales) <paramref name="source"/> into <paramref name="target"/>, through
    /// <paramref name="material"/> when given; the target's texture coordinate uv reads the source
    /// at uv * <paramref name="scale"/> + <paramref name="offset"/>.
    /// </summary>
    void Blit(Texture source, RenderTexture target, Material? material, Vector2 scale, Vector2 offset);

    /// <summary>Fills <paramref name="into"/> with a block of the target, bottom row first (right way up).</summary>
    void ReadPixels(RenderTexture source, int x, int y, int width, int height, Color32[] into);

    void Clear(RenderTexture target, Color color);

    void Execute(CommandBuffer buffer);

    /// <summary>Draws one camera's view now, into its target texture.</summary>
    void Render(Camera camera);
}

/// <summary>
/// The device of headless hosts: render targets hold CPU pixels; clears, blits (scaled copies, the
/// material's colour multiplied in) and read-back work, mesh draws and camera renders draw nothing.
/// </summary>
public sealed class CpuRenderDevice : IRenderDevice
{
    public static readonly CpuRenderDevice Instance = new();

    public void Blit(Texture source, RenderTexture target, Material? material, Vector2 scale, Vector2 offset)
    {
        var dst = target.CpuPixels;
        Color tint = material is null ? Color.White : material.Color;
        for (int y = 0; y < target.Height; y++)
        for (int x = 0; x < target.Width; x++)
        {
            float u = (x + 0.5f) / target.Width * scale.X + offset.X, v = (y + 0.5f) / target.Height * scale.Y + offset.Y;
            Color c = Sample(source, u, v);
            dst[y * target.Width + x] = new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A);
        }
        target.Touch();
    }

    public void ReadPixels(RenderTexture source, int x, int y, int width, int height, Color32[] into)
    {
        var src = source.CpuPixels;
        for (int row = 0; row < height; row++)
            Array.Copy(src, (y + row) * source.Width + x, into, row * width, width);
    }

    public void Clear(RenderTexture target, Color color)
    {
        Array.Fill(target.CpuPixels, (Color32)color);
        target.Touch();
    }

    public void Execute(CommandBuffer buffer)
    {
        RenderTexture? current = null;
        foreach (var command in buffer.Commands)
        {
            switch (command)
            {
                case CommandBuffer.SetTarget s: current = s.Target; break;
                case CommandBuffer.ClearTarget c when c.Color && current is not null: Clear(current, c.Background); break;
                case CommandBuffer.BlitCommand b: Blit(b.Source, b.Target, b.Material, b.Scale, b.Offset); break;
            }
        }
    }

    public void Render(Camera camera)
    {
        if (camera.TargetTexture is { } t && camera.ClearFlags == CameraClearFlags.SolidColor) Clear(t, camera.BackgroundColor);
    }

    private static Color Sample(Texture source, float u, float v)
    {
        if (source.WrapMode == TextureWrapMode.Repeat)
        {
            u -= MathF.Floor(u);
            v -= MathF.Floor(v);
        }
        u = Math.Clamp(u, 0f, 1f);
        v = Math.Clamp(v, 0f, 1f);
        switch (source)
        {
            case Texture2D t2:
                return source.FilterMode == FilterMode.Point
                    ? t2.GetPixel(Math.Min((int)(u * t2.Width), t2.Width - 1), Math.Min((int)(v * t2.Height), t2.Height - 1))
                    : t2.GetPixelBilinear(u, v);
            case RenderTexture rt:
                int x = Math.Min((int)(u * rt.Width), rt.Width - 1), y = Math.Min((int)(v * rt.Height), rt.Height - 1);
                return rt.CpuPixels[y * rt.Width + x];
            default:
                return Color.White;
        }
    }
}
