using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Configs.Items;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.UI;
using Gameplay.Stack;
using Gameplay.Stack.Interactions;
using Gameplay.Stack.Item;
using Gameplay.Stack.Item.Utils;
using Quellon.ObjectPool.Component.Global;

namespace _GameData_.Scripts.Entities.Player;

/// <summary>
/// Pulls money items out of a money stack its trigger touches, one per contact report, flies each to
/// its receiving point while shrinking it, and on arrival turns it into a coin for the counter.
/// </summary>
public class MoneyCollectorComponent : Component, IItemReceiver
{
    public const int StackLayer = 21;
    public const string MoneyStackTag = "MoneyStack";

    [Inject(Optional = true)] public GameManager? gameManager;
    [Inject(Optional = true)] public UIManager? uiManager;

    public Transform? receiverPoint;
    public float speedAnimation = 1f;
    public HapticComponent? hapticComponent;
    public SoundGroup? sfxMoneyGroup;
    public SoundEffect? sfxMainMoney;

    /// <summary>Raised after each money item arrived.</summary>
    public event Action? CollectMoneyAction;

    public virtual int CanReceiveAmount(ItemConfigBase config) => int.MaxValue;
    public virtual bool CanReceive => true;
    public virtual Transform Container => receiverPoint ?? Transform;
    public virtual bool Compatible(ItemConfigBase config) => true;

    public virtual bool Compatible(IItemContainerReadonly container, [NotNullWhen(true)] out ItemConfigBase? item)
    {
        item = container.Items.FirstOrDefault();
        return item != null;
    }

    public virtual Vector3 Position => Container.Position;

    /// <summary>How high above a pile's base the collectors reach into it.</summary>
    public const float PileReach = 1.4f;

    protected override void OnTriggerStay(Collider other) => Pull(other, MoneyStackTag);

    /// <summary>
    /// Makes a money pile something the collectors take from: on the stacks' layer, tagged as money,
    /// with a trigger over its footprint reaching up to a walker's and a rider's collector.
    /// </summary>
    public static ItemStack MoneyPile(GameObject pile, Vector2 footprint)
    {
        ArgumentNullException.ThrowIfNull(pile);
        pile.Layer = StackLayer;
        pile.Tag = MoneyStackTag;
        var reach = pile.AddComponent<BoxCollider>();
        reach.IsTrigger = true;
        reach.Center = new Vector3(0f, PileReach / 2f, 0f);
        reach.Size = new Vector3(footprint.X, PileReach, footprint.Y);
        var stack = pile.GetComponent<ItemStack>() ?? pile.AddComponent<ItemStack>();
        stack.unlimitedCapacity = true;
        return stack;
    }

    /// <summary>One item from a stack on the stacks' layer with the tag, if it has one.</summary>
    protected void Pull(Collider other, string tag)
    {
        if (other.GameObject.Layer != StackLayer || !other.CompareTag(tag)) return;
        if (!other.TryGetComponent<ItemStack>(out var stack) || !stack.TryPopItem(out var item)) return;
        AddItem(item, false);
    }

    public virtual bool AddItem(ItemBase item, bool warp)
    {
        if (item.itemAnim != null) item.itemAnim.reachedAnim = ItemAnim.Anim.None;
        item.SetStack(this, Vector3.Zero, speedAnimation, warp);
        item.TweenScale = item.Transform.TweenScale(0f, speedAnimation / 5f).SetEase(Ease.InOutSine).SetLink(item);
        return true;
    }

    public virtual void ItemStacked(ItemBase item)
    {
        uiManager?.coinSpawnerComponent?.CallCoins();
        hapticComponent?.HeartBeatsImpact();
        var fx = PlayerEffects.Play(PlayerEffects.Kind.Money, item.Transform.Position);
        if (fx != null) fx.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        sfxMoneyGroup?.Play();
        sfxMainMoney?.Play();
        if (gameManager != null)
        {
            gameManager.unPickMoneyCash -= 1;
            gameManager.pickMoneyCash += 1;
        }
        item.TweenScale.Kill();
        GlobalPools.ReleaseOrDestroy(item.GameObject);
        CollectMoneyAction?.Invoke();
    }
}
