/*
 * Builds the whole map in one pass of Build: shared services first, then camera, ground, car, one
 * path and house per level, and the interface last. The MapGameplayComponent on the car is where
 * everything meets: each step stores its result there, and the interface step reads the camera
 * from it and binds the buttons to its BuyHouse. The level's index drives the layout, deciding
 * stop position, side of the road, swerve and roof colour. Small helpers at the end create the
 * boxes and particle effects that the rest is made of.
 */
using System.Numerics;
using _GameData_.Scripts.Core;
using _GameData_.Scripts.Entities.NPC;
using _GameData_.Scripts.Map;
using _GameData_.Scripts.ScriptableObjects.Items;
using _GameData_.Scripts.ScriptableObjects.Settings;
using Engine;
using Game.Scenes.Templates;
using Game.Scripts.Core;
using Game.Scripts.Core.Installers;
using Game.Scripts.ScriptableObjects;
using Game.Scripts.UI;

namespace Game.Scenes;

/// <summary>
/// The map between houses: a road past one plot per house of the game settings, the car that drives
/// it, the houses in their old or renovated look, the price bubble, the buy and advertisement
/// buttons, the coin counter and the iris.
/// </summary>
public static class BuyHomeScene
{
    public const string Name = LevelManager.BuyHomeScene;
    public const string RewardName = "HouseReward";
    /// <summary>Road length between two houses.</summary>
    public const float Spacing = 10f;
    /// <summary>
    /// Sideways distance from the middle of the road to the middle of a plot; SideOf decides the
    /// sign.
    /// </summary>
    public const float PlotOffset = 4.6f;
    /// <summary>
    /// The zoom of the map comes from this size, because the camera is orthographic. It equals
    /// HouseViewSize, so moving between car and house shots does not change the scale.
    /// </summary>
    public const float FollowSize = 8f;
    public const float HouseViewSize = 8f;
    /// <summary>
    /// How far cameras stand back from their target. In an orthographic view this does not alter
    /// the apparent size, only what lies between the near and far planes.
    /// </summary>
    public const float CameraDistance = 30f;

    /// <summary>
    /// The car begins 8 units before the first house, which stands at z = 0, so the first drive is
    /// shorter than the 10 units between later stops.
    /// </summary>
    public static readonly Vector3 Start = new(0f, 0f, -8f);
    public static readonly Quaternion View = Quat.Euler(40f, 35f, 0f);

    private static readonly Color32 Grass = new(126, 200, 104);
    private static readonly Color32 Asphalt = new(92, 96, 108);
    private static readonly Color32 Stripe = new(245, 240, 220);

    public static readonly AudioClip Music = Synth.Melody("Map", [330f, 392f, 440f, 392f, 523f, 440f, 392f, 330f], 0.28f, bassHz: [165f, 196f]);
    public static readonly SoundEffect EngineSound = new("Car engine",
        new SoundLayer(Synth.Tone("Car engine", 70f, 90f, 0.6f, Waveform.Square, 0.25f)));
    public static readonly SoundEffect ConfettiSound = new("Confetti",
        new SoundLayer(Synth.Noise("Confetti", 0.3f, 0.9f, 0.5f, 0.2f, seed: 23), 0.8f));
    public static readonly SoundEffect BuySound = new("House bought",
        new SoundLayer(Synth.Tone("House bought", 523f, 1046f, 0.25f, Waveform.Triangle, 0.45f)));

    public static void Build(Scene scene)
    {
        var settings = GameAssets.Get<GameSettings>(HouseScene.SettingsName);
        // Context, analytics and the item pool are set up before the car, houses and interface, so
        // these services already exist when the scene's components are added.
        HouseScene.BuildContext(settings);
        HouseScene.AddAnalytics(GameAssets.Get<CameraStateItem>(HouseScene.CameraStateName));
        ItemPoolTemplate.Create();
        new GameObject("SceneContext").AddComponent<AnalyticsInstaller>();

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = FollowSize;
        camera.BackgroundColor = new Color(0.55f, 0.8f, 0.95f, 1f);
        cameraObject.AddComponent<CameraDirector>().DefaultBlend = 1f;
        var sun = new GameObject("Sun");
        sun.AddComponent<Light>();
        sun.Transform.Rotation = Quat.Euler(55f, -40f, 0f);

        var levels = settings.LevelItems;
        // An empty level list stops the build here, since without a house there would be no stop
        // to drive to and nothing to buy.
        if (levels.Count == 0) throw new InvalidDataException($"\"{HouseScene.SettingsName}\" lists no houses for the map.");
        BuildGround(levels.Count);

        var car = BuildCar();
        // The map logic sits on the car's own object, next to its path follower and haptics, so
        // the car must exist first.
        var map = car.GameObject.AddComponent<MapGameplayComponent>();
        map.camera = camera;
        map.music = Music;
        map.confettiEffect = ConfettiSound;
        map.buyHouse.Add(BuySound);
        map.rewardItem = GameAssets.Get<RewardItem>(RewardName);
        // The map's buyer is the same primitive figure as the auction's, so a change to that
        // template shows in both scenes.
        map.npcPrefab = AuctionStage.BuyerTemplate().GetComponent<NPCComponent>();
        var follow = new GameObject("Car camera").AddComponent<VirtualCamera>();
        follow.Follow = car.Transform;
        // Turning the backward axis by the view gives the direction from target to camera; times
        // 30 it is the offset that keeps the car in the centre. The position is also set right
        // away, so the camera starts in its final pose.
        follow.FollowOffset = Vector3.Transform(-Vector3.UnitZ, View) * CameraDistance;
        follow.OrthographicSize = FollowSize;
        follow.Transform.SetPositionAndRotation(car.Transform.Position + follow.FollowOffset, View);

        var pathsRoot = new GameObject("Paths");
        // Path and house of the same index belong together: path i ends where house i stands. The
        // entries follow the order of the game settings, so reordering the levels there moves the
        // houses along the road.
        for (int i = 0; i < levels.Count; i++)
        {
            var path = BuildPath(pathsRoot, i);
            var house = BuildHouse(levels[i], i);
            map.levelMaps.Add(new LevelMapData { path = path, house = house });
        }

        // Must follow the assignment of map.camera, because the price bubbles copy that reference.
        BuildInterface(map);
    }

    /// <summary>Where the car stops for house <paramref name="stop"/>: on the road beside its plot.</summary>
    public static Vector3 StopPoint(int stop) => new(0f, 0f, stop * Spacing);

    /// <summary>
    /// Houses alternate: stops 0, 2 and 4 lie on the right, 1 and 3 on the left.
    /// </summary>
    private static Side SideOf(int stop) => stop % 2 == 0 ? Side.Right : Side.Left;

    private static SplinePath BuildPath(GameObject parent, int stop)
    {
        var go = new GameObject($"Path {stop}");
        go.Transform.SetParent(parent.Transform);
        var path = go.AddComponent<SplinePath>();
        // Each path starts at the previous stop, so consecutive drives join without a gap; only
        // the first begins at Start.
        var from = stop == 0 ? Start : StopPoint(stop - 1);
        var to = StopPoint(stop);
        // A gentle swerve on the way, so the car turns a little.
        float swerve = stop % 2 == 0 ? 0.8f : -0.8f;
        // The second bend goes the other way at half strength. For stop 1 the points are (0, 0,
        // 0), (-0.8, 0, 3.5), (0.4, 0, 7) and (0, 0, 10), so the car always arrives back on the
        // centre line.
        path.SetWaypoints([from, Vector3.Lerp(from, to, 0.35f) + new Vector3(swerve, 0f, 0f), Vector3.Lerp(from, to, 0.7f) - new Vector3(swerve * 0.5f, 0f, 0f), to]);
        return path;
    }

    private static void BuildGround(int stops)
    {
        var ground = PrimitiveObjects.Create(PrimitiveType.Plane, Grass, "Ground");
        // Two spacings more than there are stops leave road before the first house and after the
        // last. With 3 stops the length is 50 and the road runs from z = -12 to 38, while the
        // stops are at 0, 10 and 20.
        float length = (stops + 2) * Spacing;
        // Dividing by 10 turns length into plane scale, as the plane is 10 units wide at scale 1.
        // The extra 2 adds 20 units, so with 3 stops the grass covers 70 units from z = -20 to 50,
        // past both ends of the road.
        ground.Transform.LocalScale = new Vector3(6f, 1f, length / 10f + 2f);
        ground.Transform.Position = new Vector3(0f, -0.02f, length * 0.5f - Spacing);
        var road = Box("Road", null, Asphalt, new Vector3(0f, 0f, length * 0.5f - Spacing * 1.2f), new Vector3(3.2f, 0.04f, length));
        // Stripes are children of the scaled road box, so world values are divided by its size:
        // 1.2 / length comes out as 1.2 units, and a local height of 0.5 is the road's top face. A
        // stripe is slightly thicker than the road, which lifts it clear of the asphalt.
        for (float z = Start.Z - Spacing; z < length - Spacing; z += 2.5f)
            Box("Stripe", road.Transform, Stripe, new Vector3(0f, 0.5f, (z - road.Transform.Position.Z) / length), new Vector3(0.06f, 1.2f, 1.2f / length));
    }

    private static PathFollowerComponent BuildCar()
    {
        var car = new GameObject("Car");
        car.Transform.Position = Start;
        Box("Body", car.Transform, new Color32(226, 62, 54), new Vector3(0f, 0.45f, 0f), new Vector3(1.3f, 0.5f, 2.3f));
        Box("Cabin", car.Transform, new Color32(250, 250, 250), new Vector3(0f, 0.9f, -0.15f), new Vector3(1.1f, 0.45f, 1.2f));
        Box("Windscreen", car.Transform, new Color32(120, 190, 235), new Vector3(0f, 0.92f, 0.47f), new Vector3(1f, 0.34f, 0.04f));
        foreach (var (x, z) in new[] { (-0.68f, 0.75f), (0.68f, 0.75f), (-0.68f, -0.75f), (0.68f, -0.75f) })
        {
            var wheel = PrimitiveObjects.Create(PrimitiveType.Cylinder, new Color32(40, 40, 46), "Wheel", car.Transform);
            wheel.Transform.LocalPosition = new Vector3(x, 0.28f, z);
            // Laying the cylinder on its side points its axis across the car. Its diameter of 0.56
            // with the centre at 0.28 makes the wheel just touch the road.
            wheel.Transform.LocalRotation = Quat.Euler(0f, 0f, 90f);
            wheel.Transform.LocalScale = new Vector3(0.56f, 0.12f, 0.56f);
        }
        car.AddComponent<HapticComponent>();
        var follower = car.AddComponent<PathFollowerComponent>();
        follower.sfxEngineItem = EngineSound;
        follower.trail.Add(Effect("Trail", car.Transform, new Vector3(0f, 0.2f, -1.2f), new Color(0.85f, 0.85f, 0.85f), looping: true));
        follower.confetti.Add(Effect("Confetti", car.Transform, new Vector3(0f, 1.5f, 0f), new Color(1f, 0.4f, 0.6f), looping: false, colourMax: new Color(0.3f, 0.7f, 1f)));
        return follower;
    }

    private static LevelHouse BuildHouse(LevelItem level, int stop)
    {
        var side = SideOf(stop);
        float x = side == Side.Right ? PlotOffset : -PlotOffset;
        var go = new GameObject($"House {stop + 1}");
        // null
        go.Transform.Position = StopPoint(stop) + new Vector3(x, 0f, 0f);
        // Facing the road and the camera.
        go.Transform.Rotation = Quat.Euler(0f, side == Side.Right ? -135f : 135f, 0f);
        // The purchase sparkle comes first: it is the effect a purchase plays.
        var sparkle = go.AddComponent<ParticleSystem>();
        // One-shot and idle until played, like the other purchase effects, but placed on the house
        // object itself rather than on a child.
        Configure(sparkle, new Color(1f, 0.85f, 0.25f), looping: false, null);
        var collider = go.AddComponent<BoxCollider>();
        collider.Size = new Vector3(5f, 4f, 5f);
        collider.Center = new Vector3(0f, 2f, 0f);
        var house = go.AddComponent<LevelHouse>();
        house.levelItem = level;
        house.Side = side;
        Box("Plot", go.Transform, new Color32(196, 222, 150), new Vector3(0f, 0.02f, 0f), new Vector3(5.4f, 0.04f, 5.4f));
        house.houseOld = OldModel(go.Transform, stop);
        // Besides returning the model, this call fills house.styleModels with one look per style.
        house.houseNew = NewModel(go.Transform, stop, house.styleModels);
        house.puff = Effect("Puff", go.Transform, new Vector3(0f, 1.5f, 0f), new Color(0.95f, 0.95f, 0.95f), looping: false);

        // Found by its tag, not by a field, so the tag must stay. It floats 5.2 above the plot,
        // clear of the roof.
        var anchor = new GameObject("BubbleAnchor") { Tag = LevelHouse.BubbleAnchorTag };
        anchor.Transform.SetParent(go.Transform, false);
        anchor.Transform.LocalPosition = new Vector3(0f, 5.2f, 0f);
        var spot = new GameObject("BuyerSpot");
        spot.Transform.SetParent(go.Transform, false);
        // In front of the door side: the front wall is at local z = 1.6, and this point lies 1.3
        // beyond it, still turned with the house.
        spot.Transform.LocalPosition = new Vector3(1.2f, 0f, 2.9f);
        spot.AddComponent<Box_Gizmo>();

        var view = new GameObject("House camera");
        view.Transform.SetParent(go.Transform, true);
        var target = go.Transform.Position + new Vector3(0f, 1.5f, 0f);
        // Set in world space, since the parent house is turned by 135 degrees and a local pose
        // would turn the camera with it. All houses are thus seen from the same angle as the car.
        view.Transform.SetPositionAndRotation(target + Vector3.Transform(-Vector3.UnitZ, View) * CameraDistance, View);
        var lens = view.AddComponent<VirtualCamera>();
        lens.Priority = 20;
        lens.OrthographicSize = HouseViewSize;
        // The whole object is off, so the high priority counts only once the object is activated.
        view.SetActive(false);
        house.virtualCamera = lens;
        return house;
    }

    /// <summary>
    /// Picked by stop modulo five, so the sixth house gets the first colour again.
    /// </summary>
    private static readonly Color32[] Roofs = [new(214, 80, 60), new(60, 110, 190), new(150, 70, 140), new(60, 150, 90), new(230, 140, 50)];

    private static GameObject OldModel(Transform parent, int stop)
    {
        var root = new GameObject("Old");
        root.Transform.SetParent(parent, false);
        var wall = new Color32(150, 135, 118);
        Box("Body", root.Transform, wall, new Vector3(0f, 1.2f, 0f), new Vector3(3.6f, 2.4f, 3.2f));
        var roof = Box("Roof", root.Transform, new Color32(96, 80, 70), new Vector3(0.1f, 2.75f, 0f), new Vector3(3.9f, 0.35f, 3.5f));
        roof.Transform.LocalRotation = Quat.Euler(0f, 0f, 7f);
        // The front wall's face is at z = 1.6 and these thin boxes are centred just beyond it, so
        // they stand out instead of flickering in the same plane. The board sits 0.02 further out
        // than the window it crosses.
        Box("Door", root.Transform, new Color32(90, 64, 46), new Vector3(-0.5f, 0.7f, 1.61f), new Vector3(0.8f, 1.4f, 0.05f));
        Box("Board", root.Transform, new Color32(176, 140, 96), new Vector3(0.9f, 1.5f, 1.63f), new Vector3(1.1f, 0.18f, 0.05f)).Transform.LocalRotation = Quat.Euler(0f, 0f, 25f);
        Box("Window", root.Transform, new Color32(60, 66, 72), new Vector3(0.9f, 1.5f, 1.61f), new Vector3(0.8f, 0.7f, 0.04f));
        Box("Junk", root.Transform, new Color32(120, 110, 100), new Vector3(-1.6f, 0.2f, 2.2f), new Vector3(0.6f, 0.4f, 0.5f));
        Box("Junk", root.Transform, new Color32(110, 96, 80), new Vector3(1.7f, 0.15f, 2.1f), new Vector3(0.5f, 0.3f, 0.7f));
        return root;
    }

    /// <summary>The renovated house: one look per decoration style (walls and trim of the style, the plot's own roof).</summary>
    private static GameObject NewModel(Transform parent, int stop, List<GameObject> styles)
    {
        var root = new GameObject("New");
        root.Transform.SetParent(parent, false);
        var roof = Roofs[stop % Roofs.Length];
        var palette = DecorationStyles.Current;
        // An empty palette still yields one look, which relies on Style(0) returning something
        // usable. Looks are added in palette order, so the position in the list is the style's
        // index.
        for (int s = 0; s < Math.Max(palette.Count, 1); s++)
        {
            var style = palette.Style(s);
            Color32 wall = style.wall, trim = style.trim;
            var look = new GameObject($"Style {s}");
            look.Transform.SetParent(root.Transform, false);
            Box("Body", look.Transform, wall, new Vector3(0f, 1.2f, 0f), new Vector3(3.6f, 2.4f, 3.2f));
            Box("Roof left", look.Transform, roof, new Vector3(-0.95f, 3.0f, 0f), new Vector3(2.4f, 0.25f, 3.6f)).Transform.LocalRotation = Quat.Euler(0f, 0f, 32f);
            Box("Roof right", look.Transform, roof, new Vector3(0.95f, 3.0f, 0f), new Vector3(2.4f, 0.25f, 3.6f)).Transform.LocalRotation = Quat.Euler(0f, 0f, -32f);
            Box("Door", look.Transform, trim, new Vector3(-0.5f, 0.7f, 1.61f), new Vector3(0.8f, 1.4f, 0.05f));
            Box("Window", look.Transform, new Color32(150, 210, 245), new Vector3(0.9f, 1.5f, 1.61f), new Vector3(0.8f, 0.7f, 0.04f));
            Box("Hedge", look.Transform, new Color32(70, 160, 80), new Vector3(-1.6f, 0.3f, 2.3f), new Vector3(0.9f, 0.6f, 0.6f));
            Box("Hedge", look.Transform, new Color32(70, 160, 80), new Vector3(1.6f, 0.3f, 2.3f), new Vector3(0.9f, 0.6f, 0.6f));
            // Every look is left active at the same spot; whoever uses the list has to hide the
            // ones that are not chosen.
            styles.Add(look);
        }
        return root;
    }

    private static void BuildInterface(MapGameplayComponent map)
    {
        var canvas = Ui.Canvas("Interface", 10);
        var hud = Ui.Element("Hud", canvas).Stretch();
        HouseInterface.AddCoinCounter(hud);

        var bubbles = Ui.Element("Bubbles", hud).Stretch();
        var bubble = bubbles.GameObject.AddComponent<BubblePriceComponent>();
        bubble.camera = map.camera;
        bubble.priceTagLeft = PriceBubble(bubbles, "Bubble left", -1f);
        bubble.priceTagRight = PriceBubble(bubbles, "Bubble right", 1f);
        map.bubblePriceComponent = bubble;

        // Both offers call the same BuyHouse and occupy the same place on screen, so only one
        // should be shown at a time. They start hidden.
        map.buttonBuy = OfferButton(hud, "Buy", "BUY", new Color(0.3f, 0.78f, 0.32f, 1f), GameIcons.Coin(), map.BuyHouse);
        map.buttonADS = OfferButton(hud, "BuyForAd", "GET", new Color(0.98f, 0.62f, 0.18f, 1f), GameIcons.AdVideo(), map.BuyHouse);

        // The same gear and menu as on the house screen; taps on the map wait while it is open.
        var settings = hud.GameObject.AddComponent<SettingsButton>();
        // The menu receives the button component's own handlers, so that component is created
        // first and gets the finished menu back. The map then keeps the panel's object to see
        // whether the menu is open.
        settings.settingsMenu = SettingsMenuView.Build(canvas, hud, settings.OnClick, settings.Close);
        map.settingsMenu = settings.settingsMenu.settingsPanel!.GameObject;

        // Added after the hud and the menu, because later siblings are drawn over earlier ones and
        // the iris has to cover them.
        map.blackCircle = HouseInterface.AddIris(canvas);
    }

    /// <summary>
    /// The root marks the point to place on screen, and the visible body is shifted from it by 120
    /// to one side and 110 up. Side is -1 for left and 1 for right, so moving the root never
    /// disturbs the shift.
    /// </summary>
    private static PriceTag PriceBubble(RectTransform parent, string name, float side)
    {
        var root = Ui.Element(name, parent).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 130f));
        var body = Ui.Image("Body", root, Color.White, SpriteArt.RoundedRect(120, 60, 28));
        body.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(side * 120f, 110f), new Vector2(300f, 130f));
        body.RaycastTarget = false;
        var armature = body.GameObject.AddComponent<SkeletonAnimation>();
        armature.AddAnimation(BubblePriceComponent.AppearAnimation, 0.35f);
        armature.AddAnimation(BubblePriceComponent.IdleAnimation, 1.6f);
        var coin = Ui.Image("Coin", body, Color.White, GameIcons.Coin());
        coin.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(64f, 0f), new Vector2(84f, 84f));
        coin.RaycastTarget = false;
        var price = Ui.Label("Price", body, "0", 64f, new Color(0.25f, 0.2f, 0.15f, 1f));
        price.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(190f, 0f), new Vector2(190f, 110f));
        root.GameObject.SetActive(false);
        return new PriceTag { bubble = root, armatureComponent = armature, textsPrice = price };
    }

    private static AppearUIComponent OfferButton(RectTransform parent, string name, string caption, Color color, Sprite icon, Action onClick)
    {
        var button = Ui.Button(name, parent, caption, color, SpriteArt.RoundedRect(120, 60, 28), onClick);
        var rect = button.GetComponent<RectTransform>()!;
        rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 300f), new Vector2(520f, 170f));
        var label = button.GetComponentInChildren<Label>()!;
        label.FontSize = 80f;
        label.OutlineWidth = 4f;
        // The inset of 150 keeps the caption clear of the icon at the button's left edge.
        label.RectTransform.Stretch(150, 10, 10, 10);
        var image = Ui.Image("Icon", rect, Color.White, icon);
        image.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(110f, 0f), new Vector2(120f, 120f));
        image.RaycastTarget = false;
        var appear = button.GameObject.AddComponent<AppearUIComponent>();
        button.GameObject.SetActive(false);
        return appear;
    }

    /// <summary>
    /// Size becomes the local scale of a cube, so anything parented to the box is stretched too;
    /// only the road's stripes do that. With a null parent the position is in world space.
    /// </summary>
    private static GameObject Box(string name, Transform? parent, Color32 colour, Vector3 position, Vector3 size)
    {
        var box = PrimitiveObjects.Create(PrimitiveType.Cube, colour, name, parent);
        box.Transform.LocalPosition = position;
        box.Transform.LocalScale = size;
        return box;
    }

    private static ParticleSystem Effect(string name, Transform parent, Vector3 position, Color colour, bool looping, Color? colourMax = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        var effect = go.AddComponent<ParticleSystem>();
        Configure(effect, colour, looping, colourMax);
        // Looping effects start inactive and must be activated as well as played; one-shot effects
        // stay active and only wait for Play.
        if (looping) go.SetActive(false);
        return effect;
    }

    /// <summary>
    /// Looping gives a steady trail: 14 particles a second living 0.4 to 0.9 seconds, so about nine
    /// at a time, drifting up under slightly negative gravity. Otherwise a single burst of 24 flies
    /// out and falls. Bursts are appended, so configuring the same effect twice would double it.
    /// </summary>
    private static void Configure(ParticleSystem effect, Color colour, bool looping, Color? colourMax)
    {
        effect.PlayOnAwake = false;
        effect.Looping = looping;
        effect.Duration = looping ? 1f : 0.8f;
        effect.RateOverTime = looping ? 14f : 0f;
        if (!looping) effect.Bursts.Add(new ParticleBurst(0f, 24));
        effect.StartLifetime = new MinMax(0.4f, 0.9f);
        effect.StartSpeed = looping ? new MinMax(0.3f, 0.8f) : new MinMax(2f, 4.5f);
        effect.StartSize = looping ? new MinMax(0.15f, 0.3f) : new MinMax(0.1f, 0.22f);
        effect.StartColor = colour;
        effect.StartColorMax = colourMax;
        effect.GravityModifier = looping ? -0.05f : 0.6f;
        effect.Shape = ParticleShape.Sphere;
        effect.ShapeRadius = 0.3f;
        // World space leaves emitted particles where they were born, so the trail stays behind the
        // moving car instead of travelling with it.
        effect.SimulationSpace = ParticleSimulationSpace.World;
    }
}
