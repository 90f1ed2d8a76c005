namespace Tollvane.Kiln;

/// <summary>A clock that moves only when told: for tests of delays and of devices whose wall clock is wrong.</summary>
public sealed class ManualKilnClock(DateTimeOffset start) : IKilnClock
{
    private long _elapsed;
    private long _wallOffsetTicks;

    public ManualKilnClock()
        : this(new DateTimeOffset(2026, 1, 1, 12, 0, 0, TimeSpan.Zero))
    {
    }

    public DateTimeOffset UtcNow => start.AddMilliseconds(Interlocked.Read(ref _elapsed)).AddTicks(Interlocked.Read(ref _wallOffsetTicks));

    public long ElapsedMilliseconds => Interlocked.Read(ref _elapsed);

    public event Action? Moved;

    /// <summary>Lets <paramref name="milliseconds"/> pass on both clocks.</summary>
    public void Advance(long milliseconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(milliseconds);
        Interlocked.Add(ref _elapsed, milliseconds);
        Moved?.Invoke();
    }

    /// <summary>Sets the wall clock off by <paramref name="offset"/>, as a device with a wrong date would be; delays are unaffected.</summary>
    public void SetWallOffset(TimeSpan offset) => Interlocked.Exchange(ref _wallOffsetTicks, offset.Ticks);
}
