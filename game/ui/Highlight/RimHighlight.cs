/*
 * Fades the material's "_ShiningPower" up to 1 or down to 0 while a shader keyword is on; both
 * fades share the inherited sequence, so starting one replaces the other.
 */
using Engine;

/// <summary>A rim light on the object's own material that fades in and stays until unhighlighted.</summary>
public class RimHighlight : OwnMaterialHighlight
{
    public const string Keyword = "_ISRIMHIGHLIGHT_ON";
    public static readonly int ShiningValue = Shader.PropertyToID("_ShiningPower");

    public float highlightDuration = 0.15f;
    protected override string KeywordName => Keyword;

    public override void Highlight()
    {
        Setup();
        if (material == null) return;
        material.SetKeyword(isHighlightKeyword, true);
        // A repeated highlight starts over from 0, even when the rim is already lit.
        material.SetFloat(ShiningValue, 0f);
        sequence.Kill();
        sequence = Tweens.Sequence()
            .Append(HighlightMaterials.TweenFloat(material, ShiningValue, 1f, highlightDuration).SetEase(Ease.InOutSine))
            .SetLink(this);
    }

    public override void Unhighlight()
    {
        Setup();
        if (material == null) return;
        var m = material;
        sequence.Kill();
        // The keyword goes off only once the value has come down to 0; switched off earlier, it
        // would cut the fade short.
        sequence = Tweens.Sequence()
            .Append(HighlightMaterials.TweenFloat(m, ShiningValue, 0f, highlightDuration).SetEase(Ease.InOutSine))
            .SetLink(this)
            .OnComplete(() => m.SetKeyword(isHighlightKeyword, false));
    }

    public override void Demo()
    {
        Highlight();
        CallLater(Unhighlight, 2f);
    }
}
