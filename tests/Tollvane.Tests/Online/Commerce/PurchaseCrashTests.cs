using Tollvane.PurchaseChild;

namespace Tollvane.Tests.Online.Commerce;

/// <summary>
/// A game process killed with SIGKILL along a purchase, restarted, and handed again what the store still holds open:
/// diamonds and ledger entry reach the disk in one store transaction, so every purchase is paid exactly once.
/// </summary>
public sealed class PurchaseCrashTests
{
    private static string ChildDll => Path.Combine(AppContext.BaseDirectory, "Tollvane.PurchaseChild.dll");

    public static TheoryData<int> KillPoints => [.. Enumerable.Range(1, Program.Points.Length)];

    [Theory]
    [MemberData(nameof(KillPoints))]
    public void A_kill_at_each_step_of_the_grant_still_pays_once_after_the_restart(int killAt)
    {
        using var folder = new Folder();
        var run = new PurchaseCrashRun(ChildDll, folder.Path, ShippedAssets.Directory);

        run.RunOnePurchaseKilledAt(killAt);

        Assert.Equal(1, run.Kills);
        var (diamonds, ledger) = run.ReadGameStore();
        Assert.Equal(run.DiamondsPaid, diamonds);
        Assert.Equal(run.PaidKeys, ledger);
    }

    [Fact]
    public void Kills_at_seeded_points_across_many_purchases_leave_each_paid_once()
    {
        using var folder = new Folder();
        var run = new PurchaseCrashRun(ChildDll, folder.Path, ShippedAssets.Directory);

        run.Run(seed: 5, kills: 6);

        Assert.True(run.Kills >= 5, "kills that landed: " + run.Kills);
        var (diamonds, ledger) = run.ReadGameStore();
        Assert.Equal(run.DiamondsPaid, diamonds);
        Assert.Equal(run.PaidKeys.Order(StringComparer.Ordinal), ledger.Order(StringComparer.Ordinal));
    }

    // Not the app's data folder: the child gets its own path on the command line, so tests stay parallel.
    private sealed class Folder : IDisposable
    {
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tlv-purchase-crash-" + Guid.NewGuid().ToString("N"));

        public Folder() => Directory.CreateDirectory(Path);

        public void Dispose()
        {
            try
            {
                Directory.Delete(Path, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
