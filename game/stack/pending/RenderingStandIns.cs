/*
 * Holds plain data types for materials, textures, meshes and their components, plus an animator
 * that records triggers and passes named events to listeners.
 */
using System.Numerics;

namespace Engine;

// Stand-ins until the engine's rendering lands on main; the names and members are the real ones.
public sealed class Material
{
    public string Name { get; set; } = "";
}

public abstract class Texture
{
    public string Name { get; set; } = "";
}

public struct Bounds
{
    /// <summary>
    /// Extents are half the size: a size of (2, 4, 6) is stored as (1, 2, 3), and setting Size
    /// leaves Center in place.
    /// </summary>
    public Vector3 Center;
    public Vector3 Extents;
    public Bounds(Vector3 center, Vector3 size) { Center = center; Extents = size * 0.5f; }
    public Vector3 Size { readonly get => Extents * 2f; set => Extents = value * 0.5f; }
}

public sealed class Mesh
{
    public string Name { get; set; } = "";
    public Bounds Bounds { get; set; }
}

public abstract class Renderer : Component
{
    private Material?[] sharedMaterials = [];

    public Material?[] SharedMaterials
    {
        // Both accessors copy the array, so changing an element of the returned one has no effect
        // until the array is assigned back. The materials inside are still shared, and null is
        // stored as an empty array.
        get => (Material?[])sharedMaterials.Clone();
        set => sharedMaterials = value is null ? [] : (Material?[])value.Clone();
    }
}

public sealed class MeshFilter : Component
{
    public Mesh? SharedMesh { get; set; }
}

public sealed class MeshRenderer : Renderer
{
}

public sealed class Animator : Component
{
    /// <summary>
    /// A trigger stays set until ResetTrigger; setting it twice still needs one reset, and names
    /// are case-sensitive.
    /// </summary>
    private readonly HashSet<string> triggers = new(StringComparer.Ordinal);
    public event Action<Animator, string>? EventRaised;
    public void SetTrigger(string name) => triggers.Add(name);
    public void ResetTrigger(string name) => triggers.Remove(name);
    public bool IsTriggerSet(string name) => triggers.Contains(name);
    internal void Raise(string name) => EventRaised?.Invoke(this, name);
}

public sealed class ParticleSystem : Component
{
}
