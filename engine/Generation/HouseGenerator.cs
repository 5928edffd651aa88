namespace Engine;

/// <summary>
/// The house generator of a scene: plans a house from its seed and setup, builds it under its own
/// object, merges the static dressing (running each design's post-filters on its merged mesh), runs the
/// setup's post-generation steps in order and then raises <see cref="Generated"/>. With
/// <see cref="GenerateOnStart"/> it builds before its first frame; otherwise someone calls <see cref="Generate"/>.
/// </summary>
public sealed class HouseGenerator : Component
{
    public bool GenerateOnStart = true;
    public int Seed;
    public FieldSetup Setup = new();
    /// <summary>Game code that gives the built objects their components; none leaves them bare.</summary>
    public HouseBuildHooks? Hooks;
    public HouseBuildOptions Options = new();

    /// <summary>Raised once a house is built and every post-generation step has run.</summary>
    public event Action<HouseGenerator>? Generated;

    /// <summary>The seed of the last generation (0 before the first).</summary>
    public int LatestSeed { get; private set; }

    /// <summary>The random source shared by the steps of the last generation, seeded with its seed.</summary>
    public SeededRandom Random { get; private set; } = new(0);

    public HouseBlueprint? Blueprint { get; private set; }
    public GeneratedHouse? House { get; private set; }
    public bool IsGenerated => House != null && House.Root.IsAlive();

    /// <summary>Edge length of a grid cell of the current setup.</summary>
    public float CellSize => Blueprint?.Settings.CellSize ?? Setup.Variables.GetFloat(HouseSettings.CellSizeName, new HouseSettings().CellSize);

    /// <summary>A random source seeded with the given seed.</summary>
    public static SeededRandom CreateRandom(int seed) => new(seed);

    protected override void Start()
    {
        // A house asked for before the first frame is not built twice.
        if (GenerateOnStart && !IsGenerated) Generate();
    }

    /// <summary>
    /// Builds the house anew (the previous one is destroyed). Bad settings throw before anything is
    /// touched, so the previous house stays; a failing step is logged and the others still run.
    /// </summary>
    public GeneratedHouse Generate()
    {
        if (Setup == null) throw new InvalidOperationException($"The house generator on \"{Name}\" has no setup.");
        var settings = HouseSettings.FromVariables(Setup.Variables);
        var blueprint = HousePlanner.Plan(settings, Seed);
        Clear();
        LatestSeed = Seed;
        Random = new SeededRandom(Seed);
        Blueprint = blueprint;
        var house = new HouseBuilder(Options, Hooks).Build(blueprint, Transform, Setup);
        House = house;
        foreach (var combined in house.CombinedDesigns)
            foreach (var filter in combined.Design.PostFilters)
                HouseBuilder.Guard($"Tile post-filter {filter.GetType().Name} of \"{combined.Design.Name}\"", this, () => filter.OnCombined(combined.Design, combined.Material, combined.Mesh, combined.Design.Variables, this));
        house.Root.SetActive(true);
        var field = new GeneratedField(house.Combined, house.CombinedStatic, Setup, this);
        foreach (var step in Setup.PostEvents.ToArray())
            HouseBuilder.Guard($"Post-generation step {step.GetType().Name}", this, () => step.OnAfterAllGeneration(field, step.Variables));
        Generated?.Invoke(this);
        return house;
    }

    /// <summary>Destroys the built house, if any.</summary>
    public void Clear()
    {
        if (House != null && House.Root.IsAlive()) Destroy(House.Root);
        House = null;
    }
}
