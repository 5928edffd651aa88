namespace Engine;

/// <summary>
/// A listener list that scene builders bind operations to (a button's click, a toggle's change).
/// Listeners run in the order they were added; adding or removing during a call takes effect next call.
/// </summary>
public sealed class UiEvent
{
    private Action? _listeners;

    public void AddListener(Action listener) => _listeners += listener;
    public void RemoveListener(Action listener) => _listeners -= listener;
    public void RemoveAllListeners() => _listeners = null;
    public bool HasListeners => _listeners != null;
    public void Invoke() => _listeners?.Invoke();
}

/// <summary>A listener list with one argument (the new value of a toggle, slider or text field).</summary>
public sealed class UiEvent<T>
{
    private Action<T>? _listeners;

    public void AddListener(Action<T> listener) => _listeners += listener;
    public void RemoveListener(Action<T> listener) => _listeners -= listener;
    public void RemoveAllListeners() => _listeners = null;
    public bool HasListeners => _listeners != null;
    public void Invoke(T value) => _listeners?.Invoke(value);
}
