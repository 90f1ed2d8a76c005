using Tollvane.Engine.Core;
using Tollvane.Engine.Logging;
using Tollvane.Engine.Scenes;
using Object = Tollvane.Engine.Scenes.Object;

namespace Tollvane.Sdk;

/// <summary>
/// Moves work from SDK threads onto the engine's main thread: a fire-and-forget queue for events and a blocking
/// enqueue with a time-out for calls whose SDK thread needs a result. <see cref="DispatcherDriver"/> drains the queue
/// once per frame.
/// </summary>
public static class KilnMainThreadDispatcher
{
    /// <summary>How long an SDK thread waits for the main thread before it gives up.</summary>
    public const int MainThreadDispatchTimeoutMs = 10000;

    private const string DriverObjectName = "NimbraSdkDispatcher";

    #pragma warning disable IDE1006 // named as the design names this state
    private static readonly Queue<Action> Queue = new();
    private static readonly System.Threading.Lock Lock = new();

    private static int _mainThreadId = -1;
    private static volatile DispatcherDriver? _driver;
    #pragma warning restore IDE1006
    private static int s_dispatchTimeoutMs = MainThreadDispatchTimeoutMs;
    private static int s_waiting;

    // A reset engine has thrown the pump away with its world, so the binding goes with it.
    static KilnMainThreadDispatcher() => EngineState.AddResetHandler(Reset);

    /// <summary>The time-out the SDK facade passes to every blocking call; tests shorten it to keep waits brief.</summary>
    internal static int DispatchTimeoutMs
    {
        get => Volatile.Read(ref s_dispatchTimeoutMs);
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            Volatile.Write(ref s_dispatchTimeoutMs, value);
        }
    }

    // A destroyed driver compares equal to null, so a pump lost with its scene counts as absent.
    private static bool PumpExists => _driver;

    private static bool MainThreadRecorded => Volatile.Read(ref _mainThreadId) != -1;

    /// <summary>
    /// Binds the dispatcher to the calling thread and makes sure the pump exists. False, with nothing changed, when
    /// another thread is already the main thread.
    /// </summary>
    public static bool InitializeOnMainThread()
    {
        var threadId = Environment.CurrentManagedThreadId;
        var recorded = Interlocked.CompareExchange(ref _mainThreadId, threadId, -1);
        if (recorded != -1 && recorded != threadId)
        {
            return false;
        }

        if (PumpExists)
        {
            return true;
        }

        var driver = Object.FindObjectOfType<DispatcherDriver>();
        if (driver is null)
        {
            var pump = new GameObject(DriverObjectName);
            Object.DontDestroyOnLoad(pump);
            driver = pump.AddComponent<DispatcherDriver>();
        }

        _driver = driver;
        return true;
    }

    /// <summary>Like <see cref="InitializeOnMainThread"/>, but logs an error instead of returning false.</summary>
    public static void EnsureExists()
    {
        if (!InitializeOnMainThread())
        {
            Log.Error("[NimbraSDK] dispatcher initialization requires Kiln main thread.");
        }
    }

    /// <summary>Queues <paramref name="action"/> for the next drain on the main thread; safe from any thread, never waits.</summary>
    public static void Enqueue(Action? action)
    {
        if (action is null)
        {
            return;
        }

        if (!PumpExists || !MainThreadRecorded)
        {
            // Standard error rather than the engine log: this can run before any log sink exists.
            Console.Error.WriteLine("[NimbraSDK] dispatcher is not initialized; initialize NimbraSdkKiln on Kiln main thread before callbacks.");
            return;
        }

        lock (Lock)
        {
            Queue.Enqueue(action);
        }
    }

    /// <summary>
    /// Runs <paramref name="action"/> on the main thread and waits for it: true when it ran (or there was nothing to
    /// run), false when the wait timed out. On the main thread itself the action runs at once.
    /// </summary>
    public static bool TryEnqueueBlocking(Action? action, int timeoutMilliseconds) =>
        TryEnqueueBlocking(action, timeoutMilliseconds, CancellationToken.None);

    /// <summary>
    /// <see cref="TryEnqueueBlocking(Action?, int)"/> for a caller that may stop waiting, as an SDK instance that is
    /// ending does. Once <paramref name="cancellation"/> is cancelled, before the call or while it waits, it throws
    /// <see cref="OperationCanceledException"/> at once and logs nothing: the main thread is not late, its caller is
    /// gone. Work not yet begun is skipped; nothing is queued for a caller already cancelled. On the main thread the
    /// action runs at once, as there is no wait to end.
    /// </summary>
    public static bool TryEnqueueBlocking(Action? action, int timeoutMilliseconds, CancellationToken cancellation)
    {
        if (action is null)
        {
            return true;
        }

        if (Environment.CurrentManagedThreadId == Volatile.Read(ref _mainThreadId))
        {
            action();
            return true;
        }

        if (!PumpExists || !MainThreadRecorded)
        {
            throw new InvalidOperationException("NimbraSDK dispatcher is not initialized on Kiln main thread.");
        }

        ArgumentOutOfRangeException.ThrowIfLessThan(timeoutMilliseconds, Timeout.Infinite);
        cancellation.ThrowIfCancellationRequested();
        var request = new BlockingRequest(action);
        lock (Lock)
        {
            Queue.Enqueue(request.Run);
        }

        // The caller waits on its own event, never on the queue lock, so a paused main loop cannot hold it up.
        bool answered;
        Interlocked.Increment(ref s_waiting);
        try
        {
            answered = request.Done.Wait(timeoutMilliseconds, cancellation);
        }
        catch (OperationCanceledException)
        {
            Interlocked.Exchange(ref request.Canceled, 1);
            throw;
        }
        finally
        {
            Interlocked.Decrement(ref s_waiting);
        }

        if (!answered)
        {
            Interlocked.Exchange(ref request.Canceled, 1);
            Log.Warning("[NimbraSDK] main-thread dispatch timed out after " + timeoutMilliseconds
                + "ms (the engine main loop is probably paused); the queued work is discarded on resume");
            return false;
        }

        if (request.DispatchError is { } error)
        {
            throw new InvalidOperationException("Kiln main-thread dispatch failed.", error);
        }

        return true;
    }

    /// <summary>Runs <paramref name="action"/> on the main thread, waiting at most the dispatch time-out; the outcome is not reported.</summary>
    public static void EnqueueBlocking(Action? action) => TryEnqueueBlocking(action, DispatchTimeoutMs);

    /// <summary>Runs queued work until the queue is empty, work queued meanwhile included; one failure never stops the rest.</summary>
    internal static void Drain()
    {
        while (true)
        {
            Action? next;
            lock (Lock)
            {
                if (!Queue.TryDequeue(out next))
                {
                    return;
                }
            }

            try
            {
                next();
            }
            catch (Exception exception)
            {
                Log.Error("[NimbraSDK] dispatch error: " + exception.Message);
            }
        }
    }

    /// <summary>How many threads are waiting in a blocking call right now.</summary>
    internal static int WaitingCount => Volatile.Read(ref s_waiting);

    internal static int PendingCount
    {
        get
        {
            lock (Lock)
            {
                return Queue.Count;
            }
        }
    }

    /// <summary>Forgets the main thread, the pump and all queued work: on an engine reset (tests), never during a game.</summary>
    internal static void Reset()
    {
        lock (Lock)
        {
            Queue.Clear();
        }

        Volatile.Write(ref _mainThreadId, -1);
        _driver = null;
        DispatchTimeoutMs = MainThreadDispatchTimeoutMs;
    }

    private sealed class BlockingRequest(Action action)
    {
        public int Canceled;

        // Never disposed: a timed-out or cancelled caller returns while the main thread may still signal it, and without a wait
        // handle requested it holds nothing unmanaged.
        public readonly ManualResetEventSlim Done = new(false);

        public Exception? DispatchError;

        public void Run()
        {
            if (Interlocked.CompareExchange(ref Canceled, 0, 0) == 1)
            {
                Done.Set();
                return;
            }

            try
            {
                action();
            }
            catch (Exception exception)
            {
                DispatchError = exception;
            }
            finally
            {
                Done.Set();
            }
        }
    }
}
