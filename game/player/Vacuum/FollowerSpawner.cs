/*
 * Keeps an ordered chain of packs that trails the cleaner. SpawnFollower appends a pack and shows
 * it a moment later, and the physics step moves the chain, each pack chasing the one before it.
 * Entering a dump's trigger empties the chain into that dump and notifies the cleaner. The
 * followers list is shared by these paths, and _inside counts the cleaner's contacts per dump so
 * that one drive-in sells once.
 */
using System.Collections;
using System.Numerics;
using _GameData_.Scripts.Entities.Trash;
using _GameData_.Scripts.Entities.TriggerZones;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.Structs;

namespace _GameData_.Scripts.Entities.Player.Vacuum;

/// <summary>The chain of trash packs trailing behind the vacuum cleaner, thrown into the dump when it drives in.</summary>
public class FollowerSpawner : Component
{
    [Inject(Optional = true)] public GameManager? gameManager;
    [Inject(Optional = true)] public GameObjectFactory? gameObjectFactory;

    public GameObject? followerTrashTemplate;
    /// <summary>The chain in order from the cleaner backwards.</summary>
    public List<Transform> followers = new();

    [NonSerialized] private VacuumCleaner? vacuumCleaner;
    [NonSerialized] private BaseMovementComponent? baseMovementComponent;
    private float followerSpacing = 0.65f;
    private float currentSpeed;

    protected override void Awake()
    {
        vacuumCleaner = GetComponent<VacuumCleaner>();
        baseMovementComponent = GetComponent<BaseMovementComponent>();
        if (gameManager?.gameSettings?.PlayerSettings is { } settings) followerSpacing = settings.followerSpacing;
        else if (vacuumCleaner?.PlayerSettings is { } own) followerSpacing = own.followerSpacing;
    }

    protected override void OnDisable()
    {
        StopAllRoutines();
        // Contacts counted before disabling are forgotten; a count left over would make the next
        // drive-in look like a second collider and block its sale.
        _inside.Clear();
    }

    public void SpawnFollower()
    {
        if (followerTrashTemplate == null) return;
        var head = Transform.Position;
        Vector3 at;
        if (followers.Count == 0)
        {
            at = head - Transform.Forward * followerSpacing;
        }
        else
        {
            var towards = followers[^1].Position - head;
            // Normalizing a zero vector gives NaN, so when the last pack sits on the cleaner the
            // new one starts at the cleaner itself. Otherwise it starts one spacing from the
            // cleaner, on the side of the last pack.
            var direction = towards.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(towards);
            at = head + direction * followerSpacing;
        }
        var pack = Spawning.Factory(gameObjectFactory).Create(followerTrashTemplate, at);
        followers.Add(pack.Transform);
        if (gameManager != null) gameManager.TrashPacksCount++;
        StartRoutine(ShowLater(pack));
    }

    private static IEnumerator ShowLater(GameObject pack)
    {
        yield return new WaitSeconds(0.25f);
        if (pack.IsAlive() && pack.GetComponentInChildren<MeshRenderer>(true) is { } r) r.Enabled = true;
    }

    protected override void FixedUpdate() => UpdateFollowerPositions();

    public void UpdateFollowerPositions()
    {
        if (followers.Count == 0) return;
        currentSpeed = baseMovementComponent?.GetSpeed() ?? 0f;
        // The share of the gap closed in this step: speed 3 with a step of 0.02 gives 0.06, or 6%.
        // At speed 0 the chain stands still.
        float t = Math.Clamp(currentSpeed * Time.DeltaTime, 0f, 1f);
        var leader = Transform.Position;
        foreach (var pack in followers)
        {
            if (!pack.IsAlive()) continue;
            var before = pack.Position;
            // The first pack close enough to its leader ends the pass, so the packs behind it also
            // wait. A dead pack is skipped without changing leader, and the next one closes the
            // gap.
            if (Vector3.Distance(before, leader) <= followerSpacing) break;
            pack.Position = Vector3.Lerp(before, leader, t);
            // The next pack heads for where this one was before the move, not where it is now.
            leader = before;
        }
    }

    // Every collider of the cleaner reports its own entry; the dump sells once per drive-in.
    [NonSerialized] private readonly Dictionary<DumpTriggerZone, int> _inside = new();

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.TryGetComponent<DumpTriggerZone>(out var dump) || !_inside.TryGetValue(dump, out var n)) return;
        if (n <= 1) _inside.Remove(dump);
        else _inside[dump] = n - 1;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Sell) || !other.TryGetComponent<DumpTriggerZone>(out var dump)) return;
        // With two colliders the count goes 1, 2 on the way in and only 1 sells; two exits remove
        // the entry, and the next entry sells again.
        _inside[dump] = _inside.GetValueOrDefault(dump) + 1;
        if (_inside[dump] > 1) return;
        var packs = new List<Transform>(followers);
        // Emptied before the throw, so the physics step no longer drags packs that are on their
        // way to the dump.
        followers.Clear();
        foreach (var p in packs)
            if (p.IsAlive() && p.TryGetComponent<TrashPack>(out var pack)) pack.ThrowTrash(dump, Transform);
        vacuumCleaner?.CallOnSellTrash();
    }
}
