using System.Diagnostics;

namespace Tollvane.Engine.Timing;

/// <summary>The real clock: a monotonic stopwatch for frame time, the system clock for dates.</summary>
public sealed class SystemClock : IClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public double Seconds => Stopwatch.GetElapsedTime(_start).TotalSeconds;

    public DateTime UtcNow => DateTime.UtcNow;
}
