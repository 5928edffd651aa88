using System.Numerics;
using Common;
using _GameData_.Scripts.Entities.Decoration;
using _GameData_.Scripts.Entities.TriggerZones;
using _GameData_.Scripts.ScriptableObjects.Settings;
using Engine;
using Game.Scripts.Structs;
using _GameData_.Scripts.Entities.TriggerZones.Installers;
using _GameData_.Scripts.ScriptableObjects.Items;
using Gameplay.Stack;
using Utils;

namespace Game.Scenes;

/// <summary>
/// The house scene's content: the generated house with its breakable parts and the fixed places in
/// front of it (the dump with its cans and money stack, craft table, shop, car pad, auction and exit
/// truck), all built from primitives, each with the zone component that says what completing its
/// ring does. The exit truck's zone waits hidden until the auction shows it.
/// </summary>
public static class HouseContent
{
    public const string WallSettingsName = "WallSettings";

    /// <summary>A fixed place: its root (trigger collider on it), its ring and its inner zone, if any.</summary>
    public sealed record Place(GameObject Root, ZoneController Ring, InnerTriggerZone? Inner);

    public sealed record Places(Place Dump, DumpTriggerZone DumpZone, ItemStack MoneyStack, Place CraftTable, Place Shop, Place CarPad, Place Auction, Place ExitTruck, DecorationBox Supply, Place Decision, TruckComponent DeliveryTruck);

    /// <summary>Builds the house scene and hands back the places its content put in front of the house.</summary>
    public static Places BuildHouseScene(Scene scene)
    {
        HouseScene.Build(scene);
        return HostLocal.Find<Places>(typeof(Places)) ?? throw new InvalidOperationException("The house scene built no places.");
    }

    /// <summary>The generator, the ground and the places. Call inside the scene build, before injection.</summary>
    public static (HouseGeneration Generation, Places Places) Build(Scene scene, WallSettings wallSettings, int? presetIndex = null)
    {
        ArgumentNullException.ThrowIfNull(wallSettings);
        _GameData_.Scripts.Entities.Demolish.WallComponent.Validate(wallSettings);
        var root = new GameObject("House Content");
        var ground = new GameObject("Ground") { Layer = 0 };
        ground.Transform.SetParent(root.Transform, false);
        ground.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(120f, 1f, 120f);
        HouseLot.BuildFence(root.Transform);

        var genObject = new GameObject("House Generator");
        genObject.Transform.SetParent(root.Transform, false);
        var generator = genObject.AddComponent<HouseGenerator>();
        var generation = genObject.AddComponent<HouseGeneration>();
        generation.generator = generator;
        generation.wallSettings = wallSettings;
        generation.presetIndex = presetIndex;

        // A row in front of the house; the generation moves it to the built house's front wall.
        var row = new GameObject("Places");
        row.Transform.SetParent(root.Transform, false);
        row.Transform.LocalPosition = new Vector3(0f, 0f, -PlacesSetBack);
        generation.places = row.Transform;
        return (generation, BuildPlaces(row.Transform));
    }

    /// <summary>How far in front of the house's front wall the row of places stands.</summary>
    public const float PlacesSetBack = 3.6f;

    private const float Spacing = 4f;

    private static Places BuildPlaces(Transform parent)
    {
        const float z = 0f;
        var dump = Zone(parent, "Dump", new Vector3(-2.5f * Spacing, 0f, z), "SELL", new Color32(90, 200, 90, 255), inner: true, ring: false);
        dump.Root.Tag = Tags.Sell;
        var dumpZone = dump.Root.AddComponent<DumpTriggerZone>();
        for (int i = 0; i < 3; i++)
        {
            var can = Prop(dump.Root.Transform, "Can " + i, Primitives.Cylinder(0.45f, 1.1f, 16, new Color32(60, 120, 70, 255)), new Vector3(-1.2f + 1.2f * i, 0.55f, 1.6f));
            Prop(can.Transform, "Lid", Primitives.Cylinder(0.5f, 0.1f, 16, new Color32(40, 80, 50, 255)), new Vector3(0f, 0.6f, 0f));
            dumpZone.receiversList.Add(can.Transform);
        }
        // One solid for the row: the gaps between the cans are narrower than the worker and would wedge him.
        var cans = new GameObject("Cans");
        cans.Transform.SetParent(dump.Root.Transform, false);
        var row = cans.AddComponent<BoxCollider>();
        row.Center = new Vector3(0f, 0.55f, 1.6f);
        row.Size = new Vector3(3.3f, 1.1f, 0.9f);
        dumpZone.icon = Prop(dump.Root.Transform, "Icon", Primitives.RoundedBox(new Vector3(0.6f), 0.1f, 2, new Color32(255, 220, 60, 255)), new Vector3(0f, 2.6f, 0f));
        dumpZone.icon.Transform.LocalScale = new Vector3(1.5f);
        var stackObject = Prop(parent, "Money Stack", Primitives.Box(new Vector3(1.4f, 0.1f, 1.4f), new Color32(200, 200, 200, 255)), new Vector3(-2.5f * Spacing, 0.05f, z - 2.4f));
        var moneyStack = _GameData_.Scripts.Entities.Player.MoneyCollectorComponent.MoneyPile(stackObject, new Vector2(1.4f, 1.4f));
        dumpZone.receiver = Ref<Gameplay.Stack.Interactions.IItemReceiver>.From(moneyStack);

        var craft = Zone(parent, "Craft Table", new Vector3(-1.5f * Spacing, 0f, z), "CRAFT", new Color32(90, 160, 255, 255), inner: true);
        var table = Prop(craft.Root.Transform, "Table", Primitives.Box(new Vector3(1.8f, 0.1f, 1f), new Color32(170, 120, 70, 255)), new Vector3(0f, 0.9f, 2f));
        // The legs leave no room to drive under the table: it blocks down to the ground.
        var under = table.AddComponent<BoxCollider>();
        under.Center = new Vector3(0f, -0.42f, 0f);
        under.Size = new Vector3(1.8f, 0.95f, 1f);
        for (int i = 0; i < 4; i++)
            Prop(craft.Root.Transform, "Leg " + i, Primitives.Box(new Vector3(0.1f, 0.85f, 0.1f), new Color32(120, 80, 50, 255)),
                new Vector3(i % 2 == 0 ? -0.8f : 0.8f, 0.42f, i < 2 ? 1.6f : 2.4f));
        var craftZone = craft.Root.AddComponent<CraftTableZone>();
        craftZone.zoneController = craft.Ring;
        craftZone.audioSourceChangeInstrument = Sound(craft.Root, SoundBank.Success);

        var shop = Zone(parent, "Shop", new Vector3(-0.5f * Spacing, 0f, z), "SHOP", new Color32(255, 150, 60, 255), inner: true);
        Solid(Prop(shop.Root.Transform, "Kiosk", Primitives.Box(new Vector3(2f, 1.6f, 1f), new Color32(240, 240, 230, 255)), new Vector3(0f, 0.8f, 2.2f)));
        Prop(shop.Root.Transform, "Awning", Primitives.Box(new Vector3(2.3f, 0.12f, 1.4f), new Color32(230, 70, 70, 255)), new Vector3(0f, 1.8f, 2f));
        var shopZone = shop.Root.AddComponent<ShopTriggerZone>();
        shopZone.zoneController = shop.Ring;
        shopZone.icon = Prop(shop.Root.Transform, "Icon", Primitives.Cylinder(0.35f, 0.12f, 20, new Color32(255, 220, 60, 255)), new Vector3(0f, 2.6f, 0f), Quat.Euler(90f, 0f, 0f));
        shopZone.icon.Transform.LocalScale = ShopTriggerZone.IconShown;
        shopZone.lvlUpEffect = Burst(shop.Root.Transform, new Vector3(0f, 1f, 0f));

        var car = Zone(parent, "Car Pad", new Vector3(0.5f * Spacing, 0f, z), "DRIVE", new Color32(250, 210, 60, 255), inner: false);
        var pad = Prop(car.Root.Transform, "Pad", Primitives.Box(new Vector3(3f, 0.01f, 3f), new Color32(90, 90, 100, 255)), new Vector3(0f, 0.004f, 0f));
        var carZone = car.Root.AddComponent<CarTriggerZone>();
        carZone.zoneController = car.Ring;
        carZone.rewardItem = GameAssets.Find<RewardItem>("BulldozerReward");
        carZone.mainMeshRenderers = [pad.GetComponent<MeshRenderer>()!];
        var carIcon = Prop(car.Root.Transform, "Icon", Primitives.RoundedBox(new Vector3(0.9f, 0.5f, 0.5f), 0.08f, 2, new Color32(255, 255, 255, 255)), new Vector3(0f, 2.4f, 0f));
        carZone.iconMeshRenderer = carIcon.GetComponent<MeshRenderer>();
        carZone.unlockMaterials = [Material.CreateLit(new Color(1f, 0.8f, 0.15f, 1f))];
        carZone.lockMaterials = [Material.CreateLit(new Color(0.55f, 0.55f, 0.55f, 1f))];
        carZone.playIcon = Prop(carIcon.Transform, "Play", Primitives.Box(new Vector3(0.3f, 0.3f, 0.05f), new Color32(230, 60, 60, 255)), new Vector3(0f, 0.5f, -0.3f));

        var auction = Zone(parent, "Auction", new Vector3(1.5f * Spacing, 0f, z), "AUCTION", new Color32(200, 90, 220, 255), inner: false);
        Solid(Prop(auction.Root.Transform, "Podium", Primitives.Box(new Vector3(0.8f, 1.1f, 0.6f), new Color32(130, 60, 160, 255)), new Vector3(0f, 0.55f, 2f)));
        Prop(auction.Root.Transform, "Hammer", Primitives.Box(new Vector3(0.15f, 0.15f, 0.5f), new Color32(150, 100, 60, 255)), new Vector3(0.2f, 1.2f, 2f));
        auction.Root.AddComponent<AuctionTriggerZone>().zoneController = auction.Ring;

        var exit = Zone(parent, "Exit Truck", new Vector3(2.5f * Spacing, 0f, z), "NEXT", new Color32(80, 220, 220, 255), inner: false);
        // The truck stands beside the zone, which stays hidden until the auction is over: at the end
        // of the row, clear of the front wall and of an entrance at that end of it.
        var truck = Truck(parent, exit.Root.Transform.LocalPosition + new Vector3(3.6f, 0f, 0f));
        var exitZone = exit.Root.AddComponent<WorkerCarZone>();
        exitZone.zoneController = exit.Ring;
        // At the end the truck drives off along the row, away from the house.
        var drive = truck.AddComponent<_GameData_.Scripts.Entities.Decoration.TruckComponent>();
        var away = new GameObject("Truck goes to");
        away.Transform.SetParent(parent, false);
        away.Transform.LocalPosition = truck.Transform.LocalPosition + new Vector3(30f, 0f, 0f);
        drive.TargetPosition = away.Transform;
        exitZone.truckComponent = drive;
        var truckCamera = new GameObject("Truck camera");
        truckCamera.Transform.SetParent(truck.Transform, false);
        var lens = truckCamera.AddComponent<VirtualCamera>();
        lens.Follow = truck.Transform;
        lens.LookAt = truck.Transform;
        lens.FollowOffset = new Vector3(-5f, 6f, -8f);
        lens.Priority = 20;
        lens.Enabled = false;
        exitZone.virtualCamera = lens;
        exit.Root.SetActive(false);

        var installers = new GameObject("Zone installers");
        installers.Transform.SetParent(parent, false);
        installers.AddComponent<AuctionTriggerZoneInstaller>().context = parent.GameObject;
        installers.AddComponent<CarTriggerZoneInstaller>().context = parent.GameObject;
        installers.AddComponent<WorkerCarZoneInstaller>().context = parent.GameObject;

        // Between the row and the front wall, where the worker passes on the way in.
        var supply = DecorationSupply.BuildBox(parent, new Vector3(0f, 0f, z + 1.8f));
        // The style is chosen where the box will stand; the truck that brings it waits beside.
        var decision = Zone(parent, "Decision Spot", new Vector3(0f, 0f, z + 1.8f), "STYLE", new Color32(255, 120, 170, 255), inner: false);
        decision.Root.AddComponent<DecorationDecisionTriggerZone>().zoneController = decision.Ring;
        decision.Root.SetActive(false);
        var delivery = DecorationSupply.BuildTruck(parent, new Vector3(4.6f, 0f, z + 1.8f));

        return new Places(dump, dumpZone, moneyStack, craft, shop, car, auction, exit, supply, decision, delivery);
    }

    /// <summary>A place: trigger on the root, a ring on the floor with its label, and an inner zone.</summary>
    internal static Place Zone(Transform parent, string name, Vector3 position, string label, Color32 color, bool inner, bool ring = true)
    {
        var root = new GameObject(name) { Layer = GameLayers.InteractableZone };
        root.Transform.SetParent(parent, false);
        root.Transform.LocalPosition = position;
        var trigger = root.AddComponent<BoxCollider>();
        trigger.Center = new Vector3(0f, 0.6f, 0f);
        trigger.Size = new Vector3(2.6f, 1.2f, 2.6f);
        trigger.IsTrigger = true;

        var ringObject = new GameObject("Ring");
        ringObject.Transform.SetParent(root.Transform, false);
        var controller = ringObject.AddComponent<ZoneController>();
        var look = ringObject.AddComponent<RingLook>();
        look.controller = controller;
        var circle = Prop(ringObject.Transform, "Circle", Primitives.Ring(1.05f, 1.2f, 40, color), new Vector3(0f, 0.02f, 0f));
        var fill = Prop(ringObject.Transform, "Fill", Primitives.Cylinder(1.05f, 0.01f, 40, new Color32(color.R, color.G, color.B, 160)), new Vector3(0f, 0.015f, 0f));
        var outline = Prop(ringObject.Transform, "Outline", Primitives.Ring(1.3f, 1.36f, 48, new Color32(255, 255, 255, 255)), new Vector3(0f, 0.025f, 0f));
        controller.circleLine = circle.GetComponent<MeshRenderer>();
        controller.hashedLine = outline.GetComponent<MeshRenderer>();
        look.circle = circle.Transform;
        look.fillDisc = fill.Transform;
        look.outline = outline.Transform;
        look.fullRadius = controller.circleRadius;
        if (!ring)
        {
            circle.SetActive(false);
            fill.SetActive(false);
        }
        var text = new GameObject("Label");
        text.Transform.SetParent(ringObject.Transform, false);
        text.Transform.LocalPosition = new Vector3(0f, 0.3f, -1.6f);
        var world = text.AddComponent<WorldText>();
        world.Text = label;
        world.CharacterSize = 0.45f;
        controller.text = world;

        InnerTriggerZone? innerZone = null;
        if (inner)
        {
            var innerObject = new GameObject("Inner") { Layer = GameLayers.InteractableZone };
            innerObject.Transform.SetParent(root.Transform, false);
            var box = innerObject.AddComponent<BoxCollider>();
            box.Center = new Vector3(0f, 0.6f, 0f);
            box.Size = new Vector3(3.6f, 1.2f, 3.6f);
            box.IsTrigger = true;
            innerZone = innerObject.AddComponent<InnerTriggerZone>();
            innerZone.zoneController = controller;
        }
        return new Place(root, controller, innerZone);
    }

    private static GameObject Prop(Transform parent, string name, Mesh mesh, Vector3 localPosition, Quaternion? rotation = null) =>
        PrimitiveObjects.Create(name, mesh, null, parent, localPosition, rotation ?? Quaternion.Identity);

    /// <summary>A source of one synthesised clip (silent without a running host).</summary>
    private static AudioSource Sound(GameObject owner, string clip)
    {
        var source = owner.AddComponent<AudioSource>();
        if (GameHost.Current is { } host) source.Clip = host.GetSystem<AudioSystem>().Sounds[clip];
        source.Volume = 0.6f;
        return source;
    }

    /// <summary>A short upward burst of sparks, played on request.</summary>
    private static ParticleSystem Burst(Transform parent, Vector3 at)
    {
        var go = new GameObject("Level up");
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.Duration = 0.3f;
        ps.Shape = ParticleShape.Cone;
        ps.ShapeAngle = 35f;
        ps.StartSpeed = new MinMax(3f, 5f);
        ps.StartLifetime = new MinMax(0.5f, 0.8f);
        ps.StartSize = new MinMax(0.1f, 0.2f);
        ps.StartColor = new Color(1f, 0.85f, 0.2f, 1f);
        ps.RateOverTime = 120f;
        return ps;
    }

    /// <summary>A prop the bodies bump into rather than drive through.</summary>
    private static GameObject Solid(GameObject prop)
    {
        var bounds = prop.GetComponent<MeshFilter>()!.SharedMesh!.Bounds;
        var box = prop.AddComponent<BoxCollider>();
        box.Center = bounds.Center;
        box.Size = bounds.Size;
        return prop;
    }

    /// <summary>A small truck of boxes and wheels, facing +x.</summary>
    internal static GameObject Truck(Transform parent, Vector3 at)
    {
        var truck = new GameObject("Truck");
        truck.Transform.SetParent(parent, false);
        truck.Transform.LocalPosition = at;
        truck.AddComponent<_GameData_.Scripts.Entities.Navigation.WayObstacle>();
        Solid(Prop(truck.Transform, "Bed", Primitives.Box(new Vector3(3f, 1.4f, 1.8f), new Color32(240, 240, 240, 255)), new Vector3(-0.6f, 1.1f, 0f)));
        Solid(Prop(truck.Transform, "Cab", Primitives.Box(new Vector3(1.2f, 1.2f, 1.7f), new Color32(60, 140, 230, 255)), new Vector3(1.5f, 1f, 0f)));
        Prop(truck.Transform, "Window", Primitives.Box(new Vector3(0.05f, 0.5f, 1.4f), new Color32(150, 210, 255, 255)), new Vector3(2.11f, 1.3f, 0f));
        var wheel = Quat.Euler(90f, 0f, 0f);
        foreach (var x in new[] { -1.5f, 0.2f, 1.5f })
        foreach (var side in new[] { -0.9f, 0.9f })
            PrimitiveObjects.Create("Wheel", Primitives.Cylinder(0.38f, 0.25f, 14, new Color32(40, 40, 40, 255)), null, truck.Transform,
                new Vector3(x, 0.38f, side), wheel);
        return truck;
    }
}
