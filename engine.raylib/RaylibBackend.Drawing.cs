/*
 * Draws the cameras in the rendering system's order, sends the result through a colour-grading
 * pass when that is on, and adds world text. The backend's Draw runs DrawScene first and
 * DrawWorldText after it, both between BeginDrawing and EndDrawing, so text lies on the finished
 * picture and is not graded. Raylib binds one render texture at a time, which is why a camera with
 * its own target interrupts the grading target. The quad helpers turn window rectangles with y
 * down into the y-up space of the shaders.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

public sealed partial class RaylibBackend
{
    /// <summary>
    /// Null-terminated UTF-8 bytes of each text, keyed by object identity. A changed Version causes
    /// a new encoding, so unchanged text is not encoded again each frame.
    /// </summary>
    private readonly Dictionary<WorldText, (int Version, byte[] Utf8)> textCache = new(ReferenceEqualityComparer.Instance);

    /// <summary>Draw calls of the last frame (3D views).</summary>
    public int LastDrawCalls { get; private set; }

    private static readonly Engine.Shader GradingShader = new("ColorGrading", null, BuiltInShaders.GradingFragment);
    /// <summary>
    /// Made on the first graded frame and replaced when the window size changes; it is kept while
    /// grading is off.
    /// </summary>
    private RenderTexture? gradingTarget;
    private Material? gradingMaterial;

    private void DrawScene(GameHost host)
    {
        var rs = host.GetSystem<RenderingSystem>();
        var scene = device.Scene;
        scene.DrawCalls = 0;
        scene.PrepareFrame(rs, host.Time.TimeSinceStart);
        int sw = RL.GetScreenWidth(), sh = RL.GetScreenHeight();
        // With grading on, the screen's cameras draw into a texture that is then graded onto the screen.
        bool grading = rs.ColorGradingOn;
        if (grading && (gradingTarget is null || gradingTarget.Width != sw || gradingTarget.Height != sh))
        {
            // The old target goes to gpu.Forget before the field is overwritten, because
            // afterwards nothing here could name it.
            if (gradingTarget is not null) gpu.Forget(gradingTarget);
            gradingTarget = new RenderTexture(Math.Max(1, sw), Math.Max(1, sh));
        }
        if (grading) RL.BeginTextureMode(gpu.GetTarget(gradingTarget!));
        bool screenDrawn = false;
        var cameras = rs.CamerasInOrder;
        for (int ci = 0; ci < cameras.Count; ci++)
        {
            var cam = cameras[ci];
            if (!cam.IsActiveAndEnabled) continue;
            if (cam.TargetTexture is { } target)
            {
                // EndTextureMode returns to the window, not to the target bound before it, so the
                // grading target is closed first and bound again once this camera is done.
                if (grading) RL.EndTextureMode();
                RenderCameraToTarget(rs, cam, target);
                if (grading) RL.BeginTextureMode(gpu.GetTarget(gradingTarget!));
                continue;
            }
            // The first screen camera clears the picture whatever its flags say, to black unless
            // it asks for a solid colour. Later cameras clear again only for SolidColor; with
            // Depth they keep the colours drawn so far, and with other flags they draw straight
            // over the earlier view.
            if (cam.ClearFlags == CameraClearFlags.SolidColor || !screenDrawn) RL.ClearBackground(RaylibRenderDevice.ToRl(cam.ClearFlags == CameraClearFlags.SolidColor ? cam.BackgroundColor : Color.Black));
            else if (cam.ClearFlags == CameraClearFlags.Depth) DepthClear.Clear();
            scene.RenderView(rs, cam, sw, sh, host.DebugLines);
            screenDrawn = true;
        }
        // With no screen camera nothing above has cleared the window or the grading target, so old
        // pixels would show.
        if (!screenDrawn) RL.ClearBackground(Raylib_cs.Color.Black);
        if (grading)
        {
            RL.EndTextureMode();
            gradingMaterial ??= new Material(GradingShader) { Name = "Colour grading" };
            // Set on each graded frame, since a resize replaces the target while the material is
            // kept.
            gradingMaterial.MainTexture = gradingTarget;
            gradingMaterial.SetTexture("_Lut", rs.ColorGrading.Lookup);
            gradingMaterial.SetFloat("_LutSize", rs.ColorGrading.Size);
            DrawScreenQuad(gradingMaterial, new Rectangle(0, 0, sw, sh));
        }
        LastDrawCalls = scene.DrawCalls;
    }

    /// <summary>
    /// Also called by the render device for one-off renders. It binds the target itself and ends on
    /// the window, so a caller that had another target bound must bind that again. Clear flags
    /// other than SolidColor and Depth leave the target's earlier contents in place.
    /// </summary>
    internal void RenderCameraToTarget(RenderingSystem rs, Camera cam, RenderTexture target)
    {
        var rt = gpu.GetTarget(target);
        RL.BeginTextureMode(rt);
        if (cam.ClearFlags == CameraClearFlags.SolidColor) RL.ClearBackground(RaylibRenderDevice.ToRl(cam.BackgroundColor));
        else if (cam.ClearFlags == CameraClearFlags.Depth) DepthClear.Clear();
        device.Scene.RenderView(rs, cam, target.Width, target.Height);
        RL.EndTextureMode();
        target.Touch();
    }

    /// <summary>The device copy of an engine texture (uploaded again when it changed).</summary>
    internal Raylib_cs.Texture2D DeviceTexture(Texture texture) => gpu.GetTexture(texture);

    /// <summary>
    /// Draws an engine texture into a window rectangle (pixels, y down) the right way up: engine
    /// textures store the bottom row first, raylib draws the first row at the top.
    /// </summary>
    internal void DrawTexture(Texture texture, Rectangle destination, Color tint)
    {
        var tex = gpu.GetTexture(texture);
        RL.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), destination, Vector2.Zero, 0f, RaylibRenderDevice.ToRl(tint));
    }

    /// <summary>
    /// Draws a window rectangle (pixels, y down) with an engine material, its properties bound to
    /// the shader's uniforms: for interface effects (iris, fill bars, scratch masks). The quad's
    /// texture coordinates run from (0,0) at its bottom left to (1,1) at its top right.
    /// </summary>
    internal void DrawScreenQuad(Material material, Rectangle destination)
    {
        // Flushes raylib's queued 2D draws first, so that they end up beneath the quad rather than
        // over it.
        Rlgl.DrawRenderBatchActive();
        float sw = RL.GetScreenWidth(), sh = RL.GetScreenHeight();
        // Maps pixels to clip space: in a 540 pixel wide window x = 0 gives -1, x = 270 gives 0
        // and x = 540 gives 1.
        var projection = Matrix4x4.CreateScale(2f / sw, 2f / sh, 1f) * Matrix4x4.CreateTranslation(-1f, -1f, 0f);
        // Stretches the unit quad to the rectangle and flips y: in a 960 pixel high window, Y =
        // 100 with Height = 50 puts the bottom edge at 960 - 100 - 50 = 810.
        var model = Matrix4x4.CreateScale(destination.Width, destination.Height, 1f)
            * Matrix4x4.CreateTranslation(destination.X, sh - destination.Y - destination.Height, 0f);
        device.DrawQuad(material, model, projection);
    }

    /// <summary>World text of the main camera's view, drawn facing the screen over the 3D picture.</summary>
    private unsafe void DrawWorldText(GameHost host)
    {
        var rs = host.GetSystem<RenderingSystem>();
        if (rs.Texts.Count == 0) return;
        var cam = rs.MainCamera;
        if (cam is null || cam.TargetTexture is not null) return;
        int h = RL.GetScreenHeight();
        // Pixels covered by one world unit, for perspective at distance 1. Dividing by 360 halves
        // the angle and converts degrees to radians at once: 960 pixels and 60 degrees give 960 /
        // (2 * 0.577), about 831. An orthographic size of 5 gives 96 at any distance.
        float pixelsPerUnitAtOne = cam.Orthographic
            ? h / (2f * cam.OrthographicSize)
            : h / (2f * MathF.Tan(cam.FieldOfView * MathF.PI / 360f));
        var font = Fonts.World;
        var texts = rs.Texts;
        for (int i = 0; i < texts.Count; i++)
        {
            var text = texts[i];
            if (!text.IsActiveAndEnabled || text.Text.Length == 0 || !cam.SeesLayer(text.GameObject.Layer)) continue;
            var sp = cam.WorldToScreenPoint(text.Position);
            // Drops text at or behind the near plane; with a positive near plane this also keeps
            // the division by sp.Z away from zero.
            if (sp.Z <= cam.NearClipPlane) continue;
            float size = text.WorldHeight * (cam.Orthographic ? pixelsPerUnitAtOne : pixelsPerUnitAtOne / sp.Z);
            if (size < 4f || size > 2000f) continue;
            if (!textCache.TryGetValue(text, out var cached) || cached.Version != text.Version)
            {
                // Raylib reads the text as a C string, so the bytes must end in a zero.
                var bytes = Encoding.UTF8.GetBytes(text.Text + "\0");
                cached = (text.Version, bytes);
                textCache[text] = cached;
            }
            fixed (byte* p = cached.Utf8)
            {
                var measure = RL.MeasureTextEx(font, (sbyte*)p, size, size * 0.05f);
                float x = text.Alignment switch
                {
                    TextAnchor.Left => sp.X,
                    TextAnchor.Right => sp.X - measure.X,
                    _ => sp.X - measure.X * 0.5f,
                };
                // Screen points have y up and raylib draws with y down, hence h - sp.Y; half the
                // measured height centres the text on its point.
                var pos = new Vector2(x, h - sp.Y - measure.Y * 0.5f);
                if (text.OutlineColor.A > 0)
                {
                    var oc = RaylibRenderDevice.ToRl(text.OutlineColor);
                    // The outline is one copy shifted right and down by 6% of the size, at least a
                    // pixel (2.4 at size 40). It is drawn first so the text covers it.
                    float o = MathF.Max(1f, size * 0.06f);
                    RL.DrawTextEx(font, (sbyte*)p, pos + new Vector2(o, o), size, size * 0.05f, oc);
                }
                RL.DrawTextEx(font, (sbyte*)p, pos, size, size * 0.05f, RaylibRenderDevice.ToRl(text.Color));
            }
        }
        // Sweeps only when the cache has clearly outgrown the live texts: with 10 texts, above 36
        // entries. Disabled texts keep their bytes; destroyed ones are dropped.
        if (textCache.Count > rs.Texts.Count * 2 + 16)
            foreach (var dead in textCache.Keys.Where(t => t.IsDestroyed).ToList()) textCache.Remove(dead);
    }
}
