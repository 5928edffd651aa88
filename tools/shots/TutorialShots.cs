using _GameData_.Scripts.ScriptableObjects.Items;
using _GameData_.Scripts.UI.Hint;
using Engine;
using Engine.Raylib;
using Game.Scripts.Structs;
using Renovate.Autopilot;

namespace Renovate.Shots;

/// <summary>
/// The first house's trash stage from a fresh save, played by the trash pilot: the stage hint slid
/// in, the dump and the shop locked, the dump's reveal when the tank fills, the arrow to the money
/// after the first sale, and the shop's reveal with its pop-up once the money is picked up.
/// </summary>
public static class TutorialShots
{
    private const float Step = 1f / 30f;

    public static int Run(string outDir, string data, float maxSeconds)
    {
        using var backend = new RaylibBackend(new WindowOptions());
        using var host = new GameHost(backend, new HostOptions { DataDir = data });
        if (!Program.OpenHouse(host, 0, s => s == IDStateGame.collectionTrash, "trash")) return 1;
        var shots = new Program.Moments(outDir);
        TrashRoadPilot? pilot = null;
        Steering? toMoney = null;
        int frame = 0, revealAt = -1, soldAt = -1, shopAt = -1;
        for (; frame < (int)(maxSeconds / Step) && !host.QuitRequested; frame++)
        {
            shots.Frame = frame;
            if (pilot == null && EngineObject.FindObjectOfType<HouseGenerator>()?.House != null)
                pilot = new TrashRoadPilot(host);
            var locks = EngineObject.FindObjectOfType<LockZonesTutorial>(true);
            var hint = EngineObject.FindObjectOfType<TextExplanationComponent>(true);
            if (pilot == null || locks == null || hint == null)
            {
                host.Frame(Step);
                continue;
            }
            shots.Where = $"hint \"{hint.Text.Replace('\n', ' ')}\", reveals {locks.RunningReveals}, dump {(locks.dump!.IsLocked ? "locked" : "open")}, shop {(locks.shop!.IsLocked ? "locked" : "open")}";
            if (frame == 75) shots.Once("01-stage-hint-and-locked-places", backend);
            if (locks.RunningReveals > 0 && revealAt < 0) revealAt = frame;
            if (revealAt >= 0 && frame == revealAt + 75) shots.Once("02-dump-reveal", backend);
            if (pilot.Sales > 0 && soldAt < 0) soldAt = frame;
            if (soldAt >= 0 && frame == soldAt + 20) shots.Once("03-arrow-to-the-money", backend);
            bool tutorial = MementoSystemKey(host) >= 1;
            if (tutorial && shopAt < 0) shopAt = frame;
            if (shopAt >= 0 && frame == shopAt + 75) shots.Once("04-shop-reveal", backend);
            if (shopAt >= 0 && frame == shopAt + 220) shots.Once("05-upgrade-call-over-the-shop", backend);
            if (shopAt >= 0 && frame > shopAt + 225) break;

            if (soldAt < 0) pilot.Tick();
            else if (!tutorial)
            {
                // Over to the dump's money pile, which the arrow now shows.
                var nav = new HouseNavigator(EngineObject.FindObjectOfType<HouseGenerator>()!.House!.Blueprint, EngineObject.FindObjectOfType<HouseGenerator>()!.House!.Root.Transform);
                toMoney ??= new Steering(pilot.Stick, nav);
                var at = pilot.Cleaner.Transform.Position;
                toMoney.Steer(at, pilot.Places.MoneyStack.Transform.Position, host.Time.UnscaledTime);
            }
            else pilot.Stick.Lift();
            host.Frame(Step);
        }
        shots.End(backend, host, frame);
        return shots.Taken("04-shop-reveal") ? 0 : 1;
    }

    private static int MementoSystemKey(GameHost host) => host.GetSystem<StorageSystem>().Saves.Load(SaveKeys.keyFirstUpgrade, 0);
}
