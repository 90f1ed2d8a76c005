/*
 * Drives the device's HTTP store against a service hosted in the test process on a real PostgreSQL
 * database. Device builds a store over a FaultHandler, so a test can drop requests or answers,
 * while Sql changes rows behind the service's back to end sessions. Devices differ only by their
 * credentials file, and the same name gives the same identity. Dispose tears down the stores, the
 * service and the folder after each test.
 */
using Tollvane.GameCenter.Store;
using Tollvane.GameCenter.Store.Http;
using Tollvane.GameCenter.Tests.Api;
using Tollvane.GameCenter.Tests.Postgres;

namespace Tollvane.GameCenter.Tests.Http;

/// <summary>The device's store against the service on PostgreSQL, through a handler that can fail like a network.</summary>
public sealed class HttpStoreTests : IDisposable
{
    private static readonly DateTimeOffset s_now = DateTimeOffset.UtcNow;
    /// <summary>
    /// Short waits keep the failing tests fast. The 4 attempts bound the fault counts: a test that
    /// expects success may fail at most 3 requests in a row.
    /// </summary>
    private static readonly HttpRetryPolicy s_quick = new(4, TimeSpan.FromMilliseconds(5), TimeSpan.FromMilliseconds(40), TimeSpan.FromSeconds(10));

    private readonly string _database = PostgresCluster.Instance.NewDatabase();
    private readonly GameCenterFactory _service;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tollvane-http-" + Guid.NewGuid().ToString("N")[..12]);
    /// <summary>
    /// Stores and handlers made by Device, disposed in the order they were added, so each store
    /// goes before its handler.
    /// </summary>
    private readonly List<IDisposable> _owned = [];

    /// <summary>
    /// Built here because a field initializer cannot read _database, another instance field.
    /// </summary>
    public HttpStoreTests() => _service = new GameCenterFactory(_database);

    [Fact]
    public void Two_devices_share_an_account_by_its_code_and_a_device_that_never_signed_in_finds_nothing()
    {
        var (a, _) = Device("a");
        var (b, _) = Device("b");
        var (c, _) = Device("c");
        var guest = a.CreateGuestAccount(s_now);
        a.UploadSnapshot(guest.UserId, 0, "{\"from\":\"a\"}", s_now, "dev-a");

        // Typed in another form than the stored one, formatted and in lower case, the code must
        // still find the account.
        var joined = b.FindAccountByCode(AccountCodes.Format(guest.AccountCode).ToLowerInvariant());

        Assert.Equal((guest.UserId, guest.DisplayName, guest.AccountCode), (joined!.UserId, joined.DisplayName, joined.AccountCode));
        Assert.Equal("{\"from\":\"a\"}", b.ReadSnapshot(guest.UserId)!.SnapshotJson);
        Assert.True(b.UploadSnapshot(guest.UserId, 1, "{\"from\":\"b\"}", s_now, "dev-b").Stored);
        var stale = a.UploadSnapshot(guest.UserId, 1, "{\"from\":\"a2\"}", s_now, "dev-a");
        // A refused upload carries what won: revision 2 and its JSON, so the device can compare
        // without another read.
        Assert.Equal((false, 2L, "{\"from\":\"b\"}"), (stale.Stored, stale.Revision, stale.Current!.SnapshotJson));
        // Only the snapshot that b replaced is archived; the refused "a2" leaves no trace.
        Assert.Equal(["{\"from\":\"a\"}"], a.ReadArchivedSnapshots(guest.UserId).Select(s => s.SnapshotJson));
        Assert.Null(c.FindAccount(guest.UserId));
        // For a device without access the account lookup gives null, but reading the snapshot
        // throws.
        Assert.Throws<UnknownAccountException>(() => c.ReadSnapshot(guest.UserId));
        Assert.Null(c.FindAccountByCode("ZZZZ-ZZZZ-ZZZZ"));
        Assert.Equal(guest.UserId, a.FindAccount(guest.UserId)!.UserId);
    }

    [Fact]
    public void Network_errors_and_lost_answers_are_tried_again_and_a_purchase_whose_answer_was_lost_is_granted_once()
    {
        var (store, faults) = Device("a");
        var user = store.CreateGuestAccount(s_now).UserId;

        // Two attempts fail before the service sees them and the third gets through; null is the
        // true answer, as nothing was uploaded yet.
        faults.FailBefore(2);
        Assert.Null(store.ReadSnapshot(user));
        // Here the service handles the request three times, and the device sees only the third
        // answer. One open purchase below proves that the repeats were recognized as the same one.
        faults.LoseAnswers(2);
        var purchase = store.RecordPurchase(user, "small", 50, s_now);

        Assert.Equal([purchase.TransactionKey], store.ReadOpenPurchases(user).Select(p => p.TransactionKey));
        Assert.Equal("{\"rewards\":{\"1\":50}}", purchase.RewardJson);
        Assert.True(store.FinishPurchase(user, purchase.TransactionKey));
        // A finished purchase still counts.
        Assert.Equal(1, store.CountPurchases(user, "small"));
    }

    [Fact]
    public void A_service_that_stays_away_is_reported_unavailable_after_the_last_attempt()
    {
        var (store, faults) = Device("a");
        var user = store.CreateGuestAccount(s_now).UserId;
        var before = faults.Requests;

        // Far more failures than attempts, so no request gets through; the unused ones are cleared
        // below before the service is tried again.
        faults.FailBefore(100);
        var error = Assert.Throws<GameCenterUnavailableException>(() => store.UploadSnapshot(user, 0, "{}", s_now, "dev-a"));

        Assert.Equal(s_quick.Attempts, faults.Requests - before);
        Assert.Contains("cannot be reached", error.Message);
        faults.FailBefore(0);
        Assert.True(store.UploadSnapshot(user, 0, "{}", s_now, "dev-a").Stored);
    }

    [Fact]
    public void An_ended_session_is_renewed_with_the_refresh_token_and_then_with_the_device_token()
    {
        var (store, _) = Device("a");
        var user = store.CreateGuestAccount(s_now).UserId;
        // Expires the session in the database while the device still holds its token, so the next
        // call has to renew it.
        Sql("UPDATE sessions SET expires_at = now() - interval '1 second'");
        Assert.Null(store.ReadSnapshot(user));
        // Ending the session families rules out the refresh token too, leaving the device token as
        // the way back in.
        Sql("UPDATE session_families SET ended_at = now() WHERE ended_at IS NULL");
        Assert.True(store.UploadSnapshot(user, 0, "{}", s_now, "dev-a").Stored);

        // A second store on the same credentials file, as after a restart of the game, is still
        // signed in.
        var (again, _) = Device("a");
        Assert.Equal(user, again.FindAccount(user)!.UserId);
    }

    public void Dispose()
    {
        foreach (var owned in _owned)
        {
            owned.Dispose();
        }

        _service.Dispose();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private (HttpGameCenterStore Store, FaultHandler Faults) Device(string name)
    {
        // The handler passes requests to the test host in memory, so the localhost address below
        // needs no listening port.
        var faults = new FaultHandler(_service.Server.CreateHandler());
        var store = new HttpGameCenterStore(new Uri("http://localhost/"), Path.Combine(_folder, name, HttpGameCenterStore.CredentialsFileName), s_quick, faults);
        _owned.Add(store);
        _owned.Add(faults);
        return (store, faults);
    }

    private void Sql(string sql)
    {
        using var connection = new Npgsql.NpgsqlConnection(_database);
        connection.Open();
        using var command = new Npgsql.NpgsqlCommand(sql, connection);
        command.ExecuteNonQuery();
    }
}
