using Tollvane.Engine.Logging;

namespace Tollvane.Engine.Core;

/// <summary>
/// Where the engine reports an exception thrown by game code (a lifecycle call, a routine step, a tween callback).
/// The frame goes on, as a game must; tests subscribe to <see cref="Raised"/> to fail on them.
/// </summary>
public static class EngineErrors
{
    // Past this many distinct faults every report is logged again: a bound on memory, not on the log.
    private const int MaxTrackedFaults = 256;

    // Same place, same exception type and message: the same fault, which a per-frame call repeats sixty times a second.
    private static readonly Dictionary<(string Context, Type Type, string Message), int> s_repeats = [];

    /// <summary>Raised on the main thread for every exception the engine caught from game code.</summary>
    public static event Action<Exception, string>? Raised;

    /// <summary>
    /// Logs the exception with where it came from and tells the subscribers. A fault that repeats is logged in full
    /// the first time and then only as a count at its 10th, 100th, 1000th… time, so one broken Update cannot flood
    /// the log or cost every frame a write; the subscribers hear every one.
    /// </summary>
    public static void Report(Exception exception, string context)
    {
        var key = (context, exception.GetType(), exception.Message);
        s_repeats.TryGetValue(key, out var seen);
        seen++;
        if (seen > 1 || s_repeats.Count < MaxTrackedFaults)
        {
            s_repeats[key] = seen;
        }

        if (seen == 1)
        {
            Log.Error($"{context} threw {exception.GetType().Name}: {exception.Message}\n{exception.StackTrace}");
        }
        else if (IsPowerOfTen(seen))
        {
            Log.Error($"{context} threw {exception.GetType().Name}: {exception.Message} (the same fault {seen} times now)");
        }

        Raised?.Invoke(exception, context);
    }

    internal static void ClearSubscribers()
    {
        Raised = null;
        s_repeats.Clear();
    }

    private static bool IsPowerOfTen(int count)
    {
        while (count >= 10 && count % 10 == 0)
        {
            count /= 10;
        }

        return count == 1;
    }
}
