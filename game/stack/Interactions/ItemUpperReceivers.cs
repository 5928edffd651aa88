using Configs.Items;
using Gameplay.Stack;
using Gameplay.Stack.Interactions;
using Gameplay.Stack.Item;

namespace _GameData_.Scripts.Stack.Interactions;

/// <summary>
/// Fills its receivers in columns: <see cref="Height"/> attempts go to one receiver before the next,
/// accepted or not.
/// </summary>
public class ItemUpperReceivers : ItemReceiversBase
{
    /// <summary>Items per receiver before moving on.</summary>
    public int Height = 1;
    [NonSerialized] protected int indexCurrentHeight;
    private Action<ItemBase>? _rotate;

    public int IndexCurrentHeight => indexCurrentHeight;

    protected override int NextIndex()
    {
        if (current == -1) current = 0;
        int index = current;
        indexCurrentHeight++;
        // A height below 1 would never move on.
        if (indexCurrentHeight >= Height)
        {
            indexCurrentHeight = 0;
            current++;
            if (current >= values.Length) current = 0;
        }
        return index;
    }

    protected override void OnEnable()
    {
        _rotate ??= RotateItem;
        for (int i = 0; i < values.Length; i++)
            if (values[i].Value is ItemStack stack) stack.OnItemStackedRotate += _rotate;
    }

    protected override void OnDisable()
    {
        for (int i = 0; i < values.Length; i++)
            if (values[i].Value is ItemStack stack) stack.OnItemStackedRotate -= _rotate;
    }

    /// <summary>The resting rotation of the item's kind, with its random yaw when it has a spread.</summary>
    public virtual void RotateItem(ItemBase item)
    {
        var config = item.Config!;
        float spread = config.MaxRotateForEveryCoordinates.Y;
        item.Transform.LocalRotation = config.RestingRotation(spread != 0f, spread);
    }
}

/// <summary>The magnet's columns: the yaw is always drawn at random.</summary>
public class DumpItemUpperReceivers : ItemUpperReceivers
{
    public ItemStack[] stacks = [];

    public override void RotateItem(ItemBase item)
    {
        var config = item.Config!;
        item.Transform.LocalRotation = config.RestingRotation(true, config.MaxRotateForEveryCoordinates.Y);
    }
}
