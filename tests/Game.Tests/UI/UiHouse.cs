using _GameData_.Scripts.UI.Coins;
using _GameData_.Scripts.UI.ProgressBar;
using Engine;
using Game.Scenes;
using Game.Scripts.Core;
using Game.Scripts.UI;

namespace Game.Tests.UI;

/// <summary>The real first house with its interface, started headless.</summary>
public sealed class UiHouse : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly string FirstHouse;

    /// <param name="startingMoneyGiven">The install's starting money was granted before, so the balance starts at 0.</param>
    public UiHouse(bool start = true, bool startingMoneyGiven = true)
    {
        FirstHouse = GameScenes.RegisterAll(Host);
        if (startingMoneyGiven) Host.GetSystem<StorageSystem>().Prefs.SetInt(GameManager.keyFirstMoney, 1);
        if (!start) return;
        Host.Start(FirstHouse);
        Host.Step();
    }

    public LevelManager Levels => Iris.levelManager!;

    /// <summary>Loads the house again as a finished house's iris would: through a transition.</summary>
    public void ReloadThroughTransition()
    {
        Levels.IsTransition = true;
        SceneManager.LoadScene(FirstHouse);
        Host.Step();
    }

    public GameplayComponent Hub => EngineObject.FindObjectOfType<GameplayComponent>()!;
    public UIManager Ui => EngineObject.FindObjectOfType<UIManager>()!;
    public ConditionFillBarListener Listener => Ui.ConditionFillBarListener!;
    public ProgressBar Bar => Listener.source!;
    public BlackCircle Iris => Ui.blackCircle!;
    public CoinsListenerLabel Counter => EngineObject.FindObjectOfType<CoinsListenerLabel>()!;
    public Label CounterText => Counter.coinsCount!;
    public GameManager Manager => EngineObject.FindObjectOfType<GameManager>()!;

    public void NoErrors() =>
        Assert.DoesNotContain(Host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);

    public void Dispose() => Host.Dispose();
}
