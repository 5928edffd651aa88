using System.Diagnostics.CodeAnalysis;
using Configs.Items;
using Engine;
using Gameplay.Stack.Item;

namespace Gameplay.Stack.Interactions;

public interface IItemFilter
{
    /// <summary>This kind is accepted.</summary>
    bool Compatible(ItemConfigBase item);

    /// <summary>The first kind held by <paramref name="container"/> that would be accepted now.</summary>
    bool Compatible(IItemContainerReadonly container, [NotNullWhen(true)] out ItemConfigBase? item);
}

/// <summary>
/// Takes items. An accepting receiver picks the arrival animation, a slot in its <see cref="Container"/>
/// and a speed multiplier, and calls <see cref="ItemBase.SetStack"/>; the item reports its arrival
/// through <see cref="ItemStacked"/>.
/// </summary>
public interface IItemReceiver : IItemFilter, IPositioned
{
    /// <summary>How many items of this kind can be taken now (0 none, int.MaxValue no limit).</summary>
    int CanReceiveAmount(ItemConfigBase value);
    bool CanReceive { get; }
    /// <summary>False leaves the item untouched; true makes this receiver its owner.</summary>
    bool AddItem(ItemBase item, bool warp);
    void ItemStacked(ItemBase item);
    /// <summary>The parent of items handed to this receiver.</summary>
    Transform Container { get; }
}

/// <summary>Gives up items; a popped item is detached and belongs to the caller.</summary>
public interface IItemSource : IPositioned
{
    bool Empty { get; }
    bool TryPopItem(ItemConfigBase config, [NotNullWhen(true)] out ItemBase? item);
    bool TryPopItem([NotNullWhen(true)] out ItemBase? item);
}

public interface IItemStacks
{
    IReadOnlyList<IItemStack> Stack { get; }
}
