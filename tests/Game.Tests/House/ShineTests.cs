using _GameData_.Scripts.Entities.Decoration;
using _GameData_.Scripts.Entities.Demolish;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scenes;
using Game.Tests.Player;

namespace Game.Tests.House;

/// <summary>The real third house: walls glow while built, the floor's bottoms while laid, each until its stage ends.</summary>
public class ShineTests
{
    [Fact]
    public void The_walls_glow_from_the_first_slab_taken_until_the_building_threshold()
    {
        using var host = TrashRoadTests.StartStyledHouse(2, 4);
        var road = new BackpackRoadTests.Road(host);
        var walls = EngineObject.FindObjectsOfType<WallComponent>().ToList();
        Assert.All(walls, w => Assert.False(w.shinePartOfWall!.ActiveSelf));

        road.Fill();
        Assert.All(walls, w => Assert.True(w.shinePartOfWall!.ActiveSelf));

        // The threshold puts the glow out.
        road.Hub.CallUpdateProgressValue(road.Hub.data.AmountsInteractableByState[IDStateGame.buildWalls]);
        Assert.Equal(IDStateGame.decorationFloor, road.Hub.GetCurrentState());
        Assert.All(walls, w => Assert.False(w.shinePartOfWall!.ActiveSelf));
    }

    [Fact]
    public void The_floor_bottoms_glow_from_the_first_slab_taken_until_the_next_stage_once_a_level()
    {
        using var host = TrashRoadTests.StartStyledHouse(2, 5);
        var road = new BackpackRoadTests.Road(host);
        var hub = road.Hub;
        var bottoms = hub.BuildingData.FloorContainer.SelectMany(f => f.bottomsFloorElements).ToList();
        Assert.NotEmpty(bottoms);
        var plain = bottoms.Select(b => b.SharedMaterials[0]).ToList();
        var glow = DecorationFurnishing.Look.Glow;
        Assert.DoesNotContain(glow, plain);

        road.Fill();
        Assert.All(bottoms, b => Assert.Same(glow, b.SharedMaterials[0]));

        hub.SetGameStateByIndex(5);
        Assert.Equal(plain, bottoms.Select(b => b.SharedMaterials[0]));

        // Entering the floor stage again and taking slabs leaves the floor plain: the glow is once a level.
        var shine = EngineObject.FindObjectOfType<ShineFloorComponent>()!;
        hub.CallActivateShineFloor();
        Assert.False(shine.IsShineMaterials);
        Assert.Equal(plain, bottoms.Select(b => b.SharedMaterials[0]));
    }
}
