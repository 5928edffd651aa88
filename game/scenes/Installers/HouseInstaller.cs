/*
 * Finds the level hub in a freshly built scene, fills its empty references and then hands the hub
 * to the containers. Only the hub is required; other collaborators stay null when the scene has
 * none. Lookups walk the scene's root objects in order, so the result depends on the hierarchy.
 */
using _GameData_.Scripts.Entities.Decoration;
using _GameData_.Scripts.Entities.Demolish;
using _GameData_.Scripts.Entities.Navigation;
using _GameData_.Scripts.Entities.Player;
using _GameData_.Scripts.Entities.Player.Bulldozer;
using _GameData_.Scripts.Entities.Player.Vacuum;
using Engine;

namespace Game.Scripts.Core.Installers;

/// <summary>
/// Binds a house scene's collaborators, after its builder ran and before any of its objects is
/// created. The hub is injected first: the containers join the lists its injection makes.
/// </summary>
public static class HouseInstaller
{
    public static void Install(Scene scene, GameManager manager)
    {
        var hub = Find<GameplayComponent>(scene) ?? throw new InvalidOperationException($"Scene \"{scene.Name}\" has no level hub.");
        hub.Init(manager);
        // Only empty references are filled, so a collaborator the builder has already assigned
        // wins over the search.
        hub.avatarComponent ??= Find<AvatarComponent>(scene);
        hub.vacuumCleaner ??= Find<VacuumCleaner>(scene);
        hub.bulldozerComponent ??= Find<BulldozerComponent>(scene);
        hub.navigationComponent ??= Find<NavigationComponent>(scene);
        hub.analyticsComponent ??= Find<AnalyticsComponent>(scene);
        hub.gameplayMemento ??= Find<GameplayMementoComponent>(scene);
        // The memento and the navigation also need the way back to the hub, set only when they
        // were found.
        if (hub.gameplayMemento != null) hub.gameplayMemento.gameplayComponent = hub;
        if (hub.navigationComponent != null) hub.navigationComponent.gameplayComponent = hub;

        foreach (var c in FindAll<FloorContainer>(scene)) c.Init(hub);
        foreach (var c in FindAll<WallContainer>(scene)) c.Init(hub);
        foreach (var c in FindAll<FurnitureContainer>(scene)) c.Init(hub);
        foreach (var c in FindAll<DecorationFurnitureContainer>(scene)) c.Init(hub);
        foreach (var c in FindAll<PaintZoneContainer>(scene)) c.Init(hub);
    }

    private static T? Find<T>(Scene scene) where T : class
    {
        // With several matches the first in hierarchy order is taken, without any warning about
        // the rest.
        var all = FindAll<T>(scene);
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>Components of the scene in hierarchy order, inactive ones included.</summary>
    private static List<T> FindAll<T>(Scene scene) where T : class
    {
        var result = new List<T>();
        // Reused for every root and not cleared here, so the search must replace its contents; if
        // it appended, components of earlier roots would enter the result again.
        var buffer = new List<T>();
        foreach (var root in scene.RootObjects)
        {
            root.GetComponentsInChildren(true, buffer);
            result.AddRange(buffer);
        }
        return result;
    }
}
