/*
 * The hub's shine event turns the outlines on through the hub, and its threshold event turns them
 * off. A single flag links the two handlers, so each switch is sent once however often the events
 * repeat.
 */
using Engine;
using _GameData_.Scripts.ScriptableObjects.Items;
using Game.Scripts.Core;
using Game.Scripts.Core.Extensions;

namespace _GameData_.Scripts.Entities.Decoration;

/// <summary>The walls show their glowing outlines while they are built: from the first wall item taken until the stage's threshold.</summary>
public class ShineWallsComponent : Component
{
    [Inject(Optional = true)] public GameplayComponent? gameplayComponent;

    /// <summary>
    /// True while the outlines are lit. The threshold clears it, so a wall item taken later in the
    /// wall stage would light them again.
    /// </summary>
    [NonSerialized] private bool isWasActivateOnLevel;
    [NonSerialized] private GameplayComponent? listened;

    public bool IsActive => isWasActivateOnLevel;

    protected override void OnEnable()
    {
        listened = gameplayComponent;
        if (listened == null) return;
        listened.ActivateShineWallLogic += OnHandleShineAction;
        listened.PreFinishGameState += OnHandlePreFinishGameState;
    }

    protected override void OnDisable()
    {
        if (listened == null) return;
        listened.ActivateShineWallLogic -= OnHandleShineAction;
        listened.PreFinishGameState -= OnHandlePreFinishGameState;
        listened = null;
    }

    private void OnHandleShineAction()
    {
        var hub = gameplayComponent;
        if (isWasActivateOnLevel || hub == null || hub.GetCurrentState() != IDStateGame.buildWalls) return;
        hub.WallsShineControl(true);
        isWasActivateOnLevel = true;
    }

    private void OnHandlePreFinishGameState(IDStateGame stage)
    {
        // The stage is not checked: the flag is set only during the wall stage, so a threshold
        // reached with the outlines off changes nothing.
        if (!isWasActivateOnLevel || gameplayComponent == null) return;
        gameplayComponent.WallsShineControl(false);
        isWasActivateOnLevel = false;
    }
}
