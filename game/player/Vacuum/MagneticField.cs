using _GameData_.Scripts.Entities.Items.Interfaces;
using Engine;
using Game.Scripts.Core;
using _GameData_.Scripts.Entities.Trash;
using GameData.Scripts.Entities.Trash;

namespace _GameData_.Scripts.Entities.Player.Vacuum;

/// <summary>
/// The suction sphere around the vacuum cleaner: catches loose trash, checks the cleaner's power
/// against the trash, counts fragments into the stage's progress, the tank and the next pack, and tells
/// when the tank is full.
/// </summary>
public class MagneticField : Component, IFullComponent
{
    public const string InvisibleWallTag = "InvisibleWall";

    [Inject(Optional = true)] public ToolsDataComponent? toolsDataComponent;
    [Inject(Optional = true)] public GameManager? gameManager;
    [Inject(Optional = true)] public GameplayComponent? gameplayComponent;

    public SphereCollider? trigger;
    /// <summary>Height of the centre of the second suction sphere, which takes rubble lying on props.</summary>
    public const float HighReach = 1.8f;
    public TrashStackCollectorComponent? trashStackCollectorComponent;
    public List<MeshRenderer> meshRenderers = new();

    [NonSerialized] private VacuumCleaner? vacuumCleaner;
    [NonSerialized] private VacuumController? vacuumController;
    [NonSerialized] private FollowerSpawner? followerSpawner;
    private int iteratorSounds;
    private int trashCountToPack;
    [NonSerialized] private PowerWarnings? _warnings;

    public int trashCount { get; private set; }
    public int countProgress { get; private set; }
    public int TrashCountToPack => trashCountToPack;
    private PowerWarnings Warnings => _warnings ??= new PowerWarnings(this, pollSeconds: 0f);
    public bool IsFlash => Warnings.IsFlash;
    public bool IsNeedPower => Warnings.IsNeedPower;
    public bool IsWarning => Warnings.IsWarning;

    public bool IsFull => vacuumCleaner?.IsFull ?? false;

    /// <summary>Trash units per pack; a setting below 1 would make packs without end, so it counts as 1.</summary>
    public int TrashCountForOnePack => Math.Max(1, gameManager?.gameSettings?.TrashCountForOnePack ?? 50);

    protected override void Awake()
    {
        vacuumCleaner = GetComponent<VacuumCleaner>();
        vacuumController = GetComponent<VacuumController>();
        followerSpawner = GetComponent<FollowerSpawner>();
        trigger ??= GetComponent<SphereCollider>();
    }

    protected override void OnEnable()
    {
        if (vacuumCleaner != null)
        {
            vacuumCleaner.UpdateCapacityAction += OnHandleUpdateCapacityAction;
            vacuumCleaner.OnSellTrash += EmptyTank;
        }
        if (trashStackCollectorComponent != null) trashStackCollectorComponent.CollectTrash += OnHandleCollectTrash;
    }

    protected override void OnDisable()
    {
        // Its routines stop with it: a hint or blink left on would never go off.
        Warnings.Reset(gameplayComponent, meshRenderers);
        if (vacuumCleaner != null)
        {
            vacuumCleaner.UpdateCapacityAction -= OnHandleUpdateCapacityAction;
            vacuumCleaner.OnSellTrash -= EmptyTank;
        }
        if (trashStackCollectorComponent != null) trashStackCollectorComponent.CollectTrash -= OnHandleCollectTrash;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (vacuumController is not { Enabled: true } || IsFull) return;
        if (!other.TryGetComponent<TrashComponent>(out var fragment) || !fragment.Enabled) return;
        // Each of the cleaner's colliders reports the fragment; it is taken (its collider off) by the first.
        if (!other.Enabled) return;
        CollisionPower();
        if (vacuumCleaner != null) fragment.SetVacuumCleaner(vacuumCleaner);
        fragment.Collect(Transform);
        CollectLogic(fragment);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (vacuumController != null && other.CompareTag(InvisibleWallTag)) vacuumController.speedModificator = 5f;
    }

    // ---- power ----

    public int GetLevel()
    {
        var item = vacuumCleaner?.MainItem;
        if (item == null) return 0;
        int offset = item.obstaclesLayers.Count > 0 && toolsDataComponent != null ? toolsDataComponent.GetLevel(item.obstaclesLayers[0]) : 0;
        return item.middleIndex + offset;
    }

    public float GetSpeed(int level) => vacuumCleaner?.MainItem is { } item ? InstrumentPower.At(item.speed, level) : 0f;

    public void CollisionPower()
    {
        int level = GetLevel();
        var power = new InstrumentPower(level, vacuumCleaner?.MainItem?.middleIndex ?? 0);
        if (vacuumController != null)
        {
            vacuumController.speedModificator = GetSpeed(level);
            vacuumController.CollisionTime = 1f;
        }
        Warnings.StampNeedPower();
        Warnings.StampFlash();
        if (power.Flash) Flash();
        if (power.NeedPower) NeedPower();
        Warnings.IsWarning = power.Warning;
    }

    public void Flash() => Warnings.StartFlash(meshRenderers, endOnItsOwn: true);

    public void NeedPower() => Warnings.NeedPower(gameplayComponent);

    // ---- counting ----

    private void OnHandleCollectTrash(TrashComponent fragment) => CollectLogic(fragment);

    public void CollectLogic(TrashComponent fragment)
    {
        SFXGroupLogic(fragment);
        gameplayComponent?.CallUpdateSubProgressValue(1);
        countProgress++;
        trashCount += fragment.Capacity;
        trashCountToPack += fragment.Capacity;
        FieldLogic(fragment);
        // The tank is checked on every catch, also before the first pack exists.
        if (vacuumCleaner != null && trashCount >= vacuumCleaner.CurrentCapacity && !vacuumCleaner.IsFull) vacuumCleaner.IsFull = true;
    }

    /// <summary>Packs every full pack's worth (the rest stays toward the next one) and points to the dump when the house is nearly clean.</summary>
    public void FieldLogic(TrashComponent fragment)
    {
        int perPack = TrashCountForOnePack;
        if (trashCountToPack >= perPack)
        {
            while (trashCountToPack >= perPack)
            {
                trashCountToPack -= perPack;
                Spawn();
            }
            return;
        }
        if (followerSpawner != null && followerSpawner.followers.Count > 0)
        {
            if (trashCountToPack > 0 && !IsFull && (gameplayComponent?.AmountTrashOnScene() ?? 1) == 0)
                gameplayComponent?.CallNavigationToDumpAction();
            return;
        }
        if (trashCountToPack > 0 && (gameplayComponent?.AmountTrashOnScene() ?? int.MaxValue) <= 2)
        {
            // The last few fragments: a short pack, so the player has something to sell.
            gameplayComponent?.CallNavigationToDumpAction();
            trashCountToPack = 0;
            Spawn();
        }
    }

    public void SFXGroupLogic(TrashComponent fragment)
    {
        if (fragment.sfxVCGroup == null) return;
        iteratorSounds++;
        if (iteratorSounds % 3 == 0) fragment.sfxVCGroup.Play();
    }

    public void Spawn() => followerSpawner?.SpawnFollower();

    public void EmptyTank()
    {
        if (vacuumCleaner != null) vacuumCleaner.IsFull = false;
        trashCountToPack = 0;
        trashCount = 0;
        countProgress = 0;
    }

    public void OnHandleUpdateCapacityAction()
    {
        if (vacuumCleaner != null && trashCount < vacuumCleaner.CurrentCapacity) vacuumCleaner.IsFull = false;
    }
}
