/*
 * Shows one of two price tags, left or right, and keeps it over a world target. SetSide picks the
 * tag that the other methods act on, so it comes before SetPrice and Enable, and UpdatePosition
 * supplies the target. Enable starts the appear animation, LateUpdate switches to idle when that
 * ends, and Disable shrinks the armature before hiding the bubble.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Scripts.Core;

namespace _GameData_.Scripts.Map;

/// <summary>The price bubble over the offered house: follows it on screen, pops in, idles, shrinks away.</summary>
public class BubblePriceComponent : Component, IEnabledComponent
{
    public const string AppearAnimation = "Appear";
    public const string IdleAnimation = "Idle";
    public const float HideDuration = 0.5f;

    public Camera? camera;
    public PriceTag priceTagLeft;
    public PriceTag priceTagRight;
    public PriceTag currentPriceTag;
    public Transform? target;

    [NonSerialized] private bool _waitForIdle;
    [NonSerialized] private Tween _hide;

    protected override void Awake() => currentPriceTag = priceTagLeft;

    public void SetSide(Side side) => currentPriceTag = side == Side.Left ? priceTagLeft : priceTagRight;

    public void UpdatePosition(Transform follow) => target = follow;

    public void SetPrice(int price)
    {
        if (currentPriceTag.textsPrice != null) currentPriceTag.textsPrice.Text = price.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Stays true during the half second of shrinking, as the bubble is switched off only at its
    /// end.
    /// </summary>
    public bool IsShown => currentPriceTag.bubble != null && currentPriceTag.bubble.GameObject.ActiveSelf;

    public void Enable()
    {
        if (currentPriceTag.bubble is not { } bubble) return;
        // A shrink still running would switch the bubble off again when it completes.
        _hide.Kill();
        bubble.GameObject.SetActive(true);
        if (currentPriceTag.armatureComponent is { } armature)
        {
            // A bubble shrunk away before comes back at full size.
            armature.Transform.LocalScale = Vector3.One;
            armature.Play(AppearAnimation, false);
            _waitForIdle = true;
        }
        // Placed at once, so the bubble does not wait for the next Update at its old position.
        Follow();
    }

    public void Disable()
    {
        // Stopping the armature below makes IsPlaying false, which LateUpdate would otherwise take
        // for the end of the appear animation and start the idle one.
        _waitForIdle = false;
        // Held for the completion callback, which must hide this bubble even if SetSide picks the
        // other tag meanwhile.
        var tag = currentPriceTag;
        if (tag.armatureComponent is not { } armature)
        {
            tag.bubble?.GameObject.SetActive(false);
            return;
        }
        // The idle sway would fight the shrinking.
        armature.Stop();
        _hide.Kill();
        _hide = armature.Transform.TweenScale(0f, HideDuration).SetEase(Ease.InOutSine).SetLink(GameObject)
            .OnComplete(() => tag.bubble?.GameObject.SetActive(false));
    }

    protected override void Update() => Follow();

    protected override void LateUpdate()
    {
        if (!_waitForIdle || currentPriceTag.armatureComponent is not { } armature || armature.IsPlaying) return;
        _waitForIdle = false;
        armature.Play(IdleAnimation, true);
    }

    private void Follow()
    {
        if (!target.IsAlive() || camera == null || currentPriceTag.bubble is not { } bubble) return;
        if (bubble.Transform.Parent?.GetComponent<RectTransform>() is not { } parent) return;
        // Goes from world to screen to the parent's local space; if the second conversion fails,
        // the bubble keeps its last position.
        var screen = camera.WorldToScreenPoint(target!.Position);
        if (parent.ScreenPointToLocalPoint(new Vector2(screen.X, screen.Y), out var local))
            bubble.Transform.LocalPosition = new Vector3(local.X, local.Y, 0f);
    }
}
