/*
 * Checks particle systems and trails by running a headless host for set times and counting what is
 * alive. The Burst helper makes systems with a single burst at time 0 and no steady rate, so their
 * particle counts are exact, and with PlayOnAwake off, so a test decides when they start.
 * StopProbe sits on the same object and records the stop notification, which is compared with the
 * Stopped event. The trail test builds its own host, as its class has no shared one.
 */
namespace Engine.Tests.Rendering;

/// <summary>Counts the stopped notifications its object gets.</summary>
internal sealed class StopProbe : Component
{
    public int Stops;
    protected override void OnParticleSystemStopped() => Stops++;
}

public class ParticleSystemTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    private static ParticleSystem Burst(string name, int count, float lifetime, bool loop = false)
    {
        var go = new GameObject(name);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = loop;
        ps.Duration = 1f;
        ps.RateOverTime = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, count));
        ps.StartLifetime = lifetime;
        return ps;
    }

    [Fact]
    public void AOneShotEffectStopsWhenItsLastParticleDiesAndDisablesItsObject()
    {
        var ps = Burst("puff", 12, 0.5f);
        ps.StopAction = ParticleStopAction.Disable;
        var probe = ps.GameObject.AddComponent<StopProbe>();
        int events = 0;
        ps.Stopped += _ => events++;

        ps.Play();
        host.Step();
        Assert.Equal(12, ps.ParticleCount);
        Assert.True(ps.IsPlaying);

        int frames = host.RunUntil(() => !ps.GameObject.ActiveSelf, 120, "the stop action disabled the object");
        // The cycle lasts 1 s; particles born at 0 die at 0.5 s: the system ends with its cycle.
        Assert.InRange(frames * host.FrameDelta, 0.9f, 1.2f);
        Assert.Equal(1, probe.Stops);
        Assert.Equal(1, events);
        Assert.False(ps.IsPlaying);

        // Shown again from a pool: plays afresh, stops again.
        ps.GameObject.SetActive(true);
        ps.Play();
        host.RunUntil(() => !ps.GameObject.ActiveSelf, 120);
        // PlayOnAwake is off, so Play had to be called again after reactivation; the second run
        // must notify exactly once more.
        Assert.Equal(2, probe.Stops);
    }

    [Fact]
    public void StopWithChildrenStopsTheWholeEffectAndLiveParticlesFadeOut()
    {
        var parent = Burst("parent", 5, 2f, loop: true);
        var child = Burst("child", 5, 2f, loop: true);
        child.Transform.SetParent(parent.Transform, false);
        parent.Play();
        host.Step();
        Assert.True(child.IsPlaying);

        parent.Stop();
        // Stopping takes effect at once on parent and child, but particles already born live out
        // their time.
        Assert.False(parent.IsPlaying);
        Assert.False(child.IsPlaying);
        Assert.True(child.ParticleCount > 0, "stop emitting keeps live particles");
        host.RunSeconds(2.1f);
        // With a lifetime of 2 s, 2.1 s is enough for the last particles to die, and only then is
        // IsStopped checked.
        Assert.Equal(0, child.ParticleCount);
        Assert.True(child.IsStopped);

        parent.Play(withChildren: false);
        host.Step();
        Assert.False(child.IsPlaying);
        parent.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        // Clearing removes the particles within the call, with no frame needed.
        Assert.Equal(0, parent.ParticleCount);
    }

    [Fact]
    public void RateLifetimeSizeAndColourOverLife()
    {
        var go = new GameObject("fountain");
        var ps = go.AddComponent<ParticleSystem>(); // plays on awake
        ps.RateOverTime = 30f;
        ps.StartLifetime = 10f;
        ps.SizeOverLifetime = (1f, 0f);
        ps.ColorOverLifetime = (Color.White, new Color(1, 1, 1, 0));
        host.RunSeconds(1f);
        // 30 a second for 1 s is about 30, and the 10 s lifetime means none has died; the range
        // allows for frame rounding.
        Assert.InRange(ps.ParticleCount, 28, 31);
        var oldest = ps.Particles[0];
        // Particles are kept in order of birth, so index 0 is the oldest. After about a tenth of
        // its life it has shrunk and faded the most.
        Assert.True(ps.SizeOf(oldest) < ps.SizeOf(ps.Particles[^1]));
        Assert.True(ps.ColorOf(oldest).A < 1f);

        // The low quality level emits half as much.
        QualitySettings.SetQualityLevel(0);
        var half = new GameObject("half").AddComponent<ParticleSystem>();
        half.RateOverTime = 30f;
        half.StartLifetime = 10f;
        host.RunSeconds(1f);
        Assert.InRange(half.ParticleCount, 13, 16);
    }

    [Fact]
    public void GravityPullsWorldSpaceParticlesDown()
    {
        var ps = Burst("drop", 1, 5f);
        ps.StartSpeed = 0f;
        ps.GravityModifier = 1f;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.Transform.Position = new System.Numerics.Vector3(0, 10, 0);
        ps.Play();
        host.RunSeconds(1f);
        float y = ps.WorldPosition(ps.Particles[0]).Y;
        // Free fall from rest covers half of 9.81 in 1 s, about 4.9, so y should be near 5.1. The
        // factors 0.4 and 0.6 leave room for stepwise integration.
        Assert.InRange(y, 10f - 9.81f * 0.6f, 10f - 9.81f * 0.4f);
    }
}

public class TrailTests
{
    [Fact]
    public void ATrailLaysPointsAsItMovesAndForgetsOldOnes()
    {
        using var host = new HeadlessHost();
        var trail = new GameObject("comet").AddComponent<TrailRenderer>();
        trail.LifeTime = 0.5f;
        trail.MinVertexDistance = 0.5f;
        for (int i = 0; i < 10; i++)
        {
            trail.Transform.Position = new System.Numerics.Vector3(i * 0.25f, 0, 0);
            host.Step();
        }
        // Moves of 0.25 a frame: a point every second frame, and only the last 0.5 s of them.
        Assert.InRange(trail.Points.Count, 3, 5);
        // The points run from oldest to newest.
        Assert.True(trail.AgeOf(trail.Points[0]) > trail.AgeOf(trail.Points[^1]));
        host.RunSeconds(0.6f);
        Assert.Single(trail.Points); // standing still: one point where it stands, nothing to draw
        trail.GameObject.SetActive(false);
        // Deactivating the object clears the trail at once, so it can't reappear at an old place
        // when shown again.
        Assert.Empty(trail.Points);
    }
}
