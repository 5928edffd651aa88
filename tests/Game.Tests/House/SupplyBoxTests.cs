/*
 * Drives a DecorationBox through wall and floor stages in small houses made with HouseRig,
 * checking how many items it gives, of which kind and look, and whom it tells. Each test passes
 * Start the stages and a callback that builds walls or floors; Start adds the box and a carrier,
 * then returns the rig with a Setup holding the pieces. Items are then pulled with Take or
 * GetItem, and the hub is moved on by a progress value or NextGameState. A floor container used up
 * puts the box out of service until ReEnableMeshRender is called, so the order of these calls
 * matters.
 */
using System.Numerics;
using _GameData_.Scripts.Entities.Decoration;
using _GameData_.Scripts.Entities.Demolish;
using _GameData_.Scripts.Entities.Player;
using _GameData_.Scripts.ScriptableObjects.Items;
using _GameData_.Scripts.ScriptableObjects.Settings;
using Engine;
using Game.Scenes;
using Game.Scripts.Core;
using Game.Tests.Player;
using Gameplay.Stack;
using Gameplay.Stack.Item;
using Utils;

namespace Game.Tests.House;

/// <summary>The supply box on a hand-built house: counts, ring, kinds, looks, and the floor containers in turn.</summary>
public class SupplyBoxTests
{
    /// <summary>
    /// Box and Backpack are filled by the Content callback, so they are usable only once Start has
    /// returned; Floors and Wall stay empty or null unless the test's own content sets them.
    /// </summary>
    private sealed class Setup
    {
        public DecorationBox Box = null!;
        public BackpackComponent Backpack = null!;
        public readonly List<FloorContainer> Floors = new();
        public WallComponent? Wall;
    }

    /// <summary>A rig with the box shown at once, a carrier and whatever <paramref name="content"/> builds.</summary>
    private static (HouseRig Rig, Setup Set) Start(IDStateGame[] stages, Action<HouseRig, GameObject, Setup> content, Action<HouseRig>? before = null)
    {
        // The content runs ahead of BuildBox, so the walls or floors the box has to count already
        // stand when it is built. The before callback runs ahead of rig.Start, which is the place
        // for level settings that the build reads.
        var set = new Setup();
        var rig = new HouseRig(stages)
        {
            WithItems = true,
            Content = (r, house) =>
            {
                content(r, house, set);
                set.Box = DecorationSupply.BuildBox(house.Transform, new Vector3(-6f, 0f, 0f));
                set.Box.GameObject.SetActive(true);
                var carrier = new GameObject("Carrier");
                set.Backpack = carrier.AddComponent<BackpackComponent>();
            },
        };
        before?.Invoke(rig);
        rig.Start();
        return (rig, set);
    }

    /// <summary>
    /// Takes n items one by one and demands CanGiveItems ahead of each, so running dry too early
    /// fails with the item's number, counted from 1. Asking for more than the box can give at
    /// present is therefore a test failure, not a short list.
    /// </summary>
    private static List<ItemBase> Take(DecorationBox box, BackpackComponent backpack, int n)
    {
        var items = new List<ItemBase>();
        for (int i = 0; i < n; i++)
        {
            Assert.True(box.CanGiveItems(), $"item {i + 1} of {n}");
            items.Add(box.GetItem(backpack)!);
        }
        return items;
    }

    [Fact]
    public void A_box_hands_out_the_stage_count_fills_its_ring_and_empties_with_a_puff()
    {
        // The wall is made of 10 slabs, and that number alone sets the box's Capacity.
        var (rig, set) = Start([IDStateGame.buildWalls],
            (r, house, s) => s.Wall = r.Wall(HouseRig.Walls(house).Sub, "Wall", 0f, 10, grounded: true));
        using var _ = rig;
        var haptics = HapticRecorder.Install();
        var box = set.Box;
        int emptied = 0, shine = 0;
        box.IsEmptyBoxAction += () => emptied++;
        rig.Hub.ActivateShineWallLogic += () => shine++;
        Assert.Equal(10, box.Capacity);
        Assert.True(box.Visible);
        Assert.True(box.wallContainer.parent!.ActiveSelf, "the wall slabs stand on the box");

        // Three of ten slabs make the ring 3 / 10 = 0.3 full, and the shine event comes once per
        // slab, not once per visit.
        var items = Take(box, set.Backpack, 3);
        Assert.Equal(0.3f, box.ZoneFill, 4);
        Assert.All(items, i => Assert.Same(box.wallFragmentConfig, i.Config));
        Assert.Equal(3, shine);

        // The other seven bring the total to ten; the last one raises the empty event and takes
        // the box's mesh, zone ring and wall slabs out of view together.
        items.AddRange(Take(box, set.Backpack, 7));
        Assert.Equal(1, emptied);
        Assert.False(box.Visible);
        Assert.False(box.meshRenderer!.Enabled);
        Assert.False(box.zoneController!.GameObject.ActiveSelf);
        Assert.False(box.wallContainer.parent!.ActiveSelf);
        Assert.True(box.puff!.GameObject.ActiveSelf, "the puff plays");
        Assert.True(haptics.Count(HapticType.Light) >= 1);
        Assert.False(box.CanGiveItems());
        // Asking an empty box yields null and must not raise the empty event again, so the counter
        // stays at 1.
        Assert.Null(box.GetItem(set.Backpack));
        Assert.Equal(1, emptied);
        // Ten distinct references show that no item instance was handed out twice.
        Assert.Equal(10, items.Distinct().Count());
    }

    [Fact]
    public void After_the_wall_threshold_every_item_restarts_the_wall_hiding_and_a_left_over_count_is_not_handed_out_later()
    {
        var (rig, set) = Start([IDStateGame.buildWalls, IDStateGame.auction],
            (r, house, s) => s.Wall = r.Wall(HouseRig.Walls(house).Sub, "Wall", 0f, 6, grounded: true));
        using var _ = rig;
        var box = set.Box;
        int hide = 0;
        rig.Hub.ActivateHideWallLogic += () => hide++;
        // Before the threshold is reported, taking slabs must leave the wall hiding alone.
        Take(box, set.Backpack, 2);
        Assert.Equal(0, hide);

        // A progress of 6, the wall's full slab count, sets the flag that makes each later item
        // raise the hide event: two more items, two events.
        rig.Hub.CallUpdateProgressValue(6);
        Assert.True(box.IsNeedToActivateHideWallsLogic);
        Take(box, set.Backpack, 2);
        Assert.Equal(2, hide);

        // Two items are still in the box when the auction comes: they have no kind there.
        rig.Hub.NextGameState();
        Assert.Equal(IDStateGame.auction, rig.Hub.GetCurrentState());
        // Of 6 slabs, 2 were taken before the threshold and 2 after, leaving 2. The count survives
        // the stage change, yet CanGiveItems is false because the auction has no item kind.
        Assert.Equal(2, box.Capacity);
        Assert.False(box.CanGiveItems());
        Assert.Null(box.GetItem(set.Backpack));
        // A refused request must not use up the count either.
        Assert.Equal(2, box.Capacity);
    }

    [Fact]
    public void The_floor_stage_serves_the_containers_in_turn_skipping_one_with_nothing_to_lay()
    {
        // Three containers of 2, 0 and 3 cells give a Capacity of 5. Only the last is tiles, so
        // the kind handed out shows which container is being served.
        var (rig, set) = Start([IDStateGame.decorationFloor], (_, house, s) =>
        {
            s.Floors.Add(HouseRig.Floor(house, 2));
            s.Floors.Add(HouseRig.Floor(house));
            var tiles = HouseRig.Floor(house, 3);
            foreach (var cell in tiles.GetComponentsInChildren<FloorFragmentedChildComponent>(true)) cell.TypeEnvMaterial = TypeEnvMaterial.Tiles;
            tiles.Transform.Position = new Vector3(0f, 0f, 6f);
            s.Floors.Add(tiles);
        });
        using var _ = rig;
        var box = set.Box;
        int emptied = 0;
        box.IsEmptyBoxAction += () => emptied++;
        Assert.Equal(5, box.Capacity);
        Assert.True(box.parquetContainer.parent!.ActiveSelf);

        var parquet = Take(box, set.Backpack, 2);
        Assert.All(parquet, i => Assert.Same(box.floorWooden, i.Config));
        Assert.Equal(TypeEnvMaterial.Parquet, set.Backpack.currentTypeEnvFloor);
        // The empty event belongs to the container, not to the whole stage: it comes after the 2
        // parquet pieces although 3 tiles are still to be laid.
        Assert.Equal(1, emptied);
        Assert.False(box.Visible);
        Assert.False(box.CanGiveItems());

        // Shown again (the flow does it when the hands are empty): the tiles' container, not the empty one.
        box.ReEnableMeshRender();
        Assert.True(box.CanGiveItems());
        // Index 2 follows index 0, because the container at index 1 has no cells to serve.
        Assert.Same(set.Floors[2], box.CurrentFloorContainer);
        var tile = box.GetItem(set.Backpack)!;
        Assert.Same(box.floorTiles, tile.Config);
        Assert.Equal(TypeEnvMaterial.Tiles, set.Backpack.currentTypeEnvFloor);
        // The ring is measured against the current container: 1 of 3 tiles gives 1/3, where a
        // count over the whole stage would give 3/5.
        Assert.Equal(1f / 3f, box.ZoneFill, 4);
        Take(box, set.Backpack, 2);
        Assert.Equal(2, emptied);
        Assert.Equal(0, box.Capacity);
        // With nothing left in any container, showing the box again does not make it give items.
        box.ReEnableMeshRender();
        Assert.False(box.CanGiveItems());
    }

    [Fact]
    public void Tiles_and_their_props_alternate_between_the_first_two_tile_materials()
    {
        var first = new Material(Shader.Lit) { Name = "tile a" };
        var second = new Material(Shader.Lit) { Name = "tile b" };
        var materials = new MaterialsLevelSettings { Name = "Materials" };
        materials.materials.Add(new SerializableDictionary<TypeEnvMaterial, Material[]> { [TypeEnvMaterial.Tiles] = [first, second, first] });
        // The material list goes in through the before callback, as the box's props already wear
        // these materials when Start returns.
        var (rig, set) = Start([IDStateGame.decorationFloor], (_, house, s) =>
        {
            var tiles = HouseRig.Floor(house, 4);
            foreach (var cell in tiles.GetComponentsInChildren<FloorFragmentedChildComponent>(true)) cell.TypeEnvMaterial = TypeEnvMaterial.Tiles;
        }, r => r.Level.MaterialsLevelSettings = materials);
        using var _ = rig;
        var box = set.Box;

        var props = box.tilesContainer.meshRenderersChild.Select(r => r.SharedMaterials[0]).ToList();
        Assert.Equal([first, second, first], props);
        var looks = Take(box, set.Backpack, 4).Select(i => i.meshRenderer!.SharedMaterials.Single()).ToList();
        // Neighbours must differ and only two materials are allowed, which together force strict
        // alternation. Either may come first: a, b, a, b and b, a, b, a both pass.
        for (int i = 1; i < looks.Count; i++) Assert.NotSame(looks[i - 1], looks[i]);
        Assert.All(looks, m => Assert.Contains(m, new[] { first, second }));
    }

    [Fact]
    public void A_kind_change_is_told_to_the_hands_once_not_for_every_item()
    {
        // Both are assigned inside the content callback and are null until Start has run it.
        ItemStack arms = null!;
        Transform anchor = null!;
        var (rig, set) = Start([IDStateGame.buildWalls], (r, house, s) =>
        {
            s.Wall = r.Wall(HouseRig.Walls(house).Sub, "Wall", 0f, 4, grounded: true);
            arms = new GameObject("Arms").AddComponent<ItemStack>();
            anchor = new GameObject("Wall hands").Transform;
            anchor.Position = new Vector3(0f, 1f, 0.5f);
        });
        using var _ = rig;
        var box = set.Box;
        // The helper is wired after Start because the box and its wall config, the key of the
        // anchor entry, do not exist earlier.
        var hands = set.Backpack.GameObject.AddComponent<HandAnchorHelper>();
        hands.itemStack = arms;
        hands.handAnchors[box.wallFragmentConfig!] = anchor;
        box.handAnchorHelper = hands;

        box.GetItem(set.Backpack);
        Assert.Equal(anchor.Position, arms.Container.Position);
        // Moving the container to zero leaves a marker. If the next two slabs of the same kind
        // told the hands again, it would jump back to the anchor at (0, 1, 0.5).
        arms.Container.Position = Vector3.Zero;
        Take(box, set.Backpack, 2);
        Assert.Equal(Vector3.Zero, arms.Container.Position);
    }
}
