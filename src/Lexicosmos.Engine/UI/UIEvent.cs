namespace Lexicosmos.Engine;

/// <summary>Marker for widget events; clones of a template start with no listeners.</summary>
public interface IUIEvent;

/// <summary>An event with listeners added at run time (button clicks).</summary>
public sealed class UIEvent : IUIEvent
{
    readonly List<Action> _listeners = new();
    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;
    public void Invoke() { foreach (var l in _listeners.ToArray()) l(); }
}

/// <summary>An event that passes a value (end of editing passes the field's text).</summary>
public sealed class UIEvent<T> : IUIEvent
{
    readonly List<Action<T>> _listeners = new();
    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;
    public void Invoke(T value) { foreach (var l in _listeners.ToArray()) l(value); }
}
