/*
 * While enabled, this component follows three events of the injected hub, and each handler drives
 * the hub in return. The threshold event moves a decoration stage on, either at once or through a
 * real-time routine; a stage change prepares the walls; the furniture event shows the spots. With
 * no hub at enable time it subscribes to nothing.
 */
using System.Collections;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.Core.Extensions;

namespace _GameData_.Scripts.Entities.Decoration;

/// <summary>
/// Ends each decoration stage at its threshold (the last one before the auction 2 s of real time
/// later), opens the walls for building and shows the furniture spots when the first box is taken.
/// </summary>
public class DecorationGameStateListener : Component
{
    public const float DelayBeforeAuction = 2f;

    [Inject(Optional = true)] public GameplayComponent? gameplayComponent;

    [NonSerialized] private bool isWasActivateDecoration;
    [NonSerialized] private Routine? delayNextGameStateRoutine;
    /// <summary>
    /// The hub actually subscribed to, kept apart from the injected field so that the handlers come
    /// off the same object they were added to.
    /// </summary>
    [NonSerialized] private GameplayComponent? listened;

    protected override void OnEnable()
    {
        listened = gameplayComponent;
        if (listened == null) return;
        listened.ActivateDecorationFurnitureLogic += OnFurnitureLogic;
        listened.ChangeGameState += OnChangeGameState;
        listened.PreFinishGameState += OnPreFinishGameState;
    }

    protected override void OnDisable()
    {
        if (listened == null) return;
        listened.ActivateDecorationFurnitureLogic -= OnFurnitureLogic;
        listened.ChangeGameState -= OnChangeGameState;
        listened.PreFinishGameState -= OnPreFinishGameState;
        listened = null;
    }

    private void OnFurnitureLogic()
    {
        // The flag is not cleared here, so repeated events do not show the spots again.
        if (isWasActivateDecoration || gameplayComponent == null) return;
        isWasActivateDecoration = true;
        foreach (var container in gameplayComponent.BuildingData.DecorationFurnitureContainer) container.ActivateAllCells();
    }

    private void OnChangeGameState(IDStateGame stage)
    {
        if (stage != IDStateGame.buildWalls || gameplayComponent == null) return;
        var hub = gameplayComponent;
        // A level without a paint stage gets its finished wall materials here, on entering the
        // wall building.
        if (!hub.IsLevelContainsState(IDStateGame.decorationPaintOnWall)) hub.gameplayMemento?.SetupCompleteWallsMaterials(hub.GetLevelItem());
        hub.WallsActivateDecorTriggers();
    }

    private void OnPreFinishGameState(IDStateGame stage)
    {
        var hub = gameplayComponent;
        if (hub == null || hub.GetCurrentGameStateItem().SubState != SubGameState.decoration) return;
        if (hub.GetNextState() != IDStateGame.auction)
        {
            hub.NextGameState();
            return;
        }
        // A second threshold event during the wait restarts the two seconds, so the stage advances
        // once, not twice.
        if (delayNextGameStateRoutine != null) StopRoutine(delayNextGameStateRoutine);
        delayNextGameStateRoutine = StartRoutine(NextAfterDelay(hub));
    }

    private IEnumerator NextAfterDelay(GameplayComponent hub)
    {
        yield return new WaitRealSeconds(DelayBeforeAuction);
        // Cleared before advancing, so an event raised from within that call does not try to stop
        // this running routine.
        delayNextGameStateRoutine = null;
        hub.NextGameState();
    }
}
