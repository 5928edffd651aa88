/*
 * Keeps the graphics device's copies of engine objects in caches keyed by those objects, so a
 * caller asks for a mesh, texture, target or shader variant and gets a current raylib handle. A
 * lookup compares the stored version or size with the engine object's and uploads on a difference,
 * stamping meshes and textures with the frame counter. NextFrame advances that counter and at
 * intervals frees what is idle or has lost its owner. A ShaderVariant scans its own source for
 * uniforms and maps property ids to locations and texture slots. Construction, use and Dispose
 * make device calls, so they belong between raylib's InitWindow and CloseWindow.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RlShader = Raylib_cs.Shader;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine.Raylib;

/// <summary>
/// Device copies of engine meshes, textures, render targets and shader variants, uploaded again
/// when the engine object's version changes and freed when unused for a while.
/// </summary>
internal sealed unsafe partial class GpuResources : IDisposable
{
    /// <summary>
    /// Counted in calls of NextFrame, which sweeps on every 120th, so an entry goes 601 to 720
    /// calls after its last use. Last used at 1, it survives the sweep at 600 (599 unused) and goes
    /// at 720.
    /// </summary>
    private const int KeepUnusedFrames = 600;
    // Material map slots DrawMesh binds as 2D textures (7..9 are cube maps there).
    private static readonly int[] TextureSlots = [0, 1, 2, 3, 4, 5, 6, 10, 11];

    private sealed class GpuMesh
    {
        public int Version;
        public int LastUsed;
        /// <summary>
        /// First index is the sub-mesh, second the chunk; an empty inner array is a sub-mesh with
        /// nothing to draw.
        /// </summary>
        public RlMesh[][] Parts = [];
    }

    private sealed class GpuTexture
    {
        public int Version;
        public int LastUsed;
        public RlTexture Texture;
        public int Width, Height;
        public FilterMode Filter;
        public TextureWrapMode Wrap;
    }

    private sealed class GpuTarget
    {
        public int Width, Height;
        public RenderTexture2D Target;
        /// <summary>
        /// -1 stands for no mode set yet, so the first ApplySampling sees a difference and sets
        /// both filter and wrap.
        /// </summary>
        public FilterMode Filter = (FilterMode)(-1);
        public TextureWrapMode Wrap;
    }

    private readonly Dictionary<Engine.Mesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture2D, GpuTexture> textures = new(ReferenceEqualityComparer.Instance);
    // Targets hold pictures that exist nowhere else: they live as long as their engine object, held weakly.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<RenderTexture, GpuTarget> targets = new();
    /// <summary>
    /// Keeps each device target reachable after its owner is collected, until NextFrame or Dispose
    /// unloads it. The owner is held weakly here too, since a strong reference would keep it from
    /// being collected.
    /// </summary>
    private readonly List<(WeakReference<RenderTexture> Owner, GpuTarget Target)> targetList = new();
    /// <summary>
    /// The string is the keywords joined by spaces. Several keys can hold one variant, because a
    /// shader that fails to compile is stored with the lit one.
    /// </summary>
    private readonly Dictionary<(Engine.Shader, string), ShaderVariant> variants = new();
    private readonly HashSet<string> warned = new();
    private int frame;

    /// <summary>
    /// One white pixel: sampling it gives 1 in each channel, so a shader that multiplies by its
    /// texture is left with the plain colour.
    /// </summary>
    public RlTexture White { get; private set; }

    public GpuResources()
    {
        var img = Raylib_cs.Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
        White = Raylib_cs.Raylib.LoadTextureFromImage(img);
        Raylib_cs.Raylib.UnloadImage(img);
    }

    public void NextFrame()
    {
        frame++;
        if (frame % 120 != 0) return;
        // ToList finishes the query first, so the loop can remove entries from the dictionary it
        // came from.
        foreach (var (m, g) in meshes.Where(kv => frame - kv.Value.LastUsed > KeepUnusedFrames).ToList())
        {
            Unload(g);
            meshes.Remove(m);
        }
        foreach (var (t, g) in textures.Where(kv => frame - kv.Value.LastUsed > KeepUnusedFrames).ToList())
        {
            Raylib_cs.Raylib.UnloadTexture(g.Texture);
            textures.Remove(t);
        }
        // Runs backwards because RemoveAt shifts later entries down, which would make a forward
        // loop skip one. Idle time plays no part here; only a collected owner counts.
        for (int i = targetList.Count - 1; i >= 0; i--)
        {
            if (targetList[i].Owner.TryGetTarget(out _)) continue;
            Raylib_cs.Raylib.UnloadRenderTexture(targetList[i].Target.Target);
            targetList.RemoveAt(i);
        }
    }

    // ---- meshes ----

    /// <summary>
    /// The device meshes of one sub-mesh: one, or several when the mesh has more vertices than
    /// 16-bit indices reach (then its triangles are split into chunks). Empty when nothing to draw.
    /// </summary>
    public ReadOnlySpan<RlMesh> GetMesh(Engine.Mesh mesh, int subMesh)
    {
        if (!meshes.TryGetValue(mesh, out var g))
        {
            // -1 marks a copy not uploaded yet, so the version test below fails and the upload
            // runs.
            g = new GpuMesh { Version = -1 };
            meshes[mesh] = g;
        }
        g.LastUsed = frame;
        if (g.Version != mesh.Version)
        {
            // A new version rebuilds all sub-meshes, as they read the same vertex arrays. The old
            // parts are unloaded first, because their handles are lost once Parts is replaced.
            Unload(g);
            g.Version = mesh.Version;
            g.Parts = new RlMesh[mesh.SubMeshCount][];
            for (int i = 0; i < g.Parts.Length; i++) g.Parts[i] = Upload(mesh, i);
        }
        // An index past the end gives an empty span, the same answer as a sub-mesh without
        // triangles. The handles are valid until the next version change, sweep or Dispose, so
        // callers should not keep them.
        return subMesh < g.Parts.Length ? g.Parts[subMesh] : ReadOnlySpan<RlMesh>.Empty;
    }

    private static RlMesh[] Upload(Engine.Mesh mesh, int subMesh)
    {
        var d = mesh.GetSubMesh(subMesh);
        if (mesh.VertexCount == 0 || d.IndexCount == 0) return [];
        var tris = mesh.Triangles;
        // With 65,535 vertices the highest index is 65,534, which fits a ushort, so the cast below
        // loses nothing and the sub-mesh stays in one part with the full vertex set.
        if (mesh.VertexCount <= ushort.MaxValue)
        {
            var idx = new ushort[d.IndexCount];
            for (int i = 0; i < d.IndexCount; i++) idx[i] = (ushort)tris[d.IndexStart + i];
            return [UploadPart(mesh, null, idx)];
        }
        // Too many vertices for one 16-bit index buffer: chunks of triangles with their own vertices.
        var parts = new List<RlMesh>();
        // Gives a mesh vertex its index in the current chunk, or -1 when it is not in it; used is
        // the reverse list. Example: a first triangle (70000, 5, 9) becomes 0, 1, 2, and a next
        // one (9, 5, 12) becomes 2, 1, 3, adding only vertex 12.
        var map = new int[mesh.VertexCount];
        Array.Fill(map, -1);
        var used = new List<int>();
        var local = new List<ushort>();
        for (int i = 0; i < d.IndexCount; i += 3)
        {
            // Makes room for three new vertices before the triangle starts, so none is split
            // between chunks. With 65,532 used it still fits; with 65,533 the chunk is sent first.
            if (used.Count + 3 > ushort.MaxValue) Flush();
            for (int k = 0; k < 3; k++)
            {
                int v = tris[d.IndexStart + i + k];
                if (map[v] < 0) { map[v] = used.Count; used.Add(v); }
                local.Add((ushort)map[v]);
            }
        }
        Flush();
        return parts.ToArray();

        void Flush()
        {
            if (local.Count == 0) return;
            parts.Add(UploadPart(mesh, used.ToArray(), local.ToArray()));
            // Resets just the entries this chunk touched, which is cheaper than refilling the map.
            // Without it the next chunk would reuse indices that belong to this one.
            foreach (int v in used) map[v] = -1;
            used.Clear();
            local.Clear();
        }
    }

    /// <summary>Uploads the given vertices (all when <paramref name="vertices"/> is null) and indices into them.</summary>
    private static RlMesh UploadPart(Engine.Mesh mesh, int[]? vertices, ushort[] indices)
    {
        int n = vertices?.Length ?? mesh.VertexCount;
        int all = mesh.VertexCount;
        var rm = new RlMesh(n, indices.Length / 3);
        rm.AllocVertices();
        rm.AllocNormals();
        rm.AllocColors();
        rm.AllocTexCoords();
        rm.AllocIndices();
        // An optional attribute counts only when it has one value per mesh vertex. Otherwise
        // normals point up, colours are white and the first coordinates are zero, while the second
        // set gets no buffer.
        bool hasN = mesh.Normals.Length == all, hasC = mesh.Colors32.Length == all, hasUv = mesh.UV.Length == all, hasUv2 = mesh.UV2.Length == all;
        if (hasUv2) rm.AllocTexCoords2();
        var pos = rm.VerticesAs<Vector3>();
        var nor = rm.NormalsAs<Vector3>();
        var col = rm.ColorsAs<Color32>();
        var uv = rm.TexCoordsAs<Vector2>();
        var uv2 = hasUv2 ? rm.TexCoords2As<Vector2>() : default;
        for (int i = 0; i < n; i++)
        {
            int v = vertices?[i] ?? i;
            pos[i] = mesh.Vertices[v];
            nor[i] = hasN ? mesh.Normals[v] : Vector3.UnitY;
            col[i] = hasC ? mesh.Colors32[v] : new Color32(255, 255, 255, 255);
            uv[i] = hasUv ? mesh.UV[v] : Vector2.Zero;
            if (hasUv2) uv2[i] = mesh.UV2[v];
        }
        indices.AsSpan().CopyTo(rm.IndicesAs<ushort>());
        // Passed by ref because raylib writes the buffer ids into the struct; false asks for
        // static buffers, since a changed mesh is uploaded anew. The arrays filled above stay with
        // the struct, and UnloadMesh frees them with the buffers.
        Raylib_cs.Raylib.UploadMesh(ref rm, false);
        return rm;
    }

    private static void Unload(GpuMesh g)
    {
        foreach (var sub in g.Parts)
            foreach (var p in sub)
                Raylib_cs.Raylib.UnloadMesh(p);
        g.Parts = [];
    }

    // ---- textures ----

    public RlTexture GetTexture(Texture? texture)
    {
        switch (texture)
        {
            case null: return White;
            case RenderTexture rt: return GetTarget(rt).Texture;
            case Texture2D t2: return GetTexture2D(t2);
            default: return White;
        }
    }

    private RlTexture GetTexture2D(Texture2D t)
    {
        if (!textures.TryGetValue(t, out var g))
        {
            g = new GpuTexture { Version = -1 };
            textures[t] = g;
        }
        g.LastUsed = frame;
        if (g.Version != t.Version)
        {
            var pixels = t.GetPixels32();
            fixed (Color32* p = pixels)
            {
                // At the same size the pixels are replaced in place, and the id and sampling state
                // stay. UpdateTexture reads as many pixels as the device texture has, so another
                // size needs a new texture.
                if (g.Texture.Id != 0 && g.Width == t.Width && g.Height == t.Height)
                    Raylib_cs.Raylib.UpdateTexture(g.Texture, p);
                else
                {
                    if (g.Texture.Id != 0) Raylib_cs.Raylib.UnloadTexture(g.Texture);
                    // The image borrows the pinned managed array and raylib copies it to the
                    // device. There must be no UnloadImage here, as that would free memory raylib
                    // did not allocate.
                    var img = new Raylib_cs.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    g.Texture = Raylib_cs.Raylib.LoadTextureFromImage(img);
                    g.Width = t.Width;
                    g.Height = t.Height;
                    // The new texture has raylib's default sampling, so the remembered filter is
                    // made invalid to have ApplySampling set both modes again.
                    g.Filter = (FilterMode)(-1);
                }
            }
            g.Version = t.Version;
        }
        ApplySampling(ref g.Filter, ref g.Wrap, g.Texture, t);
        return g.Texture;
    }

    private static void ApplySampling(ref FilterMode filter, ref TextureWrapMode wrap, RlTexture tex, Texture t)
    {
        if (filter != t.FilterMode || wrap != t.WrapMode)
        {
            filter = t.FilterMode;
            wrap = t.WrapMode;
            // Any filter other than Point becomes bilinear, and any wrap mode other than Repeat
            // clamps.
            Raylib_cs.Raylib.SetTextureFilter(tex, t.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            Raylib_cs.Raylib.SetTextureWrap(tex, t.WrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        }
    }

    // ---- render targets ----

    public RenderTexture2D GetTarget(RenderTexture rt)
    {
        // A target of another size, or one marked released, is dropped together with its picture
        // and made anew below.
        if (targets.TryGetValue(rt, out var g) && (g.Width != rt.Width || g.Height != rt.Height || rt.IsReleased))
        {
            Forget(rt);
            g = null;
        }
        if (g is null)
        {
            g = new GpuTarget { Width = rt.Width, Height = rt.Height, Target = Raylib_cs.Raylib.LoadRenderTexture(rt.Width, rt.Height) };
            targets.Add(rt, g);
            targetList.Add((new WeakReference<RenderTexture>(rt), g));
            // A fresh target starts clear, not with whatever the device memory held.
            Raylib_cs.Raylib.BeginTextureMode(g.Target);
            Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            Raylib_cs.Raylib.EndTextureMode();
            rt.Touch();
        }
        ApplySampling(ref g.Filter, ref g.Wrap, g.Target.Texture, rt);
        return g.Target;
    }

    /// <summary>
    /// Frees the copy at once instead of waiting for the sweep; a texture without a copy is
    /// ignored. A later GetTexture uploads it again.
    /// </summary>
    public void Forget(Texture2D texture)
    {
        if (!textures.Remove(texture, out var g)) return;
        Raylib_cs.Raylib.UnloadTexture(g.Texture);
    }

    public void Forget(RenderTexture rt)
    {
        if (!targets.TryGetValue(rt, out var g)) return;
        targets.Remove(rt);
        // The list entry has to go with the table entry, or NextFrame or Dispose would unload the
        // same target a second time.
        targetList.RemoveAll(e => ReferenceEquals(e.Target, g));
        Raylib_cs.Raylib.UnloadRenderTexture(g.Target);
    }

    // ---- shaders ----

    public ShaderVariant GetVariant(Engine.Shader shader, IReadOnlyList<string> keywords)
    {
        string key = keywords.Count == 0 ? "" : string.Join(' ', keywords);
        if (variants.TryGetValue((shader, key), out var v)) return v;
        v = Compile(shader, keywords);
        variants[(shader, key)] = v;
        return v;
    }

    private ShaderVariant Compile(Engine.Shader shader, IReadOnlyList<string> keywords)
    {
        var defines = new List<string>(keywords);
        if (shader.Name is Engine.Shader.UnlitName or Engine.Shader.ParticleName) defines.Add("UNLIT");
        // GLSL wants #version ahead of everything else, so the sources must not bring their own. A
        // keyword FOG becomes the line #define FOG 1 in both stages.
        string header = "#version 330\n" + string.Concat(defines.Select(k => $"#define {k} 1\n"));
        string vs = header + (shader.VertexSource ?? BuiltInShaders.LitVertex);
        string fs = header + (shader.FragmentSource ?? BuiltInShaders.LitFragment);
        var rs = Raylib_cs.Raylib.LoadShaderFromMemory(vs, fs);
        // On failure raylib can hand back its default shader instead of id 0, so both count as
        // failed.
        if (rs.Id == 0 || rs.Id == Rlgl.GetShaderIdDefault())
        {
            WarnOnce("shader:" + shader.Name, $"Shader '{shader.Name}' did not compile; its objects are drawn with the lit shader.");
            // GetVariant then stores the lit variant under the failed key as well, so the compile
            // is not tried again. The lit shader itself does not fall back, which ends the
            // recursion.
            if (shader != Engine.Shader.Lit) return GetVariant(Engine.Shader.Lit, []);
        }
        return new ShaderVariant(shader, rs, vs + "\n" + fs);
    }

    public void WarnOnce(string key, string message)
    {
        if (warned.Add(key)) Debug.LogWarning(message);
    }

    public void Dispose()
    {
        foreach (var g in meshes.Values) Unload(g);
        meshes.Clear();
        foreach (var g in textures.Values) Raylib_cs.Raylib.UnloadTexture(g.Texture);
        textures.Clear();
        // Goes through the list, not the weak table, to reach targets whose owner is already
        // collected.
        foreach (var (_, g) in targetList) Raylib_cs.Raylib.UnloadRenderTexture(g.Target);
        targetList.Clear();
        targets.Clear();
        // Distinct, because a failed shader's key shares the lit variant and a program must be
        // unloaded only once.
        foreach (var v in variants.Values.Distinct()) v.Dispose();
        variants.Clear();
        Raylib_cs.Raylib.UnloadTexture(White);
    }

    /// <summary>A compiled shader with its uniform table: material properties bind to uniforms of the same name.</summary>
    internal sealed partial class ShaderVariant : IDisposable
    {
        private static readonly Regex UniformPattern = UniformRegex();
        private readonly Dictionary<int, (int Location, ShaderUniformDataType Type)> uniforms = new();
        private readonly Dictionary<int, int> samplerSlots = new();
        private readonly List<int> floatIds = new();

        public ShaderVariant(Engine.Shader source, RlShader shader, string code)
        {
            Source = source;
            Shader = shader;
            Material = Raylib_cs.Raylib.LoadMaterialDefault();
            Material.Shader = shader;
            // Slot 0 is kept for _MainTex, so other samplers start at the second entry of
            // TextureSlots: the first six get 1 to 6, the seventh 10, the eighth 11, and further
            // ones none.
            int nextSlot = 1;
            foreach (Match m in UniformPattern.Matches(code))
            {
                string type = m.Groups[1].Value, name = m.Groups[2].Value;
                int loc = Raylib_cs.Raylib.GetShaderLocation(shader, name);
                // The scanned text is not preprocessed, so it can declare uniforms that a define
                // cuts out or the linked program does not use; their location is -1.
                if (loc < 0) continue;
                int id = Engine.Shader.PropertyToID(name);
                if (type == "sampler2D")
                {
                    // A sampler declared in both stages matches twice, and the second match must
                    // not use up another slot.
                    if (samplerSlots.ContainsKey(id)) continue;
                    int slotIndex = name == "_MainTex" ? 0 : nextSlot < TextureSlots.Length ? TextureSlots[nextSlot++] : -1;
                    if (slotIndex < 0) continue;
                    samplerSlots[id] = slotIndex;
                    // Locs is a pointer shared by the copies of the shader struct, so the entry
                    // shows through Shader and Material too.
                    shader.Locs[(int)ShaderLocationIndex.MapAlbedo + slotIndex] = loc;
                    continue;
                }
                var t = type switch
                {
                    "float" => ShaderUniformDataType.Float,
                    "int" or "bool" => ShaderUniformDataType.Int,
                    "vec2" => ShaderUniformDataType.Vec2,
                    "vec3" => ShaderUniformDataType.Vec3,
                    "vec4" => ShaderUniformDataType.Vec4,
                    "mat4" => ShaderUniformDataType.Sampler2D, // matrices are set by name, see SetMatrix
                    _ => (ShaderUniformDataType)(-1),
                };
                if ((int)t >= 0) uniforms[id] = (loc, t);
                if (t is ShaderUniformDataType.Float or ShaderUniformDataType.Int && !floatIds.Contains(id)) floatIds.Add(id);
            }
            LightViewProj = Raylib_cs.Raylib.GetShaderLocation(shader, "_LightViewProj");
        }

        public Engine.Shader Source { get; }
        public RlShader Shader { get; }
        /// <summary>
        /// A field, not a property: the material is a struct, and a property would hand out a copy.
        /// </summary>
        public Raylib_cs.Material Material;
        public int LightViewProj { get; }
        public Dictionary<int, int> SamplerSlots => samplerSlots;

        public bool TryUniform(int id, out int location, out ShaderUniformDataType type)
        {
            // Sampler2D is the constructor's mark for a matrix, which cannot be set as a number or
            // vector, so such an id is reported as not found.
            if (uniforms.TryGetValue(id, out var u) && u.Type != ShaderUniformDataType.Sampler2D)
            {
                location = u.Location;
                type = u.Type;
                return true;
            }
            location = -1;
            type = default;
            return false;
        }

        /// <summary>
        /// Ids the shader lacks are ignored. An int uniform needs a real int behind the pointer, so
        /// the value is cut toward zero: 0.9 sends 0. A vector uniform gets the value in every
        /// component.
        /// </summary>
        public void SetFloat(int id, float value)
        {
            if (!TryUniform(id, out int loc, out var type)) return;
            if (type == ShaderUniformDataType.Int) { int i = (int)value; Raylib_cs.Raylib.SetShaderValue(Shader, loc, &i, type); }
            else if (type == ShaderUniformDataType.Float) Raylib_cs.Raylib.SetShaderValue(Shader, loc, &value, type);
            else SetVector(id, new Vector4(value));
        }

        /// <summary>
        /// Zeroes the number uniforms the material does not set: a uniform keeps its value between
        /// materials of one program, and a flag left on by the last one must not show on the next.
        /// </summary>
        public void ZeroFloatsMissingFrom(IReadOnlyDictionary<int, float> floats)
        {
            foreach (int id in floatIds)
                if (!floats.ContainsKey(id)) SetFloat(id, 0f);
        }

        /// <summary>
        /// A number uniform takes X alone. For vec2 and vec3 raylib reads just the first two or
        /// three floats behind the pointer.
        /// </summary>
        public void SetVector(int id, Vector4 value)
        {
            if (!TryUniform(id, out int loc, out var type)) return;
            if (type == ShaderUniformDataType.Float) Raylib_cs.Raylib.SetShaderValue(Shader, loc, &value.X, type);
            else if (type == ShaderUniformDataType.Int) { int i = (int)value.X; Raylib_cs.Raylib.SetShaderValue(Shader, loc, &i, type); }
            else Raylib_cs.Raylib.SetShaderValue(Shader, loc, &value, type);
        }

        public void Dispose()
        {
            // The material owns a copy of the default maps; the shader is ours.
            Raylib_cs.Raylib.UnloadShader(Shader);
        }

        /// <summary>
        /// Matches one plain declaration at a time, so arrays, initial values and several names in
        /// one declaration are not found and cannot be set by id.
        /// </summary>
        [GeneratedRegex(@"uniform\s+(float|int|bool|vec2|vec3|vec4|mat4|sampler2D)\s+(\w+)\s*;")]
        private static partial Regex UniformRegex();
    }
}
