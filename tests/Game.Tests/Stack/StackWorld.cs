/*
 * Gives the stack tests a running headless engine and a receiver they can steer. StackWorld starts
 * the host in its constructor, clones one template for each item and builds stacks or other
 * components on new game objects; Settle steps frames until the given items rest.
 * RecordingReceiver hands an item to SetStack with the slot and speed a test has set, and notes
 * each ItemStacked callback together with whether AddItem was still running. Each world owns its
 * host, so a test disposes the world when it ends.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Configs.Items;
using Engine;
using Game.Scenes.Templates;
using Gameplay.Stack;
using Gameplay.Stack.Interactions;
using Gameplay.Stack.Item;

namespace Game.Tests.Stack;

/// <summary>A headless host with an empty scene, the item template and helpers to make items and stacks.</summary>
internal sealed class StackWorld : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly ItemBase Template;

    public StackWorld()
    {
        Host = new HeadlessHost();
        // The scene's builder is empty, so the scene adds no objects of its own to those a test
        // makes.
        Host.Scenes.Register("Test", _ => { });
        Host.Start();
        Template = ItemTemplate.Create();
    }

    public ItemBase Item(ItemConfigBase kind, Vector3 position = default)
    {
        var item = EngineObject.Instantiate(Template, position, Quaternion.Identity);
        item.Load(kind);
        return item;
    }

    public ItemStack Stack(Vector3 position = default, int capacity = 10, string name = "Stack")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var stack = go.AddComponent<ItemStack>();
        stack.capacity = capacity;
        return stack;
    }

    public T Add<T>(string name, Vector3 position = default) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        return go.AddComponent<T>();
    }

    /// <summary>Frames until no given item is flying or sliding.</summary>
    public int Settle(params ItemBase[] items) =>
        Host.RunUntil(() => items.All(i => !i.Moving && !i.moverLocal!.Enabled), 600, "items to settle");

    public void Dispose() => Host.Dispose();
}

/// <summary>A receiver that records what it is told and lets the test choose slot, speed and animation.</summary>
internal sealed class RecordingReceiver : Component, IItemReceiver
{
    public readonly List<ItemBase> Stacked = new();
    public Vector3 Slot = Vector3.Zero;
    public float Speed = 1f;
    public Gameplay.Stack.Item.Utils.ItemAnim.Anim? Anim;
    public bool Accept = true;
    public int AddCalls;
    /// <summary>True while AddItem runs, to see arrivals that happen inside it.</summary>
    public bool InsideAdd;
    public readonly List<bool> StackedInsideAdd = new();

    public Vector3 Position => Transform.Position;
    public Transform Container => Transform;
    public bool CanReceive => Accept;
    public bool Compatible(ItemConfigBase item) => Accept;
    public bool Compatible(IItemContainerReadonly container, [NotNullWhen(true)] out ItemConfigBase? item)
    {
        // Offers the container's first kind; an empty container gives null, and so false.
        item = Accept ? container.Items.FirstOrDefault() : null;
        return item != null;
    }
    public int CanReceiveAmount(ItemConfigBase value) => Accept ? int.MaxValue : 0;

    public bool AddItem(ItemBase item, bool warp)
    {
        AddCalls++;
        if (!Accept) return false;
        // A null Anim leaves the item's animation alone; a chosen one is written before SetStack
        // begins the move.
        if (Anim is { } a) item.ItemAnim.reachedAnim = a;
        InsideAdd = true;
        item.SetStack(this, Slot, Speed, warp);
        InsideAdd = false;
        return true;
    }

    public void ItemStacked(ItemBase item)
    {
        Stacked.Add(item);
        // InsideAdd is read during the callback: true means SetStack itself raised the arrival,
        // false that a later frame did.
        StackedInsideAdd.Add(InsideAdd);
    }
}
