using Tollvane.Game.Config.Enums;

namespace Tollvane.Game.Core;

/// <summary>The way game code reaches the action bus; without a dispatcher in the scene every call does nothing.</summary>
public static class ActionManagerExtension
{
    public static ActionEventDispatcher? RegisterActionEvent(this object sender, ActionEnums.ActionID id, Action<object?> callback) =>
        ActionEventDispatcher.InstanceAwake()?.RegisterEvent(id, callback);

    public static ActionEventDispatcher? RemoveActionEvent(this object sender, ActionEnums.ActionID id, Action<object?> callback) =>
        ActionEventDispatcher.InstanceAwake()?.RemoveEvent(id, callback);

    public static ActionEventDispatcher? PostActionEvent(this object sender, ActionEnums.ActionID id, object? parameter = null) =>
        ActionEventDispatcher.InstanceAwake()?.PostEvent(id, parameter);
}
