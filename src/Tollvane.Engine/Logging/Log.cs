namespace Tollvane.Engine.Logging;

/// <summary>The platform log: information, warning and error lines handed to every registered sink.</summary>
public static class Log
{
    private static readonly Lock s_sinksLock = new();

    // Copy-on-write so that writers never hold the lock while a sink runs.
    private static ILogSink[] s_sinks = [];

    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (s_sinksLock)
        {
            s_sinks = [.. s_sinks, sink];
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (s_sinksLock)
        {
            s_sinks = Array.FindAll(s_sinks, s => !ReferenceEquals(s, sink));
        }
    }

    public static void ClearSinks()
    {
        lock (s_sinksLock)
        {
            s_sinks = [];
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>An information line from characters: sinks that can write them as they are make no string.</summary>
    public static void Info(ReadOnlySpan<char> message) => Write(LogLevel.Info, message);

    public static void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        var sinks = Volatile.Read(ref s_sinks);
        foreach (var sink in sinks)
        {
            try
            {
                sink.Write(level, message);
            }
            catch (Exception)
            {
                // As for a string line: a broken sink never takes the game down.
            }
        }
    }

    public static void Write(LogLevel level, string message)
    {
        var sinks = Volatile.Read(ref s_sinks);
        foreach (var sink in sinks)
        {
            try
            {
                sink.Write(level, message);
            }
            catch (Exception)
            {
                // A broken sink (a full disk, a closed console) must never take the game down with it.
            }
        }
    }
}
