/*
 * Decides which scheduler list holds a waiting routine and what resumes it.
 */
namespace Tollvane.Engine.Routines;

internal enum WaitKind
{
    NextFrame,
    Seconds,
    Realtime,
    EndOfFrame,
    Until,
    Routine,
}
