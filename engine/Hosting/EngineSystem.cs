namespace Engine;

/// <summary>
/// A per-host engine service (physics, tweens, animators, cameras, interface, audio). Made on first
/// request through <see cref="GameHost.GetSystem{T}"/>, ticked at fixed points of the frame.
/// </summary>
public abstract class EngineSystem
{
    public GameHost Host { get; internal set; } = null!;

    /// <summary>Systems with smaller numbers run first in each hook.</summary>
    public virtual int Order => 0;

    /// <summary>Right after the system was made and attached.</summary>
    protected internal virtual void OnAttached() { }
    /// <summary>After input was polled, pending scene loads applied and the clocks advanced; before physics and updates.</summary>
    protected internal virtual void OnInput() { }
    /// <summary>After components' physics-step calls and physics-step routines.</summary>
    protected internal virtual void OnPhysicsStep(float dt) { }
    /// <summary>After the per-frame calls and routines (tweens, animators).</summary>
    protected internal virtual void OnUpdate() { }
    /// <summary>After the after-all-updates calls (camera director, interface layout).</summary>
    protected internal virtual void OnLateUpdate() { }
    /// <summary>Just before the backend draws.</summary>
    protected internal virtual void OnBeforeDraw() { }
    /// <summary>After drawing and end-of-frame routines.</summary>
    protected internal virtual void OnEndOfFrame() { }
    /// <summary>A scene's objects were destroyed.</summary>
    protected internal virtual void OnSceneUnloaded(Scene scene) { }
    /// <summary>The host is shutting down.</summary>
    protected internal virtual void OnShutdown() { }
}
