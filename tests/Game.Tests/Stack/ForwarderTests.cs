/*
 * Tests the components that sit between item carriers: forwarders that pass pops or adds on to a
 * list of stacks or receivers, a destructor that swallows items, and a tray whose renderer follows
 * a stack. Each test builds its own StackWorld, wires a component to stacks or recording receivers
 * through Ref lists, and then checks where the items went and where the Current cursor stands.
 * Passing true to AddItem places an item at once; false lets it fly there, so those tests settle
 * it first when they depend on the landing.
 */
using System.Numerics;
using _GameData_.Scripts.Stack.Interactions;
using Engine;
using Game.Scenes.Templates;
using Gameplay.Stack;
using Gameplay.Stack.Interactions;
using Gameplay.Stack.Item;
using Utils;

namespace Game.Tests.Stack;

public class ForwarderTests
{
    /// <summary>
    /// Keeps the order of the values, which the round-robin tests rely on. Callers name T
    /// themselves, so an array of a concrete component type goes in as the params array through
    /// array covariance.
    /// </summary>
    private static Ref<T>[] Refs<T>(params T[] values) where T : class => values.Select(Ref<T>.From).ToArray();

    [Fact]
    public void Source_forwarder_pops_round_robin()
    {
        using var w = new StackWorld();
        var kind = ItemTemplate.Kind("k", 0.2f);
        // The three stacks end up holding 0, 1 and 2 items, so a pop has an empty stack to pass
        // over as well as stacks that can give.
        var stacks = Enumerable.Range(0, 3).Select(i => w.Stack(new Vector3(i, 0, 0))).ToArray();
        stacks[1].AddItem(w.Item(kind), true);
        stacks[2].AddItem(w.Item(kind), true);
        stacks[2].AddItem(w.Item(kind), true);
        var go = new GameObject("Forwarder");
        // Activation waits until the list is assigned, so the component never wakes up without its
        // stacks.
        go.SetActive(false);
        var forwarder = go.AddComponent<ItemForwarderItemStack>();
        forwarder.values = Refs<IItemStack>(stacks);
        go.SetActive(true);
        int events = 0;
        forwarder.OnForwarderedEvent += () => events++;

        // The combined view adds up its stacks: 0 + 1 + 2.
        Assert.Equal(3, forwarder.Stack.Count);
        Assert.True(forwarder.TryPopItem(out _)); // stack 1 empty, so the second stack gives it
        Assert.Equal(0, stacks[1].Count);
        Assert.True(forwarder.TryPopItem(kind, out _)); // the next call tries the third first
        Assert.Equal(1, stacks[2].Count);
        // The last item is in the third stack, so the search has to get past the two empty ones
        // instead of stopping at the first failure.
        Assert.True(forwarder.TryPopItem(out _));
        Assert.True(forwarder.Empty);
        Assert.False(forwarder.TryPopItem(out var none));
        Assert.Null(none);
        // Four pops were tried and one failed; a failed pop must not raise the event.
        Assert.Equal(3, events);
    }

    [Fact]
    public void Receiver_forwarders_spread_items_and_skip_refusals()
    {
        using var w = new StackWorld();
        var kind = ItemTemplate.Kind("k", 0.2f);
        var receivers = Enumerable.Range(0, 3).Select(i => w.Add<RecordingReceiver>("R" + i, new Vector3(i, 0, 0))).ToArray();
        receivers[1].Accept = false;
        var spread = w.Add<ItemForwarderReceivers>("Spread");
        spread.values = Refs<IItemReceiver>(receivers);

        var items = Enumerable.Range(0, 4).Select(_ => w.Item(kind, new Vector3(0, 3, 0))).ToArray();
        foreach (var item in items) Assert.True(spread.AddItem(item, false));
        // Item 0 goes to the first receiver. Item 1 is refused by the second and moves on to the
        // third. Item 2 starts again at the first, and item 3 repeats the path of item 1.
        Assert.Equal(new IItemReceiver[] { receivers[0], receivers[2], receivers[0], receivers[2] }, items.Select(i => i.Receiver));
        // A refusing receiver is not dropped from the rotation: it was asked once for item 1 and
        // once for item 3.
        Assert.Equal(2, receivers[1].AddCalls);

        foreach (var r in receivers) r.Accept = false;
        // Remembered because a full round of refusals must leave the cursor where it was;
        // otherwise a failed add would shift the distribution of later items.
        int cursor = spread.Current;
        Assert.False(spread.CanReceive);
        Assert.False(spread.AddItem(w.Item(kind), false));
        Assert.Equal(cursor, spread.Current);

        var single = w.Add<ItemForwarderReceiver>("One");
        single.value = Ref<IItemReceiver>.From(receivers[0]);
        receivers[0].Accept = true;
        var passed = w.Item(kind, new Vector3(0, 3, 0));
        Assert.True(single.AddItem(passed, false));
        // The item records the receiver at the end of the chain, not the forwarder it was handed
        // to.
        Assert.Same(receivers[0], passed.Receiver);
        Assert.Equal(int.MaxValue, single.CanReceiveAmount(kind));
    }

    [Fact]
    public void A_pop_from_the_sibling_source_steps_the_receiving_cursor_back()
    {
        using var w = new StackWorld();
        var kind = ItemTemplate.Kind("k", 0.2f);
        var stacks = Enumerable.Range(0, 2).Select(i => w.Stack(new Vector3(i, 0, 0))).ToArray();
        var go = new GameObject("Both");
        // Both forwarders and their lists are in place before the shared object wakes up.
        go.SetActive(false);
        var source = go.AddComponent<ItemForwarderItemStack>();
        source.values = Refs<IItemStack>(stacks);
        var receiver = go.AddComponent<ItemForwarderReceivers>();
        receiver.values = Refs<IItemReceiver>(stacks);
        go.SetActive(true);

        receiver.AddItem(w.Item(kind), true); // to stack 0
        receiver.AddItem(w.Item(kind), true); // to stack 1
        // Current is the index of the stack that took the second item. The pop brings it back to
        // 0, which makes stack 1 the next one to be tried.
        Assert.Equal(1, receiver.Current);
        Assert.True(source.TryPopItem(out _));
        Assert.Equal(0, receiver.Current);
        receiver.AddItem(w.Item(kind), true); // the receiver the cursor pointed at before its last advance
        // Three adds less one pop leave two items, so a count of 2 means both are in the second
        // stack and the first is empty.
        Assert.Equal(2, stacks[1].Count);
    }

    [Fact]
    public void Upper_receivers_fill_columns_counting_every_attempt()
    {
        using var w = new StackWorld();
        var kind = ItemTemplate.Kind("k", 0.2f);
        // With room for 20 in each stack nothing is refused, so the order below comes from the
        // column height alone.
        var stacks = Enumerable.Range(0, 2).Select(i => w.Stack(new Vector3(i, 0, 0), capacity: 20)).ToArray();
        var columns = w.Add<ItemUpperReceivers>("Columns");
        columns.values = Refs<IItemReceiver>(stacks);
        columns.Height = 3;
        var order = new List<int>();
        for (int i = 0; i < 9; i++)
        {
            var item = w.Item(kind);
            Assert.True(columns.AddItem(item, true));
            order.Add(Array.IndexOf(stacks, item.Receiver));
        }
        // Three items go to a column before the next one starts, and after the last column the
        // filling wraps round to the first.
        Assert.Equal([0, 0, 0, 1, 1, 1, 0, 0, 0], order);

        // Height 2 over a full first stack and an empty second.
        var full = w.Stack(capacity: 1);
        full.AddItem(w.Item(kind), true);
        var empty = w.Stack(new Vector3(5, 0, 0));
        var two = w.Add<ItemUpperReceivers>("Two");
        two.values = Refs<IItemReceiver>(full, empty);
        two.Height = 2;
        // The add fails although the second stack has room, because refused attempts count towards
        // the column height just as accepted ones do. They leave the cursor at 1, so the following
        // add reaches the empty stack.
        Assert.False(two.AddItem(w.Item(kind), true));
        Assert.Equal(1, two.Current);
        Assert.True(two.AddItem(w.Item(kind), true));
        Assert.Equal(1, empty.Count);
    }

    [Fact]
    public void Upper_receivers_give_arrivals_their_resting_rotation()
    {
        using var w = new StackWorld();
        var kind = ItemTemplate.Kind("k", 0.2f);
        kind.originRotate = new Vector3(0, 90, 0);
        var stack = w.Stack(new Vector3(3, 0, 0));
        var columns = w.Add<ItemUpperReceivers>("Columns");
        columns.values = Refs<IItemReceiver>(stack);
        // Add returned a component that was already enabled without a list, so it is switched off
        // for the next assignment to count as a fresh enable.
        columns.Enabled = false;
        columns.Enabled = true; // subscribes now that its list is set
        var item = w.Item(kind);
        columns.AddItem(item, false);
        w.Settle(item);
        Assert.InRange(Quat.Angle(Quat.Euler(0, 90, 0), item.Transform.LocalRotation), 0f, 0.01f);

        kind.MaxRotateForEveryCoordinates = new Vector3(0, 30, 0);
        var yaws = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            var spun = w.Item(kind);
            columns.AddItem(spun, true);
            // An add with true raises no landing event on the stack, so the rotation is requested
            // by hand here.
            columns.RotateItem(spun);
            float yaw = spun.Transform.LocalEulerAngles.Y;
            // The resting yaw of 90 may vary by 30 degrees either way, which gives 60 to 120 plus
            // rounding slack.
            Assert.InRange(yaw, 60f - 0.01f, 120f + 0.01f);
            yaws.Add(yaw);
        }
        // The variation has to be drawn per item; a single shared value would also pass the range
        // check above.
        Assert.True(yaws.Distinct().Count() > 1);
    }

    [Fact]
    public void Destructor_filters_swallows_and_gives_items_back_to_their_pool()
    {
        using var w = new StackWorld();
        var pool = ItemPoolTemplate.Create(w.Template);
        var kind = ItemTemplate.Kind("k", 0.2f);
        var other = ItemTemplate.Kind("other", 0.2f);
        var destructor = w.Add<ItemDestructor>("Destructor", new Vector3(2, 0, 0));
        destructor.filter = true;
        destructor.itemConfig = kind;
        int swallowed = 0;
        destructor.onItemStacked += () => swallowed++;

        // While the filter is on, a foreign kind gets an amount of 0 and the configured kind has
        // no limit. AddItem below must agree with these amounts.
        Assert.Equal(0, destructor.CanReceiveAmount(other));
        Assert.Equal(int.MaxValue, destructor.CanReceiveAmount(kind));
        var refused = pool.ObjectPool.Get(true);
        refused.Load(other);
        Assert.False(destructor.AddItem(refused, false));
        destructor.filter = false;
        Assert.Equal(int.MaxValue, destructor.CanReceiveAmount(other));

        // Read after the refused item was taken out, so that item does not upset the comparison at
        // the end.
        int stored = pool.ObjectPool.CountInactive;
        var item = pool.ObjectPool.Get(true);
        item.Transform.Position = Vector3.Zero;
        item.Load(kind);
        Assert.True(destructor.AddItem(item, false));
        // The vanishing animation is chosen when the item is accepted, before it lands, so that it
        // is ready to play on arrival.
        Assert.Equal(Gameplay.Stack.Item.Utils.ItemAnim.Anim.Disappear, item.ItemAnim.reachedAnim);
        w.Settle(item);
        Assert.Equal(1, swallowed);
        // Landing raises the event, but the item stays active until its clip has played; only then
        // may it return to the pool.
        w.Host.RunUntil(() => !item.GameObject.ActiveSelf, 30, "the disappear clip to end");
        w.Host.Step();
        Assert.Equal(stored, pool.ObjectPool.CountInactive);
        // The pool hands out the most recently stored object first, so getting the same item back
        // shows that it was really stored.
        Assert.Same(item, pool.ObjectPool.Get(true));
        Assert.Equal(Vector3.One, item.MeshRenderObject!.Transform.LocalScale); // taken again, it shows at full size
    }

    [Fact]
    public void Column_amount_with_an_unlimited_receiver_stays_unlimited()
    {
        using var w = new StackWorld();
        var kind = ItemTemplate.Kind("k", 0.2f);
        var columns = w.Add<ItemUpperReceivers>("Columns");
        columns.values = Refs<IItemReceiver>(w.Stack(capacity: 3), w.Add<ItemDestructor>("D"));
        // A plain int sum would overflow: 3 + int.MaxValue wraps to -2147483646, which would read
        // as no room at all.
        Assert.Equal(int.MaxValue, columns.CanReceiveAmount(kind));
        columns.values = Refs<IItemReceiver>(w.Stack(capacity: 3), w.Stack(capacity: 4));
        Assert.Equal(7, columns.CanReceiveAmount(kind));
        // With no receivers assigned the amount is 0, not an error.
        Assert.Equal(0, w.Add<ItemUpperReceivers>("Empty").CanReceiveAmount(kind));
    }

    [Fact]
    public void Tray_shows_only_under_a_non_empty_visible_stack()
    {
        using var w = new StackWorld();
        var stack = w.Stack();
        var go = new GameObject("Tray");
        go.SetActive(false);
        var renderer = go.AddComponent<MeshRenderer>();
        var tray = go.AddComponent<Tray>();
        tray.itemStack = stack;
        tray.renderer = renderer;
        go.SetActive(true);
        // Activation alone must bring the renderer in line with the empty stack, without waiting
        // for a change event.
        Assert.False(renderer.Enabled);
        stack.AddItem(w.Item(ItemTemplate.Kind("k", 0.2f)), true);
        Assert.True(renderer.Enabled);
        stack.Enabled = false; // hides the items, and the tray with them
        Assert.False(renderer.Enabled);
        stack.Enabled = true;
        Assert.True(renderer.Enabled);
        // Switching off the tray hides its renderer even though the stack is visible and holds an
        // item.
        tray.Enabled = false;
        Assert.False(renderer.Enabled);
    }
}
