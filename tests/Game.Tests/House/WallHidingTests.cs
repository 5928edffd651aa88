using System.Numerics;
using _GameData_.Scripts.Entities;
using _GameData_.Scripts.Entities.Decoration;
using _GameData_.Scripts.Entities.Demolish;
using _GameData_.Scripts.Entities.Player;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scripts.Core;
using Game.Tests.Player;
using Renovate.Autopilot;

namespace Game.Tests.House;

/// <summary>Walls between the camera and the worker sink out of the way in the shipped houses, walked with the joystick.</summary>
public class WallHidingTests
{
    private const float Frame = 1f / 30f;

    private sealed class Walk(HeadlessHost host)
    {
        public readonly FingerStick Stick = new(host);
        public readonly AvatarComponent Avatar = EngineObject.FindObjectOfType<AvatarComponent>()!;
        public readonly GameplayComponent Hub = EngineObject.FindObjectOfType<GameplayComponent>()!;
        public readonly HideWallComponent Hiding = EngineObject.FindObjectOfType<HideWallComponent>(true)!;
        public List<WallComponent> Walls => Hub.BuildingData.WallContainer.SelectMany(c => c.WallComponents).ToList();
        public readonly Dictionary<WallComponent, Vector3> Home = new();
        public Vector3 At => Avatar.Transform.Position;

        public void Remember()
        {
            foreach (var w in Walls) Home[w] = w.Origin;
        }

        /// <summary>Holds the stick towards a direction until the condition holds or time runs out; checks every frame that no wall rises into the worker.</summary>
        public bool Push(Vector3 direction, float seconds, Func<bool> until)
        {
            for (float t = 0f; t < seconds; t += Frame)
            {
                if (until()) return true;
                Stick.Push(direction);
                host.Step();
                NoWallRisesIntoTheWorker();
            }
            return until();
        }

        public void Hold(float seconds)
        {
            Stick.Lift();
            for (float t = 0f; t < seconds; t += Frame)
            {
                host.Step();
                NoWallRisesIntoTheWorker();
            }
        }

        private void NoWallRisesIntoTheWorker()
        {
            foreach (var (wall, home) in Home)
            {
                bool lowered = wall.Transform.LocalPosition.Y < home.Y - 0.01f;
                Assert.False(lowered && wall.Active && Hiding.StandsIn(wall, At), $"{wall.Name} rises into the worker at {At}");
            }
        }

        /// <summary>A wall standing between the worker and the camera, which looks from the low-z side.</summary>
        public bool IsBetweenCameraAndWorker(WallComponent wall) => wall.Collider!.Bounds.Center.Z < At.Z;
    }

    [Fact]
    public void In_the_first_house_the_wall_between_the_camera_and_the_worker_sinks_and_rises_half_a_second_after_he_leaves_it()
    {
        using var host = TrashRoadTests.StartHouse(0, 0);
        host.Step(5);
        var walk = new Walk(host);
        Assert.Equal(IDStateGame.demolishFurniture, walk.Hub.GetCurrentState());
        walk.Remember();
        // Walls already down at the start stand within reach in front of the worker.
        var early = walk.Walls.Where(w => !w.Active).ToList();
        Assert.All(early, w => Assert.True(walk.IsBetweenCameraAndWorker(w)));

        // Down the screen, towards the camera, to the room's front wall.
        WallComponent? sunk = null;
        Assert.True(walk.Push(-Vector3.UnitZ, 8f, () => (sunk = walk.Walls.FirstOrDefault(w => !w.Active && !early.Contains(w))) != null), "a wall sank");
        Assert.True(walk.IsBetweenCameraAndWorker(sunk!), $"{sunk!.Name} at {sunk.Collider!.Bounds.Center} is in front of the worker at {walk.At}");
        // Out of sight, the wall still stands in his way: the furniture stage keeps him in the house.
        var house = EngineObject.FindObjectOfType<HouseGenerator>()!.House!;
        var rooms = new HouseNavigator(house.Blueprint, house.Root.Transform);
        walk.Push(-Vector3.UnitZ, 3f, () => false);
        Assert.NotEqual(HouseNavigator.Outside, rooms.RoomAt(walk.At));
        float front = house.Root.Transform.TransformPoint(house.Blueprint.GridPoint(0f, 0f)).Z;
        Assert.True(walk.At.Z > front && walk.Walls.Any(w => !w.Active && w.Collider!.Bounds.Max.Z < front + 0.3f),
            $"the worker at {walk.At} stands at the sunk front wall (z {front}) and not beyond it");
        walk.Hold(1f);
        Assert.False(sunk.Active);
        Assert.True(sunk.Transform.LocalPosition.Y < walk.Home[sunk].Y - 2f, "the wall went down into the floor");

        // Up the screen, away from it: it waits half a second once the volume has left it, then rises.
        Assert.True(walk.Push(Vector3.UnitZ, 8f, () => !walk.Hiding.Inside.Contains(sunk)), "the worker walked clear of the wall");
        walk.Stick.Lift();
        host.RunSeconds(0.4f);
        Assert.False(sunk.Active);
        Assert.True(sunk.Transform.LocalPosition.Y < walk.Home[sunk].Y - 2f, "still down before half a second");
        host.RunSeconds(0.2f);
        Assert.True(sunk.Active, "rising after half a second");
        host.RunSeconds(1f);
        Assert.Equal(walk.Home[sunk], sunk.Transform.LocalPosition);
        Assert.DoesNotContain(host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void A_wall_the_worker_walks_through_goes_down_under_him_and_rises_only_once_he_is_clear_of_it()
    {
        // The first house's new furniture: walls let the worker through, and he starts in front of the house.
        using var host = TrashRoadTests.StartStyledHouse(0, 2);
        host.Step(5);
        var walk = new Walk(host);
        Assert.Equal(IDStateGame.decorationFurniture, walk.Hub.GetCurrentState());
        walk.Remember();
        // Up the screen into the front wall, and standing in it with the stick let go.
        WallComponent? wall = null;
        Assert.True(walk.Push(Vector3.UnitZ, 8f, () => (wall = walk.Walls.FirstOrDefault(w => walk.Hiding.StandsIn(w, walk.At))) != null), "the worker reached the front wall");
        walk.Hold(2f);
        Assert.False(wall!.Active, "the wall he stands in is down");
        // On into the house: it rises only once he is clear of it (the walk checks it every frame).
        Assert.True(walk.Push(Vector3.UnitZ, 8f, () => !walk.Hiding.StandsIn(wall, walk.At) && !walk.Hiding.Inside.Contains(wall)));
        walk.Hold(1.5f);
        Assert.True(wall.Active);
        Assert.Equal(walk.Home[wall], wall.Transform.LocalPosition);
    }

    [Fact]
    public void Hiding_stays_off_after_the_painting_threshold_until_the_next_item_is_taken_from_the_supply_box()
    {
        using var host = TrashRoadTests.StartStyledHouse(3, 4);
        host.Step(5);
        var walk = new Walk(host);
        var box = EngineObject.FindObjectOfType<DecorationBox>(true)!;
        var arms = EngineObject.FindObjectOfType<BackpackComponent>()!;
        Assert.Equal(IDStateGame.decorationPaintOnWall, walk.Hub.GetCurrentState());
        walk.Hub.CallUpdateProgressValue(walk.Hub.data.AmountsInteractableByState[IDStateGame.decorationPaintOnWall]);
        Assert.True(walk.Hiding.isWallsBuilds, "suspended at the threshold");
        host.RunSeconds(3f);
        walk.Remember();

        // Out of the house to the box, through the front wall: nothing sinks on the way.
        var house = EngineObject.FindObjectOfType<HouseGenerator>()!.House!;
        var steering = new Steering(walk.Stick, new HouseNavigator(house.Blueprint, house.Root.Transform));
        float now = 0f;
        for (; now < 60f && arms.CurrentCapacity == 0; now += Frame)
        {
            Assert.True(walk.Hiding.isWallsBuilds || arms.CurrentCapacity > 0);
            Assert.All(walk.Walls, w => Assert.True(w.Active, $"{w.Name} sank while hiding was off"));
            steering.Steer(walk.At, box.Transform.Position, now);
            host.Step();
        }
        Assert.True(arms.CurrentCapacity > 0, $"the worker took an item at the box (at {walk.At}, stage {walk.Hub.GetCurrentState()})");
        Assert.False(walk.Hiding.isWallsBuilds, "the item taken switched hiding on again");

        // Back into the house: the front wall, now between the camera and him, sinks.
        Assert.True(walk.Push(Vector3.UnitZ, 10f, () => walk.Walls.Any(w => !w.Active)), "a wall sank once hiding was on again");
        Assert.DoesNotContain(host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void Destroyed_walls_are_never_sunk_or_raised()
    {
        // The third house's wall building: its old walls are down, waiting to be laid again.
        using var host = TrashRoadTests.StartStyledHouse(2, 4);
        host.Step(5);
        var walk = new Walk(host);
        Assert.Equal(IDStateGame.buildWalls, walk.Hub.GetCurrentState());
        Assert.True(walk.Hub.GetCurrentGameStateItem().HideWall);
        walk.Remember();
        var down = walk.Walls.Where(w => w.IsDestroy).ToList();
        Assert.NotEmpty(down);
        host.RunSeconds(4.5f);
        walk.Push(-Vector3.UnitZ, 6f, () => false);
        walk.Hold(1f);
        Assert.All(down, w =>
        {
            Assert.Equal(walk.Home[w], w.Transform.LocalPosition);
            Assert.True(w.Active);
        });
    }
}
