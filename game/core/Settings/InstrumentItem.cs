using System.Numerics;
using Engine;
using Game.Scripts.Core;

namespace _GameData_.Scripts.ScriptableObjects.Items;

/// <summary>An instrument: its levels, powers, prices and the obstacle kinds it works on.</summary>
public class InstrumentItem : ScriptableAsset
{
    /// <summary>Identifier, and the save key of the instrument's level.</summary>
    public string id = "";
    /// <summary>One model template per main level.</summary>
    public List<ItemData> data = new();
    public Texture2D? SpriteIcon;
    /// <summary>Base index into <see cref="power"/> and <see cref="speed"/>.</summary>
    public int middleIndex = 1;
    public List<float> power = new();
    public List<float> speed = new();
    public Vector3 localScaleModificator;
    public PriceItem? priceSettings;
    public List<Obstacle> obstaclesLayers = new();

    /// <summary>New hand capacity (from the cheats panel).</summary>
    public event Action<float>? UpdateCapacity;

    public void UpdateCapacityEvent(float capacity) => UpdateCapacity?.Invoke(capacity);
}

/// <summary>A striking instrument.</summary>
public sealed class WeaponInstrumentItem : InstrumentItem
{
    public int DefaultDamage;

    public WeaponInstrumentItem() { middleIndex = 1; }
}

/// <summary>The model template of one instrument level.</summary>
[Serializable]
public sealed class ItemData
{
    public GameObject? prefab;
}

/// <summary>Upgrade prices of an instrument.</summary>
public sealed class PriceItem : ScriptableAsset
{
    public List<int> priceToUpgrade = new();
    /// <summary>Added (truncated) to the previous price for steps beyond the list.</summary>
    public float modificatorMultiply;

    /// <summary>Price of upgrade step <paramref name="index"/> (0 = the first), given the previous step's price.</summary>
    public int GetPrice(int index, int previousPrice) =>
        index >= 0 && index < priceToUpgrade.Count ? priceToUpgrade[index] : previousPrice + (int)modificatorMultiply;

    /// <summary>Price of upgrade step <paramref name="index"/> counted from the first step.</summary>
    public int GetPrice(int index)
    {
        if (index < 0) return 0;
        if (index < priceToUpgrade.Count) return priceToUpgrade[index];
        // Past the list: one truncated step per upgrade beyond it, held at the largest int.
        long last = priceToUpgrade.Count > 0 ? priceToUpgrade[^1] : 0;
        long price = last + (long)(index - priceToUpgrade.Count + 1) * (int)modificatorMultiply;
        return (int)Math.Clamp(price, int.MinValue, int.MaxValue);
    }
}

/// <summary>Names one rewarded-advertisement reward.</summary>
public sealed class RewardItem : ScriptableAsset
{
    public string id = "";
}
