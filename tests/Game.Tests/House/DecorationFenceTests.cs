/*
 * Runs the third house from its wall-building stage to the auction and watches the construction
 * fence on the way. The test starts a headless host at house index 2 and stage index 4, looks the
 * components up in the running scene, and then moves time with the host and stages with the hub.
 * Order matters: the checks on camera and blocked movement hold for one moment of the show, so
 * each follows a set amount of simulated time.
 */
using _GameData_.Scripts.Entities.Decoration;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.Structs;
using Game.Tests.Player;

namespace Game.Tests.House;

/// <summary>The building-site fence of the third house: up with the wall building, through the new floor, gone at the auction.</summary>
public class DecorationFenceTests
{
    [Fact]
    public void The_fence_pops_up_once_for_the_building_stages_while_the_player_waits_and_goes_at_the_next_other_stage()
    {
        using var host = TrashRoadTests.StartStyledHouse(2, 4);
        var hub = EngineObject.FindObjectOfType<GameplayComponent>()!;
        var fence = EngineObject.FindObjectOfType<ConstructionFenceComponent>()!;
        var avatar = EngineObject.FindObjectOfType<_GameData_.Scripts.Entities.Player.AvatarComponent>()!;
        // Installed before the first step, so the recorder hears the fence children pop; the count
        // further down equals the number of children, one light tap apiece.
        var haptics = HapticRecorder.Install();
        Assert.Equal(IDStateGame.buildWalls, hub.GetCurrentState());
        Assert.True(fence.State);
        host.Step();
        Assert.True(avatar.BlockerMovement, "the player waits while the fence is filmed");
        Assert.True(fence.virtualCamera!.Enabled);

        host.RunSeconds(3.2f);
        Assert.All(fence.childs, p => Assert.True(p.ActiveSelf));
        Assert.Equal(fence.childs.Count, haptics.Count(HapticType.Light));
        Assert.False(fence.virtualCamera.Enabled);
        host.RunSeconds(1f);
        Assert.False(avatar.BlockerMovement);

        // The floor stage that follows keeps it without a second show.
        hub.NextGameState();
        Assert.Equal(IDStateGame.decorationFloor, hub.GetCurrentState());
        host.Step(3);
        Assert.False(avatar.BlockerMovement);
        Assert.All(fence.childs, p => Assert.True(p.ActiveSelf));

        hub.NextGameState();
        Assert.Equal(IDStateGame.auction, hub.GetCurrentState());
        Assert.False(fence.State);
        Assert.All(fence.childs, p => Assert.False(p.ActiveSelf));
        Assert.DoesNotContain(host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }
}
