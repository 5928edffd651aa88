using System.Numerics;

namespace Engine;

public enum ParticleSimulationSpace { Local, World }
public enum ParticleStopAction { None, Disable, Destroy, Callback }
public enum ParticleStopBehavior { StopEmitting, StopEmittingAndClear }
public enum ParticleShape { Point, Sphere, Hemisphere, Cone, Box, Circle }
public enum ParticleRenderMode { Billboard, Mesh }

/// <summary>A value drawn between two bounds (equal bounds give a constant).</summary>
public readonly record struct MinMax(float Min, float Max)
{
    public MinMax(float constant) : this(constant, constant) { }
    public float Sample(float t) => Min + (Max - Min) * t;
    public static implicit operator MinMax(float constant) => new(constant);
}

/// <summary>Emit <see cref="Count"/> particles at <see cref="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count, int Cycles = 1, float Interval = 0.01f);

/// <summary>One live particle; positions are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;
    public float Rotation;

    public readonly float NormalizedAge => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// Particles simulated on the CPU: emission by rate and bursts from a shape, lifetime, speed,
/// size and colour over life, gravity. When a played system has ended and its last particle died it
/// is stopped: the components of its object get <c>OnParticleSystemStopped</c>, <see cref="Stopped"/>
/// is raised and the <see cref="StopAction"/> runs (Disable is what pooled effects rely on).
/// </summary>
public sealed class ParticleSystem : Component
{
    private Particle[] particles = new Particle[64];
    private int count;
    private float time;        // seconds into the current cycle
    private float emitCarry;   // fractional particles owed by the rate
    private int[] burstDone = [];
    private bool playing;
    private bool emitting;
    private bool wasAlive;
    private float delayLeft;

    // Main
    public float Duration { get; set; } = 5f;
    public bool Looping { get; set; } = true;
    public MinMax StartDelay { get; set; } = 0f;
    public MinMax StartLifetime { get; set; } = 5f;
    public MinMax StartSpeed { get; set; } = 5f;
    public MinMax StartSize { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>When set, each particle's colour is drawn between <see cref="StartColor"/> and this.</summary>
    public Color? StartColorMax { get; set; }
    public MinMax StartRotation { get; set; } = 0f;
    /// <summary>Multiplies world gravity (9.81 down).</summary>
    public float GravityModifier { get; set; }
    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }
    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;
    public float SimulationSpeed { get; set; } = 1f;
    public int MaxParticles { get; set; } = 1000;
    public bool PlayOnAwake { get; set; } = true;
    public ParticleStopAction StopAction { get; set; } = ParticleStopAction.None;
    public bool UseUnscaledTime { get; set; }

    // Emission
    public float RateOverTime { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; set; } = new();

    // Shape
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    public float ShapeRadius { get; set; } = 1f;
    /// <summary>Half-angle of the cone in degrees; the cone opens along the local forward axis.</summary>
    public float ShapeAngle { get; set; } = 25f;
    public Vector3 ShapeBoxSize { get; set; } = Vector3.One;

    // Over lifetime
    /// <summary>Size factor at birth and at death (linear in between).</summary>
    public (float Start, float End) SizeOverLifetime { get; set; } = (1f, 1f);
    /// <summary>Colour factor at birth and at death, multiplied into the start colour.</summary>
    public (Color Start, Color End) ColorOverLifetime { get; set; } = (Color.White, Color.White);
    /// <summary>Degrees per second.</summary>
    public float RotationOverLifetime { get; set; }

    // Drawing
    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;
    /// <summary>Mesh drawn per particle in <see cref="ParticleRenderMode.Mesh"/> mode (a unit box when unset).</summary>
    public Mesh? ParticleMesh { get; set; }
    /// <summary>Material of the particles; null uses the shared particle material.</summary>
    public Material? Material { get; set; }

    /// <summary>Raised once each time the system has stopped and its last particle died.</summary>
    public event Action<ParticleSystem>? Stopped;

    public int ParticleCount => count;
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    public bool IsPlaying => playing;
    public bool IsEmitting => emitting;
    public bool IsStopped => !playing && count == 0;
    /// <summary>Playing, or particles still alive.</summary>
    public bool IsRunning => playing || count > 0;
    /// <summary>Seconds into the current cycle.</summary>
    public float Time => time;

    public void Play(bool withChildren = true)
    {
        ForEach(withChildren, p => p.PlaySelf());
    }

    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        ForEach(withChildren, p => p.StopSelf(behavior));
    }

    public void Clear(bool withChildren = true) => ForEach(withChildren, p => p.count = 0);

    /// <summary>Emits <paramref name="n"/> particles now, whether playing or not.</summary>
    public void Emit(int n)
    {
        for (int i = 0; i < n; i++) Spawn();
        if (n > 0) wasAlive = true;
    }

    /// <summary>Moves the system on by <paramref name="dt"/> seconds of game time (the frame does this).</summary>
    public void Simulate(float dt)
    {
        if (!GameObject.ActiveInHierarchy || !Enabled) return;
        if (UseUnscaledTime) dt = global::Engine.Time.UnscaledDeltaTime;
        dt *= SimulationSpeed;
        if (dt < 0) dt = 0;
        if (emitting) EmitFor(dt);
        Age(dt);
        if (wasAlive && !IsRunning)
        {
            wasAlive = false;
            OnStopped();
        }
    }

    private void PlaySelf()
    {
        if (playing && emitting) return;
        playing = true;
        emitting = true;
        wasAlive = true;
        time = 0f;
        emitCarry = 0f;
        delayLeft = StartDelay.Sample(Rand.Value);
        burstDone = new int[Bursts.Count];
    }

    private void StopSelf(ParticleStopBehavior behavior)
    {
        playing = false;
        emitting = false;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear) count = 0;
    }

    private void EmitFor(float dt)
    {
        if (delayLeft > 0)
        {
            delayLeft -= dt;
            if (delayLeft > 0) return;
            dt = -delayLeft;
            delayLeft = 0;
        }
        if (burstDone.Length != Bursts.Count) Array.Resize(ref burstDone, Bursts.Count);
        float density = Host?.GetSystem<RenderingSystem>().Quality.ParticleDensity ?? 1f;
        float end = time + dt;
        float duration = MathF.Max(Duration, 1e-3f);
        while (true)
        {
            float segmentEnd = MathF.Min(end, duration);
            float span = segmentEnd - time;
            emitCarry += RateOverTime * density * span;
            int n = (int)emitCarry;
            emitCarry -= n;
            for (int i = 0; i < n; i++) Spawn();
            for (int b = 0; b < Bursts.Count; b++)
            {
                var burst = Bursts[b];
                while (burstDone[b] < Math.Max(1, burst.Cycles) && burst.Time + burstDone[b] * burst.Interval <= segmentEnd)
                {
                    int k = Math.Max(0, (int)MathF.Round(burst.Count * density));
                    if (burst.Count > 0 && k == 0) k = 1;
                    for (int i = 0; i < k; i++) Spawn();
                    burstDone[b]++;
                }
            }
            time = segmentEnd;
            if (end < duration) break;
            if (!Looping)
            {
                // The cycle is over: no more emission; the system stops when its particles are gone.
                emitting = false;
                playing = count > 0;
                endedNaturally = playing;
                break;
            }
            end -= duration;
            time = 0f;
            Array.Clear(burstDone);
        }
    }

    private bool endedNaturally;

    private void Age(float dt)
    {
        var gravity = new Vector3(0, -9.81f * GravityModifier, 0);
        float dragFactor = Drag > 0 ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity = (p.Velocity + gravity * dt) * dragFactor;
            p.Position += p.Velocity * dt;
            p.Rotation += RotationOverLifetime * dt;
            particles[w++] = p;
        }
        count = w;
        if (endedNaturally && count == 0)
        {
            playing = false;
            endedNaturally = false;
        }
    }

    private void Spawn()
    {
        if (count >= MaxParticles) return;
        if (count == particles.Length) Array.Resize(ref particles, Math.Min(particles.Length * 2, Math.Max(MaxParticles, 1)));
        var (pos, dir) = SampleShape();
        var p = new Particle
        {
            Lifetime = MathF.Max(1e-3f, StartLifetime.Sample(Rand.Value)),
            StartSize = StartSize.Sample(Rand.Value),
            StartColor = StartColorMax is { } max ? Color.Lerp(StartColor, max, Rand.Value) : StartColor,
            Rotation = StartRotation.Sample(Rand.Value),
        };
        var velocity = dir * StartSpeed.Sample(Rand.Value);
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            p.Position = Transform.TransformPoint(pos);
            p.Velocity = Transform.TransformDirection(velocity);
        }
        else
        {
            p.Position = pos;
            p.Velocity = velocity;
        }
        particles[count++] = p;
    }

    private (Vector3 pos, Vector3 dir) SampleShape()
    {
        switch (Shape)
        {
            case ParticleShape.Point:
                return (Vector3.Zero, Rand.OnUnitSphere);
            case ParticleShape.Sphere:
            {
                var d = Rand.OnUnitSphere;
                return (d * ShapeRadius * MathF.Cbrt(Rand.Value), d);
            }
            case ParticleShape.Hemisphere:
            {
                var d = Rand.OnUnitSphere;
                if (d.Y < 0) d.Y = -d.Y;
                return (d * ShapeRadius * MathF.Cbrt(Rand.Value), d);
            }
            case ParticleShape.Box:
            {
                var s = ShapeBoxSize;
                var pos = new Vector3((Rand.Value - 0.5f) * s.X, (Rand.Value - 0.5f) * s.Y, (Rand.Value - 0.5f) * s.Z);
                return (pos, Vector3.UnitZ);
            }
            case ParticleShape.Circle:
            {
                float a = Rand.Value * MathF.Tau;
                var d = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
                return (d * ShapeRadius * MathF.Sqrt(Rand.Value), d);
            }
            default:
            {
                // Cone along +z: a point on the base disc, leaning out by the angle at its rim.
                float a = Rand.Value * MathF.Tau, r = MathF.Sqrt(Rand.Value);
                var disc = new Vector3(MathF.Sin(a) * r, MathF.Cos(a) * r, 0);
                float spread = MathF.Tan(Math.Clamp(ShapeAngle, 0f, 89f) * MathF.PI / 180f);
                var dir = Vector3.Normalize(new Vector3(disc.X * spread, disc.Y * spread, 1f));
                return (disc * ShapeRadius, dir);
            }
        }
    }

    /// <summary>Size of a particle now, with the over-life factor.</summary>
    public float SizeOf(in Particle p)
    {
        var (s, e) = SizeOverLifetime;
        return p.StartSize * (s + (e - s) * p.NormalizedAge);
    }

    public Color ColorOf(in Particle p)
    {
        var (s, e) = ColorOverLifetime;
        var f = Color.Lerp(s, e, p.NormalizedAge);
        var c = p.StartColor;
        return new Color(c.R * f.R, c.G * f.G, c.B * f.B, c.A * f.A);
    }

    /// <summary>World position of a particle.</summary>
    public Vector3 WorldPosition(in Particle p) =>
        SimulationSpace == ParticleSimulationSpace.World ? p.Position : Transform.TransformPoint(p.Position);

    private void OnStopped()
    {
        SendParticleStopped(GameObject);
        Stopped?.Invoke(this);
        switch (StopAction)
        {
            case ParticleStopAction.Disable: GameObject.SetActive(false); break;
            case ParticleStopAction.Destroy: Destroy(GameObject); break;
        }
    }

    private void ForEach(bool withChildren, Action<ParticleSystem> act)
    {
        if (!withChildren)
        {
            act(this);
            return;
        }
        var list = new List<ParticleSystem>();
        GetComponentsInChildren(true, list);
        foreach (var p in list) act(p);
    }

    protected override void OnEnable()
    {
        Host?.GetSystem<RenderingSystem>().Add(this);
        if (PlayOnAwake) PlaySelf();
    }

    protected override void OnDisable()
    {
        Host?.GetSystem<RenderingSystem>().Remove(this);
        // A hidden effect starts afresh when shown again (pooled effects rely on it).
        playing = emitting = wasAlive = endedNaturally = false;
        count = 0;
    }
}
