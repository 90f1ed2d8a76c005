using Tollvane.Game.Config.Enums;

namespace Tollvane.Game.Core;

/// <summary>The action bus: managers announce changes by action id; whoever cares has subscribed.</summary>
public sealed class ActionEventDispatcher : Singleton<ActionEventDispatcher>
{
    private readonly EventBus _bus = new("Action bus");

    /// <summary>Adds <paramref name="callback"/> to the callbacks of <paramref name="id"/>; registering twice runs it twice.</summary>
    public ActionEventDispatcher RegisterEvent(ActionEnums.ActionID id, Action<object?> callback)
    {
        _bus.Register(ActionEnums.GetActionString(id), callback);
        return this;
    }

    /// <summary>Removes one registration of <paramref name="callback"/>; the key stays until the next post finds it empty.</summary>
    public ActionEventDispatcher RemoveEvent(ActionEnums.ActionID id, Action<object?> callback)
    {
        _bus.Remove(ActionEnums.GetActionString(id), callback);
        return this;
    }

    /// <summary>Calls every callback of <paramref name="id"/> now, in registration order.</summary>
    public ActionEventDispatcher PostEvent(ActionEnums.ActionID id, object? parameter)
    {
        _bus.Post(ActionEnums.GetActionString(id), parameter);
        return this;
    }

    /// <summary>True while the map holds an entry for <paramref name="id"/>, empty or not.</summary>
    public bool HasKey(ActionEnums.ActionID id) => _bus.ContainsKey(ActionEnums.GetActionString(id));

    public void Clear() => _bus.Clear();
}
