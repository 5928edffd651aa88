using _GameData_.Scripts.Entities.Player.Bulldozer;
using _GameData_.Scripts.Entities.Player.Vacuum;
using Engine;

namespace _GameData_.Scripts.Entities.Player.Installers;

/// <summary>
/// Binds one body of the player: the one under <see cref="context"/> (inactive objects included) when
/// it is set, else the first in the scene.
/// </summary>
public abstract class BodyInstaller<T> : Installer where T : Component
{
    public GameObject? context;

    public override void InstallBindings(Container container)
    {
        if (context == null)
        {
            container.Bind<T>().FromComponentInHierarchy();
            return;
        }
        var body = context.GetComponentInChildren<T>(true)
                   ?? throw new InjectionException($"{GetType().Name}: no {typeof(T).Name} under \"{context.Name}\".");
        container.Bind<T>().FromInstance(body);
    }
}

/// <summary>Binds the avatar.</summary>
public sealed class AvatarComponentInstaller : BodyInstaller<AvatarComponent>;

/// <summary>Binds the vacuum cleaner.</summary>
public sealed class VacuumInstaller : BodyInstaller<VacuumCleaner>;

/// <summary>Binds the bulldozer.</summary>
public sealed class BulldozerComponentInstaller : BodyInstaller<BulldozerComponent>;

/// <summary>Binds the avatar's hand anchors, the instance set in <see cref="context"/>.</summary>
public sealed class HandAnchorHelperInstaller : Installer
{
    public HandAnchorHelper? context;

    public override void InstallBindings(Container container)
    {
        if (context == null) throw new InjectionException($"{nameof(HandAnchorHelperInstaller)} needs its hand anchors set in {nameof(context)}.");
        container.Bind<HandAnchorHelper>().FromInstance(context);
    }
}
