using _GameData_.Scripts.Entities.TriggerZones.Interfaces;

namespace _GameData_.Scripts.Entities.TriggerZones;

/// <summary>The auction spot: reports a full ring (true) and leaving it (false) to the auction.</summary>
public class AuctionTriggerZone : BaseCircleTriggerZone
{
    public override void Complete(bool state) => RaiseBaseTriggerAction(state);
}
