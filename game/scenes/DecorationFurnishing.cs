using _GameData_.Scripts.ScriptableObjects.Settings;
using System.Numerics;
using _GameData_.Scripts.Entities.Decoration;
using _GameData_.Scripts.Entities.Demolish;
using Common;
using Engine;
using Game.Scripts.Structs;

namespace Game.Scenes;

/// <summary>
/// The decoration's new furniture, paint and glow, given to a generated house: furniture spots with
/// one model per style built from primitives, paint zones on the chosen wall faces, the glowing
/// outline of every wall, and the two components that switch the glow of floors and walls.
/// </summary>
public static class DecorationFurnishing
{
    private static List<DecorationStyle> Styles => DecorationStyles.Current.styles;

    private static readonly Color GlowTint = new(1f, 0.93f, 0.55f, 1f);
    private const float SpotReach = 0.8f;
    private const float ZoneDepth = 1.4f;
    private const float PaintViewDistance = 3f;

    /// <summary>The run's glowing looks: pulsing towards a warm white over the vertex colours.</summary>
    public sealed class Looks
    {
        public readonly Material Glow = Pulse(Color.White, transparent: false);
        public readonly Material GhostWall = Pulse(new Color(1f, 0.95f, 0.7f, 0.45f), transparent: true);
        public readonly Dictionary<(Vector3 Size, Color32 Color), Mesh> Parts = new();
    }

    public static Looks Look => HostLocal.Get(typeof(Looks), static () => new Looks());

    private static Material Pulse(Color color, bool transparent)
    {
        var m = Material.CreateLit(color);
        m.Name = transparent ? "Ghost wall" : "Glow";
        m.SetFloat("_IsBlink", 1f);
        m.SetFloat("_Rate", 4f);
        m.SetColor("_ColorFirst", GlowTint);
        if (transparent) m.RenderQueue = RenderQueues.Transparent;
        return m;
    }

    /// <summary>A box standing on its bottom face, so it grows from the floor when scaled.</summary>
    private static Mesh Standing(Vector3 size, Color32 color)
    {
        var parts = Look.Parts;
        if (parts.TryGetValue((size, color), out var mesh)) return mesh;
        mesh = MeshCombiner.Combine(new[] { new CombineInstance(Primitives.Box(size, color), Matrix4x4.CreateTranslation(0f, size.Y * 0.5f, 0f)) }, name: "Part");
        parts[(size, color)] = mesh;
        return mesh;
    }

    private static GameObject Part(string name, PlannedBox box, Transform parent)
    {
        var at = box.Center - new Vector3(0f, box.Size.Y * 0.5f, 0f);
        return PrimitiveObjects.Create(name, Standing(box.Size, box.Color), null, parent, at, box.Rotation);
    }

    // ---- furniture spots ----

    /// <summary>
    /// A spot where the old furniture stood: its trigger, a glowing footprint while it waits, and the
    /// same kind of furniture in every style. Each style's first box is its base and scales in; the
    /// other boxes pop in one by one.
    /// </summary>
    public static DecorationFurnitureComponent Spot(GameObject go, DecorationSpotPlan plan, string kind)
    {
        go.Layer = GameLayers.InteractableZone;
        var trigger = go.AddComponent<BoxCollider>();
        trigger.Center = new Vector3(0f, plan.Size.Y * 0.5f, 0f);
        trigger.Size = new Vector3(plan.Size.X + SpotReach, plan.Size.Y, plan.Size.Z + SpotReach);
        trigger.IsTrigger = true;
        var spot = go.AddComponent<DecorationFurnitureComponent>();
        spot.sfxPuff = DecorationSupply.PuffSound;
        var marker = PrimitiveObjects.Create("Marker", Primitives.Box(new Vector3(plan.Size.X, 0.02f, plan.Size.Z), new Color32(255, 214, 90, 255)),
            Look.Glow, go.Transform, new Vector3(0f, 0.03f, 0f));
        spot.vfxZone = marker;

        var catalog = FurnitureCatalog.Kinds.FirstOrDefault(k => k.Name == kind)
                      ?? FurnitureCatalog.Kinds.FirstOrDefault(k => k.Size == plan.Size)
                      ?? FurnitureCatalog.Kinds[0];
        var styles = Styles;
        spot.styleObjects = new GameObject?[styles.Count];
        for (int s = 0; s < styles.Count; s++)
        {
            var style = new GameObject($"{catalog.Name} style {s}");
            style.Transform.SetParent(go.Transform, false);
            var boxes = catalog.Build(styles[s].fabric, styles[s].wood);
            Part("Base", boxes[0], style.Transform);
            if (boxes.Count > 1)
            {
                var details = new GameObject("Details");
                details.Transform.SetParent(style.Transform, false);
                for (int i = 1; i < boxes.Count; i++) Part("Part " + i, boxes[i], details.Transform);
            }
            // The new furniture is solid: the worker walks round it, as round the old.
            var body = style.AddComponent<BoxCollider>();
            body.Center = new Vector3(0f, plan.Size.Y * 0.5f, 0f);
            body.Size = plan.Size;
            style.SetActive(false);
            spot.styleObjects[s] = style;
        }
        return spot;
    }

    public static DecorationFurnitureContainer SpotContainer(GameObject container) => container.AddComponent<DecorationFurnitureContainer>();

    // ---- paint zones ----

    /// <summary>
    /// A wall face to paint (frame: middle of the face, z into the room): a trigger in front of it, a
    /// glowing strip on the floor while it waits, and the face's paint in every style. Hidden until its
    /// stage.
    /// </summary>
    public static PaintingZone PaintZone(GameObject go, PaintZonePlan plan)
    {
        go.Layer = GameLayers.InteractableZone;
        float bottom = -plan.Size.Y * 0.5f - 0.05f;
        var trigger = go.AddComponent<BoxCollider>();
        trigger.Center = new Vector3(0f, 0f, ZoneDepth * 0.5f);
        trigger.Size = new Vector3(plan.Size.X, plan.Size.Y, ZoneDepth);
        trigger.IsTrigger = true;
        var zone = go.AddComponent<PaintingZone>();
        zone.sfxPuff = DecorationSupply.PuffSound;
        zone.highlightObject = PrimitiveObjects.Create("Marker", Primitives.Box(new Vector3(plan.Size.X - 0.2f, 0.02f, 0.6f), new Color32(120, 200, 255, 255)),
            Look.Glow, go.Transform, new Vector3(0f, bottom + 0.03f, 0.45f));
        var styles = Styles;
        zone.paintObjects = new GameObject?[styles.Count];
        for (int s = 0; s < styles.Count; s++)
        {
            // Stands on the floor so it rolls up the wall; a hair off the face.
            var paint = PrimitiveObjects.Create("Paint " + s, Standing(new Vector3(plan.Size.X, plan.Size.Y, 0.02f), styles[s].paint), null,
                go.Transform, new Vector3(0f, bottom + 0.05f, 0.02f));
            paint.SetActive(false);
            zone.paintObjects[s] = paint;
        }
        // The close view of the face while it is painted, from the room a little above eye height.
        var view = new GameObject("Paint view");
        view.Transform.SetParent(go.Transform, false);
        view.Transform.LocalPosition = new Vector3(0f, 0.4f, PaintViewDistance);
        view.Transform.LocalRotation = Quat.Euler(8f, 180f, 0f);
        var lens = view.AddComponent<VirtualCamera>();
        lens.Priority = 30;
        lens.Enabled = false;
        zone.camera = lens;
        PaintRemoval.Add(zone, plan.Size, plan.Room % 3);
        zone.Enabled = false;
        go.SetActive(false);
        return zone;
    }

    public static PaintZoneContainer PaintContainer(GameObject container, IEnumerable<GameObject> zones)
    {
        var paint = container.AddComponent<PaintZoneContainer>();
        paint.childs = zones.Select(z => z.GetComponent<PaintingZone>()).OfType<PaintingZone>().ToArray();
        return paint;
    }

    // ---- glow ----

    /// <summary>A see-through glowing copy of the wall, shown while walls are built.</summary>
    public static void WallShine(WallComponent wall, Vector3 center, Vector3 size)
    {
        var ghost = PrimitiveObjects.Create("Shine", Primitives.Box(size * 0.98f, new Color32(255, 255, 255, 255)), Look.GhostWall, wall.Transform, center);
        ghost.SetActive(false);
        wall.shinePartOfWall = ghost;
    }

    /// <summary>The components that switch the glow of the floor's bottoms and of the walls.</summary>
    public static void AddShine()
    {
        var shine = new GameObject("Shine");
        shine.AddComponent<ShineFloorComponent>().materialsForDecorationBottomFloor = [Look.Glow];
        shine.AddComponent<ShineWallsComponent>();
    }
}
