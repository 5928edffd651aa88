/*
 * Turns the interface's draw list into raylib quads, command by command. Draw prepares the atlas
 * first, since both paths rely on it: mesh commands go to DrawMesh, which picks the atlas, a
 * separate texture or a material's shader, and the others go to DrawText, which reuses the glyph
 * quads cached on the label. Allocate and CopyIntoAtlas place small pictures and fonts in the
 * shared atlas, and what does not fit is drawn from its own texture. Positions have y up and are
 * flipped against the screen height only as vertices are sent.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;
using RlFont = Raylib_cs.Font;
using RlImage = Raylib_cs.Image;
using EngineTexture = Engine.Texture;
using EngineFont = Engine.LabelFont;

namespace Engine.Raylib;

/// <summary>
/// Draws the interface system's draw list with raylib's immediate batch: triangles with one
/// texture each (sent as quads), the second texture coordinate passed in the normal (x, y) for effect shaders, and
/// labels as glyph quads laid out once per change of text, size or rectangle and kept with the label.
/// Nothing in a frame with unchanged labels allocates.
/// </summary>
internal sealed unsafe class InterfaceRenderer : IDisposable
{
    private const int FontBaseSize = 56;

    /// <summary>Where a small texture lives in the shared atlas.</summary>
    private sealed class Uploaded
    {
        public int Version = int.MinValue;
        public int X, Y, Width, Height;
        public bool InAtlas;
        /// <summary>
        /// Fractions of the atlas from 0 to 1, unlike the pixel values in FontEntry.
        /// </summary>
        public Vector2 UvOffset, UvScale = Vector2.One;
    }

    private sealed class FontEntry
    {
        public RlFont Font;
        public bool Owned;
        /// <summary>Glyph atlas coordinates: of the shared atlas when the font was copied into it.</summary>
        public uint TextureId;
        /// <summary>
        /// In pixels: a glyph corner becomes (UvOffset + corner) / UvSize. With its own texture a
        /// font has offset zero and that texture's size; in the atlas it has the region's inner
        /// corner and 2048.
        /// </summary>
        public Vector2 UvOffset;
        public Vector2 UvSize = Vector2.One;
        public Dictionary<int, int> GlyphIndex = new();
    }

    private struct Glyph
    {
        public Vector2 Min, Max;   // local quad, y up
        public Vector2 UvMin, UvMax; // atlas, v down as uploaded
        /// <summary>
        /// Index into the label's codepoints, so visibility can be asked per character at draw time
        /// without a new layout.
        /// </summary>
        public int Character;
    }

    private sealed class LabelLayout
    {
        public int Version = -1;
        public float FontSize, Width, Height, LineSpacing;
        public LabelAlignment Alignment;
        public bool Wrap;
        public FontEntry? Font;
        public Glyph[] Glyphs = Array.Empty<Glyph>();
        public int Count;
    }

    private readonly Dictionary<EngineTexture, Uploaded> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, FontEntry> _fonts = new();
    private FontEntry? _builtIn;
    // Sprites, the font and a white block share one texture, so the interface draws in few batches.
    private const int AtlasSize = 2048, AtlasMaxSprite = 512, Pad = 2;
    private RlTexture _atlas;
    /// <summary>
    /// The open shelf: its next free x, its y, and the height of its tallest region, below which
    /// the next shelf starts. No region is handed out twice.
    /// </summary>
    private int _shelfX, _shelfY, _shelfHeight;
    private Color32[] _padded = Array.Empty<Color32>();
    private Vector2 _whiteUv;
    private bool _ready;

    /// <summary>Draws the interface of a host over what the 3D views drew (call between BeginDrawing and EndDrawing).</summary>
    public void Draw(GameHost host)
    {
        var system = host.FindSystem<InterfaceSystem>();
        if (system == null) return;
        var list = system.DrawList;
        if (list.Commands.Count == 0) return;
        EnsureReady();

        float screenHeight = list.ScreenSize.Y;
        // rlgl collects vertices and applies render state when the batch is sent, so earlier
        // drawing goes out before the state changes. Culling is off because the flip of y turns
        // triangles around, and they could vanish with it on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        // The spans look straight into the lists' storage, so nothing in the loop may add to or
        // remove from these lists.
        var vertices = CollectionsMarshal.AsSpan(list.Vertices);
        var indices = CollectionsMarshal.AsSpan(list.Indices);
        var commands = CollectionsMarshal.AsSpan(list.Commands);
        for (int c = 0; c < commands.Length; c++)
        {
            ref var cmd = ref commands[c];
            if (cmd.Kind == UiDrawKind.Mesh) DrawMesh(cmd, vertices, indices, screenHeight);
            else DrawText(cmd, screenHeight);
        }
        // Sends the remaining quads while culling is still off; after the restore they would be
        // drawn with the wrong state.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Builds the atlas on the first Draw that has commands, so the constructor makes no device
    /// call. It must run before Upload and FontFor, which copy into the atlas.
    /// </summary>
    private void EnsureReady()
    {
        if (_ready) return;
        _ready = true;
        var blank = Raylib_cs.Raylib.GenImageColor(AtlasSize, AtlasSize, new Raylib_cs.Color(255, 255, 255, 0));
        _atlas = Raylib_cs.Raylib.LoadTextureFromImage(blank);
        Raylib_cs.Raylib.UnloadImage(blank);
        Raylib_cs.Raylib.SetTextureFilter(_atlas, TextureFilter.Bilinear);
        var white = new Color32[8 * 8];
        Array.Fill(white, new Color32(255, 255, 255, 255));
        if (Allocate(8, 8, out int x, out int y))
        {
            fixed (Color32* p = white) CopyIntoAtlas(p, 8, 8, x, y);
            // Aims at the middle of the white block, four pixels from its edges, so bilinear
            // filtering reads only white. As the first region it lies at (0, 0), which gives
            // 6/2048 on both axes.
            _whiteUv = new Vector2((x + Pad + 4) / (float)AtlasSize, (y + Pad + 4) / (float)AtlasSize);
        }
    }

    /// <summary>Shelf packing with a padding band around every region.</summary>
    private bool Allocate(int width, int height, out int x, out int y)
    {
        // An 8x8 block takes 12x12, so the next region starts at x = 12. A picture 512 wide takes
        // 516: three fit on an empty shelf (1548), and a fourth would reach 2064, so it opens a
        // new one.
        int w = width + 2 * Pad, h = height + 2 * Pad;
        if (_shelfX + w > AtlasSize)
        {
            _shelfX = 0;
            _shelfY += _shelfHeight;
            _shelfHeight = 0;
        }
        if (w > AtlasSize || _shelfY + h > AtlasSize)
        {
            x = y = 0;
            return false;
        }
        x = _shelfX;
        y = _shelfY;
        _shelfX += w;
        _shelfHeight = Math.Max(_shelfHeight, h);
        return true;
    }

    /// <summary>Copies pixels into the atlas at (x, y) inside its padding, edges repeated into the padding so filtering does not bleed.</summary>
    private void CopyIntoAtlas(Color32* src, int width, int height, int x, int y)
    {
        int w = width + 2 * Pad, h = height + 2 * Pad;
        // Grows and is then reused, so it can be longer than needed; rows are packed at w, the row
        // length UpdateTextureRec reads.
        if (_padded.Length < w * h) _padded = new Color32[w * h];
        for (int row = 0; row < h; row++)
        {
            // Clamping repeats the border pixels. For a width of 8, padded columns 0 to 2 read
            // source column 0, and columns 9 to 11 read column 7.
            int sy = Math.Clamp(row - Pad, 0, height - 1);
            for (int col = 0; col < w; col++)
                _padded[row * w + col] = src[sy * width + Math.Clamp(col - Pad, 0, width - 1)];
        }
        fixed (Color32* p = _padded)
            Raylib_cs.Raylib.UpdateTextureRec(_atlas, new Raylib_cs.Rectangle(x, y, w, h), p);
    }

    /// <summary>The atlas region of a small picture (copied again when it changed), or none for anything else.</summary>
    private Uploaded? Upload(EngineTexture? texture)
    {
        if (texture is not Engine.Texture2D t2 || t2.Width > AtlasMaxSprite || t2.Height > AtlasMaxSprite) return null;
        if (!_textures.TryGetValue(t2, out var up)) _textures[t2] = up = new Uploaded();
        // Also covers a picture that found no room: allocation is tried again only when its
        // version changes.
        if (up.Version == t2.Version) return up.InAtlas ? up : null;
        up.Version = t2.Version;
        // A changed picture of the same size goes back into its region, so its coordinates stay
        // valid; another size asks for a new region.
        fixed (Color32* p = t2.GetPixels32())
        {
            // Rows go up as stored (bottom row first), so texture coordinates are used as they are.
            if (up.InAtlas && up.Width == t2.Width && up.Height == t2.Height) CopyIntoAtlas(p, t2.Width, t2.Height, up.X, up.Y);
            else if (Allocate(t2.Width, t2.Height, out int x, out int y))
            {
                up.InAtlas = true;
                up.X = x;
                up.Y = y;
                up.Width = t2.Width;
                up.Height = t2.Height;
                // Skips the padding, so 0..1 covers the picture exactly: 64 wide at x = 12 gives
                // an offset of 14/2048 and a scale of 64/2048, and u = 1 lands on 78/2048.
                up.UvOffset = new Vector2((x + Pad) / (float)AtlasSize, (y + Pad) / (float)AtlasSize);
                up.UvScale = new Vector2(t2.Width / (float)AtlasSize, t2.Height / (float)AtlasSize);
                CopyIntoAtlas(p, t2.Width, t2.Height, x, y);
            }
            else up.InAtlas = false;
        }
        return up.InAtlas ? up : null;
    }

    private void DrawMesh(in UiDrawCommand cmd, ReadOnlySpan<UiVertex> vertices, ReadOnlySpan<int> indices, float screenHeight)
    {
        if (cmd.Material != null)
        {
            DrawWithMaterial(cmd, vertices, indices, screenHeight);
            return;
        }
        // Without a texture the white block is used, so the vertex colour shows alone. A picture
        // in the atlas has its coordinates scaled into its region; any other texture is bound by
        // itself and its coordinates stay as they are.
        var up = cmd.Texture == null ? null : Upload(cmd.Texture);
        if (cmd.Texture != null && up == null)
            Triangles(cmd, vertices, indices, _gpu.GetTexture(cmd.Texture).Id, false, Vector2.Zero, Vector2.One, screenHeight);
        else
            Triangles(cmd, vertices, indices, _atlas.Id, up == null, up?.UvOffset ?? Vector2.Zero, up?.UvScale ?? Vector2.One, screenHeight);
    }

    /// <summary>
    /// An element with an effect material: its own batch through the material's shader, with the
    /// element's texture as the main texture (texture coordinates 0..1, not the atlas) and the
    /// material's other textures on further units (see <see cref="InterfaceShader"/>).
    /// </summary>
    private void DrawWithMaterial(in UiDrawCommand cmd, ReadOnlySpan<UiVertex> vertices, ReadOnlySpan<int> indices, float screenHeight)
    {
        var m = cmd.Material!;
        var v = _gpu.GetVariant(m.Shader, m.EnabledKeywords);
        // Quads already collected belong to the shader in use before, so they are sent first.
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.BeginShaderMode(v.Shader);
        foreach (var (id, value) in m.Colors) v.SetVector(id, value.ToVector4());
        foreach (var (id, value) in m.Vectors) v.SetVector(id, value);
        v.ZeroFloatsMissingFrom(m.Floats);
        foreach (var (id, value) in m.Floats) v.SetFloat(id, value);
        foreach (var (id, slot) in v.SamplerSlots)
        {
            if (slot == 0 || id == Texture0Id) continue; // the main texture is the element's
            // Reads the location the ShaderVariant constructor stored for this slot. If the
            // material gives null, GetTexture answers with the white texture.
            int loc = v.Shader.Locs[(int)ShaderLocationIndex.MapAlbedo + slot];
            if (loc >= 0) Raylib_cs.Raylib.SetShaderValueTexture(v.Shader, loc, _gpu.GetTexture(m.GetTexture(id)));
        }
        var main = _gpu.GetTexture(cmd.Texture ?? m.MainTexture);
        Triangles(cmd, vertices, indices, main.Id, false, Vector2.Zero, Vector2.One, screenHeight);
        // Sent before the shader is taken off, or the collected quads would be drawn with the
        // default one.
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.EndShaderMode();
    }

    private void Triangles(in UiDrawCommand cmd, ReadOnlySpan<UiVertex> vertices, ReadOnlySpan<int> indices, uint tex,
        bool white, Vector2 offset, Vector2 scale, float screenHeight)
    {
        // Indices point into the list's whole vertex span, with no base added per command. An
        // incomplete triangle at the end is dropped: seven indices give two triangles.
        int end = cmd.IndexStart + cmd.IndexCount;
        // Every draw goes through quads (a triangle is a quad with its last corner twice): a change of
        // the batch's mode would drop the bound texture.
        for (int i = cmd.IndexStart; i + 2 < end; i += 3)
        {
            // A full batch is sent here, before Begin, so that no flush falls between the four
            // corners. Texture and mode are set afterwards because a flush can reset them.
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(tex);
            Rlgl.Begin((int)DrawMode.Quads);
            Vertex(vertices[indices[i]], white, offset, scale, screenHeight);
            Vertex(vertices[indices[i + 1]], white, offset, scale, screenHeight);
            Vertex(vertices[indices[i + 2]], white, offset, scale, screenHeight);
            Vertex(vertices[indices[i + 2]], white, offset, scale, screenHeight);
            Rlgl.End();
        }
    }

    private void Vertex(in UiVertex v, bool white, Vector2 offset, Vector2 scale, float screenHeight)
    {
        // Vertex2f stores the vertex with the colour, coordinates and normal current at that
        // moment, so it has to come last.
        Rlgl.Color4ub(ToByte(v.Color.R), ToByte(v.Color.G), ToByte(v.Color.B), ToByte(v.Color.A));
        var uv = white ? _whiteUv : offset + v.Uv * scale;
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Normal3f(v.Uv2.X, v.Uv2.Y, 0f);
        Rlgl.Vertex2f(v.Position.X, screenHeight - v.Position.Y);
    }

    /// <summary>
    /// Adding 0.5 rounds to nearest where the cast alone would cut: 0.5 gives 127.5 + 0.5 = 128.
    /// The clamp comes first, as a value such as 1.2 would not fit a byte.
    /// </summary>
    private static byte ToByte(float f) => (byte)(Math.Clamp(f, 0f, 1f) * 255f + 0.5f);

    // ---- text ----

    private readonly string? _defaultFontPath;

    /// <summary>
    /// Borrowed: Dispose does not free it, and it has to stay usable as long as this class draws.
    /// </summary>
    private readonly GpuResources _gpu;
    private static readonly int Texture0Id = Engine.Shader.PropertyToID("texture0");

    /// <param name="defaultFontPath">The game's font file (none: raylib's built-in font).</param>
    /// <param name="gpu">Device copies of textures outside the atlas (render targets, large pictures) and shaders.</param>
    public InterfaceRenderer(string? defaultFontPath, GpuResources gpu)
    {
        _defaultFontPath = defaultFontPath;
        _gpu = gpu;
    }

    private FontEntry FontFor(EngineFont? font)
    {
        var path = font?.Path ?? _defaultFontPath;
        if (path != null)
        {
            if (_fonts.TryGetValue(path, out var entry)) return entry;
            var loaded = LoadFont(path);
            if (loaded != null)
            {
                _fonts[path] = loaded;
                return loaded;
            }
            Debug.LogWarning($"Could not load the font {path}; using the built-in font.");
            // Stored under the failing path, so the file is tried and the warning logged once for
            // it.
            _fonts[path] = BuiltIn();
            return _fonts[path];
        }
        return BuiltIn();
    }

    /// <summary>
    /// Made once and shared by labels without a font path and by paths that failed. It is not
    /// Owned, as raylib frees its default font itself.
    /// </summary>
    private FontEntry BuiltIn() => _builtIn ??= IntoAtlas(Index(new FontEntry { Font = Raylib_cs.Raylib.GetFontDefault(), Owned = false }));

    /// <summary>Copies the font's glyph texture into the shared atlas when there is room.</summary>
    private FontEntry IntoAtlas(FontEntry e)
    {
        // The font's own texture is set first and remains in use when the atlas has no room or the
        // pixels cannot be read back. Otherwise the atlas values replace it below.
        var tex = e.Font.Texture;
        e.TextureId = tex.Id;
        e.UvSize = new Vector2(tex.Width, tex.Height);
        var image = Raylib_cs.Raylib.LoadImageFromTexture(tex);
        // CopyIntoAtlas reads four bytes per pixel, so the image is brought to that layout first.
        Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        if (image.Data != null && Allocate(image.Width, image.Height, out int x, out int y))
        {
            CopyIntoAtlas((Color32*)image.Data, image.Width, image.Height, x, y);
            e.TextureId = _atlas.Id;
            e.UvOffset = new Vector2(x + Pad, y + Pad);
            e.UvSize = new Vector2(AtlasSize, AtlasSize);
        }
        Raylib_cs.Raylib.UnloadImage(image);
        return e;
    }

    private FontEntry? LoadFont(string path)
    {
        // ASCII and Latin-1 plus a few marks the texts use.
        var codepoints = new List<int>();
        // 95 ASCII and 96 Latin-1 characters with the nine marks make 200; the control codes
        // between the two ranges are left out. GlyphOf decides what stands in for other
        // characters.
        for (int c = 32; c < 127; c++) codepoints.Add(c);
        for (int c = 160; c < 256; c++) codepoints.Add(c);
        codepoints.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC });
        var cps = codepoints.ToArray();
        var font = Raylib_cs.Raylib.LoadFontEx(path, FontBaseSize, cps, cps.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0) return null;
        Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return IntoAtlas(Index(new FontEntry { Font = font, Owned = true }));
    }

    private static FontEntry Index(FontEntry e)
    {
        // Maps a codepoint to its place in Glyphs and Recs, which raylib keeps in the same order.
        // If a codepoint occurs twice, the later place wins.
        for (int i = 0; i < e.Font.GlyphCount; i++) e.GlyphIndex[e.Font.Glyphs[i].Value] = i;
        return e;
    }

    private int GlyphOf(FontEntry f, int codepoint)
    {
        // An unknown character becomes a question mark, or glyph 0 if the font lacks that too.
        if (f.GlyphIndex.TryGetValue(codepoint, out int i)) return i;
        return f.GlyphIndex.TryGetValue('?', out i) ? i : 0;
    }

    private float Advance(FontEntry f, int glyph, float scale)
    {
        var g = f.Font.Glyphs[glyph];
        // An advance of zero means the font states none, so the glyph's width is used: a width of
        // 10 at scale 0.5 moves 5.
        float adv = g.AdvanceX != 0 ? g.AdvanceX : f.Font.Recs[glyph].Width;
        return adv * scale;
    }

    private LabelLayout Layout(Label label, Rect rect)
    {
        // The label carries its one cached layout, so the layout goes away with the label. A label
        // drawn at two sizes in one frame is laid out each time.
        var layout = label.BackendCache as LabelLayout;
        if (layout == null) label.BackendCache = layout = new LabelLayout();
        var font = FontFor(label.Font);
        // Fonts compare by reference, as FontFor returns one entry per path. Colour, outline,
        // transform and visibility are absent because DrawText and Glyphs apply them on each draw.
        if (layout.Version == label.Version && layout.FontSize == label.FontSize && layout.Width == rect.Width &&
            layout.Height == rect.Height && layout.Alignment == label.Alignment && layout.Wrap == label.Wrap &&
            layout.LineSpacing == label.LineSpacing && ReferenceEquals(layout.Font, font))
            return layout;

        layout.Version = label.Version;
        layout.FontSize = label.FontSize;
        layout.Width = rect.Width;
        layout.Height = rect.Height;
        layout.Alignment = label.Alignment;
        layout.Wrap = label.Wrap;
        layout.LineSpacing = label.LineSpacing;
        layout.Font = font;

        var cps = label.Codepoints;
        if (layout.Glyphs.Length < cps.Length) layout.Glyphs = new Glyph[cps.Length];
        layout.Count = 0;
        // Glyph metrics are pixels at the font's base size: text of size 28 with a base of 56 is
        // scaled by 0.5.
        float scale = label.FontSize / font.Font.BaseSize;
        float lineHeight = label.FontSize * label.LineSpacing;

        // Break into lines: at new lines, and at spaces when a word would pass the right edge.
        Span<int> lineStarts = cps.Length <= 256 ? stackalloc int[cps.Length + 1] : new int[cps.Length + 1];
        Span<float> lineWidths = cps.Length <= 256 ? stackalloc float[cps.Length + 1] : new float[cps.Length + 1];
        int lines = 0;
        int start = 0;
        // The start may equal the length, so a newline at the end of a text gives an empty last
        // line that counts in the height.
        while (start <= cps.Length)
        {
            int lastSpace = -1;
            float width = 0, widthAtSpace = 0;
            int i = start;
            for (; i < cps.Length && cps[i] != '\n'; i++)
            {
                float adv = Advance(font, GlyphOf(font, cps[i]), scale);
                if (cps[i] == ' ') { lastSpace = i; widthAtSpace = width; }
                // Ends the line at the last space. With a width of 45 and 10 per character, "aa
                // bb" would reach 50 at the last b, so the line gets width 20 and the next starts
                // at index 3. A word with no earlier space to break at runs past the edge.
                if (label.Wrap && width + adv > rect.Width && lastSpace > start)
                {
                    i = lastSpace;
                    width = widthAtSpace;
                    break;
                }
                width += adv;
            }
            lineStarts[lines] = start;
            lineWidths[lines] = width;
            lines++;
            if (i >= cps.Length) break;
            // Skips the newline or space that ended the line, so it belongs to neither line.
            start = i + 1;
        }
        lineStarts[lines] = cps.Length + 1;

        // Expects alignments numbered row by row from the top, left to right: 5 gives column 2 and
        // row 1, the right edge at middle height.
        int column = (int)label.Alignment % 3, row = (int)label.Alignment / 3;
        float total = lines * lineHeight;
        // The y of the block's upper edge. Two lines of 30 around a centre of 100 start at 130.
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + total * 0.5f,
            _ => rect.YMin + total,
        };
        for (int l = 0; l < lines; l++)
        {
            float x = column switch
            {
                0 => rect.XMin,
                1 => rect.Center.X - lineWidths[l] * 0.5f,
                _ => rect.XMax - lineWidths[l],
            };
            // Splits the extra line height evenly above and below: size 20 with spacing 1.5 makes
            // lines of 30, so the glyphs start 5 lower.
            float lineTop = top - l * lineHeight - (lineHeight - label.FontSize) * 0.5f;
            // A line ends one before the next start, at the character that broke it; the entry
            // after the last line is length + 1, so the same sum gives the length. For ab, a
            // newline and cd, the starts 0, 3 and 6 give ends 2 and 5.
            int end = Math.Min(lineStarts[l + 1] - 1, cps.Length);
            for (int i = lineStarts[l]; i < end; i++)
            {
                int cp = cps[i];
                if (cp == '\n') continue;
                int gi = GlyphOf(font, cp);
                var g = font.Font.Glyphs[gi];
                var rec = font.Font.Recs[gi];
                if (cp != ' ' && rec.Width > 0)
                {
                    float x0 = x + g.OffsetX * scale;
                    // OffsetY counts down from the top of the line while y grows upward here,
                    // hence the minus.
                    float y1 = lineTop - g.OffsetY * scale;
                    layout.Glyphs[layout.Count++] = new Glyph
                    {
                        Min = new Vector2(x0, y1 - rec.Height * scale),
                        Max = new Vector2(x0 + rec.Width * scale, y1),
                        UvMin = (font.UvOffset + new Vector2(rec.X, rec.Y)) / font.UvSize,
                        UvMax = (font.UvOffset + new Vector2(rec.X + rec.Width, rec.Y + rec.Height)) / font.UvSize,
                        Character = i,
                    };
                }
                // The same Advance as in the measuring loop, so the drawn width agrees with the
                // one used to centre and right-align.
                x += Advance(font, gi, scale);
            }
        }
        return layout;
    }

    private void DrawText(in UiDrawCommand cmd, float screenHeight)
    {
        var label = cmd.Label!;
        var layout = Layout(label, cmd.Rect);
        if (layout.Count == 0) return;
        float outline = label.OutlineWidth;
        if (outline > 0f && cmd.OutlineColor.A > 0f)
        {
            // Eight offset copies under the text make the outline.
            for (int k = 0; k < 8; k++)
            {
                // Steps of 45 degrees: k = 1 with a width of 2 moves the copy by about (1.41,
                // 1.41). Glyphs adds the offset before the transform, so the outline turns and
                // scales with the label.
                float a = k * MathF.PI / 4f;
                var offset = new Vector2(MathF.Cos(a), MathF.Sin(a)) * outline;
                Glyphs(layout, label, cmd.Transform, offset, cmd.OutlineColor, screenHeight);
            }
        }
        Glyphs(layout, label, cmd.Transform, Vector2.Zero, cmd.Color, screenHeight);
    }

    private static void Glyphs(LabelLayout layout, Label label, in Matrix4x4 m, Vector2 offset, Color color, float screenHeight)
    {
        byte r = ToByte(color.R), g = ToByte(color.G), b = ToByte(color.B), a = ToByte(color.A);
        uint tex = layout.Font!.TextureId;
        for (int i = 0; i < layout.Count; i++)
        {
            ref var gl = ref layout.Glyphs[i];
            if (!label.IsCharacterVisible(gl.Character)) continue;
            var p0 = Vector3.Transform(new Vector3(gl.Min.X + offset.X, gl.Max.Y + offset.Y, 0), m); // top left
            var p1 = Vector3.Transform(new Vector3(gl.Min.X + offset.X, gl.Min.Y + offset.Y, 0), m); // bottom left
            var p2 = Vector3.Transform(new Vector3(gl.Max.X + offset.X, gl.Min.Y + offset.Y, 0), m); // bottom right
            var p3 = Vector3.Transform(new Vector3(gl.Max.X + offset.X, gl.Max.Y + offset.Y, 0), m); // top right
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(tex);
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.Color4ub(r, g, b, a);
            // rlgl keeps the last normal, and Vertex uses it to carry second texture coordinates,
            // so it is set back for text.
            Rlgl.Normal3f(0, 0, 1);
            // The smaller v goes with the upper edge, since font images are stored top row first,
            // unlike the sprites.
            Rlgl.TexCoord2f(gl.UvMin.X, gl.UvMin.Y); Rlgl.Vertex2f(p0.X, screenHeight - p0.Y);
            Rlgl.TexCoord2f(gl.UvMin.X, gl.UvMax.Y); Rlgl.Vertex2f(p1.X, screenHeight - p1.Y);
            Rlgl.TexCoord2f(gl.UvMax.X, gl.UvMax.Y); Rlgl.Vertex2f(p2.X, screenHeight - p2.Y);
            Rlgl.TexCoord2f(gl.UvMax.X, gl.UvMin.Y); Rlgl.Vertex2f(p3.X, screenHeight - p3.Y);
            Rlgl.End();
        }
    }

    public void Dispose()
    {
        _textures.Clear();
        // Paths that failed share the built-in entry, which is not Owned and so is skipped.
        // UnloadFont also frees the font's own texture, which stays loaded even when its glyphs
        // are in the atlas.
        foreach (var f in _fonts.Values) if (f.Owned) Raylib_cs.Raylib.UnloadFont(f.Font);
        _fonts.Clear();
        if (_atlas.Id != 0) Raylib_cs.Raylib.UnloadTexture(_atlas);
        _atlas = default;
        _ready = false;
    }
}
