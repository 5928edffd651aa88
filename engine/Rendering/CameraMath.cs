using System.Numerics;

namespace Engine;

/// <summary>
/// View and projection matrices in the engine's convention: view space is left-handed looking
/// along +z, clip depth runs -1 (near) to 1 (far), row vectors (v' = Vector3.Transform(v, M)).
/// </summary>
public static class CameraMath
{
    /// <summary>World to view: the inverse of the camera's position and rotation (scale ignored).</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var pose = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(pose, out var view);
        return view;
    }

    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <param name="size">Half the view's height in world units.</param>
    public static Matrix4x4 Orthographic(float size, float aspect, float near, float far) => new(
        1f / (size * aspect), 0, 0, 0,
        0, 1f / size, 0, 0,
        0, 0, 2f / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);

    /// <summary>An orthographic box given by its sides in view space (x right, y up, looking along +z).</summary>
    public static Matrix4x4 OrthographicOffCenter(float left, float right, float bottom, float top, float near, float far) => new(
        2f / (right - left), 0, 0, 0,
        0, 2f / (top - bottom), 0, 0,
        0, 0, 2f / (far - near), 0,
        -(right + left) / (right - left), -(top + bottom) / (top - bottom), -(far + near) / (far - near), 1);

    /// <summary>World point to viewport (0..1 from the bottom left) with z = depth along the view axis.</summary>
    public static Vector3 WorldToViewport(Vector3 world, Matrix4x4 view, Matrix4x4 projection)
    {
        var v = Vector3.Transform(world, view);
        var clip = Vector4.Transform(new Vector4(v, 1f), projection);
        float w = MathF.Abs(clip.W) > 1e-12f ? clip.W : 1e-12f;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, v.Z);
    }

    /// <summary>Viewport point (0..1) at depth z along the view axis, back to the world.</summary>
    public static Vector3 ViewportToWorld(Vector3 viewport, Matrix4x4 view, Matrix4x4 projection, bool orthographic)
    {
        Matrix4x4.Invert(view, out var cameraToWorld);
        var local = ViewportToView(viewport, projection, orthographic);
        return Vector3.Transform(local, cameraToWorld);
    }

    public static Ray ViewportRay(Vector2 viewport, Matrix4x4 view, Matrix4x4 projection, bool orthographic, float near)
    {
        Matrix4x4.Invert(view, out var cameraToWorld);
        var a = Vector3.Transform(ViewportToView(new Vector3(viewport, near), projection, orthographic), cameraToWorld);
        var b = Vector3.Transform(ViewportToView(new Vector3(viewport, near + 1f), projection, orthographic), cameraToWorld);
        return new Ray(a, b - a);
    }

    private static Vector3 ViewportToView(Vector3 viewport, Matrix4x4 p, bool orthographic)
    {
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f, z = viewport.Z;
        if (orthographic)
            return new Vector3((nx - p.M41) / p.M11, (ny - p.M42) / p.M22, z);
        // Perspective: clip.x = x * M11 + z * M31, w = z.
        return new Vector3((nx * z - z * p.M31) / p.M11, (ny * z - z * p.M32) / p.M22, z);
    }
}
