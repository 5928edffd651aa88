/*
 * Finds or creates the relay components through which other code listens to a GameObject's
 * notifications. The Component overloads pass on the component's GameObject, so both forms reach
 * the same relay. GetOrAdd searches by the concrete relay class, while callers are handed its
 * interface.
 */
using Engine;
using Quellon.Callbacks.Inner;

namespace Quellon.Callbacks;

/// <summary>Gets an object's relay of a kind, adding it on first request; every caller shares it.</summary>
public static class CallbacksHelper
{
    /// <summary>
    /// Inner is spelled out because the bare name Callbacks would resolve to the namespace
    /// Quellon.Callbacks here.
    /// </summary>
    public static ICallbacks GetCallbacks(this Component component) => GetOrAdd<Inner.Callbacks>(component.GameObject);
    public static ICallbacks GetCallbacks(this GameObject gameObject) => GetOrAdd<Inner.Callbacks>(gameObject);

    public static IParticleCallbacks GetParticleCallbacks(this Component component) => GetOrAdd<ParticleCallbacks>(component.GameObject);
    public static IParticleCallbacks GetParticleCallbacks(this GameObject gameObject) => GetOrAdd<ParticleCallbacks>(gameObject);

    public static ICollisionCallbacks GetCollisionCallbacks(this Component component) => GetOrAdd<CollisionCallbacks>(component.GameObject);
    public static ICollisionCallbacks GetCollisionCallbacks(this GameObject gameObject) => GetOrAdd<CollisionCallbacks>(gameObject);

    /// <summary>
    /// Stay has a relay of its own, so listeners to enter and exit do not bring in a component that
    /// handles stay too.
    /// </summary>
    public static ICollisionStayCallback GetCollisionStayCallback(this Component component) =>
        GetOrAdd<CollisionStayCallback>(component.GameObject);
    public static ICollisionStayCallback GetCollisionStayCallback(this GameObject gameObject) => GetOrAdd<CollisionStayCallback>(gameObject);

    public static ITriggerCallbacks GetTriggerCallbacks(this Component component) => GetOrAdd<TriggerCallbacks>(component.GameObject);
    public static ITriggerCallbacks GetTriggerCallbacks(this GameObject gameObject) => GetOrAdd<TriggerCallbacks>(gameObject);

    public static ITriggerStayCallback GetTriggerStayCallback(this Component component) => GetOrAdd<TriggerStayCallback>(component.GameObject);
    public static ITriggerStayCallback GetTriggerStayCallback(this GameObject gameObject) => GetOrAdd<TriggerStayCallback>(gameObject);

    /// <summary>
    /// A request can change the object, since a missing relay is added. A relay that is found keeps
    /// its subscribers, so callers should remove their own handlers and not assume they are alone
    /// on it.
    /// </summary>
    static TRelay GetOrAdd<TRelay>(GameObject gameObject) where TRelay : CallbacksBase, new() =>
        gameObject.GetComponent<TRelay>() ?? gameObject.AddComponent<TRelay>();

    static bool DestroyIfEmpty(ICallbackBase relay)
    {
        if (!relay.IsEmpty || relay is not EngineObject engineObject)
            return false;
        EngineObject.Destroy(engineObject);
        return true;
    }
}
