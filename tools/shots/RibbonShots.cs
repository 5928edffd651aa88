using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Engine.Raylib;
using Game.Scripts.Core;
using Game.Scripts.Structs;

namespace Renovate.Shots;

/// <summary>
/// A house's stages one after another, each finished by reporting its work (nobody plays them): the
/// step ribbon at the height of its hold whenever one plays, to see that each shows its caption.
/// </summary>
public static class RibbonShots
{
    private const float Step = 1f / 30f;
    private const int StageFrames = 150;
    private const int HoldFrame = 75;

    public static int Run(string outDir, string data, int house)
    {
        using var backend = new RaylibBackend(new WindowOptions());
        using var host = new GameHost(backend, new HostOptions { DataDir = data });
        // The style is taken as chosen, so the decoration stages go on without the menu.
        if (!Program.OpenHouse(host, house, _ => true, "first", saves => saves.Save(SaveKeys.LevelDecorkey, new Vector2Int(house, 0)))) return 1;
        var shots = new Program.Moments(outDir);
        int frame = 0, enteredAt = 0, shot = 0;
        IDStateGame? last = null;
        for (; frame < 30 * 120 && !host.QuitRequested; frame++)
        {
            shots.Frame = frame;
            var hub = EngineObject.FindObjectOfType<GameplayComponent>();
            var ribbon = EngineObject.FindObjectOfType<RibbonController>();
            var stage = hub?.GetCurrentState();
            shots.Where = $"{stage}, ribbon {(ribbon == null ? "hidden" : $"\"{ribbon.Text}\"")}";
            if (stage != last)
            {
                last = stage;
                enteredAt = frame;
            }
            if (frame == enteredAt + HoldFrame && ribbon != null) shots.Once($"{++shot:00}-{stage}-ribbon", backend);
            if (stage == IDStateGame.auction)
            {
                if (frame >= enteredAt + StageFrames) break;
            }
            else if (hub != null && frame == enteredAt + StageFrames && stage is { } s)
                hub.CallUpdateProgressValue(Math.Max(1, hub.data.AmountsInteractableByState.GetValueOrDefault(s) - (int)hub.data.progressValue));
            // A demolition waits for the player to board the cleaner: move on for him.
            else if (hub is { data.IsCanChangeState: true } && frame == enteredAt + StageFrames + 30) hub.NextGameState();
            host.Frame(Step);
        }
        shots.End(backend, host, frame);
        return shot > 0 && last == IDStateGame.auction ? 0 : 1;
    }
}
