using _GameData_.Scripts.Entities.Player.Vacuum;
using _GameData_.Scripts.ScriptableObjects.Items;
using _GameData_.Scripts.UI.Hint;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.Structs;
using Game.Scripts.UI;

namespace Game.Tests.UI;

/// <summary>The first house's locked places on the shipped scene: which are locked where, and their reveals.</summary>
public class ZoneLockTests
{
    private static T Find<T>() where T : Component => EngineObject.FindObjectOfType<T>(true)!;

    private static (bool Shop, bool Dump, bool Craft) Locked(LockZonesTutorial locks) =>
        (locks.shop!.IsLocked, locks.dump!.IsLocked, locks.craftTable!.IsLocked);

    [Theory]
    // Level counter, stage index, saved "f_up"; locked shop, dump, craft table.
    [InlineData(0, 0, 0, true, true, true)]
    [InlineData(0, 1, 0, true, true, false)]
    [InlineData(0, 1, 1, true, true, false)]
    // The upgrade tutorial is done: the shop never waits for it again.
    [InlineData(0, 1, 2, false, true, false)]
    [InlineData(0, 0, 2, false, true, true)]
    [InlineData(0, 2, 0, false, false, false)]
    [InlineData(0, 3, 0, false, false, false)]
    [InlineData(1, 0, 0, false, false, false)]
    [InlineData(1, 1, 0, false, false, false)]
    [InlineData(4, 0, 0, false, false, false)]
    public void The_first_house_locks_its_places_by_stage_and_no_other_house_does(int level, int stage, int firstUpgrade, bool shop, bool dump, bool craft)
    {
        using var host = TutorialTests.Start(level, stage, s => s.Save(SaveKeys.keyFirstUpgrade, firstUpgrade));
        host.Step(2);
        var locks = Find<LockZonesTutorial>();
        Assert.Equal((shop, dump, craft), Locked(locks));
        Assert.Equal(shop || dump || craft, locks.Enabled);
        Assert.Equal(craft, locks.craftTable!.iconMeshRenderer!.Enabled);
    }

    [Fact]
    public void Overlapping_reveals_give_the_movement_back_only_when_the_last_one_ends()
    {
        using var host = TutorialTests.Start(0, 1);
        host.Step(2);
        var hub = Find<GameplayComponent>();
        var locks = Find<LockZonesTutorial>();
        var full = Find<UIManager>().FullCapacityRenderComponent!.textObject!.GetComponentsInChildren<Label>(true);
        var blocks = new List<bool>();
        hub.BlockMovementAction += blocks.Add;
        float blend = Find<Camera>().GetComponent<CameraDirector>()!.DefaultBlend;

        // The tank fills: a second later the dump's reveal starts and the full pop-up's words go.
        Find<VacuumCleaner>().IsFull = true;
        host.RunSeconds(0.8f);
        Assert.Empty(blocks);
        host.RunSeconds(0.4f);
        Assert.Equal([true], blocks);
        Assert.All(full, l => Assert.False(l.Enabled));
        Assert.True(locks.virtualCamera!.Enabled);
        Assert.False(Find<VariableJoystick>().GameObject.ActiveSelf);

        // The upgrade tutorial starts half way: the shop's reveal overlaps.
        host.RunSeconds(blend);
        Assert.False(locks.dump!.IsLocked);
        hub.CallUpgradeTutorialAction(true);
        host.RunSeconds(blend * 2f + 0.3f);
        // The dump's reveal has ended; the shop's still runs and holds the player.
        Assert.Equal([true, true], blocks);
        Assert.All(full, l => Assert.True(l.Enabled));
        Assert.Equal(1, locks.RunningReveals);
        Assert.False(Find<VariableJoystick>().GameObject.ActiveSelf);
        host.RunSeconds(blend + 0.3f);
        Assert.Equal([true, true, false], blocks);
        Assert.False(locks.shop!.IsLocked);
        Assert.False(locks.virtualCamera.Enabled);
        Assert.True(Find<VariableJoystick>().GameObject.ActiveSelf);

        // A later tank-full reveals nothing again.
        Find<VacuumCleaner>().IsFull = false;
        Find<VacuumCleaner>().IsFull = true;
        host.RunSeconds(1.5f);
        Assert.Equal([true, true, false], blocks);
        Assert.DoesNotContain(host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void The_craft_table_is_revealed_when_the_furniture_is_done_and_its_padlock_goes()
    {
        using var host = TutorialTests.Start(0, 0);
        host.Step(2);
        var hub = Find<GameplayComponent>();
        var locks = Find<LockZonesTutorial>();
        Assert.True(locks.craftTable!.iconMeshRenderer!.Enabled);
        hub.CallUpdateProgressValue((int)hub.data.AmountsInteractableByState[IDStateGame.demolishFurniture]);
        Assert.True(hub.data.IsCanChangeState);
        host.RunUntil(() => locks.RunningReveals == 0 && !locks.craftTable.IsLocked, 30 * 10, "the craft table was revealed");
        Assert.False(locks.craftTable.iconMeshRenderer.Enabled);
        // The shop and the dump wait for their own moments.
        Assert.True(locks.shop!.IsLocked);
        Assert.True(locks.dump!.IsLocked);
    }
}
