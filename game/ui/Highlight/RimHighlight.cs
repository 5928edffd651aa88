using Engine;

/// <summary>A rim light on the object's own material that fades in and stays until unhighlighted.</summary>
public class RimHighlight : Component, IObjectHighlight
{
    public const string Keyword = "_ISRIMHIGHLIGHT_ON";
    public static readonly int ShiningValue = Shader.PropertyToID("_ShiningPower");

    public Material? material;
    public MeshRenderer? meshRenderer;
    public float highlightDuration = 0.15f;
    [NonSerialized] private Tween sequence;
    [NonSerialized] private LocalKeyword isHighlightKeyword;
    [NonSerialized] private bool isSetUp;

    public bool IsOn => material != null && material.IsKeywordEnabled(Keyword);

    protected override void Start() => Setup();

    public void Setup()
    {
        if (isSetUp) return;
        (meshRenderer, material, isHighlightKeyword) = HighlightMaterials.Own(this, meshRenderer, material, Keyword);
        isSetUp = true;
    }

    public void Highlight()
    {
        Setup();
        if (material == null) return;
        material.SetKeyword(isHighlightKeyword, true);
        material.SetFloat(ShiningValue, 0f);
        sequence.Kill();
        sequence = Tweens.Sequence()
            .Append(HighlightMaterials.TweenFloat(material, ShiningValue, 1f, highlightDuration).SetEase(Ease.InOutSine))
            .SetLink(this);
    }

    public void Unhighlight()
    {
        Setup();
        if (material == null) return;
        var m = material;
        sequence.Kill();
        sequence = Tweens.Sequence()
            .Append(HighlightMaterials.TweenFloat(m, ShiningValue, 0f, highlightDuration).SetEase(Ease.InOutSine))
            .SetLink(this)
            .OnComplete(() => m.SetKeyword(isHighlightKeyword, false));
    }

    public void Demo()
    {
        Highlight();
        CallLater(Unhighlight, 2f);
    }
}
