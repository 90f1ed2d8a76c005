/*
 * Measures the traffic between one background SDK thread and the main thread through the
 * NimbraSdkKiln facade. Setup registers a fake native bridge, which keeps the listener and
 * snapshot proxies the facade passes to it. A benchmark sets the mode and releases _go; the thread
 * then calls one of those proxies and releases _done. The two empty-queue benchmarks leave the
 * thread asleep.
 */
using BenchmarkDotNet.Attributes;
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.Native;
using Tollvane.Sdk;

namespace Tollvane.Benchmarks.Sdk;

/// <summary>
/// What the SDK's threads cost the main thread: an event handed over by an SDK thread and dispatched to four
/// handlers at the next frame, a frame with nothing queued, and a blocking snapshot call the main thread answers
/// while it steps frames. The SDK thread is one long-lived thread woken per operation, as a real SDK's would be.
/// </summary>
[MemoryDiagnoser]
public class KilnDispatcherBenchmarks
{
    private const string Payload = "{\"state\":\"DIRTY\",\"errorCode\":\"\"}";

    private readonly SemaphoreSlim _go = new(0);
    private readonly SemaphoreSlim _done = new(0);
    private HeadlessHost _host = null!;
    private BenchBridge _bridge = null!;
    private Thread _sdkThread = null!;
    private volatile bool _stop;
    private volatile bool _snapshotMode;
    private int _handled;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        // The factory stores the instance it creates, so the SDK thread can reach the same bridge
        // the facade attached to.
        NativeRegistry.RegisterClass(NimbraSdkKiln.BridgeClass, _ => _bridge = new BenchBridge());
        if (!NimbraSdkKiln.Initialize("{}"))
        {
            throw new InvalidOperationException("The SDK facade did not initialise against the benchmark bridge.");
        }

        for (var i = 0; i < 4; i++)
        {
            NimbraSdkKiln.OnEvent += (_, payload) => _handled += payload.Length;
        }

        NimbraSdkKiln.SetSnapshotProvider(new BenchProvider());
        // Started only after the listener and provider are registered, since the loop uses both
        // without a null check.
        _sdkThread = new Thread(SdkThreadLoop) { IsBackground = true, Name = "benchmark SDK thread" };
        _sdkThread.Start();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Set before the release, so the woken thread sees it and returns instead of making
        // another call. The join comes before the reset, so no proxy call can overlap the
        // teardown.
        _stop = true;
        _go.Release();
        _sdkThread.Join();
        NimbraSdkKiln.ResetForTesting();
        NativeRegistry.Clear();
        _host.Dispose();
    }

    [Benchmark]
    public void EmptyQueueDrain() => KilnMainThreadDispatcher.Drain();

    [Benchmark]
    public void EmptyQueueHeadlessFrame() => _host.StepFrame();

    [Benchmark]
    public int EventFromSdkThreadToFourHandlers()
    {
        // The mode must be written before _go is released, because the thread reads it as soon as
        // it wakes.
        _snapshotMode = false;
        _go.Release();
        // Waiting first ensures the event has been handed over before the frame that dispatches
        // it.
        _done.Wait();
        _host.StepFrame();
        return _handled;
    }

    [Benchmark]
    public void BlockingSnapshotAnsweredByMainThread()
    {
        _snapshotMode = true;
        _go.Release();
        // A plain Wait would deadlock: the SDK thread is blocked until a frame stepped here
        // answers it. Wait(0) only polls, and its success consumes the signal, leaving _done at
        // zero for the next operation.
        while (!_done.Wait(0))
        {
            _host.StepFrame();
        }
    }

    private void SdkThreadLoop()
    {
        while (true)
        {
            _go.Wait();
            if (_stop)
            {
                return;
            }

            if (_snapshotMode)
            {
                _bridge.SnapshotProvider!.Call<string>("buildSnapshot");
            }
            else
            {
                _bridge.Listener!.Call("onKilnEvent", "CloudSyncStateChanged", Payload);
            }

            _done.Release();
        }
    }

    private sealed class BenchBridge : INativeInstance
    {
        public NativeProxy? Listener { get; private set; }

        public NativeProxy? SnapshotProvider { get; private set; }

        public object? Invoke(string method, ReadOnlySpan<object?> args)
        {
            switch (method)
            {
                case "attachKiln":
                    Listener = (NativeProxy)args[0]!;
                    break;
                case "setSnapshotProvider":
                    SnapshotProvider = (NativeProxy)args[0]!;
                    break;
            }

            return null;
        }
    }

    private sealed class BenchProvider : NimbraSdkSnapshotProvider
    {
        private const string Snapshot = "{\"schemaVersion\":4,\"wallet\":{\"diamonds\":120}}";

        public override string BuildSnapshot() => Snapshot;

        public override void ApplySnapshot(string dataJson)
        {
        }
    }
}
