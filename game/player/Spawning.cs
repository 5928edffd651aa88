using Engine;
using Game.Scripts.Core;

namespace _GameData_.Scripts.Entities.Player;

internal static class Spawning
{
    /// <summary>The injected factory, or one on the active scene's container, so copies are always injected.</summary>
    public static GameObjectFactory Factory(GameObjectFactory? injected) =>
        injected ?? new GameObjectFactory((GameHost.Current ?? throw new InvalidOperationException("No game host is running.")).GetSystem<InjectionSystem>().SceneContainer);
}
