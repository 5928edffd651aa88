/*
 * Connects engine components to Jitter bodies, with a PhysicsBody between the two. Colliders and
 * rigid bodies register here, and nearly every change to them ends in Rebuild, which derives
 * shapes, centre of mass and inertia from the current transforms. Step then runs a fixed sequence:
 * moved transforms become velocities or jumps, Jitter solves, poses return to the transforms,
 * contacts are collected and notifications go out. The synced pose and version on each body tell
 * an outside move from a pose this class wrote itself, so code that places a body must refresh
 * them too. PairFilter runs inside the solver step and decides which collider pairs may make
 * contacts.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// The host's physics world on Jitter2: keeps one Jitter body per rigid body (and per static
/// collider), follows transforms that components move, steps single-threaded and reproducibly,
/// writes dynamic poses back and sends trigger and collision notifications after each step.
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem, IDisposable
{
    /// <summary>A transform moved further than this in one step jumps there instead of being driven.</summary>
    public const float TeleportDistance = 1f;

    readonly World world;
    readonly List<PhysicsBody> bodies = new();
    /// <summary>
    /// One 32-bit mask per layer: bit b of entry a is set when layers a and b ignore each other.
    /// Both directions are written together, so a lookup in either order gives the same answer.
    /// </summary>
    readonly uint[] ignoredLayers = new uint[32];
    readonly Dictionary<long, ContactPair> pairs = new();
    readonly List<ContactPair> triggerPairs = new();
    readonly List<ContactPair> checkedPairs = new();
    readonly List<ContactPair> pendingExits = new();
    readonly Stack<ContactPair> pairPool = new();
    /// <summary>
    /// Filled by the IslandDeactivated event while Jitter steps and emptied by WriteBack, which
    /// would otherwise miss the last move of bodies that have just left the active set.
    /// </summary>
    readonly List<Island> sleptIslands = new();
    /// <summary>
    /// Shared by AddRigidbody and RemoveRigidbody, which call other methods while looping over it.
    /// Nothing reached from those loops may refill it.
    /// </summary>
    readonly List<Collider> colliderScratch = new();
    readonly List<RigidBodyShape> shapeScratch = new();
    int stepIndex;
    bool disposed;

    public PhysicsWorld()
    {
        world = new World
        {
            SolveMode = SolveMode.Deterministic,
            AllowDeactivation = true,
        };
        // Wraps the filter Jitter already had instead of dropping it, so pairs that pass the
        // engine's own rules are still judged by the earlier one.
        world.BroadPhaseFilter = new PairFilter(this, world.BroadPhaseFilter);
        world.IslandDeactivated += island => sleptIslands.Add(island);
        InitQueries();
    }

    /// <summary>Number of physics steps taken so far.</summary>
    public int StepCount => stepIndex;

    public Vector3 Gravity
    {
        get => world.Gravity;
        set => world.Gravity = value;
    }

    /// <summary>Whether still bodies may fall asleep (on by default).</summary>
    public bool SleepingEnabled
    {
        get => world.AllowDeactivation;
        set => world.AllowDeactivation = value;
    }

    /// <summary>Whether queries count triggers when a query leaves it to the world.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Bodies in the world (rigid bodies plus one per static collider).</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Bodies awake after the last step.</summary>
    public int AwakeBodyCount => world.RigidBodies.ActiveCount;

    /// <summary>Pairs of colliders now touching or overlapping.</summary>
    public int ContactPairCount => pairs.Count;

    /// <summary>
    /// Gives null for a template and for an object without a host, so components must be ready to
    /// have no world.
    /// </summary>
    internal static PhysicsWorld? Of(Component c)
    {
        GameObject go = c.GameObject;
        if (go.IsTemplate) return null;
        return go.Host?.GetSystem<PhysicsWorld>();
    }

    // ---- layer matrix ----

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        // Testing one direction is enough because the masks are symmetric. Leaving here when
        // nothing changes avoids resetting contacts and waking bodies for no reason.
        if (GetIgnoreLayerCollision(layer1, layer2) == ignore) return;
        if (ignore)
        {
            // For layers 3 and 5, entry 3 gains bit 5 (value 32) and entry 5 gains bit 3 (value
            // 8).
            ignoredLayers[layer1] |= 1u << layer2;
            ignoredLayers[layer2] |= 1u << layer1;
        }
        else
        {
            ignoredLayers[layer1] &= ~(1u << layer2);
            ignoredLayers[layer2] &= ~(1u << layer1);
        }
        // Contacts already made between the two layers end now; new ones follow the matrix.
        foreach (PhysicsBody body in bodies)
        {
            bool touched = false;
            foreach (Collider c in body.Colliders)
            {
                int layer = c.GameObject.Layer;
                if (layer != layer1 && layer != layer2) continue;
                DropIgnoredPairs(c);
                touched = true;
            }
            // Runs once per body, after all its colliders have been looked at, because the contact
            // cache belongs to the body and not to a single collider.
            if (touched) ResetContacts(body);
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        return (ignoredLayers[layer1] & (1u << layer2)) != 0;
    }

    /// <summary>
    /// Unlike the public lookup this does not throw: a layer outside 0 to 31 simply ignores
    /// nothing. The cast to uint turns -1 into 4294967295, so one comparison rejects negative
    /// values as well.
    /// </summary>
    internal bool LayersIgnore(int a, int b) => (uint)a < 32 && (uint)b < 32 && (ignoredLayers[a] & (1u << b)) != 0;

    static void CheckLayer(int layer, string name)
    {
        if ((uint)layer >= 32) throw new ArgumentOutOfRangeException(name, layer, "A layer is a number from 0 to 31.");
    }

    // ---- registration ----

    internal void AddCollider(Collider c)
    {
        // A collider that already has a body is left alone, so registering twice does no harm.
        if (disposed || c.Body is not null) return;
        c.World = this;
        PhysicsBody? body = FindBodyFor(c);
        if (body is null)
        {
            body = CreateBody(null, c.Transform, MotionType.Static);
            body.Colliders.Add(c);
            c.Body = body;
            Rebuild(body);
            // Sleeping bodies are not tested against it until they wake.
            WakeInBox(body.Jb);
        }
        else
        {
            body.Colliders.Add(c);
            c.Body = body;
            Rebuild(body);
            WakeBody(body);
        }
    }

    /// <summary>
    /// A body without an owner exists for one collider and goes away with it. A rigid body stays
    /// and is rebuilt, since its centre of mass and inertia depend on the colliders that remain.
    /// After disposal only the collider's own links are cleared, as the Jitter world is gone.
    /// </summary>
    internal void RemoveCollider(Collider c)
    {
        PhysicsBody? body = c.Body;
        if (body is null) return;
        if (disposed)
        {
            c.Body = null;
            c.Shape = null;
            return;
        }
        // Pairs are ended first, while the collider still has its links to body and shape.
        EndPairs(c);
        body.Colliders.Remove(c);
        c.Body = null;
        if (c.Shape is { } shape && !body.Removed && shape.RigidBody is not null)
            body.Jb.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        c.Shape = null;
        if (body.Owner is null)
        {
            DestroyBody(body);
        }
        else
        {
            Rebuild(body);
            WakeBody(body);
        }
    }

    internal void AddRigidbody(Rigidbody rb)
    {
        if (disposed || rb.Body is not null) return;
        PhysicsBody body = CreateBody(rb, rb.Transform, rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic);
        // Has to be set before ApplySettings, which returns at once when the component has no
        // body. It also lets colliders that register later find this body through FindBodyFor.
        rb.Body = body;
        rb.ApplySettings();
        // Adopt the colliders below whose nearest rigid body is this one.
        colliderScratch.Clear();
        rb.GameObject.GetComponentsInChildren(false, colliderScratch);
        foreach (Collider c in colliderScratch)
        {
            // Skips colliders not yet registered, those already here, and those with another rigid
            // body nearer to them in the hierarchy. A collider under a child that has its own
            // Rigidbody therefore stays with that child.
            if (c.Body is null || c.Body == body || NearestRigidbody(c) != rb) continue;
            PhysicsBody old = c.Body;
            old.Colliders.Remove(c);
            if (c.Shape is { } shape && shape.RigidBody is not null) old.Jb.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            c.Shape = null;
            // A static body has just lost its only collider and is destroyed. Another rigid body
            // lives on and needs its mass properties worked out again without this collider.
            if (old.Owner is null) DestroyBody(old);
            else Rebuild(old);
            body.Colliders.Add(c);
            c.Body = body;
        }
        colliderScratch.Clear();
        // One rebuild after the loop covers all adopted colliders, and also gives a body without
        // colliders its mass.
        Rebuild(body);
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        PhysicsBody? body = rb.Body;
        if (body is null) return;
        // Cleared before the colliders are registered again, because FindBodyFor passes over a
        // Rigidbody without a body and goes on to the next one up.
        rb.Body = null;
        if (disposed) return;
        colliderScratch.Clear();
        // Works on a copy, since the loop below removes entries from body.Colliders.
        colliderScratch.AddRange(body.Colliders);
        foreach (Collider c in colliderScratch)
        {
            // Disabled or destroyed colliders take the full removal path. The others are only
            // detached here, which spares a rebuild of a body that is destroyed right after the
            // loop, and are registered again at the end.
            bool stays = c.IsActiveAndEnabled && !c.IsDestroyed;
            if (!stays)
            {
                RemoveCollider(c);
                continue;
            }
            body.Colliders.Remove(c);
            if (c.Shape is { } shape && shape.RigidBody is not null) body.Jb.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            c.Shape = null;
            c.Body = null;
        }
        DestroyBody(body);
        // Colliders left behind move to the next rigid body up, or stand alone as static ones.
        foreach (Collider c in colliderScratch)
            if (c.IsActiveAndEnabled && !c.IsDestroyed && c.Body is null) AddCollider(c);
        colliderScratch.Clear();
    }

    internal void OnShapeChanged(Collider c)
    {
        if (c.Body is { } body)
        {
            Rebuild(body);
            WakeBody(body);
        }
    }

    internal void OnTriggerFlagChanged(Collider c)
    {
        if (c.Body is not { } body) return;
        // A trigger and a solid collider report different things: what was touching ends here.
        EndPairs(c);
        Rebuild(body); // trigger shapes carry no mass
        ResetContacts(body);
    }

    /// <summary>
    /// The inertia is scaled to the owner's mass, so a new mass needs a new tensor and not just a
    /// new number.
    /// </summary>
    internal void OnMassChanged(PhysicsBody body)
    {
        Rebuild(body);
    }

    internal void OnMotionTypeChanged(PhysicsBody body, bool kinematic)
    {
        // Parked is cleared directly, not through Unpark, which would force the type to kinematic.
        // A parked body is static in Jitter, so the comparison below sees a difference and sets
        // the wanted type either way.
        body.Parked = false;
        body.IdleSteps = 0;
        MotionType wanted = kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.Jb.MotionType == wanted) return;
        body.Jb.MotionType = wanted;
        body.Jb.Velocity = JVector.Zero;
        body.Jb.AngularVelocity = JVector.Zero;
        // Drops a drive begun under the old type, so WriteBack does not try to finish it under the
        // new one.
        body.Driven = false;
        Rebuild(body);
        WakeBody(body);
    }

    /// <summary>
    /// Index must equal the body's position in the list, which DestroyBody relies on, and Tag is
    /// how WriteBack gets from a Jitter body back to this record. Damping starts at zero and is set
    /// for rigid bodies by ApplySettings.
    /// </summary>
    PhysicsBody CreateBody(Rigidbody? owner, Transform source, MotionType motion)
    {
        RigidBody jb = world.CreateRigidBody();
        var body = new PhysicsBody(jb, owner, source) { Index = bodies.Count };
        jb.Tag = body;
        jb.Damping = (0f, 0f);
        jb.MotionType = motion;
        bodies.Add(body);
        return body;
    }

    void DestroyBody(PhysicsBody body)
    {
        if (body.Removed) return;
        // Set before any teardown: a second call returns at once, and Rebuild, WakeBody and
        // WriteBack ignore the body from here on.
        body.Removed = true;
        foreach (Collider c in body.Colliders)
        {
            EndPairs(c);
            c.Shape = null;
            c.Body = null;
        }
        body.Colliders.Clear();
        world.Remove(body.Jb);
        // Removes without shifting the list by moving the last body into the gap. With five
        // bodies, removing index 1 puts body 4 in slot 1, gives it Index 1 and shortens the list
        // to four. The order of bodies is therefore not stable.
        int i = body.Index, last = bodies.Count - 1;
        bodies[i] = bodies[last];
        bodies[i].Index = i;
        bodies.RemoveAt(last);
    }

    /// <summary>
    /// Stops at the first Rigidbody component going up, whether or not it has a body. FindBodyFor
    /// differs in that it keeps climbing until it meets one that has.
    /// </summary>
    static Rigidbody? NearestRigidbody(Collider c)
    {
        for (Transform? t = c.Transform; t is not null; t = t.Parent)
            if (t.GameObject.TryGetComponent(out Rigidbody rb)) return rb;
        return null;
    }

    static PhysicsBody? FindBodyFor(Collider c)
    {
        for (Transform? t = c.Transform; t is not null; t = t.Parent)
            if (t.GameObject.TryGetComponent(out Rigidbody rb) && rb.Body is { } body) return body;
        return null;
    }

    /// <summary>Rebuilds the body's shapes, centre of mass and inertia from its colliders and the current poses.</summary>
    void Rebuild(PhysicsBody body)
    {
        if (body.Removed) return;
        Unpark(body);
        RigidBody jb = body.Jb;
        if (jb.Shapes.Count > 0) jb.ClearShapes(MassInertiaUpdateMode.Preserve);

        Transform src = body.Source;
        Vector3 srcPos = src.Position;
        Quaternion srcRot = src.Rotation;
        Quaternion invSrc = Quaternion.Inverse(srcRot);
        // True for every body with a Rigidbody, kinematic ones included, so their mass is ready if
        // they turn dynamic. Static colliders skip the mass sums.
        bool dynamic = body.Owner is not null;
        int count = body.Colliders.Count;
        // Up to 16 colliders use stack memory; larger bodies allocate arrays.
        Span<Vector3> offsets = count <= 16 ? stackalloc Vector3[count] : new Vector3[count];
        Span<Quaternion> rotations = count <= 16 ? stackalloc Quaternion[count] : new Quaternion[count];
        shapeScratch.Clear();

        float totalMass = 0f;
        Vector3 weighted = Vector3.Zero;
        Matrix3 inertiaAtOrigin = default;
        for (int i = 0; i < count; i++)
        {
            Collider c = body.Colliders[i];
            Transform t = c.Transform;
            // Mirrored objects have negative scale, but shapes need positive sizes: (-2, 1, 1)
            // becomes (2, 1, 1). NeedsRebuild compares the same absolute value.
            Vector3 scale = Vector3.Abs(t.LossyScale);
            Vector3 relPos = Vector3.Zero;
            Quaternion relRot = Quaternion.Identity;
            if (t != src && !RelativePose(t, src, out relPos, out relRot))
            {
                // Moved out from under the body: place it by world poses until it is homed again.
                relRot = Quaternion.Normalize(invSrc * t.Rotation);
                relPos = Vector3.Transform(t.Position - srcPos, invSrc);
            }
            RigidBodyShape prim = c.CreatePrimitive(scale, out Quaternion primRot);
            // The collider's centre is scaled, turned into the body's frame and added to the
            // collider's position. With centre (1, 0, 0), scale 2, no rotation and position (0, 1,
            // 0) the offset is (2, 1, 0).
            offsets[i] = relPos + Vector3.Transform(c.Center * scale, relRot);
            rotations[i] = relRot * primRot;
            shapeScratch.Add(prim);
            // The Built values record what the shape was made from. CheckColliders and
            // NeedsRebuild compare against them to find changes, and PairFilter reads BuiltLayer
            // during the step.
            c.BuiltScale = scale;
            c.BuiltLocalPosition = relPos;
            c.BuiltLocalRotation = relRot;
            c.BuiltLayer = c.GameObject.Layer;
            c.BuiltVersion = t.PoseVersion;

            if (dynamic && !c.IsTrigger)
            {
                prim.CalculateMassInertia(out JSymmetricMatrix inertia, out JVector _, out float mass);
                Matrix3 r = Matrix3.FromQuaternion(rotations[i]);
                // Turns the shape's own tensor into the body's axes. The shift added next moves it
                // to the body's origin, so the tensors of several shapes can be summed about one
                // common point.
                Matrix3 rotated = r * Matrix3.From(inertia) * r.Transposed();
                inertiaAtOrigin += rotated + Matrix3.Shift(offsets[i], mass);
                totalMass += mass;
                weighted += offsets[i] * mass;
            }
        }

        // Average of the solid shapes' offsets weighted by mass. Mass 1 at x = 0 and mass 3 at x =
        // 4 give 12 / 4 = 3, so the shapes end up at -3 and +1 around the Jitter body. Without
        // solid shapes the centre is the object's origin.
        Vector3 com = totalMass > 0f ? weighted / totalMass : Vector3.Zero;
        body.Com = com;
        for (int i = 0; i < count; i++)
        {
            Collider c = body.Colliders[i];
            Vector3 offset = offsets[i] - com;
            RigidBodyShape shape;
            // A shape within 1e-6 of the centre of mass and not rotated is used directly; any
            // other is wrapped with its offset and rotation. The absolute value is taken because a
            // quaternion and its negative are the same rotation.
            if (offset.LengthSquared() < 1e-12f && MathF.Abs(rotations[i].W) > 0.9999999f)
                shape = c.CreatePrimitive(c.BuiltScale, out _, c);
            else
                shape = new ColliderShape(c, shapeScratch[i], offset, JMatrix.CreateFromQuaternion(rotations[i]));
            c.Shape = shape;
            shapeScratch[i] = shape;
        }
        // Jitter's position is the centre of mass, not the transform's origin. With Com (0, 1, 0),
        // no rotation and the object at (5, 0, 0), the Jitter body sits at (5, 1, 0). WriteBack
        // does the reverse.
        jb.Position = srcPos + Vector3.Transform(com, srcRot);
        jb.Orientation = srcRot;
        if (count > 0) jb.AddShapes(shapeScratch, MassInertiaUpdateMode.Preserve);
        shapeScratch.Clear();

        if (dynamic)
        {
            float mass = body.Owner!.Mass;
            Matrix3 inertia;
            if (totalMass > 0f)
            {
                // Moves the summed tensor from the origin to the centre of mass, then scales it to
                // the owner's mass. Shapes that add up to 4 under an owner of mass 2 are scaled by
                // 0.5, so only the shapes' relative masses matter.
                inertia = inertiaAtOrigin - Matrix3.Shift(com, totalMass);
                inertia *= mass / totalMass;
            }
            else
            {
                // With no colliders, or only triggers, there is no shape to take inertia from. A
                // scaled identity keeps the tensor invertible, so torque still has an effect.
                inertia = Matrix3.Identity * mass;
            }
            JSymmetricMatrix j = inertia.ToSymmetric();
            jb.SetMassInertia(j, mass);
        }
        // The body now stands at the transform's current pose, so it is recorded as synced and the
        // next step does not drive it there again.
        body.SyncedPosition = srcPos;
        body.SyncedRotation = srcRot;
        body.SyncedVersion = src.PoseVersion;
        body.KinematicTargetPosition = jb.Position;
        body.KinematicTargetRotation = srcRot;
    }

    // ---- stepping ----

    protected internal override void OnPhysicsStep(float dt) => Step(dt);

    protected internal override void OnShutdown() => Dispose();

    /// <summary>One physics step: follow moved transforms, step Jitter, write poses back, notify.</summary>
    public void Step(float dt)
    {
        ThrowIfDisposed();
        // The sync divides by dt, so a zero or negative step does nothing and does not count as a
        // step.
        if (dt <= 0f) return;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        // Must come before the solver, which uses the velocities and layers prepared here. Poses
        // are written back before Dispatch, so notification handlers read transforms that belong
        // to this step.
        SyncFromTransforms(dt);
        stepIndex++;
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        world.Step(dt, false);
        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        WriteBack();
        CollectContacts();
        long t3 = System.Diagnostics.Stopwatch.GetTimestamp();
        Dispatch();
        long t4 = System.Diagnostics.Stopwatch.GetTimestamp();
        LastStepTimings = new StepTimings(Ms(t1 - t0), Ms(t2 - t1), Ms(t3 - t2), Ms(t4 - t3));
    }

    /// <summary>
    /// Stopwatch ticks depend on the machine's frequency: at 10,000,000 ticks per second, 25,000
    /// ticks are 2.5 ms.
    /// </summary>
    static double Ms(long ticks) => ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    /// <summary>Where the last step's time went, in milliseconds.</summary>
    public StepTimings LastStepTimings { get; private set; }

    /// <summary>
    /// Contacts also includes the time spent writing poses back, which is measured in the same
    /// interval.
    /// </summary>
    public readonly record struct StepTimings(double Sync, double Solver, double Contacts, double Notifications);

    void SyncFromTransforms(float dt)
    {
        // Indexes and rereads Count because CheckColliders can rehome a collider and append a new
        // static body to the list, which would break a foreach.
        for (int i = 0; i < bodies.Count; i++)
        {
            PhysicsBody body = bodies[i];
            // Comes before the pose check because a rebuild already places the body at its
            // transform and marks it synced.
            CheckColliders(body);
            CheckLayers(body);
            RigidBody jb = body.Jb;
            // The step about to run settles any requested wake or sleep, so IsSleeping can go back
            // to asking Jitter.
            body.PendingActivation = null;
            body.PreStepVelocity = jb.MotionType != MotionType.Static && jb.IsActive ? jb.Velocity : Vector3.Zero;
            Transform src = body.Source;
            int version = src.PoseVersion;
            // The version is a cheap first test. When it differs, Moved compares the real pose, so
            // a transform that was set to the pose it already had causes no drive.
            if (version == body.SyncedVersion || !Moved(body, src))
            {
                // The counter comes last in the condition, so it rises only in steps where the
                // body is kinematic, unparked and asleep.
                if (body.IsKinematic && !body.Parked && !jb.IsActive && ++body.IdleSteps >= ParkAfterSteps) Park(body);
                continue;
            }
            body.IdleSteps = 0;
            Unpark(body);
            Vector3 pos = src.Position;
            Quaternion rot = src.Rotation;
            Vector3 comTarget = pos + Vector3.Transform(body.Com, rot);
            Vector3 d = comTarget - (Vector3)jb.Position;
            switch (jb.MotionType)
            {
                case MotionType.Static:
                    Teleport(body, comTarget, rot);
                    break;
                case MotionType.Kinematic:
                    // With dt 0.02, a move of 0.5 becomes a velocity of 25, while a move of 1.5
                    // jumps and pushes nothing along the way.
                    if (d.LengthSquared() > TeleportDistance * TeleportDistance)
                    {
                        Teleport(body, comTarget, rot);
                        break;
                    }
                    jb.Velocity = d / dt;
                    jb.AngularVelocity = AngularVelocityBetween(jb.Orientation, rot, dt);
                    // Remembered so that WriteBack can put the body exactly on its target,
                    // whatever rounding the solver's integration leaves.
                    body.KinematicTargetPosition = comTarget;
                    body.KinematicTargetRotation = rot;
                    body.Driven = true;
                    if (!jb.IsActive) jb.SetActivationState(true);
                    break;
                default:
                    if (d.LengthSquared() > TeleportDistance * TeleportDistance)
                    {
                        Teleport(body, comTarget, rot);
                        break;
                    }
                    // Keep the body where it is and let the solver carry it there, so walls stop it.
                    jb.Orientation = rot;
                    // The body's own velocity and the drive are stored apart so the drive can be
                    // taken out after the step. Falling at (0, -1, 0) with a drive of (5, 0, 0),
                    // it steps with (5, -1, 0).
                    body.VelocityBeforeDrive = jb.Velocity;
                    body.Drive = d / dt;
                    jb.Velocity = body.VelocityBeforeDrive + body.Drive;
                    body.Driven = true;
                    // The transform says where it goes: nothing it slides along may hold it back.
                    SetFriction(jb, 0f);
                    if (!jb.IsActive) jb.SetActivationState(true);
                    break;
            }
            body.SyncedPosition = pos;
            body.SyncedRotation = rot;
            // Replaces the value taken above, so the recorded velocity includes the drive just
            // added.
            body.PreStepVelocity = jb.Velocity;
        }
    }

    static bool Moved(PhysicsBody body, Transform src)
    {
        // Stores the version even when the pose turns out equal, so the comparison is not repeated
        // until the transform changes again.
        body.SyncedVersion = src.PoseVersion;
        return src.Position != body.SyncedPosition || src.Rotation != body.SyncedRotation;
    }

    /// <summary>Steps a kinematic body must stand still, asleep, before it is parked.</summary>
    const int ParkAfterSteps = 50;

    void Park(PhysicsBody body)
    {
        body.Parked = true;
        body.Jb.MotionType = MotionType.Static;
    }

    /// <summary>
    /// Call this before changing a body that may be parked: it restores the kinematic type, wakes
    /// the body and restarts the idle count. It does nothing for other bodies.
    /// </summary>
    internal void Unpark(PhysicsBody body)
    {
        if (!body.Parked) return;
        body.Parked = false;
        body.IdleSteps = 0;
        body.Jb.MotionType = MotionType.Kinematic;
        body.Jb.SetActivationState(true);
    }

    /// <summary>Rebuilds a body whose colliders were scaled, moved on it, or taken from under it.</summary>
    void CheckColliders(PhysicsBody body)
    {
        bool changed = false;
        var colliders = body.Colliders;
        for (int k = 0; k < colliders.Count; k++)
        {
            Collider c = colliders[k];
            int version = c.Transform.PoseVersion;
            if (version == c.BuiltVersion) continue;
            // The loop goes on after the first change, because each collider's version has to
            // catch up or it would be reported again next step.
            c.BuiltVersion = version;
            changed = true;
        }
        if (!changed) return;
        if (body.Owner is not null) Rehome(body);
        if (NeedsRebuild(body))
        {
            Rebuild(body);
            WakeBody(body);
        }
    }

    /// <summary>Colliders moved out from under their rigid body join whatever is above them now.</summary>
    void Rehome(PhysicsBody body)
    {
        // Runs backwards because RemoveCollider takes the entry at k out of this list.
        for (int k = body.Colliders.Count - 1; k >= 0; k--)
        {
            Collider c = body.Colliders[k];
            if (c.Transform == body.Source || c.Transform.IsChildOf(body.Source)) continue;
            RemoveCollider(c);
            AddCollider(c);
        }
    }

    static bool NeedsRebuild(PhysicsBody body)
    {
        foreach (Collider c in body.Colliders)
        {
            Transform t = c.Transform;
            if (Vector3.Abs(t.LossyScale) != c.BuiltScale) return true;
            // A collider on the body's own object has no relative pose, so only its scale can
            // matter.
            if (t == body.Source) continue;
            if (!RelativePose(t, body.Source, out Vector3 relPos, out Quaternion relRot)) return true;
            if (relPos != c.BuiltLocalPosition || relRot != c.BuiltLocalRotation) return true;
        }
        return false;
    }

    /// <summary>
    /// Pose of <paramref name="t"/> in the frame of its ancestor <paramref name="source"/> (world-size
    /// units), composed from local values only so that moving the body does not change it by rounding.
    /// False when <paramref name="t"/> is no longer below <paramref name="source"/>.
    /// </summary>
    static bool RelativePose(Transform t, Transform source, out Vector3 position, out Quaternion rotation)
    {
        position = Vector3.Zero;
        rotation = Quaternion.Identity;
        if (t == source) return true;
        Transform? parent = t.Parent;
        if (parent is null) return false;
        if (!RelativePose(parent, source, out Vector3 parentPos, out Quaternion parentRot)) return false;
        // The parent's world scale turns the local position into world-size units. Under an
        // unrotated source with scale 2, a child at local (1, 0, 0) gets (2, 0, 0).
        position = parentPos + Vector3.Transform(parent.LossyScale * t.LocalPosition, parentRot);
        rotation = Quaternion.Normalize(parentRot * t.LocalRotation);
        return true;
    }

    void Teleport(PhysicsBody body, Vector3 comPosition, Quaternion rotation)
    {
        RigidBody jb = body.Jb;
        if (jb.MotionType == MotionType.Static)
        {
            // Whatever rested on or sat in the old place, or lies in the new one, must look again.
            WakeInBox(jb);
            jb.Position = comPosition;
            jb.Orientation = rotation;
            var shapes = jb.Shapes;
            // Refreshes the boxes by hand so that they describe the new place before the second
            // WakeInBox uses the body.
            for (int i = 0; i < shapes.Count; i++) shapes[i].UpdateWorldBoundingBox(0f);
            WakeInBox(jb);
            return;
        }
        jb.Position = comPosition;
        jb.Orientation = rotation;
        // A kinematic body loses its velocity, so the jump does not carry on as motion. A dynamic
        // one keeps the velocity it had.
        if (jb.MotionType == MotionType.Kinematic)
        {
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            body.KinematicTargetPosition = comPosition;
            body.KinematicTargetRotation = rotation;
        }
        if (!jb.IsActive) jb.SetActivationState(true);
    }

    /// <summary>Puts the body where its transform is now, at once (no drive, no sweep).</summary>
    internal void TeleportToTransform(PhysicsBody body)
    {
        if (body.Removed) return;
        Vector3 pos = body.Source.Position;
        Quaternion rot = body.Source.Rotation;
        Teleport(body, pos + Vector3.Transform(body.Com, rot), rot);
        // Marks the new pose as synced and drops any drive, so the next step does not treat this
        // jump as a move to follow.
        body.SyncedPosition = pos;
        body.SyncedRotation = rot;
        body.SyncedVersion = body.Source.PoseVersion;
        body.Driven = false;
    }

    static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        Quaternion dq = Quaternion.Normalize(to * Quaternion.Inverse(from));
        // Takes the shorter way round: a turn of 270 degrees has W of about -0.707, and negating
        // all four parts makes it 90 degrees the other way.
        if (dq.W < 0f) dq = new Quaternion(-dq.X, -dq.Y, -dq.Z, -dq.W);
        var axis = new Vector3(dq.X, dq.Y, dq.Z);
        float sinHalf = axis.Length();
        // Almost no rotation leaves no usable axis, and the division below would blow up.
        if (sinHalf < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sinHalf, dq.W);
        // A quarter turn about Y in 0.02 s has an angle of 1.571, which gives about 78.5 radians
        // per second along Y.
        return axis / sinHalf * (angle / dt);
    }

    void WriteBack()
    {
        ReadOnlySpan<RigidBody> active = world.RigidBodies.Active;
        for (int i = 0; i < active.Length; i++)
            if (active[i].Tag is PhysicsBody body) WriteBack(body);
        // Bodies that fell asleep in this step left the active set after their last move.
        foreach (Island island in sleptIslands)
            foreach (RigidBody jb in island.Bodies)
                if (jb.Tag is PhysicsBody body) WriteBack(body);
        sleptIslands.Clear();
    }

    void WriteBack(PhysicsBody body)
    {
        if (body.Removed) return;
        RigidBody jb = body.Jb;
        switch (jb.MotionType)
        {
            case MotionType.Kinematic:
                // A kinematic body's transform is the source of its pose and is not written here.
                // After a drive the body is set on its target and stopped, so it stands still
                // until the transform moves again.
                if (!body.Driven) return;
                body.Driven = false;
                jb.Position = body.KinematicTargetPosition;
                jb.Orientation = body.KinematicTargetRotation;
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
                return;
            case MotionType.Dynamic:
                if (body.Driven)
                {
                    body.Driven = false;
                    jb.Velocity = RemoveDrive(jb.Velocity, body.Drive, body.VelocityBeforeDrive);
                    SetFriction(jb, DefaultFriction);
                }
                Quaternion rot = jb.Orientation;
                Vector3 pivot = (Vector3)jb.Position - Vector3.Transform(body.Com, rot);
                Transform src = body.Source;
                src.SetPositionAndRotation(pivot, rot);
                // Read back what the transform holds, so parents' rounding is not taken for a move.
                body.SyncedPosition = src.Position;
                body.SyncedRotation = src.Rotation;
                body.SyncedVersion = src.PoseVersion;
                return;
        }
    }

    const float DefaultFriction = 0.2f;

    static void SetFriction(RigidBody jb, float friction)
    {
        jb.Friction = friction;
        // Existing contacts hold their own friction value, so changing the body alone would not
        // reach them in this step. Zero applies at once; otherwise the larger of the two bodies'
        // values is used.
        foreach (Arbiter arbiter in jb.Contacts)
            arbiter.Handle.Data.Friction = friction == 0f ? 0f : MathF.Max(arbiter.Body1.Friction, arbiter.Body2.Friction);
    }

    /// <summary>
    /// Takes the one-step drive out of a velocity again. Where a wall stopped the drive, the
    /// subtraction would throw the body back: per axis, the result never goes further against
    /// the drive than the body's own velocity did.
    /// </summary>
    internal static Vector3 RemoveDrive(Vector3 after, Vector3 drive, Vector3 before)
    {
        Vector3 v = after - drive;
        return new Vector3(Limit(v.X, drive.X, before.X), Limit(v.Y, drive.Y, before.Y), Limit(v.Z, drive.Z, before.Z));

        static float Limit(float v, float drive, float before)
        {
            // With drive 5 and no velocity before, a wall leaves 0 after the step; subtracting
            // gives -5, and the limit returns 0. If the body was already moving at -2, the result
            // may go down to -2 but no further. The next line mirrors this for a negative drive.
            if (drive > 0f) return MathF.Max(v, MathF.Min(before, 0f));
            if (drive < 0f) return MathF.Min(v, MathF.Max(before, 0f));
            return v;
        }
    }

    internal void WakeBody(PhysicsBody body)
    {
        if (body.Removed || body.IsStatic) return;
        Unpark(body);
        body.Jb.SetActivationState(true);
        body.PendingActivation = true; // Jitter flips IsActive only in the next step
    }

    /// <summary>
    /// Forgets cached contacts and wakes the body so they are found afresh. A static body cannot be
    /// woken, so the bodies around it are woken instead.
    /// </summary>
    void ResetContacts(PhysicsBody body)
    {
        if (body.Removed) return;
        Unpark(body);
        body.Jb.ClearContactCache();
        if (body.Jb.MotionType != MotionType.Static) body.Jb.SetActivationState(true);
        else WakeInBox(body.Jb);
    }

    public void Dispose()
    {
        if (disposed) return;
        // Set first, so components that unregister later only clear their own links and do not
        // touch the disposed world.
        disposed = true;
        world.Dispose();
    }

    void ThrowIfDisposed()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
    }

    /// <summary>Filters Jitter's candidate pairs: the layer matrix, and trigger overlaps recorded here instead of contacts.</summary>
    sealed class PairFilter : IBroadPhaseFilter
    {
        readonly PhysicsWorld owner;
        readonly IBroadPhaseFilter? inner;

        public PairFilter(PhysicsWorld owner, IBroadPhaseFilter? inner)
        {
            this.owner = owner;
            this.inner = inner;
        }

        /// <summary>
        /// Returning true lets Jitter go on to build contacts for the pair; false drops it. The
        /// cheap rejections come first, and the exact overlap test runs only for pairs with a
        /// trigger.
        /// </summary>
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return false;
            RigidBody? ja = a.RigidBody, jb = b.RigidBody;
            // Shapes on the same body do not collide with each other, so one object can carry
            // overlapping colliders.
            if (ja is null || jb is null || ja == jb) return false;
            if (a is not IColliderShape oa || b is not IColliderShape ob) return false;
            // Two static colliders never meet, whatever they are.
            if (ja.MotionType == MotionType.Static && jb.MotionType == MotionType.Static) return false;
            Collider ca = oa.Owner, cb = ob.Owner;
            // Layers were brought up to date just before the step.
            if (owner.LayersIgnore(ca.BuiltLayer, cb.BuiltLayer)) return false;
            if (ca.IsTrigger || cb.IsTrigger)
            {
                JQuaternion qa = ja.Orientation, qb = jb.Orientation;
                JVector pa = ja.Position, pb = jb.Position;
                // The broad phase only knows that bounding boxes meet, so the real shapes are
                // tested before the overlap is recorded. The pair is then refused either way,
                // which is why triggers do not push anything.
                if (NarrowPhase.Overlap(a, b, qa, qb, pa, pb)) owner.SeeTrigger(ca, cb);
                return false;
            }
            return inner?.Filter(proxyA, proxyB) ?? true;
        }
    }
}
