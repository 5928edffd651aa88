/*
 * Does the engine's off-screen work on the graphics device: copying textures through materials,
 * reading targets back, replaying command buffers and rendering single cameras. GpuResources
 * supplies the device side of each target, and both blits and recorded meshes are drawn by
 * Scene.DrawSingle. Methods that write to a target bind and unbind it themselves. Since unbinding
 * returns to the window, Execute has to leave its own target before a blit and bind it again
 * afterwards.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Blits, read-back, command buffers and one-off camera renders on the graphics device.</summary>
internal sealed unsafe class RaylibRenderDevice : IRenderDevice, IDisposable
{
    private readonly RaylibBackend backend;
    private readonly GpuResources gpu;
    private readonly Engine.Mesh blitQuad;
    /// <summary>
    /// Used by Blit when the caller gives no material.
    /// </summary>
    private readonly Material plain = new(Engine.Shader.Find(Engine.Shader.UnlitName)!) { Name = "Blit" };

    public RaylibRenderDevice(RaylibBackend backend, GpuResources gpu)
    {
        this.backend = backend;
        this.gpu = gpu;
        Scene = new SceneRenderer(gpu);
        // A unit quad on [0,1]^2 facing the viewer; uv (0,0) at the bottom left.
        blitQuad = new Engine.Mesh("Blit quad") { Vertices = [new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0)] };
        blitQuad.Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ];
        blitQuad.UV = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];
        blitQuad.Colors32 = [new(255, 255, 255), new(255, 255, 255), new(255, 255, 255), new(255, 255, 255)];
        blitQuad.Triangles = [0, 1, 2, 0, 2, 3];
        blitQuad.RecalculateBounds();
        scaledQuad = blitQuad.Clone();
        scaledQuad.Name = "Scaled blit quad";
    }

    /// <summary>
    /// A copy of blitQuad whose texture coordinates Blit rewrites, so the shared quad keeps its
    /// plain 0 to 1 range.
    /// </summary>
    private readonly Engine.Mesh scaledQuad;

    public SceneRenderer Scene { get; }

    public void Blit(Texture source, RenderTexture target, Material? material, Vector2 scale, Vector2 offset)
    {
        var rt = gpu.GetTarget(target);
        bool plainUv = scale == Vector2.One && offset == Vector2.Zero;
        if (!plainUv)
        {
            var uv = scaledQuad.UV;
            // Corners follow the vertex order: bottom left, top left, top right, bottom right. A
            // scale of (1, -1) with offset (0, 1) gives the bottom left (0, 1) and the top left
            // (0, 0), which flips the picture. The elements are written in place, so MarkChanged
            // has to report the edit.
            uv[0] = offset; uv[1] = new Vector2(0, 1) * scale + offset; uv[2] = scale + offset; uv[3] = new Vector2(1, 0) * scale + offset;
            scaledQuad.MarkChanged();
        }
        var mat = material ?? plain;
        // The source is sampled as the material's main texture, as effect shaders expect.
        var previous = mat.MainTexture;
        // The material may belong to the caller, so its own main texture is remembered and put
        // back after the draw.
        bool swap = !ReferenceEquals(previous, source);
        if (swap) mat.MainTexture = source;
        RL.BeginTextureMode(rt);
        // Scaling by 2 and moving by -1 stretches the unit quad from 0..1 to clip space -1..1,
        // filling the whole target.
        DrawQuad(mat, Matrix4x4.Identity, Matrix4x4.CreateScale(2f, 2f, 1f) * Matrix4x4.CreateTranslation(-1f, -1f, 0f), plainUv ? blitQuad : scaledQuad);
        RL.EndTextureMode();
        if (swap) mat.MainTexture = previous;
        target.Touch();
    }

    /// <summary>The unit quad (uv 0,0 at its bottom left) moved by <paramref name="model"/>, drawn flat with <paramref name="mat"/>.</summary>
    internal void DrawQuad(Material mat, Matrix4x4 model, Matrix4x4 projection, Engine.Mesh? quad = null)
    {
        SceneRenderer.Begin3D(Matrix4x4.Identity, projection);
        // With depth test and culling off, the quad is drawn whatever the depth buffer holds and
        // whichever way the model matrix turns it.
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Scene.DrawSingle(quad ?? blitQuad, 0, model, mat);
        Rlgl.EnableBackfaceCulling();
        SceneRenderer.End3D();
    }

    /// <summary>
    /// Downloads the whole target and copies the wanted rectangle into the array row by row. The
    /// rectangle must lie within the target, because the source is read through a raw pointer, and
    /// the array needs width * height elements. In an image 8 pixels wide, x = 2 and y = 1 start at
    /// index 10.
    /// </summary>
    public void ReadPixels(RenderTexture source, int x, int y, int width, int height, Color32[] into)
    {
        var rt = gpu.GetTarget(source);
        Rlgl.DrawRenderBatchActive();
        var img = RL.LoadImageFromTexture(rt.Texture);
        try
        {
            // The device's row 0 is the bottom row, which is also ours: copy rows as they come.
            var px = (Color32*)img.Data;
            for (int row = 0; row < height; row++)
                for (int col = 0; col < width; col++)
                    into[row * width + col] = px[(y + row) * img.Width + x + col];
        }
        finally
        {
            RL.UnloadImage(img);
        }
    }

    public void Clear(RenderTexture target, Color color)
    {
        var rt = gpu.GetTarget(target);
        RL.BeginTextureMode(rt);
        RL.ClearBackground(ToRl(color));
        RL.EndTextureMode();
        target.Touch();
    }

    /// <summary>
    /// Replays the commands in order. The view and projection last until the next
    /// SetViewProjection, even across a change of target, while clears and mesh draws are skipped
    /// as long as no target is bound.
    /// </summary>
    public void Execute(CommandBuffer buffer)
    {
        RenderTexture? current = null;
        Matrix4x4 view = Matrix4x4.Identity, proj = Matrix4x4.Identity;
        bool open = false;
        foreach (var command in buffer.Commands)
        {
            switch (command)
            {
                case CommandBuffer.SetTarget s:
                    // The previous target is closed before the next one opens; a null target
                    // leaves none bound.
                    if (open) RL.EndTextureMode();
                    current = s.Target;
                    open = current is not null;
                    if (open) RL.BeginTextureMode(gpu.GetTarget(current!));
                    break;
                case CommandBuffer.ClearTarget c when open:
                    if (c.Color) RL.ClearBackground(ToRl(c.Background));
                    else if (c.Depth) Rlgl.ClearScreenBuffers();
                    current!.Touch();
                    break;
                case CommandBuffer.SetViewProjection vp:
                    view = vp.View;
                    proj = vp.Projection;
                    break;
                case CommandBuffer.DrawMeshCommand d when open:
                    SceneRenderer.Begin3D(view, proj);
                    Rlgl.DisableBackfaceCulling();
                    // A target made without depth draws each mesh over what is there, as the headless device does.
                    bool flat = current!.DepthBits == 0;
                    if (flat) Rlgl.DisableDepthTest();
                    Scene.DrawSingle(d.Mesh, d.SubMesh, d.Matrix, d.Material);
                    // Switched back on here so that a flat target does not affect later draws.
                    if (flat) Rlgl.EnableDepthTest();
                    Rlgl.EnableBackfaceCulling();
                    SceneRenderer.End3D();
                    current!.Touch();
                    break;
                case CommandBuffer.BlitCommand b:
                    // Blit ends on the window, so the current target is closed before it and bound
                    // again for the commands that follow.
                    if (open) RL.EndTextureMode();
                    Blit(b.Source, b.Target, b.Material, b.Scale, b.Offset);
                    if (open) RL.BeginTextureMode(gpu.GetTarget(current!));
                    break;
            }
        }
        if (open) RL.EndTextureMode();
    }

    /// <summary>
    /// Does nothing for a camera without a target texture or when no host can be found. The frame
    /// is prepared only if the scene has not been prepared yet; otherwise the existing preparation
    /// is reused.
    /// </summary>
    public void Render(Camera camera)
    {
        if (camera.TargetTexture is not { } target) return;
        var host = camera.GameObject.Host ?? GameHost.Current;
        if (host is null) return;
        var rs = host.GetSystem<RenderingSystem>();
        if (!Scene.Prepared) Scene.PrepareFrame(rs, host.Time.TimeSinceStart);
        backend.RenderCameraToTarget(rs, camera, target);
    }

    public void Forget(Texture texture)
    {
        if (texture is RenderTexture rt) gpu.Forget(rt);
        else if (texture is Engine.Texture2D t2) gpu.Forget(t2);
    }

    internal static Raylib_cs.Color ToRl(Color c)
    {
        // The conversion to Color32 yields the byte channels that raylib's colour takes.
        Color32 b = c;
        return new Raylib_cs.Color(b.R, b.G, b.B, b.A);
    }

    /// <summary>
    /// Releases only the scene renderer created here; the GpuResources passed in belong to the
    /// backend, which disposes them after this device.
    /// </summary>
    public void Dispose() => Scene.Dispose();
}
