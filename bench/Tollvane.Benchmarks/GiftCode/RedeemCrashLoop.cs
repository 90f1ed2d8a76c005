using System.Diagnostics;
using Tollvane.RedeemChild;

namespace Tollvane.Benchmarks.GiftCode;

/// <summary>
/// The long crash run: for each seed, the game is killed with SIGKILL at seeded points of redeem → receipt → grant →
/// ledger → commit (recoveries included) and restarted each time; afterwards every consumed code must be paid once.
/// </summary>
public static class RedeemCrashLoop
{
    public static int Run(int seeds, int kills)
    {
        var childDll = Path.Combine(AppContext.BaseDirectory, "Tollvane.RedeemChild.dll");
        var failures = 0;
        for (var seed = 1; seed <= seeds; seed++)
        {
            var folder = Path.Combine(Path.GetTempPath(), "tlv-redeem-crash-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            var clock = Stopwatch.StartNew();
            using (var run = new RedeemCrashRun(childDll, folder, ShippedAssets.Directory))
            {
                run.Run(seed, kills);
                var (diamonds, ledger) = run.ReadGameStore();
                var once = run.CodesConsumed == run.CodesIssued && diamonds == run.DiamondsGranted
                    && ledger.Order(StringComparer.Ordinal).SequenceEqual(run.GrantedKeys.Order(StringComparer.Ordinal));
                failures += once ? 0 : 1;
                Console.WriteLine(
                    $"seed {seed}: {run.Kills} kills landed of {kills}, {run.CodesIssued} codes issued, {run.CodesConsumed} consumed, " +
                    $"{run.DiamondsGranted} diamonds granted by the game center, {diamonds} in the wallet, {ledger.Count} ledger entries: " +
                    $"{(once ? "each code paid exactly once" : "MISMATCH")} ({clock.Elapsed.TotalSeconds:0} s)");
            }

            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }

        return failures == 0 ? 0 : 1;
    }
}
