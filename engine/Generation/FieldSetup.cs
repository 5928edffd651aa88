namespace Engine;

/// <summary>
/// What a generator builds from: the house variables, the tile designs whose meshes it merges, and the
/// steps it runs once the house stands. Level designers tune one per house.
/// </summary>
public sealed class FieldSetup
{
    private readonly Dictionary<string, TileDesign> _designs = new(StringComparer.Ordinal);

    public FieldSetup()
    {
        foreach (var name in new[] { HousePlanner.FoundationDesign, HousePlanner.GroundDesign, HousePlanner.PathDesign })
            Design(name);
    }

    /// <summary>Size, rooms and the other settings of the house (see <see cref="HouseSettings"/>).</summary>
    public GeneratorVariables Variables { get; } = new();

    /// <summary>Run in list order after the whole house is built.</summary>
    public List<PostGenerationEvent> PostEvents { get; } = new();

    public IReadOnlyCollection<TileDesign> Designs => _designs.Values;

    /// <summary>The design of that name, made (static, untagged) when missing.</summary>
    public TileDesign Design(string name)
    {
        if (!_designs.TryGetValue(name, out var d)) _designs[name] = d = new TileDesign(name);
        return d;
    }
}

/// <summary>
/// A kind of merged dressing (ground, foundation, path): every box of the design goes into one mesh,
/// which its post-filters may recolour.
/// </summary>
public sealed class TileDesign
{
    public TileDesign(string name) { Name = name; }

    public string Name { get; }
    /// <summary>Tag of the merged object, which post-generation steps may filter by.</summary>
    public string Tag { get; set; } = "Untagged";
    /// <summary>Static designs go under the static container and are marked static.</summary>
    public bool IsStatic { get; set; } = true;
    /// <summary>Material of the merged mesh; null takes the build's material.</summary>
    public Material? Material { get; set; }
    public GeneratorVariables Variables { get; } = new();
    /// <summary>Run in list order each time the design's meshes are merged.</summary>
    public List<TilePostFilter> PostFilters { get; } = new();
}

/// <summary>The record a post-generation step gets: the two merged containers and the setup.</summary>
public sealed record GeneratedField(GameObject? Combined, GameObject? CombinedStatic, FieldSetup Setup, HouseGenerator Generator);

/// <summary>A step run once after a house is generated, with its own variables.</summary>
public abstract class PostGenerationEvent
{
    public GeneratorVariables Variables { get; } = new();

    public abstract void OnAfterAllGeneration(GeneratedField field, GeneratorVariables variables);
}

/// <summary>A step run on a design's merged mesh right after it is merged.</summary>
public abstract class TilePostFilter
{
    public abstract void OnCombined(TileDesign design, Material material, Mesh combined, GeneratorVariables variables, HouseGenerator generator);
}
