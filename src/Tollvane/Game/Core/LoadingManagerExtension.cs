/*
 * Each shorter overload turns a scene id into its name where needed, fills missing callbacks with
 * null and a missing message with an empty text, and ends in the four-argument string overload,
 * which alone chooses between the overlay and a direct load.
 */
using Tollvane.Engine.Scenes;
using Tollvane.Game.Config.Enums;

namespace Tollvane.Game.Core;

/// <summary>
/// Scene changes, through the loading overlay when a loading manager exists; without one the scene is loaded at
/// once between the start and end callbacks.
/// </summary>
public static class LoadingManagerExtension
{
    public static LoadingManager? ExecuteLoading(SceneEnums.SceneID id) =>
        ExecuteLoading(SceneEnums.GetSceneString(id), null, null, "");

    public static LoadingManager? ExecuteLoading(string sceneName) => ExecuteLoading(sceneName, null, null, "");

    public static LoadingManager? ExecuteLoading(SceneEnums.SceneID id, string message) =>
        ExecuteLoading(SceneEnums.GetSceneString(id), null, null, message);

    public static LoadingManager? ExecuteLoading(SceneEnums.SceneID id, Action? onStart) =>
        ExecuteLoading(SceneEnums.GetSceneString(id), onStart, null, "");

    public static LoadingManager? ExecuteLoading(SceneEnums.SceneID id, Action? onStart, Action? onEnd) =>
        ExecuteLoading(SceneEnums.GetSceneString(id), onStart, onEnd, "");

    public static LoadingManager? ExecuteLoading(SceneEnums.SceneID id, Action? onStart, Action? onEnd, string message) =>
        ExecuteLoading(SceneEnums.GetSceneString(id), onStart, onEnd, message);

    public static LoadingManager? ExecuteLoading(string sceneName, Action? onStart, Action? onEnd, string message)
    {
        var manager = LoadingManager.InstanceAwake();
        if (manager is not null)
        {
            // RegisterEvent replaces both callbacks even when they are null, so an end callback
            // left from an earlier load cannot run again. It comes before Execute because the
            // loading routine picks the callbacks up from the manager.
            return manager.RegisterEvent(onStart, onEnd).Execute(sceneName, true, true, message);
        }

        onStart?.Invoke();
        SceneManager.LoadScene(sceneName);
        onEnd?.Invoke();
        // Null tells the caller that no overlay ran; the message was not shown.
        return null;
    }
}
