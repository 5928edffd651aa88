namespace Quellon.Core;

/// <summary>One shared instance, made when the class is first touched; <see cref="Init"/> runs once right after.</summary>
public abstract class Singleton<T, TImpl> where T : class where TImpl : T, new()
{
    public static readonly T Instance = Create();

    protected virtual void Init() { }

    static T Create()
    {
        var instance = new TImpl();
        if (instance is Singleton<T, TImpl> singleton)
            singleton.Init();
        return instance;
    }
}

public abstract class Singleton<T> : Singleton<T, T> where T : Singleton<T>, new()
{
}

public enum Priority : sbyte
{
    Low = -64,
    Default = 0,
    High = 64,
}

public interface IPrioritized
{
    Priority Priority { get; }
}
