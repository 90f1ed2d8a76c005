namespace Tollvane.Engine.Timing;

/// <summary>A clock that moves only when told to, so tests decide exactly how much time passes.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock()
        : this(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc))
    {
    }

    public ManualClock(DateTime utcStart)
    {
        UtcNow = utcStart.Kind == DateTimeKind.Utc ? utcStart : DateTime.SpecifyKind(utcStart, DateTimeKind.Utc);
    }

    public double Seconds { get; private set; }

    /// <summary>The wall time; it moves with <see cref="Advance"/> and may also be set, e.g. to simulate time away.</summary>
    public DateTime UtcNow { get; set; }

    /// <summary>Moves both the monotonic time and the wall time forward.</summary>
    public void Advance(double seconds)
    {
        if (seconds < 0 || double.IsNaN(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A clock only moves forward; pass zero or more seconds.");
        }

        Seconds += seconds;
        UtcNow = UtcNow.AddTicks((long)(seconds * TimeSpan.TicksPerSecond));
    }
}
