using System.Numerics;

namespace Engine;

/// <summary>
/// The moving parts of a model built from primitives, found by child name ("Body", "Head", "ArmL",
/// "ArmR", "LegL", "LegR", "Tool"), with their rest poses. Poses write rotations relative to rest.
/// </summary>
public sealed class PoseRig : Component
{
    public enum Part { Body, Head, ArmL, ArmR, LegL, LegR, Tool }

    private static readonly Part[] AllParts = Enum.GetValues<Part>();
    private readonly Transform?[] parts = new Transform?[AllParts.Length];
    private readonly Quaternion[] restRotation = new Quaternion[AllParts.Length];
    private readonly Vector3[] restPosition = new Vector3[AllParts.Length];
    private bool bound;

    /// <summary>Assigns a part explicitly (its current local pose becomes its rest pose).</summary>
    public void SetPart(Part part, Transform? t)
    {
        Bind();
        parts[(int)part] = t;
        if (t is not null)
        {
            restRotation[(int)part] = t.LocalRotation;
            restPosition[(int)part] = t.LocalPosition;
        }
    }

    public Transform? Get(Part part)
    {
        Bind();
        return parts[(int)part];
    }

    /// <summary>Every part back to its rest pose.</summary>
    public void ResetToRest()
    {
        Bind();
        for (int i = 0; i < parts.Length; i++)
        {
            if (parts[i] is not { } t || !t.IsAlive()) continue;
            t.LocalRotation = restRotation[i];
            t.LocalPosition = restPosition[i];
        }
    }

    /// <summary>Turns a part from rest by Euler degrees (x, y, z), blended in by <paramref name="weight"/>.</summary>
    public void Rotate(Part part, Vector3 eulerDegrees, float weight = 1f)
    {
        Bind();
        if (parts[(int)part] is not { } t || !t.IsAlive()) return;
        var delta = Quaternion.CreateFromYawPitchRoll(Rad(eulerDegrees.Y), Rad(eulerDegrees.X), Rad(eulerDegrees.Z));
        var target = restRotation[(int)part] * delta;
        t.LocalRotation = weight >= 1f ? target : Quaternion.Slerp(t.LocalRotation, target, weight);
    }

    /// <summary>Moves a part from its rest position by a local offset, blended in by <paramref name="weight"/>.</summary>
    public void Offset(Part part, Vector3 offset, float weight = 1f)
    {
        Bind();
        if (parts[(int)part] is not { } t || !t.IsAlive()) return;
        var target = restPosition[(int)part] + offset;
        t.LocalPosition = weight >= 1f ? target : Vector3.Lerp(t.LocalPosition, target, weight);
    }

    private void Bind()
    {
        if (bound) return;
        bound = true;
        foreach (var p in AllParts)
        {
            var t = FindDeep(Transform, p.ToString());
            parts[(int)p] = t;
            if (t is null) continue;
            restRotation[(int)p] = t.LocalRotation;
            restPosition[(int)p] = t.LocalPosition;
        }
    }

    private static Transform? FindDeep(Transform root, string name)
    {
        for (int i = 0; i < root.ChildCount; i++)
        {
            var c = root.GetChild(i);
            if (c.GameObject.Name == name) return c;
            if (FindDeep(c, name) is { } found) return found;
        }
        return null;
    }

    private static float Rad(float deg) => deg * MathF.PI / 180f;
}
