using Tollvane.Engine.Logging;

namespace Tollvane.Engine.UI;

/// <summary>Listeners that take a value (a field's text, say). A failing listener is logged and the rest still run.</summary>
public sealed class UIEvent<T>
{
    private Action<T>[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    public void RemoveListener(Action<T> listener) => _listeners = Array.FindAll(_listeners, l => l != listener);

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke(T value)
    {
        foreach (var listener in _listeners)
        {
            try
            {
                listener(value);
            }
            catch (Exception exception)
            {
                Log.Error($"UI: a listener failed: {exception}");
            }
        }
    }
}
