/*
 * Turns the scene's renderers, particle systems and trails into raylib draw calls, one view at a
 * time. PrepareFrame is meant to run first: it fills the light globals, raises the stamp that
 * makes Bind upload again, rewinds the batch pool and may render the shadow map. RenderView then
 * culls and sorts work into lists in Collect, sets the matrices in Begin3D, draws opaque before
 * transparent items, and restores 2D state in End3D. The shadow pass calls the same Collect
 * without a camera and so overwrites the same lists, which means one pass must finish drawing
 * before another collects.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.Raylib;

/// <summary>
/// Draws one camera's view: opaque objects (small meshes batched per material, large ones drawn
/// from their own buffers), mesh particles, then transparent objects, billboard particles and
/// trails from far to near. Engine matrices go to raylib transposed; the engine's left-handed
/// projection already mirrors z, so only the cull face flips.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>Meshes up to this many vertices are batched on the CPU.</summary>
    public const int BatchVertexLimit = 1024;

    private readonly GpuResources gpu;
    /// <summary>
    /// Batches are handed out in order through batchesUsed and kept for later frames, so the pool
    /// grows to the largest number needed between two calls of PrepareFrame.
    /// </summary>
    private readonly List<DynamicBatch> batchPool = new();
    private int batchesUsed;
    /// <summary>
    /// Keyed by reference, so two materials with equal contents keep separate lists. Emptied lists
    /// stay in the dictionary so their storage is reused by the next pass.
    /// </summary>
    private readonly Dictionary<Material, List<Item>> opaqueBatches = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Holds each material whose list in opaqueBatches is not empty in this pass, once; the draw
    /// loops walk this rather than the dictionary.
    /// </summary>
    private readonly List<Material> batchOrder = new();
    private readonly List<Item> direct = new();
    private readonly List<Item> transparent = new();
    private readonly Material defaultMaterial = new(Engine.Shader.Lit) { Name = "Default" };
    private readonly Material particleMaterial = new(Engine.Shader.Find(Engine.Shader.ParticleName)!) { Name = "Particles" };
    private readonly Engine.Mesh unitBox = Primitives.Box(Vector3.One);
    private readonly Plane[] frustum = new Plane[6];
    private Globals globals;
    /// <summary>
    /// What was last uploaded to each shader variant. Uniforms stay in a shader between draws, so a
    /// matching entry means Bind has nothing to send.
    /// </summary>
    private readonly Dictionary<GpuResources.ShaderVariant, (Material Material, int Version, int Stamp)> bound = new(ReferenceEqualityComparer.Instance);
    private int stamp;
    private readonly ShadowMap shadows;
    /// <summary>
    /// Holds its keys weakly, so cached geometry does not keep a removed renderer alive and goes
    /// away with it.
    /// </summary>
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<MeshRenderer, WorldGeometry> world = new();

    public SceneRenderer(GpuResources gpu)
    {
        this.gpu = gpu;
        shadows = new ShadowMap(gpu);
    }

    /// <summary>Draw calls issued since the counter was last reset (for the benchmark and tests).</summary>
    public int DrawCalls { get; set; }

    /// <summary>
    /// One unit of drawing. Renderer, Particles and Trail are alternatives: at most one is set, and
    /// none for DrawSingle. Distance is squared and filled only for items of the transparent list;
    /// Model stays unset for particles and trails, which work out their own positions.
    /// </summary>
    private struct Item
    {
        public Renderer? Renderer;
        public Engine.Mesh Mesh;
        public int SubMesh;
        public Material Material;
        public Matrix4x4 Model;
        public float Distance;
        public ParticleSystem? Particles;
        public TrailRenderer? Trail;
    }

    /// <summary>
    /// Per-frame values that Bind copies into every shader variant it sets up. They change only in
    /// PrepareFrame, together with the stamp.
    /// </summary>
    private struct Globals
    {
        public Vector3 LightDir;
        public Color LightColor;
        public Color Ambient;
        public bool Shadows;
        public float ShadowStrength;
        public Matrix4x4 LightViewProj;
        public float Time;
    }

    /// <summary>The light of a frame has been set up (a camera rendered before the first frame needs it).</summary>
    public bool Prepared { get; private set; }

    /// <summary>Renders the sun's shadow map for this frame when shadows are on.</summary>
    public void PrepareFrame(RenderingSystem rs, float time)
    {
        var sun = rs.Sun;
        globals = new Globals
        {
            LightDir = sun is not null ? Vector3.Normalize(sun.Direction) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f)),
            LightColor = sun is not null ? sun.Color * sun.Intensity : new Color(0.9f, 0.9f, 0.9f),
            Ambient = rs.AmbientColor,
            Shadows = false,
            ShadowStrength = sun?.ShadowStrength ?? 0f,
            Time = time,
        };
        // A new stamp makes every entry in bound stale, so the first Bind of each variant uploads
        // this frame's light even if its material has not changed.
        stamp++;
        batchesUsed = 0;
        Prepared = true;
        if (rs.ShadowsOn && rs.MainCamera is { } main)
        {
            // The depth pass draws without calling Bind, so no variant is marked as up to date
            // before the light matrix and the Shadows flag below are both in place.
            globals.LightViewProj = shadows.Render(this, rs, main, globals.LightDir);
            globals.Shadows = true;
        }
    }

    /// <summary>Draws a camera's view into whatever target is bound now (size in pixels).</summary>
    public void RenderView(RenderingSystem rs, Camera cam, int width, int height, IReadOnlyList<DebugLine>? lines = null)
    {
        var view = cam.WorldToCameraMatrix;
        // A height of 0 counts as 1, which keeps the aspect ratio finite. A 1280 by 720 target
        // gives about 1.78.
        var proj = cam.Orthographic
            ? CameraMath.Orthographic(cam.OrthographicSize, width / (float)Math.Max(1, height), cam.NearClipPlane, cam.FarClipPlane)
            : CameraMath.Perspective(cam.FieldOfView, width / (float)Math.Max(1, height), cam.NearClipPlane, cam.FarClipPlane);
        var camPos = cam.Transform.Position;
        var camRot = cam.Transform.Rotation;
        // Matrices here take row vectors, so view comes before proj in the product. Collect has to
        // run before the draws because it fills the lists they read.
        Collect(rs, cam, view * proj, camPos);
        Begin3D(view, proj);
        DrawOpaque();
        DrawTransparent(camPos, camRot);
        if (lines is { Count: > 0 }) DrawLines(lines);
        End3D();
    }

    /// <summary>The lines of <c>Debug.DrawLine</c>: those that ask for it hidden behind geometry, the others over it.</summary>
    private static void DrawLines(IReadOnlyList<DebugLine> lines)
    {
        // raylib queues lines and draws them later with whatever depth state is set then, so the
        // queue is flushed before the state changes and again at the end of each pass.
        Rlgl.DrawRenderBatchActive();
        for (int pass = 0; pass < 2; pass++)
        {
            bool depth = pass == 0;
            if (!depth) Rlgl.DisableDepthTest();
            foreach (var l in lines)
                if (l.DepthTest == depth) RL.DrawLine3D(l.Start, l.End, RaylibRenderDevice.ToRl(l.Color));
            Rlgl.DrawRenderBatchActive();
        }
        Rlgl.EnableDepthTest();
    }

    /// <summary>Draws with the depth-only shader for the shadow map.</summary>
    internal void RenderDepth(RenderingSystem rs, Matrix4x4 view, Matrix4x4 proj, Vector3 from, GpuResources.ShaderVariant depth)
    {
        // The null camera puts Collect in shadow mode: layers are ignored, renderers that cast no
        // shadow are left out, transparent materials join the opaque lists, and particles and
        // trails are skipped.
        Collect(rs, null, view * proj, from);
        Begin3D(view, proj);
        // Both sides cast: thin panels and open boxes would leak light otherwise.
        Rlgl.DisableBackfaceCulling();
        foreach (var m in batchOrder) DrawBatched(opaqueBatches[m], depth, null);
        foreach (var it in direct)
        {
            if (it.Renderer is { CastShadows: false }) continue;
            foreach (var rm in gpu.GetMesh(it.Mesh, it.SubMesh)) { RL.DrawMesh(rm, depth.Material, Matrix4x4.Transpose(it.Model)); DrawCalls++; }
        }
        Rlgl.EnableBackfaceCulling();
        End3D();
    }

    /// <summary>
    /// Refills the work lists for one pass; a null cam means the shadow pass. Small meshes go to
    /// per-material batches, large ones to direct, and transparent ones to the list that is sorted
    /// by distance.
    /// </summary>
    private void Collect(RenderingSystem rs, Camera? cam, Matrix4x4 viewProj, Vector3 camPos)
    {
        // Per-renderer material copies come and go: forget the ones not drawn last time.
        if (opaqueBatches.Count > batchOrder.Count * 2 + 64)
            foreach (var stale in opaqueBatches.Where(kv => kv.Value.Count == 0).Select(kv => kv.Key).ToList()) opaqueBatches.Remove(stale);
        // Clearing comes after the sweep above, which knows unused materials by lists left empty
        // in the last pass. With 10 materials drawn last time, the sweep starts once the
        // dictionary holds more than 84 entries.
        foreach (var list in opaqueBatches.Values) list.Clear();
        batchOrder.Clear();
        direct.Clear();
        transparent.Clear();
        ExtractPlanes(viewProj);
        var renderers = rs.Renderers;
        for (int r = 0; r < renderers.Count; r++)
        {
            if (renderers[r] is not MeshRenderer mr || !mr.IsDrawn) continue;
            if (cam is not null && !cam.SeesLayer(mr.GameObject.Layer)) continue;
            if (cam is null && !mr.CastShadows) continue;
            var mesh = mr.Mesh;
            if (mesh is null || mesh.VertexCount == 0) continue;
            var model = mr.Transform.LocalToWorldMatrix;
            var wb = mesh.Bounds.Transformed(model);
            if (!Visible(wb)) continue;
            var mats = mr.DrawMaterials;
            // A renderer without materials still gets one turn and is drawn with the default
            // material.
            int count = Math.Max(1, mats.Length);
            for (int i = 0; i < count; i++)
            {
                var mat = (i < mats.Length ? mats[i] : null) ?? defaultMaterial;
                // Material i draws submesh i, and surplus materials draw the last submesh again: 3
                // materials on 2 submeshes give submeshes 0, 1 and 1.
                int sub = Math.Min(i, mesh.SubMeshCount - 1);
                var item = new Item { Renderer = mr, Mesh = mesh, SubMesh = sub, Material = mat, Model = model };
                if (mat.IsTransparent && cam is not null)
                {
                    // Squared distance orders items the same way as distance and saves a square
                    // root.
                    item.Distance = Vector3.DistanceSquared(wb.Center, camPos);
                    transparent.Add(item);
                }
                else if (mesh.VertexCount <= BatchVertexLimit) AddBatched(mat, item);
                else direct.Add(item);
            }
        }
        if (cam is null) return;
        var systems = rs.ParticleSystems;
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (ps.ParticleCount == 0 || !ps.IsActiveAndEnabled || !cam.SeesLayer(ps.GameObject.Layer)) continue;
            if (ps.RenderMode == ParticleRenderMode.Mesh)
            {
                // Mesh particles take the batched opaque path whatever their material says, so
                // they write depth and are not sorted by distance.
                var mat = ps.Material ?? defaultMaterial;
                AddBatched(mat, new Item { Particles = ps, Material = mat, Mesh = ps.ParticleMesh ?? unitBox });
            }
            else transparent.Add(new Item { Particles = ps, Material = ps.Material ?? particleMaterial, Distance = Vector3.DistanceSquared(ps.Transform.Position, camPos), Mesh = unitBox });
        }
        var trails = rs.Trails;
        for (int i = 0; i < trails.Count; i++)
        {
            var tr = trails[i];
            if (tr.Points.Count < 2 || !tr.IsActiveAndEnabled || !cam.SeesLayer(tr.GameObject.Layer)) continue;
            // A trail is sorted as one item by the position of its transform, not by its separate
            // points.
            transparent.Add(new Item { Trail = tr, Material = tr.Material ?? particleMaterial, Distance = Vector3.DistanceSquared(tr.Transform.Position, camPos), Mesh = unitBox });
        }
    }

    /// <summary>
    /// The first item put into an empty list also registers the material, which is how batchOrder
    /// stays free of duplicates. Lists must therefore be cleared together with batchOrder.
    /// </summary>
    private void AddBatched(Material mat, in Item item)
    {
        if (!opaqueBatches.TryGetValue(mat, out var list)) opaqueBatches[mat] = list = new List<Item>();
        if (list.Count == 0) batchOrder.Add(mat);
        list.Add(item);
    }

    /// <summary>
    /// Both lists are ordered by render queue. List.Sort is not stable, so items with equal queues
    /// may come out in any order, and the depth test decides which surface shows.
    /// </summary>
    private void DrawOpaque()
    {
        batchOrder.Sort((a, b) => a.RenderQueue.CompareTo(b.RenderQueue));
        foreach (var mat in batchOrder)
        {
            var v = Variant(mat);
            // One Bind serves the whole list, because its items share this material, and each
            // flush inside DrawBatched draws with the same variant.
            Bind(v, mat);
            DrawBatched(opaqueBatches[mat], v, mat);
        }
        direct.Sort((a, b) => a.Material.RenderQueue.CompareTo(b.Material.RenderQueue));
        foreach (var it in direct) DrawDirect(it);
    }

    private void DrawTransparent(Vector3 camPos, Quaternion camRot)
    {
        if (transparent.Count == 0) return;
        // Lower queues first, then larger distance first: with equal queues, an item at squared
        // distance 25 is drawn before one at 4, so nearer surfaces blend over farther ones.
        transparent.Sort((a, b) =>
        {
            int q = a.Material.RenderQueue.CompareTo(b.Material.RenderQueue);
            return q != 0 ? q : b.Distance.CompareTo(a.Distance);
        });
        // Transparent surfaces are still tested against opaque depth but do not write their own,
        // so they cannot cut holes in each other. The mask must be turned on again below, since
        // with it off later draws and depth clears would leave the depth buffer unchanged.
        Rlgl.DisableDepthMask();
        foreach (var it in transparent)
        {
            if (it.Particles is { } ps) DrawBillboards(ps, camRot);
            else if (it.Trail is { } tr) DrawTrail(tr, camPos);
            else DrawDirect(it);
        }
        Rlgl.EnableDepthMask();
    }

    /// <summary>One mesh with one material, under the matrices set now (blits, command buffers).</summary>
    public void DrawSingle(Engine.Mesh mesh, int subMesh, Matrix4x4 model, Material material)
    {
        DrawDirect(new Item { Mesh = mesh, SubMesh = Math.Clamp(subMesh, 0, mesh.SubMeshCount - 1), Model = model, Material = material });
    }

    private void DrawDirect(in Item it)
    {
        var parts = gpu.GetMesh(it.Mesh, it.SubMesh);
        if (parts.IsEmpty) return;
        var v = Variant(it.Material);
        Bind(v, it.Material);
        // A negative determinant means the model mirrors the mesh, as a scale of (-1, 1, 1) does.
        // That reverses the winding on screen, so the culled face is swapped for this draw and
        // then set back to the one Begin3D chose.
        bool mirrored = MeshCombiner.Matrix4x4Determinant3(it.Model) < 0;
        if (mirrored) Rlgl.SetCullFace(1);
        var model = Matrix4x4.Transpose(it.Model);
        foreach (var rm in parts)
        {
            RL.DrawMesh(rm, v.Material, model);
            DrawCalls++;
        }
        if (mirrored) Rlgl.SetCullFace(0);
    }

    /// <summary>
    /// Packs items into as few draws as the batch capacity allows. The caller must have set up v
    /// already, since nothing is bound here; the depth pass relies on that to use its own shader.
    /// </summary>
    private void DrawBatched(List<Item> items, GpuResources.ShaderVariant v, Material? mat)
    {
        var batch = NextBatch();
        foreach (var it in items)
        {
            if (it.Particles is { } ps)
            {
                AddMeshParticles(ref batch, ps, it.Mesh, v);
                continue;
            }
            var sub = it.Mesh.GetSubMesh(it.SubMesh);
            // The check comes before adding, so a mesh is not split between two batches; Flush
            // draws what is there and returns an empty batch to go on with.
            if (!batch.Fits(it.Mesh.VertexCount, sub.IndexCount)) batch = Flush(batch, v);
            if (it.Renderer is MeshRenderer mr)
            {
                // Most pieces stand still: their world-space copy is reused frame after frame.
                var g = world.GetValue(mr, static _ => new WorldGeometry());
                g.Refresh(it.Mesh, mr.Transform);
                batch.Add(g, sub);
            }
            else batch.Add(it.Mesh, sub, it.Model, MeshCombiner.Matrix4x4Determinant3(it.Model) < 0);
        }
        // The last flush draws the remainder without taking another batch from the pool.
        Flush(batch, v, last: true);
    }

    /// <summary>
    /// The batch is passed by reference because a flush in here replaces it, and the caller must go
    /// on filling the new one rather than the one already drawn.
    /// </summary>
    private void AddMeshParticles(ref DynamicBatch batch, ParticleSystem ps, Engine.Mesh mesh, GpuResources.ShaderVariant v)
    {
        var sub = mesh.GetSubMesh(0);
        foreach (ref readonly var p in ps.Particles)
        {
            if (!batch.Fits(mesh.VertexCount, sub.IndexCount)) batch = Flush(batch, v);
            float size = ps.SizeOf(p);
            // With row vectors the leftmost factor applies first: scale, then spin about the
            // vertical axis, then move into place. Rotation is in degrees, so 90 becomes about
            // 1.571 radians.
            var model = Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(p.Rotation * MathF.PI / 180f) * Matrix4x4.CreateTranslation(ps.WorldPosition(p));
            // Remembers where this particle's vertices begin, so that the loop below tints only
            // them and not those of earlier particles.
            int start = batch.VertexCount;
            batch.Add(mesh, sub, model, false);
            Color32 tint = ps.ColorOf(p);
            for (int i = start; i < batch.VertexCount; i++)
            {
                var c = batch.Colors[i];
                // The product is worked out as int, so 255 * 255 does not overflow, and the
                // division rounds down: 200 tinted by 128 gives 100. A tint of 255 leaves the
                // channel as it was.
                batch.Colors[i] = new Color32((byte)(c.R * tint.R / 255), (byte)(c.G * tint.G / 255), (byte)(c.B * tint.B / 255), (byte)(c.A * tint.A / 255));
            }
        }
    }

    private void DrawBillboards(ParticleSystem ps, Quaternion camRot)
    {
        var mat = ps.Material ?? particleMaterial;
        var v = Variant(mat);
        Bind(v, mat);
        // The axes come from the camera's rotation alone, so the quads of a system all lie
        // parallel to the image plane and need no per-particle facing.
        var right = Vector3.Transform(Vector3.UnitX, camRot);
        var up = Vector3.Transform(Vector3.UnitY, camRot);
        var normal = -Vector3.Transform(Vector3.UnitZ, camRot);
        var batch = NextBatch();
        foreach (ref readonly var p in ps.Particles)
        {
            if (!batch.Fits(4, 6)) batch = Flush(batch, v);
            float h = ps.SizeOf(p) * 0.5f;
            Vector3 r = right * h, u = up * h;
            if (p.Rotation != 0)
            {
                // Turns both axes within the quad's plane. At 90 degrees cs is 0 and sn is 1, so r
                // takes the old u and u takes minus the old r; the tuple assignment reads both old
                // values before writing.
                float a = p.Rotation * MathF.PI / 180f, cs = MathF.Cos(a), sn = MathF.Sin(a);
                (r, u) = (r * cs + u * sn, u * cs - r * sn);
            }
            var c = ps.WorldPosition(p);
            // Corners run bottom left, top left, top right, bottom right, which is clockwise for
            // the camera and so survives back-face culling.
            batch.AddQuad(c - r - u, c - r + u, c + r + u, c + r - u, normal, ps.ColorOf(p));
        }
        Flush(batch, v, last: true);
    }

    private void DrawTrail(TrailRenderer tr, Vector3 camPos)
    {
        var mat = tr.Material ?? particleMaterial;
        var v = Variant(mat);
        Bind(v, mat);
        var pts = tr.Points;
        var batch = NextBatch();
        // Ribbon quads are drawn from both sides. Culling must stay off until the last Flush
        // below, because that is where the remaining quads are really drawn.
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i + 1 < pts.Count; i++)
        {
            if (!batch.Fits(4, 6)) batch = Flush(batch, v);
            var a = pts[i].Position;
            var b = pts[i + 1].Position;
            var dir = b - a;
            // Points less than 0.00001 units apart give no usable direction, so the segment is
            // dropped.
            if (dir.LengthSquared() < 1e-10f) continue;
            var side = Vector3.Cross(dir, camPos - a);
            // The cross product vanishes when the segment points straight at the camera;
            // normalizing it would give NaN corners.
            if (side.LengthSquared() < 1e-10f) continue;
            side = Vector3.Normalize(side);
            // Age 0 gives the start width and colour, age 1 the end ones. With StartWidth 1,
            // EndWidth 0 and age 0.25, ta is 0.75 and the half width wa is 0.375. Width varies
            // along the quad, but its colour is a single value taken at the average of both ends.
            float ta = 1f - tr.AgeOf(pts[i]), tb = 1f - tr.AgeOf(pts[i + 1]);
            float wa = Lerp(tr.EndWidth, tr.StartWidth, ta) * 0.5f, wb = Lerp(tr.EndWidth, tr.StartWidth, tb) * 0.5f;
            var col = Color.Lerp(tr.EndColor, tr.StartColor, (ta + tb) * 0.5f);
            batch.AddQuad(a - side * wa, b - side * wb, b + side * wb, a + side * wa, Vector3.UnitY, col);
        }
        Flush(batch, v, last: true);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Clears on handing out, so a batch keeps its contents after drawing until it is taken again,
    /// which happens only after PrepareFrame has rewound batchesUsed.
    /// </summary>
    private DynamicBatch NextBatch()
    {
        if (batchesUsed == batchPool.Count) batchPool.Add(new DynamicBatch());
        var b = batchPool[batchesUsed++];
        b.Clear();
        return b;
    }

    /// <summary>
    /// Draws the batch if it holds anything and returns the one to fill next, so callers must keep
    /// the result. The model matrix is identity because vertices were already moved to world space
    /// when added.
    /// </summary>
    private DynamicBatch Flush(DynamicBatch batch, GpuResources.ShaderVariant v, bool last = false)
    {
        if (batch.IndexCount > 0)
        {
            RL.DrawMesh(batch.Upload(), v.Material, Matrix4x4.Identity);
            DrawCalls++;
        }
        return last ? batch : NextBatch();
    }

    private GpuResources.ShaderVariant Variant(Material m) => gpu.GetVariant(m.Shader, m.EnabledKeywords);

    // ---- uniforms ----

    private static readonly int LightDirId = Engine.Shader.PropertyToID("_LightDir");
    private static readonly int LightColorId = Engine.Shader.PropertyToID("_LightColor");
    private static readonly int AmbientId = Engine.Shader.PropertyToID("_Ambient");
    private static readonly int ShadowOnId = Engine.Shader.PropertyToID("_ShadowOn");
    private static readonly int ShadowStrengthId = Engine.Shader.PropertyToID("_ShadowStrength");
    private static readonly int ShadowTexelId = Engine.Shader.PropertyToID("_ShadowTexel");
    private static readonly int ShadowMapId = Engine.Shader.PropertyToID("_ShadowMap");
    private static readonly int TimeId = Engine.Shader.PropertyToID("_Time");

    /// <summary>Sets the material's properties (and the frame's light) on its shader, unless already set.</summary>
    private void Bind(GpuResources.ShaderVariant v, Material m)
    {
        // Within one frame, a changed material is uploaded again only if its Version has changed.
        if (bound.TryGetValue(v, out var last) && ReferenceEquals(last.Material, m) && last.Version == m.Version && last.Stamp == stamp) return;
        bound[v] = (m, m.Version, stamp);
        ref var maps = ref v.Material;
        foreach (var (id, slot) in v.SamplerSlots)
        {
            // With shadows off the sampler gets the plain white texture instead of the shadow map,
            // whose content would not belong to this frame.
            var tex = id == ShadowMapId ? (globals.Shadows ? shadows.DepthTexture : gpu.White) : gpu.GetTexture(m.GetTexture(id));
            maps.Maps[slot].Texture = tex;
        }
        // raylib's DrawMesh sends this map's colour to the shader as a tint; white keeps it
        // neutral.
        maps.Maps[0].Color = Raylib_cs.Color.White;
        foreach (var (id, value) in m.Colors) v.SetVector(id, value.ToVector4());
        foreach (var (id, value) in m.Vectors) v.SetVector(id, value);
        // Uniforms keep their last value, so floats this material does not list must not retain
        // what the previous material left there.
        v.ZeroFloatsMissingFrom(m.Floats);
        foreach (var (id, value) in m.Floats) v.SetFloat(id, value);
        // The frame's values go in after the material's own, so they win if a material defines a
        // property of the same name.
        v.SetVector(LightDirId, new Vector4(globals.LightDir, 0));
        v.SetVector(LightColorId, globals.LightColor.ToVector4());
        v.SetVector(AmbientId, globals.Ambient.ToVector4());
        v.SetFloat(ShadowOnId, globals.Shadows ? 1f : 0f);
        v.SetFloat(ShadowStrengthId, globals.ShadowStrength);
        v.SetVector(ShadowTexelId, new Vector4(1f / ShadowMap.Size, 1f / ShadowMap.Size, 0, 0));
        // Time at four rates for shaders to choose from: 10 seconds gives (0.5, 10, 20, 30).
        v.SetVector(TimeId, new Vector4(globals.Time / 20f, globals.Time, globals.Time * 2f, globals.Time * 3f));
        if (v.LightViewProj >= 0) RL.SetShaderValueMatrix(v.Shader, v.LightViewProj, Matrix4x4.Transpose(globals.LightViewProj));
    }

    // ---- matrices ----

    public static void Begin3D(Matrix4x4 view, Matrix4x4 proj)
    {
        // Geometry queued so far belongs to the old matrices, so it is drawn before they change.
        // The projection pushed below is popped by End3D, so the two calls must be paired; they do
        // not nest, because End3D leaves an identity model-view matrix instead of the earlier one.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // Engine front faces wind clockwise on screen: cull the other side.
        Rlgl.SetCullFace(0);
    }

    public static void End3D()
    {
        // Flushes while the 3D matrices are still set, then returns to raylib's usual state for
        // 2D: back faces culled and no depth test.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    // ---- culling ----

    private void ExtractPlanes(in Matrix4x4 m)
    {
        // With row vectors, each clip coordinate is the dot product of the point with one column.
        // A point is inside when x, y and z lie between -w and w, so c4 + c1 is the left plane and
        // c4 - c1 the right one, with normals pointing inwards.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        frustum[0] = Norm(c4 + c1);
        frustum[1] = Norm(c4 - c1);
        frustum[2] = Norm(c4 + c2);
        frustum[3] = Norm(c4 - c2);
        frustum[4] = Norm(c4 + c3);
        frustum[5] = Norm(c4 - c3);

        static Plane Norm(Vector4 v)
        {
            float len = new Vector3(v.X, v.Y, v.Z).Length();
            // Unit normals make the plane equation a distance in world units, which Visible
            // compares with a radius. A degenerate plane becomes one that gives 1 for every point
            // and so rejects nothing.
            return len > 1e-12f ? new Plane(v.X / len, v.Y / len, v.Z / len, v.W / len) : new Plane(0, 0, 0, 1);
        }
    }

    private bool Visible(in Bounds b)
    {
        // Tests the sphere around the box, which may keep something just out of view but does not
        // drop a visible box. Extents (1, 2, 2) give radius 3, so the box is dropped once its
        // centre is more than 3 units outside any one plane.
        float radius = b.Extents.Length();
        foreach (var p in frustum)
            if (Vector3.Dot(p.Normal, b.Center) + p.D < -radius) return false;
        return true;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    public void Dispose()
    {
        // Frees the batches and the shadow map; gpu was handed in by the caller and is left to it.
        foreach (var b in batchPool) b.Dispose();
        batchPool.Clear();
        shadows.Dispose();
    }
}
