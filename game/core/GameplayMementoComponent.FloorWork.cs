using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using GameData.Scripts.Entities.Trash;

namespace Game.Scripts.Core;

/// <summary>
/// What a floor stage in progress has done, kept over a restart: the floor pieces knocked loose so far,
/// by the scraper or by a bulldozer run, by their place in the floor containers' lists.
/// </summary>
[Serializable]
public sealed class FloorWorkSave
{
    /// <summary>Houses finished when it was written ("lvl"): it belongs to that house only.</summary>
    public int level = -1;
    /// <summary>The stage index it belongs to.</summary>
    public int stage = -1;
    /// <summary>Floor pieces of the house: a house built otherwise since starts its floor whole.</summary>
    public int pieces;
    /// <summary>Knocked loose, still lying in the house.</summary>
    public List<int> loose = new();
    /// <summary>Knocked loose and taken away (the bulldozer's load).</summary>
    public List<int> gone = new();
}

// The stage index alone rebuilds a house only to the start of its stage; in the floor stage the work
// done is kept too, so a restart neither puts the floor back nor empties the bar.
public partial class GameplayMementoComponent
{
    public const string FloorWorkKey = "floor_work";

    /// <summary>Pieces the restore knocked loose again, counted into the stage's bar once it is entered.</summary>
    public int RestoredFloorWork { get; private set; }

    private static List<TrashComponent> FloorPieces(GameplayComponent hub) =>
        hub.BuildingData.FloorContainer.SelectMany(c => c.trashList).ToList();

    private int LevelCounter => Hub.gameManager?.levelManager?.CurrentLevel ?? 0;

    private bool InFloorStage(out int stage)
    {
        var stages = Hub.data.levelItem?.statesSettings;
        stage = Hub.data.currentState;
        return stages != null && stage >= 0 && stage < stages.Count && stages[stage].id == IDStateGame.demolishFloor;
    }

    /// <summary>
    /// Writes the floor stage's work, or drops it once the house is past its floor stage. The index
    /// is the house's own stage during a bulldozer run too: the run resumes in that stage.
    /// </summary>
    public void SaveFloorWork()
    {
        // Before the house is built and restored there is nothing of this run's to keep.
        if (gameplayComponent is not { IsLevelStarted: true } hub) return;
        if (!InFloorStage(out int stage))
        {
            if (SaveStorage.KeyExists(FloorWorkKey)) SaveStorage.DeleteKey(FloorWorkKey);
            return;
        }
        var pieces = FloorPieces(hub);
        var save = new FloorWorkSave { level = LevelCounter, stage = stage, pieces = pieces.Count };
        for (int i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            if (!piece.IsAlive() || !piece.IsDestroy) continue;
            (piece.GameObject.ActiveSelf ? save.loose : save.gone).Add(i);
        }
        MementoSystem.Save(FloorWorkKey, save);
    }

    /// <summary>In the saved floor stage, the pieces knocked loose before the restart come loose again (or stay away).</summary>
    public void RestoreFloorWork()
    {
        RestoredFloorWork = 0;
        if (!InFloorStage(out int stage)) return;
        var save = MementoSystem.Load<FloorWorkSave?>(FloorWorkKey, null);
        // A save of another house or stage is left over from before: this floor starts whole.
        if (save == null || save.level != LevelCounter || save.stage != stage) return;
        var pieces = FloorPieces(Hub);
        if (save.pieces != pieces.Count)
        {
            Debug.LogWarning($"The saved floor work is for a floor of {save.pieces} pieces, this house has {pieces.Count}: the floor starts whole.", this);
            return;
        }
        int restored = 0, wrong = 0;
        foreach (var (indices, gone) in new[] { (save.loose, false), (save.gone, true) })
            foreach (int i in indices ?? new List<int>())
            {
                if (i < 0 || i >= pieces.Count || !pieces[i].IsAlive()) { wrong++; continue; }
                var piece = pieces[i];
                if (piece.IsDestroy) continue;
                if (gone)
                {
                    piece.IsDestroy = true;
                    piece.DisableObject();
                }
                else piece.Enabled = true;
                restored++;
            }
        if (wrong > 0) Debug.LogWarning($"The saved floor work names {wrong} pieces this floor does not have; they stay in place.", this);
        RestoredFloorWork = restored;
    }

    /// <summary>Once the saved stage is entered: its bar counts the work restored, out of the whole floor.</summary>
    public void ResumeStageWork()
    {
        int work = RestoredFloorWork;
        RestoredFloorWork = 0;
        if (Hub.GetCurrentState() == IDStateGame.demolishFloor) Hub.CountRestoredWork(work);
    }

    // Nothing else is written when the game closes or goes to the background: the floor work is.
    protected override void OnApplicationQuit() => SaveFloorWork();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SaveFloorWork();
    }
}
