namespace Engine;

/// <summary>
/// A component that binds services when its scene's container is built, before any object of the
/// scene is injected or created. Installers on objects kept across scene loads (under a
/// <see cref="ProjectContext"/> or marked to outlive loads) bind into the persistent container.
/// </summary>
public abstract class Installer : Component
{
    protected Installer()
    {
        // Made while a scene is being built: the injection system must be listening before it ends.
        GameHost.Current?.GetSystem<InjectionSystem>();
    }

    public abstract void InstallBindings(Container container);
}

/// <summary>
/// Marks an object tree whose installers fill the persistent container: the game-wide services that
/// outlive scene loads. The first one met is kept across loads; a later one (a scene loaded again) is
/// removed before anything sees it, since the first serves the whole run.
/// </summary>
public sealed class ProjectContext : Component
{
    public ProjectContext()
    {
        GameHost.Current?.GetSystem<InjectionSystem>();
    }
}
