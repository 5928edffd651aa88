namespace Engine;

/// <summary>A collision contact as reported to the components of the touching objects.</summary>
public class Collision
{
    public Collider? Collider { get; internal set; }
    public GameObject? GameObject => Collider?.GameObject;
}
