using System.Numerics;
using _GameData_.Scripts.Entities.Items;
using _GameData_.Scripts.Entities.Items.Interfaces;
using _GameData_.Scripts.Entities.Player;
using _GameData_.Scripts.Entities.Player.Bulldozer;
using _GameData_.Scripts.Entities.Player.Vacuum;
using _GameData_.Scripts.Entities.Trash;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scripts.Core;
using Game.Scenes.Templates;
using Game.Scripts.ScriptableObjects;
using Game.Scripts.Structs;
using ItemModel = _GameData_.Scripts.ScriptableObjects.Items.ItemData;

namespace Game.Scenes;

/// <summary>
/// The player's bodies and instruments, built from primitives with vertex colours: the worker
/// (avatar) with its animator and hand, the vacuum cleaner with its suction sphere and pack chain,
/// the bulldozer with its blade and load, and one model per instrument level.
/// </summary>
public static class PlayerModels
{
    public const string HammerId = "hammer";
    public const string BigHammerId = "big_hammer";
    public const string ScraperId = "scraper";

    /// <summary>An effect of one synthesised clip; none without a running host (templates made before start).</summary>
    private static SoundEffect? Sfx(string clip, float volume = 1f)
    {
        var host = GameHost.Current;
        return host == null ? null : new SoundEffect(clip, new SoundLayer(host.GetSystem<AudioSystem>().Sounds[clip], volume));
    }

    private static Color32 C(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, 255);

    public static readonly Vector3 AvatarStart = Vector3.Zero;
    public static readonly Vector3 CleanerStart = new(2f, 0f, -1f);

    // The cleaner glides at one height (its body never rises or falls), so its shell and look sit just
    // above the floor tiles, over the tiles and the yard alike.
    private static readonly float CleanerLift = new HouseSettings().FloorThickness + 0.01f;

    /// <summary>
    /// The player's side of a house scene: the worker and the vacuum cleaner with the instruments of
    /// the content, each with its own following camera, which <paramref name="main"/> takes.
    /// </summary>
    public static (AvatarComponent Avatar, VacuumCleaner Cleaner) AddToHouse(Camera? main, CameraStateItem view)
    {
        var instruments = new[] { "Hammer", "BigHammer", "Scraper" }.Select(GameAssets.Get<InstrumentItem>).ToList();
        var avatar = BuildAvatar(AvatarStart, instruments);
        var cleaner = BuildVacuumCleaner(CleanerStart,
            GameAssets.Get<InstrumentItem>("VacuumCleaner"), GameAssets.Get<InstrumentItem>("VacuumCapacity"), GameAssets.Get<InstrumentItem>("VacuumField"));
        AddCamera(avatar, avatar.Transform, view);
        AddCamera(cleaner, cleaner.Transform, view);
        if (main != null && main.GetComponent<CameraDirector>() == null) main.GameObject.AddComponent<CameraDirector>();
        return (avatar, cleaner);
    }

    /// <summary>A body's own camera for the shared view: it follows the body and is on while the body is controlled.</summary>
    public static VirtualCamera AddCamera(Component body, Transform follow, CameraStateItem view)
    {
        var go = new GameObject($"{body.Name} camera");
        go.SetActive(false);
        var camera = go.AddComponent<VirtualCamera>();
        camera.Follow = follow;
        camera.FollowOffset = view.Offset;
        go.Transform.SetPositionAndRotation(follow.Position + view.Offset, Quat.Euler(view.Rotation));
        var candidate = go.AddComponent<CharacterCamera>();
        candidate.cameraStateItem = view;
        candidate.Type = view.State;
        candidate.cameraContainer = body;
        candidate.IsRemoteConfigiration = true;
        camera.Enabled = false;
        go.SetActive(true);
        if (body is ICameraContainer owner) owner.Camera = camera;
        return camera;
    }

    // ---- the worker ----

    /// <summary>The animator of the worker: run blend, riding, the two hammer swings with their clip events, carrying, two fixed states.</summary>
    public static AnimatorController AvatarController(IEnumerable<string> holdingPoses)
    {
        var c = new AnimatorController("Worker");
        c.AddParameter(AnimationsTags.Speed, AnimatorParameterType.Float);
        c.AddParameter(AvatarAnimationComponent.Rider, AnimatorParameterType.Bool);
        c.AddParameter(AvatarAnimationComponent.RiderValue, AnimatorParameterType.Float);
        c.AddParameter(AvatarAnimationComponent.UseHammer, AnimatorParameterType.Bool);
        c.AddParameter(AvatarAnimationComponent.UseBigHammer, AnimatorParameterType.Bool);
        c.AddParameter(AvatarAnimationComponent.Box, AnimatorParameterType.Bool);
        foreach (var id in holdingPoses) c.AddParameter(id, AnimatorParameterType.Bool);

        c.AddState("Idle", ProceduralPoses.Idle, 2f);
        c.AddState("Walk", ProceduralPoses.Walk, 0.6f);
        c.AddState("Carry", ProceduralPoses.Carry, 0.6f);
        c.AddState("Ride", ProceduralPoses.Ride, 1f);
        c.AddState("Hammer", ProceduralPoses.HammerSwing, 0.6f, loop: false)
            .WithEvent(0.2f, nameof(AvatarAnimationComponent.PlayHammerWhooshSFX))
            .WithEvent(0.42f, nameof(AvatarAnimationComponent.Attack))
            .WithEvent(0.6f, nameof(AvatarAnimationComponent.EndAttackHammer));
        c.AddState("BigHammer", ProceduralPoses.HammerSwing, 0.6f, loop: false)
            .WithEvent(0.2f, nameof(AvatarAnimationComponent.PlayBigHammerWhoosh))
            .WithEvent(0.42f, nameof(AvatarAnimationComponent.Attack))
            .WithEvent(0.6f, nameof(AvatarAnimationComponent.EndAttackBigHammer));
        c.AddState(AvatarAnimationComponent.VictoryIdle, ProceduralPoses.Victory, 1f);
        c.AddState(AvatarAnimationComponent.Pointing, ProceduralPoses.Pointing, 1f);
        c.DefaultState = "Idle";

        var ride = new AnimatorCondition(AvatarAnimationComponent.Rider, AnimatorConditionMode.If);
        var walking = new AnimatorCondition(AnimationsTags.Speed, AnimatorConditionMode.Greater, 0.05f);
        var standing = new AnimatorCondition(AnimationsTags.Speed, AnimatorConditionMode.Less, 0.05f);
        c.AddTransition(null, "Ride", ride);
        c.AddTransition("Ride", "Idle", new AnimatorCondition(AvatarAnimationComponent.Rider, AnimatorConditionMode.IfNot));
        foreach (var from in new[] { "Idle", "Walk", "Carry" })
        {
            c.AddTransition(from, "Hammer", new AnimatorCondition(AvatarAnimationComponent.UseHammer, AnimatorConditionMode.If));
            c.AddTransition(from, "BigHammer", new AnimatorCondition(AvatarAnimationComponent.UseBigHammer, AnimatorConditionMode.If));
        }
        // A swing whose flag is raised again as the clip ends starts over.
        c.Transitions.Add(new AnimatorTransition { From = "Hammer", To = "Hammer", HasExitTime = true, ExitTime = 1f, Duration = 0f, Conditions = { new(AvatarAnimationComponent.UseHammer, AnimatorConditionMode.If) } });
        c.Transitions.Add(new AnimatorTransition { From = "BigHammer", To = "BigHammer", HasExitTime = true, ExitTime = 1f, Duration = 0f, Conditions = { new(AvatarAnimationComponent.UseBigHammer, AnimatorConditionMode.If) } });
        c.AddTransition("Hammer", "Idle", new AnimatorCondition(AvatarAnimationComponent.UseHammer, AnimatorConditionMode.IfNot));
        c.AddTransition("BigHammer", "Idle", new AnimatorCondition(AvatarAnimationComponent.UseBigHammer, AnimatorConditionMode.IfNot));
        c.AddTransition("Idle", "Carry", new AnimatorCondition(AvatarAnimationComponent.Box, AnimatorConditionMode.If), walking);
        c.AddTransition("Idle", "Walk", walking);
        c.AddTransition("Walk", "Carry", new AnimatorCondition(AvatarAnimationComponent.Box, AnimatorConditionMode.If));
        c.AddTransition("Walk", "Idle", standing);
        c.AddTransition("Carry", "Walk", new AnimatorCondition(AvatarAnimationComponent.Box, AnimatorConditionMode.IfNot));
        c.AddTransition("Carry", "Idle", standing);
        // The auction's poses hold until the worker moves off.
        c.AddTransition(AvatarAnimationComponent.VictoryIdle, "Walk", walking);
        c.AddTransition(AvatarAnimationComponent.Pointing, "Walk", walking);
        return c;
    }

    /// <summary>The worker at <paramref name="position"/>, holding whichever of <paramref name="instruments"/> the stage gives it.</summary>
    public static AvatarComponent BuildAvatar(Vector3 position, IReadOnlyList<InstrumentItem> instruments)
    {
        var root = new GameObject("Avatar") { Tag = Tags.Player };
        root.Transform.Position = position;
        var body = root.AddComponent<Rigidbody>();
        body.FreezeRotation = true;
        body.Mass = 60f;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.6f;
        capsule.Center = new Vector3(0, 0.8f, 0);

        var t = root.Transform;
        var model = new GameObject("Model").Transform;
        model.SetParent(t, false);
        var skin = C(0xFFCC99);
        var shirt = C(0xFF8C42);
        var jeans = C(0x3D5A80);
        PrimitiveObjects.Create("Torso", Primitives.RoundedBox(new Vector3(0.5f, 0.6f, 0.3f), 0.08f, 2, shirt), null, model, new Vector3(0, 1.05f, 0));
        var head = Limb("Head", model, new Vector3(0, 1.38f, 0), Primitives.Sphere(0.2f, 12, 8, skin), new Vector3(0, 0.12f, 0));
        PrimitiveObjects.Create("Helmet", Primitives.Sphere(0.22f, 12, 6, C(0xFFD23F)), null, head, new Vector3(0, 0.2f, 0), null, new Vector3(1, 0.6f, 1));
        var armL = Limb("ArmL", model, new Vector3(-0.32f, 1.3f, 0), Primitives.Capsule(0.08f, 0.55f, 8, shirt), new Vector3(0, -0.25f, 0));
        var armR = Limb("ArmR", model, new Vector3(0.32f, 1.3f, 0), Primitives.Capsule(0.08f, 0.55f, 8, shirt), new Vector3(0, -0.25f, 0));
        var legL = Limb("LegL", model, new Vector3(-0.13f, 0.75f, 0), Primitives.Capsule(0.1f, 0.75f, 8, jeans), new Vector3(0, -0.37f, 0));
        var legR = Limb("LegR", model, new Vector3(0.13f, 0.75f, 0), Primitives.Capsule(0.1f, 0.75f, 8, jeans), new Vector3(0, -0.37f, 0));

        var hand = new GameObject("Hand");
        hand.Transform.SetParent(armR, false);
        hand.Transform.LocalPosition = new Vector3(0, -0.55f, 0.05f);
        var back = new GameObject("Back").Transform;
        back.SetParent(model, false);
        back.LocalPosition = new Vector3(0, 1.1f, -0.2f);
        back.LocalRotation = Quat.Euler(0, 0, 30);
        // The scraper is pushed along the floor with both hands: held in front of the body, not in the
        // swinging hand, so its blade stays on the floor while the worker walks. On the back its blade
        // points up, clear of the floor.
        var scraperHold = new GameObject("ScraperHold");
        scraperHold.Transform.SetParent(model, false);
        scraperHold.Transform.LocalPosition = ScraperHold;
        var scraperBack = new GameObject("ScraperBack").Transform;
        scraperBack.SetParent(model, false);
        scraperBack.LocalPosition = new Vector3(0, 1.2f, -0.22f);
        scraperBack.LocalRotation = Quat.FromToRotation(ScraperReach, new Vector3(0.35f, 0.85f, -0.2f));

        var rig = model.GameObject.AddComponent<PoseRig>();
        rig.SetPart(PoseRig.Part.Body, model);
        rig.SetPart(PoseRig.Part.Head, head);
        rig.SetPart(PoseRig.Part.ArmL, armL);
        rig.SetPart(PoseRig.Part.ArmR, armR);
        rig.SetPart(PoseRig.Part.LegL, legL);
        rig.SetPart(PoseRig.Part.LegR, legR);
        var animator = model.GameObject.AddComponent<Animator>();
        animator.Controller = AvatarController(instruments.Select(i => i.id));

        root.AddComponent<HapticComponent>();
        var animation = root.AddComponent<AvatarAnimationComponent>();
        animation.sfxHammerWhoosh = Sfx(SoundBank.Whoosh, 0.5f);
        animation.sfxBigHammerWhoosh = Sfx(SoundBank.Whoosh, 0.8f);
        var avatar = root.AddComponent<AvatarComponent>();
        avatar.Animator = animator;
        foreach (var item in instruments)
        {
            EnsureModels(item);
            bool scraper = item.id == ScraperId;
            avatar.ItemData.Add(new _GameData_.Scripts.Entities.Player.ItemData
            {
                instrumentItem = item,
                parentForInstrument = scraper ? scraperHold : hand,
                parentForIdlePosition = scraper ? scraperBack : back,
            });
        }
        GameLayers.IsolateScraperBlade();
        AddMoneyCollector(root.Transform, new Vector3(0, 1f, 0), 0.8f, hand.Transform, root.GetComponent<HapticComponent>());
        DecorationSupply.AddBackpack(root, model);
        return avatar;
    }

    private static Transform Limb(string name, Transform parent, Vector3 pivot, Mesh mesh, Vector3 meshOffset)
    {
        var joint = new GameObject(name).Transform;
        joint.SetParent(parent, false);
        joint.LocalPosition = pivot;
        PrimitiveObjects.Create(name + " mesh", mesh, null, joint, meshOffset);
        return joint;
    }

    private static MoneyCollectorComponent AddMoneyCollector(Transform parent, Vector3 at, float radius, Transform receiver, HapticComponent? haptic)
    {
        var go = new GameObject("MoneyCollector");
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = true;
        var collector = go.AddComponent<MoneyCollectorComponent>();
        collector.receiverPoint = receiver;
        collector.hapticComponent = haptic;
        collector.sfxMainMoney = Sfx(SoundBank.Coin, 0.6f);
        return collector;
    }

    // ---- instrument models ----

    /// <summary>Gives an instrument one model per main level when its asset names none (models are built here, not stored).</summary>
    public static void EnsureModels(InstrumentItem item)
    {
        if (HasModels(item)) return;
        item.data.Clear();
        for (int level = 0; level < 3; level++)
        {
            var template = item.id switch
            {
                BigHammerId => BigHammerTemplate(item, level),
                ScraperId => ScraperTemplate(item, level),
                _ => HammerTemplate(item, level),
            };
            item.data.Add(new ItemModel { prefab = template });
        }
    }

    private static bool HasModels(InstrumentItem item) => item.data.Count > 0 && item.data.TrueForAll(d => d.prefab != null);

    private static readonly uint[] LevelColours = { 0x90A4AE, 0xFFB300, 0x26C6DA };

    private static GameObject HammerTemplate(InstrumentItem item, int level)
    {
        var root = GameObject.CreateTemplate($"Hammer {level + 1}");
        var scale = new GameObject("Scale");
        scale.Transform.SetParent(root.Transform, false);
        PrimitiveObjects.Create("Handle", Primitives.Cylinder(0.03f, 0.5f, 6, C(0x6D4C41)), null, scale.Transform, new Vector3(0, 0, 0.1f), Quat.Euler(90, 0, 0));
        var head = PrimitiveObjects.Create("Head", Primitives.Box(new Vector3(0.12f, 0.12f, 0.25f), C(LevelColours[level])), null, scale.Transform, new Vector3(0, 0, 0.35f), Quat.Euler(0, 90, 0));
        var trail = head.AddComponent<TrailRenderer>();
        trail.Emitting = false;
        var hammer = root.AddComponent<HammerComponent>();
        hammer.instrumentItem = item;
        hammer.objectToScale = scale;
        hammer.layerMask = 1 << GameLayers.Furniture;
        hammer.trailRenderer = trail;
        hammer.sfxHammerHit = Sfx(SoundBank.Thud);
        hammer.meshRenderers.Add(head.GetComponent<MeshRenderer>()!);
        hammer.upgradeMesh.Add(head.GetComponent<MeshRenderer>()!);
        return root;
    }

    private static GameObject BigHammerTemplate(InstrumentItem item, int level)
    {
        var root = GameObject.CreateTemplate($"BigHammer {level + 1}");
        var scale = new GameObject("Scale");
        scale.Transform.SetParent(root.Transform, false);
        PrimitiveObjects.Create("Handle", Primitives.Cylinder(0.04f, 0.9f, 6, C(0x5D4037)), null, scale.Transform, new Vector3(0, 0, 0.3f), Quat.Euler(90, 0, 0));
        var head = PrimitiveObjects.Create("Head", Primitives.Box(new Vector3(0.22f, 0.22f, 0.45f), C(LevelColours[level])), null, scale.Transform, new Vector3(0, 0, 0.75f), Quat.Euler(0, 90, 0));
        head.AddComponent<TrailRenderer>().Emitting = false;
        // The impact puff comes out of the head.
        var pivot = head.AddComponent<Rigidbody>();
        pivot.IsKinematic = true;
        var hammer = root.AddComponent<BigHammerComponent>();
        hammer.instrumentItem = item;
        hammer.objectToScale = scale;
        hammer.layerMask = 1 << GameLayers.Wall;
        hammer.sfxHit = Sfx(SoundBank.Crack);
        hammer.meshRenderers.Add(head.GetComponent<MeshRenderer>()!);
        hammer.upgradeMesh.Add(head.GetComponent<MeshRenderer>()!);
        return root;
    }

    /// <summary>Where the worker holds the scraper's handle (worker's model space).</summary>
    private static readonly Vector3 ScraperHold = new(0f, 0.8f, 0.25f);

    /// <summary>The blade's edge from the handle's top: on the floor, ahead of the worker's feet.</summary>
    private static readonly Vector3 ScraperReach = new(0f, -0.8f, 0.45f);

    /// <summary>Width of the blade, and so of the strip of floor one pass scrapes.</summary>
    public const float ScraperBladeWidth = 0.8f;

    private static GameObject ScraperTemplate(InstrumentItem item, int level)
    {
        // The blade's collider sits on the scraper's own object: carried by the worker's body, its
        // contacts with the stuck floor reach the scraper. It reaches a little below and above the
        // floor tiles, so it meets them whether the worker stands on the tiles or on the bare ground.
        var root = GameObject.CreateTemplate($"Scraper {level + 1}");
        var look = new GameObject("Look");
        look.Transform.SetParent(root.Transform, false);
        var reach = ScraperReach;
        var tilt = Quat.FromToRotation(Vector3.UnitY, reach);
        PrimitiveObjects.Create("Handle", Primitives.Cylinder(0.025f, reach.Length(), 6, C(0x8D6E63)), null, look.Transform, reach * 0.5f, tilt);
        PrimitiveObjects.Create("Grip", Primitives.Cylinder(0.03f, 0.3f, 6, C(0x37474F)), null, look.Transform, Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
        var blade = PrimitiveObjects.Create("Blade", Primitives.Box(new Vector3(ScraperBladeWidth, 0.03f, 0.14f), C(LevelColours[level])), null, look.Transform, reach + new Vector3(0f, 0.03f, 0f));
        root.Layer = GameLayers.ScraperBlade;
        var touch = root.AddComponent<BoxCollider>();
        touch.Size = new Vector3(ScraperBladeWidth, 0.14f, 0.24f);
        touch.Center = reach;
        var scraper = root.AddComponent<ScraperComponent>();
        scraper.instrumentItem = item;
        scraper.objectToScale = look;
        scraper.root = root;
        scraper.sfxPut = Sfx(SoundBank.Click);
        scraper.sfxRemove = Sfx(SoundBank.Click, 0.6f);
        scraper.meshRenderers.Add(blade.GetComponent<MeshRenderer>()!);
        scraper.upgradeMesh.Add(blade.GetComponent<MeshRenderer>()!);
        return root;
    }

    // ---- the vacuum cleaner ----

    /// <summary>
    /// The vacuum cleaner at <paramref name="position"/>: body, suction sphere, pack chain and money
    /// collector. Its main model swaps by main level, so the three looks are templates of one mesh each.
    /// </summary>
    public static VacuumCleaner BuildVacuumCleaner(Vector3 position, InstrumentItem main, InstrumentItem capacity, InstrumentItem field, GameObject? packTemplate = null)
    {
        EnsureVacuumModels(main);
        // Tagged as the player: the work zones answer the body the player drives.
        var root = new GameObject("VacuumCleaner") { Tag = Tags.Player };
        root.Transform.Position = position;
        var body = root.AddComponent<Rigidbody>();
        // It glides at one height: without gravity, debris it bumped into lifted it for good.
        body.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
        body.UseGravity = false;
        body.IsKinematic = true;
        // The solid shell sits on its own layer that passes over loose trash: a full tank stops the
        // suction, and the rubble of a demolished house would otherwise wall the cleaner in.
        var shell = new GameObject("Shell") { Layer = GameLayers.Vehicle };
        shell.Transform.SetParent(root.Transform, false);
        var box = shell.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.9f, 0.6f, 1.2f);
        box.Center = new Vector3(0, 0.3f + CleanerLift, 0);
        Physics.IgnoreLayerCollision(GameLayers.Vehicle, GameLayers.WallFractureBroken);
        var suction = root.AddComponent<SphereCollider>();
        suction.IsTrigger = true;
        suction.Radius = 1.5f;
        // The same reach again higher up: rubble thrown onto the shop's kiosk or a truck's bed is
        // sucked down from beside it, else a stage could never reach its end without the magnet.
        var high = root.AddComponent<SphereCollider>();
        high.IsTrigger = true;
        high.Radius = suction.Radius;
        high.Center = new Vector3(0f, MagneticField.HighReach, 0f);

        var look = main.data[0].prefab!;
        var shape = PrimitiveObjects.Create("Body", look.GetComponent<MeshFilter>()!.SharedMesh!, null, root.Transform, new Vector3(0f, CleanerLift, 0f));
        var renderer = shape.GetComponent<MeshRenderer>()!;

        // The riding point follows the cleaner on its own (it rises with the cleaner's upgrades).
        var stand = new GameObject("PlayerStandPoint");
        stand.Transform.Position = position + new Vector3(0f, 0.6f + CleanerLift, 0f);
        stand.AddComponent<PlayerAnchor>().instrumentItem = main;

        var fx = new GameObject("Suction");
        fx.Transform.SetParent(root.Transform, false);
        fx.Transform.LocalPosition = new Vector3(0, 0.2f, 0.7f);
        var ps = fx.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Shape = ParticleShape.Cone;
        ps.ShapeAngle = 20f;
        ps.StartSpeed = new MinMax(-2.5f, -1.5f);
        ps.StartLifetime = new MinMax(0.3f, 0.5f);
        ps.StartSize = new MinMax(0.05f, 0.12f);
        ps.StartColor = new Color(0.9f, 0.9f, 0.85f, 0.8f);
        ps.RateOverTime = 30f;

        root.AddComponent<HapticComponent>();
        var cleaner = root.AddComponent<VacuumCleaner>();
        cleaner.instrumentItem = main;
        cleaner.capacityItem = capacity;
        cleaner.magneticFieldItem = field;
        cleaner.PlayerStandPoint = stand.Transform;
        cleaner.meshFilter = shape.GetComponent<MeshFilter>();
        cleaner.meshRenderer = renderer;
        cleaner.upgradeMesh.Add(renderer);
        var controller = root.AddComponent<VacuumController>();
        controller.vfxSuctionOfGarbage = ps;
        controller.sfxPlayTrack = Sfx(SoundBank.Vacuum, 0.5f);
        var magnetic = root.AddComponent<MagneticField>();
        magnetic.trigger = suction;
        magnetic.meshRenderers.Add(renderer);
        var spawner = root.AddComponent<FollowerSpawner>();
        spawner.followerTrashTemplate = packTemplate ?? DefaultPackTemplate();
        cleaner.MoneyCollectorComponent = AddMoneyCollector(root.Transform, new Vector3(0, 0.5f, 0), 1f, stand.Transform, root.GetComponent<HapticComponent>());
        // Not driven until the trash stage hands it over.
        controller.Enabled = false;
        magnetic.Enabled = false;
        spawner.Enabled = false;
        return cleaner;
    }

    /// <summary>The three looks of the cleaner, one combined vertex-coloured mesh each.</summary>
    public static void EnsureVacuumModels(InstrumentItem main)
    {
        if (HasModels(main)) return;
        main.data.Clear();
        uint[] bodies = { 0xE53935, 0x1E88E5, 0x43A047 };
        for (int level = 0; level < bodies.Length; level++)
        {
            var mesh = MeshCombiner.Combine(new[]
            {
                new CombineInstance(Primitives.RoundedBox(new Vector3(0.9f, 0.45f, 1.1f), 0.12f, 2, C(bodies[level])), Matrix4x4.CreateTranslation(0, 0.3f, 0)),
                new CombineInstance(Primitives.Cylinder(0.32f, 0.5f, 12, C(0xECEFF1)), Matrix4x4.CreateTranslation(0, 0.75f, -0.15f)),
                new CombineInstance(Primitives.Box(new Vector3(0.8f, 0.12f, 0.25f), C(0x37474F)), Matrix4x4.CreateTranslation(0, 0.08f, 0.65f)),
                new CombineInstance(Primitives.Cylinder(0.12f, 0.08f, 10, C(0x212121)), Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(-0.45f, 0.12f, -0.35f)),
                new CombineInstance(Primitives.Cylinder(0.12f, 0.08f, 10, C(0x212121)), Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(0.45f, 0.12f, -0.35f)),
            }, name: $"Vacuum {level + 1}");
            var template = GameObject.CreateTemplate($"Vacuum {level + 1}");
            template.AddComponent<MeshFilter>().SharedMesh = mesh;
            template.AddComponent<MeshRenderer>().SharedMaterial = GameHost.Current?.GetSystem<RenderingSystem>().DefaultMaterial ?? new Material(Shader.Lit);
            main.data.Add(new ItemModel { prefab = template });
        }
    }

    // ---- the bulldozer ----

    /// <summary>Stacks on the bulldozer's deck, two by two.</summary>
    public const int BulldozerStacks = 4;

    /// <summary>The bulldozer parked at <paramref name="position"/>, with its own camera for the shared view.</summary>
    public static BulldozerComponent AddBulldozer(CameraStateItem view, Vector3 position)
    {
        var bulldozer = BuildBulldozer(position);
        AddCamera(bulldozer, bulldozer.Transform, view);
        return bulldozer;
    }

    /// <summary>
    /// The bulldozer at <paramref name="position"/>, facing +z: a solid shell and a blade in front on
    /// the vehicles' layer, the collector's trigger around the blade, four stacks on the deck, spinning
    /// wheels and the engine loop. It glides at one height like the cleaner; the blade reaches down to
    /// the floor fragments it knocks loose. Parked (inactive) until a run is granted.
    /// </summary>
    public static BulldozerComponent BuildBulldozer(Vector3 position)
    {
        var root = new GameObject("Bulldozer");
        root.Transform.Position = position;
        var body = root.AddComponent<Rigidbody>();
        body.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
        body.UseGravity = false;
        body.IsKinematic = true;
        body.Mass = 200f;
        Physics.IgnoreLayerCollision(GameLayers.Vehicle, GameLayers.WallFractureBroken);

        var shell = new GameObject("Shell") { Layer = GameLayers.Vehicle };
        shell.Transform.SetParent(root.Transform, false);
        var box = shell.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.7f, 1.1f, 2.1f);
        box.Center = new Vector3(0f, 0.55f + CleanerLift, -0.2f);

        var blade = new GameObject("Blade") { Layer = GameLayers.Vehicle };
        blade.Transform.SetParent(root.Transform, false);
        var edge = blade.AddComponent<BoxCollider>();
        // Its bottom a little under the floor fragments' top, above the yard's ground.
        edge.Size = new Vector3(2.2f, 0.7f, 0.35f);
        edge.Center = new Vector3(0f, 0.37f, 1.2f);
        var weapon = blade.AddComponent<BulldozerWeapon>();
        weapon.colliders.Add(edge);

        PrimitiveObjects.Create("Body", BulldozerMesh(), null, root.Transform, new Vector3(0f, CleanerLift, 0f));
        var axle = new GameObject("Wheels");
        axle.Transform.SetParent(root.Transform, false);
        axle.Transform.LocalPosition = new Vector3(0f, 0.32f + CleanerLift, -0.85f);
        foreach (var x in new[] { -0.98f, 0.98f })
            PrimitiveObjects.Create("Wheel", WheelMesh(), null, axle.Transform, new Vector3(x, 0f, 0f));
        var spin = axle.AddComponent<Common.RotateComponent>();
        spin.axis = Common.RotateComponent.Axis.Right;
        spin.speed = 360f;
        spin.Enabled = false;

        var stacks = new GameObject("Stacks");
        stacks.Transform.SetParent(root.Transform, false);
        stacks.Transform.LocalPosition = new Vector3(0f, 0.72f + CleanerLift, -0.75f);
        var piles = new List<Utils.Ref<Gameplay.Stack.IItemStack>>();
        var into = new List<Utils.Ref<Gameplay.Stack.Interactions.IItemReceiver>>();
        for (int i = 0; i < BulldozerStacks; i++)
        {
            var pile = new GameObject("Stack " + i);
            pile.Transform.SetParent(stacks.Transform, false);
            pile.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -0.36f : 0.36f, 0f, i < 2 ? 0.2f : -0.2f);
            var stack = pile.AddComponent<Gameplay.Stack.ItemStack>();
            piles.Add(stack);
            into.Add(stack);
        }
        var source = stacks.AddComponent<Gameplay.Stack.Interactions.ItemForwarderItemStack>();
        source.values = piles.ToArray();
        stacks.AddComponent<Gameplay.Stack.Interactions.ItemForwarderReceivers>().values = into.ToArray();
        var controller = stacks.AddComponent<StackController>();
        controller.source = source;
        controller.Enabled = false;

        var collect = new GameObject("Collector");
        collect.Transform.SetParent(root.Transform, false);
        var reach = collect.AddComponent<SphereCollider>();
        reach.IsTrigger = true;
        reach.Radius = 1.4f;
        reach.Center = new Vector3(0f, 0.5f, 0.7f);
        var collector = collect.AddComponent<MagneticFieldStackComponent>();
        collector.receiver = stacks.GetComponent<Gameplay.Stack.Interactions.ItemForwarderReceivers>();
        collector.source = source;
        collector.stackController = controller;
        collector.baseConfig = ItemTemplate.Trash;

        root.AddComponent<HapticComponent>();
        // Items the magnet piled up are pulled in too; each brings its fragment to the collector.
        var pull = new GameObject("TrashStackCollector");
        pull.Transform.SetParent(root.Transform, false);
        pull.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var pullReach = pull.AddComponent<SphereCollider>();
        pullReach.IsTrigger = true;
        pullReach.Radius = 1.6f;
        var trash = pull.AddComponent<TrashStackCollectorComponent>();
        trash.receiverPoint = stacks.Transform;
        trash.iFullComponent = controller;
        trash.hapticComponent = root.GetComponent<HapticComponent>();
        collector.trashStackCollectorComponent = trash;

        var bulldozer = root.AddComponent<BulldozerComponent>();
        bulldozer.RotateComponent = spin;
        bulldozer.sfxEngineItem = Sfx(SoundBank.Engine, 0.25f);
        root.SetActive(false);
        return bulldozer;
    }

    /// <summary>Yellow body and cab, dark tracks, a grey blade on its arms, an exhaust pipe: one vertex-coloured mesh.</summary>
    private static Mesh BulldozerMesh()
    {
        var yellow = C(0xFFB300);
        var dark = C(0x37474F);
        var steel = C(0x90A4AE);
        var glass = C(0x81D4FA);
        static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);
        return MeshCombiner.Combine(new[]
        {
            new CombineInstance(Primitives.RoundedBox(new Vector3(0.42f, 0.5f, 2.1f), 0.12f, 2, dark), At(-0.78f, 0.25f, -0.2f)),
            new CombineInstance(Primitives.RoundedBox(new Vector3(0.42f, 0.5f, 2.1f), 0.12f, 2, dark), At(0.78f, 0.25f, -0.2f)),
            new CombineInstance(Primitives.RoundedBox(new Vector3(1.2f, 0.45f, 1.9f), 0.08f, 2, yellow), At(0f, 0.55f, -0.2f)),
            new CombineInstance(Primitives.RoundedBox(new Vector3(1.1f, 0.55f, 0.8f), 0.08f, 2, yellow), At(0f, 0.98f, 0.3f)),
            new CombineInstance(Primitives.Box(new Vector3(1.12f, 0.3f, 0.6f), glass), At(0f, 1.02f, 0.32f)),
            new CombineInstance(Primitives.Box(new Vector3(1.2f, 0.06f, 0.9f), yellow), At(0f, 1.3f, 0.3f)),
            new CombineInstance(Primitives.Cylinder(0.06f, 0.5f, 8, dark), At(0.42f, 1.05f, -0.2f)),
            new CombineInstance(Primitives.Box(new Vector3(0.12f, 0.12f, 0.75f), yellow), At(-0.5f, 0.42f, 0.85f)),
            new CombineInstance(Primitives.Box(new Vector3(0.12f, 0.12f, 0.75f), yellow), At(0.5f, 0.42f, 0.85f)),
            new CombineInstance(Primitives.RoundedBox(new Vector3(2.2f, 0.65f, 0.14f), 0.04f, 1, steel), At(0f, 0.32f, 1.3f)),
            new CombineInstance(Primitives.Box(new Vector3(2.2f, 0.08f, 0.2f), dark), At(0f, 0.03f, 1.34f)),
            new CombineInstance(Primitives.Box(new Vector3(1.0f, 0.05f, 0.95f), dark), At(0f, 0.78f, -0.75f)),
        }, name: "Bulldozer");
    }

    private static Mesh WheelMesh() => MeshCombiner.Combine(new[]
    {
        new CombineInstance(Primitives.Cylinder(0.3f, 0.1f, 12, C(0x212121)), Matrix4x4.CreateRotationZ(MathF.PI / 2)),
        new CombineInstance(Primitives.Box(new Vector3(0.12f, 0.4f, 0.1f), C(0xFFB300)), Matrix4x4.Identity),
    }, name: "Bulldozer wheel");

    /// <summary>A tied trash bag; the house's dump decides what happens to it. Its renderer starts hidden.</summary>
    public static GameObject DefaultPackTemplate()
    {
        var root = GameObject.CreateTemplate("TrashPack");
        // A full bin bag: a squat sack, its gathered neck and a yellow tie, readable from the camera's height.
        var sack = C(0x2E3B33);
        var bagMesh = MeshCombiner.Combine(new[]
        {
            new CombineInstance(Primitives.Sphere(0.3f, 14, 10, sack), Matrix4x4.CreateScale(1f, 0.9f, 1f)),
            new CombineInstance(Primitives.Frustum(0.14f, 0.06f, 0.18f, 10, sack), Matrix4x4.CreateTranslation(0, 0.32f, 0)),
            new CombineInstance(Primitives.Sphere(0.07f, 8, 6, C(0xFFC400)), Matrix4x4.CreateTranslation(0, 0.42f, 0)),
        }, name: "Trash bag");
        var bag = PrimitiveObjects.Create("Bag", bagMesh, null, root.Transform, new Vector3(0, 0.27f, 0));
        bag.GetComponent<MeshRenderer>()!.Enabled = false;
        root.AddComponent<TrashPack>();
        return root;
    }
}
