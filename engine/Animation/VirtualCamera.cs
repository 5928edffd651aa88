using System.Numerics;

namespace Engine;

/// <summary>
/// A camera placement the <see cref="CameraDirector"/> can take: the enabled one with the highest
/// <see cref="Priority"/> is live (the most recently enabled wins a tie). With a follow target it
/// sits at the target plus <see cref="FollowOffset"/> (world axes); with a look-at target it turns
/// towards it, otherwise it keeps its own world rotation.
/// </summary>
public sealed class VirtualCamera : Component
{
    private static long activations;

    public int Priority { get; set; } = 10;
    public Transform? Follow { get; set; }
    public Transform? LookAt { get; set; }
    public Vector3 FollowOffset { get; set; } = new(0, 8, -8);
    public float FieldOfView { get; set; } = 60f;
    public float OrthographicSize { get; set; } = 5f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Order of the last enabling (ties between equal priorities go to the latest).</summary>
    internal long ActivationStamp { get; private set; }

    /// <summary>True while it is the live camera of a director.</summary>
    public bool IsLive => Host?.GetSystem<CameraDirectorSystem>().IsLive(this) ?? false;

    /// <summary>Places the object where the camera goes this frame and returns that pose.</summary>
    public CameraPose UpdatePose()
    {
        var t = Transform;
        if (Follow.IsAlive()) t.Position = Follow!.Position + FollowOffset;
        if (LookAt.IsAlive())
        {
            var dir = LookAt!.Position - t.Position;
            if (dir.LengthSquared() > 1e-10f) t.Rotation = Quat.LookRotation(dir, Vector3.UnitY);
        }
        return new CameraPose(t.Position, t.Rotation, FieldOfView, OrthographicSize, NearClipPlane, FarClipPlane);
    }

    protected override void OnEnable()
    {
        ActivationStamp = Interlocked.Increment(ref activations);
        Host?.GetSystem<CameraDirectorSystem>().Add(this);
    }

    protected override void OnDisable() => Host?.GetSystem<CameraDirectorSystem>().Remove(this);
}

/// <summary>Where a camera is and what its lens does.</summary>
public readonly record struct CameraPose(Vector3 Position, Quaternion Rotation, float FieldOfView, float OrthographicSize, float Near, float Far)
{
    public static CameraPose Lerp(in CameraPose a, in CameraPose b, float t) => new(
        Vector3.Lerp(a.Position, b.Position, t),
        Quaternion.Slerp(a.Rotation, b.Rotation, t),
        a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t,
        a.OrthographicSize + (b.OrthographicSize - a.OrthographicSize) * t,
        a.Near + (b.Near - a.Near) * t,
        a.Far + (b.Far - a.Far) * t);
}
