/*
 * Pure data: a house's materials refer to a defaults asset and add their own arrays, keyed by
 * environment material kind or wrapped in MaterialPart so that a list can hold several sets.
 */
using Engine;
using Utils;

namespace _GameData_.Scripts.ScriptableObjects.Settings;

public sealed class DefaultMaterialsSettings : ScriptableAsset
{
    public SerializableDictionary<TypeEnvMaterial, Material[]> defaultMaterials = new();
}

/// <summary>Materials of one house: the old walls, and the new look per decoration variant.</summary>
public sealed class MaterialsLevelSettings : ScriptableAsset
{
    public DefaultMaterialsSettings? DefaultMaterialsSettings;
    public Material[] demolishWallMaterials = Array.Empty<Material>();
    public List<MaterialPart> wallDecorationMaterials = new();
    /// <summary>
    /// Each list entry is a separate map from material kind to its materials.
    /// </summary>
    public List<SerializableDictionary<TypeEnvMaterial, Material[]>> materials = new();
}

[Serializable]
public sealed class MaterialPart
{
    public Material[] material = Array.Empty<Material>();
}
