/*
 * Times three ways of drawing the same boxes in one raylib window, or the largest house when
 * asked. Run opens the window through a RaylibBackend and owns it to the end. OurRenderer and
 * House lend that backend to a host through Borrowed, while BareLoop and BareDrawCube call raylib
 * directly. The bare loops still need the window after OurRenderer's host is disposed, which is
 * why the host gets only the wrapper. Layout, Eye and Look give the three the same boxes, eye
 * point and direction.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Raylib;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Bench;

/// <summary>
/// Frames per second drawing 1,000 separate lit boxes through our renderer, against a bare raylib
/// loop that draws the same boxes with the same shader, one call each. Needs a display
/// (xvfb-run -a works). Options: boxes=N frames=N shadows=1 (adds the sun's shadow map to ours);
/// "house" instead draws the largest generated house with shadows, as the phone view sees it
/// (shot=FILE writes its last frame).
/// </summary>
public static class RenderBench
{
    public static void Run(string[] args)
    {
        int boxes = Arg(args, "boxes", 1000), frames = Arg(args, "frames", 300);
        bool shadows = Arg(args, "shadows", 0) == 1;
        // Checked before the backend is created, because that opens a window.
        if (!DisplayCheck.IsAvailable(out var reason))
        {
            Console.WriteLine($"render: skipped, no display ({reason}). Run under xvfb-run -a.");
            return;
        }
        using var backend = new RaylibBackend(new WindowOptions { Audio = false, Title = "Renovate bench" });
        if (args.Contains("house"))
        {
            // The range [5..] cuts off the five characters of "shot=". Without the option the
            // result is null and no picture is taken.
            House(backend, frames, args.FirstOrDefault(a => a.StartsWith("shot=", StringComparison.Ordinal))?[5..]);
            return;
        }
        var positions = Layout(boxes);
        double ours = OurRenderer(backend, positions, frames, shadows, out int drawCalls);
        double bare = BareLoop(positions, frames);
        double cubes = BareDrawCube(positions, frames);
        Console.WriteLine($"{boxes} boxes, {frames} frames, {RL.GetScreenWidth()} x {RL.GetScreenHeight()}");
        Console.WriteLine($"  our renderer      {1000 / ours,7:0.0} fps  {ours,6:0.00} ms/frame  ({drawCalls} draw calls{(shadows ? ", with shadows" : "")}, {AllocatedPerFrame} bytes allocated a frame)");
        Console.WriteLine($"  bare DrawMesh     {1000 / bare,7:0.0} fps  {bare,6:0.00} ms/frame  ({boxes} draw calls, lit shader)");
        Console.WriteLine($"  bare DrawCube     {1000 / cubes,7:0.0} fps  {cubes,6:0.00} ms/frame  (raylib's CPU batch, unlit)");
        // Divides frame times, not frame rates, so above 1 means our renderer is slower: 12 ms
        // against 10 ms prints 1.20x.
        Console.WriteLine($"  ratio ours / bare DrawMesh: {ours / bare:0.00}x frame time (goal <= 1.20)");
    }

    private static void House(RaylibBackend backend, int frames, string? screenshot)
    {
        using var host = new HeadlessHost(backend: new Borrowed(backend));
        host.MakeCurrent();
        int largest = HousePresets.Count - 1;
        HouseGenerator generator = null!;
        host.Scenes.Register("House", _ =>
        {
            var sun = new GameObject("sun");
            sun.Transform.Rotation = Quat.Euler(50, -30, 0);
            sun.AddComponent<Light>();
            generator = new GameObject("House").AddComponent<HouseGenerator>();
            generator.Seed = HousePresets.All[largest].Seed;
            generator.Setup.Variables.CopyFrom(HousePresets.Variables(largest));
            var cam = new GameObject("cam") { Tag = Camera.MainCameraTag };
            cam.AddComponent<Camera>().FieldOfView = 55f;
        });
        host.Start();
        // The house and camera have to exist before the bounds and Camera.Main are read below.
        host.Step();
        // The phone view: from above and behind, over the middle of the house.
        var b = new Bounds(generator.Transform.Position, Vector3.Zero);
        // The box starts with no size at the generator's position, so that point stays inside the
        // result, and each renderer then widens it.
        foreach (var r in generator.GetComponentsInChildren<MeshRenderer>()) b.Encapsulate(r.Bounds);
        var cam = Camera.Main!;
        cam.Transform.SetPositionAndRotation(b.Center + new Vector3(0, 12, -10), Quat.Euler(50, 0, 0));
        var renderers = generator.GetComponentsInChildren<MeshRenderer>();
        // Added up as long, with a renderer that has no mesh counting as zero.
        long vertices = renderers.Sum(r => (long)(r.Mesh?.VertexCount ?? 0));
        // Untimed frames with the camera in its final place, so first-use work does not raise the
        // mean.
        host.Step(60);
        var sw = Stopwatch.StartNew();
        host.Step(frames);
        sw.Stop();
        double ms = sw.Elapsed.TotalMilliseconds / frames;
        // Done after the timing and with one more step, so the frame that produces the picture is
        // not in the mean.
        if (screenshot is not null)
        {
            backend.ScreenshotPath = screenshot;
            host.Step();
        }
        Console.WriteLine($"largest house: {renderers.Length} renderers, {vertices} vertices, {b.Size.X:0} x {b.Size.Z:0} m, shadows on");
        Console.WriteLine($"  our renderer      {1000 / ms,7:0.0} fps  {ms,6:0.00} ms/frame  ({backend.LastDrawCalls} draw calls)");
    }

    /// <summary>
    /// Lays n boxes on a near-square grid 1.3 apart, with the side rounded up so that the boxes
    /// fit. For n = 1000 the side is 32, and box 33 falls in column 1, row 1, at x = z = (1 - 16) *
    /// 1.3 = -19.5. Its height is 231 % 5 = 1, times 0.2. The heights repeat every five boxes, and
    /// the same n gives the same layout.
    /// </summary>
    private static Vector3[] Layout(int n)
    {
        int side = (int)MathF.Ceiling(MathF.Sqrt(n));
        var p = new Vector3[n];
        for (int i = 0; i < n; i++) p[i] = new Vector3((i % side - side / 2f) * 1.3f, (i * 7 % 5) * 0.2f, (i / side - side / 2f) * 1.3f);
        return p;
    }

    /// <summary>
    /// Set by OurRenderer and read by Run for the report, so it is 0 until OurRenderer has
    /// finished. The division is between whole numbers and drops any fraction of a byte.
    /// </summary>
    private static long AllocatedPerFrame;
    private static readonly Vector3 Eye = new(0, 32, -30);
    private static readonly Quaternion Look = Quat.Euler(48, 0, 0);

    private static double OurRenderer(RaylibBackend backend, Vector3[] positions, int frames, bool shadows, out int drawCalls)
    {
        using var host = new HeadlessHost(backend: new Borrowed(backend));
        host.MakeCurrent();
        host.Scenes.Register("Boxes", _ =>
        {
            var sun = new GameObject("sun");
            sun.Transform.Rotation = Quat.Euler(50, -30, 0);
            // The sun is there in both cases; the option changes only its shadow mode, so the
            // lighting stays comparable.
            sun.AddComponent<Light>().Shadows = shadows ? LightShadows.Hard : LightShadows.None;
            var cam = new GameObject("cam") { Tag = Camera.MainCameraTag };
            cam.Transform.SetPositionAndRotation(Eye, Look);
            cam.AddComponent<Camera>();
            var box = Primitives.Box(Vector3.One, new Color32(240, 160, 90, 255));
            // One mesh and one material serve all the boxes, which matches BareLoop, where a
            // single mesh and material are drawn at many positions.
            var material = new Engine.Material(Engine.Shader.Lit);
            foreach (var p in positions) PrimitiveObjects.Create("box", box, material, null, p);
        });
        host.Start();
        host.Step(60); // warm up: shader compile, uploads
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.Step(frames);
        sw.Stop();
        // The counter is read after the watch stops, and the earlier reading was taken before the
        // watch was created, so scene building and warm-up are not included.
        AllocatedPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / frames;
        drawCalls = backend.LastDrawCalls;
        return sw.Elapsed.TotalMilliseconds / frames;
    }

    private static unsafe double BareLoop(Vector3[] positions, int frames)
    {
        // The version line is put in front because GLSL requires it before any other statement.
        var shader = RL.LoadShaderFromMemory("#version 330\n" + BuiltInShaders.LitVertex, "#version 330\n" + BuiltInShaders.LitFragment);
        var mesh = RL.GenMeshCube(1, 1, 1);
        var material = RL.LoadMaterialDefault();
        material.Shader = shader;
        SetVec(shader, "_Color", new Vector4(1));
        SetVec(shader, "_LightDir", new Vector4(Vector3.Normalize(new Vector3(-0.3f, -0.8f, 0.5f)), 0));
        SetVec(shader, "_LightColor", new Vector4(1));
        SetVec(shader, "_Ambient", new Vector4(0.5f, 0.5f, 0.55f, 1));
        // The target is one unit ahead of the eye: Look turns the +Z axis, giving the same viewing
        // direction as the camera in OurRenderer.
        var camera = new Camera3D(Eye, Eye + Vector3.Transform(Vector3.UnitZ, Look), Vector3.UnitY, 60f, CameraProjection.Perspective);
        // System.Numerics keeps the translation in the fourth row, while raylib expects it in the
        // fourth column, hence the transpose. Doing this once up front keeps the matrix work out
        // of the timed loop.
        var transforms = positions.Select(p => Matrix4x4.Transpose(Matrix4x4.CreateTranslation(p))).ToArray();
        double ms = Loop(frames, () =>
        {
            RL.BeginDrawing();
            RL.ClearBackground(Raylib_cs.Color.SkyBlue);
            RL.BeginMode3D(camera);
            foreach (var t in transforms) RL.DrawMesh(mesh, material, t);
            RL.EndMode3D();
            RL.EndDrawing();
        });
        // Released only after Loop has returned, since its callback draws with both on each frame.
        RL.UnloadMesh(mesh);
        RL.UnloadShader(shader);
        return ms;
    }

    private static double BareDrawCube(Vector3[] positions, int frames)
    {
        var camera = new Camera3D(Eye, Eye + Vector3.Transform(Vector3.UnitZ, Look), Vector3.UnitY, 60f, CameraProjection.Perspective);
        // Uses the same camera as BareLoop but passes position and size to raylib for each box,
        // with no mesh, material or shader of its own.
        return Loop(frames, () =>
        {
            RL.BeginDrawing();
            RL.ClearBackground(Raylib_cs.Color.SkyBlue);
            RL.BeginMode3D(camera);
            foreach (var p in positions) RL.DrawCube(p, 1, 1, 1, Raylib_cs.Color.Orange);
            RL.EndMode3D();
            RL.EndDrawing();
        });
    }

    /// <summary>
    /// Calls the frame 60 times untimed and then takes the mean over the timed calls. The count
    /// must be above zero; it comes from Arg, which accepts only positive values and otherwise
    /// returns the fallback of 300.
    /// </summary>
    private static double Loop(int frames, Action frame)
    {
        for (int i = 0; i < 60; i++) frame();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) frame();
        return sw.Elapsed.TotalMilliseconds / frames;
    }

    private static unsafe void SetVec(Raylib_cs.Shader s, string name, Vector4 v)
    {
        // The location is -1 when the linked shader has no active uniform of that name, and the
        // value is then skipped. The pointer refers to the parameter v, which lives until the call
        // returns.
        int loc = RL.GetShaderLocation(s, name);
        if (loc >= 0) RL.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec4);
    }

    /// <summary>
    /// Returns the first name=value whose value is a whole number above zero, and passes over other
    /// entries. With "boxes=abc boxes=50" the result is 50; "boxes=0" alone gives the fallback. An
    /// option therefore cannot be set to 0 unless its fallback is 0, as it is for shadows.
    /// </summary>
    private static int Arg(string[] args, string name, int fallback)
    {
        foreach (var a in args)
            if (a.StartsWith(name + "=", StringComparison.Ordinal) && int.TryParse(a[(name.Length + 1)..], out int v) && v > 0) return v;
        return fallback;
    }

    /// <summary>
    /// Lets a short-lived host draw through a backend it does not own. Frames are passed on to the
    /// inner backend, but disposal is not, so the window outlives the host.
    /// </summary>
    private sealed class Borrowed(RaylibBackend inner) : IBackend
    {
        public void BeginFrame(GameHost host) => inner.BeginFrame(host);
        public void Draw(GameHost host) => inner.Draw(host);
        /// <summary>
        /// The host is told of no close request, so a measurement runs its full number of frames.
        /// </summary>
        public bool CloseRequested => false;
        /// <summary>
        /// Left empty on purpose: Run disposes the real backend, and closing it here would take the
        /// window from the bare loops.
        /// </summary>
        public void Dispose() { }
    }
}
