using System.Numerics;

namespace Engine;

/// <summary>Off-frame drawing: blits, command buffers, read-back. Goes to the current host's device.</summary>
public static class Graphics
{
    internal static RenderingSystem? System => GameHost.Current?.GetSystem<RenderingSystem>();

    /// <summary>The current host's device, or the CPU device when no host runs.</summary>
    public static IRenderDevice Device => System?.Device ?? CpuRenderDevice.Instance;

    public static void Blit(Texture source, RenderTexture target, Material? material = null)
        => Blit(source, target, Vector2.One, Vector2.Zero, material);

    /// <summary>Copies with a texture-coordinate transform: the target's uv reads the source at uv * scale + offset.</summary>
    public static void Blit(Texture source, RenderTexture target, Vector2 scale, Vector2 offset, Material? material = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);
        Device.Blit(source, target, material, scale, offset);
    }

    public static void ExecuteCommandBuffer(CommandBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        Device.Execute(buffer);
    }

    public static void Clear(RenderTexture target, Color color) => Device.Clear(target, color);

    /// <summary>Frees the device's copy of a texture that will not be drawn again.</summary>
    public static void Forget(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Device.Forget(texture);
    }

    /// <summary>The size of the screen the cameras draw to.</summary>
    public static int ScreenWidth => System?.ScreenWidth ?? RenderingSystem.DefaultScreenWidth;
    public static int ScreenHeight => System?.ScreenHeight ?? RenderingSystem.DefaultScreenHeight;
}
