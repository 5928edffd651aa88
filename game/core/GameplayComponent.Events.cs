using _GameData_.Scripts.Entities.Demolish;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;

namespace Game.Scripts.Core;

// The game events of a house scene. Listeners subscribe when enabled and unsubscribe when disabled;
// raising with no listener does nothing.
public partial class GameplayComponent
{
    /// <summary>(progress, total) of the current stage.</summary>
    public event Action<float, float>? UpdateProgressGameState;
    /// <summary>(secondary progress, total) of the current stage.</summary>
    public event Action<float, float>? UpdateSubProgressGameState;
    public event Action<IDStateGame>? ChangeGameState;
    /// <summary>Once per stage, when its progress first reaches the threshold.</summary>
    public event Action<IDStateGame>? PreFinishGameState;
    public event Action<Transform>? UpdateCharacterController;
    public event Action? FindNewTargetForPlayer;
    public event Action<bool>? StartBulldozerTimer;
    public event Action<bool>? ShopInteractAction;
    public event Action<bool>? DecorationChoiseInteractAction;
    public event Action<SubGameState>? NewSubGameState;
    public event Action<InstrumentItem, Vector2Int>? UpgradeInstrumentAction;
    /// <summary>Once, when the house is finished and restored.</summary>
    public event Action? PostGenerationAction;
    public event Action<bool>? PaintingTriggerAction;
    public event Action<WallScratcherContainer>? SentTargetWallContainerAction;
    public event Action? NavigationToDumpAction;
    public event Action? ActivateHideWallLogic;
    public event Action? ActivateShineFloorLogic;
    public event Action? ActivateShineWallLogic;
    public event Action? ActivateDecorationFurnitureLogic;
    public event Action<bool>? ActivateMagnetAction;
    public event Action<bool>? FullCapacityInDecorLogic;
    public event Action<bool>? DoorHideAction;
    public event Action<bool>? VisibilityNavigationArrowAction;
    public event Action<bool>? NeedMorePowerAction;
    public event Action<bool>? UpgradeTutorialAction;
    public event Action<bool>? BlockMovementAction;

    public void CallFindNewTargetForPlayer() => FindNewTargetForPlayer?.Invoke();

    /// <summary>Stops the bulldozer's timer (only on scenes whose run is timed).</summary>
    public void CallDeactivateBulldozerTimer()
    {
        if (data.BulldozerTimer) StartBulldozerTimer?.Invoke(false);
    }

    public void CallShopInteractAction(bool open) => ShopInteractAction?.Invoke(open);

    /// <summary>Opens or closes the decoration choice and blocks or frees movement with it, in this order.</summary>
    public void CallDecorationChoiseInteractAction(bool open)
    {
        DecorationChoiseInteractAction?.Invoke(open);
        CallBlockMovement(open);
    }

    public void CallUpgradeInstrumentAction(InstrumentItem item, Vector2Int level) => UpgradeInstrumentAction?.Invoke(item, level);
    public void CallPaintingTriggerAction(bool on) => PaintingTriggerAction?.Invoke(on);
    public void CallSentTargetWallContainerAction(WallScratcherContainer target) => SentTargetWallContainerAction?.Invoke(target);
    public void CallNavigationToDumpAction() => NavigationToDumpAction?.Invoke();
    public void CallActivateHideWalls() => ActivateHideWallLogic?.Invoke();
    public void CallActivateShineFloor() => ActivateShineFloorLogic?.Invoke();
    public void CallActivateShineWalls() => ActivateShineWallLogic?.Invoke();
    public void CallActivateDecorationFurnitureLogic() => ActivateDecorationFurnitureLogic?.Invoke();
    public void CallActivateMagnetAction(bool on) => ActivateMagnetAction?.Invoke(on);
    public void CallFullCapacityInDecorLogic(bool full) => FullCapacityInDecorLogic?.Invoke(full);
    public void CallDoorHideAction(bool hide) => DoorHideAction?.Invoke(hide);
    public void CallVisibilityNavigationArrowAction(bool visible) => VisibilityNavigationArrowAction?.Invoke(visible);
    public void CallNeedMorePowerAction(bool show) => NeedMorePowerAction?.Invoke(show);
    public void CallUpgradeTutorialAction(bool start) => UpgradeTutorialAction?.Invoke(start);
    public void CallBlockMovement(bool block) => BlockMovementAction?.Invoke(block);
}
