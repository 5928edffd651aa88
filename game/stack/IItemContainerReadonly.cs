using Configs.Items;
using Gameplay.Stack.Interactions;
using Gameplay.Stack.Item;

namespace Gameplay.Stack;

/// <summary>What a container holds, and its change notifications.</summary>
public interface IItemContainerReadonly
{
    event Action? OnChanged;
    /// <summary>An item was added (true) or taken (false).</summary>
    event Action<ItemBase, bool>? OnChangedDetailed;
    /// <summary>The distinct kinds held.</summary>
    IEnumerable<ItemConfigBase> Items { get; }
    int GetItemCount(ItemConfigBase config);
    int Count { get; }
    int Capacity { get; }
}

/// <summary>A container that is both a source and a receiver of items.</summary>
public interface IItemStack : IItemContainerReadonly, IItemReceiver, IItemSource
{
}
