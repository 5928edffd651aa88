using System.Numerics;
using Engine;

namespace _GameData_.Scripts.UI.UpgradeComponents;

/// <summary>One sub-level pip of an upgrade block: filled or empty, with a pop when it changes in view.</summary>
public class UpgradeProgressItemBehavior : Component
{
    /// <summary>The image whose fill amount shows the state; the image on this object when unset.</summary>
    public Image? image;
    public float animationDuration = 1f;
    public float sizeCoefficientMultiplier = 1.25f;

    [NonSerialized] private Tween sequence;

    public bool IsFilled { get; private set; }

    /// <summary>A fill or empty animation is playing.</summary>
    public bool IsAnimating => sequence.IsActive;

    private Image? Target => image.IsAlive() ? image : image = GetComponent<Image>();

    public void SetFilled(bool filled, bool animated)
    {
        IsFilled = filled;
        sequence.Kill();
        var target = Target;
        if (!animated || target == null)
        {
            if (target != null) target.FillAmount = filled ? 1f : 0f;
            Transform.LocalScale = Vector3.One;
            return;
        }
        var s = Tweens.Sequence();
        s.Append(target.TweenFillAmount(filled ? 1f : 0f, animationDuration));
        s.Join(Transform.TweenScale(sizeCoefficientMultiplier, animationDuration / 2f));
        s.Append(Transform.TweenScale(1f, animationDuration / 2f));
        if (filled) s.SetEase(Ease.InOutSine);
        s.SetLink(GameObject);
        sequence = s;
    }

    /// <summary>A preview: flips the state with animation.</summary>
    public void TestFill() => SetFilled(!IsFilled, true);

    // A pip that was filled while hidden shows its state at once, unless its pop is already under way.
    protected override void OnEnable()
    {
        if (!IsAnimating) SetFilled(IsFilled, false);
    }
}
