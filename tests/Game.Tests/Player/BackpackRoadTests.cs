/*
 * Drives the third house from its wall building stage through the floor stage to the auction, by
 * placing the avatar directly instead of walking it. Road holds the scene's hub, supply box and
 * backpack, and the test repeats one cycle with them: fill the arms at the box, stand at a place
 * that can receive, let the slabs go. The hub's state decides when each loop ends, while counters
 * and times collected from events are checked along the way and at the end.
 */
using System.Numerics;
using _GameData_.Scripts.Entities.Decoration;
using _GameData_.Scripts.Entities.Demolish;
using _GameData_.Scripts.Entities.Player;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scenes;
using Game.Scripts.Core;
using Game.Scripts.Structs;

namespace Game.Tests.Player;

/// <summary>The real third house opened at its wall building: material taken at the supply box and laid, up to the auction.</summary>
public class BackpackRoadTests
{
    /// <summary>
    /// Finds its objects while it is constructed, so the house scene must already be open on the
    /// current host. The box is looked up with inactive objects included.
    /// </summary>
    internal sealed class Road(HeadlessHost host)
    {
        public readonly GameplayComponent Hub = EngineObject.FindObjectOfType<GameplayComponent>()!;
        public readonly DecorationBox Box = EngineObject.FindObjectOfType<DecorationBox>(true)!;
        public readonly BackpackComponent Arms = EngineObject.FindObjectOfType<BackpackComponent>()!;
        public AvatarComponent Avatar => Arms.GetComponent<AvatarComponent>()!;

        public void StandAt(Vector3 at, int frames)
        {
            // Height is forced to the ground, so a target point above the floor, such as a wall's
            // middle, still puts the avatar on it.
            Avatar.Transform.Position = at with { Y = 0f };
            host.Step(frames);
        }

        /// <summary>At the box until the arms hold what they can take, and every item has landed in them.</summary>
        public int Fill()
        {
            Avatar.Transform.Position = Box.Transform.Position + new Vector3(0f, 0f, -0.5f);
            host.RunUntil(() => Arms.IsFullStack || !Box.CanGiveItems(), 300);
            // Slabs count towards the capacity before they arrive, so moving off waits until none
            // is in flight.
            host.RunUntil(() => Arms.ItemStack!.ItemsList.All(i => !i.Moving), 300);
            return Arms.CurrentCapacity;
        }

        /// <summary>
        /// The trigger's centre is local to the wall and is turned into a world point; a trigger
        /// that is not a box fails the cast.
        /// </summary>
        public static Vector3 Middle(WallComponent wall) => wall.Transform.TransformPoint(((BoxCollider)wall.DecorationTrigger!).Center);
    }

    [Fact]
    public void Wall_slabs_from_the_box_build_the_walls_again_and_the_floor_is_laid_container_by_container_up_to_the_auction()
    {
        // House3's fifth stage builds the walls again; its style was chosen before the restart.
        using var host = TrashRoadTests.StartStyledHouse(2, 4);
        var road = new Road(host);
        var hub = road.Hub;
        int full = 0, empty = 0, boxEmpty = 0;
        road.Arms.IsFullCapacity += () => full++;
        road.Arms.IsEmptyHands += () => empty++;
        road.Box.IsEmptyBoxAction += () => boxEmpty++;
        // If neither event came, both would stay -1 and their difference of 0 would fail the range
        // check at the end.
        float thresholdAt = -1f, auctionAt = -1f;
        hub.PreFinishGameState += k => { if (k == IDStateGame.decorationFloor) thresholdAt = host.Time.UnscaledTime; };
        hub.ChangeGameState += k => { if (k == IDStateGame.auction) auctionAt = host.Time.UnscaledTime; };
        Assert.Equal(IDStateGame.buildWalls, hub.GetCurrentState());
        Assert.True(road.Box.Visible);
        int walls = hub.data.AmountsInteractableByState[IDStateGame.buildWalls];
        Assert.Equal(walls, road.Box.Capacity);
        var wallList = EngineObject.FindObjectsOfType<WallComponent>().ToList();
        Assert.All(wallList, w => Assert.True(w.DecorationTrigger!.Enabled));

        // First load: the arms fill to the wall capacity, the ring shows what was taken.
        int capacity = hub.gameManager!.gameSettings!.PlayerSettings!.WallCapacity;
        Assert.Equal(capacity, road.Fill());
        host.Step(5);
        Assert.Equal(1, full);
        // The cast keeps the division from being a whole-number one: 10 slabs taken of 40 would
        // give 0.25, not 0.
        Assert.Equal(capacity / (float)walls, road.Box.ZoneFill, 3);
        Assert.True(road.Avatar.Animator!.GetBool(AvatarAnimationComponent.Box));

        int trips = 0;
        // At most 200 trips, so a stage that stops progressing fails the state check below instead
        // of looping forever.
        while (hub.GetCurrentState() == IDStateGame.buildWalls && trips++ < 200)
        {
            if (road.Arms.CurrentCapacity == 0) road.Fill();
            var wall = wallList.First(w => w.CanReceive);
            road.StandAt(Road.Middle(wall), 3);
            // Whichever comes first ends the stop: empty arms, a wall that takes no more, or the
            // end of the stage. Slabs left over go to the next wall.
            host.RunUntil(() => road.Arms.CurrentCapacity == 0 || !wall.CanReceive || hub.GetCurrentState() != IDStateGame.buildWalls, 300);
        }
        Assert.Equal(IDStateGame.decorationFloor, hub.GetCurrentState());
        Assert.Equal(1, boxEmpty);
        host.RunUntil(() => wallList.All(w => !w.IsDestroy), 300);
        Assert.All(wallList, w => Assert.All(w.trashComponents, f => Assert.True(f.GameObject.ActiveSelf)));

        // The floor: one container at a time, each slab into a free spot of a cell of its kind.
        var floors = hub.BuildingData.FloorContainer;
        int slabs = hub.data.AmountsInteractableByState[IDStateGame.decorationFloor];
        Assert.Equal(slabs, road.Box.Capacity);
        // The box has to be shown again for the new stage before the first floor load.
        host.RunUntil(() => road.Box.Visible, 90);
        trips = 0;
        while (hub.GetCurrentState() == IDStateGame.decorationFloor && trips++ < 400)
        {
            if (road.Arms.CurrentCapacity == 0)
            {
                // The box can be hidden between loads, and the stage may end during the wait; then
                // there is nothing left to fetch.
                host.RunUntil(() => road.Box.Visible || hub.GetCurrentState() != IDStateGame.decorationFloor, 90);
                if (hub.GetCurrentState() != IDStateGame.decorationFloor) break;
                // Read before filling, so the load is compared with the container served when it
                // began.
                var serving = road.Box.CurrentFloorContainer!;
                road.Fill();
                Assert.Equal(serving.TypeEnvMaterial, road.Arms.currentTypeEnvFloor);
            }
            var kind = road.Arms.currentTypeEnvFloor;
            // Only cells of the carried kind with room qualify, and a cell that returns no closest
            // spot is passed over.
            var spot = floors.SelectMany(f => f.FragmentedChildComponents)
                .Where(c => c.TypeEnvMaterial == kind && c.CanReceive)
                .Select(c => c.GetClosest(road.Avatar.Transform.Position)).First(f => f != null)!;
            int before = road.Arms.CurrentCapacity;
            road.StandAt(spot.Transform.Position, 2);
            Assert.True(road.Arms.CurrentCapacity < before, "a slab was laid");
            host.RunUntil(() => road.Arms.ItemStack!.ItemsList.All(i => !i.Moving), 300);
        }
        // One emptying belongs to the walls and one to each container that has elements: three
        // containers, one of them without any, need at least 3.
        Assert.True(boxEmpty >= 1 + floors.Count(f => f.AmountElements > 0), $"the box emptied once per container ({boxEmpty})");
        Assert.True(empty >= 2);

        // The last stage before the auction ends 2 s of real time after its threshold.
        host.RunUntil(() => hub.GetCurrentState() == IDStateGame.auction, 120);
        Assert.InRange(auctionAt - thresholdAt, 2f - 0.05f, 2f + 0.1f);
        // The last slabs may still be settling when the auction begins, so their elements are
        // awaited rather than checked at once.
        host.RunUntil(() => floors.All(f => f.FragmentedChildComponents.All(c => c.elements.All(e => e.GameObject.ActiveSelf))), 300);
        Assert.False(road.Box.CanGiveItems());
        Assert.DoesNotContain(host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }
}
