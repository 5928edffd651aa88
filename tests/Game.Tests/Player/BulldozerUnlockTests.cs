using _GameData_.Scripts.Entities.Events;
using _GameData_.Scripts.Entities.Player.Bulldozer;
using _GameData_.Scripts.Entities.TriggerZones;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.Structs;

namespace Game.Tests.Player;

/// <summary>The bulldozer's unlock scene at the end of the first house, which comes without one.</summary>
public class BulldozerUnlockTests
{
    private const int AuctionStage = 3;

    private static int Saved(HeadlessHost host, string key) => host.GetSystem<StorageSystem>().Saves.Load(key, 0);

    private static WorkerCarZone OpenExit()
    {
        var exit = EngineObject.FindObjectOfType<WorkerCarZone>(true)!;
        exit.ActivateZone();
        return exit;
    }

    [Fact]
    public void The_first_exit_waits_three_blends_while_the_pad_is_unlocked_then_goes_on_and_is_remembered()
    {
        using var host = TrashRoadTests.StartHouse(0, AuctionStage);
        var unlock = EngineObject.FindObjectOfType<AchievementBulldozerComponent>()!;
        var pad = EngineObject.FindObjectOfType<CarTriggerZone>(true)!;
        var bulldozer = EngineObject.FindObjectOfType<BulldozerComponent>(true)!;
        float blend = EngineObject.FindObjectOfType<Camera>()!.GetComponent<CameraDirector>()!.DefaultBlend;
        var exit = OpenExit();
        Assert.False(exit.TransitionPossible);

        exit.Transition();
        host.Step();
        Assert.True(unlock.virtualCamera!.Enabled);
        // The hidden pad comes back locked, and opens in the next step.
        Assert.True(pad.GameObject.ActiveInHierarchy);
        Assert.True(pad.IsLocked);
        Assert.True(bulldozer.GameObject.ActiveInHierarchy);
        Assert.Null(bulldozer.Transform.Parent);

        host.RunSeconds(blend + 0.1f);
        Assert.False(pad.IsLocked);
        Assert.Equal(AchievementBulldozerComponent.Caption, unlock.titleText!.Text);
        Assert.All(unlock.confetti, c => Assert.True(c.IsPlaying));
        // The level is not saved as done while the scene holds the exit.
        Assert.Equal(0, Saved(host, SaveKeys.lvlKey));

        int frames = host.RunUntil(() => exit.TransitionPossible, 300);
        Assert.False(unlock.virtualCamera.Enabled);
        Assert.InRange((frames + 3) / 30f, 2f * blend - 0.1f, 2f * blend + 0.25f);
        Assert.Equal(1, Saved(host, AchievementBulldozerComponent.keySave));
        host.Step(2);
        Assert.Equal(1, Saved(host, SaveKeys.lvlKey));

        // A second notice of the exit does not replay it.
        unlock.OnHandlePreTransition();
        host.Step();
        Assert.False(unlock.virtualCamera.Enabled);
        Assert.DoesNotContain(host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    [Theory]
    [InlineData(0, AuctionStage, true)] // shown before: the first house lets its exit go at once
    [InlineData(1, 6, false)]           // the second house has its own bulldozer and no unlock scene
    public void Without_an_unlock_to_show_the_exit_is_not_held(int house, int auction, bool shownBefore)
    {
        using var host = TrashRoadTests.StartHouse(house, auction,
            beforeStart: shownBefore ? h => h.GetSystem<StorageSystem>().Saves.Save(AchievementBulldozerComponent.keySave, 1) : null);
        var unlock = EngineObject.FindObjectOfType<AchievementBulldozerComponent>(true);
        Assert.True(unlock == null || !unlock.GameObject.ActiveSelf);
        var exit = OpenExit();
        Assert.True(exit.TransitionPossible);
        exit.Transition();
        host.Step(2);
        Assert.Equal(house + 1, Saved(host, SaveKeys.lvlKey));
        if (unlock != null) Assert.False(unlock.virtualCamera!.Enabled);
    }
}
