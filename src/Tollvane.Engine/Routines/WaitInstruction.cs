namespace Tollvane.Engine.Routines;

/// <summary>
/// What a routine yields to wait. Instances come from <see cref="Wait"/> and are shared: the scheduler reads one the
/// moment it is yielded, so a routine must yield it at once and never keep it.
/// </summary>
public sealed class WaitInstruction
{
    internal WaitInstruction(WaitKind kind) => Kind = kind;

    internal WaitKind Kind { get; }

    internal double Seconds { get; set; }

    internal Func<bool>? Condition { get; set; }
}
