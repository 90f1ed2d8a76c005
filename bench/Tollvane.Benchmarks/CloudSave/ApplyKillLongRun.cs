using Tollvane.ArchiveChild;
using Tollvane.Engine.Logging;
using Tollvane.Engine.Storage;
using Tollvane.Online.CloudSave;
using Tollvane.Online.Core;

namespace Tollvane.Benchmarks.CloudSave;

/// <summary>
/// The long kill -9 run of the apply path: a child applies two late-game snapshots in turn and is killed at random
/// points; after each kill every bucket must read back as the old or the new one, and every store must open.
/// </summary>
public static class ApplyKillLongRun
{
    public static int Run(int kills, int seed)
    {
        Log.ClearSinks();
        var previous = TollvaneCloudGateway.Sdk;
        TollvaneCloudGateway.Sdk = new FixedUserCloudSdk(LateGameState.Owner);
        var provider = new TollvaneCloudSnapshotProvider();
        Preferences.Store = new MemoryPreferenceStore();
        LateGameState.Write(variant: 0);
        string a = provider.BuildSnapshot()!;
        Preferences.Store = new MemoryPreferenceStore();
        LateGameState.Write(variant: 1);
        string b = provider.BuildSnapshot()!;
        TollvaneCloudGateway.Sdk = previous;

        string folder = Path.Combine(Path.GetTempPath(), "tollvane-applykill-" + Guid.NewGuid().ToString("N"));
        try
        {
            var figures = ApplyKillRun.Run(folder, LateGameState.Owner, a, b, kills, seed);
            Console.WriteLine(figures);
            return figures.BucketsPartial == 0 && figures.Unopenable == 0 && figures.WholeA + figures.WholeB == kills ? 0 : 1;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
