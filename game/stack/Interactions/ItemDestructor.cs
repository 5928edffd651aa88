/*
 * Accepts items without a limit on number and makes them vanish at its own transform. AddItem
 * chooses the disappear animation and starts the flight, the item calls ItemStacked when it lands,
 * and Update then checks each landed item every frame until its object is inactive. Only then does
 * the item go back to its pool, so the clip can play to its end.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Configs.Items;
using Engine;
using Gameplay.Stack.Item;
using Gameplay.Stack.Item.Utils;
using Quellon.ObjectPool.Component.Global;

namespace Gameplay.Stack.Interactions;

/// <summary>
/// Swallows items: they fly in and disappear. Each one goes back to its pool once its disappear
/// animation has hidden it.
/// </summary>
public class ItemDestructor : Component, IItemReceiver
{
    public bool filter;
    public event Action? onItemStacked;
    public ItemConfigBase? itemConfig;

    /// <summary>Arrived items whose disappear animation has not ended yet.</summary>
    [NonSerialized] private readonly List<ItemBase> disappearing = new();

    public bool Filtered => filter;
    public bool CanReceive => true;
    public Vector3 Position => Transform.Position;
    public Transform Container => Transform;

    public bool Compatible(ItemConfigBase item) => !filter || ReferenceEquals(item, itemConfig);

    public int CanReceiveAmount(ItemConfigBase value) => Compatible(value) ? int.MaxValue : 0;

    public bool Compatible(IItemContainerReadonly container, [NotNullWhen(true)] out ItemConfigBase? item)
    {
        if (itemConfig != null && container.GetItemCount(itemConfig) > 0)
        {
            item = itemConfig;
            return true;
        }
        item = null;
        return false;
    }

    public bool AddItem(ItemBase item, bool warp)
    {
        if (item.Config == null || !Compatible(item.Config)) return false;
        // Set before SetStack, because an item already within reach arrives before that call
        // returns and would play the animation chosen earlier.
        item.ItemAnim.reachedAnim = ItemAnim.Anim.Disappear;
        item.SetStack(this, Vector3.Zero, 1f, warp);
        return true;
    }

    public void ItemStacked(ItemBase item)
    {
        onItemStacked?.Invoke();
        // An item is listed once even if it reports twice; a second entry would release it to the
        // pool twice.
        if (!disappearing.Contains(item)) disappearing.Add(item);
    }

    protected override void Update()
    {
        // Runs backwards so that RemoveAt shifts only entries already checked.
        for (int i = disappearing.Count - 1; i >= 0; i--)
        {
            var item = disappearing[i];
            bool gone = !item.IsAlive();
            bool hidden = !gone && !item.GameObject.ActiveSelf;
            bool takenAway = !gone && !ReferenceEquals(item.Receiver, this);
            if (!gone && !hidden && !takenAway) continue;
            disappearing.RemoveAt(i);
            // A destroyed item, or one that another receiver has since taken, is only dropped from
            // the list: releasing the latter would pull it away from its new owner.
            if (hidden && !takenAway) GlobalPools.ReleaseOrDestroy(item);
        }
    }
}
