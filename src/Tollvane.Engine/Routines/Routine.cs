using System.Collections;
using Tollvane.Engine.Scenes;

namespace Tollvane.Engine.Routines;

/// <summary>One running routine: its stack of enumerators and what it waits for. Pooled by the scheduler.</summary>
internal sealed class Routine
{
    private IEnumerator[] _stack = new IEnumerator[4];

    internal int Generation;
    internal bool Alive;
    internal Behaviour? Owner;
    internal string? Tag;
    internal WaitKind Kind;
    internal double WakeAt;
    internal Func<bool>? Condition;
    internal RoutineHandle Awaited;
    internal int YieldFrame;

    internal int Depth { get; private set; }

    internal IEnumerator Top => _stack[Depth - 1];

    internal void Push(IEnumerator enumerator)
    {
        if (Depth == _stack.Length)
        {
            Array.Resize(ref _stack, _stack.Length * 2);
        }

        _stack[Depth++] = enumerator;
    }

    internal void Pop() => _stack[--Depth] = null!;

    /// <summary>Runs the finally blocks of every unfinished enumerator and clears the routine for reuse.</summary>
    internal void Clear()
    {
        while (Depth > 0)
        {
            if (Top is IDisposable disposable)
            {
                try
                {
                    disposable.Dispose();
                }
                catch (Exception exception)
                {
                    Core.EngineErrors.Report(exception, $"Disposing a routine of {Owner?.GetType().Name}");
                }
            }

            Pop();
        }

        Owner = null;
        Tag = null;
        Condition = null;
        Awaited = default;
        Alive = false;
        Generation++;
    }
}
