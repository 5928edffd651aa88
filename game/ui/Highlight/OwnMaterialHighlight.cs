using Engine;

/// <summary>
/// A highlight drawn by the object's own material copy, switched by one shader keyword and animated
/// by a tween sequence; the looks differ only in what they animate.
/// </summary>
public abstract class OwnMaterialHighlight : Component, IObjectHighlight
{
    public Material? material;
    public MeshRenderer? meshRenderer;
    /// <summary>Off for the many house fragments: each takes its own material copy only when first lit, so the rest stay shared.</summary>
    public bool setUpOnStart = true;
    [NonSerialized] protected Tween sequence;
    [NonSerialized] protected LocalKeyword isHighlightKeyword;
    [NonSerialized] private bool isSetUp;

    /// <summary>The shader keyword that switches the look on.</summary>
    protected abstract string KeywordName { get; }

    public bool IsOn => material != null && material.IsKeywordEnabled(KeywordName);

    protected override void Start()
    {
        if (setUpOnStart) Setup();
    }

    public void Setup()
    {
        if (isSetUp) return;
        (meshRenderer, material, isHighlightKeyword) = HighlightMaterials.Own(this, meshRenderer, material, KeywordName);
        isSetUp = true;
    }

    public abstract void Highlight();
    public abstract void Unhighlight();
    public abstract void Demo();
}
