/*
 * Gives the physics tests a headless host, short builders for scene objects and a component that
 * writes down the notifications it receives. Box and Sphere both run Thing, add and size their
 * collider, then run Finish, which sets the trigger flag and adds a body if asked. Steps advances
 * the physics world while ContactLog gathers text entries, and tests compare those directly or
 * through Shape and Count. The host lives as long as the fixture, which xUnit creates and disposes
 * anew for each test case.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

/// <summary>Records the contact notifications its object receives.</summary>
public sealed class ContactLog : Component
{
    public readonly List<string> Events = new();
    /// <summary>
    /// Grows with each Enter and is not cleared, while EnterRelativeVelocity keeps just the latest
    /// value.
    /// </summary>
    public readonly List<(Vector3 Point, Vector3 Normal)> EnterContacts = new();
    public Vector3 EnterRelativeVelocity;

    protected override void OnTriggerEnter(Collider other) => Events.Add("TriggerEnter " + other.Name);
    protected override void OnTriggerStay(Collider other) => Events.Add("TriggerStay " + other.Name);
    protected override void OnTriggerExit(Collider other) => Events.Add("TriggerExit " + other.Name);

    protected override void OnCollisionEnter(Collision c)
    {
        Events.Add("CollisionEnter " + c.Collider.Name);
        EnterRelativeVelocity = c.RelativeVelocity;
        for (int i = 0; i < c.ContactCount; i++) EnterContacts.Add((c.GetContact(i).Point, c.GetContact(i).Normal));
    }

    protected override void OnCollisionStay(Collision c) => Events.Add("CollisionStay " + c.Collider.Name);
    protected override void OnCollisionExit(Collision c) => Events.Add("CollisionExit " + c.Collider.Name);

    /// <summary>The events with runs of the same one folded into "name xN".</summary>
    public string Folded()
    {
        var parts = new List<string>();
        for (int i = 0; i < Events.Count;)
        {
            // j starts on i itself, so it moves at least one place and the outer loop ends. The
            // events A, A, B give "A x2, B".
            int j = i;
            while (j < Events.Count && Events[j] == Events[i]) j++;
            parts.Add(j - i == 1 ? Events[i] : $"{Events[i]} x{j - i}");
            i = j;
        }
        return string.Join(", ", parts);
    }

    /// <summary>The runs of events without their lengths, joined by "|".</summary>
    public string Shape(string prefix = "")
    {
        // An event is compared with the last one kept, not the last one received, so filtered-out
        // events do not split a run: with prefix "Trigger", the events TriggerStay z,
        // CollisionStay f, TriggerStay z give a single "TriggerStay z".
        var parts = new List<string>();
        foreach (var e in Events)
            if (e.StartsWith(prefix, StringComparison.Ordinal) && (parts.Count == 0 || parts[^1] != e)) parts.Add(e);
        return string.Join("|", parts);
    }

    /// <summary>
    /// Matches by prefix, so "TriggerExit" counts exits whatever the other collider is called.
    /// </summary>
    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));
}

/// <summary>A headless host with helpers to build physics scenes quickly.</summary>
public abstract class PhysicsFixture : IDisposable
{
    protected readonly HeadlessHost Host = new();

    protected PhysicsWorld World => Host.GetSystem<PhysicsWorld>();

    public void Dispose() => Host.Dispose();

    protected static GameObject Box(string name, Vector3 position, Vector3 size, bool dynamic = false, bool kinematic = false, bool trigger = false, int layer = 0)
    {
        var go = Thing(name, position, layer);
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return Finish(go, box, dynamic, kinematic, trigger);
    }

    protected static GameObject Sphere(string name, Vector3 position, float radius, bool dynamic = false, bool kinematic = false, bool trigger = false, int layer = 0)
    {
        var go = Thing(name, position, layer);
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        return Finish(go, sphere, dynamic, kinematic, trigger);
    }

    static GameObject Thing(string name, Vector3 position, int layer)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        return go;
    }

    static GameObject Finish(GameObject go, Collider collider, bool dynamic, bool kinematic, bool trigger)
    {
        collider.IsTrigger = trigger;
        // With neither flag there is no body and the collider is static; with both, kinematic
        // wins.
        if (dynamic || kinematic) go.AddComponent<Rigidbody>().IsKinematic = kinematic;
        return go;
    }

    /// <summary>
    /// Size holds full edge lengths, so a centre 0.5 below y puts the top face of this one-unit
    /// slab exactly at y.
    /// </summary>
    protected static GameObject Floor(float y = 0f, int layer = 0) => Box("floor", new Vector3(0, y - 0.5f, 0), new Vector3(40, 1, 40), layer: layer);

    protected void Steps(int n)
    {
        // Fifty steps make one second. This advances the world alone; the tests with Walker or
        // StepMover run through Host instead.
        for (int i = 0; i < n; i++) World.Step(0.02f);
    }

    /// <summary>
    /// Reuses a log already on the object, so a second call returns the same record.
    /// </summary>
    protected static ContactLog Log(GameObject go) => go.GetComponent<ContactLog>() ?? go.AddComponent<ContactLog>();
}
