using Engine;
using Quellon.Collections;

namespace Utils;

/// <summary>A reference set in the scene to an object that offers <typeparamref name="T"/>, usually an interface.</summary>
[Serializable]
public struct Ref<T> : ISerializationHooks where T : class
{
    /// <summary>The object as set: the component that offers T, or an object that is a T.</summary>
    public EngineObject? value;

    [NonSerialized] private T? _value;

    public Ref(EngineObject? obj)
    {
        value = null;
        _value = null;
        SetValue(obj);
    }

    public readonly T? Value => _value ?? value as T;

    /// <summary>
    /// A scene object gives its T component; another object is taken when it is a T. Anything else
    /// leaves the reference as it was.
    /// </summary>
    public void SetValue(EngineObject? obj)
    {
        switch (obj)
        {
            case GameObject go:
                if (go.GetComponent<T>() is { } t && t is EngineObject eo)
                {
                    value = eo;
                    _value = t;
                }
                break;
            case T t2:
                value = obj;
                _value = t2;
                break;
        }
    }

    public readonly void OnBeforeSerialize() { }

    /// <summary>Resolves the stored object again after it was restored.</summary>
    public void OnAfterDeserialize() => _value = value as T;

    public static implicit operator T?(Ref<T> r) => r.Value;

    public static implicit operator Ref<T>(EngineObject? obj) => new(obj);

    /// <summary>Wraps a T that is not an engine object (a plain receiver); the value is kept all the same.</summary>
    public static Ref<T> From(T? target)
    {
        var r = new Ref<T> { value = target as EngineObject, _value = target };
        return r;
    }
}
