using Engine;
using _GameData_.Scripts.ScriptableObjects.Items;
using Game.Scripts.Core;

namespace _GameData_.Scripts.Entities.Decoration;

/// <summary>The spots where new furniture pops in, one room's worth.</summary>
public class DecorationFurnitureContainer : Component
{
    public List<DecorationFurnitureComponent> ChildsDecorationFurnitureComponents = new();
    protected GameplayComponent? gameplayComponent;

    [Inject]
    public virtual void Init(GameplayComponent hub)
    {
        gameplayComponent = hub;
        hub.BuildingData.DecorationFurnitureContainer.Add(this);
    }

    /// <summary>When the house is finished: every spot under the container prepared and listed.</summary>
    public virtual void PreStart()
    {
        ChildsDecorationFurnitureComponents.Clear();
        GetComponentsInChildren(false, ChildsDecorationFurnitureComponents);
        foreach (var spot in ChildsDecorationFurnitureComponents) spot.PreStart();
    }

    public virtual int GetAmountProgressToDecoration() => ChildsDecorationFurnitureComponents.Count;

    public virtual void DisableAllCells()
    {
        foreach (var spot in ChildsDecorationFurnitureComponents) spot.GameObject.SetActive(false);
    }

    public virtual void ActivateAllCells()
    {
        foreach (var spot in ChildsDecorationFurnitureComponents) spot.GameObject.SetActive(true);
    }

    /// <summary>Every spot with its furniture in place, in the chosen style.</summary>
    public virtual void LoadCompleteState()
    {
        int style = gameplayComponent?.data.decorIndex ?? 0;
        foreach (var spot in ChildsDecorationFurnitureComponents)
        {
            spot.GameObject.SetActive(true);
            spot.ActivateIndex(style);
        }
    }
}

/// <summary>The level's paint zones (there is one such container per level).</summary>
public class PaintZoneContainer : Component
{
    public PaintingZone[] childs = Array.Empty<PaintingZone>();
    protected GameplayComponent? gameplayComponent;
    public Camera? mainCamera;
    [NonSerialized] private GameplayComponent? listened;

    [Inject]
    public virtual void Init(GameplayComponent hub)
    {
        gameplayComponent = hub;
        hub.BuildingData.PaintZoneContainer = this;
        foreach (var zone in childs) zone.gameplayComponent ??= hub;
        if (IsActiveAndEnabled) Subscribe();
    }

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable()
    {
        if (listened != null) listened.ChangeGameState -= OnHandleGameState;
        listened = null;
    }

    private void Subscribe()
    {
        if (listened != null || gameplayComponent == null) return;
        listened = gameplayComponent;
        listened.ChangeGameState += OnHandleGameState;
    }

    private void OnHandleGameState(IDStateGame stage)
    {
        if (stage == IDStateGame.demolishPaintOnWall) ActivateZones();
    }

    /// <summary>The zones under the container (active ones) with the hub and the main camera; the house preparation does not call it.</summary>
    public virtual void PreStart()
    {
        childs = GetComponentsInChildren<PaintingZone>().ToArray();
        mainCamera ??= Camera.Main;
        foreach (var zone in childs)
        {
            zone.gameplayComponent = gameplayComponent;
            zone.mainCamera = mainCamera;
        }
    }

    /// <summary>Zones whose old paint is still on.</summary>
    public virtual int GetAmountProgressToDemolish() => childs.Count(z => !z.IsWasDemolish);

    public virtual int GetAmountProgressToDecoration() => childs.Length;

    public virtual void ActivateZones()
    {
        foreach (var zone in childs)
        {
            zone.GameObject.SetActive(true);
            zone.Enabled = true;
            zone.Initialize();
        }
    }

    public void DisableAllCells()
    {
        foreach (var zone in childs) zone.GameObject.SetActive(false);
    }

    /// <summary>Every zone painted in the chosen style: the house restored after its painting.</summary>
    public virtual void LoadCompleteState()
    {
        int style = gameplayComponent?.data.decorIndex ?? 0;
        foreach (var zone in childs)
        {
            zone.GameObject.SetActive(true);
            zone.ShowPaint(style, animate: false);
        }
    }
}
