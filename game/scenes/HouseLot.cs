using System.Numerics;
using Engine;

namespace Game.Scenes;

/// <summary>
/// The lot the house stands on: a square of the yard, smaller than the ground by what the camera sees
/// past a body, so the ground always fills the view. Its edge is a fence nobody sees: the worker, the
/// cleaner and the bulldozer stop there and slide along it.
/// </summary>
public static class HouseLot
{
    /// <summary>From the lot's middle to its edge, along x and z.</summary>
    public const float HalfSize = 32f;

    private const float Height = 4f;
    private const float Thickness = 2f;

    /// <summary>The four sides of the fence, under <paramref name="parent"/> (the lot's middle).</summary>
    public static GameObject BuildFence(Transform parent)
    {
        var fence = new GameObject("Lot Fence");
        fence.Transform.SetParent(parent, false);
        float along = 2f * (HalfSize + Thickness);
        float off = HalfSize + Thickness * 0.5f;
        Side(fence.Transform, "North", new Vector3(0f, 0f, off), new Vector3(along, Height, Thickness));
        Side(fence.Transform, "South", new Vector3(0f, 0f, -off), new Vector3(along, Height, Thickness));
        Side(fence.Transform, "East", new Vector3(off, 0f, 0f), new Vector3(Thickness, Height, along));
        Side(fence.Transform, "West", new Vector3(-off, 0f, 0f), new Vector3(Thickness, Height, along));
        return fence;
    }

    /// <summary>Whether a point (relative to the lot's middle) lies on the lot, with <paramref name="tolerance"/> past the edge.</summary>
    public static bool Contains(Vector3 local, float tolerance = 0f) =>
        MathF.Abs(local.X) <= HalfSize + tolerance && MathF.Abs(local.Z) <= HalfSize + tolerance;

    private static void Side(Transform parent, string name, Vector3 at, Vector3 size)
    {
        var side = new GameObject(name);
        side.Transform.SetParent(parent, false);
        side.Transform.LocalPosition = at;
        var box = side.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, size.Y * 0.5f - 0.5f, 0f);
        box.Size = size;
    }
}
