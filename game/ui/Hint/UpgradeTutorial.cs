using System.Collections;
using System.Numerics;
using _GameData_.Scripts.Entities.Navigation;
using _GameData_.Scripts.Entities.Player;
using _GameData_.Scripts.Entities.Player.Vacuum;
using _GameData_.Scripts.Entities.TriggerZones;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.Structs;

namespace _GameData_.Scripts.UI.Hint;

/// <summary>A caption that pops up over a place in the world (the shop's "upgrade" call).</summary>
public class WorldTextPopUp : Component
{
    public const float PopSeconds = 0.3f;

    /// <summary>What shows and hides; the component's own object when none is set.</summary>
    public GameObject? popUp;

    public bool IsShown => Target.ActiveSelf;

    private GameObject Target => popUp ?? GameObject;

    public void Show()
    {
        var t = Target.Transform;
        Target.SetActive(true);
        t.KillTweens();
        t.LocalScale = Vector3.Zero;
        t.TweenScale(1f, PopSeconds).SetEase(Ease.OutBack).SetLink(Target);
    }

    public void Hide()
    {
        Target.Transform.KillTweens();
        Target.SetActive(false);
    }
}

/// <summary>
/// A listener of the tool upgrades that records a tutorial step: its key is written in the same save
/// as the upgrade it waits for, so a crash between them cannot keep one without the other.
/// </summary>
public abstract class UpgradeTutorialListener : Component
{
    /// <summary>The key and value the next upgrade completes, or null when it completes nothing here.</summary>
    public abstract (string Key, object? Value)? KeyOnUpgrade();
}

/// <summary>
/// The first sale on a fresh save: the arrow shows the money the dump paid, and picking it up starts
/// the upgrade tutorial ("f_up" = 1).
/// </summary>
public class FirstSellListenerComponent : Component
{
    [Inject] public GameplayComponent? gameplayComponent;
    [Inject(Optional = true)] public NavigationComponent? navigationComponent;
    [Inject(Optional = true)] public VacuumCleaner? vacuumCleaner;
    [Inject(Optional = true)] public AvatarComponent? avatarComponent;
    public DumpTriggerZone? dumpTriggerZone;
    public bool firstTrigger;

    [NonSerialized] private readonly List<MoneyCollectorComponent> _collectors = new();
    [NonSerialized] private DumpTriggerZone? _dump;

    protected override void Awake()
    {
        if (MementoSystem.Load(SaveKeys.keyFirstUpgrade, 0) > 0) Enabled = false;
    }

    protected override void OnEnable() => Subscribe();

    // The bodies are injected after the first enable: they are listened to from the first frame on.
    protected override void Start() => Subscribe();

    private void Subscribe()
    {
        if (_dump == null && dumpTriggerZone != null) (_dump = dumpTriggerZone).SellTrashPack += OnSellTrashPack;
        // The money may be picked up by the cleaner or on foot: either counts.
        foreach (var collector in new[] { vacuumCleaner?.MoneyCollectorComponent, OwnCollector(avatarComponent) })
            if (collector != null && !_collectors.Contains(collector))
            {
                collector.CollectMoneyAction += OnCollectMoney;
                _collectors.Add(collector);
            }
    }

    protected override void OnDisable()
    {
        if (_dump != null) _dump.SellTrashPack -= OnSellTrashPack;
        _dump = null;
        foreach (var collector in _collectors) collector.CollectMoneyAction -= OnCollectMoney;
        _collectors.Clear();
    }

    // The bulldozer's trash collector is a money collector too: only the plain one picks up money.
    private static MoneyCollectorComponent? OwnCollector(Component? body) =>
        body?.GetComponentsInChildren<MoneyCollectorComponent>(true).FirstOrDefault(c => c.GetType() == typeof(MoneyCollectorComponent));

    private void OnSellTrashPack()
    {
        if (firstTrigger) return;
        firstTrigger = true;
        navigationComponent?.SetTargetForArrow(dumpTriggerZone?.ReceiverMoney, true);
    }

    private void OnCollectMoney()
    {
        if (!firstTrigger) return;
        Enabled = false;
        MementoSystem.Save(SaveKeys.keyFirstUpgrade, 1);
        gameplayComponent?.CallUpgradeTutorialAction(true);
    }
}

/// <summary>
/// The upgrade tutorial's pop-up over the shop, until the first upgrade ("f_up" = 2); a game started
/// again inside the tutorial starts it again 1.5 s after its first frame.
/// </summary>
public class FirstUpgradeListenerComponent : UpgradeTutorialListener
{
    public const float RestartDelay = 1.5f;

    [Inject] public GameplayComponent? gameplayComponent;
    [Inject(Optional = true)] public TextExplanationComponent? textExplanationComponent;
    public WorldTextPopUp? worldTextPopUp;
    public int was;

    [NonSerialized] private GameplayComponent? _hub;

    protected override void Awake()
    {
        was = MementoSystem.Load(SaveKeys.keyFirstUpgrade, 0);
        if (was >= 2) Enabled = false;
    }

    protected override void Start()
    {
        if (was == 1 && Enabled) StartRoutine(RestartTutorial());
    }

    private IEnumerator RestartTutorial()
    {
        yield return new WaitEndOfFrame();
        yield return new WaitSeconds(RestartDelay);
        gameplayComponent?.CallUpgradeTutorialAction(true);
    }

    protected override void OnEnable()
    {
        _hub = gameplayComponent;
        if (_hub == null) return;
        _hub.UpgradeTutorialAction += OnUpgradeTutorial;
        _hub.UpgradeInstrumentAction += OnUpgradeInstrument;
    }

    protected override void OnDisable()
    {
        if (_hub == null) return;
        _hub.UpgradeTutorialAction -= OnUpgradeTutorial;
        _hub.UpgradeInstrumentAction -= OnUpgradeInstrument;
        _hub = null;
    }

    private bool Running => Enabled && was == 1 && worldTextPopUp is { IsShown: true };

    public override (string Key, object? Value)? KeyOnUpgrade() => Running ? (SaveKeys.keyFirstUpgrade, 2) : null;

    private void OnUpgradeTutorial(bool start)
    {
        if (!start) return;
        was = 1;
        worldTextPopUp?.Show();
    }

    private void OnUpgradeInstrument(InstrumentItem item, Vector2Int level)
    {
        if (!Running) return;
        Enabled = false;
        worldTextPopUp!.Hide();
        MementoSystem.Save(SaveKeys.keyFirstUpgrade, 2);
        gameplayComponent?.CallUpgradeTutorialAction(false);
        textExplanationComponent?.Reset(IDStateGame.collectionTrash);
    }
}

/// <summary>The second house's pop-up over the shop, until the first upgrade there ("2_upg_shop" = 1).</summary>
public class SecondLevelUpgradeListener : UpgradeTutorialListener
{
    [Inject] public GameplayComponent? gameplayComponent;
    [Inject] public LevelManager? levelManager;
    public WorldTextPopUp? worldTextPopUp;
    public string key = SaveKeys.keySecondLevelUpgrade;
    public int was;

    [NonSerialized] private GameplayComponent? _hub;

    protected override void Start()
    {
        was = MementoSystem.Load(key, 0);
        if (was <= 0 && levelManager?.CurrentLevel == 1) worldTextPopUp?.Show();
        else Enabled = false;
    }

    protected override void OnEnable()
    {
        _hub = gameplayComponent;
        if (_hub != null) _hub.UpgradeInstrumentAction += OnUpgradeInstrument;
    }

    protected override void OnDisable()
    {
        if (_hub != null) _hub.UpgradeInstrumentAction -= OnUpgradeInstrument;
        _hub = null;
    }

    private bool Running => Enabled && was == 0 && worldTextPopUp is { IsShown: true };

    public override (string Key, object? Value)? KeyOnUpgrade() => Running ? (key, 1) : null;

    private void OnUpgradeInstrument(InstrumentItem item, Vector2Int level)
    {
        if (!Running) return;
        Enabled = false;
        worldTextPopUp!.Hide();
        MementoSystem.Save(key, 1);
    }
}
