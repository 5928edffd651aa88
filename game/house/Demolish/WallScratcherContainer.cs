using Engine;
using Game.Scripts.Core;
using Game.Scripts.Structs;
using GameData.Scripts.Entities.Trash;

namespace _GameData_.Scripts.Entities.Demolish;

/// <summary>
/// A wall's old paint as a front of tiles that the scraper knocks off. The variants follow the wall
/// kinds (fragment 0, block 1, brick 2); activating one puts a copy of its template on the wall, and
/// when enough of its tiles are gone the front is done: the painting mode ends and the rest goes.
/// </summary>
public class WallScratcherContainer : Component
{
    public const string BlackTileTag = "BlackTile";

    /// <summary>One variant: the template whose children are the tiles, the share of them that ends the scraping, and the tiles' knocked-off look.</summary>
    public struct WallFrontComponent
    {
        public GameObject? parent;
        public float percentToDestroy;
        public Material[] materialsDemolish;
    }

    /// <summary>The wall behind the front; its hub is the front's unless one was injected.</summary>
    public WallComponent? wallComponent;
    public List<WallFrontComponent> wallFrontComponents = new();
    public int type;
    [Inject(Optional = true)] public GameplayComponent? gameplayComponent;

    public int DefaultHp { get; private set; }
    public int Hp { get; private set; }
    public bool IsDestroy { get; private set; }

    /// <summary>The front made from the chosen variant.</summary>
    public GameObject? parent { get; private set; }

    private GameplayComponent? Hub => gameplayComponent ?? wallComponent?.GameplayComponent;

    /// <summary>
    /// A variant that is not in the list, a template missing or without tiles, or a share outside
    /// (0, 1] is a content fault: it fails when the house is built, not in the middle of play.
    /// </summary>
    public static void Validate(WallScratcherContainer container, int variant)
    {
        var fronts = container.wallFrontComponents;
        if (variant < 0 || variant >= fronts.Count)
            throw new InvalidDataException($"Wall front {container.GameObject.Name}: variant {variant} is not one of its {fronts.Count} wall front components.");
        var front = fronts[variant];
        if (front.parent == null || front.parent.Transform.ChildCount == 0)
            throw new InvalidDataException($"Wall front {container.GameObject.Name}: variant {variant} has no tiles.");
        if (!(front.percentToDestroy > 0f && front.percentToDestroy <= 1f))
            throw new InvalidDataException($"Wall front {container.GameObject.Name}: variant {variant} ends at {front.percentToDestroy}, not in (0, 1].");
        if (front.materialsDemolish is null || (variant == 0 ? front.materialsDemolish.Length < 2 : front.materialsDemolish.Length == 0))
            throw new InvalidDataException($"Wall front {container.GameObject.Name}: variant {variant} lacks its knocked-off materials.");
    }

    /// <summary>Puts a fresh front of the variant on the wall and names it the one to scrape.</summary>
    public void ActivateWallFrontComponent(int variant)
    {
        if (variant < 0 || variant >= wallFrontComponents.Count)
        {
            Debug.LogError("wall front components out range", this);
            return;
        }
        type = variant;
        if (parent.IsAlive()) Destroy(parent!);
        var template = wallFrontComponents[variant].parent!;
        parent = Instantiate(template, Transform);
        parent.Name = template.Name;
        parent.SetActive(true);
        DefaultHp = Hp = parent.Transform.ChildCount;
        IsDestroy = false;
        Hub?.CallSentTargetWallContainerAction(this);
    }

    /// <summary>Whether a body is one of the tiles of this front.</summary>
    public bool Owns(Rigidbody tile) => parent.IsAlive() && tile.Transform.Parent == parent!.Transform;

    /// <summary>
    /// A tile still on the wall: kinematic on the wall's layer. A knocked tile is on the trash layer,
    /// and stays off the wall when it comes to rest (and turns kinematic again) on the floor.
    /// </summary>
    public static bool IsOnWall(Transform tile) =>
        tile.GameObject.Layer == GameLayers.Fractured && tile.GetComponent<Rigidbody>() is { IsKinematic: true };

    public void SetupMaterials(Rigidbody tile)
    {
        var front = wallFrontComponents[type];
        var renderer = tile.GetComponent<MeshRenderer>();
        if (renderer == null) return;
        if (type != 0) renderer.SharedMaterials = front.materialsDemolish;
        else renderer.SharedMaterial = front.materialsDemolish[tile.GameObject.CompareTag(BlackTileTag) ? 0 : 1];
    }

    /// <summary>A tile knocked off: one less on the wall; at the variant's share the front is done.</summary>
    public void Hit(Rigidbody tile)
    {
        SetupMaterials(tile);
        if (IsDestroy) return;
        Hp--;
        // A front of no tiles cannot be measured; it is done at once.
        if (Hp > 0 && DefaultHp > 0 && 1f - Hp / (float)DefaultHp < wallFrontComponents[type].percentToDestroy) return;
        IsDestroy = true;
        Hub?.CallPaintingTriggerAction(false);
        HideRest();
    }

    /// <summary>The tiles still on the wall go with the front; the knocked ones are loose trash now and stay.</summary>
    private void HideRest()
    {
        if (!parent.IsAlive()) return;
        var t = parent!.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var tile = t.GetChild(i);
            if (IsOnWall(tile)) tile.GameObject.SetActive(false);
            else tile.SetParent(null, true);
        }
        parent.SetActive(false);
    }
}
