using System.Diagnostics;
using Tollvane.PurchaseChild;

namespace Tollvane.Benchmarks.Commerce;

/// <summary>
/// The long crash run: for each seed, the game is killed with SIGKILL at 200 seeded points of pay → verify →
/// ledger → finish and restarted each time; afterwards every paid purchase must be granted exactly once.
/// </summary>
public static class PurchaseCrashLoop
{
    public static int Run(int seeds, int kills)
    {
        var childDll = Path.Combine(AppContext.BaseDirectory, "Tollvane.PurchaseChild.dll");
        var assets = ShippedAssets.Directory;
        var failures = 0;
        for (var seed = 1; seed <= seeds; seed++)
        {
            var folder = Path.Combine(Path.GetTempPath(), "tlv-purchase-crash-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            var clock = Stopwatch.StartNew();
            var run = new PurchaseCrashRun(childDll, folder, assets);
            run.Run(seed, kills);
            var (diamonds, ledger) = run.ReadGameStore();
            var once = diamonds == run.DiamondsPaid && ledger.Order(StringComparer.Ordinal).SequenceEqual(run.PaidKeys.Order(StringComparer.Ordinal));
            failures += once ? 0 : 1;
            Console.WriteLine(
                $"seed {seed}: {run.Kills} kills landed of {kills}, {run.PaidKeys.Count} purchases, {run.DiamondsPaid} diamonds paid, " +
                $"{diamonds} granted, {ledger.Count} ledger entries: {(once ? "each granted exactly once" : "MISMATCH")} ({clock.Elapsed.TotalSeconds:0} s)");
            Directory.Delete(folder, recursive: true);
        }

        return failures == 0 ? 0 : 1;
    }
}
