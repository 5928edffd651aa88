/*
 * Films a house's auction at 30 simulated steps a second, steering with a finger on the stick. Run
 * opens the house at the auction stage, waits until the auction, its screen and its ring are
 * found, then watches them frame by frame. It notes the frame at which an event first shows and
 * takes a shot at a fixed delay after it. Pushes and clicks come before the host advances, so they
 * are in place for the coming frame. The loop stops soon after the auction finishes, or after 1200
 * frames.
 */
using System.Numerics;
using _GameData_.Scripts.Entities;
using _GameData_.Scripts.Entities.TriggerZones;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Engine.Raylib;
using Game.Scripts.Core;
using Game.Scripts.UI;
using Renovate.Autopilot;

namespace Renovate.Shots;

/// <summary>
/// The house at its auction in the window: the worker walks into the auction ring, the buyers come
/// and bid, the first bid is declined and the second accepted, the payout lands and the exit truck
/// shows; a screenshot at each of those moments.
/// </summary>
public static class AuctionShots
{
    private const float Step = 1f / 30f;

    public static int Run(string outDir, string data, int house)
    {
        using var backend = new RaylibBackend(new WindowOptions());
        using var host = new GameHost(backend, new HostOptions { DataDir = data });
        if (!Program.OpenHouse(host, house, s => s == IDStateGame.auction, "auction")) return 1;
        var shots = new Program.Moments(outDir);
        var finger = new FingerStick(host);
        AuctionComponent? auction = null;
        AuctionUIComponent? screen = null;
        Transform? spot = null;
        // A value of -1 means not seen yet. The guards below store only the first sighting, so
        // each delay counts from one fixed frame.
        int frame = 0, spawnedAt = -1, bidAt = -1, declinedAt = -1, acceptedAt = -1, finishedAt = -1;
        for (; frame < 40 * 30 && !host.QuitRequested; frame++)
        {
            shots.Frame = frame;
            var hub = EngineObject.FindObjectOfType<GameplayComponent>();
            if (auction == null && frame > 30 && hub?.data.CurrentCharacter is { } body && EngineObject.FindObjectOfType<AuctionComponent>() is { } found)
            {
                auction = found;
                screen = EngineObject.FindObjectOfType<UIManager>()!.AuctionScreen;
                spot = EngineObject.FindObjectOfType<AuctionTriggerZone>()!.Transform;
                // The body starts 3.5 units from the ring along Z and keeps its own height, which
                // leaves the finger a stretch to walk it.
                var before = spot.Position + new Vector3(0f, 0f, -3.5f);
                body.Position = new Vector3(before.X, body.Position.Y, before.Z);
            }
            if (auction != null && screen != null && spot != null && hub?.data.CurrentCharacter is { } driven)
            {
                var way = spot.Position - driven.Position;
                way.Y = 0f;
                if (!auction.isTrigger && way.Length() > 0.3f) finger.Push(way);
                else finger.Lift();
                shots.Where = $"body at {driven.Position}, bids {string.Join(" ", auction.bets)}, shown {screen.bet}";
                if (!auction.isTrigger && way.Length() < 1f) shots.Once("auction-1-in-the-ring", backend);
                if (auction.npcComponents.Count > 0 && spawnedAt < 0) spawnedAt = frame;
                if (spawnedAt >= 0 && frame == spawnedAt + 30) shots.Once("auction-2-buyers-coming", backend);
                if (screen.isBet && bidAt < 0) bidAt = frame;
                if (bidAt >= 0 && frame == bidAt + 15) shots.Once("auction-3-first-bid", backend);
                // Each click follows its shot by five frames, so the bid is pictured before it is
                // answered. With a first bid at frame 300, the shot falls at 315, the decline at
                // 320, the next shot at 350, the accept at 355 and the sold shot at 367.
                if (bidAt >= 0 && frame == bidAt + 20 && declinedAt < 0)
                {
                    declinedAt = frame;
                    screen.DeclineClick();
                }
                if (declinedAt >= 0 && frame == declinedAt + 30) shots.Once("auction-4-second-bid", backend);
                if (declinedAt >= 0 && frame == declinedAt + 35 && acceptedAt < 0)
                {
                    acceptedAt = frame;
                    screen.AcceptClick();
                }
                if (acceptedAt >= 0 && frame == acceptedAt + 12) shots.Once("auction-5-sold", backend);
                if (auction.IsFinished && finishedAt < 0) finishedAt = frame;
                if (finishedAt >= 0 && frame == finishedAt + 30) shots.Once("auction-6-payout-and-truck", backend);
                if (finishedAt >= 0 && frame > finishedAt + 32) break;
            }
            host.Frame(Step);
        }
        shots.End(backend, host, frame);
        // A missing car zone gives null here, which compares as false, so the run then fails like
        // one whose truck stayed hidden.
        bool truck = EngineObject.FindObjectOfType<WorkerCarZone>(true)?.GameObject.ActiveSelf == true;
        Console.WriteLine($"{frame} frames; paid {auction?.PaidItems ?? 0} money items; exit truck shown {truck}.");
        return finishedAt >= 0 && truck ? 0 : 1;
    }
}
