/*
 * Stages the guide arrow's targets on a fixed timetable instead of playing the house. Once the
 * level has started, frames are counted from that moment; at set counts the code forces a
 * situation, such as a moved worker, a full tank or a finished stage, and takes a shot some frames
 * later, when the arrow has had time to turn. Each step builds on the state left by the one
 * before, so their order matters.
 */
using System.Numerics;
using _GameData_.Scripts.Entities.Navigation;
using _GameData_.Scripts.Entities.Player.Vacuum;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Engine.Raylib;
using Game.Scripts.Core;

namespace Renovate.Shots;

/// <summary>
/// The first house at its trash stage in the window: the demolition ribbon on entry, then the guide
/// arrow toward the nearest trash, the dump with a full tank, the craft table once the stage is done,
/// and the auction's ribbon and arrow.
/// </summary>
public static class GuideShots
{
    private const float Step = 1f / 30f;

    public static int Run(string outDir, string data, int house)
    {
        using var backend = new RaylibBackend(new WindowOptions());
        using var host = new GameHost(backend, new HostOptions { DataDir = data });
        if (!Program.OpenHouse(host, house, s => s == IDStateGame.collectionTrash, "trash")) return 1;
        var shots = new Program.Moments(outDir);
        GameplayComponent? hub = null;
        ArrowHint3D? arrow = null;
        int frame = 0, start = -1;
        // The limit is 720 frames and the last shot comes 620 after the start, so the level has to
        // start by frame 99 for the timetable to finish.
        for (; frame < 30 * 24 && !host.QuitRequested; frame++)
        {
            shots.Frame = frame;
            if (hub == null && EngineObject.FindObjectOfType<GameplayComponent>() is { IsLevelStarted: true } found)
            {
                hub = found;
                arrow = EngineObject.FindObjectOfType<ArrowHint3D>();
                start = frame;
            }
            if (hub != null && arrow != null)
            {
                int t = frame - start;
                var character = hub.data.CurrentCharacter!;
                shots.Where = $"{character.Name} at {character.Position}, arrow at {arrow.target?.Name ?? "nothing"}, {arrow.CurrentState}";
                if (t == 75) shots.Once("01-demolition-ribbon", backend);
                if (t == 190) character.Position = new Vector3(6f, character.Position.Y, -14f);
                if (t == 240) shots.Once("02-arrow-to-trash", backend);
                // Filling the tank by hand spares collecting trash; the shot follows 40 frames
                // later.
                if (t == 250) EngineObject.FindObjectOfType<VacuumCleaner>()!.IsFull = true;
                if (t == 290) shots.Once("03-arrow-to-dump", backend);
                if (t == 300) hub.CallUpdateProgressValue(hub.data.AmountsInteractableByState[IDStateGame.collectionTrash]);
                if (t == 340) shots.Once("04-arrow-to-craft-table", backend);
                if (t == 350)
                {
                    // The current state is a position in this house's list of stages, not a stage
                    // id, so the id is looked up first. The update call has to come after the
                    // assignment to act on the new stage.
                    hub.data.currentState = hub.GetLevelItem().statesSettings.FindIndex(s => s.id == IDStateGame.auction);
                    hub.UpdateGameState();
                }
                if (t == 425) shots.Once("05-auction-ribbon", backend);
                if (t == 620)
                {
                    shots.Once("06-arrow-to-auction", backend);
                    break;
                }
            }
            host.Frame(Step);
        }
        shots.End(backend, host, frame);
        // The result reports whether the arrow was found, not how many shots were taken.
        return arrow != null ? 0 : 1;
    }
}
