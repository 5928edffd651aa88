using System.Numerics;
using _GameData_.Scripts.Entities.Player.Vacuum;
using _GameData_.Scripts.Stack.Pool;
using Common;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.Structs;
using Game.Scripts.House;

namespace GameData.Scripts.Entities.Trash;

/// <summary>
/// The smallest breakable and collectable thing of a house. A dormant fragment has this component
/// disabled and sits fixed in the house; enabling it (by a hit, a wall, a floor break-up, an
/// instrument) makes it a loose physical body on the "FracturedBroken" layer that the suction field
/// or the bulldozer can take. A taken fragment flies into the field and is put back, hidden, at its
/// origin.
/// </summary>
public class TrashComponent : Component
{
    private const float FallOutHeight = -10f;
    private const float SleepPeriod = 0.5f;
    private const float SleepMove = 0.1f;
    private const float OriginTolerance = 0.2f;
    private const float ArrivalDistance = 0.2f;
    /// <summary>The field's speed times this is the flight speed.</summary>
    private const float FlightSpeedFactor = 1.5f;
    /// <summary>Flight speed when no cleaner was named (a caller that only calls Collect).</summary>
    public const float FallbackFlightSpeed = 10f;
    private const float ShrinkDistance = 1f;
    private const float BulldozerDelay = 1f;

    /// <summary>Given to the renderer on activation; empty keeps the current materials.</summary>
    public Material[] materialBroken = Array.Empty<Material>();
    public SoundGroup? sfxVCGroup { get; set; }
    public SoundGroup? sfxHitGroup { get; set; }
    public int indexMaterial { get; set; }
    public Obstacle ObstacleLayer { get; set; } = Obstacle.Trash;
    /// <summary>Units of trash the fragment is worth; 0 becomes 1 on creation.</summary>
    public int Capacity { get; set; } = 1;

    [NonSerialized] protected VacuumCleaner? vacuumCleaner;
    [NonSerialized] protected bool isMoving;
    [NonSerialized] protected Transform? target;
    [NonSerialized] protected Collider? collider;
    public bool IsDestroy { get; set; }
    [NonSerialized] protected Vector3 lastPosition;
    [NonSerialized] protected float timeLastCheck;
    public bool IsWasMagnet { get; set; }
    public Rigidbody? Rigidbody { get; set; }
    public MeshRenderer? meshRenderer { get; set; }
    public MeshFilter? MeshFilter { get; set; }
    [NonSerialized] protected Vector3 originPosition;
    [NonSerialized] protected Quaternion originRotation = Quaternion.Identity;
    [NonSerialized] protected Transform? originParent;
    public float TimeActivate { get; set; }

    private sealed class Shared
    {
        public int iteratorEffects;
    }

    private static Shared Run => HostLocal.Get(typeof(Shared), static () => new Shared());

    /// <summary>Arrivals of taken fragments since the start of the run, shared by all fragments.</summary>
    public static int iteratorEffects
    {
        get => Run.iteratorEffects;
        set => Run.iteratorEffects = value;
    }

    public bool IsMoving => isMoving;
    public Transform? Target => target;
    public Collider? Collider => collider;
    public VacuumCleaner? VacuumCleaner => vacuumCleaner;
    public Vector3 OriginPosition => originPosition;
    public Transform? OriginParent => originParent;

    /// <summary>Where the fragment was built, in world space now (its parent may have moved since).</summary>
    public Vector3 OriginWorldPosition => originParent.IsAlive() ? originParent!.TransformPoint(originPosition) : originPosition;

    protected override void Awake()
    {
        Rigidbody = GetComponent<Rigidbody>();
        collider = GetComponent<Collider>();
        meshRenderer = GetComponent<MeshRenderer>();
        MeshFilter = GetComponent<MeshFilter>();
        originPosition = Transform.LocalPosition;
        originRotation = Transform.LocalRotation;
        originParent = Transform.Parent;
        if (Capacity == 0) Capacity = 1;
    }

    protected override void Start() => timeLastCheck = Time.TimeSinceStart;

    protected override void OnEnable()
    {
        timeLastCheck = Time.TimeSinceStart;
        Activate();
    }

    /// <summary>The fragment turns loose: broken look, trash layer, solid collider, falling body.</summary>
    protected virtual void Activate()
    {
        lastPosition = Transform.Position;
        if (materialBroken.Length > 0 && meshRenderer != null) meshRenderer.SharedMaterials = materialBroken;
        GameObject.Layer = BrokenLayer;
        if (collider != null) collider.IsTrigger = false;
        if (Rigidbody != null) Rigidbody.IsKinematic = false;
        IsDestroy = true;
    }

    private static int BrokenLayer
    {
        get
        {
            int layer = LayerMask.NameToLayer(GameLayers.FracturedBrokenName);
            return layer >= 0 ? layer : GameLayers.WallFractureBroken;
        }
    }

    protected override void Update()
    {
        if (isMoving && Fly()) return;
        var t = Transform;
        if (t.Position.Y <= FallOutHeight)
        {
            t.LocalPosition = originPosition;
            // A fragment brought back keeps nothing of its fall.
            if (Rigidbody != null && !Rigidbody.IsKinematic)
            {
                Rigidbody.Velocity = Vector3.Zero;
                Rigidbody.AngularVelocity = Vector3.Zero;
            }
        }
        if (Rigidbody != null && !Rigidbody.IsKinematic && Time.TimeSinceStart - timeLastCheck > SleepPeriod)
        {
            var position = t.Position;
            if (Vector3.Distance(position, lastPosition) < SleepMove && Vector3.Distance(position, OriginWorldPosition) > OriginTolerance)
                Rigidbody.IsKinematic = true;
            timeLastCheck = Time.TimeSinceStart;
            lastPosition = position;
        }
    }

    /// <summary>One frame of the flight into the field; true when the fragment arrived.</summary>
    private bool Fly()
    {
        if (!target.IsAlive())
        {
            // The field went away under it: nothing to fly to, so the fragment goes home.
            DisableObject();
            return true;
        }
        float speed = (vacuumCleaner.IsAlive() ? vacuumCleaner!.CurrentMoveSpeed : FallbackFlightSpeed) * FlightSpeedFactor;
        float step = speed * Time.DeltaTime;
        var t = Transform;
        var goal = target!.Position;
        var position = Vec.MoveTowards(t.Position, goal, step);
        t.Position = position;
        float d = Vector3.Distance(position, goal);
        // Full size until within reach of the field, then down to nothing at its mouth.
        t.LocalScale = Vec.MoveTowards(t.LocalScale, Vector3.One * Math.Min(d, ShrinkDistance) / ShrinkDistance, step);
        if (d > ArrivalDistance && t.LocalScale.X > 0f) return false;
        Arrive(position);
        return true;
    }

    private void Arrive(Vector3 position)
    {
        if (++iteratorEffects % 2 == 0)
        {
            if (vacuumCleaner.IsAlive()) vacuumCleaner!.HapticTrash();
            HouseEffects.Play(ItemPool.Instance?.vfxPuffSuction, position);
        }
        DisableObject();
    }

    /// <summary>Activates the fragment.</summary>
    public virtual void Hit() => Enabled = true;

    /// <summary>Starts the flight into <paramref name="to"/>; a fragment already flying is not taken twice.</summary>
    public void Collect(Transform to)
    {
        if (collider == null || !collider.Enabled) return;
        if (Rigidbody != null) Rigidbody.IsKinematic = true;
        collider.Enabled = false;
        isMoving = true;
        target = to;
    }

    public void SetVacuumCleaner(VacuumCleaner? cleaner) => vacuumCleaner = cleaner;

    /// <summary>Puts the fragment back, hidden, where the house was built.</summary>
    public virtual void DisableObject()
    {
        isMoving = false;
        target = null;
        var t = Transform;
        if (originParent.IsAlive()) t.SetParent(originParent, false);
        t.LocalPosition = originPosition;
        t.LocalRotation = originRotation;
        t.LocalScale = Vector3.One;
        if (Rigidbody != null)
        {
            if (!Rigidbody.IsKinematic)
            {
                Rigidbody.Velocity = Vector3.Zero;
                Rigidbody.AngularVelocity = Vector3.Zero;
            }
            Rigidbody.IsKinematic = true;
        }
        if (collider != null) collider.Enabled = true;
        Enabled = false;
        GameObject.SetActive(false);
    }

    /// <summary>For the bulldozer's collector: loose, and not knocked loose by it less than a second ago.</summary>
    public bool AvailableForCollect()
    {
        if (!Enabled) return false;
        if (TimeActivate == 0f) return true;
        return Time.UnscaledTime - TimeActivate > BulldozerDelay;
    }

    public void Impulse(Vector3 direction, float force) => Rigidbody?.AddForce(direction * force, ForceMode.Impulse);

    public void Impulse() => Impulse(Vector3.UnitY, 4f);

    /// <summary>
    /// A resting piece that a walker runs into turns physical again, so it is pushed aside rather than
    /// standing in the way like a wall; true when it did. It comes to rest again as any loose piece does.
    /// </summary>
    public bool Stir()
    {
        if (!Enabled || isMoving || Rigidbody == null || !Rigidbody.IsKinematic || collider == null || !collider.Enabled) return false;
        Rigidbody.IsKinematic = false;
        lastPosition = Transform.Position;
        timeLastCheck = Time.TimeSinceStart;
        return true;
    }

    /// <summary>Enables the fragment and stops whatever motion its body still had.</summary>
    public void Release()
    {
        Enabled = true;
        if (Rigidbody != null && !Rigidbody.IsKinematic) Rigidbody.Velocity = Vector3.Zero;
    }
}
