using System.Diagnostics;

namespace Tollvane.Kiln;

/// <summary>The machine's clocks.</summary>
public sealed class SystemKilnClock : IKilnClock
{
    public static readonly SystemKilnClock Instance = new();

    private readonly long _start = Stopwatch.GetTimestamp();

    private SystemKilnClock()
    {
    }

    public DateTimeOffset UtcNow => DateTimeOffset.UtcNow;

    public long ElapsedMilliseconds => (long)Stopwatch.GetElapsedTime(_start).TotalMilliseconds;

    public event Action? Moved
    {
        add { }
        remove { }
    }
}
