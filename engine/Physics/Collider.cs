namespace Engine;

/// <summary>Base of the colliders; the physics module fills it in.</summary>
public abstract class Collider : Component
{
}
