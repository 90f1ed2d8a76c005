/*
 * Checks the SQLite game center store directly, without the SDK: guest accounts and their codes,
 * snapshot uploads guarded by revision, purchases that stay open until finished, and the error for
 * a file that is no database. Each test opens its own file in a temporary folder. Where a rule
 * must hold between connections, a second store is opened on the same path.
 */
using System.Text.RegularExpressions;
using Tollvane.GameCenter.Store;
using Tollvane.Kiln.Tests.Fakes;

namespace Tollvane.Kiln.Tests.Store;

public sealed partial class SqliteGameCenterStoreTests : IDisposable
{
    private static readonly DateTimeOffset s_now = new(2026, 3, 1, 9, 0, 0, TimeSpan.Zero);
    private readonly TempFolder _folder = new();

    [Fact]
    public void Guests_get_a_name_and_a_code_that_signs_in_however_it_is_typed()
    {
        using var store = SqliteGameCenterStore.Open(_folder.Sub("gc.db"));

        var guest = store.CreateGuestAccount(s_now);

        Assert.Matches(GuestName(), guest.DisplayName);
        Assert.Equal(AccountCodes.Length, guest.AccountCode.Length);
        Assert.All(guest.AccountCode, c => Assert.Contains(c, AccountCodes.Alphabet));
        // Lower case, group separators and outer spaces must all lead back to the same account
        // record.
        Assert.Equal(guest, store.FindAccountByCode(" " + AccountCodes.Format(guest.AccountCode).ToLowerInvariant() + " "));
        // Looking an account up by id leaves its code empty; only creation and the lookup by code
        // return it here.
        Assert.Equal(guest with { AccountCode = string.Empty }, store.FindAccount(guest.UserId));
        Assert.Null(store.FindAccountByCode("ZZZZ-ZZZZ-ZZZ"));
        Assert.NotEqual(guest.AccountCode, store.CreateGuestAccount(s_now).AccountCode);
    }

    [Fact]
    public void An_upload_on_a_moved_revision_is_refused_and_the_replaced_revision_is_archived()
    {
        using var store = SqliteGameCenterStore.Open(_folder.Sub("gc.db"));
        var user = store.CreateGuestAccount(s_now).UserId;

        // Base 0 means no snapshot exists yet, and the first upload becomes revision 1.
        Assert.Equal(new SnapshotUpload(true, 1, null), store.UploadSnapshot(user, 0, "{\"a\":1}", s_now, "dev-a"));
        Assert.Equal(2, store.UploadSnapshot(user, 1, "{\"a\":2}", s_now, "dev-a").Revision);
        // The base is still 1 while the store is at 2, so nothing is written and the answer
        // carries the current snapshot for the caller to compare.
        var stale = store.UploadSnapshot(user, 1, "{\"b\":1}", s_now, "dev-b");

        Assert.True(stale.IsConflict);
        Assert.Equal(2, stale.Revision);
        Assert.Equal("{\"a\":2}", stale.Current!.SnapshotJson);
        Assert.Equal("{\"a\":2}", store.ReadSnapshot(user)!.SnapshotJson);
        Assert.Equal(SqliteGameCenterStore.HashOf("{\"a\":2}"), store.ReadSnapshot(user)!.Hash);
        // Only the replaced revision 1 is archived; the refused upload leaves no trace.
        Assert.Equal(["{\"a\":1}"], store.ReadArchivedSnapshots(user).Select(s => s.SnapshotJson));
        Assert.Throws<UnknownAccountException>(() => store.UploadSnapshot("gc_nobody", 0, "{}", s_now, "dev-a"));
    }

    [Fact]
    public void Two_processes_uploading_on_one_base_store_exactly_one()
    {
        var path = _folder.Sub("gc.db");
        using var first = SqliteGameCenterStore.Open(path);
        using var second = SqliteGameCenterStore.Open(path);
        var user = first.CreateGuestAccount(s_now).UserId;
        first.UploadSnapshot(user, 0, "{\"base\":0}", s_now, "dev-a");

        // All forty uploads name base 1, alternating between two connections. The first to commit
        // moves the revision to 2 and makes the other 39 stale, so a check and write that were not
        // atomic would store more than one.
        var results = new SnapshotUpload[40];
        Parallel.For(0, results.Length, i => results[i] = (i % 2 == 0 ? first : second).UploadSnapshot(user, 1, $"{{\"n\":{i}}}", s_now, "dev"));

        Assert.Single(results, r => r.Stored);
        Assert.Equal(2, first.ReadSnapshot(user)!.Revision);
    }

    [Fact]
    public void A_file_that_is_no_store_is_reported_with_its_path()
    {
        var path = _folder.Sub("broken.db");
        File.WriteAllText(path, "this is not a database, just some text that is long enough to be read as a header");

        var error = Assert.Throws<GameCenterUnavailableException>(() => SqliteGameCenterStore.Open(path));

        // The message must name the path, so that whoever reads it knows which file is damaged.
        Assert.Contains(path, error.Message);
    }

    [Fact]
    public void Purchases_stay_open_until_finished_once_and_belong_to_their_account()
    {
        var path = _folder.Sub("gc.db");
        using var store = SqliteGameCenterStore.Open(path);
        var user = store.CreateGuestAccount(s_now).UserId;
        var other = store.CreateGuestAccount(s_now).UserId;

        var first = store.RecordPurchase(user, "p1", 60, s_now);
        var second = store.RecordPurchase(user, "p1", 60, s_now.AddSeconds(1));

        // The second purchase of the same product carries an empty reward, yet it is recorded,
        // counted and finished on its own key.
        Assert.Equal(("{\"rewards\":{\"1\":60}}", "{}"), (first.RewardJson, second.RewardJson));
        Assert.Equal(2, store.CountPurchases(user, "p1"));
        // Finishing needs the owning account: another account gets false and the purchase stays
        // open. A second finish by the owner also returns false.
        Assert.False(store.FinishPurchase(other, first.TransactionKey));
        Assert.True(store.FinishPurchase(user, first.TransactionKey));
        Assert.False(store.FinishPurchase(user, first.TransactionKey));
        Assert.Empty(store.ReadOpenPurchases(other));
        Assert.Throws<UnknownAccountException>(() => store.RecordPurchase("gc_nobody", "p1", 60, s_now));
        using var reopened = SqliteGameCenterStore.Open(path);
        // The first purchase is finished, so only the second is left, and a new connection reads
        // it from the file.
        Assert.Equal(second, Assert.Single(reopened.ReadOpenPurchases(user)));
    }

    public void Dispose() => _folder.Dispose();

    [GeneratedRegex("^Guest [0-9]{4}$")]
    private static partial Regex GuestName();
}
