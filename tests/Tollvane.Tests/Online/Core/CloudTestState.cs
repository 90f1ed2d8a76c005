/*
 * Gives one test a known set of process-wide statics. The constructor installs a memory store, a
 * manual clock, a capturing log sink and a recording SDK, then opens the gate unless told not to.
 * Dispose resets the gateway and hands back the earlier SDK, so tests sharing these statics must
 * not overlap.
 */
using Tollvane.Engine.Core;
using Tollvane.Engine.Logging;
using Tollvane.Engine.Storage;
using Tollvane.Engine.Timing;
using Tollvane.Online.Core;

namespace Tollvane.Tests.Online.Core;

/// <summary>Puts the process-wide store, clock, log and cloud state back to a fresh start for one test.</summary>
internal sealed class CloudTestState : IDisposable
{
    public static readonly DateTime Start = new(2026, 3, 1, 8, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the SDK that was set
    /// before the test's own replaces it.
    /// </summary>
    private readonly ITollvaneCloudSdk? _previousSdk = TollvaneCloudGateway.Sdk;

    public CloudTestState(bool gateOpen = true)
    {
        Store = new MemoryPreferenceStore();
        Preferences.Store = Store;
        Clock = new ManualClock(Start);
        EngineState.Reset(Clock);
        Log.ClearSinks();
        Log.AddSink(LogSink);
        TollvaneCloudGateway.ResetForColdStart();
        TollvaneCloudDiagnostics.ResetForColdStart();
        TollvaneCloudGateway.Sdk = Sdk;
        if (gateOpen)
        {
            TollvaneCloudGateway.NotifyBootstrapReady();
        }
    }

    public static long StartSeconds => new DateTimeOffset(Start).ToUnixTimeSeconds();

    public MemoryPreferenceStore Store { get; }

    public ManualClock Clock { get; }

    public CapturingLogSink LogSink { get; } = new();

    public RecordingCloudSdk Sdk { get; } = new();

    /// <summary>One frame's end: the host's flush, then the clock moves on.</summary>
    public void EndFrame(double seconds = 1.0 / 60)
    {
        // The flush comes before the advance, so it still sees the time at which this frame began.
        TollvaneCloudGateway.FlushPending();
        Clock.Advance(seconds);
    }

    public void Dispose()
    {
        TollvaneCloudGateway.ResetForColdStart();
        TollvaneCloudGateway.Sdk = _previousSdk;
        TollvaneCloudGateway.Board = null;
        Log.RemoveSink(LogSink);
    }
}
