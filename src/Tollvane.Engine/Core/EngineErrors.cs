using Tollvane.Engine.Logging;

namespace Tollvane.Engine.Core;

/// <summary>
/// Where the engine reports an exception thrown by game code (a lifecycle call, a routine step, a tween callback).
/// The frame goes on, as a game must; tests subscribe to <see cref="Raised"/> to fail on them.
/// </summary>
public static class EngineErrors
{
    /// <summary>Raised on the main thread for every exception the engine caught from game code.</summary>
    public static event Action<Exception, string>? Raised;

    /// <summary>Logs the exception with where it came from and tells the subscribers.</summary>
    public static void Report(Exception exception, string context)
    {
        Log.Error($"{context} threw {exception.GetType().Name}: {exception.Message}\n{exception.StackTrace}");
        Raised?.Invoke(exception, context);
    }

    internal static void ClearSubscribers() => Raised = null;
}
