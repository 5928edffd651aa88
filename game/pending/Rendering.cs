namespace Engine;

// Stand-ins until the engine's rendering lands on main.
public sealed class Material
{
    public string Name { get; set; } = "";
}

public class Texture2D
{
    public string Name { get; set; } = "";
}
