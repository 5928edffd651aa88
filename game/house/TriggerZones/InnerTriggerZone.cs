using _GameData_.Scripts.Entities.TriggerZones.Interfaces;
using Engine;

namespace _GameData_.Scripts.Entities.TriggerZones;

/// <summary>Lies inside a circle zone and shows the ring's outline while the player stands in it.</summary>
public class InnerTriggerZone : BaseTriggerZone
{
    public ZoneController? zoneController;
    [NonSerialized] private Action<bool>? ownTriggerAction;

    protected override void AddTriggerActionListener(Action<bool>? listener) => ownTriggerAction += listener;

    protected override void RemoveTriggerActionListener(Action<bool>? listener) => ownTriggerAction -= listener;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Enabled || !IsPlayer(other) || isTrigger) return;
        isTrigger = true;
        ownTriggerAction?.Invoke(true);
        zoneController?.Activate();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!Enabled || !IsPlayer(other) || !isTrigger) return;
        isTrigger = false;
        ownTriggerAction?.Invoke(false);
        zoneController?.Deactivate();
    }

    protected override void OnDisable()
    {
        // A zone switched off with the player inside would otherwise leave its outline shown.
        if (isTrigger) zoneController?.Deactivate();
        isTrigger = false;
    }

    public void ResetTrigger() => isTrigger = false;
}
