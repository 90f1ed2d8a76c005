/*
 * Delivers one verified purchase twice with a change of store in between, and checks that the
 * second delivery is finished but grants nothing. Open points Preferences at a SQLite file and
 * reloads PlayerData from it. One test opens the same file again as a restart would; the other
 * carries the state to a second file in a cloud snapshot.
 */
using Tollvane.Engine.Storage;
using Tollvane.Game.State;
using Tollvane.Online.CloudSave;
using Tollvane.Online.Core;

namespace Tollvane.Tests.Online.Commerce;

/// <summary>The ledger on disk: a restart and a second device that took the first one's snapshot pay nothing again.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class PurchaseAcrossStoresTests : IDisposable
{
    private readonly TempDataFolder _folder = new("tlv-commerce-");
    private readonly CommerceTestBed _bed = new();
    private readonly List<SqlitePreferenceStore> _stores = [];

    public void Dispose()
    {
        // The stores are closed before the folder goes, since their database files lie in it.
        _bed.Dispose();
        _stores.ForEach(static s => s.Dispose());
        _folder.Dispose();
    }

    [Fact]
    public void After_a_restart_the_same_transaction_is_found_in_the_ledger_on_disk()
    {
        var path = Path.Combine(_folder.Path, "prefs.db");
        var payload = CommerceTestBed.VerifiedPayload("txn_a", rewardJson: "{\"rewards\":{\"1\":60}}");
        Open(path);
        _bed.Deliver((CommerceTestBed.Verified, payload));
        // The reward is 60, doubled on the first purchase. Paying again would raise the balance,
        // so an unchanged 120 later proves that nothing was added.
        Assert.Equal(120, PlayerData.Diamonds);

        // No save after the grant: what the next start sees is what the grant itself flushed.
        _stores[0].Dispose();
        Open(path);
        Assert.Equal(120, PlayerData.Diamonds);
        _bed.Deliver((CommerceTestBed.Verified, payload));

        Assert.Equal(120, PlayerData.Diamonds);
        Assert.Equal(1, CommerceTestBed.Ledger);
        // The repeated delivery is finished with True as well, although it paid nothing.
        Assert.Equal(["txn_a:True", "txn_a:True"], _bed.Finishes());
    }

    [Fact]
    public void A_second_device_that_applied_the_first_ones_snapshot_pays_nothing_again()
    {
        var payload = CommerceTestBed.VerifiedPayload("txn_a", rewardJson: "{\"1\":60}");
        Open(Path.Combine(_folder.Path, "device-a.db"));
        _bed.Deliver((CommerceTestBed.Verified, payload));
        // Has to be built while the first device's store is still the current one.
        var snapshot = new TollvaneCloudSnapshotProvider().BuildSnapshot()!;

        Open(Path.Combine(_folder.Path, "device-b.db"));
        new TollvaneCloudSnapshotProvider().ApplySnapshot(snapshot);
        // Brings the applied values from the store into PlayerData, which Open had loaded before
        // the snapshot was there.
        PlayerData.Load();
        Assert.Equal(120, PlayerData.Diamonds);
        _bed.Deliver((CommerceTestBed.Verified, payload));

        Assert.Equal(120, PlayerData.Diamonds);
        Assert.Equal(["txn_a"], TollvaneCloudGateway.ReadLedger(TollvaneCloudGateway.ProcessedTransactionsKey));
        Assert.Equal(["txn_a:True", "txn_a:True"], _bed.Finishes());
        Assert.Equal(1, _bed.Logs.Count("purchase_idempotent_hit"));
    }

    private void Open(string path)
    {
        var store = new SqlitePreferenceStore(path);
        _stores.Add(store);
        // The store is switched first, because Load reads from whichever one is current.
        Preferences.Store = store;
        PlayerData.Load();
    }
}
