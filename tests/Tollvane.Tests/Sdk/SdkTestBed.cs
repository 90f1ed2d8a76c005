using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.Logging;
using Tollvane.Engine.Native;
using Tollvane.Sdk;

namespace Tollvane.Tests.Sdk;

/// <summary>
/// A headless engine whose frames the test thread steps (so the test thread is the main thread), a capturing log,
/// and the scripted bridge registered under the SDK's class name.
/// </summary>
internal sealed class SdkTestBed : IDisposable
{
    private readonly Lock _lock = new();
    private readonly List<ScriptedKilnBridge> _bridges = [];

    public SdkTestBed(bool registerBridge = true)
    {
        Log.ClearSinks();
        Log.AddSink(Logs);
        NativeRegistry.Clear();
        KilnMainThreadDispatcher.Reset();
        NimbraSdkKiln.ResetForTesting();
        Host = new HeadlessHost();
        NativePlatform.CurrentActivity = Activity;
        if (registerBridge)
        {
            NativeRegistry.RegisterClass(NimbraSdkKiln.BridgeClass, _ =>
            {
                var bridge = new ScriptedKilnBridge();
                Script?.Invoke(bridge);
                lock (_lock)
                {
                    _bridges.Add(bridge);
                }

                return bridge;
            });
        }
    }

    public CapturingLogSink Logs { get; } = new();

    public HeadlessHost Host { get; }

    /// <summary>The window host as the bridge sees it.</summary>
    public object Activity { get; } = new();

    /// <summary>Applied to every bridge instance as it is created.</summary>
    public Action<ScriptedKilnBridge>? Script { get; set; }

    public IReadOnlyList<ScriptedKilnBridge> Bridges
    {
        get
        {
            lock (_lock)
            {
                return _bridges.ToArray();
            }
        }
    }

    public ScriptedKilnBridge Bridge => Bridges[^1];

    public void Frame() => Host.StepFrame();

    /// <summary>Steps frames on this (main) thread until the SDK thread is done, then returns its result.</summary>
    public T Pump<T>(BridgeThread<T> worker)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!worker.IsFinished && DateTime.UtcNow < deadline)
        {
            Frame();
            Thread.Yield();
        }

        return worker.Join();
    }

    /// <summary>Like <see cref="Pump{T}"/> for work that must fail; returns the failure.</summary>
    public Exception PumpFailure<T>(BridgeThread<T> worker)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!worker.IsFinished && DateTime.UtcNow < deadline)
        {
            Frame();
            Thread.Yield();
        }

        return worker.JoinFailure();
    }

    public ScriptedKilnBridge Initialize()
    {
        Assert.True(NimbraSdkKiln.Initialize("{\"appId\":\"test\"}"));
        return Bridge;
    }

    public void Dispose()
    {
        Host.Dispose();
        KilnMainThreadDispatcher.Reset();
        NimbraSdkKiln.ResetForTesting();
        NativeRegistry.Clear();
        NativePlatform.CurrentActivity = null;
        Log.RemoveSink(Logs);
    }
}
