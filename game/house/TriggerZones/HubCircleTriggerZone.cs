using _GameData_.Scripts.Entities.TriggerZones.Interfaces;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scripts.Core;

namespace _GameData_.Scripts.Entities.TriggerZones;

/// <summary>
/// A circle zone that listens to the level hub while it is enabled. Zones of the demolition phase
/// (bulldozer pad, craft table, shop) hide themselves when the house enters the decoration phase.
/// </summary>
public abstract class HubCircleTriggerZone : BaseCircleTriggerZone
{
    [Inject] public GameplayComponent? gameplayComponent;
    // The hub the handlers went on, so they come off the same one even if the field changes.
    [NonSerialized] private GameplayComponent? listened;

    /// <summary>Hidden for the decoration phase.</summary>
    protected virtual bool HidesInDecoration => false;

    protected override void OnEnable()
    {
        if (gameplayComponent == null || listened != null) return;
        listened = gameplayComponent;
        listened.NewSubGameState += OnHandleNewSubGameState;
        Subscribe(listened);
    }

    protected override void OnDisable()
    {
        if (listened == null) return;
        listened.NewSubGameState -= OnHandleNewSubGameState;
        Unsubscribe(listened);
        listened = null;
    }

    /// <summary>Further hub events of the zone, added when it is enabled.</summary>
    protected virtual void Subscribe(GameplayComponent hub) { }

    protected virtual void Unsubscribe(GameplayComponent hub) { }

    protected virtual void OnHandleNewSubGameState(SubGameState phase)
    {
        if (HidesInDecoration && phase == SubGameState.decoration) GameObject.SetActive(false);
    }

    protected GameplayComponent Hub =>
        gameplayComponent ?? throw new InvalidOperationException($"The zone \"{Name}\" was not injected with the level hub.");
}
