/*
 * Drives the bulldozer on a headless player rig and checks its speed, its movement, how its load
 * fills and how that load turns into money when a run ends. Rig builds the world, starts it, wires
 * a money pile as the receiver of the sale and begins a run, so a test gets a bulldozer that is
 * already being driven. Tests then feed trash pieces to the collector, which fills the stacks of
 * the load controller, and end the run through the hub's DeactivateBulldozer. The sale goes on
 * over later frames, so those tests step the host until IsSelling clears before they count
 * anything. Item counts are compared with a pool count taken beforehand, which shows whether
 * refused or sold items were returned.
 */
using System.Numerics;
using _GameData_.Scripts.Entities.Player.Bulldozer;
using _GameData_.Scripts.ScriptableObjects.Items;
using _GameData_.Scripts.Stack.Pool;
using Engine;
using Game.Scripts.Core;
using Gameplay.Stack;
using Gameplay.Stack.Interactions;
using Utils;
using static Game.Tests.Player.PlayerWorld;

namespace Game.Tests.Player;

/// <summary>The bulldozer on the player rig: driving, its load, its collector and the sale at the end of a run.</summary>
public class BulldozerTests
{
    /// <summary>A rig whose run can end in <paramref name="next"/>, with a money pile for what the sale pays.</summary>
    private static (PlayerWorld World, ItemStack Money) Rig(StateGameItem? next = null)
    {
        // Without a given next stage the run ends in the trash stage, where the bulldozer stays
        // out. A test that needs a phase change passes a decoration stage instead.
        var w = new PlayerWorld(Stage(IDStateGame.demolishFurniture), next ?? Stage(IDStateGame.collectionTrash));
        w.Settings.TrashCountForOnePack = 50;
        w.Settings.LevelBalances![w.Level].PrefabsForPack = 5;
        ItemStack? money = null;
        // The pile is made in this callback and used right after Start, so the callback has to be
        // set before Start is called.
        w.Extra = () =>
        {
            money = new GameObject("Money pile").AddComponent<ItemStack>();
            money.unlimitedCapacity = true;
        };
        w.Start();
        // The receiver can only be set after Start, because the pile does not exist before then.
        w.Manager.MoneyItemsReceiver = Ref<IItemReceiver>.From(money);
        w.Hub.data.bulldozerState = Stage(IDStateGame.bulldozer);
        // The run's stage must be in the hub's data before the run begins. The step after it gives
        // the new state one frame to take hold.
        w.Hub.ActivateCarComponent();
        w.Host.Step();
        return (w, money!);
    }

    private static StackController Load(PlayerWorld w) => w.Bulldozer.StackController!;

    [Theory]
    [InlineData(0f, 5f, 5f)]
    [InlineData(0.5f, 5f, 5f)]
    [InlineData(2f, 5f, 2.5f)]
    // Slowed to nothing: the minimum speed.
    [InlineData(2f, 0f, 1f)]
    public void Its_speed_is_divided_by_what_it_hit(float divisor, float speed, float expected)
    {
        // A divisor below one leaves the speed alone: 5 stays 5 for both 0 and 0.5. With 2 it
        // becomes 5 / 2 = 2.5, and a speed of 0 is raised to 1.
        var (w, _) = Rig();
        using var _w = w;
        w.Player.SpeedBulldozer = speed;
        w.Bulldozer.speedModificator = divisor;
        Assert.Equal(expected, w.Bulldozer.GetSpeed(), 3);
    }

    [Fact]
    public void It_drives_with_the_stick_turns_slowly_spins_its_wheels_and_hands_control_back()
    {
        var (w, _) = Rig();
        using var _w = w;
        var b = w.Bulldozer;
        Assert.Equal(Control.car, w.Hub.data.characterControl);
        Assert.Equal(IDStateGame.bulldozer, w.Hub.GetCurrentState());
        Assert.True(b.IsCameraActive);
        Assert.False(b.rigidbody!.IsKinematic);
        Assert.True(b.Engine!.IsPlaying);
        Assert.False(w.Avatar.Enabled);

        var start = b.Transform.Position;
        w.Hold(Key.Right);
        w.Host.Step();
        // A tenth of the way each physics step: far from facing +x after one frame, there after a second.
        Assert.InRange(Vector3.Dot(b.Transform.Forward, Vector3.UnitX), 0.05f, 0.6f);
        Assert.True(b.RotateComponent!.Enabled, "the wheels spin while it moves");
        w.Host.RunSeconds(1f);
        Assert.True(Vector3.Dot(b.Transform.Forward, Vector3.UnitX) > 0.99f);
        Assert.True(b.Transform.Position.X - start.X > 2f, "it drove right");
        Assert.InRange(b.CurrentSpeed, 4.5f, 5f);
        w.Release(Key.Right);
        // The key is released before these frames, so the wheels are judged by a bulldozer that no
        // longer gets any input.
        w.Host.Step(2);
        Assert.False(b.RotateComponent.Enabled, "the wheels stop when it stands");

        w.Hub.DeactivateBulldozer();
        Assert.False(b.IsCameraActive);
        Assert.True(b.rigidbody.IsKinematic);
        Assert.False(b.Engine.IsPlaying);
        // The bulldozer drove more than two units away, yet after this wait it must be exactly at
        // (-6, 0, 6): ending a run also takes it back to its place.
        w.Host.RunSeconds(1.2f);
        Assert.Equal(new Vector3(-6f, 0f, 6f), b.Transform.Position);
        Assert.Empty(w.Errors);
    }

    [Theory]
    [InlineData(60, new[] { 15, 15, 15, 15 })]
    // Not a multiple of the stacks: the first take one more each, so the load can still reach it.
    [InlineData(42, new[] { 11, 11, 10, 10 })]
    [InlineData(3, new[] { 1, 1, 1, 0 })]
    public void The_capacity_is_spread_over_the_stacks_and_the_load_fills_to_it(int capacity, int[] perStack)
    {
        var (w, _) = Rig();
        using var _w = w;
        var load = Load(w);
        var blade = w.Bulldozer.GetComponentInChildren<_GameData_.Scripts.Entities.Items.BulldozerWeapon>()!.colliders[0];
        var full = new List<bool>();
        // Listening starts before the stacks are filled, so the list holds every report in order.
        // A single true shows that fullness is reported once, not once per item.
        load.FullCapacityAction += full.Add;
        // The capacity is divided among four stacks and the remainder goes to the first ones: 42
        // is 10 each with 2 left over, giving 11, 11, 10, 10. With 3 the last stack gets no room
        // at all.
        load.SetStackSize(capacity);
        Assert.Equal(perStack, load.ItemStacks.Select(s => s.Capacity));

        w.Bulldozer.Collector!.Collect(w.Trash(w.Bulldozer.Transform.Position, capacity));
        Assert.Equal(capacity, load.CurrentCapacity);
        Assert.Equal(capacity, load.ItemStacks.Sum(s => s.Count));
        Assert.Equal(new[] { true }, full);
        Assert.True(blade.IsTrigger, "a full bulldozer's blade passes through");

        // One item leaves (as at the dump): solid again.
        load.CurrentCapacity -= 1;
        load.CheckIfFull();
        Assert.Equal(new[] { true, false }, full);
        Assert.False(blade.IsTrigger);
    }

    [Fact]
    public void A_piece_makes_one_item_per_unit_while_there_is_room_and_refused_items_go_back_to_the_pool()
    {
        var (w, _) = Rig();
        using var _w = w;
        var load = Load(w);
        var collector = w.Bulldozer.Collector!;
        var pool = ItemPool.Instance!.ObjectPool;
        // The pool is shared by the whole rig, so the test compares against the count at this
        // point instead of expecting absolute numbers.
        int before = pool.CountActive;

        var three = w.Trash(new Vector3(1f, 0.2f, 1f), capacity: 3);
        collector.Collect(three);
        Assert.Equal(3, load.CurrentCapacity);
        Assert.False(three.GameObject.ActiveSelf, "the fragment is put away");
        Assert.Equal(before + 3, pool.CountActive);

        // Three items are on board, so a size of 4 leaves room for one. The next piece is worth
        // three but adds only one active item, and its fragment is still put away.
        load.SetStackSize(4);
        var big = w.Trash(new Vector3(1f, 0.2f, 1f), capacity: 3);
        collector.Collect(big);
        Assert.Equal(4, load.CurrentCapacity);
        Assert.True(load.IsStackFull);
        Assert.False(big.GameObject.ActiveSelf);
        Assert.Equal(before + 4, pool.CountActive);

        // Full: nothing more is made, and the fragment stays where it lies.
        var left = w.Trash(new Vector3(1f, 0.2f, 1f));
        collector.Collect(left);
        Assert.True(left.GameObject.ActiveSelf);
        Assert.Equal(before + 4, pool.CountActive);
        Assert.Empty(w.Errors);
    }

    [Theory]
    // 50 units a pack, 5 money items a pack: one money item per 10 trash items; the rest is dropped.
    [InlineData(25, 2)]
    [InlineData(30, 3)]
    [InlineData(9, 0)]
    public void What_is_on_board_when_the_run_ends_is_sold_at_once(int carried, int moneyItems)
    {
        var (w, money) = Rig();
        using var _w = w;
        var load = Load(w);
        var pool = ItemPool.Instance!.ObjectPool;
        int before = pool.CountActive;
        w.Bulldozer.Collector!.Collect(w.Trash(new Vector3(0f, 0.2f, 3f), carried));
        // The last items are still flying onto the pile when the run ends.
        w.Hub.DeactivateBulldozer();
        // The sale takes several frames, and the counts below hold only once it is over.
        w.Host.RunUntil(() => !load.IsSelling, 60);

        Assert.Equal(moneyItems, money.Count);
        Assert.Equal(0, load.CurrentCapacity);
        Assert.All(load.ItemStacks, s => Assert.Equal(0, s.Count));
        Assert.False(load.Enabled);
        // The trash items are back in the pool, sold or dropped, and only the money stays active:
        // 25 carried items leave 2 more than before, 9 leave none.
        Assert.Equal(before + moneyItems, pool.CountActive);
        Assert.True(w.Bulldozer.GameObject.ActiveSelf);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_run_that_ends_in_a_phase_change_still_sells_its_load_before_the_bulldozer_is_put_away()
    {
        // The next stage belongs to the decoration phase, which puts the bulldozer away. That must
        // not cut off the sale still running on it.
        var (w, money) = Rig(Stage(IDStateGame.decorationFurniture, phase: SubGameState.decoration));
        using var _w = w;
        var load = Load(w);
        w.Bulldozer.Collector!.Collect(w.Trash(new Vector3(0f, 0.2f, 3f), 30));
        w.Host.Step(10);

        w.Hub.DeactivateBulldozer();
        // The stage has already changed at this point, while the sale is only waited for
        // afterwards.
        Assert.Equal(IDStateGame.decorationFurniture, w.Hub.GetCurrentState());
        w.Host.RunUntil(() => !load.IsSelling, 60);
        Assert.Equal(3, money.Count);
        Assert.False(w.Bulldozer.GameObject.ActiveSelf, "put away once sold");
        Assert.Empty(w.Errors);
    }
}
