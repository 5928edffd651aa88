/*
 * Checks distance-based evaluation of a spline path, a follower that drives along one, and a
 * player of named animations. The path tests evaluate the path directly without running time,
 * while the follower and animation tests advance a headless host with RunSeconds and then look at
 * the result. xUnit makes a new class instance for each test case, so no host is shared between
 * cases.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public class SplinePathTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    private static SplinePath Straight()
    {
        var path = new GameObject("road").AddComponent<SplinePath>();
        path.SetWaypoints([new Vector3(0, 0, 0), new Vector3(0, 0, 10)]);
        return path;
    }

    /// <summary>
    /// Rows hold rule, distance, expected z and whether the direction is turned, for a path of
    /// length 10. Loop wraps 13 to 13 - 10 = 3. Reverse folds back, so 13 gives 20 - 13 = 7 facing
    /// backwards, and 23 is 3 into the next forward pass.
    /// </summary>
    public static TheoryData<PathEndBehavior, float, float, bool> EndRules => new()
    {
        { PathEndBehavior.Stop, 13f, 10f, false },
        { PathEndBehavior.Stop, -2f, 0f, false },
        { PathEndBehavior.Loop, 13f, 3f, false },
        { PathEndBehavior.Reverse, 13f, 7f, true },
        { PathEndBehavior.Reverse, 23f, 3f, false },
    };

    [Theory]
    [MemberData(nameof(EndRules))]
    public void DistancesPastTheEndsFollowTheRule(PathEndBehavior rule, float distance, float expectedZ, bool backwards)
    {
        var path = Straight();
        Assert.Equal(10f, path.Length, 3);
        var p = path.EvaluatePosition(distance, rule);
        Assert.Equal(expectedZ, p.Z, 3);
        var forward = Vector3.Transform(Vector3.UnitZ, path.EvaluateRotation(distance, rule));
        Assert.Equal(backwards ? -1f : 1f, forward.Z, 3);
    }

    [Fact]
    public void ClosestDistanceAndCurvesThroughWaypoints()
    {
        var path = Straight();
        path.Transform.Position = new Vector3(5, 0, 0);
        // The path has moved with its transform to x = 5 and the query is in world space, so the
        // nearest point to (8, 3, 4) is (5, 0, 4), which lies 4 along.
        Assert.Equal(4f, path.FindClosestDistance(new Vector3(8, 3, 4)), 3);
        Assert.Equal(new Vector3(5, 0, 4), path.EvaluatePosition(4f));

        var loop = new GameObject("loop").AddComponent<SplinePath>();
        loop.Closed = true;
        var corners = new[] { new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(10, 0, 10), new Vector3(0, 0, 10) };
        loop.SetWaypoints(corners);
        Assert.InRange(loop.Length, 40f, 46f); // a rounded loop through the corners, bulging past the square's sides
        foreach (var c in corners) Assert.True(Vector3.Distance(loop.EvaluatePosition(loop.FindClosestDistance(c)), c) < 0.05f);
        Assert.True(Vector3.Distance(loop.EvaluatePosition(loop.Length + 1f, PathEndBehavior.Loop), loop.EvaluatePosition(1f)) < 1e-3f);
    }

    [Fact]
    public void AFollowerMovesAndStopsAtTheEnd()
    {
        var path = Straight();
        var car = new GameObject("car").AddComponent<PathFollower>();
        car.Path = path;
        car.Speed = 5f;
        int ends = 0;
        car.ReachedEnd += _ => ends++;
        host.RunSeconds(1f);
        Assert.Equal(5f, car.Transform.Position.Z, 1);
        // Three seconds at speed 5 would cover 15, so the follower must be held at 10 and raise
        // ReachedEnd just once.
        host.RunSeconds(2f);
        Assert.Equal(10f, car.Transform.Position.Z, 3);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void SkeletonStandInPlaysOnceOrLooping()
    {
        var skel = new GameObject("buyer").AddComponent<SkeletonAnimation>();
        skel.AddAnimation("clap", 0.5f);
        var done = new List<string>();
        skel.Complete += (_, n) => done.Add(n);
        skel.Play("clap", loop: false);
        Assert.True(skel.IsPlaying);
        host.RunSeconds(0.6f);
        Assert.False(skel.IsPlaying);
        Assert.Equal(["clap"], done);
        skel.Play("clap", loop: true);
        // Looping for 1.2 s passes the 0.5 s end twice, at 0.5 and 1.0, which with the single play
        // before makes three completions.
        host.RunSeconds(1.2f);
        Assert.True(skel.IsPlaying);
        Assert.Equal(3, done.Count);
        // No animation called dance was added, so the request leaves the current one in place.
        skel.Play("dance", true);
        Assert.Equal("clap", skel.CurrentAnimation);
    }
}
