/*
 * Two hub events drive the glow: the shine event swaps the bottoms' materials through the hub, and
 * a stage change swaps them back. One flag records that the glow is on, the other that the level's
 * single chance is spent. The look to restore has to be known before the swap, so it is read from
 * the floor first if none was set.
 */
using Engine;
using _GameData_.Scripts.ScriptableObjects.Items;
using Game.Scripts.Core;
using Game.Scripts.Core.Extensions;

namespace _GameData_.Scripts.Entities.Decoration;

/// <summary>
/// The floor's bottom surfaces glow while the floor is laid: from the first floor item taken in the
/// level until the next stage change.
/// </summary>
public class ShineFloorComponent : Component
{
    [Inject(Optional = true)] public GameplayComponent? gameplayComponent;
    /// <summary>The glowing look.</summary>
    public Material[] materialsForDecorationBottomFloor = Array.Empty<Material>();
    /// <summary>The plain look given back; the bottoms' own when none is set.</summary>
    public Material[] decorationOriginBottomFloor = Array.Empty<Material>();

    [NonSerialized] private bool isShineMaterials;
    /// <summary>
    /// Stays set after the glow ends, so later floor items do not start it again.
    /// </summary>
    [NonSerialized] private bool isWasActivateOnLevel;
    [NonSerialized] private GameplayComponent? listened;

    public bool IsShineMaterials => isShineMaterials;

    protected override void OnEnable()
    {
        listened = gameplayComponent;
        if (listened == null) return;
        listened.ChangeGameState += OnHandleGameState;
        listened.ActivateShineFloorLogic += OnHandleShineAction;
    }

    protected override void OnDisable()
    {
        if (listened == null) return;
        listened.ChangeGameState -= OnHandleGameState;
        listened.ActivateShineFloorLogic -= OnHandleShineAction;
        listened = null;
    }

    private void OnHandleShineAction()
    {
        var hub = gameplayComponent;
        if (isWasActivateOnLevel || hub == null || hub.GetCurrentState() != IDStateGame.decorationFloor) return;
        isWasActivateOnLevel = true;
        // Must come before the swap: read afterwards, this would pick up the glowing material as
        // the plain one.
        if (decorationOriginBottomFloor.Length == 0) decorationOriginBottomFloor = FirstBottomLook(hub);
        if (materialsForDecorationBottomFloor.Length == 0) return;
        hub.FloorChangeBottomFloorMaterials(materialsForDecorationBottomFloor);
        isShineMaterials = true;
    }

    private void OnHandleGameState(IDStateGame stage)
    {
        // The new stage does not matter: whichever it is, the glow ends, and clearing the flag
        // makes later changes do nothing.
        if (!isShineMaterials || gameplayComponent == null) return;
        isShineMaterials = false;
        if (decorationOriginBottomFloor.Length > 0) gameplayComponent.FloorChangeBottomFloorMaterials(decorationOriginBottomFloor);
    }

    /// <summary>
    /// Takes the first live bottom with a material in its first slot and returns that one alone: a
    /// bottom wearing A and B gives just A. Empty when no bottom qualifies.
    /// </summary>
    private static Material[] FirstBottomLook(GameplayComponent hub)
    {
        foreach (var floor in hub.BuildingData.FloorContainer)
            foreach (var bottom in floor.bottomsFloorElements)
                if (bottom.IsAlive() && bottom.SharedMaterials.Length > 0 && bottom.SharedMaterials[0] is { } first)
                    return [first];
        return Array.Empty<Material>();
    }
}
