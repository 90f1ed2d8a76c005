namespace Tollvane.Engine.Routines;

/// <summary>
/// Waits a routine can yield. Besides these, a routine yields null for the next frame, another enumerator to run it
/// to its end first, or a <see cref="RoutineHandle"/> to wait for that routine.
/// </summary>
public static class Wait
{
    private static readonly WaitInstruction s_secondsInstruction = new(WaitKind.Seconds);
    private static readonly WaitInstruction s_realtimeInstruction = new(WaitKind.Realtime);
    private static readonly WaitInstruction s_untilInstruction = new(WaitKind.Until);

    /// <summary>Resumes at the end of this frame, after LateUpdate.</summary>
    public static WaitInstruction EndOfFrame { get; } = new(WaitKind.EndOfFrame);

    /// <summary>Resumes once <paramref name="seconds"/> of scaled game time have passed (frozen while the time scale is 0).</summary>
    public static WaitInstruction Seconds(float seconds)
    {
        s_secondsInstruction.Seconds = seconds;
        return s_secondsInstruction;
    }

    /// <summary>Resumes once <paramref name="seconds"/> of real time have passed, whatever the time scale.</summary>
    public static WaitInstruction Realtime(float seconds)
    {
        s_realtimeInstruction.Seconds = seconds;
        return s_realtimeInstruction;
    }

    /// <summary>Resumes in the first frame, after this one, in which <paramref name="condition"/> is true.</summary>
    public static WaitInstruction Until(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        s_untilInstruction.Condition = condition;
        return s_untilInstruction;
    }
}
