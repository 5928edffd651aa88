using _GameData_.Scripts.ScriptableObjects.Items;
using _GameData_.Scripts.ScriptableObjects.Settings;
using Engine;
using Game.Scripts.Core.Components;
using Game.Scripts.Structs;

namespace Game.Scripts.Core;

/// <summary>
/// The game-wide hub: the run-time copy of the settings, the current house, the coin balance and
/// the save that every stage entry makes. Lives across scene loads.
/// </summary>
public partial class GameManager : Component
{
    public LevelManager? levelManager;

    /// <summary>Set in the scene to the stored asset; replaced by a run-time copy on creation.</summary>
    public GameSettings? gameSettings { get; set; }

    public MoneyComponent? MoneyComponent { get; private set; }

    /// <summary>Money items thrown out and not yet picked up.</summary>
    public int unPickMoneyCash;

    protected readonly List<IMementoComponent> mementoComponents = new();
    private bool _setUp;

    public event Action? SaveDataAction;
    public event Action<bool>? AudioStatusAction;
    public event Action<bool>? HapticStatusAction;

    /// <summary>
    /// Injection. The set-up runs here rather than on creation: the level hub asks for the current
    /// house in its own creation step, which may come first.
    /// </summary>
    [Inject]
    public void Init(LevelManager manager)
    {
        levelManager = manager;
        if (_setUp) return;
        _setUp = true;
        MementoSystem.GetGUID();
        var stored = gameSettings ?? throw new InvalidOperationException("The game manager has no game settings.");
        gameSettings = ScriptableAsset.CreateRuntimeCopy(stored);
        if (levelManager != null) gameSettings.Validate(levelManager.LevelNames);
        Application.TargetFrameRate = 30;
        MoneyComponent = new MoneyComponent(gameSettings, this);
        mementoComponents.Add(MoneyComponent);
        foreach (var m in mementoComponents) m.Load();
        unPickMoneyCash = MementoSystem.Load(SaveKeys.unPickUpMoney, 0);
    }

    private GameSettings Settings => gameSettings ?? throw new InvalidOperationException("The game manager has no game settings.");
    private LevelManager Levels => levelManager ?? throw new InvalidOperationException("The game manager has no level manager.");

    public LevelItem GetLevelItem() => Settings.LevelItems[Levels.GetCurrentIndexLevel()];

    public int GetLevelIndex() => Levels.GetCurrentIndexLevel();

    /// <summary>The current house's economy.</summary>
    public LevelBalance GetLevelBalance()
    {
        var level = GetLevelItem();
        if (Settings.LevelBalances == null || !Settings.LevelBalances.TryGetValue(level, out var balance))
            throw new InvalidDataException($"House {level.Name} has no entry in LevelBalances.");
        return balance;
    }

    public int GetAmountMoneyPrefabsForOnePack() => GetLevelBalance().PrefabsForPack;

    public float GetMoneyForOneDollar() => GetLevelBalance().MoneyForDollar;

    /// <summary>The save of every stage entry and of the level end.</summary>
    public virtual void Save()
    {
        SaveDataAction?.Invoke();
        SaveGameComponents();
        SaveUnpickMoney();
    }

    public void SaveGameComponents()
    {
        foreach (var m in mementoComponents) m.Save();
    }

    public void SaveUnpickMoney()
    {
        if (MementoSystem.Load(SaveKeys.unPickUpMoney, 0) != unPickMoneyCash)
            MementoSystem.Save(SaveKeys.unPickUpMoney, unPickMoneyCash);
    }

    public void CallChangeAudioStatusAction(bool on) => AudioStatusAction?.Invoke(on);

    public void CallChangeHapticStatusAction(bool on) => HapticStatusAction?.Invoke(on);
}
