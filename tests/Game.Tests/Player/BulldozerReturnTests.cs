using System.Numerics;
using _GameData_.Scripts.Entities.Demolish;
using _GameData_.Scripts.Entities.Player;
using Engine;
using GameData.Scripts.Entities.Trash;
using Renovate.Autopilot;
using static _GameData_.Scripts.ScriptableObjects.Items.IDStateGame;

namespace Game.Tests.Player;

/// <summary>Where a bulldozer run hands back on the shipped stage orders, where a trash stage sits between demolitions.</summary>
public class BulldozerReturnTests
{
    [Fact]
    public void A_run_in_the_second_demolition_hands_back_to_that_demolition_not_to_the_trash_stage_before_it()
    {
        // House2 on its third stage: the floor and its trash are done, the furniture waits.
        using var host = TrashRoadTests.StartHouse(level: 1, stage: 2);
        var hub = EngineObject.FindObjectOfType<Game.Scripts.Core.GameplayComponent>()!;
        var order = hub.data.levelItem!.statesSettings.Select(s => s.id).ToArray();
        Assert.Equal([demolishFloor, collectionTrash, demolishFurniture, collectionTrash], order[..4]);
        Assert.Equal(demolishFurniture, hub.GetCurrentState());

        // The worker walks up to the nearest piece with the stick and hammers it: its fragments lie
        // about as trash for the stage after this one.
        var worker = EngineObject.FindObjectOfType<AvatarComponent>()!;
        var house = EngineObject.FindObjectOfType<HouseGenerator>()!.House!;
        var steering = new Steering(new FingerStick(host), new HouseNavigator(house.Blueprint, house.Root.Transform));
        var piece = EngineObject.FindObjectsOfType<FurnitureComponent>().Where(f => !f.IsDestroy)
            .OrderBy(f => Vector3.Distance(f.Transform.Position, worker.Transform.Position)).First();
        for (int frame = 0; frame < 30 * 60 && !piece.IsDestroy; frame++)
        {
            steering.Steer(worker.Transform.Position, piece.Transform.Position, host.Time.UnscaledTime);
            host.Step();
        }
        Assert.True(piece.IsDestroy, "the worker broke the piece");
        new FingerStick(host).Lift();
        host.Step(10);
        Assert.Contains(EngineObject.FindObjectsOfType<TrashComponent>(), t => t.Enabled && t.GameObject.ActiveInHierarchy);
        Assert.Contains(EngineObject.FindObjectsOfType<FurnitureComponent>(), f => !f.IsDestroy);

        // The car pad's run, and its time is up at once: the worker takes over where demolition
        // still has work, not at the trash stage in between.
        hub.ActivateCarComponent();
        host.Step();
        Assert.Equal(bulldozer, hub.GetCurrentState());
        hub.DeactivateBulldozer();
        host.Step(3);
        Assert.Equal(2, hub.data.currentState);
        Assert.Equal(demolishFurniture, hub.GetCurrentState());
        Assert.DoesNotContain(host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }
}
