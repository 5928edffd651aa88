namespace _GameData_.Scripts.ScriptableObjects.Settings;

/// <summary>Upgrade and money categories of the economy tables.</summary>
public enum stage_demolish
{
    furnutire = 0,
    wall = 1,
    floor = 2,
    trash = 3,
}

/// <summary>Environment material kinds, the keys of the material maps.</summary>
public enum TypeEnvMaterial
{
    WallDemolish = 0,
    Fragment = 1,
    Parquet = 2,
    Tiles = 3,
    None = 4,
}
