/*
 * Plays two whole rounds, trash cleaner and bulldozer, through pilots that steer by the joystick.
 * Each loop lets the pilot choose its input and then steps the host one frame, in that order,
 * until the pilot reports Done or the frame budget runs out. A run that gets stuck therefore fails
 * at the phase check after the loop.
 */
using System.Numerics;
using Engine;
using Renovate.Autopilot;

namespace Game.Tests.Player;

/// <summary>The first house's trash stage played with a finger on the joystick only: no teleports.</summary>
public class JoystickRoadTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_thumb_on_the_stick_drives_trash_into_packs_out_of_the_house_and_sells_them(bool riding)
    {
        using var host = TrashRoadTests.StartTrashStage(riding);
        host.Step();
        var pilot = new TrashRoadPilot(host);
        var money = pilot.Places.MoneyStack;
        var start = pilot.Cleaner.Transform.Position;
        // Starting inside a room makes the way out of the house part of the drive.
        Assert.NotEqual(HouseNavigator.Outside, pilot.Navigator.RoomAt(start));

        // At most 120 s at 30 frames a second. Done alone does not end the loop: it also waits for
        // money to reach the pile.
        for (int frame = 0; frame < 30 * 120 && !(pilot.Current == TrashRoadPilot.Phase.Done && money.Count > 0); frame++)
        {
            pilot.Tick();
            host.Step();
        }

        Assert.Equal(TrashRoadPilot.Phase.Done, pilot.Current);
        // The peak is checked because the followers are gone once the packs are sold.
        Assert.True(pilot.MostPacks >= 1, "packs trailed the cleaner");
        Assert.Empty(pilot.Spawner.followers);
        Assert.True(money.Count > 0, "the dump paid into its pile");
        Assert.True(pilot.Hub.data.progressValue > 0, "the stage progressed");
        // Height may differ by 5 cm at most, so the cleaner must end on the level it started from.
        Assert.InRange(pilot.Cleaner.Transform.Position.Y, start.Y - 0.05f, start.Y + 0.05f);
        Assert.DoesNotContain(host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void A_thumb_on_the_stick_ploughs_a_house_with_the_bulldozer_and_sells_the_load_at_the_dump()
    {
        var (h, hub, bulldozer) = BulldozerRoadTests.StartRun(house: 2);
        using var host = h;
        var pilot = new BulldozerPilot(host);
        var money = pilot.Places.MoneyStack;
        var home = bulldozer.Transform.Position;

        for (int frame = 0; frame < 30 * 90 && pilot.Current != BulldozerPilot.Phase.Done; frame++)
        {
            pilot.Tick();
            host.Step();
        }

        Assert.Equal(BulldozerPilot.Phase.Done, pilot.Current);
        Assert.True(pilot.MostCarried > 0, "trash was loaded");
        Assert.True(money.Count > 0, "the dump paid into its pile");
        // At the end control has left the vehicle, and the bulldozer stands exactly where it
        // began.
        Assert.NotEqual(Game.Scripts.Core.Control.car, hub.data.characterControl);
        Assert.Equal(home, bulldozer.Transform.Position);
        Assert.DoesNotContain(host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }
}
