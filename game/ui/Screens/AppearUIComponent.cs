using System.Numerics;
using Engine;
using Game.Scripts.Core;

namespace Game.Scripts.UI;

/// <summary>A screen element that pops in from nothing and shrinks away.</summary>
public class AppearUIComponent : Component, IEnabledComponent
{
    public RectTransform? rectTransform;
    public float duration = 0.25f;
    public Ease ease = Ease.OutBack;
    [NonSerialized] public Tween tween;

    /// <summary>true at the end of a pop-in, false at the end of a pop-out.</summary>
    public event Action<bool>? OnAppear;

    private Transform Target => rectTransform != null ? rectTransform.Transform : Transform;

    public void Enable()
    {
        Target.LocalScale = Vector3.Zero;
        tween.Kill();
        GameObject.SetActive(true);
        tween = Target.TweenScale(Vector3.One, duration).SetEase(ease).SetLink(GameObject).OnComplete(() => OnAppear?.Invoke(true));
    }

    public void Disable()
    {
        tween.Kill();
        tween = Target.TweenScale(Vector3.Zero, duration).SetEase(ease).SetLink(GameObject).OnComplete(() =>
        {
            OnAppear?.Invoke(false);
            GameObject.SetActive(false);
        });
    }
}
