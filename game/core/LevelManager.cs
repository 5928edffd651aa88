using _GameData_.Scripts.ScriptableObjects.Settings;
using Engine;
using Game.Scripts.Structs;

namespace Game.Scripts.Core;

/// <summary>
/// The level counter (houses finished), the house scene it points at (the counter wrapped over the
/// scene list of "LevelSettings") and scene loading. One serves the whole run.
/// </summary>
public class LevelManager
{
    public const string BuyHomeScene = "BuyHomeScene";

    private int _currentLevel;
    private int _currentIndexLevel;
    private string[] _listLevels = Array.Empty<string>();

    /// <summary>The map scene's iris opens from closed when set; it clears it.</summary>
    public bool IsTransition { get; set; }

    public LevelManager()
        : this(Resources.Load<LevelSettings>(LevelSettings.ResourceName)
               ?? throw new InvalidDataException($"The resource \"{LevelSettings.ResourceName}\" with the house scene names is missing."))
    {
    }

    public LevelManager(LevelSettings settings)
    {
        _currentLevel = MementoSystem.Load(SaveKeys.lvlKey, 0);
        if (_currentLevel < 0)
        {
            Debug.LogWarning($"Key \"{SaveKeys.lvlKey}\" of the save file holds {_currentLevel} houses finished; using 0.");
            _currentLevel = 0;
        }
        InitializeSettings(settings);
        UpdateIndexLevel();
    }

    /// <summary>The house scene names in play order.</summary>
    public IReadOnlyList<string> LevelNames => _listLevels;

    public virtual void InitializeSettings(LevelSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var names = settings.levelsName ?? Array.Empty<string>();
        if (names.Length == 0)
            throw new InvalidDataException($"\"{settings.Name}\" lists no house scenes; the game needs at least one.");
        for (int i = 0; i < names.Length; i++)
            if (string.IsNullOrWhiteSpace(names[i]))
                throw new InvalidDataException($"\"{settings.Name}\": house scene name {i} is empty.");
        _listLevels = (string[])names.Clone();
    }

    /// <summary>The counter wrapped over the list; 0 while the counter is below 1.</summary>
    public void UpdateIndexLevel() => _currentIndexLevel = IndexFor(_currentLevel, _listLevels.Length);

    public static int IndexFor(int counter, int sceneCount)
    {
        if (sceneCount <= 0) throw new InvalidOperationException("The house scene list is empty.");
        return counter < 1 ? 0 : counter % sceneCount;
    }

    /// <summary>The level number shown to the player.</summary>
    public int GetCurrentLevelForUI() => _currentLevel + 1;

    public int GetCurrentIndexLevel() => _currentIndexLevel;

    /// <summary>Houses finished.</summary>
    public int CurrentLevel => _currentLevel;

    public void LoadLevelByName(string name) => SceneManager.LoadScene(name);

    public void LoadLevelByIndex(int index) => SceneManager.LoadScene(index);

    public void LoadCurrentLevel() => SceneManager.LoadScene(_listLevels[_currentIndexLevel]);

    public void LoadNextLevelInList() => LoadCurrentLevel();

    public SceneLoadOperation LoadCurrentLevelAsync() => SceneManager.LoadSceneAsync(_listLevels[_currentIndexLevel]);

    /// <summary>One more house finished; the next one starts at its first stage.</summary>
    public void FinishLevel() => SetLevel(_currentLevel + 1);

    public void SetLevel(int level)
    {
        _currentLevel = level;
        // One write for both: a crash in between must not replay a finished house or start the
        // next one in the middle.
        MementoSystem.SaveTogether((SaveKeys.GameStateKey, 0), (SaveKeys.lvlKey, level));
        UpdateIndexLevel();
    }
}
