using Engine;
using Utils;

namespace _GameData_.Scripts.ScriptableObjects.Settings;

/// <summary>
/// The looks a player buys for a finished house: per style the walls, the trim, the floors by kind,
/// the wall paint and the new furniture's fabric and wood. The decoration menu's pictures, the house's
/// materials and the map's renovated house all read these colours.
/// </summary>
public sealed class DecorationStyles : ScriptableAsset
{
    public const string AssetName = "DecorationStyles";

    public List<DecorationStyle> styles = new();

    private MaterialsLevelSettings? materials;

    public int Count => styles.Count;

    /// <summary>Style <paramref name="index"/>, or a plain white one when the content lists fewer.</summary>
    public DecorationStyle Style(int index) => index >= 0 && index < styles.Count ? styles[index] : DecorationStyle.Plain;

    /// <summary>The shipped styles of the running game; plain white ones when the content has none.</summary>
    public static DecorationStyles Current =>
        (GameHost.Current != null ? GameAssets.Find<DecorationStyles>(AssetName) : null) ?? Empty;

    private static readonly DecorationStyles Empty = new() { Name = AssetName };

    /// <summary>The house materials of every style, made once: walls and floors take the style's colour over their own shading.</summary>
    public MaterialsLevelSettings Materials => materials ??= Build();

    private MaterialsLevelSettings Build()
    {
        var set = new MaterialsLevelSettings { Name = Name + " materials" };
        // The old walls keep the colours they were generated with.
        set.demolishWallMaterials = [Material.CreateLit(Color.White)];
        set.demolishWallMaterials[0].Name = "Old wall";
        for (int i = 0; i < styles.Count; i++)
        {
            var s = styles[i];
            set.wallDecorationMaterials.Add(new MaterialPart { material = [Recolor($"{s.name} wall", s.wall)] });
            var floors = new SerializableDictionary<TypeEnvMaterial, Material[]>
            {
                [TypeEnvMaterial.Parquet] = [Recolor($"{s.name} parquet", s.parquet)],
                [TypeEnvMaterial.Fragment] = [Recolor($"{s.name} floor", s.floor)],
                [TypeEnvMaterial.Tiles] = s.tiles.Length > 0
                    ? s.tiles.Select((c, t) => Recolor($"{s.name} tile {t}", c)).ToArray()
                    : [Recolor($"{s.name} tile", s.floor)],
            };
            set.materials.Add(floors);
        }
        return set;
    }

    /// <summary>A lit material whose colour replaces the mesh's own hue; the mesh's light and dark edges stay.</summary>
    public static Material Recolor(string name, Color color)
    {
        var m = Material.CreateLit(color);
        m.Name = name;
        m.SetFloat(RecolorValue, 1f);
        return m;
    }

    public static readonly int RecolorValue = Shader.PropertyToID("_Recolor");
}

/// <summary>One decoration style's colours.</summary>
[Serializable]
public sealed class DecorationStyle
{
    public string name = "";
    public Color wall = Color.White;
    public Color trim = Color.White;
    public Color parquet = Color.White;
    /// <summary>Plain floors (screed, concrete).</summary>
    public Color floor = Color.White;
    /// <summary>Tiles by their index in the floor pattern.</summary>
    public Color[] tiles = [];
    public Color paint = Color.White;
    public Color fabric = Color.White;
    public Color wood = Color.White;

    public static readonly DecorationStyle Plain = new() { name = "Plain" };
}
