/*
 * Assembles the auction in code: Build hangs a stage next to the given spot, fills an
 * AuctionComponent with points, cameras, effects and the buyer template, then stores the bid
 * screen on the UIManager. BuyerTemplate joins a jointed body, outfit parts and the animator from
 * BuyerController, while Screen wires its buttons to the AuctionUIComponent it creates. What
 * should appear later is built inactive, disabled or not playing, so this code prepares the
 * auction and the components run it. BulldozerUnlock reuses Sparks and the AuctionOut sound, and
 * the map scene reuses the buyer template.
 */
using System.Numerics;
using _GameData_.Scripts.Entities;
using _GameData_.Scripts.Entities.NPC;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scripts.UI;
using Gameplay.Stack;
using Gameplay.Stack.Interactions;
using Utils;

namespace Game.Scenes;

/// <summary>
/// The auction's side of a house scene: the pedestal on the auction spot, three places where the
/// buyers stand in front of it, where they come from, the two cameras, confetti, the pile the payout
/// lands on, the buyer template with its outfits, and the bid bubble on the interface.
/// </summary>
public static class AuctionStage
{
    public const string BuyerName = "Buyer";
    public const string ScreenName = "AuctionScreen";
    public const string RewardName = "AuctionReward";

    /// <summary>Where the buyers stand, relative to the spot (the worker faces -z, towards the camera).</summary>
    public static readonly Vector3[] BuyerPlaces = [new(-1.6f, 0f, -3.2f), new(0f, 0f, -3.8f), new(1.6f, 0f, -3.2f)];

    public static readonly SoundEffect AuctionOut = new("Auction out",
        new SoundLayer(Synth.Tone("Auction out", 523f, 1046f, 0.3f, Waveform.Triangle, 0.4f)));
    public static readonly SoundEffect AcceptClick = new("Bid accept",
        new SoundLayer(Synth.Tone("Bid accept", 660f, 990f, 0.12f, Waveform.Sine, 0.35f)));
    public static readonly SoundEffect DeclineClick = new("Bid decline",
        new SoundLayer(Synth.Tone("Bid decline", 330f, 220f, 0.12f, Waveform.Square, 0.2f)));

    /// <summary>
    /// Splits 0xRRGGBB into opaque bytes: each shift brings one channel to the low eight bits and
    /// the cast drops the rest, so 0xF2C14E becomes 242, 193, 78.
    /// </summary>
    private static Color32 C(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, 255);

    /// <summary>Adds the auction beside <paramref name="spot"/> and its bubble to the interface of <paramref name="ui"/>.</summary>
    public static AuctionComponent Build(HouseContent.Place spot, UIManager ui)
    {
        var stage = new GameObject("Auction stage");
        // The stage is a sibling of the spot, not its child, so hiding the spot leaves the auction
        // visible. Only the local position is copied; a rotation or scale on the spot itself does
        // not reach the stage.
        stage.Transform.SetParent(spot.Root.Transform.Parent, false);
        stage.Transform.LocalPosition = spot.Root.Transform.LocalPosition;
        var auction = stage.AddComponent<AuctionComponent>();
        var t = stage.Transform;

        // A height of 0.5 centred at 0.25 rests on the floor and ends at 0.5, which is where the
        // avatar point lies; change these numbers together. The trim is a child, so it hides and
        // shows with the pedestal.
        var pedestal = PrimitiveObjects.Create("Pedestal", Primitives.Cylinder(0.75f, 0.5f, 24, C(0xF2C14E)), null, t, new Vector3(0f, 0.25f, 0f));
        PrimitiveObjects.Create("Trim", Primitives.Ring(0.7f, 0.8f, 24, C(0xB5179E)), null, pedestal.Transform, new Vector3(0f, 0.26f, 0f));
        pedestal.SetActive(false);
        auction.pedestal = pedestal;
        auction.pedestalVFX = Sparks(t, "Pedestal dust", new Vector3(0f, 0.2f, 0f), new Color(0.9f, 0.85f, 0.7f, 1f), null, 40);
        auction.pointForAvatar = Point(t, "Avatar point", new Vector3(0f, 0.5f, 0f));
        // The index only makes the names distinct. The points keep the order of BuyerPlaces: left,
        // middle (0.6 further out), right.
        foreach (var (p, i) in BuyerPlaces.Select((p, i) => (p, i)))
            auction.pointsForNPC.Add(Point(t, "Buyer point " + i, p));
        auction.pointToSpawnNPC = Point(t, "Buyer spawn", new Vector3(1f, 0f, -11f));
        auction.prefabNPC = BuyerTemplate();
        auction.listToDisableObjectAfterStartAuction.Add(spot.Ring.GameObject);
        auction.confeti.Add(Sparks(t, "Confetti left", new Vector3(-1.4f, 2.6f, -0.5f), new Color(1f, 0.3f, 0.5f, 1f), new Color(0.3f, 0.7f, 1f, 1f), 80));
        auction.confeti.Add(Sparks(t, "Confetti right", new Vector3(1.4f, 2.6f, -0.5f), new Color(1f, 0.9f, 0.2f, 1f), new Color(0.4f, 1f, 0.4f, 1f), 80));
        auction.sfxAuctionOut = AuctionOut;

        // The payout lands in front of the pedestal, on the way to the exit truck.
        var pile = PrimitiveObjects.Create("Auction money", Primitives.Box(new Vector3(1.4f, 0.1f, 1.4f), C(0xC8C8C8)), null, t, new Vector3(2f, 0.05f, -1.6f));
        // The pile area repeats the 1.4 by 1.4 footprint of the box above, so resize both together
        // or the money will not match its base.
        var stack = _GameData_.Scripts.Entities.Player.MoneyCollectorComponent.MoneyPile(pile, new Vector2(1.4f, 1.4f));
        auction.receiver = Ref<IItemReceiver>.From(stack);

        // Both cameras aim at this one point, so moving it reframes the path shot and the final
        // shot alike.
        var look = Point(t, "Camera target", new Vector3(0f, 1.3f, -2f));
        auction.pathCamera = Lens(t, "Auction path camera", new Vector3(-6f, 6.5f, -9f), look);
        auction.finalCamera = Lens(t, "Auction camera", new Vector3(0f, 5f, -12.5f), look);

        // Done last and on another object: the screen lives under the canvas of the interface, not
        // under the stage, so destroying the stage would leave it behind.
        ui.AuctionScreen = Screen(ui);
        return auction;
    }

    private static Transform Point(Transform parent, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        return go.Transform;
    }

    /// <summary>
    /// Creates a camera that is switched off; it can take the view only after something enables it.
    /// The two auction cameras share one priority, so the number alone does not decide between
    /// them.
    /// </summary>
    private static VirtualCamera Lens(Transform parent, string name, Vector3 at, Transform look)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        var lens = go.AddComponent<VirtualCamera>();
        lens.LookAt = look;
        // Above the bodies' own cameras, below the exit truck's.
        lens.Priority = 15;
        lens.Enabled = false;
        return lens;
    }

    /// <summary>
    /// One-shot effect: the rate is zero and a single burst at time 0 releases all particles, so
    /// count is the whole amount (40 for the dust, 80 for each confetti). It stays silent until
    /// played, because it neither starts on awake nor loops. A null color2 leaves the effect with a
    /// single colour.
    /// </summary>
    internal static ParticleSystem Sparks(Transform parent, string name, Vector3 at, Color color, Color? color2, int count)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.Duration = 0.2f;
        ps.Shape = ParticleShape.Sphere;
        ps.StartSpeed = new MinMax(2f, 4f);
        ps.StartLifetime = new MinMax(0.8f, 1.4f);
        ps.StartSize = new MinMax(0.08f, 0.16f);
        ps.StartColor = color;
        ps.StartColorMax = color2;
        ps.GravityModifier = 0.4f;
        ps.RateOverTime = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, count));
        return ps;
    }

    // ---- the buyer ----

    private static readonly (uint Shirt, uint Hat)[] Outfits =
    [
        (0x2A9D8F, 0x264653), (0xE76F51, 0xF4A261), (0x6A4C93, 0xFFCA3A), (0x1982C4, 0xFFFFFF),
    ];

    /// <summary>The animator of a buyer: walking, walking off sad, the bid, cheering and waving.</summary>
    public static AnimatorController BuyerController()
    {
        // Idle is the hub: both walks and the bid start from it and return to it. Because neither
        // walk leads to the other, changing the sad flag during a walk has no effect until the
        // move flag drops and Idle is passed again.
        var c = new AnimatorController(BuyerName);
        c.AddParameter(NPCComponent.MoveParameter, AnimatorParameterType.Bool);
        c.AddParameter(NPCComponent.SadParameter, AnimatorParameterType.Bool);
        c.AddParameter(NPCComponent.BetTrigger, AnimatorParameterType.Trigger);
        c.AddState(NPCComponent.IdleState, ProceduralPoses.Idle, 2f);
        c.AddState("Walk", ProceduralPoses.Walk, 0.6f);
        c.AddState(NPCComponent.SadWalkState, ProceduralPoses.SadWalk, 0.9f);
        // The trigger's name doubles as the state's name here, so renaming the constant changes
        // both. The pose plays once, and the exit-time transition at the end brings the buyer back
        // to Idle without any parameter.
        c.AddState(NPCComponent.BetTrigger, ProceduralPoses.Pointing, 1f, loop: false);
        // No transition leads into or out of the victory and waving states, so code has to play
        // them by name and also play another state to leave them.
        c.AddState(NPCComponent.VictoryIdleState, ProceduralPoses.Victory, 1f);
        c.AddState(NPCComponent.WavingState, ProceduralPoses.Wave, 1f);
        var move = new AnimatorCondition(NPCComponent.MoveParameter, AnimatorConditionMode.If);
        var stop = new AnimatorCondition(NPCComponent.MoveParameter, AnimatorConditionMode.IfNot);
        // The sad flag makes the two ways out of Idle exclusive: moving and not sad gives Walk,
        // moving and sad gives SadWalk. Without that second condition both transitions would match
        // at once.
        c.AddTransition(NPCComponent.IdleState, "Walk", move, new AnimatorCondition(NPCComponent.SadParameter, AnimatorConditionMode.IfNot));
        c.AddTransition(NPCComponent.IdleState, NPCComponent.SadWalkState, move, new AnimatorCondition(NPCComponent.SadParameter, AnimatorConditionMode.If));
        c.AddTransition("Walk", NPCComponent.IdleState, stop);
        c.AddTransition(NPCComponent.SadWalkState, NPCComponent.IdleState, stop);
        c.AddTransition(NPCComponent.IdleState, NPCComponent.BetTrigger, new AnimatorCondition(NPCComponent.BetTrigger, AnimatorConditionMode.If));
        c.Transitions.Add(new AnimatorTransition { From = NPCComponent.BetTrigger, To = NPCComponent.IdleState, HasExitTime = true, ExitTime = 1f, Duration = 0.2f });
        return c;
    }

    /// <summary>
    /// A buyer built of primitives: skin, trousers and shoes
    /// always, shirt and hat by outfit (inactive until dressed). The parts are found by name by the rig.
    /// </summary>
    public static GameObject BuyerTemplate()
    {
        var root = GameObject.CreateTemplate(BuyerName);
        var skin = C(0xF1C27D);
        var trousers = C(0x3A3A48);
        var body = new GameObject("Body").Transform;
        body.SetParent(root.Transform, false);
        // Joints are empty pivots at neck, shoulders and hips, and the meshes hang off them with
        // an offset. Rotating a joint therefore swings the whole limb from its end instead of
        // spinning it about its middle.
        var head = Joint("Head", body, new Vector3(0f, 1.36f, 0f));
        PrimitiveObjects.Create("Face", Primitives.Sphere(0.19f, 12, 8, skin), null, head, new Vector3(0f, 0.12f, 0f));
        var armL = Joint("ArmL", body, new Vector3(-0.3f, 1.28f, 0f));
        var armR = Joint("ArmR", body, new Vector3(0.3f, 1.28f, 0f));
        var legL = Joint("LegL", body, new Vector3(-0.12f, 0.74f, 0f));
        var legR = Joint("LegR", body, new Vector3(0.12f, 0.74f, 0f));
        foreach (var leg in new[] { legL, legR })
        {
            // Measured down from the hip at 0.74: the leg's centre lies at 0.38 and the shoe's at
            // 0.02, so the feet meet the floor at the root's height.
            PrimitiveObjects.Create("Leg", Primitives.Capsule(0.09f, 0.72f, 8, trousers), null, leg, new Vector3(0f, -0.36f, 0f));
            PrimitiveObjects.Create("Shoe", Primitives.Box(new Vector3(0.16f, 0.08f, 0.26f), C(0x222222)), null, leg, new Vector3(0f, -0.72f, 0.04f));
        }
        var pack = root.AddComponent<ClothesPackComponent>();
        // Each outfit is five parts spread over body, arms and head but kept in one list, so
        // dressing means activating one list. All outfits occupy the same places, and two active
        // at once would overlap. List order follows Outfits, and four outfits give twenty hidden
        // parts.
        foreach (var (shirtRgb, hatRgb) in Outfits)
        {
            var shirt = C(shirtRgb);
            var parts = new List<GameObject>
            {
                PrimitiveObjects.Create("Shirt", Primitives.RoundedBox(new Vector3(0.46f, 0.58f, 0.28f), 0.08f, 2, shirt), null, body, new Vector3(0f, 1.03f, 0f)),
                PrimitiveObjects.Create("Sleeve", Primitives.Capsule(0.075f, 0.52f, 8, shirt), null, armL, new Vector3(0f, -0.24f, 0f)),
                PrimitiveObjects.Create("Sleeve", Primitives.Capsule(0.075f, 0.52f, 8, shirt), null, armR, new Vector3(0f, -0.24f, 0f)),
                PrimitiveObjects.Create("Hat", Primitives.Cylinder(0.2f, 0.16f, 14, C(hatRgb)), null, head, new Vector3(0f, 0.3f, 0f)),
                PrimitiveObjects.Create("Brim", Primitives.Cylinder(0.28f, 0.03f, 14, C(hatRgb)), null, head, new Vector3(0f, 0.23f, 0f)),
            };
            foreach (var part in parts) part.SetActive(false);
            pack.ClothesLists.Add(new ClothesList { data = parts });
        }
        root.AddComponent<PoseRig>();
        root.AddComponent<Animator>().Controller = BuyerController();
        var npc = root.AddComponent<NPCComponent>();
        // Hands over the pivot, not the face mesh, so whatever turns the head moves the face and
        // hat with it.
        npc.Head = head;
        return root;
    }

    private static Transform Joint(string name, Transform parent, Vector3 at)
    {
        var joint = new GameObject(name).Transform;
        joint.SetParent(parent, false);
        joint.LocalPosition = at;
        return joint;
    }

    // ---- the bid bubble ----

    private static AuctionUIComponent Screen(UIManager ui)
    {
        // Needs the UIManager to share its object with the Canvas; a missing one would only show
        // up as a null further on.
        var canvas = ui.GetComponent<Canvas>()!;
        var root = Ui.Element(ScreenName, canvas).Stretch();
        // Under the iris, which covers everything.
        if (ui.blackCircle != null) root.Transform.SetSiblingIndex(ui.blackCircle.Transform.GetSiblingIndex());
        // Created before the buttons because their click handlers are bound to its methods. Those
        // methods share names with this class's sound effects: screen.AcceptClick is the handler,
        // while the plain AcceptClick assigned further down is the sound.
        var screen = root.GameObject.AddComponent<AuctionUIComponent>();

        var bubble = Ui.Image("Bubble", root, new Color(1f, 0.97f, 0.88f, 1f), SpriteArt.RoundedRect(128, 128, 40));
        bubble.RectTransform.Place(new Vector2(0f, 0f), Vector2.Zero, new Vector2(460f, 300f), new Vector2(0.5f, 0f));
        bubble.RaycastTarget = false;
        var text = Ui.Label("Bid", bubble, "0" + AuctionUIComponent.Currency, 96f, new Color(0.15f, 0.15f, 0.2f, 1f));
        text.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(440f, 120f));
        var accept = Ui.Button("Accept", bubble, "SELL", new Color(0.3f, 0.8f, 0.35f, 1f), SpriteArt.RoundedRect(96, 96, 30), screen.AcceptClick);
        accept.GetComponent<RectTransform>()!.Place(new Vector2(0.75f, 0f), new Vector2(0f, 70f), new Vector2(190f, 100f));
        var decline = Ui.Button("Decline", bubble, "NO", new Color(0.9f, 0.3f, 0.3f, 1f), SpriteArt.RoundedRect(96, 96, 30), screen.DeclineClick);
        decline.GetComponent<RectTransform>()!.Place(new Vector2(0.25f, 0f), new Vector2(0f, 70f), new Vector2(190f, 100f));
        // Takes exactly the place of the decline button, so the two must not be active together.
        // It starts hidden, leaving SELL and NO as the first pair.
        var ad = Ui.Button("Ad", bubble, "BEST", new Color(0.95f, 0.7f, 0.15f, 1f), SpriteArt.RoundedRect(96, 96, 30), screen.Retry);
        ad.GetComponent<RectTransform>()!.Place(new Vector2(0.25f, 0f), new Vector2(0f, 70f), new Vector2(190f, 100f));
        var adIcon = Ui.Image("AdIcon", ad, Color.White, GameIcons.AdVideo());
        adIcon.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(70f, 70f));
        adIcon.RaycastTarget = false;
        ad.GameObject.SetActive(false);

        screen.bubble = bubble.RectTransform;
        screen.textBubble = text;
        screen.defaultButton = accept.GameObject;
        screen.decline = decline.GameObject;
        screen.adsButton = ad.GameObject;
        screen.spriteCircleAccept = Circle(accept, new Color(1f, 1f, 1f, 0.6f));
        screen.spriteCircleDecline = Circle(decline, new Color(1f, 1f, 1f, 0.6f));
        screen.rewardItem = GameAssets.Find<RewardItem>(RewardName);
        screen.sfxAcceptClick = AcceptClick;
        screen.sfxDeclineClick = DeclineClick;
        // Hidden only after everything is wired; the screen has to be activated before the bubble
        // can be seen.
        root.GameObject.SetActive(false);
        return screen;
    }

    /// <summary>
    /// Press marker laid over the middle of a button. It ignores raycasts, so a tap still reaches
    /// the button below, and it stays hidden until the screen shows it.
    /// </summary>
    private static GameObject Circle(Component button, Color color)
    {
        var circle = Ui.Image("Press", button, color, SpriteArt.Circle(128));
        circle.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160f, 160f));
        circle.RaycastTarget = false;
        circle.GameObject.SetActive(false);
        return circle.GameObject;
    }
}
