/*
 * Checks that clients ride out a crash of the service. Two HTTP stores with separate credentials
 * act as two devices on one account; the service is killed, a purchase is sent from a second
 * thread while it is down, and the service returns at the same address on the same database. The
 * assertions then read the state through the other device.
 */
using Tollvane.GameCenter.Store;
using Tollvane.GameCenter.Store.Http;
using Tollvane.GameCenter.Tests.Postgres;

namespace Tollvane.GameCenter.Tests.EndToEnd;

/// <summary>The service as a process on PostgreSQL, killed and started again while devices talk to it.</summary>
public sealed class ServiceRestartTests : IDisposable
{
    /// <summary>
    /// The retries must outlast the 300 ms pause below plus the whole start of the service, or the
    /// purchase fails before it can be granted.
    /// </summary>
    private static readonly HttpRetryPolicy s_patient = new(40, TimeSpan.FromMilliseconds(50), TimeSpan.FromMilliseconds(400), TimeSpan.FromSeconds(5));

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tollvane-e2e-" + Guid.NewGuid().ToString("N")[..12]);
    private readonly ServiceProcess _service = new(PostgresCluster.Instance.NewDatabase());

    [Fact]
    public void A_purchase_sent_while_the_service_restarts_is_granted_once_and_two_devices_keep_one_account_across_it()
    {
        _service.Start();
        using var a = new HttpGameCenterStore(_service.Url, Path.Combine(_folder, "a", HttpGameCenterStore.CredentialsFileName), s_patient);
        using var b = new HttpGameCenterStore(_service.Url, Path.Combine(_folder, "b", HttpGameCenterStore.CredentialsFileName), s_patient);
        var guest = a.CreateGuestAccount(DateTimeOffset.UtcNow);
        Assert.True(a.UploadSnapshot(guest.UserId, 0, "{\"from\":\"a\"}", DateTimeOffset.UtcNow, "dev-a").Stored);
        Assert.Equal(guest.UserId, b.FindAccountByCode(guest.AccountCode)!.UserId);

        // Killed before the buyer starts, so the first attempt finds nobody listening.
        _service.Kill();
        GameCenterPurchase? granted = null;
        Exception? failed = null;
        var buyer = new Thread(() =>
        {
            try
            {
                granted = a.RecordPurchase(guest.UserId, "small", 50, DateTimeOffset.UtcNow);
            }
            catch (Exception exception)
            {
                // An exception that escapes a plain thread ends the test host, so it is kept and
                // asserted after Join.
                failed = exception;
            }
        });
        buyer.Start();
        // Gives the buyer time to fail at least once before the service comes back.
        Thread.Sleep(300);
        _service.Start();
        buyer.Join();
        Assert.Null(failed);
        Assert.NotNull(granted);

        Assert.Equal([granted.TransactionKey], b.ReadOpenPurchases(guest.UserId).Select(p => p.TransactionKey));
        Assert.Equal("{\"from\":\"a\"}", b.ReadSnapshot(guest.UserId)!.SnapshotJson);
        // The first upload, based on revision 0, made revision 1. This one builds on 1 and is
        // stored; the next also names 1, which is now stale, and is refused.
        Assert.True(b.UploadSnapshot(guest.UserId, 1, "{\"from\":\"b\"}", DateTimeOffset.UtcNow, "dev-b").Stored);
        Assert.False(a.UploadSnapshot(guest.UserId, 1, "{\"from\":\"a2\"}", DateTimeOffset.UtcNow, "dev-a").Stored);
    }

    public void Dispose()
    {
        _service.Dispose();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }
}
