using System.Numerics;
using Engine;
using Game.Scenes;

namespace Game.Tests.Player;

/// <summary>What the worker carries sits where it suits him: slabs at the chest, boxes up high, buckets hanging low.</summary>
public class HandAnchorTests
{
    public static TheoryData<int, int, string> Stages => new()
    {
        { 0, 2, nameof(DecorationSupply.BoxHold) },    // House1: new furniture
        { 2, 4, nameof(DecorationSupply.ChestHold) },  // House3: walls built again
        { 3, 4, nameof(DecorationSupply.BucketHold) }, // House4: the walls painted
    };

    [Theory]
    [MemberData(nameof(Stages))]
    public void Items_from_the_supply_box_sit_at_their_own_hand_place(int level, int stage, string hold)
    {
        using var host = TrashRoadTests.StartStyledHouse(level, stage);
        var road = new BackpackRoadTests.Road(host);
        var expected = (Vector3)typeof(DecorationSupply).GetField(hold)!.GetValue(null)!;
        Assert.Same(road.Avatar.GetComponent<_GameData_.Scripts.Entities.Player.HandAnchorHelper>(), road.Box.handAnchorHelper);
        Assert.True(road.Fill() > 0);
        var arms = road.Arms.ItemStack!.Container;
        Assert.True(Vector3.Distance(expected, arms.LocalPosition) < 1e-3f, $"held at {arms.LocalPosition}, not {expected}");
        Assert.DoesNotContain(host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }
}
