/*
 * Lets several stacks or receivers act as one source or one receiver. ItemForwarderItemStack pops
 * from its stacks in turn, ItemForwarderReceiver delegates to a single receiver, and
 * ItemReceiversBase offers an item to its receivers in the order that NextIndex gives. Where a
 * popping forwarder and a spreading receiver sit on the same object, each successful pop moves the
 * receiving cursor back one entry, which keeps adding and popping in step. Cursors start at -1,
 * meaning that no entry was used yet.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Configs.Items;
using Engine;
using Gameplay.Stack.Item;
using Utils;

namespace Gameplay.Stack.Interactions;

/// <summary>Round-robin over a list: each attempt moves to the entry after the one used last.</summary>
internal static class RoundRobin
{
    public static int Advance(ref int current, int count)
    {
        // With three entries the cursor runs -1, 0, 1, 2, 0: the start value needs no special
        // case, and the end wraps to the first entry.
        current = current + 1 >= count ? 0 : current + 1;
        return current;
    }

    /// <summary>A sibling source popped: the receiving cursor steps back by one, wrapping.</summary>
    public static void StepBack(ref int current, int count)
    {
        // With three entries, 2 becomes 1 and 0 wraps to 2; the unused value -1 also ends at 2,
        // from where the next advance gives 0.
        current--;
        if (current < 0) current = count - 1;
    }
}

/// <summary>One source over several stacks, popped round-robin.</summary>
public class ItemForwarderItemStack : Component, IItemSource, IItemStacks
{
    public event Action? OnForwarderedEvent;
    public Ref<IItemStack>[] values = [];
    [NonSerialized] private IItemStack[] sources = [];
    [NonSerialized] private int current = -1;

    protected override void Awake()
    {
        // The references are resolved once here; until then sources has no entries, so Empty is
        // true and every pop fails.
        sources = new IItemStack[values.Length];
        for (int i = 0; i < values.Length; i++)
            sources[i] = values[i].Value ?? throw new InvalidOperationException($"{Name}: source {i} is not set.");
    }

    public IReadOnlyList<IItemStack> Stack => sources;
    public Vector3 Position => Transform.Position;

    public bool Empty
    {
        get
        {
            foreach (var s in sources)
                if (!s.Empty) return false;
            return true;
        }
    }

    public bool TryPopItem([NotNullWhen(true)] out ItemBase? item) => TryPop(null, out item);

    public bool TryPopItem(ItemConfigBase config, [NotNullWhen(true)] out ItemBase? item) => TryPop(config, out item);

    private bool TryPop(ItemConfigBase? config, [NotNullWhen(true)] out ItemBase? item)
    {
        // One lap at most, so the loop ends when no source can give an item. Empty sources move
        // the cursor too: with three sources and the cursor at 0, if source 1 fails and source 2
        // pops, the cursor rests at 2 and the next call begins at 0.
        for (int i = 0; i < sources.Length; i++)
        {
            var source = sources[RoundRobin.Advance(ref current, sources.Length)];
            ItemBase? popped;
            if (!(config == null ? source.TryPopItem(out popped) : source.TryPopItem(config, out popped))) continue;
            item = popped!;
            // Raised only after a successful pop, so failed attempts leave a sibling's receiving
            // cursor alone.
            OnForwarderedEvent?.Invoke();
            return true;
        }
        item = null;
        return false;
    }
}

/// <summary>A receiver that passes everything on to one other receiver.</summary>
public class ItemForwarderReceiver : Component, IItemReceiver
{
    public Ref<IItemReceiver> value;

    private IItemReceiver Inner => value.Value ?? throw new InvalidOperationException($"{Name}: the receiver is not set.");

    public Vector3 Position => Transform.Position;
    public Transform Container => Transform;
    public bool CanReceive => Inner.CanReceive;
    public bool Compatible(ItemConfigBase item) => Inner.Compatible(item);
    public bool Compatible(IItemContainerReadonly container, [NotNullWhen(true)] out ItemConfigBase? item) => Inner.Compatible(container, out item);
    public int CanReceiveAmount(ItemConfigBase kind) => Inner.CanReceiveAmount(kind);
    public bool AddItem(ItemBase item, bool warp) => Inner.AddItem(item, warp);
    /// <summary>
    /// Nothing to do: an inner receiver that accepts an item passes itself to SetStack, so the
    /// arrival is reported to it and not to this forwarder.
    /// </summary>
    public void ItemStacked(ItemBase item) { }
}

/// <summary>Shared part of the receivers that spread items over several inner receivers.</summary>
public abstract class ItemReceiversBase : Component, IItemReceiver
{
    public Ref<IItemReceiver>[] values = [];
    [NonSerialized] protected int current = -1;
    [NonSerialized] private ItemForwarderItemStack? sibling;
    [NonSerialized] private Action? _onSiblingPopped;

    public Vector3 Position => Transform.Position;
    public Transform Container => Transform;
    public int Current => current;

    protected IItemReceiver At(int i) => values[i].Value ?? throw new InvalidOperationException($"{Name}: receiver {i} is not set.");

    protected override void Awake()
    {
        sibling = GetComponent<ItemForwarderItemStack>();
        if (sibling == null) return;
        // Kept in a field because OnDestroy must unsubscribe this same delegate. After a
        // round-robin add at entry 2, a pop moves the cursor to 1, and the next add is offered to
        // entry 2 again.
        _onSiblingPopped = () => RoundRobin.StepBack(ref current, values.Length);
        sibling.OnForwarderedEvent += _onSiblingPopped;
    }

    protected override void OnDestroy()
    {
        if (sibling != null) sibling.OnForwarderedEvent -= _onSiblingPopped;
    }

    public bool CanReceive
    {
        get
        {
            for (int i = 0; i < values.Length; i++)
                if (At(i).CanReceive) return true;
            return false;
        }
    }

    public bool Compatible(ItemConfigBase item)
    {
        for (int i = 0; i < values.Length; i++)
            if (At(i).Compatible(item)) return true;
        return false;
    }

    public bool Compatible(IItemContainerReadonly container, [NotNullWhen(true)] out ItemConfigBase? item)
    {
        // Asks in array order, not cursor order, and leaves the cursor where it is, so a query
        // never changes where the next item goes.
        for (int i = 0; i < values.Length; i++)
            if (At(i).Compatible(container, out item)) return true;
        item = null;
        return false;
    }

    /// <summary>The sum over the inner receivers; one without a limit makes the whole unlimited.</summary>
    public int CanReceiveAmount(ItemConfigBase kind)
    {
        // Summed as long, since int.MaxValue from one receiver plus 5 from another would overflow
        // an int; the result is then capped at int.MaxValue.
        long sum = 0;
        for (int i = 0; i < values.Length; i++) sum += At(i).CanReceiveAmount(kind);
        return (int)Math.Min(sum, int.MaxValue);
    }

    /// <summary>Offers the item to the inner receivers in cursor order, at most once per entry.</summary>
    public bool AddItem(ItemBase item, bool warp)
    {
        // NextIndex moves the cursor on refusals as well, so the next call carries on from there
        // instead of starting at the first entry.
        for (int i = 0; i < values.Length; i++)
            if (At(NextIndex()).AddItem(item, warp)) return true;
        return false;
    }

    /// <summary>The entry of the next attempt, moving the cursor.</summary>
    protected abstract int NextIndex();

    public void ItemStacked(ItemBase item) { }
}

/// <summary>Spreads items over its receivers round-robin.</summary>
public class ItemForwarderReceivers : ItemReceiversBase
{
    protected override int NextIndex() => RoundRobin.Advance(ref current, values.Length);
}
