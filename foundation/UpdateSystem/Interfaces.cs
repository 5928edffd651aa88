namespace Quellon.UpdateSystem;

public interface IUpdatableBase
{
}

/// <summary>Called every frame.</summary>
public interface IUpdatable : IUpdatableBase
{
    void OnUpdate();
}

public interface IUpdatableDelta : IUpdatableBase
{
    void OnUpdate(float deltaTime);
}

/// <summary>Called every physics step.</summary>
public interface IUpdatableFixed : IUpdatableBase
{
    void OnUpdate();
}

public interface IUpdatableFixedDelta : IUpdatableBase
{
    void OnUpdate(float deltaTime);
}

/// <summary>Called after all frame updates.</summary>
public interface IUpdatableLate : IUpdatableBase
{
    void OnUpdate();
}

public interface IUpdatableLateDelta : IUpdatableBase
{
    void OnUpdate(float deltaTime);
}

/// <summary>Called on the first frame whose accumulated time reaches <see cref="Interval"/>.</summary>
public interface IUpdatableInterval : IUpdatableBase
{
    float Interval { get; }
    float UntilUpdate { get; set; }
    void OnUpdate();
}

public interface IUpdatableListener
{
    event Action? OnUpdate;
    bool enabled { get; set; }
}

public interface IUpdatableListenerDelta
{
    event Action<float>? OnUpdate;
    bool enabled { get; set; }
}
