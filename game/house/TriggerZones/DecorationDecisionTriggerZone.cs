namespace _GameData_.Scripts.Entities.TriggerZones;

/// <summary>The decision spot: a full ring opens the decoration choice, which also blocks movement.</summary>
public class DecorationDecisionTriggerZone : HubCircleTriggerZone
{
    public override void Complete(bool state)
    {
        if (state) Hub.CallDecorationChoiseInteractAction(true);
    }
}
