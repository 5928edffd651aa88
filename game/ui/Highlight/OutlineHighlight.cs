using Engine;

/// <summary>
/// An outline drawn by an extra material appended to the renderer's list, its "_OutlineSize" grown
/// from 0 (or set at once) and shrunk back before the material is taken off again. Each object
/// animates its own copy of the outline material.
/// </summary>
public class OutlineHighlight : Component, IObjectHighlight
{
    public static readonly int OutlineSize = Shader.PropertyToID("_OutlineSize");

    public Material? outlineMaterial;
    public bool immediatelyOutline;
    public MeshRenderer? meshRenderer;
    public float outlineSize = 0.3f;
    public float highlightDuration = 0.2f;
    [NonSerialized] private Tween tween;
    [NonSerialized] private Material? currentOutlineMaterial;
    [NonSerialized] private bool isHasOutline;
    [NonSerialized] private bool isSetUp;

    public bool HasOutline => isHasOutline;
    public Material? CurrentOutlineMaterial => currentOutlineMaterial;

    protected override void Awake()
    {
        currentOutlineMaterial = new Material(outlineMaterial ?? HighlightMaterials.DefaultOutline) { Name = "Outline (Instance)" };
    }

    protected override void Start() => Setup();

    public void Setup()
    {
        if (isSetUp) return;
        meshRenderer ??= GetComponent<MeshRenderer>();
        isSetUp = true;
    }

    public void Highlight()
    {
        Setup();
        if (meshRenderer == null || currentOutlineMaterial == null) return;
        if (!isHasOutline)
        {
            // Own copies of the base materials: the list is this renderer's from now on.
            meshRenderer.Materials = [.. meshRenderer.Materials, currentOutlineMaterial];
            isHasOutline = true;
        }
        tween.Kill();
        if (immediatelyOutline)
        {
            currentOutlineMaterial.SetFloat(OutlineSize, outlineSize);
            return;
        }
        currentOutlineMaterial.SetFloat(OutlineSize, 0f);
        tween = HighlightMaterials.TweenFloat(currentOutlineMaterial, OutlineSize, outlineSize, highlightDuration).SetEase(Ease.InOutSine).SetLink(this);
    }

    public void Unhighlight()
    {
        if (!isHasOutline || meshRenderer == null || currentOutlineMaterial == null) return;
        tween.Kill();
        var r = meshRenderer;
        tween = HighlightMaterials.TweenFloat(currentOutlineMaterial, OutlineSize, 0f, highlightDuration).SetEase(Ease.InOutSine).SetLink(this)
            .OnComplete(() =>
            {
                // Takes off the last material: the outline was appended at the end.
                var list = r.Materials;
                if (list.Length > 0) r.Materials = list[..^1];
                isHasOutline = false;
            });
    }

    public void Demo()
    {
        Highlight();
        CallLater(Unhighlight, 2f);
    }
}
