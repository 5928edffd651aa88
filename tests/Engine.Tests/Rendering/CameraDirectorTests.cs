/*
 * Checks how a CameraDirector picks among virtual cameras and drives the real camera on its own
 * object. The constructor builds that camera and director for each test, and the tests add virtual
 * cameras with the Virtual helper. The director makes its choice while a frame runs, so each
 * change to a priority, an enabled flag or a target needs a host step before the result can be
 * read.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public class CameraDirectorTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists before the first
    /// GameObject is made.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly Camera camera;
    private readonly CameraDirector director;

    public CameraDirectorTests()
    {
        var go = new GameObject("Main Camera");
        camera = go.AddComponent<Camera>();
        director = go.AddComponent<CameraDirector>();
    }

    public void Dispose() => host.Dispose();

    private static VirtualCamera Virtual(string name, Vector3 position, int priority)
    {
        var v = new GameObject(name).AddComponent<VirtualCamera>();
        v.Transform.Position = position;
        v.Priority = priority;
        return v;
    }

    [Fact]
    public void TheEnabledCameraOfHighestPriorityIsLiveAndTiesGoToTheLatest()
    {
        var low = Virtual("low", new Vector3(0, 0, 0), 5);
        var high = Virtual("high", new Vector3(10, 0, 0), 20);
        host.Step();
        Assert.Same(high, director.ActiveVirtualCamera);
        Assert.Equal(high.Transform.Position, camera.Transform.Position); // the first one is taken at once

        high.Enabled = false;
        host.Step();
        Assert.Same(low, director.ActiveVirtualCamera);

        var twin = Virtual("twin", new Vector3(5, 0, 0), 5);
        host.Step();
        // With high disabled, low and twin tie at priority 5, and the one added later wins.
        Assert.Same(twin, director.ActiveVirtualCamera);
        Assert.True(twin.IsLive);
        Assert.False(low.IsLive);
    }

    [Fact]
    public void ASwitchBlendsOverTheDefaultBlendTime()
    {
        director.DefaultBlend = 1f;
        var a = Virtual("a", new Vector3(0, 0, 0), 10);
        host.Step();
        var b = Virtual("b", new Vector3(10, 0, 0), 20);
        var switched = new List<(VirtualCamera, VirtualCamera?)>();
        // Subscribed only after a went live, so the list holds just the switch from a to b.
        director.CameraActivated += (to, from) => switched.Add((to, from));
        host.Step();
        Assert.Equal([(b, (VirtualCamera?)a)], switched);
        Assert.True(director.IsBlending);

        host.RunSeconds(0.5f);
        float x = camera.Transform.Position.X;
        // The wide range proves the camera is under way without fixing the easing curve.
        Assert.InRange(x, 1f, 9f); // part way, eased
        host.RunSeconds(0.6f);
        Assert.False(director.IsBlending);
        Assert.Equal(10f, camera.Transform.Position.X, 4);
    }

    [Fact]
    public void FollowAndLookAtPlaceTheCameraAndTheLensReachesTheCamera()
    {
        var target = new GameObject("target");
        target.Transform.Position = new Vector3(3, 0, 4);
        var v = Virtual("follow", Vector3.Zero, 10);
        v.Follow = target.Transform;
        v.LookAt = target.Transform;
        v.FollowOffset = new Vector3(0, 5, -5);
        v.FieldOfView = 35f;
        host.Step();
        // Target plus offset: (3, 0, 4) + (0, 5, -5) = (3, 5, -1).
        Assert.Equal(new Vector3(3, 5, -1), camera.Transform.Position);
        var toTarget = Vector3.Normalize(target.Transform.Position - camera.Transform.Position);
        // A dot product of unit vectors above 0.9999 allows less than one degree of aiming error.
        Assert.True(Vector3.Dot(camera.Transform.Forward, toTarget) > 0.9999f);
        Assert.Equal(35f, camera.FieldOfView);
    }
}
