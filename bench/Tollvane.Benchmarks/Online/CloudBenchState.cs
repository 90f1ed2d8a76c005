using Tollvane.Engine.Logging;
using Tollvane.Engine.Storage;
using Tollvane.Engine.Timing;
using Tollvane.Online.Core;

namespace Tollvane.Benchmarks.Online;

/// <summary>
/// The process-wide state the online benchmarks start from: no log sinks, a manual clock, a fresh memory store, the
/// given SDK behind the cloud gateway, no board, and the write gate as asked. <see cref="Dispose"/> puts the SDK back.
/// </summary>
public sealed class CloudBenchState : IDisposable
{
    private readonly ITollvaneCloudSdk? _previousSdk = TollvaneCloudGateway.Sdk;

    public CloudBenchState(ITollvaneCloudSdk sdk, bool gateOpen)
    {
        Log.ClearSinks();
        Time.Reset(new ManualClock());
        Preferences.Store = new MemoryPreferenceStore();
        TollvaneCloudGateway.ResetForColdStart();
        TollvaneCloudGateway.Sdk = sdk;
        TollvaneCloudGateway.Board = null;
        if (gateOpen)
        {
            TollvaneCloudGateway.NotifyBootstrapReady();
        }
    }

    public void Dispose()
    {
        TollvaneCloudGateway.ResetForColdStart();
        TollvaneCloudGateway.Sdk = _previousSdk;
    }
}
