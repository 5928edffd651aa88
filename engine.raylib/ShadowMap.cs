using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Depth of the scene seen from the sun, around where the main camera looks.</summary>
internal sealed class ShadowMap : IDisposable
{
    public const int Size = 1024;
    /// <summary>Half the width of the shadowed square, in world units.</summary>
    public const float Radius = 16f;

    private static readonly Engine.Shader DepthShader = new("ShadowDepth", BuiltInShaders.DepthVertex, BuiltInShaders.DepthFragment);
    private readonly GpuResources gpu;
    private RenderTexture2D target;

    public ShadowMap(GpuResources gpu) { this.gpu = gpu; }

    public Raylib_cs.Texture2D DepthTexture => target.Depth;

    public Matrix4x4 Render(SceneRenderer renderer, RenderingSystem rs, Camera main, Vector3 lightDir)
    {
        EnsureTarget();
        var camPos = main.Transform.Position;
        var fwd = main.Transform.Forward;
        // Centre on where the view meets the floor (y = 0), or a little ahead when it looks up.
        var focus = fwd.Y < -0.05f ? camPos + fwd * (-camPos.Y / fwd.Y) : camPos + fwd * 10f;
        if (Vector3.Distance(focus, camPos) > 40f) focus = camPos + Vector3.Normalize(focus - camPos) * 40f;
        // Snap to shadow-map texels so shadows do not crawl as the camera moves.
        float texel = 2f * Radius / Size;
        focus = new Vector3(MathF.Round(focus.X / texel) * texel, MathF.Round(focus.Y / texel) * texel, MathF.Round(focus.Z / texel) * texel);
        var up = MathF.Abs(lightDir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var rotation = Quat.LookRotation(lightDir, up);
        var position = focus - lightDir * 50f;
        var view = CameraMath.View(position, rotation);
        var proj = CameraMath.Orthographic(Radius, 1f, 1f, 100f);
        RL.BeginTextureMode(target);
        Rlgl.ClearScreenBuffers();
        renderer.RenderDepth(rs, view, proj, position, gpu.GetVariant(DepthShader, []));
        RL.EndTextureMode();
        return view * proj;
    }

    private void EnsureTarget()
    {
        if (target.Id != 0) return;
        target.Id = Rlgl.LoadFramebuffer();
        target.Texture.Width = Size;
        target.Texture.Height = Size;
        Rlgl.EnableFramebuffer(target.Id);
        target.Depth.Id = Rlgl.LoadTextureDepth(Size, Size, false);
        target.Depth.Width = Size;
        target.Depth.Height = Size;
        target.Depth.Format = (PixelFormat)19;
        target.Depth.Mipmaps = 1;
        Rlgl.FramebufferAttach(target.Id, target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(target.Id)) gpu.WarnOnce("shadowmap", "The shadow map could not be made; shadows are off.");
        Rlgl.DisableFramebuffer();
    }

    public void Dispose()
    {
        if (target.Id == 0) return;
        Rlgl.UnloadFramebuffer(target.Id);
        Rlgl.UnloadTexture(target.Depth.Id);
        target = default;
    }
}
