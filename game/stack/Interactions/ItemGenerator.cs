/*
 * Keeps at most one item of a single kind ready for whoever pops it. The Generate routine, started
 * in Start, waits, takes an item from the scene's pool and gives it the looks of config.
 * TryPopItem hands that item over and clears hasItem, the flag through which the two sides take
 * turns.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using _GameData_.Scripts.Stack.Pool;
using Common;
using Configs.Items;
using Engine;
using Gameplay.Stack.Item;
using Quellon.ObjectPool.Component;

namespace Gameplay.Stack.Interactions;

/// <summary>An endless source of one kind: keeps one item ready, making the next a while after it was taken.</summary>
public class ItemGenerator : Component, IItemSource
{
    public ItemConfigBase? config;
    public float spawnInterval = 0.1f;
    [NonSerialized] private ItemBase? currentItem;
    [NonSerialized] private ItemConfigBase[] items = [];
    [NonSerialized] private bool hasItem;

    public IReadOnlyList<ItemConfigBase> Items => items;
    /// <summary>
    /// Never reports empty, even while the next item is still being waited for, so callers must go
    /// by the result of TryPopItem.
    /// </summary>
    public bool Empty => false;
    public Vector3 Position => Transform.Position;
    public bool HasItem => hasItem;

    protected override void Awake() => items = config != null ? [config] : [];

    protected override void Start() => StartRoutine(Generate());

    private IEnumerator Generate()
    {
        while (true)
        {
            if (hasItem)
            {
                // While the item is untaken, the flag is looked at again each frame.
                yield return null;
                continue;
            }
            // The wait comes before the first item too, so nothing can be popped right after the
            // start.
            yield return Waiters.Wait(spawnInterval);
            var pool = ItemPool.Instance ?? throw new InvalidOperationException($"{Name}: the scene has no item pool.");
            var item = pool.ObjectPool.Get(true);
            item.Load(config ?? throw new InvalidOperationException($"{Name}: no item kind is set."));
            currentItem = item;
            hasItem = true;
        }
    }

    public bool TryPopItem(ItemConfigBase kind, [NotNullWhen(true)] out ItemBase? item)
    {
        item = null;
        if (!ReferenceEquals(kind, config) || !hasItem || currentItem == null) return false;
        item = currentItem;
        currentItem = null;
        // Clearing the flag lets Generate begin the next wait; the reference is dropped as well,
        // because the item now belongs to the caller.
        hasItem = false;
        return true;
    }

    public bool TryPopItem([NotNullWhen(true)] out ItemBase? item) => TryPopItem(config!, out item);
}
