/*
 * Assembles the objects the decoration stages run on and wires their component fields by hand.
 * Material supplies one set of item kinds; AddBackpack uses those instances as keys for the hand
 * anchors and BuildBox hands the same ones to the supply box, so both sides agree on what an item
 * is. BuildBox and BuildTruck run while the row of places is being built. AddFlow comes after
 * them, as it needs the finished box and an avatar that AddBackpack has already equipped, and it
 * also puts the fence on the box's row. The box, the puffs and the fence panels start inactive.
 */
using System.Numerics;
using _GameData_.Scripts.Entities.Decoration;
using _GameData_.Scripts.Entities.Player;
using _GameData_.Scripts.Entities.TriggerZones;
using Common;
using Configs.Items;
using Engine;
using Game.Scenes.Templates;
using Game.Scripts.Core;
using Game.Scripts.Structs;
using Gameplay.Stack;
using Utils;

namespace Game.Scenes;

/// <summary>
/// The decoration stages' side of a house scene, built from primitives: the building material (wall
/// slabs, floor slabs, furniture boxes, paint buckets), the worker's arms that carry it, the supply
/// box that hands it out with its props, and the flow that brings the box in and ends the stages.
/// </summary>
public static class DecorationSupply
{
    /// <summary>
    /// Splits a 0xRRGGBB number: each shift brings one channel to the low eight bits and the cast
    /// drops the rest. For example, 0xE8DCC8 gives 232, 220, 200. Alpha is fixed at 255, so the top
    /// byte of the input has no effect.
    /// </summary>
    private static Color32 C(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, 255);

    /// <summary>The run's material kinds: one set for every house, so pooled items keep their looks.</summary>
    public sealed class Kinds
    {
        /// <summary>
        /// The last argument is the stacking step. For the slabs, blocks, bricks and tiles it
        /// equals the box's height, so change both together or stacked pieces will gap or sink into
        /// each other.
        /// </summary>
        public readonly ItemConfigBase WallFragment = Kind("Wall slab", Primitives.Box(new Vector3(0.42f, 0.2f, 0.22f), C(0xE8DCC8)), 0.2f);
        public readonly ItemConfigBase WallBlock = Kind("Wall block", Primitives.Box(new Vector3(0.46f, 0.24f, 0.26f), C(0xB8BCC4)), 0.24f);
        public readonly ItemConfigBase WallBrick = Kind("Brick", Primitives.Box(new Vector3(0.4f, 0.14f, 0.2f), C(0xC8553D)), 0.14f);
        public readonly ItemConfigBase FloorFragment = Kind("Floor slab", Primitives.Box(new Vector3(0.46f, 0.06f, 0.46f), C(0xA7A39A)), 0.06f);
        public readonly ItemConfigBase FloorTile = Kind("Tile", Primitives.Box(new Vector3(0.46f, 0.05f, 0.46f), C(0xDDEEF6)), 0.05f);
        public readonly ItemConfigBase FloorParquet = Kind("Parquet", Primitives.Box(new Vector3(0.52f, 0.05f, 0.22f), C(0xB07A45)), 0.05f);
        /// <summary>
        /// The second box is a strip 0.01 taller and deeper than the carton, so its faces stand
        /// 0.005 proud instead of lying in the same plane. The step stays at the carton's own 0.4.
        /// </summary>
        public readonly ItemConfigBase FurnitureBox = Kind("Furniture box", MeshCombiner.Combine(new[]
        {
            new CombineInstance(Primitives.Box(new Vector3(0.5f, 0.4f, 0.45f), C(0xC89B62)), Matrix4x4.Identity),
            new CombineInstance(Primitives.Box(new Vector3(0.1f, 0.41f, 0.46f), C(0xE9D8A6)), Matrix4x4.Identity),
        }, name: "Furniture box"), 0.4f);
        /// <summary>
        /// The body spans -0.15 to 0.15 and the lid 0.14 to 0.18, which makes 0.33 in all; the step
        /// of 0.34 leaves a sliver between stacked buckets.
        /// </summary>
        public readonly ItemConfigBase PaintBucket = Kind("Paint bucket", MeshCombiner.Combine(new[]
        {
            new CombineInstance(Primitives.Cylinder(0.18f, 0.3f, 14, C(0x3D8BFD)), Matrix4x4.Identity),
            new CombineInstance(Primitives.Cylinder(0.19f, 0.04f, 14, C(0xF4F4F4)), Matrix4x4.CreateTranslation(0f, 0.16f, 0f)),
        }, name: "Paint bucket"), 0.34f);
    }

    /// <summary>
    /// Kept per host under the Kinds type and built on first request. Callers must take kinds from
    /// here rather than create their own, because AddBackpack looks them up by instance.
    /// </summary>
    public static Kinds Material => HostLocal.Get(typeof(Kinds), static () => new Kinds());

    /// <summary>
    /// Puts the mesh on a template object and makes an item kind from its renderer. Props later
    /// reads the mesh and the step back from the finished kind.
    /// </summary>
    private static ItemConfigBase Kind(string name, Mesh mesh, float step)
    {
        var model = GameObject.CreateTemplate(name + " model");
        model.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = model.AddComponent<MeshRenderer>();
        // Qualified because the plain name Material means the property above inside this class.
        // The colours are already in the mesh, so the material is white to leave them untinted.
        renderer.SharedMaterial = Engine.Material.CreateLit(Color.White);
        var kind = ItemTemplate.Kind(name, step, renderer);
        // Carried squarely, with a little play in the yaw.
        kind.MaxRotateForEveryCoordinates = new Vector3(0f, 8f, 0f);
        kind.originRotate = new Vector3(0f, -4f, 0f);
        return kind;
    }

    /// <summary>
    /// Held in a static field and so shared across hosts, unlike the kinds, which go through
    /// HostLocal.
    /// </summary>
    public static readonly SoundEffect StackSound = new("Stack",
        new SoundLayer(Synth.Tone("Stack", 620f, 880f, 0.06f, Waveform.Triangle, 0.3f), 0.6f, 0.95f, 1.1f));

    public static readonly SoundEffect PuffSound = new("Supply puff",
        new SoundLayer(Synth.Noise("Supply puff", 0.25f, 0.8f, 0.5f, 0.2f, seed: 17), 0.8f, 0.9f, 1.1f));

    // ---- the worker's arms ----

    /// <summary>The carried stack in front of the worker's chest, with the backpack that fills and empties it.</summary>
    public static BackpackComponent AddBackpack(GameObject avatar, Transform model)
    {
        // The arms hang on the model, so the stack moves with it, while the backpack and the hand
        // helper go on the avatar itself, where AddFlow looks for the backpack.
        var arms = new GameObject("Arms");
        arms.Transform.SetParent(model, false);
        arms.Transform.LocalPosition = ChestHold;
        var stack = arms.AddComponent<ItemStack>();
        var backpack = avatar.AddComponent<BackpackComponent>();
        backpack.ItemStack = stack;
        // Receiver and source are the same stack: what is taken in is also what is handed out.
        backpack.receiver = Ref<Gameplay.Stack.Interactions.IItemReceiver>.From(stack);
        backpack.source = Ref<Gameplay.Stack.Interactions.IItemSource>.From(stack);
        backpack.sfxStack = StackSound;
        var hands = avatar.AddComponent<HandAnchorHelper>();
        hands.itemStack = stack;
        // Slabs and tiles at the chest, boxes held up higher and further out, buckets hanging low.
        var kinds = Material;
        // Each kind gets its own anchor object, even where positions coincide. A kind added to
        // Kinds needs an entry here too, or it will have no anchor.
        foreach (var (kind, at) in new[]
                 {
                     (kinds.WallFragment, ChestHold), (kinds.WallBlock, ChestHold), (kinds.WallBrick, ChestHold),
                     (kinds.FloorFragment, ChestHold), (kinds.FloorTile, ChestHold), (kinds.FloorParquet, ChestHold),
                     (kinds.FurnitureBox, BoxHold), (kinds.PaintBucket, BucketHold),
                 })
        {
            var anchor = new GameObject("Hand " + kind.Name);
            anchor.Transform.SetParent(model, false);
            anchor.Transform.LocalPosition = at;
            hands.handAnchors[kind] = anchor.Transform;
        }
        return backpack;
    }

    /// <summary>
    /// Local to the model, with y up and z forward. Against this hold, boxes sit 0.14 higher and
    /// 0.08 further out, and buckets 0.28 lower and 0.04 closer.
    /// </summary>
    public static readonly Vector3 ChestHold = new(0f, 0.78f, 0.42f);
    public static readonly Vector3 BoxHold = new(0f, 0.92f, 0.5f);
    public static readonly Vector3 BucketHold = new(0f, 0.5f, 0.38f);

    // ---- the supply box ----

    /// <summary>The box's place under <paramref name="parent"/>: a ring, a crate, its props and a puff. Hidden until the decoration phase.</summary>
    public static DecorationBox BuildBox(Transform parent, Vector3 localPosition)
    {
        var place = HouseContent.Zone(parent, "Supply Box", localPosition, "SUPPLY", new Color32(255, 200, 90, 255), inner: true);
        var root = place.Root;
        var box = root.AddComponent<DecorationBox>();
        var kinds = Material;
        // These must be the instances used as hand anchor keys in AddBackpack; an equal-looking
        // copy would not find its anchor.
        box.wallFragmentConfig = kinds.WallFragment;
        box.wallBlockConfig = kinds.WallBlock;
        box.wallBricksConfig = kinds.WallBrick;
        box.floorFragmentsItem = kinds.FloorFragment;
        box.floorTiles = kinds.FloorTile;
        box.floorWooden = kinds.FloorParquet;
        box.boxConfig = kinds.FurnitureBox;
        box.bucketPaintConfig = kinds.PaintBucket;
        box.zoneController = place.Ring;
        box.sfxPuff = PuffSound;

        var crate = PrimitiveObjects.Create("Crate", MeshCombiner.Combine(new[]
        {
            new CombineInstance(Primitives.Box(new Vector3(1.2f, 0.5f, 1.2f), C(0x9C6B3C)), Matrix4x4.CreateTranslation(0f, 0.25f, 0f)),
            new CombineInstance(Primitives.Box(new Vector3(1.26f, 0.08f, 1.26f), C(0x7A4E28)), Matrix4x4.CreateTranslation(0f, 0.46f, 0f)),
            new CombineInstance(Primitives.Box(new Vector3(1.26f, 0.08f, 1.26f), C(0x7A4E28)), Matrix4x4.CreateTranslation(0f, 0.06f, 0f)),
        }, name: "Crate"), null, root.Transform, Vector3.Zero);
        box.meshRenderer = crate.GetComponent<MeshRenderer>();

        // The crate's upper face: its centre at 0.25 plus half its height of 0.5. All seven piles
        // share this point, so two shown together would overlap. Paint buckets have no pile.
        var top = new Vector3(0f, 0.5f, 0f);
        box.wallContainer = Props(crate.Transform, "Wall slabs", kinds.WallFragment, top);
        box.blockWallContainer = Props(crate.Transform, "Wall blocks", kinds.WallBlock, top);
        box.brickWallContainer = Props(crate.Transform, "Bricks", kinds.WallBrick, top);
        box.fragmentsContainer = Props(crate.Transform, "Floor slabs", kinds.FloorFragment, top);
        box.tilesContainer = Props(crate.Transform, "Tiles", kinds.FloorTile, top);
        box.parquetContainer = Props(crate.Transform, "Parquet", kinds.FloorParquet, top);
        box.furnitureContainer = Props(crate.Transform, "Furniture boxes", kinds.FurnitureBox, top);
        box.DisablePropItems();

        var puff = EngineObject.Instantiate(ItemPoolTemplate.Effect("floor puff"), root.Transform);
        puff.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        puff.GameObject.SetActive(false);
        box.puff = puff;
        // Hides the crate, ring, props and puff together, whatever their own active state. The
        // returned component is how callers reach the box afterwards.
        root.SetActive(false);
        return box;
    }

    /// <summary>A small pile of one kind on the crate: three of its items, the top one turned.</summary>
    private static PropContainer Props(Transform crate, string name, ItemConfigBase kind, Vector3 at)
    {
        var parent = new GameObject(name);
        parent.Transform.SetParent(crate, false);
        parent.Transform.LocalPosition = at;
        // Taken from the kind's first visual, so the pile looks like the items carried. The kind
        // must have a visual with a mesh.
        var mesh = kind.visuals[0].sharedMesh!;
        float h = kind.ConstStepY;
        var renderers = new MeshRenderer[3];
        for (int i = 0; i < 3; i++)
        {
            // Meshes are centred on their origin, hence the half step. For bricks with a step of
            // 0.14, items 0 and 1 lie at x -0.2 and 0.2, y 0.07; item 2 lies across them at x 0, y
            // 0.21, turned 90 degrees.
            var model = PrimitiveObjects.Create(name + " " + i, mesh, null, parent.Transform,
                new Vector3(i == 2 ? 0f : (i == 0 ? -0.2f : 0.2f), h * 0.5f + (i == 2 ? h : 0f), 0f), Quat.Euler(0f, i == 2 ? 90f : 0f, 0f));
            renderers[i] = model.GetComponent<MeshRenderer>()!;
        }
        return new PropContainer { parent = parent, meshRenderersChild = renderers };
    }

    // ---- the delivery ----

    public static readonly SoundEffect EngineSound = new("Truck engine",
        new SoundLayer(Synth.Tone("Truck engine", 70f, 82f, 0.6f, Waveform.Square, 0.12f), 0.5f));

    /// <summary>How far along +x the emptied truck drives before it is gone.</summary>
    public const float TruckDriveOff = 40f;

    /// <summary>The delivery truck with three boxes on its bed, each with its puff, and the place it drives off to.</summary>
    public static TruckComponent BuildTruck(Transform parent, Vector3 localPosition)
    {
        var body = HouseContent.Truck(parent, localPosition);
        // The exit truck comes from the same builder, so the new name tells the two apart.
        body.Name = "Delivery Truck";
        var truck = body.AddComponent<TruckComponent>();
        truck.audioEngine = EngineSound;
        for (int i = 0; i < 3; i++)
        {
            // The height is the bed's top at 1.8 plus half a box, 0.3. The boxes land at x -1.6,
            // -0.65 and 0.3 with yaws of -10, 2 and 14 degrees, which keeps them on the bed, whose
            // length runs from -2.1 to 0.9.
            var box = PrimitiveObjects.Create("Box " + i, Primitives.Box(new Vector3(0.8f, 0.6f, 0.8f), C(i == 1 ? 0xC89B62u : 0xB5834Fu)), null, body.Transform,
                new Vector3(-1.6f + 0.95f * i, 2.1f, 0f), Quat.Euler(0f, i * 12f - 10f, 0f));
            // The truck's list receives only the box, so the puff is reached as its child and
            // cannot show while the box is inactive.
            var puff = EngineObject.Instantiate(ItemPoolTemplate.Effect("floor puff"), box.Transform);
            puff.Transform.LocalPosition = Vector3.Zero;
            puff.GameObject.SetActive(false);
            truck.boxes.Add(box);
        }
        // A child of the truck's parent, not of the truck, or the goal would move along with it. A
        // truck at x 4.6 gets its target at 44.6.
        var target = new GameObject("Truck target");
        target.Transform.SetParent(parent, false);
        target.Transform.LocalPosition = localPosition + new Vector3(TruckDriveOff, 0f, 0f);
        truck.TargetPosition = target.Transform;
        return truck;
    }

    // ---- the flow ----

    /// <summary>The objects that bring the box in, re-show it between floor containers and end the stages.</summary>
    public static void AddFlow(DecorationBox box, AvatarComponent avatar, DecorationDecisionTriggerZone? decision = null, TruckComponent? truck = null)
    {
        // AddBackpack must have run on this avatar first; the box and the choice component share
        // the backpack found here.
        var backpack = avatar.GetComponent<BackpackComponent>();
        box.backpackComponent = backpack;
        var flow = new GameObject("Decoration");
        var choice = flow.AddComponent<DecorationChoiseComponent>();
        choice.boxStackObject = box;
        choice.backpackComponent = backpack;
        // The decision zone and the truck are optional, and null is passed on as it is.
        choice.triggerZone = decision;
        choice.truckComponent = truck;
        flow.AddComponent<DecorationGameStateListener>();
        // A box without a parent gets no fence.
        if (box.Transform.Parent is { } row) BuildFence(row);
    }

    public const int FenceParts = 9;
    public const float FencePartWidth = 2.2f;

    /// <summary>The building-site fence before the row of places: striped panels that pop up one by one, and the camera that films them.</summary>
    public static ConstructionFenceComponent BuildFence(Transform row)
    {
        var root = new GameObject("Construction Fence");
        root.Transform.SetParent(row, false);
        // The house lies towards +z from the row, so a negative z puts the fence on the side away
        // from it.
        root.Transform.LocalPosition = new Vector3(0f, 0f, -2.6f);
        var fence = root.AddComponent<ConstructionFenceComponent>();
        // One mesh serves all the panels. The post stands only at the left end, from x -1.1 to
        // -1.0; the next panel's post closes the right end, and the last panel has none there.
        var panel = MeshCombiner.Combine(new[]
        {
            new CombineInstance(Primitives.Box(new Vector3(0.1f, 1f, 0.1f), C(0x5A5F66)), Matrix4x4.CreateTranslation(-FencePartWidth * 0.5f + 0.05f, 0.5f, 0f)),
            new CombineInstance(Primitives.Box(new Vector3(FencePartWidth - 0.1f, 0.16f, 0.05f), C(0xF28C28)), Matrix4x4.CreateTranslation(0f, 0.78f, 0f)),
            new CombineInstance(Primitives.Box(new Vector3(FencePartWidth - 0.1f, 0.16f, 0.05f), C(0xF4F4F4)), Matrix4x4.CreateTranslation(0f, 0.5f, 0f)),
            new CombineInstance(Primitives.Box(new Vector3(FencePartWidth - 0.1f, 0.16f, 0.05f), C(0xF28C28)), Matrix4x4.CreateTranslation(0f, 0.22f, 0f)),
        }, name: "Fence panel");
        for (int i = 0; i < FenceParts; i++)
        {
            // Centres the panels on the root: with nine of them, i = 0 gives -8.8, i = 4 gives 0
            // and i = 8 gives 8.8. The 0.5f keeps an even count centred too, where integer
            // division would shift it.
            var part = PrimitiveObjects.Create("Fence " + i, panel, null, root.Transform, new Vector3((i - (FenceParts - 1) * 0.5f) * FencePartWidth, 0f, 0f));
            part.SetActive(false);
            // Added from left to right, so the list order is also the order along the fence.
            fence.childs.Add(part);
        }
        var lens = new GameObject("Fence camera").AddComponent<VirtualCamera>();
        lens.Transform.SetParent(root.Transform, false);
        lens.Follow = root.Transform;
        lens.LookAt = root.Transform;
        // Above the fence and further from the house than it, looking back at its middle.
        lens.FollowOffset = new Vector3(0f, 7f, -10f);
        lens.Priority = 20;
        // Starts off, so it takes no part in choosing the view until it is enabled through the
        // fence's virtualCamera.
        lens.Enabled = false;
        fence.virtualCamera = lens;
        return fence;
    }
}
