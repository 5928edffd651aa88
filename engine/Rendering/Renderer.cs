namespace Engine;

/// <summary>
/// Something drawn with a list of materials (one per sub-mesh; extra materials draw the last
/// sub-mesh again). Materials are shared until <see cref="Material"/> or <see cref="Materials"/>
/// is read, which gives this renderer its own copies.
/// </summary>
public abstract class Renderer : Component
{
    private Material?[] sharedMaterials = [];
    private bool ownsMaterials;

    public Material? SharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set
        {
            if (sharedMaterials.Length == 0) sharedMaterials = [value];
            else { sharedMaterials = (Material?[])sharedMaterials.Clone(); sharedMaterials[0] = value; }
            ownsMaterials = false;
        }
    }

    /// <summary>A copy of the list; assign a list to change it.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])sharedMaterials.Clone();
        set { sharedMaterials = value is null ? [] : (Material?[])value.Clone(); ownsMaterials = false; }
    }

    /// <summary>This renderer's own first material (copied from the shared one on first read).</summary>
    public Material? Material
    {
        get
        {
            MakeOwn();
            return SharedMaterial;
        }
        set => SharedMaterial = value;
    }

    /// <summary>This renderer's own materials (copied on first read); assign to replace the list.</summary>
    public Material?[] Materials
    {
        get
        {
            MakeOwn();
            return SharedMaterials;
        }
        set
        {
            SharedMaterials = value;
            ownsMaterials = true;
        }
    }

    public bool CastShadows { get; set; } = true;
    public bool ReceiveShadows { get; set; } = true;

    public int MaterialCount => sharedMaterials.Length;

    /// <summary>The materials as drawn (no copy).</summary>
    internal ReadOnlySpan<Material?> DrawMaterials => sharedMaterials;

    /// <summary>World-space box around what is drawn.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Enabled, on an active object.</summary>
    public bool IsDrawn => Enabled && GameObject.ActiveInHierarchy && !IsDestroyed;

    private void MakeOwn()
    {
        if (ownsMaterials) return;
        var copies = new Material?[sharedMaterials.Length];
        for (int i = 0; i < copies.Length; i++)
            copies[i] = sharedMaterials[i] is { } m ? new Material(m) { Name = m.Name + " (Instance)" } : null;
        sharedMaterials = copies;
        ownsMaterials = true;
    }

    protected override void OnEnable() => Host?.GetSystem<RenderingSystem>().Add(this);
    protected override void OnDisable() => Host?.GetSystem<RenderingSystem>().Remove(this);
}

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? mesh;
    private bool ownsMesh;

    public Mesh? SharedMesh
    {
        get => mesh;
        set { mesh = value; ownsMesh = false; }
    }

    /// <summary>This filter's own mesh (a copy of the shared one made on first read).</summary>
    public Mesh? Mesh
    {
        get
        {
            if (!ownsMesh && mesh is not null)
            {
                mesh = mesh.Clone();
                ownsMesh = true;
            }
            return mesh;
        }
        set { mesh = value; ownsMesh = true; }
    }
}

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/>.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? filter;

    public MeshFilter? Filter => filter.IsAlive() ? filter : filter = GetComponent<MeshFilter>();

    public Mesh? Mesh => Filter?.SharedMesh;

    public override Bounds Bounds
    {
        get
        {
            var m = Mesh;
            if (m is null) return new Bounds(Transform.Position, default);
            return m.Bounds.Transformed(Transform.LocalToWorldMatrix);
        }
    }
}
