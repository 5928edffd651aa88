/*
 * Builds a complete showcase scene from code, with no asset files for its furniture or people.
 * Build is registered with the host as the "Demo" scene and runs once: light, room, worker, zone,
 * cameras, music and then the interface. What happens afterwards comes from three small components
 * attached on the way, each running an endless timed routine started in Start: DemoWorker
 * alternates walking and hammering, DemoPops fires the confetti, and DemoCameraSwitch turns the
 * overview camera on and off. They keep no shared state and run on separate timings.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Renovate;

/// <summary>
/// The engine's demo until the game's scenes exist: a lit room with a tiled floor, furniture from
/// primitives, a worker walking a loop, a zone with a label and confetti, and a camera that follows
/// the worker and now and then blends to an overview.
/// </summary>
public static class DemoScene
{
    public static void Build(Scene scene)
    {
        var rs = scene.Host.GetSystem<RenderingSystem>();
        rs.AmbientColor = new Color(0.5f, 0.52f, 0.6f);

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Quat.Euler(55f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 0.75f;
        light.Shadows = LightShadows.Hard;

        BuildRoom();
        // The worker is built before the cameras because the follow camera needs its transform as
        // a target.
        var worker = BuildWorker();
        BuildZone();
        BuildCameras(worker);
        StartSound(scene.Host);
        DemoInterface.Build();
    }

    private static Color32 C(uint rgb) => Color.FromHex(rgb);

    private static void BuildRoom()
    {
        // Floor tiles merged into one mesh: one draw call for the whole floor.
        var tile = Primitives.Box(new Vector3(0.98f, 0.1f, 0.98f));
        var parts = new List<CombineInstance>();
        // Both loops run from -6 to 5, giving 144 tiles with centres from -5.5 to 5.5, so the
        // floor spans -6 to 6. Each tile is 0.98 wide, which leaves a thin joint between
        // neighbours, and its centre at -0.05 puts the top face at height 0, the level everything
        // else stands on.
        for (int x = -6; x < 6; x++)
        for (int z = -6; z < 6; z++)
        {
            // The lowest bit of the sum gives the checkerboard, and it works for negative values
            // too: x = -6 and z = -5 give -11, whose lowest bit is 1, so the darker tint is used.
            var tint = ((x + z) & 1) == 0 ? C(0xE8C39E) : C(0xD9A877);
            parts.Add(new CombineInstance(tile, Matrix4x4.CreateTranslation(x + 0.5f, -0.05f, z + 0.5f), tint: tint));
        }
        var floor = PrimitiveObjects.Create("Floor", MeshCombiner.Combine(parts, name: "Floor"));
        floor.IsStatic = true;
        // At -0.12 the lawn lies just under the tiles, whose undersides are at -0.1, so the
        // surfaces never share a plane.
        var lawn = PrimitiveObjects.Create("Lawn", Primitives.Plane(new Vector2(80, 80), 1, C(0x8BD17C)), null, null, new Vector3(0, -0.12f, 0));
        lawn.IsStatic = true;

        var wallColor = C(0xA8D8EA);
        // Walls are placed by their centre. This one is 0.2 thick at z = 6.1, so its inner face
        // meets the floor's edge at 6, and the 12.4 length closes the corners. The side facing the
        // cameras, towards negative z, has no wall, so the view into the room stays open.
        Wall(new Vector3(0, 1.25f, 6.1f), new Vector3(12.4f, 2.5f, 0.2f), wallColor);
        Wall(new Vector3(-6.1f, 1.25f, 0), new Vector3(0.2f, 2.5f, 12.4f), C(0xF6C6EA));
        Wall(new Vector3(6.1f, 0.6f, 2f), new Vector3(0.2f, 1.2f, 8.4f), C(0xFCE38A));

        // Sofa
        var sofa = new GameObject("Sofa").Transform;
        sofa.Position = new Vector3(-4f, 0, 4.2f);
        PrimitiveObjects.Create("Seat", Primitives.RoundedBox(new Vector3(3f, 0.6f, 1.2f), 0.15f, 2, C(0xE84A5F)), null, sofa, new Vector3(0, 0.3f, 0));
        PrimitiveObjects.Create("Back", Primitives.RoundedBox(new Vector3(3f, 0.9f, 0.35f), 0.12f, 2, C(0xC73E52)), null, sofa, new Vector3(0, 0.9f, 0.5f));
        PrimitiveObjects.Create("ArmL", Primitives.RoundedBox(new Vector3(0.35f, 0.8f, 1.2f), 0.1f, 2, C(0xC73E52)), null, sofa, new Vector3(-1.5f, 0.45f, 0));
        PrimitiveObjects.Create("ArmR", Primitives.RoundedBox(new Vector3(0.35f, 0.8f, 1.2f), 0.1f, 2, C(0xC73E52)), null, sofa, new Vector3(1.5f, 0.45f, 0));

        // Table with four legs
        var table = new GameObject("Table").Transform;
        table.Position = new Vector3(2.5f, 0, 3.5f);
        PrimitiveObjects.Create("Top", Primitives.Box(new Vector3(1.8f, 0.12f, 1.1f), C(0x8D6E63)), null, table, new Vector3(0, 0.8f, 0));
        // A leg is 0.8 tall and centred at 0.4, so it reaches from the floor to 0.8, ending inside
        // the table top, which spans 0.74 to 0.86. Changing the top's height means changing both
        // leg numbers, and the vase and flower offsets as well.
        foreach (var (lx, lz) in new[] { (-0.8f, -0.45f), (0.8f, -0.45f), (-0.8f, 0.45f), (0.8f, 0.45f) })
            PrimitiveObjects.Create("Leg", Primitives.Cylinder(0.06f, 0.8f, 8, C(0x5D4037)), null, table, new Vector3(lx, 0.4f, lz));
        PrimitiveObjects.Create("Vase", Primitives.Cylinder(0.15f, 0.35f, 10, C(0x2EC4B6)), null, table, new Vector3(0.3f, 1.03f, 0));
        PrimitiveObjects.Create("Flower", Primitives.Sphere(0.18f, 10, 6, C(0xFFD166)), null, table, new Vector3(0.3f, 1.3f, 0));

        // Lamp and plants
        var lamp = new GameObject("Lamp").Transform;
        lamp.Position = new Vector3(5f, 0, 5f);
        PrimitiveObjects.Create("Pole", Primitives.Cylinder(0.05f, 1.8f, 8, C(0x455A64)), null, lamp, new Vector3(0, 0.9f, 0));
        PrimitiveObjects.Create("Shade", Primitives.Frustum(0.4f, 0.2f, 0.45f, 12, C(0xFFF3B0)), null, lamp, new Vector3(0, 1.9f, 0));
        for (int i = 0; i < 3; i++)
        {
            var plant = new GameObject("Plant").Transform;
            plant.Position = new Vector3(-5f + i * 0.9f, 0, -5f);
            PrimitiveObjects.Create("Pot", Primitives.Frustum(0.25f, 0.32f, 0.45f, 10, C(0xD4683A)), null, plant, new Vector3(0, 0.22f, 0));
            // Each plant is 0.2 taller than the last while its offset rises by 0.1, half as much,
            // which holds the base of a centred cone at 0.4, just inside the pot.
            PrimitiveObjects.Create("Leaves", Primitives.Cone(0.4f, 1.1f + i * 0.2f, 8, C(0x3BB273)), null, plant, new Vector3(0, 0.95f + i * 0.1f, 0));
        }

        // Broken bits lying about: what the game turns into trash.
        var rng = new Random(4);
        for (int i = 0; i < 40; i++)
        {
            var size = new Vector3(0.15f + (float)rng.NextDouble() * 0.25f, 0.08f + (float)rng.NextDouble() * 0.12f, 0.15f + (float)rng.NextDouble() * 0.2f);
            var col = i % 3 == 0 ? C(0xBCAAA4) : i % 3 == 1 ? C(0x90A4AE) : C(0xFFAB91);
            // Half the height as the y position rests each piece on the floor. The z range of -5
            // to 2 keeps the litter clear of the sofa and table, which begin near z = 3.
            var pos = new Vector3(-5f + (float)rng.NextDouble() * 10f, size.Y * 0.5f, -5f + (float)rng.NextDouble() * 7f);
            PrimitiveObjects.Create("Debris", Primitives.Box(size, col), null, null, pos, Quat.Euler(0, (float)rng.NextDouble() * 360f, 0));
        }
    }

    private static void Wall(Vector3 pos, Vector3 size, Color32 color)
    {
        var w = PrimitiveObjects.Create("Wall", Primitives.Box(size, color), null, null, pos);
        w.IsStatic = true;
    }

    private static Transform BuildWorker()
    {
        // The path is its own object rather than a child of the worker; as a child, it would be
        // carried along by the follower it is meant to guide. Closed joins the last waypoint to
        // the first, so the loop has no jump.
        var path = new GameObject("Walk path").AddComponent<SplinePath>();
        path.Closed = true;
        path.SetWaypoints([new(-2.5f, 0, -2.5f), new(2.5f, 0, -3f), new(3.5f, 0, 1f), new(0f, 0, 2f), new(-3f, 0, 0.5f)]);

        var root = new GameObject("Worker");
        var follower = root.AddComponent<PathFollower>();
        follower.Path = path;
        follower.Speed = 1.6f;
        follower.EndBehavior = PathEndBehavior.Loop;
        var t = root.Transform;

        var body = new GameObject("Body").Transform;
        body.SetParent(t, false);
        var skin = C(0xFFCC99);
        var shirt = C(0xFF8C42);
        var jeans = C(0x3D5A80);
        PrimitiveObjects.Create("Torso", Primitives.RoundedBox(new Vector3(0.5f, 0.6f, 0.3f), 0.08f, 2, shirt), null, body, new Vector3(0, 1.05f, 0));
        Limb("Head", body, new Vector3(0, 1.38f, 0), Primitives.Sphere(0.2f, 12, 8, skin), new Vector3(0, 0.12f, 0));
        // Find depends on the joint name that Limb has just given, so the Limb call must come
        // first and the two names must match. Parenting the helmet to the joint makes it turn with
        // the head; the hammer is hung on "ArmR" in the same way.
        var head = body.Find("Head")!;
        PrimitiveObjects.Create("Helmet", Primitives.Sphere(0.22f, 12, 6, C(0xFFD23F)), null, head, new Vector3(0, 0.2f, 0), null, new Vector3(1, 0.6f, 1));
        Limb("ArmL", body, new Vector3(-0.32f, 1.3f, 0), Primitives.Capsule(0.08f, 0.55f, 8, shirt), new Vector3(0, -0.25f, 0));
        Limb("ArmR", body, new Vector3(0.32f, 1.3f, 0), Primitives.Capsule(0.08f, 0.55f, 8, shirt), new Vector3(0, -0.25f, 0));
        Limb("LegL", body, new Vector3(-0.13f, 0.75f, 0), Primitives.Capsule(0.1f, 0.75f, 8, jeans), new Vector3(0, -0.37f, 0));
        Limb("LegR", body, new Vector3(0.13f, 0.75f, 0), Primitives.Capsule(0.1f, 0.75f, 8, jeans), new Vector3(0, -0.37f, 0));
        var arm = body.Find("ArmR")!;
        PrimitiveObjects.Create("Hammer", Primitives.Cylinder(0.03f, 0.5f, 6, C(0x6D4C41)), null, arm, new Vector3(0, -0.55f, 0.15f), Quat.Euler(90, 0, 0));
        var hammerHead = PrimitiveObjects.Create("HammerHead", Primitives.Box(new Vector3(0.12f, 0.12f, 0.25f), C(0x607D8B)), null, arm, new Vector3(0, -0.55f, 0.4f), Quat.Euler(0, 90, 0));
        var trail = hammerHead.AddComponent<TrailRenderer>();
        trail.LifeTime = 0.25f;
        trail.StartWidth = 0.18f;
        trail.StartColor = new Color(1f, 1f, 1f, 0.8f);
        trail.MinVertexDistance = 0.05f;

        root.AddComponent<PoseRig>();
        var animator = root.AddComponent<Animator>();
        // DemoWorker later cross-fades between "Hammer" and "Walk" by name, so any controller put
        // here has to offer both.
        animator.Controller = ProceduralPoses.Humanoid();
        animator.Play("Walk");
        // DemoWorker looks up the Animator and PathFollower on its own object, so all three must
        // stay on the root.
        root.AddComponent<DemoWorker>();

        var dust = new GameObject("Dust");
        dust.Transform.SetParent(t, false);
        var ps = dust.AddComponent<ParticleSystem>();
        ps.Shape = ParticleShape.Hemisphere;
        ps.ShapeRadius = 0.2f;
        ps.RateOverTime = 12f;
        ps.StartLifetime = new MinMax(0.5f, 0.9f);
        ps.StartSpeed = new MinMax(0.2f, 0.6f);
        ps.StartSize = new MinMax(0.15f, 0.3f);
        ps.StartColor = new Color(0.85f, 0.8f, 0.72f, 0.7f);
        ps.ColorOverLifetime = (Color.White, new Color(1, 1, 1, 0));
        ps.SizeOverLifetime = (0.6f, 1.4f);
        // World space leaves the dust where it was emitted while the worker walks on; in local
        // space the cloud would travel with him.
        ps.SimulationSpace = ParticleSimulationSpace.World;
        return t;
    }

    /// <summary>
    /// Makes a joint at the pivot and hangs the mesh below or above it, so turning the joint swings
    /// the limb from its end instead of its middle. For an arm, the pivot is the shoulder at 1.3
    /// and the mesh centre sits 0.25 lower.
    /// </summary>
    private static void Limb(string name, Transform parent, Vector3 pivot, Mesh mesh, Vector3 meshOffset)
    {
        var joint = new GameObject(name).Transform;
        joint.SetParent(parent, false);
        joint.LocalPosition = pivot;
        PrimitiveObjects.Create(name + " mesh", mesh, null, joint, meshOffset);
    }

    private static void BuildZone()
    {
        var zone = new GameObject("Zone").Transform;
        // The small lift of 0.02 keeps the flat markings from flickering against the floor at
        // height 0.
        zone.Position = new Vector3(3.5f, 0.02f, -4f);
        var ringMat = new Material(Shader.Find(Shader.UnlitName)!) { Color = new Color(1f, 1f, 1f, 0.85f), RenderQueue = RenderQueues.Transparent };
        PrimitiveObjects.Create("Ring", Primitives.Ring(0.95f, 1.15f, 40, C(0xFFFFFF)), ringMat, zone);
        var fillMat = new Material(Shader.Find(Shader.UnlitName)!) { Color = new Color(0.2f, 0.85f, 0.4f, 0.45f), RenderQueue = RenderQueues.Transparent };
        // An inner radius of 0.001 turns the ring mesh into a nearly solid disc. Its edge at 0.9
        // leaves a narrow gap before the outline, which starts at 0.95. The two meshes are white
        // so that their materials alone set the colour.
        PrimitiveObjects.Create("Fill", Primitives.Ring(0.001f, 0.9f, 40, C(0xFFFFFF)), fillMat, zone);
        var label = new GameObject("Label");
        label.Transform.SetParent(zone, false);
        label.Transform.LocalPosition = new Vector3(0, 0.8f, 0);
        var text = label.AddComponent<WorldText>();
        text.Text = "SELL";
        text.CharacterSize = 0.45f;

        var confetti = new GameObject("Confetti");
        confetti.Transform.SetParent(zone, false);
        // The tilt of -90 degrees about x points the object's z axis upward.
        confetti.Transform.LocalRotation = Quat.Euler(-90, 0, 0);
        var ps = confetti.AddComponent<ParticleSystem>();
        ps.RenderMode = ParticleRenderMode.Mesh;
        ps.Shape = ParticleShape.Cone;
        ps.ShapeAngle = 30f;
        ps.ShapeRadius = 0.3f;
        // With no steady rate, no looping and no play on awake, the system stays idle until
        // DemoPops calls Play, which releases the one burst of 40. Pieces live 1.8 seconds at
        // most, so they are gone before the next burst three seconds later.
        ps.RateOverTime = 0f;
        ps.Duration = 2f;
        ps.Looping = false;
        ps.PlayOnAwake = false;
        ps.Bursts.Add(new ParticleBurst(0f, 40));
        ps.StartLifetime = new MinMax(1.2f, 1.8f);
        ps.StartSpeed = new MinMax(4f, 6f);
        ps.StartSize = new MinMax(0.08f, 0.16f);
        ps.StartColor = new Color(1f, 0.3f, 0.4f);
        ps.StartColorMax = new Color(0.3f, 0.6f, 1f);
        ps.StartRotation = new MinMax(0f, 360f);
        ps.RotationOverLifetime = 360f;
        ps.GravityModifier = 1f;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        confetti.AddComponent<DemoPops>();
    }

    private static void BuildCameras(Transform worker)
    {
        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.BackgroundColor = new Color(0.62f, 0.82f, 0.95f);
        // The blend of 1.5 has to stay shorter than the four seconds DemoCameraSwitch keeps the
        // overview on, or the view would turn back before arriving.
        camGo.AddComponent<CameraDirector>().DefaultBlend = 1.5f;

        var follow = new GameObject("Follow camera").AddComponent<VirtualCamera>();
        follow.Follow = worker;
        follow.LookAt = worker;
        follow.FollowOffset = new Vector3(0, 7.5f, -7f);
        follow.FieldOfView = 50f;

        var overview = new GameObject("Overview camera");
        overview.Transform.SetPositionAndRotation(new Vector3(0, 16f, -11f), Quat.Euler(55f, 0, 0));
        var ov = overview.AddComponent<VirtualCamera>();
        ov.Priority = 20;
        ov.FieldOfView = 55f;
        // The switch sits on the same object as the overview camera, but only the camera component
        // is disabled below. The object itself stays active, so the routine that enables the
        // camera again can run.
        overview.AddComponent<DemoCameraSwitch>().Target = ov;
        ov.Enabled = false;
    }

    /// <summary>
    /// Takes the audio system from the host that is building the scene. Program has every sound
    /// made before the scene starts, so the music is ready to play here.
    /// </summary>
    private static void StartSound(GameHost host)
    {
        var audio = host.GetSystem<AudioSystem>();
        audio.PlayMusic(audio.Sounds[SoundBank.MusicWork], 1f, 0.5f);
    }
}

/// <summary>Walks the loop, stops now and then for a few hammer blows.</summary>
public sealed class DemoWorker : Component
{
    protected override void Start() => StartRoutine(Loop());

    /// <summary>
    /// One round lasts 5.3 seconds: 3.5 walking, about 5.6 units at speed 1.6, then 1.8 hammering.
    /// Moving is switched together with the pose, otherwise the worker would slide along while
    /// hammering or walk on the spot.
    /// </summary>
    private IEnumerator Loop()
    {
        var animator = GetComponent<Animator>()!;
        var follower = GetComponent<PathFollower>()!;
        // The endless loop is fine only because each pass yields; a pass without a wait would hold
        // up the frame forever. The other two routines rely on the same rule.
        while (true)
        {
            yield return new WaitSeconds(3.5f);
            follower.Moving = false;
            animator.CrossFade("Hammer", 0.15f);
            yield return new WaitSeconds(1.8f);
            follower.Moving = true;
            animator.CrossFade("Walk", 0.2f);
        }
    }
}

/// <summary>Bursts the confetti every few seconds with a pop.</summary>
public sealed class DemoPops : Component
{
    protected override void Start() => StartRoutine(Loop());

    private IEnumerator Loop()
    {
        var ps = GetComponent<ParticleSystem>()!;
        while (true)
        {
            // The burst comes before the wait, so the first one fires as soon as the routine
            // starts, unlike the other two loops, which wait first.
            ps.Play();
            var audio = AudioSystem.Current;
            audio.Play(audio.Sounds[SoundBank.Pop], 0.6f);
            yield return new WaitSeconds(3f);
        }
    }
}

/// <summary>Turns the overview camera on and off so the director's blend shows.</summary>
public sealed class DemoCameraSwitch : Component
{
    /// <summary>
    /// Set by BuildCameras after the component is added. The routine tests it on each use, so while
    /// it is null the timing runs on without effect.
    /// </summary>
    public VirtualCamera? Target { get; set; }

    protected override void Start() => StartRoutine(Loop());

    private IEnumerator Loop()
    {
        // A ten-second cycle: six seconds with the follow camera, then four with the overview
        // enabled. Only Enabled changes; the priorities stay as BuildCameras set them.
        while (true)
        {
            yield return new WaitSeconds(6f);
            if (Target is not null) Target.Enabled = true;
            yield return new WaitSeconds(4f);
            if (Target is not null) Target.Enabled = false;
        }
    }
}
