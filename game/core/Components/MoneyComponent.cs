using _GameData_.Scripts.ScriptableObjects.Settings;
using Game.Scripts.Structs;

namespace Game.Scripts.Core.Components;

/// <summary>The coin balance.</summary>
public sealed class MoneyComponent : IMementoComponent
{
    private readonly GameSettings gameSettings;
    private readonly GameManager gameManager;
    private float _coins;

    public MoneyComponent(GameSettings gameSettings, GameManager gameManager)
    {
        this.gameSettings = gameSettings;
        this.gameManager = gameManager;
    }

    /// <summary>Raised with the new balance at every change.</summary>
    public event Action<float>? OnGetCoins;

    public float CoinsCount
    {
        get => _coins;
        private set
        {
            _coins = value;
            OnGetCoins?.Invoke(value);
        }
    }

    public void SetCoins(float v) => CoinsCount = v;
    public void AddCoins(float c) => CoinsCount = _coins + c;
    public void SubMoney(float v) => CoinsCount = _coins - v;
    public void EarnMoney() => CoinsCount = _coins + gameManager.GetLevelBalance().MoneyForDollar;
    public bool IsEnoughMoney(float v) => v <= _coins;

    public void Save() => MementoSystem.Save(SaveKeys.CoinKey, _coins);
    public void Load() => CoinsCount = MementoSystem.Load(SaveKeys.CoinKey, 0f);
}
