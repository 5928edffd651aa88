using System.Numerics;
using _GameData_.Scripts.Entities.TriggerZones;
using _GameData_.Scripts.ScriptableObjects.Items;
using Game.Scripts.Core;

namespace Game.Tests.House;

/// <summary>The craft table of the first house: it ends a finished demolition stage and hands over the next body and instrument.</summary>
public class WorkZoneCraftTableTests
{
    [Fact]
    public void The_table_ignores_the_player_until_the_stage_is_done_then_hands_over_the_cleaner_once()
    {
        using var house = new WorkZoneHouse(house: 0, stage: 0);
        var craft = (CraftTableZone)WorkZoneHouse.Zone(house.Places.CraftTable);
        var raised = new List<bool>();
        craft.TriggerAction += raised.Add;
        Assert.Equal(IDStateGame.demolishFurniture, house.Stage);

        // Work left: the ring stays empty however long the avatar stands in it.
        house.StandBefore(house.Places.CraftTable);
        house.DriveInto(house.Places.CraftTable);
        house.Host.RunSeconds(1.5f);
        Assert.Equal(0f, craft.FillAmount);
        Assert.False(craft.isTrigger);
        Assert.Equal(IDStateGame.demolishFurniture, house.Stage);

        // Done while standing inside: only coming in again counts.
        house.FinishStageWork();
        house.Host.RunSeconds(1.5f);
        Assert.Equal(IDStateGame.demolishFurniture, house.Stage);
        // The first house reveals its table with a fly-over that holds the player still.
        house.WaitForReveals();
        Assert.Equal(IDStateGame.demolishFurniture, house.Stage);
        house.DriveOut(house.Places.CraftTable);

        // In and straight out again: the fill and its sound stop, the stage stays.
        house.DriveInto(house.Places.CraftTable);
        house.Host.RunUntil(() => craft.isPlay, 15, "the table's sound started");
        Assert.True(craft.FillAmount < 1f);
        house.StandBefore(house.Places.CraftTable);
        Assert.False(craft.isPlay);
        Assert.Equal(new[] { false }, raised);
        Assert.Equal(IDStateGame.demolishFurniture, house.Stage);

        house.DriveInto(house.Places.CraftTable);
        house.Host.RunUntil(() => house.Stage != IDStateGame.demolishFurniture, 90, "the stage moved on");

        Assert.Equal(IDStateGame.collectionTrash, house.Stage);
        Assert.Equal(Control.vacuum, house.Hub.data.characterControl);
        Assert.True(house.Cleaner.IsControllerEnabled);
        Assert.Equal(new[] { false, true }, raised);
        Assert.Equal(2, house.Haptics.Count(HapticType.Medium));
        Assert.False(craft.isTrigger);
        Assert.Equal(0f, craft.FillAmount);

        // The new stage has not reached its threshold: the cleaner in the ring changes nothing.
        house.Host.RunSeconds(1f);
        house.StandBefore(house.Places.CraftTable);
        house.DriveInto(house.Places.CraftTable);
        house.Host.RunSeconds(1.5f);
        Assert.Equal(IDStateGame.collectionTrash, house.Stage);
        Assert.Equal(new[] { false, true }, raised);
        house.AssertNoErrors();
    }

    [Fact]
    public void The_cleaner_ends_the_trash_stage_and_the_demolition_places_go_with_the_decoration_phase()
    {
        using var house = new WorkZoneHouse(house: 0, stage: 1);
        Assert.Equal(IDStateGame.collectionTrash, house.Stage);
        house.Host.RunUntil(() => house.Cleaner.IsControllerEnabled && house.Avatar.IsOnVC, 120);
        house.FinishStageWork();
        // The next stage is a decoration stage: no more tools to buy.
        Assert.False(house.Places.Shop.Root.ActiveSelf);

        // Near enough for the suction field to reach into the trigger, not the cleaner's body: no fill.
        var table = house.Places.CraftTable.Root.Transform.Position;
        house.Cleaner.Transform.Position = new Vector3(table.X, house.Cleaner.Transform.Position.Y, table.Z - 2.3f);
        house.Host.RunSeconds(1.5f);
        Assert.Equal(0f, WorkZoneHouse.Zone(house.Places.CraftTable).FillAmount);
        Assert.Equal(IDStateGame.collectionTrash, house.Stage);

        house.DriveInto(house.Places.CraftTable);
        house.Host.RunUntil(() => house.Stage != IDStateGame.collectionTrash, 90, "the trash stage ended");

        Assert.Equal(IDStateGame.decorationFurniture, house.Stage);
        Assert.False(house.Places.CraftTable.Root.ActiveSelf);
        Assert.False(house.Places.CarPad.Root.ActiveSelf);
        Assert.False(house.Places.Dump.Root.ActiveSelf);
        Assert.True(house.Places.Auction.Root.ActiveSelf);
        house.AssertNoErrors();
    }
}
