/*
 * Takes the worker's backpack through its cycle on a small two-room floor: picking up from a
 * supply box, laying slabs into cells and signalling full or empty hands. FloorWorld builds the
 * rooms and the box inside the world's Extra callback and hands them back with the started world.
 * The tests then place the worker with StandAt and let the host's steps bring about the contacts,
 * so pick-up and laying follow from where the worker stands and for how many frames.
 * WaitForLanding separates the two phases, so that slabs still in flight do not blur the next
 * check.
 */
using System.Numerics;
using _GameData_.Scripts.Entities.Decoration;
using _GameData_.Scripts.Entities.Demolish;
using _GameData_.Scripts.Entities.Player;
using _GameData_.Scripts.ScriptableObjects.Items;
using _GameData_.Scripts.ScriptableObjects.Settings;
using Engine;
using Game.Scenes;
using Game.Tests.House;

namespace Game.Tests.Player;

/// <summary>The real worker's arms on a small floor: what a box fills, where a floor slab may go, when the hands count as empty.</summary>
public class BackpackTests
{
    /// <summary>
    /// Filled inside the Extra callback, so the fields are null until the world has started.
    /// </summary>
    private sealed class FloorSetup
    {
        public FloorContainer Parquet = null!;
        public FloorContainer Tiles = null!;
        public DecorationBox Box = null!;
    }

    /// <summary>A parquet room (one cell of 4 slabs) at the origin, a tiled one at z 6, and the supply box at x -5.</summary>
    private static (PlayerWorld World, FloorSetup Set) FloorWorld()
    {
        var set = new FloorSetup();
        var world = new PlayerWorld(PlayerWorld.Stage(IDStateGame.decorationFloor, phase: SubGameState.decoration));
        // Twice the 4 slabs of one room: the first load from the box leaves the arms half full and
        // only a second one fills them.
        world.Player.FloorCapacity = 8;
        world.Extra = () =>
        {
            var house = new GameObject("House");
            set.Parquet = HouseRig.Floor(house, 4);
            set.Tiles = HouseRig.Floor(house, 4);
            set.Tiles.Transform.Position = new Vector3(0f, 0f, 6f);
            // This room's cells are switched to tiles while the other room keeps what the rig gave
            // it, so the two differ in material and a slab can be refused for that reason alone.
            foreach (var cell in set.Tiles.GetComponentsInChildren<FloorFragmentedChildComponent>(true)) cell.TypeEnvMaterial = TypeEnvMaterial.Tiles;
            set.Box = DecorationSupply.BuildBox(house.Transform, new Vector3(-5f, 0f, 0f));
            set.Box.GameObject.SetActive(true);
        };
        world.Start();
        // Both rooms come into being during Start, so their cells can only be activated after it.
        set.Parquet.ActivationCellsForDecoration();
        set.Tiles.ActivationCellsForDecoration();
        return (world, set);
    }

    private static BackpackComponent Arms(PlayerWorld w) => w.Avatar.GetComponent<BackpackComponent>()!;

    /// <summary>Walks the worker onto a spot by setting its place, as the stick would, and lets a few physics steps pass.</summary>
    private static void StandAt(PlayerWorld w, Vector3 at, int frames = 4)
    {
        w.Avatar.Transform.Position = at;
        w.Host.Step(frames);
    }

    /// <summary>
    /// Moving items keep the wait going for up to 300 frames. An empty stack passes at once,
    /// because All is true for no items, so it can also be called after the last slab has left.
    /// </summary>
    private static void WaitForLanding(PlayerWorld w) =>
        w.Host.RunUntil(() => Arms(w).ItemStack!.ItemsList.All(i => !i.Moving), 300);

    [Fact]
    public void A_box_fills_the_arms_one_item_per_contact_and_full_arms_are_reported_once_until_an_item_goes()
    {
        var (w, set) = FloorWorld();
        using var _ = w;
        var arms = Arms(w);
        int full = 0;
        arms.IsFullCapacity += () => full++;
        // Read before the first pick-up, as the baseline for the slower walk with a load.
        float emptySpeed = w.Avatar.GetSpeed();

        // The first physics step in the box takes one item: never the whole load at once.
        w.Avatar.Transform.Position = set.Box.Transform.Position;
        // Stops at the first frame with anything in the arms. The range of 1 to 3 then leaves room
        // for a few contacts within that frame but rules out the whole load of 4.
        w.Host.RunUntil(() => arms.CurrentCapacity > 0, 30);
        Assert.InRange(arms.CurrentCapacity, 1, 3);
        Assert.True(w.Avatar.Animator!.GetBool(AvatarAnimationComponent.Box), "the carrying pose");
        Assert.True(w.Avatar.GetSpeed() < emptySpeed, "full hands walk slower");

        // The parquet room holds 4: the box runs empty before the arms are full and hides.
        w.Host.Step(20);
        Assert.Equal(4, arms.CurrentCapacity);
        Assert.Equal(4, arms.ItemStack!.Count);
        Assert.False(set.Box.Visible);
        Assert.Equal(0, full);
        Assert.Equal(8, arms.ItemStack.Capacity);

        // Shown again with the tiles: 4 more fill the arms, then full is told once however long the worker stays.
        set.Box.ReEnableMeshRender();
        w.Host.Step(20);
        Assert.Equal(8, arms.CurrentCapacity);
        Assert.False(set.Box.CanGiveItems());
        // The box is shown again while the worker still stands in it with 8 of 8. Further contact
        // must neither add an item nor raise the event a second time.
        set.Box.ReEnableMeshRender();
        w.Host.Step(10);
        Assert.Equal(1, full);
        Assert.Equal(8, arms.CurrentCapacity);
    }

    [Fact]
    public void Arms_whose_stack_is_taken_up_by_something_else_leave_the_items_in_the_box()
    {
        var (w, set) = FloorWorld();
        using var _ = w;
        var arms = Arms(w);
        var other = Scenes.Templates.ItemTemplate.Kind("other", 0.05f);
        // Puts pooled items of another kind straight into the stack, past the backpack's own
        // count. The stack is then full while CurrentCapacity still reads 0, so a check on that
        // count alone would let the box hand items over.
        for (int i = 0; i < arms.ItemStack!.Capacity; i++)
        {
            var item = _GameData_.Scripts.Stack.Pool.ItemPool.Instance!.ObjectPool.Get(true);
            item.Load(other);
            Assert.True(arms.ItemStack.AddItem(item, true));
        }
        int before = set.Box.Capacity;
        StandAt(w, set.Box.Transform.Position, 10);
        Assert.Equal(before, set.Box.Capacity);
        Assert.Equal(0, arms.CurrentCapacity);
        Assert.True(set.Box.Visible);
    }

    [Fact]
    public void A_floor_slab_goes_only_into_a_cell_of_its_material_and_within_reach_of_the_worker()
    {
        var (w, set) = FloorWorld();
        using var _ = w;
        var arms = Arms(w);
        StandAt(w, set.Box.Transform.Position, 20);
        Assert.Equal(4, arms.CurrentCapacity);
        Assert.Equal(TypeEnvMaterial.Parquet, arms.currentTypeEnvFloor);
        // The count reads 4 while slabs may still be flying to the arms. Once they have landed, a
        // refusal below comes down to material or distance.
        WaitForLanding(w);

        var tileCell = set.Tiles.FragmentedChildComponents[0];
        // The worker stands right on a spot of the tiled cell, so distance cannot be the reason
        // that all 4 parquet slabs stay in the arms.
        StandAt(w, tileCell.elements[0].Transform.Position, 10);
        Assert.Equal(4, arms.CurrentCapacity);

        // On the parquet cell's edge: inside its trigger, but too far from every free spot.
        var cell = set.Parquet.FragmentedChildComponents[0];
        StandAt(w, cell.Transform.Position + new Vector3(1.25f, 0f, 0f), 10);
        Assert.Equal(4, arms.CurrentCapacity);
        Assert.Equal(0, w.Hub.data.progressValue);

        var target = cell.elements[0];
        // Two frames on the spot are enough for one slab: the arms go from 4 to 3 and the progress
        // from 0 to 1.
        StandAt(w, target.Transform.Position, 2);
        Assert.Equal(3, arms.CurrentCapacity);
        Assert.Equal(1, w.Hub.data.progressValue);
        // The count drops at once, but the laid slab may take longer to show, hence a wait instead
        // of a direct check.
        w.Host.RunUntil(() => target.GameObject.ActiveSelf, 120);
    }

    [Fact]
    public void The_last_item_put_down_drops_the_pose_at_once_and_empty_hands_are_told_a_real_second_later_only_if_still_empty()
    {
        var (w, set) = FloorWorld();
        using var _ = w;
        w.Player.FloorCapacity = 2;
        // Entering the stage again makes the backpack take up the capacity of 2 set after the
        // start. The four-slab cell then needs two full loads.
        w.Hub.SetGameStateByIndex(0);
        var arms = Arms(w);
        int empty = 0;
        arms.IsEmptyHands += () => empty++;
        var cell = set.Parquet.FragmentedChildComponents[0];

        void Load()
        {
            StandAt(w, set.Box.Transform.Position, 20);
            WaitForLanding(w);
            Assert.Equal(2, arms.CurrentCapacity);
        }

        void LayAll()
        {
            // The query is lazy, so each spot is tested when the loop reaches it. Spots that
            // already show or carry the tag are passed over, which leaves the other two of the
            // four for the second call.
            foreach (var spot in cell.elements.Where(e => !e.GameObject.ActiveSelf && !e.CompareTag(FloorFragmentedChildComponent.DecoringTargetTag)).Take(2))
            {
                StandAt(w, spot.Transform.Position, 2);
                WaitForLanding(w);
            }
            Assert.Equal(0, arms.CurrentCapacity);
        }

        // Emptied, then loaded again within the second: the hands are not empty when it is up.
        Load();
        LayAll();
        Assert.False(w.Avatar.Animator!.GetBool(AvatarAnimationComponent.Box));
        Load();
        // Half a second beyond the delay, so a signal left over from the first emptying would have
        // arrived by now.
        w.Host.RunSeconds(1.5f);
        Assert.Equal(0, empty);

        LayAll();
        Assert.Equal(4, w.Hub.data.progressValue);
        // With game time stopped the signal must still come, so the delay has to run on real time.
        // After 0.8 s it is not yet due, and after 0.8 + 0.4 = 1.2 s it has come exactly once.
        w.Host.Time.TimeScale = 0f;
        w.Host.RunSeconds(0.8f);
        Assert.Equal(0, empty);
        w.Host.RunSeconds(0.4f);
        Assert.Equal(1, empty);
    }

    [Fact]
    public void The_carried_capacity_follows_the_stage_and_a_stage_without_material_takes_nothing()
    {
        var stages = new[] { IDStateGame.demolishFloor, IDStateGame.buildWalls, IDStateGame.decorationFloor, IDStateGame.decorationFurniture, IDStateGame.decorationPaintOnWall }
            .Select(s => PlayerWorld.Stage(s, phase: s == IDStateGame.demolishFloor ? SubGameState.demolish : SubGameState.decoration)).ToArray();
        using var w = new PlayerWorld(stages);
        w.Player.WallCapacity = 6;
        w.Player.FloorCapacity = 8;
        w.Player.BoxCapacity = 3;
        DecorationBox box = null!;
        w.Extra = () => box = DecorationSupply.BuildBox(new GameObject("House").Transform, new Vector3(-5f, 0f, 0f));
        w.Start();
        var arms = Arms(w);
        box.GameObject.SetActive(true);
        StandAt(w, box.Transform.Position, 10);
        Assert.Equal(0, arms.CurrentCapacity);

        // Starts with the first stage's capacity, then takes one reading after each switch, so the
        // list lines up with the stages by index.
        var capacities = new List<int> { arms.ItemStack!.Capacity };
        for (int i = 1; i < stages.Length; i++)
        {
            w.Hub.SetGameStateByIndex(i);
            capacities.Add(arms.ItemStack.Capacity);
        }
        // Wall, floor and box capacities are three different numbers, so a mix-up between stages
        // would show. The first and last stages fall back to the default.
        Assert.Equal([BackpackComponent.DefaultCapacity, 6, 8, 3, BackpackComponent.DefaultCapacity], capacities);
    }
}
