using System.Numerics;
using Engine;
using Quellon.Core;
using Quellon.UpdateSystem;

namespace Quellon.ObjectPool.Component;

/// <summary>Moves released objects to a parent one frame later.</summary>
public sealed class PoolHelper : Singleton<PoolHelper>, IUpdatable
{
    readonly Dictionary<Transform, (Transform parent, Vector3 scale)> _objectToParents = new();

    public PoolHelper() => QuellonStatics.Register(Reset);

    /// <summary>A transform already queued fails with the dictionary's duplicate-key error.</summary>
    public void Add(Engine.Component component, Transform parent, Vector3 defaultScale)
    {
        _objectToParents.Add(component.Transform, (parent, defaultScale));
        this.SetUpdater(true);
    }

    public void Remove(Engine.Component component) => _objectToParents.Remove(component.Transform);

    /// <summary>An error leaves the jobs queued for the next frame.</summary>
    public void OnUpdate()
    {
        foreach (var (transform, (parent, scale)) in _objectToParents)
        {
            if (!transform.IsAlive())
                continue;
            transform.SetParent(parent, true);
            transform.LocalScale = scale;
        }
        _objectToParents.Clear();
        this.SetUpdater(false);
    }

    void Reset() => _objectToParents.Clear();
}
