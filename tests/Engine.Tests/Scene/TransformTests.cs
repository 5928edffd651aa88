/*
 * Tests transform mathematics and the object hierarchy: Euler angles, world and local poses under
 * a parent, child lookup and order, and component searches. Each test builds a small tree of
 * objects and reads results straight away without stepping the host, so changes to a transform
 * take effect at once. Vectors are compared by distance, because rotation and scaling leave small
 * rounding errors.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Scene;

public class TransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void YawTurnsForwardTowardsRightAndEulerRoundTrips()
    {
        var go = new GameObject("x");
        go.Transform.EulerAngles = new Vector3(0, 90, 0);
        Near(Vec.Right, go.Transform.Forward);
        foreach (var e in new[] { new Vector3(10, 20, 30), new Vector3(350, 0, 0), new Vector3(0, 270, 45), new Vector3(80, 190, 300) })
        {
            var back = Quat.ToEuler(Quat.Euler(e));
            // Compares the rotations and not the angles, since different Euler triples can
            // describe the same rotation.
            Assert.True(Quat.Angle(Quat.Euler(e), Quat.Euler(back)) < 0.05f, $"{e} -> {back}");
            // Angles come back as positive degrees, so a pitch of 350 must not return as -10.
            Assert.InRange(back.X, 0f, 360f);
        }
    }

    [Fact]
    public void ParentingWithAndWithoutKeepingWorldPose()
    {
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Quat.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c");
        child.Transform.Position = new Vector3(10, 0, 2);
        child.Transform.SetParent(parent.Transform, true);
        Near(new Vector3(10, 0, 2), child.Transform.Position);
        // Keeping the world pose means solving for the local one. The world offset from the parent
        // is (0, 0, 2), scale 2 halves it to (0, 0, 1), and undoing the 90 degree yaw turns +z
        // into -x.
        Near(new Vector3(-1, 0, 0), child.Transform.LocalPosition);

        var other = new GameObject("o");
        other.Transform.LocalPosition = new Vector3(0, 0, 1);
        // With false the local values stay as they are and the world position changes instead.
        other.Transform.SetParent(parent.Transform, false);
        Near(new Vector3(12, 0, 0), other.Transform.Position); // forward of the parent is +x, scaled by 2
        Near(other.Transform.Position, parent.Transform.TransformPoint(other.Transform.LocalPosition));
        Near(other.Transform.LocalPosition, parent.Transform.InverseTransformPoint(other.Transform.Position));
        // The origin sent through the matrix must land on the object's position, which ties the
        // matrix to the Position property.
        Near(Vector3.Transform(Vector3.Zero, other.Transform.LocalToWorldMatrix), other.Transform.Position);
    }

    [Fact]
    public void FindByNameAndPathAndChildOrder()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        var c = new GameObject("c");
        b.Transform.SetParent(a.Transform);
        c.Transform.SetParent(b.Transform);
        var d = new GameObject("d");
        d.Transform.SetParent(a.Transform);
        // A slash walks down one level for each name, and one missing part makes the whole result
        // null.
        Assert.Same(c.Transform, a.Transform.Find("b/c"));
        Assert.Null(a.Transform.Find("b/x"));
        Assert.Same(b.Transform, a.Transform.GetChild(0));
        // Children are kept in the order they were attached, so b is first until this call moves d
        // ahead of it.
        d.Transform.SetAsFirstSibling();
        Assert.Same(d.Transform, a.Transform.GetChild(0));
        // c is a grandchild of a, so this would close a loop in the tree. It is refused with an
        // exception.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(c.Transform));
    }

    [Fact]
    public void ComponentLookupsRespectInactiveFlag()
    {
        var root = new GameObject("r");
        var child = new GameObject("c");
        child.Transform.SetParent(root.Transform);
        var col = child.AddComponent<Marker>();
        child.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Marker>());
        Assert.Same(col, root.GetComponentInChildren<Marker>(includeInactive: true));
        // Comparing the Root makes the check independent of which Transform on the way up is found
        // first.
        Assert.Same(root.Transform, child.GetComponentInParent<Transform>(includeInactive: true)?.Transform.Root);
    }

    private sealed class Marker : Component { }
}
