using System.Numerics;

namespace Engine;

/// <summary>Scene objects made of one mesh: how models are put together from primitives.</summary>
public static class PrimitiveObjects
{
    /// <summary>An object drawing <paramref name="mesh"/> with <paramref name="material"/> (the host's shared lit material when null).</summary>
    public static GameObject Create(string name, Mesh mesh, Material? material = null, Transform? parent = null,
        Vector3? localPosition = null, Quaternion? localRotation = null, Vector3? localScale = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition ?? Vector3.Zero;
        go.Transform.LocalRotation = localRotation ?? Quaternion.Identity;
        go.Transform.LocalScale = localScale ?? Vector3.One;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = material ?? (GameHost.Current?.GetSystem<RenderingSystem>().DefaultMaterial ?? new Material(Shader.Lit));
        return go;
    }

    /// <summary>A default primitive of the given kind, vertex-coloured.</summary>
    public static GameObject Create(PrimitiveType type, Color32 color, string? name = null, Transform? parent = null)
        => Create(name ?? type.ToString(), Primitives.Create(type, color), null, parent);
}
