using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Configs.Items;
using _GameData_.Scripts.Entities.Player.Vacuum;
using _GameData_.Scripts.Entities.TriggerZones.Interfaces;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.House;
using Gameplay.Stack;
using Gameplay.Stack.Interactions;
using Gameplay.Stack.Item;
using Gameplay.Stack.Item.Utils;
using Quellon.ObjectPool.Component.Global;
using Utils;

namespace _GameData_.Scripts.Entities.TriggerZones;

/// <summary>
/// Where trash turns into money: trash packs thrown into its cans pay a pack's worth of money items
/// each, and trash items popped in by the bulldozer pay one money item per pack's worth over the
/// pack's money items. The money items go to the dump's money stack. Hidden for the decoration phase.
/// </summary>
public class DumpTriggerZone : BaseTriggerZone, IItemReceiver
{
    public const float originSpeedStack = 1.25f;
    public const float maxSpeedStack = 3f;
    private const float SpeedStep = 0.025f;
    private static readonly Vector3 IconShown = new(1.5f);
    private const float IconSeconds = 0.5f;

    [Inject] public GameManager? gameManager;
    [Inject] public GameplayComponent? gameplayComponent;
    /// <summary>The trash cans that packs fly into.</summary>
    public List<Transform> receiversList = new();
    public GameObject? icon;
    /// <summary>The money stack that spawned money items go to.</summary>
    public Ref<IItemReceiver> receiver;
    [NonSerialized] private int amountStackedItems;
    [NonSerialized] private float speedStack = originSpeedStack;
    [NonSerialized] private bool inside;
    [NonSerialized] private Action<bool>? ownTriggerAction;
    [NonSerialized] private bool subscribed;
    [NonSerialized] private int magnetUnits;

    /// <summary>A trash pack reached a can.</summary>
    public event Action? SellTrashPack;

    /// <summary>The vacuum cleaner (or the bulldozer's collector) is inside.</summary>
    public bool Trigger => inside;

    public Transform? ReceiverMoney => receiver.Value?.Container;

    public float SpeedStack => speedStack;

    public int AmountStackedItems => amountStackedItems;

    protected override void AddTriggerActionListener(Action<bool>? listener) => ownTriggerAction += listener;

    protected override void RemoveTriggerActionListener(Action<bool>? listener) => ownTriggerAction -= listener;

    protected override void Awake()
    {
        if (gameManager == null) return;
        gameManager.MoneyItemsReceiver = receiver;
        gameManager.pointForSpawnMoney = Transform;
    }

    protected override void OnEnable()
    {
        speedStack = originSpeedStack;
        if (gameplayComponent != null && !subscribed)
        {
            gameplayComponent.NewSubGameState += OnNewSubGameState;
            subscribed = true;
        }
    }

    protected override void OnDisable()
    {
        if (gameplayComponent != null && subscribed) gameplayComponent.NewSubGameState -= OnNewSubGameState;
        subscribed = false;
    }

    private void OnNewSubGameState(SubGameState phase)
    {
        if (phase == SubGameState.decoration) GameObject.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (inside || other.GameObject.GetComponent<VacuumCleaner>() == null) return;
        UpdateStateTrigger(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!inside || other.GameObject.GetComponent<VacuumCleaner>() == null) return;
        UpdateStateTrigger(false);
    }

    public void UpdateStateTrigger(bool state)
    {
        inside = state;
        ownTriggerAction?.Invoke(state);
        if (icon == null) return;
        icon.Transform.KillTweens();
        icon.Transform.TweenScale(state ? Vector3.Zero : IconShown, IconSeconds).SetLink(icon);
    }

    /// <summary>A can chosen at random (the zone itself when it has none).</summary>
    public Transform GetReceivers() => receiversList.Count == 0 ? Transform : receiversList[Rand.Range(0, receiversList.Count)];

    /// <summary>A pack reached its can: a pack's worth of money.</summary>
    public void StackedTrashPack()
    {
        gameManager?.SpawnMoneyForPack();
        SellTrashPack?.Invoke();
    }

    /// <summary>Trash units the magnet brought toward the next pack.</summary>
    public int MagnetUnits => magnetUnits;

    /// <summary>The magnet's trash fell into a can: every pack's worth of units sells as a pack.</summary>
    public void ReceiveMagnetTrash(int units)
    {
        int perPack = Math.Max(1, gameManager?.gameSettings?.TrashCountForOnePack ?? 1);
        magnetUnits += Math.Max(0, units);
        while (magnetUnits >= perPack)
        {
            magnetUnits -= perPack;
            StackedTrashPack();
        }
    }

    /// <summary>The magnet's towers are empty: what is left sells as a short last pack, as the cleaner's would.</summary>
    public void EndMagnetLoad()
    {
        if (magnetUnits <= 0) return;
        magnetUnits = 0;
        StackedTrashPack();
    }

    /// <summary>Items received per money item (see <see cref="GameManager.TrashItemsForOneMoney"/>).</summary>
    public int ItemsForOneMoney => gameManager?.TrashItemsForOneMoney() ?? 1;

    // ---- receiver of the bulldozer's trash items ----

    public bool CanReceive => true;

    public int CanReceiveAmount(ItemConfigBase value) => int.MaxValue;

    public bool Compatible(ItemConfigBase item) => true;

    public bool Compatible(IItemContainerReadonly container, [NotNullWhen(true)] out ItemConfigBase? item) => Receivers.FirstConfig(container, out item);

    public Transform Container => Transform;

    public Vector3 Position => Transform.Position;

    public bool AddItem(ItemBase item, bool warp)
    {
        speedStack = Math.Min(speedStack + SpeedStep, maxSpeedStack);
        Receivers.Send(this, item, ItemAnim.Anim.Disappear, speedStack, warp);
        return true;
    }

    public void ItemStacked(ItemBase item)
    {
        if (++amountStackedItems >= ItemsForOneMoney)
        {
            amountStackedItems = 0;
            gameManager?.SpawnMoney(1);
        }
        GlobalPools.ReleaseOrDestroy(item);
    }
}
