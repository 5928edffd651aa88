using System.Collections;
using _GameData_.Scripts.Entities.Decoration;
using _GameData_.Scripts.Entities.Demolish;
using _GameData_.Scripts.ScriptableObjects.Settings;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scripts.Core;
using Gameplay.Stack;
using Gameplay.Stack.Interactions;
using Gameplay.Stack.Item;
using Quellon.ObjectPool.Component.Global;
using Utils;

namespace _GameData_.Scripts.Entities.Player;

/// <summary>
/// The avatar's arms in the decoration stages: a touched supply box fills the carried stack one item
/// per contact up to the stage's capacity, and a touched wall, floor cell, furniture spot or paint
/// face that takes the stage's material gets the top item and counts the stage's progress (a face
/// counts its bucket itself).
/// </summary>
public class BackpackComponent : Component, ICarriedLoad
{
    /// <summary>Capacity of stages that carry nothing.</summary>
    public const int DefaultCapacity = 100;
    public const float EmptyHandsDelay = 1f;

    [Inject(Optional = true)] public GameManager? gameManager;
    [Inject(Optional = true)] public AvatarComponent? avatarComponent;
    [Inject(Optional = true)] public GameplayComponent? gameplayComponent;

    public Ref<IItemReceiver> receiver;
    public Ref<IItemSource> source;
    public ItemStack? ItemStack;
    public SoundEffect? sfxStack;
    public TypeEnvMaterial currentTypeEnvFloor = TypeEnvMaterial.None;

    [NonSerialized] private bool isFullStack;
    [NonSerialized] private float maxDistanceForDecoration;
    [NonSerialized] private IDStateGame currentGameState = IDStateGame.None;
    [NonSerialized] private GameplayComponent? listened;
    [NonSerialized] private Routine? emptyHandsRoutine;

    /// <summary>Items carried: up on every hand-over from a box, down on every put-down.</summary>
    public int CurrentCapacity { get; private set; }

    public bool IsFullStack => isFullStack;
    public float MaxDistanceForDecoration => maxDistanceForDecoration;

    /// <summary>One second of real time after the last item left the arms.</summary>
    public event Action? IsEmptyHands;
    /// <summary>A box was touched with full arms; once until an item is put down.</summary>
    public event Action? IsFullCapacity;

    private PlayerSettings? Player => gameManager?.gameSettings?.PlayerSettings;

    protected override void Awake()
    {
        maxDistanceForDecoration = gameManager?.gameSettings?.maxDistanceForDecoration ?? new GameSettings().maxDistanceForDecoration;
        avatarComponent ??= GetComponent<AvatarComponent>();
    }

    protected override void OnEnable()
    {
        if (gameplayComponent != null && gameplayComponent.data.levelItem != null) currentGameState = gameplayComponent.GetCurrentState();
        LoadCapacity(currentGameState);
        if (ItemStack != null) ItemStack.OnItemStackedRotate += RotateItem;
        listened = gameplayComponent;
        if (listened != null) listened.ChangeGameState += OnHandleGameState;
    }

    protected override void OnDisable()
    {
        if (ItemStack != null) ItemStack.OnItemStackedRotate -= RotateItem;
        if (listened != null) listened.ChangeGameState -= OnHandleGameState;
        listened = null;
    }

    private void OnHandleGameState(IDStateGame state)
    {
        currentGameState = state;
        LoadCapacity(state);
    }

    /// <summary>The carried stack's capacity for the stage.</summary>
    public void LoadCapacity(IDStateGame state)
    {
        if (ItemStack == null) return;
        ItemStack.SetCapacity(CapacityFor(state, Player));
    }

    public static int CapacityFor(IDStateGame state, PlayerSettings? player) => state switch
    {
        IDStateGame.buildWalls => player?.WallCapacity ?? DefaultCapacity,
        IDStateGame.decorationFloor => player?.FloorCapacity ?? DefaultCapacity,
        IDStateGame.decorationFurniture => player?.BoxCapacity ?? DefaultCapacity,
        _ => DefaultCapacity,
    };

    // ---- contacts ----

    protected override void OnTriggerStay(Collider other)
    {
        if (other.TryGetComponent<DecorationBox>(out var box)) BoxLogic(box);
        if (CurrentCapacity <= 0) return;
        switch (currentGameState)
        {
            case IDStateGame.buildWalls: WallLogic(other); break;
            case IDStateGame.decorationFloor: FloorLogic(other); break;
            case IDStateGame.decorationFurniture: FurnitureLogic(other); break;
            case IDStateGame.decorationPaintOnWall: PaintLogic(other); break;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (gameplayComponent == null || !other.TryGetComponent<DecorationBox>(out _)) return;
        if (!gameplayComponent.IsProgressMax()) gameplayComponent.CallFindNewTargetForPlayer();
    }

    private void BoxLogic(DecorationBox box)
    {
        if (isFullStack || ItemStack == null) return;
        if (CurrentCapacity >= ItemStack.Capacity)
        {
            isFullStack = true;
            IsFullCapacity?.Invoke();
            return;
        }
        // Asked first: an item the arms refused would hang at the box, counted as carried and lost to the stage.
        if (receiver.Value is not { CanReceive: true } arms || !box.CanGiveItems()) return;
        var item = box.GetItem(this);
        if (item == null) return;
        if (!arms.AddItem(item, false))
        {
            GlobalPools.ReleaseOrDestroy(item);
            return;
        }
        CurrentCapacity++;
        if (CurrentCapacity == 1) avatarComponent?.AnimationComponent?.ChangeBoxAnimation(true);
    }

    private void WallLogic(Collider other)
    {
        var wall = other.Transform.Parent?.GameObject.GetComponent<WallComponent>();
        if (wall == null || !wall.CanReceive) return;
        PutDown(wall);
    }

    private void FloorLogic(Collider other)
    {
        if (!other.TryGetComponent<FloorFragmentedChildComponent>(out var cell)) return;
        if (cell.TypeEnvMaterial != currentTypeEnvFloor || !cell.CanReceive) return;
        if (!cell.TryToPut(Transform, maxDistanceForDecoration)) return;
        PutDown(cell);
    }

    private void FurnitureLogic(Collider other)
    {
        if (!other.TryGetComponent<DecorationFurnitureComponent>(out var spot) || !spot.CanReceive) return;
        // The style goes on the spot before the box does: its arrival shows that style.
        spot.IndexDecor = gameplayComponent?.data.decorIndex ?? 0;
        PutDown(spot);
    }

    /// <summary>The zone counts its own bucket.</summary>
    private void PaintLogic(Collider other)
    {
        if (!other.TryGetComponent<PaintingZone>(out var zone) || !zone.CanReceive) return;
        PutDown(zone, countProgress: false);
    }

    /// <summary>The top item to a target that passed its checks, counted as the stage's progress.</summary>
    private void PutDown(IItemReceiver target, bool countProgress = true)
    {
        if (source.Value is not { } carried || !carried.TryPopItem(out var item)) return;
        DecreaseCapacity();
        target.AddItem(item, false);
        if (countProgress) gameplayComponent?.CallUpdateProgressValue(1);
    }

    public void DecreaseCapacity()
    {
        CurrentCapacity = Math.Max(0, CurrentCapacity - 1);
        if (ItemStack != null && CurrentCapacity < ItemStack.Capacity) isFullStack = false;
        if (CurrentCapacity != 0) return;
        avatarComponent?.AnimationComponent?.ChangeBoxAnimation(false);
        if (emptyHandsRoutine != null) StopRoutine(emptyHandsRoutine);
        emptyHandsRoutine = StartRoutine(RaiseEmptyHands());
    }

    // Told only when the hands are still empty: a box shown again for hands that took a new load in
    // the meantime would hand them a second floor kind, whose items then fit no cell.
    private IEnumerator RaiseEmptyHands()
    {
        yield return new WaitRealSeconds(EmptyHandsDelay);
        emptyHandsRoutine = null;
        if (CurrentCapacity == 0) IsEmptyHands?.Invoke();
    }

    /// <summary>An item landed in the arms: the stack sound and the kind's resting rotation.</summary>
    private void RotateItem(ItemBase item)
    {
        sfxStack?.Play();
        if (item.Config is not { } config) return;
        var euler = config.originRotate;
        float spread = config.MaxRotateForEveryCoordinates.Y;
        if (spread != 0f) euler.Y = Rand.Range(euler.Y, euler.Y + spread);
        item.Transform.LocalRotation = Quat.Euler(euler);
    }
}
