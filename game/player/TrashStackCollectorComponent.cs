/*
 * Takes items from stacks tagged TrashStack through the inherited Pull, which pops one per contact
 * report and passes it to AddItem. On arrival, ItemStacked gives the fragment inside to the
 * CollectTrash subscribers and releases the item.
 */
using System.Numerics;
using _GameData_.Scripts.Entities.Trash;
using Engine;
using GameData.Scripts.Entities.Trash;
using Gameplay.Stack.Item;
using Gameplay.Stack.Item.Utils;
using Quellon.ObjectPool.Component.Global;

namespace _GameData_.Scripts.Entities.Player;

/// <summary>The money collector's variant for the bulldozer's trash items: each arrival hands its trash fragment to the suction logic.</summary>
public class TrashStackCollectorComponent : MoneyCollectorComponent
{
    public const string TrashStackTag = "TrashStack";
    private const int PuffEvery = 11;

    /// <summary>The container whose fullness stops the pulling.</summary>
    public Component? iFullComponent;
    private int counter;

    public event Action<TrashComponent>? CollectTrash;

    /// <summary>
    /// A missing component, or one that is not an IFullComponent, counts as not full, so pulling
    /// goes on.
    /// </summary>
    private bool IsFull => iFullComponent is IFullComponent full && full.IsFull;

    protected override void OnTriggerStay(Collider other)
    {
        if (!Enabled || IsFull) return;
        Pull(other, TrashStackTag);
    }

    public override bool AddItem(ItemBase item, bool warp)
    {
        if (item.itemAnim != null) item.itemAnim.reachedAnim = ItemAnim.Anim.Bounce;
        item.SetStack(this, Vector3.Zero, speedAnimation, warp);
        return true;
    }

    public override void ItemStacked(ItemBase item)
    {
        counter++;
        if (counter >= PuffEvery)
        {
            PlayerEffects.Play(PlayerEffects.Kind.SuctionPuff, item.Transform.Position);
            counter = 0;
        }
        if (item.GetComponentInChildren<TrashComponent>(true) is { } fragment)
        {
            // Detached first, so the fragment does not go to the pool with its item; it is
            // disabled only after the subscribers have handled it.
            fragment.Transform.SetParent(null);
            CollectTrash?.Invoke(fragment);
            fragment.DisableObject();
        }
        // AddItem here starts no scale tween, unlike the base, so there may be none to kill.
        if (item.TweenScale.IsActive) item.TweenScale.Kill();
        GlobalPools.ReleaseOrDestroy(item.GameObject);
    }
}
