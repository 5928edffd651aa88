/*
 * Checks how a planned house becomes live objects: when HouseGenerator builds, the hierarchy it
 * leaves, the order of its hooks, filters and steps, and what survives a failure. StartScene puts
 * a generator with a preset into a scene of the headless host and runs one frame, so a generator
 * that builds on start holds its house on return. Hooks, events and options therefore have to go
 * in through the configure callback, before that build. The nested helper classes record calls or
 * throw on purpose, and the tests compare their records with the blueprint or an expected
 * sequence.
 */
using System.Numerics;
using System.Text;
using Engine;

namespace Engine.Tests.Generation;

public class HouseGeneratorTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test gets its own host,
    /// and Dispose shuts it down before it can reach the next one.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The generator is created inside the scene callback and handed out through the captured
    /// local, which is why the return needs the null-forgiving operator: it is only set once the
    /// host has run the callback.
    /// </summary>
    private HouseGenerator StartScene(int preset, bool onStart = true, Action<HouseGenerator>? configure = null)
    {
        HouseGenerator? generator = null;
        _host.Scenes.Register("House", _ =>
        {
            var go = new GameObject("House");
            generator = go.AddComponent<HouseGenerator>();
            generator.GenerateOnStart = onStart;
            generator.Seed = HousePresets.All[preset].Seed;
            generator.Setup.Variables.CopyFrom(HousePresets.Variables(preset));
            // Runs after the preset has been applied, so a test can override any of it, and before
            // the first frame, so handlers added here see a build made on start.
            configure?.Invoke(generator);
        });
        _host.Start();
        _host.Step();
        return generator!;
    }

    /// <summary>Names, tags, layers, activity, poses and meshes of a subtree, one line per object.</summary>
    private static string Dump(Transform t)
    {
        var sb = new StringBuilder();
        // Walks parent before children and children in sibling order, so a changed order changes
        // the text even when the set of objects is the same.
        void Walk(Transform x, int depth)
        {
            var go = x.GameObject;
            var mesh = go.GetComponent<MeshFilter>()?.SharedMesh;
            var p = x.Position;
            // The indent is the depth, which makes a changed parent visible. Rounding to three
            // decimals hides float noise but also any shift below about half a millimetre of a
            // unit.
            sb.Append(' ', depth).Append($"{go.Name}|{go.Tag}|{go.Layer}|{go.ActiveSelf}|{p.X:0.###},{p.Y:0.###},{p.Z:0.###}|{x.EulerAngles.Y:0.#}|");
            // Only the first vertex colour is sampled, so a mesh that has vertices but no colours
            // would throw here.
            if (mesh != null) sb.Append($"{mesh.VertexCount}:{mesh.Bounds.Size.X:0.###},{mesh.Bounds.Size.Y:0.###},{mesh.Bounds.Size.Z:0.###}:{mesh.Colors32[0]}");
            sb.Append('\n');
            for (int i = 0; i < x.ChildCount; i++) Walk(x.GetChild(i), depth + 1);
        }
        Walk(t, 0);
        return sb.ToString();
    }

    /// <summary>
    /// The active flag is read inside the handler, because a check after the first frame could not
    /// tell whether the house was already active when the event was raised.
    /// </summary>
    [Fact]
    public void AGeneratorThatBuildsOnStartRaisesCompletionOnceWithTheHouseActive()
    {
        int raised = 0;
        bool activeAtCompletion = false;
        var g = StartScene(0, configure: g => g.Generated += x => { raised++; activeAtCompletion = x.House!.Root.ActiveInHierarchy; });
        Assert.True(g.IsGenerated);
        Assert.Equal(1, raised);
        Assert.True(activeAtCompletion);
        Assert.Equal(HousePresets.All[0].Seed, g.LatestSeed);
        Assert.Equal(3f, g.CellSize);
        Assert.Same(g.Transform, g.House!.Root.Transform.Parent);
        // Three more frames show that start-up does not build a second time.
        _host.Step(3);
        Assert.Equal(1, raised);
    }

    /// <summary>
    /// Asks for a house from Awake, which comes before the generator's own start.
    /// </summary>
    private sealed class EarlyCaller : Component
    {
        public HouseGenerator? Generator;
        protected override void Awake() => Generator!.Generate();
    }

    /// <summary>
    /// The early call already builds the house, so start must notice it and skip its own build; a
    /// count of 2 would mean the house was built twice.
    /// </summary>
    [Fact]
    public void AHouseAskedForBeforeTheFirstFrameIsNotBuiltAgainOnStart()
    {
        int raised = 0;
        StartScene(0, configure: g =>
        {
            g.Generated += _ => raised++;
            // The instance is filled in before it is added, since Awake reads Generator and must
            // not find it null.
            var caller = new EarlyCaller { Generator = g };
            g.GameObject.AddComponentInstance(caller);
        });
        _host.Step(2);
        Assert.Equal(1, raised);
    }

    /// <summary>
    /// With GenerateOnStart off, frames alone build nothing, and a direct Generate call completes
    /// and raises the event before it returns.
    /// </summary>
    [Fact]
    public void AGeneratorThatDoesNotBuildOnStartWaitsToBeAsked()
    {
        int raised = 0;
        var g = StartScene(0, onStart: false, configure: g => g.Generated += _ => raised++);
        _host.Step(2);
        Assert.False(g.IsGenerated);
        Assert.Equal(0, raised);
        g.Generate();
        Assert.True(g.IsGenerated);
        Assert.Equal(1, raised);
    }

    /// <summary>
    /// Compares two full dumps per preset, so a difference in order, pose, layer, mesh size or
    /// first colour fails the test.
    /// </summary>
    [Fact]
    public void EachOfTheFiveHousesIsBuiltTheSameWayTwiceFromItsSeed()
    {
        for (int i = 0; i < HousePresets.Count; i++)
        {
            var first = Dump(BuildLoose(i).Root.Transform);
            var second = Dump(BuildLoose(i).Root.Transform);
            Assert.Equal(first, second);
        }
    }

    /// <summary>
    /// Uses a new builder on each call, so nothing kept in a builder can carry over from the first
    /// build to the second.
    /// </summary>
    private static GeneratedHouse BuildLoose(int preset) => new HouseBuilder().Build(HousePresets.Plan(preset), null);

    /// <summary>
    /// Compares the built objects with the blueprint they came from: counts, parents, tags and
    /// layers that other code looks objects up by.
    /// </summary>
    [Fact]
    public void TheHierarchyIsTheOneTheHouseWorkExpects()
    {
        // Walls (13) and furniture (10) get layers different from the 6 shared by chunks and
        // fragments, so a mix-up between a whole object and its pieces shows.
        var options = new HouseBuildOptions { WallLayer = 13, WallChunkLayer = 6, FloorChunkLayer = 6, FurnitureLayer = 10, FragmentLayer = 6 };
        var g = StartScene(4, configure: g => g.Options = options);
        var house = g.House!;
        var bp = house.Blueprint;

        // Floor containers: cells and the tagged bottom floor are direct children; chunks under cells.
        Assert.Equal(bp.Rooms.Count, house.Floors.Count);
        foreach (var f in house.Floors)
        {
            var bottom = Assert.Single(Children(f.Container), c => c.CompareTag("BottomFloor"));
            Assert.NotNull(bottom.GetComponent<MeshRenderer>());
            Assert.All(f.Cells, c => Assert.Same(f.Container.Transform, c.GameObject.Transform.Parent));
            Assert.All(f.Cells.SelectMany(c => c.Chunks), p => Assert.Equal(6, p.Layer));
        }
        Assert.Equal(bp.FloorChunkCount, house.Floors.Sum(f => f.Cells.Sum(c => c.Chunks.Count)));

        // Walls: container, then a child tagged "WallSubContainer", then the walls; the outer walls last.
        Assert.All(house.WallSubContainers, s => Assert.Equal("WallSubContainer", s.Tag));
        Assert.Equal("Outer Walls", Children(house.WallContainer).Last().Name);
        Assert.Equal(bp.Walls.Count, house.Walls.Count);
        foreach (var w in house.Walls)
        {
            // Two levels up, because a sub container stands between the wall and the wall
            // container.
            Assert.Same(house.WallContainer.Transform, w.GameObject.Transform.Parent!.Parent);
            Assert.Equal(13, w.GameObject.Layer);
            Assert.NotNull(w.GameObject.GetComponent<MeshRenderer>());
            Assert.Equal(w.Plan.Chunks.Count, w.Chunks.Count);
            // The pieces hang under the wall's Broken object, not under the wall itself.
            Assert.All(w.Chunks, p => Assert.Same(w.Broken.Transform, p.Transform.Parent));
        }

        // Furniture: directly under its container, the broken version hidden with separate fragments.
        Assert.Equal(bp.Furniture.Count, house.Furniture.Count);
        foreach (var f in house.Furniture)
        {
            Assert.Contains(f.GameObject.Transform.Parent!.GameObject, house.FurnitureContainers);
            Assert.Equal(10, f.GameObject.Layer);
            Assert.False(f.Broken.ActiveSelf);
            Assert.Equal(f.Plan.Fragments.Count, f.Fragments.Count);
            Assert.All(f.Fragments, x => Assert.NotNull(x.GetComponent<MeshFilter>()));
        }
        Assert.Equal(bp.DecorationSpots.Count, house.DecorationSpots.Count);
        Assert.Equal(bp.Rooms.Count, house.PaintZones.Count);
        Assert.All(house.PaintZones, z => Assert.Same(house.PaintZoneContainer.Transform, z.Transform.Parent));
        Assert.Equal(bp.Doors.Count, house.Doors.Count);
        Assert.Single(house.Doors, d => d.Name == "Entrance");

        // Every breakable chunk is its own object.
        int chunks = house.Root.GetComponentsInChildren<MeshFilter>(true).Length;
        // A lower bound: one mesh per breakable chunk plus one unbroken mesh per wall and per
        // piece of furniture. Other meshes may add to it. The search includes inactive objects
        // because broken versions are hidden.
        Assert.True(chunks >= house.ChunkCount + bp.Walls.Count + bp.Furniture.Count);
    }

    /// <summary>
    /// Direct children only, in sibling order, copied to a list so that the hierarchy may change
    /// afterwards.
    /// </summary>
    private static List<GameObject> Children(GameObject go) =>
        Enumerable.Range(0, go.Transform.ChildCount).Select(i => go.Transform.GetChild(i).GameObject).ToList();

    /// <summary>
    /// The generator is moved away from the origin, so a chunk placed without its parent's offset
    /// misses by more than ten units.
    /// </summary>
    [Fact]
    public void ChunksSitWhereThePlanPutsThemInTheWorld()
    {
        var g = StartScene(2, configure: g => g.Transform.Position = new Vector3(10, 0, -4));
        var house = g.House!;
        foreach (var w in house.Walls)
        {
            var rot = Quat.Euler(0, w.Plan.Yaw, 0);
            for (int i = 0; i < w.Chunks.Count; i++)
            {
                // A chunk centre is local to its wall: it is turned by the wall's yaw first, then
                // shifted by the wall's position and the generator's.
                var expected = new Vector3(10, 0, -4) + w.Plan.Position + Vector3.Transform(w.Plan.Chunks[i].Center, rot);
                Assert.True(Vector3.Distance(expected, w.Chunks[i].Transform.Position) < 1e-3f, $"{w.Plan.Name} chunk {i}");
            }
        }
        // The generator stands at height 0, so a chunk centre at half the floor thickness means
        // the floor's underside lies at 0 and its top at the full thickness.
        foreach (var c in house.Floors.SelectMany(f => f.Cells))
            Assert.All(c.Chunks, p => Assert.Equal(house.Blueprint.Settings.FloorThickness * 0.5f, p.Transform.Position.Y, 4));
    }

    /// <summary>
    /// Writes down wall 0 in detail, which keeps the expected list short, but watches the chunks of
    /// all walls for activity.
    /// </summary>
    private sealed class Journal : HouseBuildHooks
    {
        public readonly List<string> Calls = new();
        public bool SawActive;

        public override void OnWallChunk(GameObject chunk, PlannedBox shape, WallPlan wall, int index)
        {
            if (wall.Index == 0) Calls.Add("chunk " + index);
            // Once true it stays true, so a single active chunk anywhere is enough to fail the
            // test.
            SawActive |= chunk.ActiveInHierarchy;
        }

        public override void OnWall(BuiltWall wall)
        {
            if (wall.Plan.Index != 0) return;
            Calls.Add("wall");
            // Journal is set only after AddComponent returns. That works because the house is
            // still inactive here and Awake waits; an immediate Awake would meet a null Journal.
            wall.GameObject.AddComponent<AwakeProbe>().Journal = Calls;
        }

        public override void OnWallContainer(GameObject container, IReadOnlyList<BuiltWall> walls) => Calls.Add("container " + walls.Count);
        public override void OnHouseBuilt(GeneratedHouse house) => Calls.Add("built");
    }

    private sealed class AwakeProbe : Component
    {
        public List<string>? Journal;
        /// <summary>
        /// Inactive meshes count too, so the result is the wall's own mesh plus one for each chunk.
        /// </summary>
        protected override void Awake() => Journal!.Add("awake with " + GetComponentsInChildren<MeshFilter>(true).Length + " meshes");
    }

    /// <summary>
    /// Hooks may add components freely because the house is activated only after the last of them
    /// has run.
    /// </summary>
    [Fact]
    public void HooksRunFromTheLeavesUpBeforeAnyComponentWakes()
    {
        var hooks = new Journal();
        var g = StartScene(0, configure: g => g.Hooks = hooks);
        var w0 = g.House!.Walls[0];
        // For a wall of four chunks the list reads chunk 0 to chunk 3, wall, container with the
        // count of all walls, built, awake with 5 meshes.
        var expected = Enumerable.Range(0, w0.Chunks.Count).Select(i => "chunk " + i)
            .Append("wall").Append("container " + g.House.Walls.Count).Append("built")
            .Append($"awake with {w0.Chunks.Count + 1} meshes").ToList();
        Assert.Equal(expected, hooks.Calls);
        Assert.False(hooks.SawActive);
    }

    private sealed class Faulty : HouseBuildHooks
    {
        public int Walls;
        public override void OnWall(BuiltWall wall)
        {
            // Counted before the throw, so the failing wall is included and the total can be
            // compared with the number of walls.
            Walls++;
            if (wall.Plan.Index == 0) throw new InvalidOperationException("no collider");
        }
    }

    [Fact]
    public void AFailingHookIsLoggedWithItsObjectAndTheHouseIsStillFinished()
    {
        var hooks = new Faulty();
        int done = 0;
        var g = StartScene(0, configure: g => { g.Hooks = hooks; g.Generated += _ => done++; });
        Assert.Equal(g.House!.Walls.Count, hooks.Walls);
        Assert.Equal(1, done);
        // The entry has to name the hook, the wall it failed on and the exception's text, so a
        // user can find the object from the log alone.
        Assert.Contains(_host.Log.Entries, e => e.Type == LogType.Error && e.Message.Contains("OnWall") && e.Message.Contains(g.House.Walls[0].Plan.Name) && e.Message.Contains("no collider"));
    }

    private sealed class Step : PostGenerationEvent
    {
        public readonly List<string> Log;
        private readonly string _name;
        private readonly bool _throws;
        public Step(List<string> log, string name, bool throws = false) { Log = log; _name = name; _throws = throws; }

        public override void OnAfterAllGeneration(GeneratedField field, GeneratorVariables variables)
        {
            // Noise Scale falls back to 0.1 when the step has no such variable, which shows whose
            // variables were passed in.
            Log.Add($"{_name} {variables.GetFloat("Noise Scale", 0.1f)} {field.CombinedStatic!.Transform.ChildCount} {field.Generator.House!.Root.ActiveInHierarchy}");
            if (_throws) throw new InvalidOperationException("broken step");
        }
    }

    private sealed class Paint : TilePostFilter
    {
        public readonly List<string> Log;
        public Paint(List<string> log) { Log = log; }

        public override void OnCombined(TileDesign design, Material material, Mesh combined, GeneratorVariables variables, HouseGenerator generator)
        {
            // The red fallback differs from the blue the test sets, so red vertices would mean
            // that the design's variables did not arrive.
            var c = variables.GetColor("Color", new Color(1, 0, 0, 1));
            var colors = combined.Colors;
            Array.Fill(colors, c);
            combined.Colors = colors;
            Log.Add($"filter {design.Name} {generator.LatestSeed}");
        }
    }

    /// <summary>
    /// All parts write to one shared log, so its order is the order of execution: filter, steps,
    /// then the completion event.
    /// </summary>
    [Fact]
    public void FiltersThenStepsRunInOrderAndAFailingStepDoesNotStopTheRest()
    {
        var log = new List<string>();
        var g = StartScene(1, configure: g =>
        {
            g.Setup.Design(HousePlanner.GroundDesign).PostFilters.Add(new Paint(log));
            g.Setup.Design(HousePlanner.GroundDesign).Variables.Set("Color", new Color(0, 0, 1, 1));
            g.Setup.PostEvents.Add(new Step(log, "first", throws: true));
            var second = new Step(log, "second");
            second.Variables.Set("Noise Scale", 0.5f);
            g.Setup.PostEvents.Add(second);
            g.Generated += _ => log.Add("done");
        });
        int seed = HousePresets.All[1].Seed;
        // The first step sets no variable and prints 0.1, the second prints its own 0.5. Both see
        // three combined meshes under the static container and an active house.
        Assert.Equal(new[] { $"filter Ground {seed}", "first 0.1 3 True", "second 0.5 3 True", "done" }, log);
        // The exception's text has a lower-case "step", so the match has to come from another part
        // of the log message.
        Assert.Contains(_host.Log.Entries, e => e.Type == LogType.Error && e.Message.Contains("Step"));
        var ground = g.House!.CombinedDesigns.Single(d => d.Design.Name == HousePlanner.GroundDesign);
        Assert.All(ground.Mesh.Colors32, c => Assert.Equal(new Color32(0, 0, 255, 255), c));
        Assert.Same(ground.Mesh, ground.GameObject.GetComponent<MeshFilter>()!.SharedMesh);
        Assert.True(ground.GameObject.IsStatic);
        Assert.Same(g.House.CombinedStatic.Transform, ground.GameObject.Transform.Parent);
    }

    /// <summary>
    /// Settings must be checked before the old house is torn down; otherwise a bad value would
    /// leave the generator with none.
    /// </summary>
    [Fact]
    public void BadSettingsKeepThePreviousHouseAndRegeneratingReplacesIt()
    {
        var g = StartScene(0);
        var first = g.House!;
        g.Setup.Variables.Set(HouseSettings.RoomsName, 0);
        var e = Assert.Throws<ArgumentException>(() => g.Generate());
        Assert.Contains("Rooms", e.Message);
        Assert.Same(first, g.House);
        Assert.True(first.Root.IsAlive());

        g.Setup.Variables.Set(HouseSettings.RoomsName, 2);
        g.Seed = 99;
        var second = g.Generate();
        // The old root is already dead when Generate returns, without a frame in between.
        Assert.False(first.Root.IsAlive());
        Assert.True(second.Root.ActiveInHierarchy);
        Assert.Equal(99, g.LatestSeed);
        _host.Step();
        // Counted after a frame: the new house is the only child left under the generator.
        Assert.Single(Children(g.GameObject));
    }
}
