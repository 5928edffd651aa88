using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;

namespace Game.Scripts.Core;

/// <summary>
/// One difficulty offset per obstacle kind: each house raises the kinds it makes harder, each
/// instrument upgrade lowers the kinds the instrument works on. An instrument's level against an
/// obstacle is its middle index plus this offset.
/// </summary>
public class ToolsDataComponent : Component
{
    public const string keyTools = "tools_data";
    /// <summary>The level counter of the house whose raise is in the stored table.</summary>
    public const string keyToolsRaisedLevel = "tools_data_lvl";
    public const int MinOffset = -10;
    public const int MaxOffset = 3;

    [Inject] public GameplayComponent? gameplayComponent;
    [Inject] public GameManager? gameManager;

    [NonSerialized] private Dictionary<Obstacle, int> toolsData = DefaultTable();
    [NonSerialized] public bool IsNeedToSave;

    private Action<InstrumentItem, Vector2Int>? _onUpgrade;
    private Action? _onSetup;
    private Action? _onSave;

    public IReadOnlyDictionary<Obstacle, int> Table => toolsData;

    /// <summary>All six kinds at 0, in their fixed order.</summary>
    public static Dictionary<Obstacle, int> DefaultTable() => new()
    {
        [Obstacle.Wall] = 0,
        [Obstacle.Furniture] = 0,
        [Obstacle.FloorFragment] = 0,
        [Obstacle.FloorParquet] = 0,
        [Obstacle.FloorTile] = 0,
        [Obstacle.Trash] = 0,
    };

    /// <summary>The stored table; a kind it lacks (an older save) comes from the defaults.</summary>
    protected override void Awake()
    {
        var loaded = MementoSystem.Load<Dictionary<Obstacle, int>?>(keyTools, null);
        toolsData = DefaultTable();
        if (loaded == null) return;
        foreach (var (kind, offset) in loaded)
            if (Enum.IsDefined(kind)) toolsData[kind] = offset;
    }

    protected override void OnEnable()
    {
        _onUpgrade ??= OnHandleUpgradeInstrument;
        _onSetup ??= Setup;
        _onSave ??= OnHandleSaveAction;
        if (gameplayComponent != null)
        {
            gameplayComponent.UpgradeInstrumentAction += _onUpgrade;
            gameplayComponent.PostGenerationAction += _onSetup;
        }
        if (gameManager != null) gameManager.SaveDataAction += _onSave;
    }

    protected override void OnDisable()
    {
        if (gameplayComponent != null)
        {
            gameplayComponent.UpgradeInstrumentAction -= _onUpgrade;
            gameplayComponent.PostGenerationAction -= _onSetup;
        }
        if (gameManager != null) gameManager.SaveDataAction -= _onSave;
    }

    public int GetLevel(Obstacle kind) => toolsData[kind];

    /// <summary>
    /// The house's raise, once per house: a house resumed later finds its raise already in the stored
    /// table. The raised table is written at once together with the house it was raised for.
    /// </summary>
    public void Setup()
    {
        var manager = gameManager ?? throw new InvalidOperationException("The tools data has no game manager.");
        var hub = gameplayComponent ?? throw new InvalidOperationException("The tools data has no level hub.");
        int house = manager.levelManager?.CurrentLevel ?? manager.GetLevelIndex();
        if (MementoSystem.Load(keyToolsRaisedLevel, -1) == house) return;

        var level = manager.GetLevelItem();
        var settings = manager.gameSettings?.levelObstacleSettings;
        if (settings != null && settings.TryGetValue(level, out var data))
        {
            foreach (var entry in data.values)
            {
                if (!toolsData.TryGetValue(entry.Obstacle, out var offset))
                {
                    Debug.LogError("Dictionary don't Contains the key " + entry.Obstacle);
                    continue;
                }
                if (entry.Obstacle == Obstacle.Trash && hub.data.currentState != 0) continue;
                toolsData[entry.Obstacle] = Math.Clamp(offset + entry.AmountUpgrades, MinOffset, MaxOffset);
            }
        }
        MementoSystem.SaveTogether((keyTools, toolsData), (keyToolsRaisedLevel, house));
    }

    /// <summary>An upgrade lowers every kind the instrument works on; the next save writes it.</summary>
    public void OnHandleUpgradeInstrument(InstrumentItem item, Vector2Int level)
    {
        foreach (var kind in item.obstaclesLayers)
        {
            if (!toolsData.TryGetValue(kind, out var offset)) continue;
            toolsData[kind] = offset - 1;
            IsNeedToSave = true;
        }
    }

    public void OnHandleSaveAction()
    {
        if (!IsNeedToSave) return;
        MementoSystem.Save(keyTools, toolsData);
        IsNeedToSave = false;
    }

    public void UpgradeInstrumentFromCheat(InstrumentItem item, int lvl)
    {
        foreach (var kind in item.obstaclesLayers)
            if (toolsData.ContainsKey(kind)) toolsData[kind] = lvl;
    }

    public void ResetToolsDataForCheat()
    {
        toolsData = DefaultTable();
        MementoSystem.Save(keyTools, toolsData);
    }
}
