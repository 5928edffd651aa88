using System.Numerics;
using Common;
using _GameData_.Scripts.Entities.Decoration;
using _GameData_.Scripts.Entities.TriggerZones;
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
using Game.Scenes.Templates;
using Game.Scripts.ScriptableObjects;
using _GameData_.Scripts.Core;
using _GameData_.Scripts.Core.RemoteConfig;
using _GameData_.Scripts.Entities;
using Game.Scripts.Structs;
using Game.Scripts.Services.Ads;
using _GameData_.Scripts.UI.Ads.Installer;

namespace Game.Scenes;

/// <summary>
/// Builds a house scene: the run's context (game manager, level manager), the level hub with its
/// stage memento, the player's three bodies, the guide arrow, analytics with the remote values, the
/// house's containers and the installers that bind them. Which house it is comes from the level manager.
/// </summary>
public static class HouseScene
{
    public const string SettingsName = "GameSettings";
    public const string BulldozerStateName = "Bulldozer";
    public const string CameraStateName = "CameraState";

    public static void Build(Scene scene)
    {
        var settings = GameAssets.Get<GameSettings>(SettingsName);
        BuildContext(settings);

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

        var camera = BuildStage(GameAssets.Get<CameraStateItem>(CameraStateName));

        var players = PlayerModels.AddToHouse(camera, GameAssets.Get<CameraStateItem>(CameraStateName));

        AddAnalytics(GameAssets.Get<CameraStateItem>(CameraStateName));

        var content = HouseContent.Build(scene, GameAssets.Get<WallSettings>(HouseContent.WallSettingsName));
        HostLocal.Set(typeof(HouseContent.Places), content.Places);
        GuideArrow.Build(content.Places);
        HouseTutorials.Build(content.Places);
        HouseMagnet.Build(content.Places, content.Generation.generator!.Transform);
        if (BulldozerUnlock.Wanted(scene, settings)) BulldozerUnlock.Build(content.Places.CarPad);
        // Parked on its pad; the generation moves the pad to the house, and the bulldozer takes its
        // home (and leaves the pad as its parent) when it first wakes for a run.
        var bulldozer = PlayerModels.AddBulldozer(GameAssets.Get<CameraStateItem>(CameraStateName), Vector3.Zero);
        bulldozer.Transform.SetParent(content.Places.CarPad.Root.Transform, false);
        HouseTutorials.AddBulldozerTutorial(bulldozer.Transform);
        DecorationSupply.AddFlow(content.Places.Supply, players.Avatar, content.Places.Decision.Root.GetComponent<DecorationDecisionTriggerZone>(), content.Places.DeliveryTruck);
        DecorationFurnishing.AddShine();
        new GameObject("Hide Walls").AddComponent<HideWallComponent>();
        PaintRemoval.BuildScratcher().camera = camera;
        PaintRemoval.BuildWallpaper(camera);
        AddInstallers(hub, players.Avatar);
        AuctionStage.Build(content.Places.Auction, HouseInterface.Build(camera));
        AddServices(camera);
        HouseExtras.AddQuality();
        HouseExtras.AddOutsideServices();
        CheatsInterface.Build(players.Avatar.Camera, players.Cleaner.Camera, GameAssets.Get<CameraStateItem>(CameraStateName));
    }

    /// <summary>
    /// The house's item pool (warmed up on creation), tools data, pause switch and music, and the
    /// installers that bind them and the factory of injected copies.
    /// </summary>
    public static void AddServices(Camera? camera)
    {
        ItemPoolTemplate.Create();
        new GameObject("ToolsData").AddComponent<ToolsDataComponent>();
        new GameObject("Pause").AddComponent<PauseComponent>();
        var music = new GameObject("Music").AddComponent<MusicComponent>();
        music.demolishMusic = Synth.Melody("Demolish", [196f, 247f, 294f, 247f, 220f, 262f, 330f, 262f], 0.25f, bassHz: [98f, 110f]);
        music.decorationMusic = Synth.Melody("Decoration", [262f, 330f, 392f, 523f, 392f, 330f], 0.3f, bassHz: [131f, 165f]);
        music.auctionMusic = Synth.Melody("Auction", [392f, 440f, 494f, 523f, 587f, 523f, 494f, 440f], 0.18f, bassHz: [196f, 220f]);

        var installers = new GameObject("ServicesContext");
        installers.AddComponent<ToolsDataComponentInstaller>();
        installers.AddComponent<PauseComponentInstaller>();
        installers.AddComponent<GameObjectFactoryInstaller>();
        if (camera != null) installers.AddComponent<MainCameraInstaller>().camera = camera;
    }

    /// <summary>
    /// Analytics and the remote values it starts. The loader writes into the player settings that the
    /// game manager's run-time settings refer to, the instrument items and the given camera state.
    /// </summary>
    public static AnalyticsComponent AddAnalytics(CameraStateItem cameraState)
    {
        var analytics = new GameObject("Analytics").AddComponent<AnalyticsComponent>();
        analytics.settings = GameAssets.Find<AnalyticsSettings>(AnalyticsSettings.AssetName);
        var loader = new GameObject("RemoteConfig").AddComponent<RemoteConfigLoaderComponent>();
        loader.settings = GameAssets.Find<RemoteConfigSettings>(RemoteConfigSettings.AssetName);
        loader.maul = GameAssets.Get<WeaponInstrumentItem>("BigHammer");
        loader.hammer = GameAssets.Get<WeaponInstrumentItem>("Hammer");
        loader.capacityVC = GameAssets.Get<InstrumentItem>("VacuumCapacity");
        loader.VacuumCleaner = GameAssets.Get<InstrumentItem>("VacuumCleaner");
        loader.scrapper = GameAssets.Get<InstrumentItem>("Scraper");
        loader.CameraRemoteSettings = cameraState;
        analytics.remoteConfigLoaderComponent = loader;
        return analytics;
    }

    /// <summary>The context that outlives scene loads (game manager, level manager, ads); a later house brings its own copy, which the engine drops.</summary>
    public static GameManager BuildContext(GameSettings settings)
    {
        var project = new GameObject("ProjectContext");
        project.AddComponent<ProjectContext>();
        var manager = project.AddComponent<GameManager>();
        manager.gameSettings = settings;
        manager.moneyConfig = ItemTemplate.Money;
        project.AddComponent<GameManagerInstaller>();
        project.AddComponent<LevelManagerInstaller>();
        project.AddComponent<AdsComponent>().Configure(GameAssets.Find<AdsSettings>(AdsSettings.AssetName));
        project.AddComponent<AdsInstaller>();
        return manager;
    }

    /// <summary>The installers of a house scene's own bindings.</summary>
    public static void AddInstallers(GameplayComponent hub, AvatarComponent? avatar = null)
    {
        var installers = new GameObject("SceneContext");
        installers.AddComponent<GamePlayComponentInstaller>().gameplayComponent = hub;
        installers.AddComponent<AnalyticsInstaller>();
        installers.AddComponent<AvatarComponentInstaller>().context = avatar?.GameObject;
        if (avatar?.GetComponent<HandAnchorHelper>() is { } hands) installers.AddComponent<HandAnchorHelperInstaller>().context = hands;
        installers.AddComponent<VacuumInstaller>();
        installers.AddComponent<BulldozerComponentInstaller>();
        installers.AddComponent<NavigationInstaller>();
    }

    /// <summary>The camera at the character camera's offset, the sun and the yard.</summary>
    private static Camera BuildStage(CameraStateItem view)
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var lens = camera.AddComponent<Camera>();
        camera.Transform.SetPositionAndRotation(view.Offset, Quat.Euler(view.Rotation));
        var sun = new GameObject("Sun");
        sun.AddComponent<Light>();
        sun.Transform.Rotation = Quat.Euler(50f, -30f, 0f);
        var yard = PrimitiveObjects.Create(PrimitiveType.Plane, new Color32(120, 200, 110), "Yard");
        // As wide as the ground the bodies drive on, and under the generated lawn, whose vertex colours show above it.
        yard.Transform.LocalScale = new Vector3(12f, 1f, 12f);
        yard.Transform.Position = new Vector3(0f, -0.2f, 0f);
        return lens;
    }
}
