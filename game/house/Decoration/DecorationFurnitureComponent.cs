using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using _GameData_.Scripts.Stack.Pool;
using Configs.Items;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.House;
using Gameplay.Stack;
using Gameplay.Stack.Interactions;
using Gameplay.Stack.Item;
using Gameplay.Stack.Item.Utils;
using Quellon.ObjectPool.Component.Global;

namespace _GameData_.Scripts.Entities.Decoration;

/// <summary>
/// A furniture spot of the decoration: takes one furniture box and pops in the furniture of the
/// style stored on it, part by part.
/// </summary>
public partial class DecorationFurnitureComponent : IItemReceiver
{
    public const float SpeedMultiplier = 1.5f;
    public const float PartPopDuration = 0.5f;
    public const float SubPartDelay = 0.15f;

    /// <summary>Marker of an empty spot.</summary>
    public GameObject? vfxZone;
    /// <summary>Played when the box lands; the pooled floor puff when none is given.</summary>
    public ParticleSystem? particleSetupEffect;
    public BounceSetting up = new(0.12f, Ease.OutSine, new Vector3(1.15f));
    public BounceSetting down = new(0.1f, Ease.InSine, Vector3.One);
    public SoundEffect? sfxPuff;
    /// <summary>The furniture of each style, by style index.</summary>
    public GameObject?[] styleObjects = Array.Empty<GameObject?>();

    [NonSerialized] private Collider? collider;

    /// <summary>The spot took its box.</summary>
    public bool IsActivate { get; private set; }

    /// <summary>The style to show, set by the backpack before the box is handed over.</summary>
    public int IndexDecor { get; set; }

    public Collider? Collider => collider;

    /// <summary>Preparation when the house is finished: own trigger found, every style hidden.</summary>
    public void PreStart()
    {
        collider = GetComponent<Collider>();
        foreach (var style in styleObjects) style?.SetActive(false);
    }

    // ---- receiving ----

    public int CanReceiveAmount(ItemConfigBase value) => 1;

    public bool CanReceive => !IsActivate;

    public bool AddItem(ItemBase item, bool warp)
    {
        if (IsActivate) return false;
        IsActivate = true;
        Receivers.Send(this, item, ItemAnim.Anim.Bounce, SpeedMultiplier, warp);
        return true;
    }

    public void ItemStacked(ItemBase item)
    {
        var at = item.Transform.Position;
        GlobalPools.ReleaseOrDestroy(item);
        if (particleSetupEffect != null)
        {
            particleSetupEffect.Transform.Position = at;
            particleSetupEffect.Play();
        }
        else
        {
            HouseEffects.Play(ItemPool.Instance?.vfxDecorFloorPuff, at);
        }
        sfxPuff?.Play();
        ActivateIndex(IndexDecor);
        ActivateChilds(IndexDecor);
    }

    public Transform Container => Transform;

    public Vector3 Position => Transform.Position;

    public bool Compatible(ItemConfigBase item) => true;

    public bool Compatible(IItemContainerReadonly container, [NotNullWhen(true)] out ItemConfigBase? item) => Receivers.FirstConfig(container, out item);

    // ---- showing ----

    /// <summary>A style index that has furniture; a stored index out of range shows the first style rather than nothing.</summary>
    private GameObject? Style(int index)
    {
        if (styleObjects.Length == 0) return null;
        if (index < 0 || index >= styleObjects.Length)
        {
            Debug.LogWarning($"Furniture spot {Name} has no style {index}; it shows style 0.", this);
            index = 0;
        }
        return styleObjects[index];
    }

    /// <summary>The furniture of the style in place, the spot done.</summary>
    public void ActivateIndex(int index)
    {
        // One style at a time: a restore that learns the bought style late shows it in place of the first.
        var shown = Style(index);
        foreach (var other in styleObjects)
            if (other != null && other != shown) other.SetActive(false);
        shown?.SetActive(true);
        IsActivate = true;
        DeactivateTriggerZone();
        vfxZone?.SetActive(false);
    }

    public void DeactivateTriggerZone()
    {
        if (collider != null) collider.Enabled = false;
    }

    /// <summary>Every direct part of the style's furniture pops in.</summary>
    public void ActivateChilds(int index)
    {
        var style = Style(index);
        if (style == null) return;
        var t = style.Transform;
        for (int i = 0; i < t.ChildCount; i++) BounceEffect(t.GetChild(i));
    }

    /// <summary>A part without sub-parts scales in at once; a part with sub-parts pops them one after another.</summary>
    public void BounceEffect(Transform part)
    {
        if (part.ChildCount == 0)
        {
            part.LocalScale = Vector3.Zero;
            part.TweenScale(Vector3.One, PartPopDuration).SetEase(Ease.InBounce).SetLink(part.GameObject);
            return;
        }
        for (int i = 0; i < part.ChildCount; i++) part.GetChild(i).GameObject.SetActive(false);
        StartRoutine(PopSubParts(part));
    }

    private IEnumerator PopSubParts(Transform part)
    {
        var wait = new WaitSeconds(SubPartDelay);
        for (int i = 0; i < part.ChildCount; i++)
        {
            var child = part.GetChild(i);
            child.LocalScale = Vector3.Zero;
            Tweens.Sequence()
                .Append(child.TweenScale(up.scale, up.duration).SetEase(up.Ease))
                .Append(child.TweenScale(down.scale, down.duration).SetEase(down.Ease))
                .SetLink(child.GameObject);
            child.GameObject.SetActive(true);
            HapticFeedback.Play(HapticType.Light);
            yield return wait;
        }
    }
}
