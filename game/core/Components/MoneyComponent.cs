using _GameData_.Scripts.ScriptableObjects.Settings;
using Game.Scripts.Structs;

namespace Game.Scripts.Core.Components;

/// <summary>The coin balance.</summary>
public sealed class MoneyComponent : IMementoComponent
{
    /// <summary>The most coins a balance holds: far above any price, and what the counter's box can show.</summary>
    public const float MaxCoins = 999_999_999f;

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
            _coins = Snap(value);
            OnGetCoins?.Invoke(_coins);
        }
    }

    /// <summary>
    /// A balance within float noise of a whole number is that number: fifteen items of 6.666667 add up
    /// to 99.99998, which the counter would show as 99 and a price of 100 would refuse.
    /// </summary>
    public static float Snap(float coins)
    {
        float whole = MathF.Round(coins);
        return MathF.Abs(coins - whole) < 1e-3f ? whole : coins;
    }

    public void SetCoins(float v) => CoinsCount = v;
    public void AddCoins(float c) => CoinsCount = _coins + c;
    public void SubMoney(float v) => CoinsCount = _coins - v;
    public void EarnMoney() => CoinsCount = _coins + gameManager.GetLevelBalance().MoneyForDollar;
    public bool IsEnoughMoney(float v) => v <= _coins;

    public void Save() => MementoSystem.Save(SaveKeys.CoinKey, _coins);
    // Read wide so a saved 1e308 is clamped rather than lost as unreadable.
    public void Load() => CoinsCount = InRange(MementoSystem.Load(SaveKeys.CoinKey, 0d));

    /// <summary>A saved balance made usable: not a number, infinite or negative reads as 0, above the cap as the cap.</summary>
    public static float InRange(double saved)
    {
        if (double.IsFinite(saved) && saved >= 0 && saved <= MaxCoins) return (float)saved;
        float used = double.IsFinite(saved) && saved > MaxCoins ? MaxCoins : 0f;
        Engine.Debug.LogWarning($"Key \"{SaveKeys.CoinKey}\" of the save file holds {saved.ToString(System.Globalization.CultureInfo.InvariantCulture)} coins, outside 0 to {MaxCoins:0}; using {used:0}.");
        return used;
    }
}
