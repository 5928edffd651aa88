/*
 * Checks how an item travels when a receiver or stack takes it, and which look it gets from its
 * kind. Most tests place a RecordingReceiver and an item, call AddItem, and read the item's movers
 * before and after Settle. Moving marks a flight through the world, while an enabled moverLocal
 * marks a slide inside the container. The receiver's Stacked list shows whether an arrival was
 * reported, and StackedInsideAdd whether that happened during the call or later.
 */
using System.Numerics;
using Engine;
using Game.Scenes.Templates;
using Gameplay.Stack.Item.Utils;

namespace Game.Tests.Stack;

/// <summary>The hand-over call a receiver makes: slide, snap, fly or warp.</summary>
public class TransferTests
{
    [Fact]
    public void Already_in_the_container_the_item_only_slides()
    {
        using var w = new StackWorld();
        var receiver = w.Add<RecordingReceiver>("R", new Vector3(2, 0, 0));
        var item = w.Item(ItemTemplate.Kind("k", 0.2f));
        // The warp puts the item in the container first, so the second AddItem below finds it
        // already there and only has to change its slot.
        receiver.AddItem(item, true);
        Assert.Empty(receiver.Stacked); // a warp raises no arrival

        receiver.Slot = new Vector3(0, 1, 0);
        receiver.AddItem(item, false);
        Assert.True(item.moverLocal!.Enabled);
        Assert.False(item.Moving);
        Assert.Equal(receiver.Slot, item.moverTransform!.Offset);
        w.Settle(item);
        Assert.Equal(receiver.Slot, item.Transform.LocalPosition);
        // The slide ends at the new slot without a report, because the item never left the
        // container.
        Assert.Empty(receiver.Stacked);
    }

    [Fact]
    public void Within_reach_of_the_slot_it_arrives_inside_the_hand_over()
    {
        using var w = new StackWorld();
        var receiver = w.Add<RecordingReceiver>("R", new Vector3(2, 0, 0));
        receiver.Slot = new Vector3(0, 0.5f, 0);
        // The slot is at (2, 0.5, 0) in the world, so the item starts 0.03 away, near enough to
        // arrive with no frame stepped.
        var item = w.Item(ItemTemplate.Kind("k", 0.2f), new Vector3(2.03f, 0.5f, 0));
        receiver.AddItem(item, false);
        Assert.Equal([true], receiver.StackedInsideAdd);
        Assert.Same(receiver.Transform, item.Transform.Parent);
        Assert.False(item.Moving);
    }

    [Fact]
    public void Elsewhere_it_flies_at_the_receivers_speed_and_reports_its_arrival()
    {
        using var w = new StackWorld();
        var receiver = w.Add<RecordingReceiver>("R", new Vector3(3, 0, 0));
        receiver.Transform.Rotation = Quat.Euler(0, 90, 0);
        receiver.Slot = new Vector3(0, 0.3f, 0);
        receiver.Speed = 1.5f;
        var item = w.Item(ItemTemplate.Kind("k", 0.2f));
        item.Transform.Rotation = Quat.Euler(30, 0, 0);
        receiver.AddItem(item, false);
        Assert.True(item.Moving);
        Assert.False(item.moverLocal!.Enabled);
        Assert.Equal(1.5f, item.moverTransform!.SpeedMultiplier);
        // The start distance is the length of (3, 0.3, 0), about 3.015; divided by 0.75 and
        // multiplied by 1.5 this gives a speed of about 6.03.
        Assert.Equal(new Vector3(3, 0.3f, 0).Length() / 0.75f * 1.5f, item.moverTransform.CurrentSpeed, 4);
        Assert.Empty(receiver.Stacked);
        w.Settle(item);
        Assert.Equal([false], receiver.StackedInsideAdd);
        Assert.Same(receiver.Transform, item.Transform.Parent);
        Assert.Equal(receiver.Slot, item.Transform.LocalPosition);
        // Item and receiver began with different rotations, so identity here shows that the item
        // has taken on the receiver's rotation.
        Assert.Equal(Quaternion.Identity, item.Transform.LocalRotation);
    }

    [Fact]
    public void A_flight_retargeted_to_where_the_item_already_is_arrives_once()
    {
        using var w = new StackWorld();
        var receiver = w.Add<RecordingReceiver>("R", new Vector3(3, 0, 0));
        var item = w.Item(ItemTemplate.Kind("k", 0.2f));
        receiver.AddItem(item, false);
        w.Host.Step(4);
        Assert.True(item.Moving);
        // Turns the item's place in mid-flight into the receiver's local space, so the new slot
        // lies exactly where the item is and the second call has no distance left to cover.
        receiver.Slot = receiver.Transform.InverseTransformPoint(item.Transform.Position);
        receiver.AddItem(item, false);
        Assert.False(item.Moving);
        // The extra frames give a leftover flight time to report a second arrival, which
        // Assert.Single would catch.
        w.Host.Step(30);
        Assert.Single(receiver.Stacked);
    }

    [Fact]
    public void A_pooled_item_sent_to_the_slot_it_last_rested_in_still_flies_there()
    {
        using var w = new StackWorld();
        var stack = w.Stack(new Vector3(2, 0, 0));
        var kind = ItemTemplate.Kind("k", 0.2f);
        var item = w.Item(kind);
        stack.AddItem(item, false);
        w.Settle(item);
        Assert.True(stack.TryPopItem(out _));
        // Parked elsewhere (as a pool does) and handed to the same empty stack again: same target, same slot.
        item.Transform.Position = new Vector3(-3, 0, 0);
        Assert.True(stack.AddItem(item, false));
        // Target and slot equal those of the finished flight, so a mover that compared only these
        // would think it had arrived; the item is in fact 5 units away along x.
        Assert.True(item.Moving);
        w.Settle(item);
        Assert.Same(stack.Container, item.Transform.Parent);
        Assert.Equal(new Vector3(2, 0.05f, 0), item.Transform.Position);
    }

    [Fact]
    public void Load_keeps_the_look_for_the_same_kind_and_chooses_again_for_another()
    {
        using var w = new StackWorld();
        // With a step of 0 the height comes from the chosen visual; the 0.25 used further down
        // overrides the visuals instead.
        var kind = ItemTemplate.Kind("k", 0f);
        kind.visuals = [Visual(0.3f), Visual(0.5f), Visual(0.7f), Visual(0.9f)];
        var item = w.Item(kind);
        float first = item.Height;
        Assert.Contains(first, new[] { 0.3f, 0.5f, 0.7f, 0.9f });
        for (int i = 0; i < 10; i++) item.Load(kind);
        Assert.Equal(first, item.Height);

        var heights = new HashSet<float>();
        var other = ItemTemplate.Kind("other", 0f);
        other.visuals = kind.visuals;
        for (int i = 0; i < 40; i++)
        {
            // Even turns load one kind and odd turns the other, so every load is a change of kind
            // and makes a new choice.
            item.Load(i % 2 == 0 ? other : kind);
            heights.Add(item.Height);
        }
        Assert.True(heights.Count > 1, "another kind chooses its look again");

        var fixedStep = ItemTemplate.Kind("fixed", 0.25f);
        fixedStep.visuals = kind.visuals;
        item.Load(fixedStep);
        Assert.Equal(0.25f, item.Height);
        Assert.Same(fixedStep, item.Config);

        var money = ItemTemplate.MoneyKind();
        item.Load(money);
        Assert.Equal(0.07f, item.Height, 4); // the model's mesh height
        Assert.Same(money.visuals[0].prefab!.SharedMaterial, item.meshRenderer!.SharedMaterial);
    }

    private static Configs.Items.ItemConfigBase.Visual Visual(float height)
    {
        // The box mesh is as tall as the argument, which lets a test tell from item.Height which
        // visual was chosen.
        var model = GameObject.CreateTemplate("model " + height);
        model.AddComponent<MeshFilter>().SharedMesh = Primitives.Box(new Vector3(0.2f, height, 0.2f));
        return new Configs.Items.ItemConfigBase.Visual(model.AddComponent<MeshRenderer>());
    }
}
