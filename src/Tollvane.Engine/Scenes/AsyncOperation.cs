namespace Tollvane.Engine.Scenes;

/// <summary>
/// A scene load in progress. Progress stops at 0.9 while <see cref="allowSceneActivation"/> is false; once allowed,
/// the scene replaces the current one at the end of the frame and <see cref="isDone"/> turns true.
/// </summary>
public sealed class AsyncOperation
{
    internal AsyncOperation(string sceneName) => SceneName = sceneName;

    internal string SceneName { get; }

    /// <summary>While false, the load waits at 0.9 and the current scene stays.</summary>
    public bool allowSceneActivation { get; set; } = true;

    /// <summary>0 when queued, 0.9 once the load waits only for activation, 1 when done.</summary>
    public float progress { get; internal set; }

    /// <summary>True once the new scene is active.</summary>
    public bool isDone { get; internal set; }

    /// <summary>Raised once the scene has been activated.</summary>
    public event Action<AsyncOperation>? completed;

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }
}
