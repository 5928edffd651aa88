using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Configs.Items;
using Engine;
using Gameplay.Stack.Interactions;
using Gameplay.Stack.Item;
using Quellon.ObjectPool.Component.Global;

namespace Gameplay.Stack;

/// <summary>
/// A vertical pile of items, bottom first, counted per kind. New items go on top with a fixed gap;
/// when one leaves, the items above it move down.
/// </summary>
public class ItemStack : Component, IItemStack
{
    public const float Spacing = 0.05f;

    public bool unlimitedCapacity;
    public int capacity = 1;
    /// <summary>Raised on every arrival.</summary>
    public event Action? onItemStacked;
    /// <summary>Raised on every arrival after <see cref="onItemStacked"/>; listeners give the resting rotation.</summary>
    public event Action<ItemBase>? OnItemStackedRotate;
    public Transform? container;
    [NonSerialized] protected readonly List<ItemBase> items = new();
    [NonSerialized] protected readonly Dictionary<ItemConfigBase, int> itemCount = new(ReferenceEqualityComparer.Instance);
    /// <summary>The top of the pile in the container's space; only y changes.</summary>
    [NonSerialized] public Vector3 currentHeight;
    [NonSerialized] private bool visualEnabled = true;

    public event Action<ItemConfigBase, bool>? OnItemTypeChanged;
    public event Action<ItemBase, bool>? OnChangedDetailed;
    public event Action? OnChanged;
    public event Action<bool>? OnVisualChanged;
    /// <summary>For capacity changes made by owners; <see cref="SetCapacity"/> does not raise it.</summary>
    public event Action<int>? OnCapacityChanged;

    public bool Filtered { get; protected set; }
    /// <summary>Ceiling placement: the top never goes above <see cref="maxHeight"/>.</summary>
    public bool customBehavior;
    public float maxHeight;

    public int Count => items.Count;
    public bool Empty => items.Count == 0;
    public int Capacity => unlimitedCapacity ? int.MaxValue : capacity;
    public int Free => Capacity - Count;
    public virtual bool CanReceive => Count < Capacity;
    public IReadOnlyList<ItemBase> ItemsList => items;
    public IEnumerable<ItemConfigBase> Items => itemCount.Keys;
    public Transform Container => container ?? Transform;
    public Vector3 Position => Transform.Position;
    public Vector3 TopmostPoint => Transform.TransformPoint(currentHeight);
    public bool ItemsVisualEnabled
    {
        get => visualEnabled;
        set
        {
            if (visualEnabled == value) return;
            foreach (var item in items) item.VisualEnabled = value;
            visualEnabled = value;
            OnVisualChanged?.Invoke(value);
        }
    }

    public virtual bool CompatibleSingleItem(ItemConfigBase kind) => true;

    public bool Compatible(ItemConfigBase item) => CanReceive && CompatibleSingleItem(item);

    public bool Compatible(IItemContainerReadonly other, [NotNullWhen(true)] out ItemConfigBase? item)
    {
        item = null;
        if (!CanReceive) return false;
        foreach (var kind in other.Items)
        {
            if (CompatibleSingleItem(kind) && CanReceiveAmount(kind) > 0)
            {
                item = kind;
                return true;
            }
        }
        return false;
    }

    public virtual int CanReceiveAmount(ItemConfigBase value) =>
        CanReceive && CompatibleSingleItem(value) ? Capacity - Count : 0;

    public int GetItemCount(ItemConfigBase config) => itemCount.TryGetValue(config, out var n) ? n : 0;

    public void SetCapacity(int value) => capacity = value;

    public void RaiseCapacityChanged(int value) => OnCapacityChanged?.Invoke(value);

    public virtual bool AddItem(ItemBase item, bool warp)
    {
        var kind = item.Config ?? throw new ArgumentException($"Item {item.Name} has no kind; load a config into it before handing it over.", nameof(item));
        if (!CanReceive || !CompatibleSingleItem(kind) || CanReceiveAmount(kind) <= 0) return false;
        Place(item, warp);
        Bookkeep(kind, item);
        return true;
    }

    private void Place(ItemBase item, bool warp)
    {
        currentHeight.Y += Spacing;
        // The first items into a stack fly a little faster.
        float multiplier = 1f + 0.075f * (1f - Count / (unlimitedCapacity ? 2147483648f : (float)Capacity));
        if (!customBehavior)
        {
            var slot = currentHeight;
            item.SetStack(this, slot, multiplier, warp);
            currentHeight.Y += item.Height;
        }
        else
        {
            currentHeight.Y = Mathx.Clamp(currentHeight.Y + item.Height, 0f, maxHeight);
            var slot = currentHeight;
            item.SetStack(this, slot, multiplier, warp);
        }
        items.Add(item);
    }

    private void Bookkeep(ItemConfigBase kind, ItemBase item)
    {
        if (itemCount.TryGetValue(kind, out var n))
        {
            itemCount[kind] = n + 1;
        }
        else
        {
            itemCount.Add(kind, 1);
            OnItemTypeChanged?.Invoke(kind, true);
        }
        OnChangedDetailed?.Invoke(item, true);
        OnChanged?.Invoke();
    }

    public void ItemStacked(ItemBase item)
    {
        onItemStacked?.Invoke();
        OnItemStackedRotate?.Invoke(item);
    }

    /// <summary>The top item, unless it is still flying in.</summary>
    public bool TryPopItem([NotNullWhen(true)] out ItemBase? item)
    {
        item = null;
        if (items.Count == 0 || items[^1].Moving) return false;
        item = PopAt(items.Count - 1);
        return true;
    }

    /// <summary>The topmost item of the kind, also one still flying in; nothing from a disabled stack.</summary>
    public bool TryPopItem(ItemConfigBase config, [NotNullWhen(true)] out ItemBase? item)
    {
        item = null;
        if (!Enabled || GetItemCount(config) <= 0) return false;
        for (int i = items.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(items[i].Config, config)) continue;
            item = PopAt(i);
            return true;
        }
        return false;
    }

    private ItemBase PopAt(int index)
    {
        var item = items[index];
        items.RemoveAt(index);
        item.Transform.SetParent(null, true);

        var kind = item.Config!;
        int n = itemCount[kind];
        if (n == 1)
        {
            itemCount.Remove(kind);
            OnItemTypeChanged?.Invoke(kind, false);
        }
        else
        {
            itemCount[kind] = n - 1;
        }

        if (customBehavior)
        {
            KeepCeilingSlots(index);
        }
        else
        {
            float step = item.Height * item.Transform.LocalScale.Y + Spacing;
            var down = new Vector3(0f, -step, 0f);
            for (int i = index; i < items.Count; i++) items[i].AddStackOffset(down);
            currentHeight.Y -= step;
        }

        OnChangedDetailed?.Invoke(item, false);
        OnChanged?.Invoke();
        return item;
    }

    /// <summary>
    /// Under the ceiling the items above the gap rest at the clamped top, so a plain shift would leave
    /// them below where the next item goes, and the top could fall under 0. The top is rebuilt from the
    /// items that are left, and every item from the gap up is moved to where a fresh placement puts it.
    /// </summary>
    private void KeepCeilingSlots(int from)
    {
        float top = 0f;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            top = Mathx.Clamp(top + Spacing + item.Height, 0f, maxHeight);
            if (i < from) continue;
            float offBy = top - item.moverLocal!.Offset.Y;
            if (offBy != 0f) item.AddStackOffset(new Vector3(0f, offBy, 0f));
        }
        currentHeight.Y = top;
    }

    /// <summary>Pops and gives back to the pool until the top item is one still flying in.</summary>
    public void Clear()
    {
        while (TryPopItem(out var item)) GlobalPools.ReleaseOrDestroy(item);
    }

    /// <summary>The first kind held that this stack would not take (none with the plain rule).</summary>
    public bool GetIrrelevantItem([NotNullWhen(true)] out ItemConfigBase? kind)
    {
        foreach (var k in itemCount.Keys)
        {
            if (CompatibleSingleItem(k)) continue;
            kind = k;
            return true;
        }
        kind = null;
        return false;
    }

    protected override void OnEnable() => ItemsVisualEnabled = true;
    protected override void OnDisable() => ItemsVisualEnabled = false;
}
