/*
 * Switches a steam effect on and off from two gameplay events, subscribed only while the component
 * is enabled. The power event goes through currentState, which drops repeats; the start of the
 * bulldozer timer forces the steam off whatever that state was.
 */
using Engine;
using Game.Scripts.Core;

namespace _GameData_.Scripts.Entities.Player;

/// <summary>Puffs steam from a body while the game says its instrument needs more power.</summary>
public class SteamListener : Component
{
    [Inject(Optional = true)] public GameplayComponent? gameplayComponent;
    public ParticleSystem? steamVFX;
    public BaseMovementComponent? movementComponent;
    private bool currentState;

    protected override void OnEnable()
    {
        if (gameplayComponent == null) return;
        gameplayComponent.NeedMorePowerAction += OnHandleNeedMorePower;
        gameplayComponent.StartBulldozerTimer += OnHandleBulldozerTimer;
    }

    protected override void OnDisable()
    {
        if (gameplayComponent == null) return;
        gameplayComponent.NeedMorePowerAction -= OnHandleNeedMorePower;
        gameplayComponent.StartBulldozerTimer -= OnHandleBulldozerTimer;
    }

    private void OnHandleNeedMorePower(bool state)
    {
        // Without an enabled mover the event is ignored, for on and off alike, and currentState
        // keeps its old value.
        if (state == currentState || movementComponent is not { Enabled: true }) return;
        currentState = state;
        if (state) steamVFX?.Play(true);
        else steamVFX?.Stop(true);
    }

    private void OnHandleBulldozerTimer(bool started)
    {
        if (!started) return;
        currentState = false;
        steamVFX?.Stop(true);
    }
}
