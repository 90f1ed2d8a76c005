using Tollvane.Engine.Logging;
using Tollvane.Engine.Scenes;

namespace Tollvane.Engine.UI;

/// <summary>
/// The listeners a widget calls (a button's click, say). Listeners added with <see cref="AddListener"/> live
/// only on this widget; those added with <see cref="AddPersistentListener{T}"/> are part of a template: a copy
/// made by Instantiate calls them on its own copy of the target. A failing listener is logged and the rest
/// still run.
/// </summary>
public sealed class UIEvent
{
    private readonly List<Scenes.Object> _targets;
    private readonly List<Action<Scenes.Object>> _calls;
    private Action[] _listeners = [];

    public UIEvent()
        : this([], [])
    {
    }

    /// <summary>An event whose persistent targets live in the owner's <paramref name="targets"/> list, so copies re-point them.</summary>
    internal UIEvent(List<Scenes.Object> targets, List<Action<Scenes.Object>> calls)
    {
        _targets = targets;
        _calls = calls;
    }

    public int ListenerCount => _listeners.Length + _calls.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    public void RemoveListener(Action listener) => _listeners = Array.FindAll(_listeners, l => l != listener);

    /// <summary>Removes the listeners added at run time; persistent ones stay, as with a template's wiring.</summary>
    public void RemoveAllListeners() => _listeners = [];

    /// <summary>Wires <paramref name="call"/> on <paramref name="target"/> (a component of the same template) so that copies keep it.</summary>
    public void AddPersistentListener<T>(T target, Action<T> call)
        where T : Scenes.Object
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(call);
        _targets.Add(target);
        _calls.Add(o => call((T)o));
    }

    public void Invoke()
    {
        for (var i = 0; i < _calls.Count; i++)
        {
            var target = _targets[i];
            if (target.IsDestroyed)
            {
                continue;
            }

            Run(_calls[i], target);
        }

        // Copy-on-write: a listener that adds or removes listeners does not disturb this round.
        foreach (var listener in _listeners)
        {
            try
            {
                listener();
            }
            catch (Exception exception)
            {
                Log.Error($"UI: a listener failed: {exception}");
            }
        }
    }

    /// <summary>The event a copy gets: the persistent calls on its re-pointed targets, no run-time listeners.</summary>
    internal UIEvent CloneFor(List<Scenes.Object> copiedTargets) => new(copiedTargets, [.. _calls]);

    private static void Run(Action<Scenes.Object> call, Scenes.Object target)
    {
        try
        {
            call(target);
        }
        catch (Exception exception)
        {
            Log.Error($"UI: a listener on '{target.name}' failed: {exception}");
        }
    }
}
