using Engine;
using Engine.Raylib;
using Game.Scenes;
using Game.Scripts.Services.Ads;
using Renovate.Autopilot;

namespace Renovate.Shots;

/// <summary>
/// The first house played in the window from a fresh data folder by the same pilot as the
/// play-through test (finger and taps only, advertisements declined): a screenshot shortly after
/// each stage begins, at the first money picked up and on the map once the house is left.
/// </summary>
public static class PlayShots
{
    private const float Step = 1f / 30f;
    private const int AfterStageFrames = 60;

    public static int Run(string outDir, string data, float maxSeconds)
    {
        using var backend = new RaylibBackend(new WindowOptions());
        using var host = new GameHost(backend, new HostOptions { DataDir = data });
        host.MakeCurrent();
        host.GetSystem<AudioSystem>().Sounds.MakeAll();
        var ads = new DecliningAds(host);
        AdsMediation.Use(host, ads);
        GameScenes.RegisterAll(host);
        var pilot = new PlayerPilot(host);
        pilot.SceneOpened += (_, at) => ads.SceneOpenedAt = at;
        host.Start();

        var shots = new Program.Moments(outDir);
        var wanted = new List<(string Name, int At)>();
        PlayerPilot.StageVisit? seen = null;
        int frame = 0, maxFrames = (int)(maxSeconds / Step), mapAt = -1;
        bool money = false;
        for (; frame < maxFrames && !host.QuitRequested; frame++)
        {
            pilot.Tick();
            shots.Frame = frame;
            shots.Where = $"{pilot.Scene} {pilot.CurrentVisit?.Kind}, coins {pilot.Coins.Balance:0}";
            if (pilot.CurrentVisit is { } visit && visit != seen)
            {
                seen = visit;
                wanted.Add(($"{wanted.Count + 1:00}-stage-{visit.Index}-{visit.Kind}", frame + AfterStageFrames));
            }
            if (!money && pilot.Coins.PickedUp > 0)
            {
                money = true;
                wanted.Add(($"{wanted.Count + 1:00}-first-money", frame + 5));
            }
            if (mapAt < 0 && pilot.Finished.Count > 0 && pilot.Scene == BuyHomeScene.Name)
            {
                mapAt = frame;
                wanted.Add(($"{wanted.Count + 1:00}-map", frame + 90));
            }
            // One picture a frame: a moment that falls on a busy frame waits for the next.
            var due = wanted.FirstOrDefault(w => w.At <= frame && !shots.Taken(w.Name));
            if (due.Name != null) shots.Once(due.Name, backend);
            if (mapAt >= 0 && wanted.All(w => shots.Taken(w.Name)) && frame > mapAt + 92) break;
            host.Frame(Step);
        }
        shots.End(backend, host, frame);
        foreach (var v in pilot.Visits) Console.WriteLine(v);
        foreach (var n in pilot.Notes) Console.WriteLine("note: " + n);
        Console.WriteLine($"{frame} frames; money items picked up {pilot.Coins.PickedUp}; houses left {pilot.Finished.Count}.");
        return mapAt >= 0 ? 0 : 1;
    }
}
