using System.Numerics;
using _GameData_.Scripts.Entities.TriggerZones;
using _GameData_.Scripts.Stack.Pool;
using Configs.Items;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.Structs;
using GameData.Scripts.Entities.Trash;
using Gameplay.Stack.Interactions;
using Quellon.ObjectPool.Component;
using Quellon.ObjectPool.Component.Global;
using Utils;

namespace _GameData_.Scripts.Entities.Player.Bulldozer;

/// <summary>
/// The bulldozer's collector: loose trash it touches becomes trash items on its stacks, one per unit
/// of the fragment; inside the dump it hands the items over one by one, more per frame the longer it stays.
/// </summary>
public class MagneticFieldStackComponent : Component
{
    public const int targetOriginIndex = 1;

    [Inject(Optional = true)] public GameplayComponent? gameplayComponent;
    /// <summary>Where made items go: the bulldozer's stacks.</summary>
    public Ref<IItemReceiver> receiver;
    /// <summary>Where unloaded items come from: the same stacks.</summary>
    public Ref<IItemSource> source;
    public StackController? stackController;
    /// <summary>The trash item model.</summary>
    public ItemConfigBase? baseConfig;
    public TrashStackCollectorComponent? trashStackCollectorComponent;
    public int MaxTargetIndex = 7;
    /// <summary>Seconds of unscaled time between two raises of the unloading rate.</summary>
    public float coolDownToIncreaseTargetIndex = 0.35f;

    [NonSerialized] private IItemReceiver? zoneCollider;
    [NonSerialized] private int targetIndex;
    [NonSerialized] private float timeLastIncreaseTargetIndex;
    [NonSerialized] private BulldozerComponent? bulldozerComponent;
    [NonSerialized] private DumpTriggerZone? markedDump;
    [NonSerialized] private Action<TrashComponent>? _collect;

    [NonSerialized] private bool enable;

    /// <summary>
    /// The collector works (set while the bulldozer is driven). Switched off, it also stops handing
    /// items to the dump: what is still on board is the sell loop's, which pays for it.
    /// </summary>
    public bool Enable
    {
        get => enable;
        set
        {
            enable = value;
            if (!value) zoneCollider = null;
        }
    }

    /// <summary>Items handed to the dump per frame now.</summary>
    public int TargetIndex => targetIndex;
    public bool IsUnloading => zoneCollider != null;

    private bool Full => stackController != null && stackController.IsStackFull;

    protected override void Awake() => bulldozerComponent = GetComponentInParent<BulldozerComponent>(true);

    protected override void OnEnable()
    {
        if (trashStackCollectorComponent == null) return;
        _collect ??= Collect;
        trashStackCollectorComponent.CollectTrash += _collect;
    }

    protected override void OnDisable()
    {
        if (trashStackCollectorComponent != null) trashStackCollectorComponent.CollectTrash -= _collect;
        zoneCollider = null;
        // Put away inside the dump: no exit will come, and the dump must not think it is still occupied.
        ReleaseDump();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.GetComponent<DumpTriggerZone>() is { Trigger: false } dump)
        {
            dump.UpdateStateTrigger(true);
            markedDump = dump;
        }
        if (Full || !Enable) return;
        if (other.GameObject.GetComponent<TrashComponent>() is { } fragment && fragment.AvailableForCollect() && fragment.meshRenderer != null) Collect(fragment);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (zoneCollider != null || !Enable || !other.CompareTag(Tags.Sell)) return;
        if (other.GameObject.GetComponent<IItemReceiver>() is not { } zone) return;
        timeLastIncreaseTargetIndex = Time.UnscaledTime;
        targetIndex = targetOriginIndex;
        zoneCollider = zone;
        if (trashStackCollectorComponent != null) trashStackCollectorComponent.Enabled = false;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(Tags.Sell)) return;
        if (Enable && other.GameObject.GetComponent<IItemReceiver>() != null)
        {
            zoneCollider = null;
            if (trashStackCollectorComponent != null) trashStackCollectorComponent.Enabled = true;
        }
        // Also after the run ended inside: the dump is left all the same.
        if (other.GameObject.GetComponent<DumpTriggerZone>() is { Trigger: true } dump)
        {
            dump.UpdateStateTrigger(false);
            if (dump == markedDump) markedDump = null;
        }
    }

    private void ReleaseDump()
    {
        if (markedDump.IsAlive() && markedDump!.Trigger) markedDump.UpdateStateTrigger(false);
        markedDump = null;
    }

    /// <summary>Turns the fragment's units into items on the stacks, as many as they take, and puts the fragment away.</summary>
    public void Collect(TrashComponent fragment)
    {
        if (!bulldozerComponent.IsAlive() || !bulldozerComponent!.Enabled) return;
        if (receiver.Value is not { CanReceive: true } into || fragment.Capacity <= 0 || baseConfig == null) return;
        var pool = ItemPool.Instance?.ObjectPool;
        if (pool == null) return;
        bool made = false;
        var at = fragment.Transform.Position;
        for (int i = 0; i < fragment.Capacity; i++)
        {
            var item = pool.Get(at, Quaternion.Identity, true, Space.World);
            item.Load(baseConfig);
            if (!into.AddItem(item, false))
            {
                // Refused: back to the pool, or the pool would lose it.
                GlobalPools.ReleaseOrDestroy(item);
                break;
            }
            made = true;
            if (stackController == null) continue;
            stackController.CurrentCapacity += 1;
            stackController.CheckIfFull();
        }
        // Once, however many units it made: a pooled fragment goes back to its pool when put away.
        if (made) fragment.DisableObject();
    }

    protected override void Update()
    {
        if (zoneCollider == null) return;
        var from = source.Value;
        for (int i = 0; i < targetIndex; i++)
        {
            if (from != null && from.TryPopItem(out var item))
            {
                if (stackController != null)
                {
                    stackController.CurrentCapacity -= 1;
                    stackController.CheckIfFull();
                }
                zoneCollider.AddItem(item, false);
                continue;
            }
            if ((stackController == null || stackController.CurrentCapacity == 0) && gameplayComponent != null && gameplayComponent.TargetsForBulldozer() == 0)
                gameplayComponent.CallDeactivateBulldozerTimer();
            zoneCollider = null;
            return;
        }
        if (targetIndex < MaxTargetIndex && Time.UnscaledTime - timeLastIncreaseTargetIndex > coolDownToIncreaseTargetIndex)
        {
            targetIndex++;
            timeLastIncreaseTargetIndex = Time.UnscaledTime;
        }
    }
}
