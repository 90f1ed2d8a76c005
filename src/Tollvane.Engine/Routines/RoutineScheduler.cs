using System.Collections;
using Tollvane.Engine.Core;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Timing;

namespace Tollvane.Engine.Routines;

/// <summary>
/// Resumes routines from the frame loop. Live routines sit in one of two lists (resumed after Update, or at the end
/// of the frame); each pass swaps a list with a spare so that routines started during the pass wait for the next
/// one. Stopped routines are only marked and go back to the pool when a pass meets them, never while they run.
/// </summary>
public static class RoutineScheduler
{
    private static readonly Stack<Routine> s_pool = new(64);

    private static List<Routine> s_frameList = new(256);
    private static List<Routine> s_endOfFrameList = new(32);
    private static List<Routine> s_spare = new(256);

    private static double s_gameTime;
    private static int s_frame;

    private static double RealTime => Time.realtimeSinceStartup;

    /// <summary>How many routines are running.</summary>
    public static int RunningCount { get; private set; }

    internal static RoutineHandle Start(Behaviour owner, IEnumerator enumerator, string? tag)
    {
        ArgumentNullException.ThrowIfNull(enumerator);
        if (owner.IsDestroyed || owner.IsDestroyPending)
        {
            throw new InvalidOperationException(
                $"{owner.GetType().Name} on '{owner.name}' has been destroyed; a destroyed behaviour cannot start routines.");
        }

        // Awake may start routines: the behaviour is not yet marked enabled then, but its object is live and active.
        if (!owner.enabled || owner.TryGetOwner() is not { IsLiveAndActive: true })
        {
            throw new InvalidOperationException(
                $"{owner.GetType().Name} on '{owner.name}' is disabled or its object is inactive; routines start only on an active, enabled behaviour.");
        }

        var routine = s_pool.Count > 0 ? s_pool.Pop() : new Routine();
        routine.Alive = true;
        routine.Owner = owner;
        routine.Tag = tag;
        routine.Push(enumerator);
        (owner.Routines ??= new List<Routine>(4)).Add(routine);
        RunningCount++;

        var handle = new RoutineHandle(routine);
        if (Step(routine))
        {
            Park(routine);
        }
        else
        {
            Release(routine);
        }

        return handle;
    }

    internal static void Stop(Routine routine) => routine.Alive = false;

    internal static void StopAll(Behaviour owner)
    {
        var routines = owner.Routines;
        if (routines is null)
        {
            return;
        }

        foreach (var routine in routines)
        {
            routine.Alive = false;
        }
    }

    internal static void StopTagged(Behaviour owner, string tag)
    {
        var routines = owner.Routines;
        if (routines is null)
        {
            return;
        }

        foreach (var routine in routines)
        {
            if (routine.Tag == tag)
            {
                routine.Alive = false;
            }
        }
    }

    /// <summary>Frame start: game time moves on by the frame's scaled time, so waits begun this frame count from its end.</summary>
    internal static void BeginFrame(float deltaTime, int frame)
    {
        s_gameTime += deltaTime;
        s_frame = frame;
    }

    /// <summary>Frame step: resumes routines waiting for the next frame, for time or for a condition.</summary>
    internal static void ResumeFrame() => RunPass(ref s_frameList);

    /// <summary>Frame step: resumes routines that yielded <see cref="Wait.EndOfFrame"/>.</summary>
    internal static void ResumeEndOfFrame() => RunPass(ref s_endOfFrameList);

    private static void RunPass(ref List<Routine> list)
    {
        var current = list;
        list = s_spare;
        s_spare = current;

        for (var i = 0; i < current.Count; i++)
        {
            var routine = current[i];
            if (routine.Alive && IsReady(routine) && !Step(routine))
            {
                routine.Alive = false;
            }

            if (routine.Alive)
            {
                Park(routine);
            }
            else
            {
                Release(routine);
            }
        }

        current.Clear();
    }

    private static bool IsReady(Routine routine)
    {
        if (routine.Kind != WaitKind.EndOfFrame && routine.YieldFrame >= s_frame)
        {
            return false;
        }

        switch (routine.Kind)
        {
            case WaitKind.Seconds:
                return s_gameTime >= routine.WakeAt;
            case WaitKind.Realtime:
                return RealTime >= routine.WakeAt;
            case WaitKind.Until:
                try
                {
                    return routine.Condition!();
                }
                catch (Exception exception)
                {
                    EngineErrors.Report(exception, $"The wait condition of a routine of {routine.Owner?.GetType().Name}");
                    routine.Alive = false;
                    return false;
                }

            case WaitKind.Routine:
                return !routine.Awaited.IsRunning;
            default:
                return true;
        }
    }

    /// <summary>Runs the routine until its next wait; false when it has finished, failed or was stopped meanwhile.</summary>
    private static bool Step(Routine routine)
    {
        while (true)
        {
            var enumerator = routine.Top;
            bool moved;
            try
            {
                moved = enumerator.MoveNext();
            }
            catch (Exception exception)
            {
                EngineErrors.Report(exception, $"A routine of {routine.Owner?.GetType().Name} on '{routine.Owner?.name}'");
                return false;
            }

            if (!routine.Alive)
            {
                return false;
            }

            if (!moved)
            {
                routine.Pop();
                if (routine.Depth == 0)
                {
                    return false;
                }

                continue;
            }

            routine.YieldFrame = s_frame;
            switch (enumerator.Current)
            {
                case null:
                    routine.Kind = WaitKind.NextFrame;
                    return true;
                case WaitInstruction wait:
                    routine.Kind = wait.Kind;
                    switch (wait.Kind)
                    {
                        case WaitKind.Seconds:
                            routine.WakeAt = s_gameTime + wait.Seconds;
                            break;
                        case WaitKind.Realtime:
                            routine.WakeAt = RealTime + wait.Seconds;
                            break;
                        case WaitKind.Until:
                            routine.Condition = wait.Condition;
                            wait.Condition = null;
                            break;
                    }

                    return true;
                case IEnumerator nested:
                    routine.Push(nested);
                    continue;
                case RoutineHandle awaited:
                    if (!awaited.IsRunning)
                    {
                        continue;
                    }

                    routine.Kind = WaitKind.Routine;
                    routine.Awaited = awaited;
                    return true;
                default:
                    EngineErrors.Report(
                        new InvalidOperationException(
                            $"A routine yielded a {enumerator.Current.GetType().Name}; expected null, a Wait instruction, an IEnumerator or a RoutineHandle."),
                        $"A routine of {routine.Owner?.GetType().Name} on '{routine.Owner?.name}'");
                    return false;
            }
        }
    }

    private static void Park(Routine routine)
        => (routine.Kind == WaitKind.EndOfFrame ? s_endOfFrameList : s_frameList).Add(routine);

    private static void Release(Routine routine)
    {
        routine.Owner?.Routines?.Remove(routine);
        routine.Clear();
        RunningCount--;
        s_pool.Push(routine);
    }

    /// <summary>Drops every routine and resets the clocks (between tests).</summary>
    internal static void Reset()
    {
        s_frameList.Clear();
        s_endOfFrameList.Clear();
        s_spare.Clear();
        s_pool.Clear();
        RunningCount = 0;
        s_gameTime = 0;
        s_frame = 0;
    }
}
