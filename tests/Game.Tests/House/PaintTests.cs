using System.Numerics;
using _GameData_.Scripts.Entities.Decoration;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scripts.Core;
using Game.Tests.Player;

namespace Game.Tests.House;

/// <summary>The real fourth house at its painting: buckets from the supply box to the wall faces, the paint rolling up.</summary>
public class PaintTests
{
    private static PaintingZone[] Zones(GameplayComponent hub) => hub.BuildingData.PaintZoneContainer!.childs;

    /// <summary>In front of the face, inside its trigger.</summary>
    private static Vector3 Front(PaintingZone zone) => zone.Transform.TransformPoint(new Vector3(0f, 0f, 0.7f));

    [Fact]
    public void Every_bucket_put_to_a_face_paints_it_in_the_chosen_style_and_counts_until_the_furniture_stage()
    {
        // House4's fifth stage paints the walls.
        using var host = TrashRoadTests.StartStyledHouse(3, 4);
        var road = new BackpackRoadTests.Road(host);
        var hub = road.Hub;
        hub.data.decorIndex = 2;
        var zones = Zones(hub);
        Assert.Equal(IDStateGame.decorationPaintOnWall, hub.GetCurrentState());
        Assert.NotEmpty(zones);
        Assert.Equal(zones.Length, hub.data.AmountsInteractableByState[IDStateGame.decorationPaintOnWall]);
        Assert.All(zones, z =>
        {
            Assert.True(z.IsActiveAndEnabled);
            Assert.True(z.highlightObject!.ActiveSelf);
            Assert.All(z.paintObjects, p => Assert.False(p!.ActiveSelf));
        });

        // All buckets at once (the arms carry up to 100 here), then face by face.
        Assert.Equal(zones.Length, road.Fill());
        var first = zones[0];
        road.StandAt(Front(first), 2);
        Assert.True(first.IsActivate);
        Assert.Equal(1, hub.data.progressValue);
        Assert.Equal(zones.Length - 1, road.Arms.CurrentCapacity);
        host.RunUntil(() => first.paintObjects[2]!.ActiveSelf, 120);
        Assert.False(first.highlightObject!.ActiveSelf);
        Assert.True(first.paintObjects[2]!.Transform.LocalScale.Y < 1f, "the paint rolls up the wall");
        host.RunSeconds(PaintingZone.PaintDuration + 0.1f);
        Assert.Equal(1f, first.paintObjects[2]!.Transform.LocalScale.Y, 3);

        foreach (var zone in zones.Skip(1))
        {
            if (hub.GetCurrentState() != IDStateGame.decorationPaintOnWall) break;
            road.StandAt(Front(zone), 2);
        }
        // The last face's threshold goes on to the furniture at once.
        Assert.Equal(IDStateGame.decorationFurniture, hub.GetCurrentState());
        host.RunSeconds(1f);
        Assert.All(zones, z => Assert.True(z.paintObjects[2]!.ActiveSelf));
        Assert.Equal(0, road.Arms.CurrentCapacity);
        Assert.DoesNotContain(host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    public static TheoryData<int, bool> EntryCases => new()
    {
        // The paint-removal stage reports the player walking in; the painting stage does not.
        { 0, true },
        { 4, false },
    };

    [Theory]
    [MemberData(nameof(EntryCases))]
    public void The_player_walking_into_a_face_is_reported_only_outside_the_painting(int stage, bool reported)
    {
        using var host = stage == 0 ? TrashRoadTests.StartHouse(3, 0) : TrashRoadTests.StartStyledHouse(3, stage);
        var road = new BackpackRoadTests.Road(host);
        var zone = Zones(road.Hub)[0];
        Assert.True(zone.IsActiveAndEnabled);
        var seen = new List<bool>();
        zone.TriggerAction += seen.Add;
        road.StandAt(Front(zone), 3);
        // Walked into in the paint removal, the face holds the worker until its old paint is off.
        if (!reported) road.StandAt(Front(zone) + zone.Transform.Forward * 4f, 3);
        Assert.Equal(reported ? new[] { true } : Array.Empty<bool>(), seen);
        Assert.Equal(reported, zone.GetComponent<PaintRemovalZone>()!.IsScraping);
    }

    [Fact]
    public void A_house_opened_after_its_painting_shows_every_face_painted()
    {
        using var host = TrashRoadTests.StartStyledHouse(3, 5);
        var hub = EngineObject.FindObjectOfType<GameplayComponent>()!;
        Assert.Equal(IDStateGame.decorationFurniture, hub.GetCurrentState());
        Assert.All(Zones(hub), z =>
        {
            Assert.True(z.paintObjects[hub.data.decorIndex]!.ActiveInHierarchy);
            Assert.False(z.highlightObject!.ActiveSelf);
            Assert.False(z.CanReceive);
        });
    }
}
