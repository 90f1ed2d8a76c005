using Tollvane.RedeemChild;

namespace Tollvane.Tests.Online.GiftCode;

/// <summary>
/// A game process killed with SIGKILL along a redeem, restarted, and answered again for every grant its ledger does
/// not list: the receipt is on disk before any diamond, so each consumed code pays exactly once.
/// </summary>
public sealed class RedeemCrashTests
{
    private static string ChildDll => Path.Combine(AppContext.BaseDirectory, "Tollvane.RedeemChild.dll");

    public static TheoryData<int> KillPoints => [.. Enumerable.Range(1, Program.Points.Length)];

    [Theory]
    [MemberData(nameof(KillPoints))]
    public void A_kill_at_each_step_of_a_redeem_still_pays_the_code_once_after_the_restart(int killAt)
    {
        using var folder = new Folder();
        using var run = new RedeemCrashRun(ChildDll, folder.Path, ShippedAssets.Directory);

        run.RunOneRedeemKilledAt(killAt);

        Assert.Equal(1, run.Kills);
        AssertPaidOnce(run);
        Assert.Empty(Directory.GetFiles(folder.Path, "*.json", SearchOption.AllDirectories));
    }

    [Fact]
    public void Kills_at_seeded_points_across_many_redeems_and_recoveries_leave_each_code_paid_once()
    {
        using var folder = new Folder();
        using var run = new RedeemCrashRun(ChildDll, folder.Path, ShippedAssets.Directory);

        run.Run(seed: 18, kills: 8);

        Assert.True(run.Kills >= 6, "kills that landed: " + run.Kills);
        AssertPaidOnce(run);
    }

    private static void AssertPaidOnce(RedeemCrashRun run)
    {
        var (diamonds, ledger) = run.ReadGameStore();
        Assert.Equal(run.CodesIssued, run.CodesConsumed);
        Assert.Equal(run.DiamondsGranted, diamonds);
        Assert.Equal(run.GrantedKeys.Order(StringComparer.Ordinal), ledger.Order(StringComparer.Ordinal));
    }

    // Not the app's data folder: the child gets its own path on the command line, so tests stay parallel.
    private sealed class Folder : IDisposable
    {
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tlv-redeem-crash-" + Guid.NewGuid().ToString("N"));

        public Folder() => Directory.CreateDirectory(Path);

        public void Dispose()
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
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
