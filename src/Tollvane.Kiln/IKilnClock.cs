namespace Tollvane.Kiln;

/// <summary>
/// The SDK's time: the wall clock (save times, which may be wrong on a device) and a monotonic count of milliseconds
/// (delays). Nothing that decides a sync reads the wall clock.
/// </summary>
public interface IKilnClock
{
    DateTimeOffset UtcNow { get; }

    long ElapsedMilliseconds { get; }

    /// <summary>Raised when the clock jumps, so that timers waiting on it look again; a real clock never raises it.</summary>
    event Action? Moved;
}
