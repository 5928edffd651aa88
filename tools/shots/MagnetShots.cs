/*
 * Films two separate scenes, each with its own window, host and data folder, so that neither
 * starts from the other's saves. Both wait for the level to start, count frames from there,
 * trigger their scene through game calls and take shots at fixed counts. The magnet run ends 30
 * frames after the magnet switches off; the unlock run ends when the scene reports itself shown.
 * Frame limits of 900 and 600 stop a scene that never gets that far.
 */
using _GameData_.Scripts.Entities;
using _GameData_.Scripts.Entities.Events;
using _GameData_.Scripts.Entities.TriggerZones;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Engine.Raylib;
using Game.Scripts.Core;

namespace Renovate.Shots;

/// <summary>
/// The magnet at the first house's trash stage (before, the wide shot, the pull, after), then the
/// bulldozer's unlock scene at the same house's exit (the pad shot, the confetti, the way back).
/// </summary>
public static class MagnetShots
{
    private const float Step = 1f / 30f;

    public static int Run(string outDir, string data, int house)
    {
        int magnet = RunMagnet(outDir, Path.Combine(data, "magnet"), house);
        int unlock = RunUnlock(outDir, Path.Combine(data, "unlock"), house);
        // Both scenes run even if the first fails; the magnet's failure code wins, otherwise the
        // unlock's is returned.
        return magnet != 0 ? magnet : unlock;
    }

    private static int RunMagnet(string outDir, string data, int house)
    {
        Directory.CreateDirectory(data);
        using var backend = new RaylibBackend(new WindowOptions());
        using var host = new GameHost(backend, new HostOptions { DataDir = data });
        if (!Program.OpenHouse(host, house, s => s == IDStateGame.collectionTrash, "trash")) return 1;
        var shots = new Program.Moments(outDir);
        GameplayComponent? hub = null;
        MagnetComponent? magnet = null;
        int frame = 0, start = -1, endAt = -1;
        for (; frame < 30 * 30 && !host.QuitRequested; frame++)
        {
            shots.Frame = frame;
            if (hub == null && EngineObject.FindObjectOfType<GameplayComponent>() is { IsLevelStarted: true } found)
            {
                hub = found;
                magnet = EngineObject.FindObjectOfType<MagnetComponent>();
                // Subscribed before the magnet is switched on below. The handler passes over the
                // switch-on and keeps only the first switch-off; it reads the loop's own counter,
                // so the stored number is the frame at which the event fires.
                hub.ActivateMagnetAction += on => { if (!on && endAt < 0) endAt = frame; };
                start = frame;
            }
            if (hub != null && magnet != null)
            {
                int t = frame - start;
                shots.Where = $"magnet running {magnet.IsRunning}, batches {string.Join(",", magnet.LastBatches)}";
                if (t == 45) shots.Once("magnet-01-before", backend);
                if (t == 50) hub.CallActivateMagnetAction(true);
                // Written as the switch-on frame plus a delay: the wide shot falls 120 frames
                // after the start and the pull at 130. Moving the switch-on means changing the 50
                // in these lines too.
                if (t == 50 + 70) shots.Once("magnet-02-wide-shot", backend);
                if (t == 50 + 80) shots.Once("magnet-03-pull", backend);
                // The towers over the cans as they start falling in.
                if (magnet.SoldPieces > 0) shots.Once("magnet-03-into-cans", backend);
                // Reached only after a switch-off has been recorded; the 30 frames between let the
                // scene settle before the last shot.
                if (endAt >= 0 && frame == endAt + 30)
                {
                    shots.Once("magnet-04-after", backend);
                    break;
                }
            }
            host.Frame(Step);
        }
        shots.End(backend, host, frame);
        return endAt >= 0 ? 0 : 1;
    }

    private static int RunUnlock(string outDir, string data, int house)
    {
        Directory.CreateDirectory(data);
        using var backend = new RaylibBackend(new WindowOptions());
        using var host = new GameHost(backend, new HostOptions { DataDir = data });
        if (!Program.OpenHouse(host, house, s => s == IDStateGame.auction, "auction")) return 1;
        var shots = new Program.Moments(outDir);
        AchievementBulldozerComponent? unlock = null;
        int frame = 0, start = -1;
        for (; frame < 30 * 20 && !host.QuitRequested; frame++)
        {
            shots.Frame = frame;
            if (start < 0 && EngineObject.FindObjectOfType<GameplayComponent>() is { IsLevelStarted: true })
            {
                unlock = EngineObject.FindObjectOfType<AchievementBulldozerComponent>();
                // Not every house has this scene, so the run stops at once with a message instead
                // of waiting out the limit. Houses count from zero in code and from one in the
                // message.
                if (unlock == null)
                {
                    Console.Error.WriteLine($"House {house + 1} has no unlock scene.");
                    return 1;
                }
                var exit = EngineObject.FindObjectOfType<WorkerCarZone>(true)!;
                // The worker never walks to the exit here; the zone is activated and its
                // transition started directly, and the shots count from this frame.
                exit.ActivateZone();
                exit.Transition();
                start = frame;
            }
            if (unlock != null)
            {
                int t = frame - start;
                shots.Where = $"shown {unlock.IsShown}, caption '{unlock.titleText?.Text}'";
                if (t == 50) shots.Once("unlock-01-pad-shot", backend);
                if (t == 75) shots.Once("unlock-02-confetti", backend);
                if (t == 150) shots.Once("unlock-03-back", backend);
                // Leaves as soon as the scene reports itself shown, so a timed shot above is only
                // taken if its frame comes first.
                if (unlock.IsShown)
                {
                    shots.Once("unlock-04-shown", backend);
                    break;
                }
            }
            host.Frame(Step);
        }
        shots.End(backend, host, frame);
        return unlock is { IsShown: true } ? 0 : 1;
    }
}
