/*
 * Checks that applying a snapshot is all or nothing even when the process dies midway.
 * ApplyKillRun gets two snapshots and a count of kills, and its figures must show a whole A or a
 * whole B each time.
 */
using Tollvane.ArchiveChild;

namespace Tollvane.Tests.Online.CloudSave;

[Collection(StaticStateCollection.Name)]
public sealed class SnapshotApplyKillTests : IDisposable
{
    private readonly ProviderBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void A_process_killed_twenty_times_while_applying_leaves_a_store_that_builds_exactly_A_or_B()
    {
        string a = SnapshotSamples.Full().ToJsonString();

        // Every section differs from A, so a half-applied store would show as a mix.
        string b = JsonEdits.Apply(
            SnapshotSamples.Full(ledgerEntries: 5),
            "savedAt=1767000900;wallet/diamonds=999;wallet/savedAt=1767000900;board/cells/3-4=9;shop/buyCounts/4=1;missions/values/2=55;" +
            "timers/numberTurnSpin=9;levelState/exp=7;settings/language=\"fr\";progress/totalItemMoving=1").ToJsonString();
        string folder = Path.Combine(Path.GetTempPath(), "tollvane-applykill-" + Guid.NewGuid().ToString("N"));
        try
        {
            var figures = ApplyKillRun.Run(folder, SnapshotSamples.Owner, a, b, kills: 20, seed: 1224);

            // Every one of the twenty kills must be accounted for by a whole snapshot.
            Assert.Equal(20, figures.WholeA + figures.WholeB);
            Assert.Equal(0, figures.BucketsPartial);
            Assert.Equal(0, figures.Unopenable);
            // Both outcomes must occur, or the kills all fell on one side of the change and prove
            // little.
            Assert.True(figures.WholeA > 0 && figures.WholeB > 0, figures.ToString());
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
