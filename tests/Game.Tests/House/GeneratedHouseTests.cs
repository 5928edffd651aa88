/*
 * Opens the generated house scene and checks that the house plan, the registered building parts
 * and the hub's counts agree, then follows demolition and its trash. Open writes level and stage
 * to the saves, registers and starts the scene, and hands back host, hub and yard places; the
 * caller must dispose the host. The tests then hit walls and furniture directly or ask the hub to
 * recount, and let time run so that fragments settle. A second class checks the vertex colours of
 * the merged parts.
 */
using System.Numerics;
using _GameData_.Scripts.Entities.Demolish;
using _GameData_.Scripts.Entities.TriggerZones;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scenes;
using Game.Scripts.Core;
using Game.Scripts.Structs;

namespace Game.Tests.House;

/// <summary>The real house scene with the generated house and the yard's places.</summary>
public class GeneratedHouseTests
{
    /// <summary>Starts house <paramref name="level"/> (0 to 4) at stage <paramref name="stage"/>.</summary>
    private static (HeadlessHost Host, GameplayComponent Hub, HouseContent.Places Places) Open(int level, int stage = 0)
    {
        var host = new HeadlessHost();
        // Level and stage go into the saves before the scene starts, because the house opens at
        // the saved position.
        host.GetSystem<StorageSystem>().Saves.Save(SaveKeys.lvlKey, level);
        host.GetSystem<StorageSystem>().Saves.Save(SaveKeys.GameStateKey, stage);
        GameScenes.RegisterAll(host);
        HouseContent.Places places = null!;
        // Registers the scene under its own name, so that the places returned by the builder can
        // be kept for the tests.
        host.Scenes.Register("Generated", scene => places = HouseContent.BuildHouseScene(scene));
        host.Start("Generated");
        host.Step();
        var hub = EngineObject.FindObjectOfType<GameplayComponent>()!;
        Assert.True(hub.IsLevelStarted);
        return (host, hub, places);
    }

    /// <summary>
    /// Reads the plan from the generator in the running scene, so a house must have been opened
    /// first.
    /// </summary>
    private static HouseBlueprint Blueprint() => EngineObject.FindObjectOfType<HouseGenerator>()!.Blueprint!;

    [Fact]
    public void The_generated_house_registers_its_parts_and_the_hub_counts_them()
    {
        var (host, hub, places) = Open(4);
        using var _ = host;
        var bp = Blueprint();
        var b = hub.BuildingData;

        // Floor containers without cells are left out of the count, so an empty one does not break
        // the match with the plan.
        Assert.Equal(bp.Floors.Count, b.FloorContainer.Count(f => f.FragmentedChildComponents.Count > 0));
        Assert.Equal(bp.Walls.Count, b.WallContainer.Sum(w => w.WallComponents.Count));
        Assert.Equal(bp.Furniture.Count, b.FurnitureContainer.Sum(f => f.FurnitureChildComponents.Count));
        foreach (var kind in new[] { IDStateGame.demolishFloor, IDStateGame.demolishWall, IDStateGame.demolishFurniture })
            hub.CheckAvailableObjectForState(kind);
        var amounts = hub.data.AmountsInteractableByState;
        // Floors and walls are counted by chunk but furniture by piece, matching how progress
        // grows: per wall fragment, and by one for a whole table.
        Assert.Equal(bp.FloorChunkCount, amounts[IDStateGame.demolishFloor]);
        Assert.Equal(bp.WallChunkCount, amounts[IDStateGame.demolishWall]);
        Assert.Equal(bp.Furniture.Count, amounts[IDStateGame.demolishFurniture]);

        // The yard: the dump with its cans is where money items start and go.
        var manager = EngineObject.FindObjectOfType<GameManager>()!;
        Assert.Same(places.DumpZone.Transform, manager.pointForSpawnMoney);
        Assert.Same(places.MoneyStack, manager.MoneyItemsReceiver.Value);
        Assert.Equal(3, places.DumpZone.receiversList.Count);
        Assert.NotNull(places.Shop.Inner);
        Assert.DoesNotContain(host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void A_house_opened_at_the_trash_after_its_floor_shows_the_floor_as_loose_trash_to_collect()
    {
        var (host, hub, _) = Open(1, 1);
        using var _h = host;
        Assert.Equal(IDStateGame.collectionTrash, hub.GetCurrentState());
        var floor = hub.BuildingData.FloorContainer.SelectMany(f => f.trashList).ToList();
        Assert.NotEmpty(floor);
        Assert.All(floor, f => Assert.True(f.Enabled && f.IsDestroy));
        // Gives the loose fragments time to settle before the recount. The check asks for more
        // than half of them, so it does not depend on the exact number that stays collectable.
        host.RunSeconds(2f);
        hub.CheckAvailableObjectForState(IDStateGame.collectionTrash);
        Assert.True(hub.data.AmountsInteractableByState[IDStateGame.collectionTrash] > floor.Count / 2);
        // The walls and furniture still stand.
        Assert.All(hub.BuildingData.WallContainer.SelectMany(w => w.WallComponents), w => Assert.False(w.IsDestroy));
        Assert.DoesNotContain(host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void Smashing_every_item_of_furniture_fills_the_furniture_stage_and_leaves_trash_on_the_floor()
    {
        var (host, hub, _) = Open(0);
        using var _h = host;
        Assert.Equal(IDStateGame.demolishFurniture, hub.GetCurrentState());
        var furniture = hub.BuildingData.FurnitureContainer.SelectMany(f => f.FurnitureChildComponents).ToList();
        Assert.NotEmpty(furniture);
        float total = hub.data.AmountsInteractableByState[IDStateGame.demolishFurniture];

        foreach (var f in furniture)
            for (int i = 0; i < 10; i++) f.Hit(1);

        Assert.All(furniture, f => Assert.True(f.IsDestroy));
        Assert.True(hub.data.IsCanChangeState);
        // The stage can be completed below its full amount: with 10 pieces and a share of 0.8, a
        // progress of 8 would be enough.
        Assert.True(hub.data.progressValue >= total * hub.GetCurrentGameStateItem().PercentToCompleteState);
        host.RunSeconds(3f);
        // Fragments destroyed in the meantime are dropped before their positions are read.
        var trash = furniture.SelectMany(f => f.fragments).Where(b => b.IsAlive()).ToList();
        // Thrown apart, then at rest on the ground inside the yard.
        Assert.All(trash, b => Assert.InRange(b.Transform.Position.Y, -0.2f, 3f));
        Assert.DoesNotContain(host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void The_big_hammer_on_a_generated_wall_releases_its_fragments_and_takes_its_lintels_with_it()
    {
        var (host, hub, _) = Open(2);
        using var _h = host;
        Assert.Equal(IDStateGame.demolishWall, hub.GetCurrentState());
        var walls = hub.BuildingData.WallContainer.SelectMany(w => w.WallComponents).ToList();
        // A wall without access to the ground is a lintel over an opening; it falls when a
        // grounded wall beside it is hit.
        var door = walls.First(w => !w.IsHaveAccessToGround);
        // A grounded wall beside the opening: the one whose pivot lies nearest the lintel's.
        var side = walls.Where(w => w.IsHaveAccessToGround)
            .OrderBy(w => Vector3.Distance(w.pivotForDestroy!.Position, door.pivotForDestroy!.Position)).First();

        // The hit comes from a point two units behind the wall along its forward axis.
        side.Hit(1, side.Transform.Position - side.Transform.Forward * 2f, false);

        Assert.True(door.IsDestroy);
        Assert.False(side.IsDestroy);
        Assert.True(side.IsCrack);
        // The hit wall counts the fragments broken off so far, the fallen lintel counts whole: 3
        // broken and a lintel of 6 would give 9.
        Assert.Equal(side.IndexBrokenFragment + door.trashComponents.Count, hub.data.progressValue);
        host.RunSeconds(2f);
        Assert.DoesNotContain(host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }
}

/// <summary>The vertex-colour dressing the house scene gives every generated house.</summary>
public class HouseDressingTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void Every_merged_part_of_the_yard_is_recoloured_without_a_refused_setting(int level)
    {
        using var host = new HeadlessHost();
        host.GetSystem<StorageSystem>().Saves.Save(SaveKeys.lvlKey, level);
        GameScenes.RegisterAll(host);
        host.Scenes.Register("Generated", scene => HouseContent.BuildHouseScene(scene));
        host.Start("Generated");
        host.Step();
        var generator = EngineObject.FindObjectOfType<HouseGenerator>()!;
        // The ground must reach at least as far out as the lawn margin the dressing works with.
        Assert.True(generator.Blueprint!.Settings.GroundMargin >= HouseDressing.LawnMargin);
        foreach (var design in generator.House!.CombinedDesigns)
        {
            // Looks up the undressed colour of the same design in the plan; one vertex of another
            // colour is enough to show that the part was recoloured.
            var plain = generator.Blueprint.StaticParts.First(p => p.Design == design.Design.Name).Box.Color;
            Assert.Contains(design.Mesh.Colors32, c => c != plain);
        }
        Assert.DoesNotContain(host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }
}
