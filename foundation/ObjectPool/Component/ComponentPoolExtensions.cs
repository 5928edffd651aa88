/*
 * Adds Get overloads that take an object from a component pool and then parent or place it.
 * Parenting comes before placement, so local values are relative to the new parent. With setActive
 * true the pool is asked for an active object first, so enable handlers can run before the object
 * is moved; pass false to place it first and activate it afterwards.
 */
using System.Numerics;
using Engine;

namespace Quellon.ObjectPool.Component;

public enum Space
{
    World = 0,
    Local = 1,
}

public static class ComponentPoolExtensions
{
    /// <summary>An object made a child of <paramref name="parent"/>, keeping its world placement.</summary>
    public static T Get<T>(this IComponentPoolOut<T> pool, Transform? parent, bool setActive = true) where T : Engine.Component
    {
        var obj = pool.Get(setActive);
        obj.Transform.SetParent(parent, true);
        return obj;
    }

    /// <summary>An object placed where given; with neither value it stays where the pool put it.</summary>
    public static T Get<T>(this IComponentPoolOut<T> pool, Vector3? position = null, Quaternion? rotation = null,
        bool setActive = true, Space space = Space.World) where T : Engine.Component
    {
        var obj = pool.Get(setActive);
        SetPositionAndRotation(obj.Transform, position, rotation, space);
        return obj;
    }

    /// <summary>
    /// Parenting keeps the world placement, then position overrides it: with Space.Local, (0, 0, 0)
    /// lands on the parent's origin, and a null rotation keeps the world rotation the object had.
    /// </summary>
    public static T Get<T>(this IComponentPoolOut<T> pool, Transform? parent, Vector3 position, Quaternion? rotation = null,
        Space space = Space.World, bool setActive = true) where T : Engine.Component
    {
        var obj = pool.Get(parent, setActive);
        obj.Transform.SetParent(parent, true);
        SetPositionAndRotation(obj.Transform, position, rotation, space);
        return obj;
    }

    /// <summary>In local space the rotation is set before the position.</summary>
    public static void SetPositionAndRotation(Transform objTransform, Vector3? position, Quaternion? rotation, Space space)
    {
        if (space == Space.World)
        {
            // A missing value leaves that part untouched; when both are given, one call sets them
            // together.
            if (position.HasValue && rotation.HasValue)
                objTransform.SetPositionAndRotation(position.Value, rotation.Value);
            else if (position.HasValue)
                objTransform.Position = position.Value;
            else if (rotation.HasValue)
                objTransform.Rotation = rotation.Value;
            return;
        }
        if (rotation.HasValue)
            objTransform.LocalRotation = rotation.Value;
        if (position.HasValue)
            objTransform.LocalPosition = position.Value;
    }
}
