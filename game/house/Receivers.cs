using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Configs.Items;
using Gameplay.Stack;
using Gameplay.Stack.Interactions;
using Gameplay.Stack.Item;
using Gameplay.Stack.Item.Utils;

namespace Game.Scripts.House;

/// <summary>What the house's receivers (walls, floor cells, the dump) decide the same way.</summary>
public static class Receivers
{
    /// <summary>The container's first kind, if it holds any.</summary>
    public static bool FirstConfig(IItemContainerReadonly container, [NotNullWhen(true)] out ItemConfigBase? item)
    {
        item = null;
        foreach (var kind in container.Items)
        {
            item = kind;
            return true;
        }
        return false;
    }

    /// <summary>Sends the item into the receiver's container with the given arrival and speed.</summary>
    public static void Send(IItemReceiver receiver, ItemBase item, ItemAnim.Anim arrival, float speedMultiplier, bool warp)
    {
        if (item.itemAnim != null) item.itemAnim.reachedAnim = arrival;
        item.SetStack(receiver, Vector3.Zero, speedMultiplier, warp);
    }
}
