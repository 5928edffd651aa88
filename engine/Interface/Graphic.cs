using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Base of every visible interface element. Each frame the interface system asks it for its geometry
/// in local space (<see cref="PopulateMesh"/>) and adds it, moved to the screen, to the draw list.
/// </summary>
public abstract class Graphic : Component, IFloatTweenTarget
{
    private RectTransform? _rect;

    /// <summary>Colour (and alpha) multiplied into the element's texture.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointers stop at this element; non-targets let them pass to what lies below.</summary>
    public virtual bool RaycastTarget { get; set; } = true;

    /// <summary>Optional effect material; the backend binds its shader and properties when drawing.</summary>
    public Material? Material { get; set; }

    /// <summary>Multiplied into <see cref="Color"/> by controls that show a pressed or disabled look.</summary>
    public Color Tint { get; set; } = Color.White;

    public Color DrawColor => Color * Tint;

    public virtual Texture? MainTexture => null;

    public RectTransform RectTransform
    {
        get
        {
            if (_rect == null || _rect.IsDestroyed || !ReferenceEquals(_rect.GameObject, GameObject))
                _rect = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
            return _rect;
        }
    }

    /// <summary>The canvas this element draws on, or none.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    protected override void Awake() => _ = RectTransform;

    /// <summary>The rectangle geometry is built from (no pixel snapping: canvases are not pixel perfect).</summary>
    public Rect GetPixelAdjustedRect() => RectTransform.Rect;

    /// <summary>Builds this element's geometry in local space into <paramref name="mesh"/> (cleared first).</summary>
    public void PopulateMesh(UiMesh mesh)
    {
        mesh.Clear();
        OnPopulateMesh(mesh, RectTransform.Rect);
        ModifyMesh(mesh);
    }

    /// <summary>The toolkit's own geometry; the default is one quad over the rectangle.</summary>
    protected virtual void OnPopulateMesh(UiMesh mesh, Rect rect) =>
        mesh.AddQuad(rect, new Rect(0, 0, 1, 1), DrawColor);

    /// <summary>Called after the toolkit built the geometry: effects change vertices here.</summary>
    protected virtual void ModifyMesh(UiMesh mesh) { }

    /// <summary>Whether a screen point hits this element (inside its rectangle).</summary>
    public virtual bool IsHit(Vector2 screenPoint) => RectTransform.ContainsScreenPoint(screenPoint);

    /// <summary>Tween channels: <see cref="TweenChannel.Alpha"/> (the colour's alpha); images add <see cref="TweenChannel.FillAmount"/>.</summary>
    public virtual float GetTweenValue(int channel) => Color.A;

    public virtual void SetTweenValue(int channel, float value)
    {
        var c = Color;
        c.A = value;
        Color = c;
    }

    /// <summary>Adds this element to the draw list; <paramref name="alpha"/> comes from canvas groups.</summary>
    internal virtual void AppendTo(UiDrawList list, UiMesh scratch, float alpha)
    {
        PopulateMesh(scratch);
        if (scratch.Indices.Count == 0) return;
        list.AddMesh(this, scratch, Transform.LocalToWorldMatrix, alpha, MainTexture, Material);
    }
}

public enum UiDrawKind
{
    Mesh,
    Text,
}

/// <summary>One batch of the interface: triangles sharing a texture and material, or one label.</summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public Texture? Texture;
    public Material? Material;
    /// <summary>Range in <see cref="UiDrawList.Indices"/> (mesh commands).</summary>
    public int IndexStart, IndexCount;
    /// <summary>The label of a text command.</summary>
    public Label? Label;
    /// <summary>Local space of the label to screen pixels (text commands).</summary>
    public Matrix4x4 Transform;
    /// <summary>The label's rectangle in its local space (text commands).</summary>
    public Rect Rect;
    /// <summary>Text colour with canvas-group alpha applied (text commands).</summary>
    public Color Color;
    public Color OutlineColor;
    /// <summary>The element that made this command (the first one of a merged batch).</summary>
    public Graphic Source;
}

/// <summary>
/// Everything the interface draws this frame, in screen pixels (origin bottom left, y up), back to
/// front. Lists are reused from frame to frame.
/// </summary>
public sealed class UiDrawList
{
    public readonly List<UiVertex> Vertices = new();
    public readonly List<int> Indices = new();
    public readonly List<UiDrawCommand> Commands = new();
    public Vector2 ScreenSize;

    public void Clear()
    {
        Vertices.Clear();
        Indices.Clear();
        Commands.Clear();
    }

    internal void AddMesh(Graphic source, UiMesh mesh, Matrix4x4 toScreen, float alpha, Texture? texture, Material? material)
    {
        int baseVertex = Vertices.Count;
        var src = CollectionsMarshal.AsSpan(mesh.Vertices);
        for (int i = 0; i < src.Length; i++)
        {
            var v = src[i];
            var p = Vector3.Transform(new Vector3(v.Position, 0f), toScreen);
            v.Position = new Vector2(p.X, p.Y);
            v.Color.A *= alpha;
            Vertices.Add(v);
        }
        int start = Indices.Count;
        var idx = mesh.Indices;
        for (int i = 0; i < idx.Count; i++) Indices.Add(baseVertex + idx[i]);

        // Neighbouring elements with the same texture and no effect material share one batch.
        int last = Commands.Count - 1;
        if (last >= 0 && material == null)
        {
            var prev = Commands[last];
            if (prev.Kind == UiDrawKind.Mesh && prev.Material == null && ReferenceEquals(prev.Texture, texture) &&
                prev.IndexStart + prev.IndexCount == start)
            {
                prev.IndexCount += idx.Count;
                Commands[last] = prev;
                return;
            }
        }
        Commands.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Mesh, Texture = texture, Material = material, IndexStart = start,
            IndexCount = idx.Count, Source = source,
        });
    }

    internal void AddText(Label label, Matrix4x4 toScreen, Rect rect, Color color, Color outline) =>
        Commands.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Text, Label = label, Transform = toScreen, Rect = rect, Color = color,
            OutlineColor = outline, Source = label,
        });

    /// <summary>Number of mesh commands whose source is the given element (tests).</summary>
    public int CountFor(Graphic g)
    {
        int n = 0;
        foreach (var c in Commands) if (ReferenceEquals(c.Source, g)) n++;
        return n;
    }
}
