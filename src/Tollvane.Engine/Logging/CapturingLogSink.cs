/*
 * Collects log entries in a list that writers and readers share under one lock, so calls may come
 * from different threads.
 */
namespace Tollvane.Engine.Logging;

/// <summary>Keeps every line in memory so that tests can assert on what was logged.</summary>
public sealed class CapturingLogSink : ILogSink
{
    private readonly Lock _lock = new();
    private readonly List<LogEntry> _entries = [];

    public void Write(LogLevel level, string message)
    {
        lock (_lock)
        {
            _entries.Add(new LogEntry(level, message));
        }
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_lock)
            {
                // A copy, so a caller can enumerate it while other threads go on writing.
                return _entries.ToArray();
            }
        }
    }

    public IReadOnlyList<string> Messages(LogLevel level)
    {
        lock (_lock)
        {
            // ToArray runs the lazy query before the lock is released.
            return _entries.Where(e => e.Level == level).Select(e => e.Message).ToArray();
        }
    }

    public bool Contains(string fragment)
    {
        lock (_lock)
        {
            return _entries.Exists(e => e.Message.Contains(fragment, StringComparison.Ordinal));
        }
    }

    public int Count(string fragment)
    {
        lock (_lock)
        {
            // Counts entries, not occurrences: a message holding the fragment twice adds 1. Case
            // matters.
            return _entries.Count(e => e.Message.Contains(fragment, StringComparison.Ordinal));
        }
    }

    public void Clear()
    {
        lock (_lock)
        {
            _entries.Clear();
        }
    }
}
