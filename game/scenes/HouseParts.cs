using System.Numerics;
using _GameData_.Scripts.Entities.Demolish;
using _GameData_.Scripts.Entities.Trash;
using _GameData_.Scripts.ScriptableObjects.Settings;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.Structs;
using GameData.Scripts.Entities.Trash;

namespace Game.Scenes;

/// <summary>
/// Gives house objects their breakable behaviour: the fragments, walls, floor cells and furniture of a
/// generated house, and of the small houses that tests build by hand.
/// </summary>
public static class HouseParts
{
    /// <summary>A dormant fragment: a kinematic box that turns into loose trash when its component is enabled.</summary>
    public static TrashHighlightComponent Fragment(GameObject go, Vector3 size, Obstacle kind, int capacity = 1)
    {
        go.AddComponent<BoxCollider>().Size = size;
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        // Heavy floor tiles: the floor break-up throws them with a strong impulse of its own.
        body.Mass = kind is Game.Scripts.Core.Obstacle.FloorFragment or Game.Scripts.Core.Obstacle.FloorParquet or Game.Scripts.Core.Obstacle.FloorTile ? 8f : 1f;
        // No continuous collision: it triples the cost of the frames after a big break, and the yard's
        // ground is thick. Pieces a crash throws through the trash stage's pass-through walls land in the
        // yard, where the cleaner drives too.
        // A struck fragment flashes white; it keeps the colours it has once loose.
        go.AddComponent<BlinkHighlight>().setUpOnStart = false;
        var fragment = go.AddComponent<TrashHighlightComponent>();
        fragment.IsSaturate = false;
        fragment.sfxHitGroup = HouseSounds.FragmentHit;
        fragment.sfxVCGroup = HouseSounds.Suction;
        fragment.Enabled = false;
        fragment.ObstacleLayer = kind;
        fragment.Capacity = capacity;
        return fragment;
    }

    /// <summary>
    /// Trash units in a piece of broken furniture: a splinter is one, a whole table top six. A house's
    /// furniture then fills a few packs rather than a single short one.
    /// </summary>
    public static int FurnitureCapacity(Vector3 size) =>
        Math.Clamp(1 + (int)MathF.Round(size.X * size.Y * size.Z / 0.04f), 1, 6);

    /// <summary>A wall over its fragments (children of <paramref name="broken"/>, in break order).</summary>
    public static WallComponent Wall(GameObject go, Vector3 center, Vector3 size, GameObject broken, Transform pivot, IEnumerable<GameObject> chunks,
        Func<GameObject, TrashComponent> fragment, bool grounded, WallSettings settings, TypeWall type)
    {
        go.Layer = GameLayers.Wall;
        var collider = go.AddComponent<BoxCollider>();
        collider.Center = center;
        collider.Size = size;
        // Pass-through until a stage needs solid walls.
        collider.IsTrigger = true;
        var wall = go.AddComponent<WallComponent>();
        wall.wallSettings = settings;
        wall.crackParent = broken;
        wall.pivotForDestroy = pivot;
        wall.IsHaveAccessToGround = grounded;
        wall.TypeWall = type;
        wall.sfxWallImpact = HouseSounds.WallImpact;
        wall.sfxWallCrashGroup = HouseSounds.WallCrash;
        wall.sfxWallFragmentPut = HouseSounds.FragmentPut;
        foreach (var chunk in chunks) wall.trashComponents.Add(fragment(chunk));
        // Touched by the worker carrying wall slabs; switched on when the walls are built again.
        var decoration = new GameObject("Decoration Trigger") { Layer = GameLayers.InteractableZone };
        decoration.Transform.SetParent(go.Transform, false);
        var reach = decoration.AddComponent<BoxCollider>();
        // Down to the ground, so a wall over an opening is reached from below as well.
        float top = center.Y + size.Y * 0.5f;
        reach.Center = center with { Y = top * 0.5f };
        reach.Size = new Vector3(size.X + DecorationReach, top, size.Z + DecorationReach);
        reach.IsTrigger = true;
        reach.Enabled = false;
        wall.DecorationTrigger = reach;
        return wall;
    }

    /// <summary>How much wider and thicker than its wall a wall's building trigger is.</summary>
    public const float DecorationReach = 0.8f;

    /// <summary>A floor cell over its fragments, with the trigger through which the floor is laid again.</summary>
    public static FloorFragmentedChildComponent FloorCell(GameObject go, Vector3 size, TypeEnvMaterial kind)
    {
        var trigger = go.AddComponent<BoxCollider>();
        trigger.Size = size;
        trigger.IsTrigger = true;
        var cell = go.AddComponent<FloorFragmentedChildComponent>();
        cell.TypeEnvMaterial = kind;
        cell.sfxGroup = HouseSounds.FloorPut;
        return cell;
    }

    /// <summary>
    /// The room's floor as an interactable zone (off until the floor stage), up to the worker's knees:
    /// the worker standing in it holds the scraper on the floor.
    /// </summary>
    public static Collider ScraperZone(GameObject floorContainer, Vector3 floorCenter, Vector3 floorSize)
    {
        var go = new GameObject("Scraper Zone") { Layer = GameLayers.InteractableZone };
        go.Transform.SetParent(floorContainer.Transform, false);
        var zone = go.AddComponent<BoxCollider>();
        zone.Center = floorCenter with { Y = ScraperZoneHeight * 0.5f };
        zone.Size = floorSize with { Y = ScraperZoneHeight };
        zone.IsTrigger = true;
        zone.Enabled = false;
        return zone;
    }

    private const float ScraperZoneHeight = 0.6f;

    /// <summary>Whole furniture with a hidden broken version whose parts are trash fragments.</summary>
    public static FurnitureComponent Furniture(GameObject go, Vector3 center, Vector3 size, GameObject broken, IEnumerable<TrashComponent> fragments, float hp = 10f)
    {
        go.Layer = GameLayers.Furniture;
        var collider = go.AddComponent<BoxCollider>();
        collider.Center = center;
        collider.Size = size;
        go.AddComponent<Rigidbody>().IsKinematic = true;
        // The hammers light the rim of the furniture they aim at.
        go.AddComponent<RimHighlight>();
        var furniture = go.AddComponent<FurnitureComponent>();
        furniture.brokenVersion = broken;
        furniture.Hp = hp;
        furniture.sfxGroup = HouseSounds.FurnitureCrash;
        foreach (var f in fragments)
            if (f.GameObject.GetComponent<Rigidbody>() is { } body) furniture.fragments.Add(body);
        broken.SetActive(false);
        return furniture;
    }

    public static TypeEnvMaterial Material(FloorKind kind) => kind switch
    {
        FloorKind.Parquet => TypeEnvMaterial.Parquet,
        FloorKind.Tile => TypeEnvMaterial.Tiles,
        _ => TypeEnvMaterial.Fragment,
    };

    public static Obstacle Obstacle(FloorKind kind) => kind switch
    {
        FloorKind.Parquet => Game.Scripts.Core.Obstacle.FloorParquet,
        FloorKind.Tile => Game.Scripts.Core.Obstacle.FloorTile,
        _ => Game.Scripts.Core.Obstacle.FloorFragment,
    };

    public static TypeWall WallType(WallBuild build) => build switch
    {
        WallBuild.Block => TypeWall.block,
        WallBuild.Brick => TypeWall.brick,
        _ => TypeWall.fragment,
    };
}
