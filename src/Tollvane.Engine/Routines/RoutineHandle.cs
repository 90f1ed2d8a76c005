namespace Tollvane.Engine.Routines;

/// <summary>
/// Names one run of a routine. Routines are pooled, so the handle carries the generation of the run it was given
/// for: once that run ends, the handle goes stale and stopping it cannot touch a later routine.
/// </summary>
public readonly struct RoutineHandle : IEquatable<RoutineHandle>
{
    private readonly Routine? _routine;
    private readonly int _generation;

    internal RoutineHandle(Routine routine)
    {
        _routine = routine;
        _generation = routine.Generation;
    }

    /// <summary>The handle of no routine.</summary>
    public static RoutineHandle None => default;

    /// <summary>True while the routine this handle was given for has not finished or been stopped.</summary>
    public bool IsRunning => _routine is not null && _routine.Generation == _generation && _routine.Alive;

    /// <summary>Stops the routine if it is still the run this handle was given for.</summary>
    public void Stop()
    {
        if (IsRunning)
        {
            RoutineScheduler.Stop(_routine!);
        }
    }

    public bool Equals(RoutineHandle other) => ReferenceEquals(_routine, other._routine) && _generation == other._generation;

    public override bool Equals(object? obj) => obj is RoutineHandle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_routine, _generation);

    public static bool operator ==(RoutineHandle left, RoutineHandle right) => left.Equals(right);

    public static bool operator !=(RoutineHandle left, RoutineHandle right) => !left.Equals(right);
}
