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

    /// <summary>Frees the device's copy of a texture now (it is made again if the texture is used later).</summary>
    void Forget(Texture texture) { }
}

/// <summary>
/// The device of headless hosts: render targets hold CPU pixels; clears, blits (scaled copies, the
/// material's colour multiplied in), flat mesh draws of command buffers and read-back work; camera
/// renders draw nothing.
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
        Matrix4x4 viewProjection = Matrix4x4.Identity;
        foreach (var command in buffer.Commands)
        {
            switch (command)
            {
                case CommandBuffer.SetTarget s: current = s.Target; break;
                case CommandBuffer.ClearTarget c when c.Color && current is not null: Clear(current, c.Background); break;
                case CommandBuffer.SetViewProjection vp: viewProjection = vp.View * vp.Projection; break;
                case CommandBuffer.BlitCommand b: Blit(b.Source, b.Target, b.Material, b.Scale, b.Offset); break;
                case CommandBuffer.DrawMeshCommand d when current is not null: DrawMesh(current, d.Mesh, d.Matrix * viewProjection, d.Material); break;
            }
        }
    }

    /// <summary>
    /// Draws a mesh's triangles flat into a target (no depth, no lighting): the material's colour times
    /// its main texture at the interpolated texture coordinate, alpha-blended over what is there.
    /// </summary>
    public static void DrawMesh(RenderTexture target, Mesh mesh, Matrix4x4 modelViewProjection, Material material)
    {
        var vertices = mesh.Vertices;
        var uv = mesh.UV;
        var triangles = mesh.Triangles;
        if (vertices.Length == 0 || triangles.Length < 3) return;
        var pixels = target.CpuPixels;
        int w = target.Width, h = target.Height;
        Color tint = material.Color;
        var texture = material.MainTexture;
        var screen = new Vector2[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            var clip = Vector4.Transform(new Vector4(vertices[i], 1f), modelViewProjection);
            float inv = MathF.Abs(clip.W) > 1e-8f ? 1f / clip.W : 1f;
            screen[i] = new Vector2((clip.X * inv * 0.5f + 0.5f) * w, (clip.Y * inv * 0.5f + 0.5f) * h);
        }
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int i0 = triangles[t], i1 = triangles[t + 1], i2 = triangles[t + 2];
            Vector2 a = screen[i0], b = screen[i1], c = screen[i2];
            float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            if (MathF.Abs(area) < 1e-8f) continue;
            int minX = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
            int maxX = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
            int minY = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
            int maxY = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
            for (int y = minY; y <= maxY; y++)
            for (int x = minX; x <= maxX; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float w0 = ((b.X - p.X) * (c.Y - p.Y) - (b.Y - p.Y) * (c.X - p.X)) / area;
                float w1 = ((c.X - p.X) * (a.Y - p.Y) - (c.Y - p.Y) * (a.X - p.X)) / area;
                float w2 = 1f - w0 - w1;
                if (w0 < 0f || w1 < 0f || w2 < 0f) continue;
                Color src = tint;
                if (texture != null && uv.Length == vertices.Length)
                {
                    var st = uv[i0] * w0 + uv[i1] * w1 + uv[i2] * w2;
                    var s = Sample(texture, st.X, st.Y);
                    src = new Color(src.R * s.R, src.G * s.G, src.B * s.B, src.A * s.A);
                }
                if (src.A <= 0f) continue;
                Color dst = pixels[y * w + x];
                float k = Math.Clamp(src.A, 0f, 1f);
                pixels[y * w + x] = new Color(src.R * k + dst.R * (1f - k), src.G * k + dst.G * (1f - k), src.B * k + dst.B * (1f - k), k + dst.A * (1f - k));
            }
        }
        target.Touch();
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
