using System.Numerics;
using _GameData_.Scripts.Entities.Player.Vacuum;
using _GameData_.Scripts.Entities.TriggerZones;
using Engine;
using GameData.Scripts.Entities.Trash;
using Renovate.Autopilot;

namespace Game.Tests.Player;

/// <summary>Rubble thrown out of a broken house lands on the props of the yard; the cleaner must still get it.</summary>
public class HighSuctionTests
{
    [Fact]
    public void A_piece_lying_on_the_shop_kiosk_is_sucked_down_by_the_cleaner_driven_up_beside_it()
    {
        // The third house's first trash stage: its walls throw rubble over the whole yard.
        using var host = TrashRoadTests.StartHouse(2, 1);
        var cleaner = EngineObject.FindObjectOfType<VacuumCleaner>()!;
        Assert.True(cleaner.IsControllerEnabled);
        var kiosk = EngineObject.FindObjectOfType<ShopTriggerZone>()!.Transform.Find("Kiosk")!;
        var top = kiosk.Position + new Vector3(-0.7f, 0.85f, 0f);
        var piece = EngineObject.FindObjectsOfType<TrashComponent>().First(t => t.Enabled && t.GameObject.ActiveInHierarchy && !t.IsMoving);
        piece.Transform.Position = top;
        if (piece.GetComponent<Rigidbody>() is { } body) body.Position = top;
        host.Step(30);
        Assert.True(piece.Transform.Position.Y > 1.5f, "the piece rests on the kiosk's roof");

        // From the side, along the kiosk, until the cleaner stands against it.
        var start = new Vector3(kiosk.Position.X - 3.5f, cleaner.Transform.Position.Y, kiosk.Position.Z);
        cleaner.Transform.Position = start;
        host.Step();
        var stick = new FingerStick(host);
        for (int frame = 0; frame < 30 * 4 && !piece.IsMoving && piece.GameObject.ActiveInHierarchy; frame++)
        {
            stick.Push(Vector3.UnitX);
            host.Step();
        }
        stick.Lift();
        Assert.True(piece.IsMoving || !piece.GameObject.ActiveInHierarchy, $"the piece on the kiosk was taken (cleaner at {cleaner.Transform.Position}, piece at {piece.Transform.Position})");
    }
}
