/*
 * Starts tweens on interface objects by handing the target, a fixed channel, the end value and the
 * duration to Tweens.To, whose Tween is returned to the caller.
 */
namespace Engine;

/// <summary>Tweens of interface values: anchored position, alpha and fill amount.</summary>
public static class InterfaceTweens
{
    /// <summary>
    /// X and Y are separate channels: RectTransform rewrites one axis and keeps the other.
    /// </summary>
    public static Tween TweenAnchorPosX(this RectTransform rect, float to, float duration) => Tweens.To(rect, TweenChannel.AnchoredX, to, duration);
    public static Tween TweenAnchorPosY(this RectTransform rect, float to, float duration) => Tweens.To(rect, TweenChannel.AnchoredY, to, duration);
    public static Tween TweenFade(this Graphic graphic, float to, float duration) => Tweens.To(graphic, TweenChannel.Alpha, to, duration);
    public static Tween TweenFade(this CanvasGroup group, float to, float duration) => Tweens.To(group, TweenChannel.Alpha, to, duration);
    public static Tween TweenFillAmount(this Image image, float to, float duration) => Tweens.To(image, TweenChannel.FillAmount, to, duration);
}
