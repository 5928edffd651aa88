using System.Numerics;
using _GameData_.Scripts.Entities.Player.Vacuum;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scenes;
using Game.Scripts.Core;
using Game.Scripts.Structs;
using _GameData_.Scripts.ScriptableObjects.Settings;

namespace Game.Tests.Player;

/// <summary>The real first house at its trash stage: drive the cleaner, fill packs, sell them at the dump.</summary>
public class TrashRoadTests
{
    /// <summary>The first house opened at its trash stage (a saved stage index), riding or not as asked.</summary>
    internal static HeadlessHost StartTrashStage(bool? riding = null) => StartHouse(0, 1, riding);

    /// <summary>A real house (by its index in the house list) opened at a saved stage index.</summary>
    internal static HeadlessHost StartHouse(int level, int stage, bool? riding = null, Action<HeadlessHost>? beforeStart = null)
    {
        var host = new HeadlessHost();
        beforeStart?.Invoke(host);
        host.GetSystem<StorageSystem>().Saves.Save(SaveKeys.lvlKey, level);
        host.GetSystem<StorageSystem>().Saves.Save(SaveKeys.GameStateKey, stage);
        var first = GameScenes.RegisterAll(host);
        if (riding is { } ride) host.GetSystem<AssetLibrary>().Get<GameSettings>(HouseScene.SettingsName).NewVC = ride;
        host.Start(first);
        host.Step();
        return host;
    }

    /// <summary>
    /// Opens the first house's locked places at once, for tests of what happens in them rather than
    /// of their reveals (which ZoneLockTests and TutorialTests play).
    /// </summary>
    internal static void OpenLockedPlaces()
    {
        var locks = EngineObject.FindObjectOfType<_GameData_.Scripts.UI.Hint.LockZonesTutorial>(true)!;
        locks.Enabled = false;
        foreach (var zone in new[] { locks.shop, locks.dump, locks.craftTable })
            _GameData_.Scripts.UI.Hint.LockZonesTutorial.Unlock(zone);
    }

    /// <summary>A real house opened at a saved stage of its decoration, with the style chosen before (as after a restart).</summary>
    internal static HeadlessHost StartStyledHouse(int level, int stage, int style = 0) =>
        StartHouse(level, stage, beforeStart: h => h.GetSystem<StorageSystem>().Saves.Save(SaveKeys.LevelDecorkey, new Vector2Int(level, style)));

    [Fact]
    public void The_cleaner_sucks_the_loose_trash_into_packs_and_sells_them_at_the_dump()
    {
        using var host = StartTrashStage();
        var hub = EngineObject.FindObjectOfType<GameplayComponent>()!;
        var dump = EngineObject.FindObjectOfType<_GameData_.Scripts.Entities.TriggerZones.DumpTriggerZone>(true)!;
        // The dump's pile, where the game manager sends the money items it pays.
        var money = (Gameplay.Stack.ItemStack)hub.gameManager!.MoneyItemsReceiver.Value!;
        Assert.Equal(IDStateGame.collectionTrash, hub.GetCurrentState());
        var cleaner = EngineObject.FindObjectOfType<VacuumCleaner>()!;
        Assert.True(cleaner.IsControllerEnabled);
        var field = cleaner.MagneticField!;
        var spawner = cleaner.GetComponent<FollowerSpawner>()!;
        int perPack = hub.gameManager!.gameSettings!.TrashCountForOnePack;

        // Drive over every loose fragment in turn (stepping onto it, as the stick would), until the
        // tank is full: the first house keeps its dump locked until then.
        for (int pass = 0; pass < 3 && !cleaner.IsFull; pass++)
            foreach (var fragment in EngineObject.FindObjectsOfType<GameData.Scripts.Entities.Trash.TrashComponent>())
            {
                if (!fragment.Enabled || !fragment.GameObject.ActiveInHierarchy || fragment.IsMoving) continue;
                var at = fragment.Transform.Position;
                cleaner.Transform.Position = new Vector3(at.X, cleaner.Transform.Position.Y, at.Z - 0.5f);
                host.Step(3);
            }
        Assert.True(field.countProgress > 0);
        Assert.True(hub.data.subProgressValue >= field.countProgress);
        Assert.True(field.trashCount >= perPack || spawner.followers.Count > 0);

        // The dump opens with a fly-over that holds the cleaner still.
        host.RunUntil(() => dump.Enabled && EngineObject.FindObjectOfType<_GameData_.Scripts.UI.Hint.LockZonesTutorial>(true)!.RunningReveals == 0, 600, "the dump was revealed");

        // Into the dump: the packs go, the fragments count as the stage's progress.
        int taken = field.countProgress;
        cleaner.Transform.Position = dump.Transform.Position + new Vector3(0f, 0f, -3f);
        host.Step(2);
        cleaner.Transform.Position = dump.Transform.Position;
        host.RunUntil(() => field.countProgress == 0, 120);
        Assert.Empty(spawner.followers);
        Assert.True(hub.data.progressValue >= taken);
        // The thrown packs land in the cans and pay out into the dump's money pile.
        host.RunUntil(() => money.Count > 0, 300);
        Assert.DoesNotContain(host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void A_rider_in_the_real_house_is_carried_without_pressing_the_cleaner_into_the_ground()
    {
        using var host = StartTrashStage(riding: true);
        var cleaner = EngineObject.FindObjectOfType<VacuumCleaner>()!;
        var avatar = EngineObject.FindObjectOfType<_GameData_.Scripts.Entities.Player.AvatarComponent>(true)!;
        float groundY = cleaner.Transform.Position.Y;
        host.RunUntil(() => avatar.IsOnVC, 120);

        var start = cleaner.Transform.Position;
        host.Input.SetKey(Key.Up, true);
        host.RunSeconds(1.5f);
        host.Input.SetKey(Key.Up, false);
        host.RunSeconds(1f);
        Assert.True(Vector3.Distance(cleaner.Transform.Position, start) > 1f, "the cleaner drove");
        Assert.InRange(cleaner.Transform.Position.Y, groundY - 0.05f, groundY + 0.05f);
        Assert.True(Vector3.Distance(avatar.Transform.Position, cleaner.PlayerStandPoint!.Position) < 0.05f, $"the rider stays on its point: {avatar.Transform.Position} vs {cleaner.PlayerStandPoint!.Position}, cleaner {cleaner.Transform.Position}, parent {avatar.Transform.Parent?.Name}");
        Assert.DoesNotContain(host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }
}
