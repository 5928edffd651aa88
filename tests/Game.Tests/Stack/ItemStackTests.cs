/*
 * Tests ItemStack as a container: where items are placed, which pops it allows, which events it
 * raises and what it refuses. Items come from StackWorld with a kind made by ItemTemplate.Kind,
 * whose height decides the slot. An add with true puts the item in its slot at once, while false
 * starts a flight, so tests that check final heights settle the items first. ItemsList runs from
 * bottom to top, and removing an item moves those above it down.
 */
using System.Numerics;
using Configs.Items;
using Engine;
using Game.Scenes.Templates;
using Gameplay.Stack;
using Gameplay.Stack.Item;

namespace Game.Tests.Stack;

public class ItemStackTests
{
    /// <summary>
    /// Heights are listed bottom first. Each PopAt index refers to the list as left by the pops
    /// before it, so [2, 0, 0] empties a stack of three. Slots and SlotsAfter are local Y positions
    /// before and after the pops; Top and TopAfter are the stack's currentHeight.Y at the same
    /// moments.
    /// </summary>
    public record PlacementCase(string Name, float[] Heights, bool Ceiling, int[] PopAt, float[] Slots, float Top, float[] SlotsAfter, float TopAfter)
    {
        /// <summary>
        /// Gives the test runner a readable case name in place of the record's full field dump.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Without a ceiling a slot is the old top + 0.05, and the new top is the slot + the item's
    /// height: 0.3 and 0.5 give slots 0.05 and 0.4 and a top of 0.9. With a ceiling the slot
    /// already includes the item's height and is capped at 1, and the top equals the slot: 0.55,
    /// then 1.1 cut to 1, then 1 again.
    /// </summary>
    public static TheoryData<PlacementCase> Placements => new()
    {
        new("two items, pop the lower", [0.3f, 0.5f], false, [0], [0.05f, 0.4f], 0.9f, [0.05f], 0.55f),
        new("three items, pop the middle", [0.3f, 0.5f, 0.2f], false, [1], [0.05f, 0.4f, 0.95f], 1.15f, [0.05f, 0.4f], 0.6f),
        new("pop the top", [0.3f, 0.5f], false, [1], [0.05f, 0.4f], 0.9f, [0.05f], 0.35f),
        new("pop everything", [0.3f, 0.5f, 0.2f], false, [2, 0, 0], [0.05f, 0.4f, 0.95f], 1.15f, [], 0f),
        new("ceiling", [0.5f, 0.5f, 0.5f], true, [], [0.55f, 1f, 1f], 1f, [0.55f, 1f, 1f], 1f),
        new("ceiling, pop the bottom", [0.5f, 0.5f, 0.5f], true, [0], [0.55f, 1f, 1f], 1f, [0.55f, 1f], 1f),
        new("ceiling, pop the top", [0.5f, 0.5f, 0.5f], true, [2], [0.55f, 1f, 1f], 1f, [0.55f, 1f], 1f),
        new("ceiling, pop everything", [0.5f, 0.5f, 0.5f], true, [1, 0, 0], [0.55f, 1f, 1f], 1f, [], 0f),
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Placement_and_pop_heights(PlacementCase c)
    {
        using var w = new StackWorld();
        var stack = w.Stack(new Vector3(2, 0, 0));
        stack.customBehavior = c.Ceiling;
        // Set in every case but in force only with customBehavior on; the three-item case without
        // a ceiling reaches 1.15.
        stack.maxHeight = 1f;
        // Each item gets a kind of its own, so popping by kind removes exactly the item at the
        // chosen index.
        var kinds = c.Heights.Select((h, i) => ItemTemplate.Kind("k" + i, h)).ToArray();
        var items = kinds.Select(k => w.Item(k)).ToList();
        foreach (var item in items) Assert.True(stack.AddItem(item, true));
        Assert.Equal(c.Slots, items.Select(i => i.Transform.LocalPosition.Y), new FloatComparer());
        Assert.Equal(c.Top, stack.currentHeight.Y, 4);

        foreach (var index in c.PopAt)
        {
            var item = stack.ItemsList[index];
            Assert.True(stack.TryPopItem(item.Config!, out var popped));
            Assert.Same(item, popped);
            Assert.Null(popped.Transform.Parent);
        }
        var left = stack.ItemsList.ToArray();
        // Items above a removed one slide down over several frames, so heights are compared only
        // after they come to rest.
        w.Settle(left);
        Assert.Equal(c.SlotsAfter, left.Select(i => i.Transform.LocalPosition.Y), new FloatComparer());
        Assert.Equal(c.TopAfter, stack.currentHeight.Y, 4);
        // The next item goes where a fresh placement would put it.
        var next = w.Item(ItemTemplate.Kind("next", 0.5f));
        stack.AddItem(next, true);
        // With a ceiling the step is spacing plus the new item's height, 0.05 + 0.5: from 0 it
        // gives 0.55, from 1 it stays at 1. Without one only the spacing is added, for instance
        // 0.55 + 0.05 = 0.6.
        float expected = c.Ceiling ? Math.Min(c.TopAfter + 0.55f, 1f) : c.TopAfter + 0.05f;
        Assert.Equal(expected, next.Transform.LocalPosition.Y, 4);
    }

    private sealed class FloatComparer : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;
        /// <summary>
        /// Equality within a tolerance cannot be matched by a real hash, so a constant keeps the
        /// rule that equal values have equal hashes.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }

    [Fact]
    public void Capacity_one_takes_one_item_then_refuses()
    {
        using var w = new StackWorld();
        var stack = w.Stack(capacity: 1);
        var kind = ItemTemplate.Kind("k", 0.2f);
        Assert.Equal(1, stack.CanReceiveAmount(kind));
        Assert.True(stack.AddItem(w.Item(kind), false));
        var refused = w.Item(kind, new Vector3(4, 0, 0));
        Assert.False(stack.CanReceive);
        Assert.Equal(0, stack.CanReceiveAmount(kind));
        Assert.False(stack.AddItem(refused, false));
        // A refusal must leave the item untouched: no receiver recorded, no flight started and no
        // change of position.
        Assert.Null(refused.Receiver);
        Assert.False(refused.Moving);
        Assert.Equal(new Vector3(4, 0, 0), refused.Transform.Position);
        stack.unlimitedCapacity = true;
        // The unlimited flag overrides the configured capacity of 1.
        Assert.Equal(int.MaxValue, stack.Capacity);
    }

    [Fact]
    public void Pops_respect_flights_and_the_enabled_flag()
    {
        using var w = new StackWorld();
        var stack = w.Stack(new Vector3(3, 0, 0));
        var kind = ItemTemplate.Kind("k", 0.2f);
        var resting = w.Item(kind);
        stack.AddItem(resting, true);
        var flying = w.Item(kind);
        stack.AddItem(flying, false);
        Assert.True(flying.Moving);

        // A pop without a kind looks at the top item and fails while that item is still in flight,
        // even though a resting one lies beneath it.
        Assert.False(stack.TryPopItem(out _));
        stack.Clear();
        // Clear removes nothing either while the top item is in the air.
        Assert.Equal(2, stack.Count);

        // Disabling the stack blocks pops by kind too and hides the items it holds; enabling it
        // brings both back.
        stack.Enabled = false;
        Assert.False(stack.TryPopItem(kind, out _));
        Assert.False(resting.VisualEnabled);
        stack.Enabled = true;
        Assert.True(resting.VisualEnabled);
        // By kind, the item still flying in is taken.
        Assert.True(stack.TryPopItem(kind, out var taken));
        Assert.Same(flying, taken);

        // With the flying item gone, the resting one is on top and an ordinary pop works again.
        Assert.True(stack.TryPopItem(out var top));
        Assert.Same(resting, top);
        Assert.False(stack.TryPopItem(out var none));
        Assert.Null(none);
        Assert.False(stack.TryPopItem(kind, out _));
    }

    [Fact]
    public void Events_count_kinds_and_come_in_order()
    {
        using var w = new StackWorld();
        var stack = w.Stack();
        var log = new List<string>();
        stack.onItemStacked += () => log.Add("stacked");
        stack.OnItemStackedRotate += i => log.Add("rotate");
        stack.OnItemTypeChanged += (k, added) => log.Add($"type {k.Name} {added}");
        stack.OnChangedDetailed += (i, added) => log.Add($"detail {added} {stack.ItemsList.Contains(i)}");
        stack.OnChanged += () => log.Add("changed");
        var a = ItemTemplate.Kind("a", 0.2f);
        var b = ItemTemplate.Kind("b", 0.2f);

        // Handed over where it already is: it arrives inside AddItem, before it is counted.
        stack.AddItem(w.Item(a, new Vector3(0, 0.05f, 0)), false);
        // The landing events come first, then the new kind, then the detailed and general change.
        // The item is already in ItemsList when the detailed event runs.
        Assert.Equal(["stacked", "rotate", "type a True", "detail True True", "changed"], log);
        log.Clear();
        stack.AddItem(w.Item(a), true);
        stack.AddItem(w.Item(b), true);
        // The second item of kind a adds no new kind, so no type event comes; the first b does
        // raise one. Placing with true leaves out the landing events.
        Assert.Equal(["detail True True", "changed", "type b True", "detail True True", "changed"], log);
        Assert.Equal(2, stack.GetItemCount(a));
        // Items lists each kind once, although the stack holds three items.
        Assert.Equal(new[] { a, b }, stack.Items.ToArray());
        log.Clear();
        stack.TryPopItem(a, out _);
        stack.TryPopItem(a, out _);
        // The type event for a removal waits until the last item of that kind is gone, here on the
        // second pop. The detailed event runs after the item has left ItemsList.
        Assert.Equal(["detail False False", "changed", "type a False", "detail False False", "changed"], log);
        Assert.Equal(0, stack.GetItemCount(a));
        Assert.Equal(1, stack.Count);
    }

    [Fact]
    public void Compatible_with_another_container_picks_a_kind_it_holds()
    {
        using var w = new StackWorld();
        var source = w.Stack();
        var target = w.Stack(capacity: 1);
        var kind = ItemTemplate.Kind("a", 0.2f);
        Assert.False(target.Compatible(source, out _));
        source.AddItem(w.Item(kind), true);
        Assert.True(target.Compatible(source, out var found));
        Assert.Same(kind, found);
        target.AddItem(w.Item(kind), true);
        // The target is now full, so nothing in the source suits it and the out value is reset to
        // null, not left at the kind found before.
        Assert.False(target.Compatible(source, out found));
        Assert.Null(found);
    }

    [Fact]
    public void An_item_with_no_kind_is_refused_with_a_clear_message()
    {
        using var w = new StackWorld();
        var stack = w.Stack();
        // Instantiated straight from the template without being given a kind.
        var bare = EngineObject.Instantiate(w.Template);
        var e = Assert.Throws<ArgumentException>(() => stack.AddItem(bare, false));
        Assert.Contains("no kind", e.Message);
        // The check comes before any change, so the failed add leaves no trace in the stack.
        Assert.Equal(0, stack.Count);
    }

    [Fact]
    public void Items_fly_into_the_stack_and_land_in_order()
    {
        using var w = new StackWorld();
        var stack = w.Stack(new Vector3(4, 0, 2));
        var kind = ItemTemplate.Kind("k", 0.2f);
        var bottomKind = ItemTemplate.Kind("bottom", 0.2f);
        // The bottom item alone has its own kind, so a pop by kind can single it out while all six
        // are flying. The staggered starts give the flights different lengths, so landing in order
        // does not follow from equal distances.
        var items = Enumerable.Range(0, 6).Select(i => w.Item(i == 0 ? bottomKind : kind, new Vector3(0, 0, i * 0.3f))).ToArray();
        var landed = new List<ItemBase>();
        stack.OnItemStackedRotate += landed.Add;
        foreach (var i in items) Assert.True(stack.AddItem(i, false));
        Assert.All(items, i => Assert.True(i.Moving));
        // The bottom one is taken while all are in the air: those above retarget to the lower slots.
        w.Host.Step(3);
        Assert.True(stack.TryPopItem(bottomKind, out var bottom) && bottom == items[0]);
        var rest = items[1..];
        w.Settle(rest);
        // The order of landing must still match the order of adding after the change of targets in
        // mid-flight.
        Assert.Equal(rest, landed.Where(rest.Contains));
        for (int i = 0; i < rest.Length; i++)
        {
            Assert.Same(stack.Container, rest[i].Transform.Parent);
            // Each level takes 0.2 of height and 0.05 of spacing, starting again at 0.05 because
            // the old bottom item is gone.
            Assert.Equal(0.05f + i * 0.25f, rest[i].Transform.LocalPosition.Y, 4);
        }
    }
}
