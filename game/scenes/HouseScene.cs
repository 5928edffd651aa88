using System.Numerics;
using _GameData_.Scripts.Entities.Decoration;
using _GameData_.Scripts.Entities.Demolish;
using _GameData_.Scripts.Entities.Navigation;
using _GameData_.Scripts.Entities.Navigation.Installers;
using _GameData_.Scripts.Entities.Player;
using _GameData_.Scripts.Entities.Player.Bulldozer;
using _GameData_.Scripts.Entities.Player.Installers;
using _GameData_.Scripts.Entities.Player.Vacuum;
using _GameData_.Scripts.ScriptableObjects.Items;
using _GameData_.Scripts.ScriptableObjects.Settings;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.Core.Installers;
using Game.Scripts.Structs;

namespace Game.Scenes;

/// <summary>
/// Builds a house scene: the run's context (game manager, level manager), the level hub with its
/// stage memento, the player's three bodies, the guide arrow, analytics, the house's containers and
/// the installers that bind them. Which house it is comes from the level manager.
/// </summary>
public static class HouseScene
{
    public const string SettingsName = "GameSettings";
    public const string BulldozerStateName = "Bulldozer";

    public static void Build(Scene scene)
    {
        BuildContext(GameAssets.Get<GameSettings>(SettingsName));

        var hubObject = new GameObject("Gameplay");
        var hub = hubObject.AddComponent<GameplayComponent>();
        hubObject.AddComponent<GameplayMementoComponent>();
        var data = hub.data;
        data.bulldozerState = GameAssets.Get<StateGameItem>(BulldozerStateName);
        data.BulldozerTimer = true;
        data.TrashLayer = 1 << GameLayers.WallFractureBroken;
        data.LayerMaskFloor = 1 << GameLayers.Fractured;
        data.LayerMaskFurniture = 1 << GameLayers.Furniture;
        data.LayerMaskDemolishWall = 1 << GameLayers.Wall;
        data.LayerDecorationTrigger = 1 << GameLayers.InteractableZone;
        data.bulldozerAllTargetsLayer = (1 << GameLayers.Fractured) | (1 << GameLayers.Furniture) | (1 << GameLayers.Wall);
        data.bulldozerTargetsLayerWithoutWalls = (1 << GameLayers.Fractured) | (1 << GameLayers.Furniture);

        var avatar = new GameObject("Avatar") { Tag = Tags.Player };
        avatar.AddComponent<AvatarComponent>();

        var vacuum = new GameObject("VacuumCleaner");
        vacuum.Transform.Position = new Vector3(2f, 0f, -1f);
        var cleaner = vacuum.AddComponent<VacuumCleaner>();
        vacuum.AddComponent<VacuumController>();
        var stand = new GameObject("PlayerStandPoint");
        stand.Transform.SetParent(vacuum.Transform);
        stand.Transform.LocalPosition = new Vector3(0f, 0.6f, -0.3f);
        cleaner.PlayerStandPoint = stand.Transform;

        var bulldozer = new GameObject("Bulldozer");
        bulldozer.Transform.Position = new Vector3(-4f, 0f, -3f);
        bulldozer.AddComponent<BulldozerComponent>();
        new GameObject("Stacks").Transform.SetParent(bulldozer.Transform);
        bulldozer.Transform.GetChild(0).GameObject.AddComponent<StackController>();
        // Parked until a run is granted.
        bulldozer.SetActive(false);

        new GameObject("Navigation").AddComponent<NavigationComponent>();
        new GameObject("Analytics").AddComponent<AnalyticsComponent>();

        var house = new GameObject("House");
        AddChild<FloorContainer>(house, "Floor");
        AddChild<WallContainer>(house, "Walls");
        AddChild<FurnitureContainer>(house, "Furniture");
        AddChild<DecorationFurnitureContainer>(house, "DecorationFurniture");
        AddChild<PaintZoneContainer>(house, "PaintZones");

        var installers = new GameObject("SceneContext");
        installers.AddComponent<GamePlayComponentInstaller>().gameplayComponent = hub;
        installers.AddComponent<AnalyticsInstaller>();
        installers.AddComponent<AvatarComponentInstaller>();
        installers.AddComponent<VacuumInstaller>();
        installers.AddComponent<BulldozerComponentInstaller>();
        installers.AddComponent<NavigationInstaller>();
    }

    /// <summary>The context that outlives scene loads; a later house brings its own copy, which the engine drops.</summary>
    private static void BuildContext(GameSettings settings)
    {
        var project = new GameObject("ProjectContext");
        project.AddComponent<ProjectContext>();
        project.AddComponent<GameManager>().gameSettings = settings;
        project.AddComponent<GameManagerInstaller>();
        project.AddComponent<LevelManagerInstaller>();
    }

    private static void AddChild<T>(GameObject parent, string name) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform);
        go.AddComponent<T>();
    }
}
