using Tollvane.Engine.Logging;

namespace Tollvane.Game.Core;

/// <summary>
/// A map from key string to a multicast callback with one object parameter. Each subscriber runs in its own
/// guard: one that throws is logged with the key and neither stops the others nor reaches the poster.
/// </summary>
internal sealed class EventBus(string busName)
{
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    public void Register(string key, Action<object?> callback)
    {
        if (_entries.TryGetValue(key, out var entry))
        {
            entry.Set((Action<object?>?)Delegate.Combine(entry.Callback, callback));
        }
        else
        {
            _entries[key] = new Entry(callback);
        }
    }

    public void Remove(string key, Action<object?> callback)
    {
        if (_entries.TryGetValue(key, out var entry))
        {
            entry.Set((Action<object?>?)Delegate.Remove(entry.Callback, callback));
        }
    }

    public void Post(string key, object? parameter)
    {
        if (!_entries.TryGetValue(key, out var entry))
        {
            return;
        }

        if (entry.Callback is null)
        {
            _entries.Remove(key);
            return;
        }

        // The list captured now is the one this post calls, as a multicast delegate would: a callback that
        // registers or removes during the post changes only the next one.
        var subscribers = entry.Subscribers;
        for (var i = 0; i < subscribers.Length; i++)
        {
            try
            {
                subscribers[i](parameter);
            }
            catch (Exception error)
            {
                Log.Error($"{busName} subscriber of '{key}' threw {error.GetType().Name}: {error.Message}");
            }
        }
    }

    public bool ContainsKey(string key) => _entries.ContainsKey(key);

    public void Clear() => _entries.Clear();

    private sealed class Entry
    {
        public Entry(Action<object?> callback) => Set(callback);

        public Action<object?>? Callback { get; private set; }

        public Action<object?>[] Subscribers { get; private set; } = [];

        public void Set(Action<object?>? callback)
        {
            Callback = callback;
            Subscribers = callback is null ? [] : Array.ConvertAll(callback.GetInvocationList(), static d => (Action<object?>)d);
        }
    }
}
