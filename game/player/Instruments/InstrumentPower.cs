using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scripts.Core;

namespace _GameData_.Scripts.Entities.Items.Interfaces;

/// <summary>
/// How strong an instrument is against an obstacle: its level is the item's middle index plus the
/// kind's difficulty offset. One step above the middle blinks, two ask for more power, three warn.
/// </summary>
public readonly record struct InstrumentPower(int Level, int Middle)
{
    public bool Flash => Level > Middle;
    public bool NeedPower => Level > Middle + 1;
    public bool Warning => Level > Middle + 2;

    /// <summary>The level of <paramref name="item"/> against <paramref name="kind"/> with that kind's offset.</summary>
    public static InstrumentPower For(InstrumentItem item, int offset) => new(item.middleIndex + offset, item.middleIndex);

    /// <summary>
    /// The list entry at the level, clamped to the list: a hard house can push the level past the
    /// end, an upgraded instrument below the start. An empty list (already reported at load) reads 0.
    /// </summary>
    public static float At(IReadOnlyList<float> list, int level) =>
        list.Count == 0 ? 0f : list[Math.Clamp(level, 0, list.Count - 1)];

    /// <summary>The model template of a main level, clamped to the list; null when it has none.</summary>
    public static GameObject? Model(InstrumentItem item, int modelIndex) =>
        item.data.Count == 0 ? null : item.data[Math.Clamp(modelIndex, 0, item.data.Count - 1)].prefab;

    /// <summary>The saved level of an instrument: x = model index, y = upgrade step; (0, 0) when never saved.</summary>
    public static Vector2Int LoadLevel(InstrumentItem item) => MementoSystem.Load(item.id, Vector2Int.Zero);

    public static void SaveLevel(InstrumentItem item, Vector2Int level) => MementoSystem.Save(item.id, level);

    [Flags]
    public enum Needs
    {
        None = 0,
        Power = 1,
        Speed = 2,
        Models = 4,
        Obstacle = 8,
    }

    /// <summary>
    /// Checks, when an instrument is set up, that the lists it will read have entries, so that a
    /// broken asset is reported once with its name and not as a crash in the middle of play.
    /// </summary>
    public static bool Validate(InstrumentItem? item, Needs needs, Component owner, string field = "instrumentItem")
    {
        if (item == null)
        {
            Debug.LogError($"{owner.GetType().Name} on \"{owner.Name}\" has no {field}.", owner);
            return false;
        }
        var missing = new List<string>();
        if (needs.HasFlag(Needs.Power) && item.power.Count == 0) missing.Add("power");
        if (needs.HasFlag(Needs.Speed) && item.speed.Count == 0) missing.Add("speed");
        if (needs.HasFlag(Needs.Models) && (item.data.Count == 0 || item.data.Exists(d => d?.prefab == null))) missing.Add("models (data)");
        if (needs.HasFlag(Needs.Obstacle) && item.obstaclesLayers.Count == 0) missing.Add("obstaclesLayers");
        if (missing.Count == 0) return true;
        Debug.LogError($"Instrument \"{item.id}\" ({item.Name}) used by {owner.GetType().Name} on \"{owner.Name}\" has an empty {string.Join(", ", missing)} list.", owner);
        return false;
    }
}
