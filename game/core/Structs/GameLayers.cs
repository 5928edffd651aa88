using Engine;

namespace Game.Scripts.Structs;

/// <summary>Physics layers that scenes and templates must put their objects on.</summary>
public static class GameLayers
{
    public static readonly int TransperentVF = 1;
    public static readonly int Fractured = 6;
    /// <summary>The vacuum cleaner's solid shell.</summary>
    public static readonly int Vehicle = 8;
    /// <summary>The scraper's blade: it meets the stuck floor and nothing else.</summary>
    public static readonly int ScraperBlade = 9;
    public static readonly int Furniture = 10;
    public static readonly int InteractableZone = 12;
    public static readonly int Wall = 13;
    public static readonly int WallFractureBroken = 22;

    /// <summary>Name of the layer of loose bits knocked off walls; counted as trash on the scene.</summary>
    public const string FracturedBrokenName = "FracturedBroken";

    /// <summary>Names the game's layers on a host so that name look-ups find them.</summary>
    public static void Name(LayerNames layers)
    {
        layers[Fractured] = "Fractured";
        layers[Vehicle] = "Vehicle";
        layers[ScraperBlade] = "ScraperBlade";
        layers[Furniture] = "Furniture";
        layers[InteractableZone] = "InteractableZone";
        layers[Wall] = "Wall";
        layers[WallFractureBroken] = FracturedBrokenName;
    }

    /// <summary>
    /// The blade rides along the floor ahead of the worker: touching anything but the stuck floor it
    /// would push the worker about, and ploughing the loose pieces it would heap them up in its way.
    /// </summary>
    public static void IsolateScraperBlade()
    {
        for (int layer = 0; layer < 32; layer++)
            Physics.IgnoreLayerCollision(ScraperBlade, layer, layer != Fractured);
    }
}
