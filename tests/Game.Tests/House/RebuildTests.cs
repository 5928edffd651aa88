/*
 * Covers rebuilding and pooling in a HouseRig scene: items fill the fragments of a broken wall or
 * an open floor cell, paint trash is spawned over a zone, and a pack's particle effect returns to
 * its pool. Accepting an item and showing its fragment are separate moments, so the tests first
 * check what was accepted and then run the host until the pieces have landed. Item feeds the wall
 * and floor tests from the shared pool.
 */
using System.Numerics;
using _GameData_.Scripts.Entities.Demolish;
using _GameData_.Scripts.Entities.Trash;
using _GameData_.Scripts.Entities.TriggerZones;
using _GameData_.Scripts.ScriptableObjects.Items;
using _GameData_.Scripts.Stack.Pool;
using Engine;
using Game.Scripts.Core;
using Game.Tests.Player;
using Gameplay.Stack.Item;
using GameData.Scripts.Entities.Trash;
using Quellon.ObjectPool.Component;
using Quellon.ObjectPool.Component.Global;

namespace Game.Tests.House;

/// <summary>Items laid back into walls and floors; paint trash and the pack's puff from their pools.</summary>
public class RebuildTests
{
    /// <summary>
    /// Needs a rig started with WithItems, since the pool instance is created there.
    /// </summary>
    private static ItemBase Item(Vector3 at)
    {
        var item = ItemPool.Instance!.ObjectPool.Get(at, Quaternion.Identity);
        item.Load(Scenes.Templates.ItemTemplate.Kind("wall item", 0.1f));
        return item;
    }

    [Fact]
    public void A_wall_takes_exactly_one_item_per_fragment_lays_them_last_to_first_and_stands_again()
    {
        // Assigned by Content while the rig starts, so it is usable only after Start.
        WallComponent wall = null!;
        using var rig = new HouseRig(IDStateGame.demolishWall, IDStateGame.buildWalls)
        {
            WithItems = true,
            Content = (r, house) => wall = r.Wall(HouseRig.Walls(house).Sub, "Wall", 0f, 4, grounded: true),
        };
        rig.Start();
        var haptics = HapticRecorder.Install();
        // The wall is broken and its fragments switched off first, leaving four empty places,
        // before the hub moves on to building.
        wall.FullDestroy(true);
        foreach (var f in wall.trashComponents) f.DisableObject();
        rig.Hub.NextGameState();
        Assert.Equal(IDStateGame.buildWalls, rig.Hub.GetCurrentState());

        var laid = new List<TrashComponent>();
        // CanReceive turns false once each fragment has an item assigned, before the items have
        // arrived.
        while (wall.CanReceive)
        {
            Assert.True(wall.AddItem(Item(new Vector3(0f, 1f, -3f)), false));
            laid.Add(wall.TargetTrashComponent!);
        }
        Assert.False(wall.AddItem(Item(Vector3.Zero), false));
        Assert.Equal(4, laid.Count);
        // Reference order is checked too: fragment 3 is targeted first and fragment 0 last.
        Assert.Equal(wall.trashComponents.AsEnumerable().Reverse(), laid);
        Assert.True(wall.BrokenWall!.ActiveSelf);

        // The index counts landed items, so reaching 4 means the wall is complete and swaps the
        // broken pieces for its whole mesh.
        rig.Host.RunUntil(() => wall.IndexCurrentBuilding == 4, 300);
        Assert.All(wall.trashComponents, f => Assert.True(f.GameObject.ActiveSelf));
        Assert.False(wall.IsDestroy);
        Assert.True(wall.Collider!.Enabled);
        Assert.True(wall.MainMeshRenderer!.Enabled);
        Assert.False(wall.BrokenWall.ActiveSelf);
        // One light haptic per item laid.
        Assert.Equal(4, haptics.Count(HapticType.Light));
    }

    [Fact]
    public void A_floor_cell_shows_each_targeted_fragment_as_its_item_lands_and_closes_when_full()
    {
        FloorContainer floor = null!;
        using var rig = new HouseRig(IDStateGame.decorationFloor)
        {
            WithItems = true,
            Content = (_, house) => floor = HouseRig.Floor(house, 2),
        };
        rig.Start();
        // Opens the cells for laying; the test calls it directly before putting anything down.
        floor.ActivationCellsForDecoration();
        var cell = floor.FragmentedChildComponents[0];
        var player = new GameObject("Player").Transform;
        foreach (var f in cell.elements)
        {
            // TryToPut picks its target from the player's position, so standing on a fragment must
            // select that very one.
            player.Position = f.Transform.Position;
            Assert.True(cell.TryToPut(player, 0.7f));
            Assert.Same(f, cell.TargetTrashComponent);
            cell.AddItem(Item(f.Transform.Position + Vector3.UnitY), false);
        }
        Assert.False(cell.CanReceive);
        // Full but not finished: the items are still on their way, and the collider goes off only
        // when the last fragment shows.
        Assert.True(cell.Collider!.Enabled);
        rig.Host.RunUntil(() => cell.elements.All(f => f.GameObject.ActiveSelf), 300);
        Assert.False(cell.Collider.Enabled);
    }

    /// <summary>
    /// A 1 by 1 zone at spacing 0.5 gives 2 by 2, so 4 pieces. Spacing 0 must spawn none and log an
    /// error rather than loop or divide by it.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 4)]
    [InlineData(1f, 0f, 0)]
    public void Paint_trash_is_scattered_on_a_grid_over_the_zone(float width, float spacing, int expected)
    {
        using var rig = new HouseRig(IDStateGame.demolishPaintOnWall) { WithItems = true };
        rig.Start();
        var zone = new GameObject("Zone");
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(width, 0.1f, 1f);
        box.IsTrigger = true;
        var spawner = zone.AddComponent<SpawnerTrashComponent>();
        spawner.spawnZone = box;
        spawner.spacingBetweenObjects = spacing;
        rig.Host.Step();
        // The pool's count is taken first, so only pieces from this spawn are measured.
        int before = ItemPool.Instance!.TrashPaintPool.CountActive;

        spawner.SpawnWallTrash();

        Assert.Equal(expected, ItemPool.Instance.TrashPaintPool.CountActive - before);
        if (spacing <= 0f) Assert.Contains(rig.Host.Log.Entries, e => e.Type == LogType.Error && e.Message.Contains("spacing"));
    }

    [Fact]
    public void A_packs_puff_goes_back_to_its_pool()
    {
        using var rig = new HouseRig(IDStateGame.collectionTrash) { WithItems = true };
        rig.Start();
        var template = GameObject.CreateTemplate("Puff").AddComponent<ParticleSystem>();
        // Emission of 0.2 and a lifetime of 0.2 end after about 0.4 seconds, well within the
        // second run below.
        template.Duration = 0.2f;
        template.StartLifetime = 0.2f;
        var pack = new GameObject("Pack").AddComponent<TrashPack>();
        pack.puff = new PrefabPooled<ParticleSystem>(template);
        // The step lets the pack start and take its puff, which the active count of 1 confirms.
        rig.Host.Step();
        var pool = pack.puff.Pool;
        Assert.Equal(1, pool.CountActive);
        rig.Host.RunSeconds(1f);
        Assert.Equal(0, pool.CountActive);
        Assert.Equal(Vector3.One, pack.Transform.LocalScale);
    }
}
