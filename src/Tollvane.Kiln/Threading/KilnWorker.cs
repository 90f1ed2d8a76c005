using Tollvane.Engine.Logging;

namespace Tollvane.Kiln.Threading;

/// <summary>
/// The SDK's own thread: runs posted commands one at a time, in order, and timers keyed by name (posting a timer
/// again moves it, which is how a quiet period restarts). The lock guards only the queues; no command runs under it.
/// A command cut short because its instance is <c>leaving</c> ends without a word.
/// </summary>
internal sealed class KilnWorker : IDisposable
{
    private readonly object _lock = new();
    private readonly Queue<(string Name, Action Work)> _commands = new();
    private readonly Dictionary<string, (long DueMs, Action Work)> _timers = new(StringComparer.Ordinal);
    private readonly IKilnClock _clock;
    private readonly CancellationToken _leaving;
    private readonly Thread _thread;
    private bool _stopping;
    private bool _running;

    public KilnWorker(IKilnClock clock, string name, CancellationToken leaving = default)
    {
        _clock = clock;
        _leaving = leaving;
        _clock.Moved += Wake;
        _thread = new Thread(Loop) { IsBackground = true, Name = name };
        _thread.Start();
    }

    public bool IsWorkerThread => Thread.CurrentThread == _thread;

    public void Post(string name, Action work)
    {
        lock (_lock)
        {
            if (_stopping)
            {
                return;
            }

            _commands.Enqueue((name, work));
            Monitor.PulseAll(_lock);
        }
    }

    /// <summary>Runs <paramref name="work"/> once <paramref name="delayMs"/> have passed, replacing a timer of the same name.</summary>
    public void Schedule(string name, long delayMs, Action work)
    {
        lock (_lock)
        {
            if (_stopping)
            {
                return;
            }

            _timers[name] = (_clock.ElapsedMilliseconds + Math.Max(0, delayMs), work);
            Monitor.PulseAll(_lock);
        }
    }

    public void Cancel(string name)
    {
        lock (_lock)
        {
            _timers.Remove(name);
        }
    }

    public bool HasTimer(string name)
    {
        lock (_lock)
        {
            return _timers.ContainsKey(name);
        }
    }

    /// <summary>Waits until no command is queued or running (timers not yet due do not count); for tests and shutdown.</summary>
    public bool WaitIdle(int timeoutMs)
    {
        var deadline = Environment.TickCount64 + timeoutMs;
        lock (_lock)
        {
            while (_commands.Count > 0 || _running || DueTimerLocked() is not null)
            {
                var left = deadline - Environment.TickCount64;
                if (left <= 0)
                {
                    return false;
                }

                Monitor.Wait(_lock, (int)Math.Min(left, 50));
            }

            return true;
        }
    }

    /// <summary>Waits at most <paramref name="timeoutMs"/> for the thread to end after <see cref="Dispose"/>.</summary>
    public bool Join(int timeoutMs) => IsWorkerThread || _thread.Join(timeoutMs);

    /// <summary>Finishes the queued commands, drops the timers and ends the thread.</summary>
    public void Dispose()
    {
        _clock.Moved -= Wake;
        lock (_lock)
        {
            _stopping = true;
            _timers.Clear();
            Monitor.PulseAll(_lock);
        }
    }

    private void Wake()
    {
        lock (_lock)
        {
            Monitor.PulseAll(_lock);
        }
    }

    private void Loop()
    {
        while (true)
        {
            (string Name, Action Work) next;
            lock (_lock)
            {
                _running = false;
                Monitor.PulseAll(_lock);
                while (true)
                {
                    if (_commands.TryDequeue(out next))
                    {
                        break;
                    }

                    if (DueTimerLocked() is { } due)
                    {
                        next = (due, _timers[due].Work);
                        _timers.Remove(due);
                        break;
                    }

                    if (_stopping)
                    {
                        return;
                    }

                    Monitor.Wait(_lock, WaitMsLocked());
                }

                _running = true;
            }

            try
            {
                next.Work();
            }
            catch (OperationCanceledException) when (_leaving.IsCancellationRequested)
            {
                // What the command waited for will not come, and there is nobody left to tell.
            }
            catch (Exception exception)
            {
                Log.Error($"[NimbraSDK][Kiln] {next.Name} failed: {exception.Message}");
            }
        }
    }

    private string? DueTimerLocked()
    {
        var now = _clock.ElapsedMilliseconds;
        string? first = null;
        var firstDue = long.MaxValue;
        foreach (var (name, timer) in _timers)
        {
            if (timer.DueMs <= now && timer.DueMs < firstDue)
            {
                first = name;
                firstDue = timer.DueMs;
            }
        }

        return first;
    }

    private int WaitMsLocked()
    {
        if (_timers.Count == 0)
        {
            return Timeout.Infinite;
        }

        var now = _clock.ElapsedMilliseconds;
        var soonest = _timers.Values.Min(t => t.DueMs);
        return (int)Math.Clamp(soonest - now, 1, 1000);
    }
}
