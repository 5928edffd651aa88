/*
 * Tests the motion of items: the speed rule, the arc towards a target, the local slide inside a
 * stack, and the animation on arrival. SetTarget or SetOffset starts a mover, Move advances it by
 * a time step, and it disables itself on arrival. Most flights are stepped by hand so that
 * positions can be checked exactly, with no host loop involved. Several tests change the target
 * halfway, which makes the mover recompute its progress, distance and speed.
 */
using System.Numerics;
using Engine;
using Game.Scenes.Templates;
using Gameplay.Stack.Item.Utils;

namespace Game.Tests.Stack;

public class MoverTests
{
    /// <summary>
    /// Speed is distance / 0.75 but never below 1.5, and duration is distance / speed. For 0.6 the
    /// minimum applies and gives 0.6 / 1.5 = 0.4; at 1.125 both rules meet; 3 gives speed 4 and the
    /// full 0.75.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.5f, 0f)]       // nothing to cover: the minimum speed, no time
    [InlineData(0.6f, 1.5f, 0.4f)]   // 0.6 / 0.75 = 0.8 is below the minimum
    [InlineData(1.125f, 1.5f, 0.75f)]
    [InlineData(3f, 4f, 0.75f)]
    public void Speed_rule(float distance, float speed, float duration)
    {
        ItemMover.GetSpeed(distance, out var d, out var s);
        Assert.Equal(speed, s, 4);
        Assert.Equal(duration, d, 4);
    }

    /// <summary>
    /// Very short distances skip the flight: the item is parented and reported to the receiver
    /// before AddItem returns. The two middle cases sit on either side of the limit.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.04f, false)]
    [InlineData(0.06f, true)]
    public void Near_targets_snap_and_far_ones_fly(float distance, bool flies)
    {
        using var w = new StackWorld();
        var receiver = w.Add<RecordingReceiver>("R", new Vector3(5, 0, 0));
        var item = w.Item(ItemTemplate.Kind("k", 0.2f), new Vector3(5 + distance, 0, 0));
        Assert.True(receiver.AddItem(item, false));
        Assert.Equal(flies, item.Moving);
        Assert.Equal(flies ? 0 : 1, receiver.Stacked.Count);
        if (!flies) Assert.Same(receiver.Transform, item.Transform.Parent);
    }

    /// <summary>Drives a world mover by hand, one physics step at a time, and records its heights.</summary>
    private static List<float> Fly(ItemMoverWorldBase mover, int maxSteps = 2000)
    {
        var heights = new List<float>();
        // The step limit turns a flight that never ends into a failed assertion instead of a hung
        // test.
        for (int i = 0; i < maxSteps && mover.Enabled; i++)
        {
            mover.Move(0.02f);
            heights.Add(mover.Transform.Position.Y);
        }
        Assert.False(mover.Enabled, "the flight did not end");
        return heights;
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0f, 0.5f, 1.5f)]   // a target above the start: the item rises above it and drops onto it
    [InlineData(2f, 0f, 3f)]
    public void Arc_apex_is_one_above_the_higher_end(float startY, float targetY, float apex)
    {
        using var w = new StackWorld();
        var target = new GameObject("T");
        target.Transform.Position = new Vector3(3, targetY, 0);
        var item = w.Item(ItemTemplate.Kind("k", 0.2f), new Vector3(0, startY, 0));
        item.moverTransform!.SetTarget(target.Transform, Vector3.Zero);
        var heights = Fly(item.moverTransform);
        // The lower bound is loose because fixed steps may pass on either side of the apex; the
        // upper bound is tight because no sample may rise above it.
        Assert.InRange(heights.Max(), apex - 0.05f, apex + 1e-3f);
        // Arrival sets the exact target position, so no tolerance is needed here.
        Assert.Equal(new Vector3(3, targetY, 0), item.Transform.Position);
        Assert.Same(target.Transform, item.Transform.Parent);
        Assert.Equal(Quaternion.Identity, item.Transform.LocalRotation);
    }

    [Fact]
    public void Flight_speeds_up_and_arrives_in_about_the_base_duration()
    {
        using var w = new StackWorld();
        var target = new GameObject("T");
        target.Transform.Position = new Vector3(3, 0, 0);
        var item = w.Item(ItemTemplate.Kind("k", 0.2f));
        item.moverTransform!.SetTarget(target.Transform, Vector3.Zero);
        // Distance 3 over the base duration of 0.75 gives a speed of 4.
        Assert.Equal(4f, item.moverTransform.speed, 4);
        int steps = Fly(item.moverTransform).Count;
        // 0.75 s at the base speed; the speed-up to twice the speed shortens it.
        Assert.InRange(steps * 0.02f, 0.4f, 0.75f);
    }

    [Fact]
    public void Retarget_after_the_apex_keeps_progress_below_one_and_still_arrives()
    {
        using var w = new StackWorld();
        var target = new GameObject("T");
        target.Transform.Position = new Vector3(3, 0, 0);
        var item = w.Item(ItemTemplate.Kind("k", 0.2f));
        var mover = item.moverTransform!;
        // The offset puts the slot one unit above the target; the later offset of -1 cancels it,
        // so the item ends exactly at the target.
        mover.SetTarget(target.Transform, new Vector3(0, 1, 0));
        while (mover.t <= 0.7f) mover.Move(0.02f);
        // The stack below shrank: the slot drops while the item is falling.
        item.AddStackOffset(new Vector3(0, -1, 0));
        // After the change of slot the progress must stay in the falling half and short of the
        // end. A value of 1 or more would count as arrived before the item is there.
        Assert.InRange(mover.t, 0.5f, 0.99f);
        Assert.True(float.IsFinite(mover.initialDist) && float.IsFinite(mover.speed) && float.IsFinite(mover.duration));
        Fly(mover);
        Assert.Equal(new Vector3(3, 0, 0), item.Transform.Position);
    }

    [Fact]
    public void A_flight_with_no_jump_between_equal_heights_can_be_retargeted()
    {
        using var w = new StackWorld();
        var go = new GameObject("Straight");
        var straight = go.AddComponent<ItemMoveStraight>();
        // No jump and equal heights make the arc completely flat, so any ratio taken over its
        // height would divide by zero and spread NaN into the position.
        straight.yJump = 0f;
        // The test moves it by hand; SetTarget turns it back on, and Fly relies on that because it
        // steps only while the mover is enabled.
        straight.Enabled = false;
        straight.SetTarget(new Vector3(2, 0, 0));
        for (int i = 0; i < 5; i++) straight.Move(0.02f);
        straight.SetTarget(new Vector3(2.5f, 0, 0));
        Assert.True(float.IsFinite(straight.t) && float.IsFinite(straight.initialDist) && float.IsFinite(straight.yMax));
        var heights = Fly(straight);
        Assert.All(heights, h => Assert.True(float.IsFinite(h)));
        Assert.Equal(new Vector3(2.5f, 0, 0), go.Transform.Position);
    }

    [Fact]
    public void Retarget_continues_the_rotation_from_where_it_is()
    {
        using var w = new StackWorld();
        var target = new GameObject("T");
        // Start yaw 350 and target yaw 10: Euler arithmetic on these wraps and spins the item round.
        target.Transform.SetPositionAndRotation(new Vector3(3, 0, 0), Quat.Euler(0, 10, 0));
        var item = w.Item(ItemTemplate.Kind("k", 0.2f));
        item.Transform.Rotation = Quat.Euler(0, 350, 0);
        var mover = item.moverTransform!;
        mover.SetTarget(target.Transform, Vector3.Zero);
        // Eight steps put the item 0.16 s into its flight, with its turn under way but unfinished.
        for (int i = 0; i < 8; i++) mover.Move(0.02f);
        var before = item.Transform.Rotation;
        item.AddStackOffset(new Vector3(0, 0.5f, 0));
        mover.Move(0.02f);
        // The whole turn is only 20 degrees, so one step may cover just a small part of it.
        // Starting over from the first rotation or turning the long way round would go past 3
        // degrees.
        Assert.InRange(Quat.Angle(before, item.Transform.Rotation), 0f, 3f);
        Fly(mover);
        Assert.InRange(Quat.Angle(target.Transform.Rotation, item.Transform.Rotation), 0f, 0.01f);
    }

    [Fact]
    public void Local_mover_slides_at_its_speed_and_snaps_near_the_end()
    {
        using var w = new StackWorld();
        var item = w.Item(ItemTemplate.Kind("k", 0.2f));
        var local = item.moverLocal!;
        local.SetOffset(new Vector3(0, -0.6f, 0));
        Assert.True(local.Enabled);
        Assert.Equal(1.5f, local.speed, 4); // 0.6 / 0.75 is below the minimum
        local.Move(0.1f);
        // One step covers 1.5 * 0.1 = 0.15 units, straight down towards the offset.
        Assert.Equal(-0.15f, item.Transform.LocalPosition.Y, 4);
        for (int i = 0; i < 10 && local.Enabled; i++) local.Move(0.1f);
        Assert.False(local.Enabled);
        Assert.Equal(-0.6f, item.Transform.LocalPosition.Y, 5);
        // Only 0.02 from where the item rests, so no slide is started.
        local.SetOffset(new Vector3(0, -0.62f, 0)); // within reach: snaps at once
        Assert.False(local.Enabled);
        Assert.Equal(-0.62f, item.Transform.LocalPosition.Y, 5);
    }

    [Fact]
    public void Arrival_plays_the_chosen_animation_and_disabling_resets_it()
    {
        using var w = new StackWorld();
        // Receiver and items share the same default position, so each item arrives inside AddItem
        // and its trigger can be checked straight away.
        var receiver = w.Add<RecordingReceiver>("R");
        var bounce = w.Item(ItemTemplate.Kind("k", 0.2f));
        receiver.AddItem(bounce, false);
        Assert.True(bounce.itemAnim!.animator!.IsTriggerSet(ItemAnim.BounceHash));

        var none = w.Item(ItemTemplate.Kind("k", 0.2f));
        receiver.Anim = ItemAnim.Anim.None;
        receiver.AddItem(none, false);
        Assert.False(none.itemAnim!.animator!.IsTriggerSet(ItemAnim.BounceHash));

        var vanish = w.Item(ItemTemplate.Kind("k", 0.2f));
        receiver.Anim = ItemAnim.Anim.Disappear;
        receiver.AddItem(vanish, false);
        Assert.True(vanish.itemAnim!.animator!.IsTriggerSet(ItemAnim.DisappearHash));
        // Stands in for the shrinking that the vanishing clip leaves behind.
        vanish.Transform.LocalScale = new Vector3(0.3f);
        vanish.GameObject.SetActive(false);
        // Items are reused through a pool, so disabling must restore both the default animation
        // and the full scale, or the next user would get a tiny item that vanishes on arrival.
        Assert.Equal(ItemAnim.Anim.Bounce, vanish.ItemAnim.reachedAnim);
        Assert.Equal(Vector3.One, vanish.Transform.LocalScale);
    }
}
