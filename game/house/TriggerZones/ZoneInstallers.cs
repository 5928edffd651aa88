/*
 * Registers a zone from the scene in the container under its own concrete type, so that injected
 * fields of that type can receive it; each sealed class only picks the type.
 */
using _GameData_.Scripts.Entities.TriggerZones.Interfaces;
using Engine;

namespace _GameData_.Scripts.Entities.TriggerZones.Installers;

/// <summary>Binds the one zone of its kind found under <see cref="context"/>, inactive ones included.</summary>
public abstract class ZoneInstaller<T> : Installer where T : BaseTriggerZone
{
    public GameObject? context;

    public override void InstallBindings(Container container)
    {
        // A missing context or zone stops the installation with an error naming the installer,
        // before anything is bound.
        var root = context ?? throw new InvalidOperationException($"{GetType().Name} on \"{Name}\" has no context set.");
        var zone = root.GetComponentInChildren<T>(true)
                   ?? throw new InvalidOperationException($"{GetType().Name} on \"{Name}\": no {typeof(T).Name} under \"{root.Name}\".");
        container.Bind<T>().FromInstance(zone);
    }
}

public sealed class AuctionTriggerZoneInstaller : ZoneInstaller<AuctionTriggerZone>;

public sealed class CarTriggerZoneInstaller : ZoneInstaller<CarTriggerZone>;

public sealed class WorkerCarZoneInstaller : ZoneInstaller<WorkerCarZone>;
