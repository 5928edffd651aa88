/*
 * Checks two trigger spots at the auction stage by driving the worker onto them and recording the
 * events in a list. The auction spot is the house's own, with the auction component switched off,
 * and must report both entering and leaving. The decision spot is built by hand, wired to the hub,
 * and must open the choice once and block movement.
 */
using System.Numerics;
using _GameData_.Scripts.Entities.TriggerZones;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scenes;
using Game.Scripts.Structs;

namespace Game.Tests.House;

/// <summary>The auction spot and the decoration decision spot at the first house's auction.</summary>
public class WorkZoneSpotTests
{
    [Fact]
    public void The_auction_spot_reports_a_full_ring_and_the_player_leaving()
    {
        using var house = new WorkZoneHouse(house: 0, stage: 3);
        // The spot on its own: the sale would take the worker onto its pedestal.
        EngineObject.FindObjectOfType<_GameData_.Scripts.Entities.AuctionComponent>()!.Enabled = false;
        var spot = (AuctionTriggerZone)WorkZoneHouse.Zone(house.Places.Auction);
        var raised = new List<bool>();
        spot.TriggerAction += raised.Add;
        house.StandBefore(house.Places.Auction);
        house.DriveInto(house.Places.Auction);
        house.Host.RunUntil(() => raised.Count > 0, 60, "the ring filled");
        house.DriveOut(house.Places.Auction);
        Assert.Equal(new[] { true, false }, raised);
        house.AssertNoErrors();
    }

    [Fact]
    public void The_decision_spot_opens_the_decoration_choice_and_blocks_movement()
    {
        using var house = new WorkZoneHouse(house: 0, stage: 3);
        // A spot of its own beside the auction's.
        var go = new GameObject("Decision") { Layer = GameLayers.InteractableZone };
        go.Transform.Position = house.Places.Auction.Root.Transform.Position + new Vector3(0f, 0f, -8f);
        var box = go.AddComponent<BoxCollider>();
        // Centre 0.6 with height 1.2 makes the box reach from the spot's own level up to 1.2.
        box.Center = new Vector3(0f, 0.6f, 0f);
        box.Size = new Vector3(2.6f, 1.2f, 2.6f);
        box.IsTrigger = true;
        var spot = go.AddComponent<DecorationDecisionTriggerZone>();
        // The spot is made in code, so nothing else gives it the hub whose event is recorded
        // below.
        spot.gameplayComponent = house.Hub;
        var choice = new List<bool>();
        house.Hub.DecorationChoiseInteractAction += choice.Add;

        // The box is 1.3 deep on each side of its centre, so the worker starts 2.2 outside its
        // edge and has to enter it.
        house.Avatar.Transform.Position = go.Transform.Position + new Vector3(0f, 0f, -3.5f);
        house.Host.Step(2);
        house.DriveTo(go.Transform.Position, 150, "onto the decision spot");
        house.Host.RunUntil(() => choice.Count > 0, 60, "the choice opened");
        Assert.Equal(new[] { true }, choice);
        Assert.True(house.Avatar.BlockerMovement);

        // Leaving does not close it: the choice itself does.
        spot.Complete(false);
        // The list still holds the single open: completing the zone must not add a close.
        Assert.Equal(new[] { true }, choice);
    }
}
