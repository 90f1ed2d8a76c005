namespace Tollvane.Engine.Timing;

/// <summary>Where the engine's time comes from: the real clock in the window, a manual one in tests.</summary>
public interface IClock
{
    /// <summary>Seconds since the clock started; never goes back.</summary>
    double Seconds { get; }

    /// <summary>The current wall-clock time in UTC.</summary>
    DateTime UtcNow { get; }
}
