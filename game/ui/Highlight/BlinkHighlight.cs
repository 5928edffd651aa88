using System.Numerics;
using Engine;

/// <summary>
/// One short white flash of the object's own material: the blink keyword on while "_Value" runs
/// 0 to 1, then off. A new blink restarts the flash from the start.
/// </summary>
public class BlinkHighlight : OwnMaterialHighlight
{
    public const string Keyword = "_ISBLINKHIGHLIGHT_ON";
    public static readonly int ShiningPosition = Shader.PropertyToID("_Value");
    public static readonly int TransformPosition = Shader.PropertyToID("_TransformPosition");

    public float highlightDuration = 0.5f;
    protected override string KeywordName => Keyword;

    public override void Highlight()
    {
        Setup();
        if (material == null) return;
        var m = material;
        m.SetKeyword(isHighlightKeyword, true);
        m.SetFloat(ShiningPosition, 0f);
        var p = Transform.Position;
        m.SetVector(TransformPosition, new Vector4(p, 0f));
        sequence.Kill();
        sequence = Tweens.Sequence()
            .Append(HighlightMaterials.TweenFloat(m, ShiningPosition, 1f, highlightDuration).SetEase(Ease.InOutSine))
            .SetLink(this)
            .OnComplete(Unhighlight);
    }

    public override void Unhighlight()
    {
        sequence.Kill();
        sequence = default;
        if (material == null) return;
        material.SetFloat(ShiningPosition, 0f);
        material.SetKeyword(isHighlightKeyword, false);
    }

    public override void Demo() => Highlight();
}
