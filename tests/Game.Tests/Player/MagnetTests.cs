using _GameData_.Scripts.Entities;
using Engine;
using Game.Scripts.Core;
using GameData.Scripts.Entities.Trash;
using Gameplay.Stack;
using Gameplay.Stack.Item;

namespace Game.Tests.Player;

/// <summary>The magnet in the real first house at its trash stage.</summary>
public class MagnetTests
{
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = TrashRoadTests.StartTrashStage();
        public readonly GameplayComponent Hub = EngineObject.FindObjectOfType<GameplayComponent>()!;
        public readonly MagnetComponent Magnet = EngineObject.FindObjectOfType<MagnetComponent>()!;
        public readonly List<bool> Blocks = new();
        public readonly List<bool> MagnetEvents = new();

        public Rig()
        {
            TrashRoadTests.OpenLockedPlaces();
            Hub.BlockMovementAction += Blocks.Add;
            Hub.ActivateMagnetAction += MagnetEvents.Add;
        }

        public List<TrashComponent> Loose() =>
            EngineObject.FindObjectsOfType<TrashComponent>().Where(t => t.Enabled && t.GameObject.ActiveInHierarchy && !t.IsMoving).ToList();

        /// <summary>Starts the magnet and runs until it raises its end.</summary>
        public int Run(int maxFrames = 900)
        {
            MagnetEvents.Clear();
            Hub.CallActivateMagnetAction(true);
            return Host.RunUntil(() => MagnetEvents.Contains(false), maxFrames);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_magnet_sends_every_loose_fragment_to_the_dump_and_gives_control_back()
    {
        using var rig = new Rig();
        var loose = rig.Loose();
        Assert.NotEmpty(loose);
        rig.Hub.CallActivateMagnetAction(true);
        rig.Host.Step();
        Assert.True(rig.Magnet.IsRunning);
        Assert.Equal([true], rig.Blocks);
        // A second start while the shot is on is ignored.
        rig.Hub.CallActivateMagnetAction(true);

        rig.Host.RunUntil(() => rig.MagnetEvents.Contains(false), 900);
        Assert.False(rig.Magnet.IsRunning);
        Assert.Equal([true, false], rig.Blocks);
        Assert.Equal(1, rig.MagnetEvents.Count(on => !on));
        Assert.Empty(rig.Loose());
        var piles = rig.Magnet.itemUpperReceivers!.stacks;
        // Every fragment went through the piles over the dump into the cans, and is put away; the
        // cleaner parked among the trash may have swallowed a few itself before the shot was on.
        var magnetted = loose.Where(p => p.IsWasMagnet).ToList();
        Assert.NotEmpty(magnetted);
        Assert.All(loose.Except(magnetted), p => Assert.False(p.IsWasMagnet));
        foreach (var fragment in magnetted)
        {
            Assert.False(fragment.Enabled);
            Assert.False(fragment.GameObject.ActiveSelf);
            Assert.Null(fragment.Transform.Parent!.GetComponent<ItemBase>());
        }
        Assert.All(piles, p => Assert.True(p.Empty));
        Assert.Equal(magnetted.Count, rig.Magnet.SoldPieces);

        // The work was spread: 27 hits in the first frame, 26 in each later one.
        var batches = rig.Magnet.LastBatches;
        Assert.Equal(Math.Min(MagnetComponent.FirstBatch, batches.Sum()), batches[0]);
        Assert.All(batches.Skip(1).SkipLast(1), n => Assert.Equal(MagnetComponent.LaterBatch, n));
        Assert.InRange(batches[^1], 1, batches.Count == 1 ? MagnetComponent.FirstBatch : MagnetComponent.LaterBatch);
        Assert.DoesNotContain(rig.Host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void Fragments_already_taken_or_flying_into_the_cleaner_are_left_alone()
    {
        using var rig = new Rig();
        var loose = rig.Loose();
        var flying = loose[0];
        // Far enough that it is still on its way when the sweep comes.
        var mouth = new GameObject("Far mouth");
        mouth.Transform.Position = new System.Numerics.Vector3(0f, 1000f, 0f);
        flying.Collect(mouth.Transform);
        rig.Run();
        Assert.True(flying.IsMoving);
        Assert.False(flying.IsWasMagnet);

        // A second magnet finds only fragments the first took: nothing new moves, and it still ends.
        var parents = loose.Skip(1).Select(p => p.Transform.Parent).ToList();
        rig.Blocks.Clear();
        rig.Run();
        Assert.Equal(parents, loose.Skip(1).Select(p => p.Transform.Parent).ToList());
        Assert.Equal([true, false], rig.Blocks);
    }

    [Fact]
    public void With_nothing_in_reach_the_shot_returns_at_once_and_control_comes_back()
    {
        using var rig = new Rig();
        rig.Hub.data.TrashLayer = LayerMask.Nothing;
        var brain = EngineObject.FindObjectOfType<Camera>()!.GetComponent<CameraDirector>()!;
        int frames = rig.Run();
        // One blend into the shot and none out of it.
        Assert.InRange(frames * (1f / 30f), brain.DefaultBlend - 0.1f, brain.DefaultBlend + 0.2f);
        Assert.False(rig.Magnet.IsRunning);
        Assert.Equal([true, false], rig.Blocks);
        Assert.NotEmpty(rig.Loose());
    }

    [Fact]
    public void During_the_tutorial_the_house_is_shown_first()
    {
        using var rig = new Rig();
        var brain = EngineObject.FindObjectOfType<Camera>()!.GetComponent<CameraDirector>()!;
        var manager = rig.Hub.gameManager!;
        manager.MagnetTutorial = true;
        rig.Hub.CallActivateMagnetAction(true);
        rig.Host.Step();
        Assert.True(rig.Magnet.virtualCameraSecond!.Enabled);
        Assert.False(rig.Magnet.IsRunning);
        Assert.Empty(rig.Blocks);

        int frames = rig.Host.RunUntil(() => rig.Magnet.IsRunning, 300);
        Assert.InRange(frames * (1f / 30f), brain.DefaultBlend + MagnetComponent.TutorialHold - 0.1f, brain.DefaultBlend + MagnetComponent.TutorialHold + 0.2f);
        Assert.False(manager.MagnetTutorial);
        Assert.False(rig.Magnet.virtualCameraSecond.Enabled);
        rig.Host.RunUntil(() => rig.MagnetEvents.Contains(false), 900);
        Assert.Empty(rig.Loose());
    }
}

/// <summary>The third house's free magnet, tapped on its side offer: the stage it empties can end.</summary>
public class HouseMagnetSaleTests
{
    [Fact]
    public void The_free_magnet_empties_the_first_trash_stage_the_cans_sell_the_towers_and_the_stage_ends()
    {
        var ads = new Game.Tests.Services.AdsTestService();
        using var house = new Game.Tests.House.WorkZoneHouse(house: 2, stage: 1, ads);
        // Nobody touches the screen while waiting for the offer: the inactivity interstitial would come between.
        EngineObject.FindObjectOfType<_GameData_.Scripts.UI.Ads.PlayerActivityTrackerComponent>()!.Enabled = false;
        var hub = house.Hub;
        var manager = hub.gameManager!;
        Assert.Equal(_GameData_.Scripts.ScriptableObjects.Items.IDStateGame.collectionTrash, house.Stage);
        var magnet = EngineObject.FindObjectOfType<MagnetComponent>()!;
        var dump = house.Places.DumpZone;
        var offer = EngineObject.FindObjectOfType<_GameData_.Scripts.UI.Ads.MagnetRewardButton>(true)!;
        var ended = new List<bool>();
        hub.ActivateMagnetAction += on => { if (!on) ended.Add(on); };
        int sold = 0;
        dump.SellTrashPack += () => sold++;
        int amount = hub.data.AmountsInteractableByState[house.Stage];
        Assert.True(amount > 0);

        house.Host.RunUntil(() => offer.IsShown, (int)((manager.gameSettings!.MagnetSettings!.durationCoolDownFirstShow + 3f) * 30f), "the magnet offer slid in");
        Game.Tests.UI.UpgradeShop.Tap(house.Host, Game.Tests.UI.UpgradeShop.Centre(offer.buttonPanel!.GameObject));
        Assert.True(manager.IsWasFreeMagnet);
        Assert.Empty(ads.ShowRequests);
        house.Host.RunUntil(() => ended.Count > 0, 30 * 30, "the magnet ended");

        // The towers went into the cans: nothing stays on them, nothing is left on the floor.
        Assert.All(magnet.itemUpperReceivers!.stacks, pile => Assert.True(pile.Empty));
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<GameData.Scripts.Entities.Trash.TrashComponent>(), t => t.Enabled && t.GameObject.ActiveInHierarchy);
        // Each piece counted once, whether the cleaner or the magnet took it.
        var field = house.Cleaner.MagneticField!;
        Assert.True(magnet.SoldPieces > 0);
        Assert.Equal(magnet.SoldPieces, hub.data.progressValue);
        Assert.Equal(magnet.SoldPieces + field.countProgress, hub.data.subProgressValue);
        Assert.InRange(hub.data.progressValue + field.countProgress, 1, amount);
        Assert.True(hub.data.IsCanChangeState, $"the stage reached its threshold: {hub.data.progressValue} of {amount}");
        // The cans paid as for packs.
        Assert.True(sold > 0);
        Assert.Equal(0, dump.MagnetUnits);
        house.Host.RunUntil(() => house.Places.MoneyStack.Count == sold * manager.GetAmountMoneyPrefabsForOnePack(), 300, "the packs' money landed");

        // What the cleaner had taken before sells at the dump, and counts once too.
        if (field.countProgress > 0)
        {
            house.StandBefore(house.Places.Dump);
            house.DriveInto(house.Places.Dump);
            house.Host.RunUntil(() => field.countProgress == 0, 150, "the cleaner sold its load");
        }
        Assert.Equal(hub.data.subProgressValue, hub.data.progressValue);
        Assert.InRange(hub.data.progressValue, magnet.SoldPieces, amount);

        // The stage ends at the craft table.
        house.StandBefore(house.Places.CraftTable);
        house.DriveInto(house.Places.CraftTable);
        house.Host.RunUntil(() => house.Stage != _GameData_.Scripts.ScriptableObjects.Items.IDStateGame.collectionTrash, 300, "the trash stage ended");
        house.AssertNoErrors();
    }
}
