using Engine;

namespace Game.Scripts.Structs;

/// <summary>Physics layers that scenes and templates must put their objects on.</summary>
public static class GameLayers
{
    public static int TransperentVF = 1;
    public static int Fractured = 6;
    public static int Furniture = 10;
    public static int InteractableZone = 12;
    public static int Wall = 13;
    public static int WallFractureBroken = 22;

    /// <summary>Name of the layer of loose pieces knocked off walls; counted as trash on the scene.</summary>
    public const string FracturedBrokenName = "FracturedBroken";

    /// <summary>Names the game's layers on a host so that name look-ups find them.</summary>
    public static void Name(LayerNames layers)
    {
        layers[Fractured] = "Fractured";
        layers[Furniture] = "Furniture";
        layers[InteractableZone] = "InteractableZone";
        layers[Wall] = "Wall";
        layers[WallFractureBroken] = FracturedBrokenName;
    }
}
