/*
 * Holds the behaviour that each store implementation must share; a derived class supplies Open,
 * and the tests run against what it returns. Store is opened on first use, and a test that needs a
 * second instance calls Open again to reach the same records. The tests cover accounts, snapshot
 * revisions, purchases, sessions and request counters, several of them with parallel calls split
 * over two stores. Dispose closes the store first and then calls Cleanup, so a derived class can
 * remove the records.
 */
using Tollvane.GameCenter.Store;
using Tollvane.GameCenter.Store.Service;

namespace Tollvane.GameCenter.Tests.Contract;

/// <summary>What every store must do alike, run against the embedded file and against PostgreSQL.</summary>
public abstract partial class GameCenterStoreContract : IDisposable
{
    /// <summary>
    /// A fixed time for calls that take one. Sessions and counters get no time passed in and run on
    /// the store's own clock.
    /// </summary>
    protected static readonly DateTimeOffset Now = new(2026, 3, 1, 9, 0, 0, TimeSpan.Zero);

    private readonly Lazy<IGameCenterServiceStore> _store;

    /// <summary>
    /// Open is not called here, because it would run before the derived class's constructor has
    /// finished.
    /// </summary>
    protected GameCenterStoreContract() => _store = new Lazy<IGameCenterServiceStore>(Open);

    protected IGameCenterServiceStore Store => _store.Value;

    /// <summary>A store on fresh records; a second call opens the same records again, as a second instance would.</summary>
    protected abstract IGameCenterServiceStore Open();

    [Fact]
    public void A_guest_signs_in_by_its_code_however_typed_and_by_its_device()
    {
        // The store is given only the hash of the device token and finds the account by that.
        var device = GameCenterTokens.Hash(GameCenterTokens.NewToken());
        var guest = Store.CreateGuestAccount(Now, device);

        Assert.Equal(AccountCodes.Length, guest.AccountCode.Length);
        // A leading space, the display format and lower case must all be undone before the lookup.
        var byCode = Store.FindAccountByCode(" " + AccountCodes.Format(guest.AccountCode).ToLowerInvariant());
        Assert.Equal((guest.UserId, guest.DisplayName, guest.AccountCode), (byCode!.UserId, byCode.DisplayName, byCode.AccountCode));
        Assert.Equal(guest.UserId, Store.FindAccount(guest.UserId)!.UserId);
        Assert.Equal(guest.UserId, Store.FindAccountByDevice(device)!.UserId);
        Assert.Null(Store.FindAccountByDevice(GameCenterTokens.Hash(GameCenterTokens.NewToken())));
        Assert.Null(Store.FindAccountByCode("ZZZZ-ZZZZ-ZZZZ"));
        Assert.Null(Store.FindAccount("gc_nobody"));
    }

    [Fact]
    public void An_upload_on_a_moved_revision_is_refused_with_the_current_one_and_the_replaced_one_is_archived()
    {
        var user = Store.CreateGuestAccount(Now).UserId;

        Assert.Equal(new SnapshotUpload(true, 1, null), Store.UploadSnapshot(user, 0, "{\"a\":1}", Now, "dev-a"));
        Assert.Equal(2, Store.UploadSnapshot(user, 1, "{\"a\":2}", Now, "dev-a").Revision);
        var stale = Store.UploadSnapshot(user, 1, "{\"b\":1}", Now, "dev-b");
        // Base 0 is right only while there is no snapshot; after two uploads it is as stale as any
        // other old base.
        var first = Store.UploadSnapshot(user, 0, "{\"c\":1}", Now, "dev-c");

        Assert.Equal((false, 2L, "{\"a\":2}"), (stale.Stored, stale.Revision, stale.Current!.SnapshotJson));
        Assert.Equal((false, 2L), (first.Stored, first.Revision));
        Assert.Equal(SqliteGameCenterStore.HashOf("{\"a\":2}"), Store.ReadSnapshot(user)!.Hash);
        // Only revision 1 was replaced, so only it is archived. Neither the current snapshot nor
        // the refused ones appear.
        Assert.Equal(["{\"a\":1}"], Store.ReadArchivedSnapshots(user).Select(s => s.SnapshotJson));
        Assert.Throws<UnknownAccountException>(() => Store.UploadSnapshot("gc_nobody", 0, "{}", Now, "dev-a"));
    }

    [Fact]
    public void A_revision_that_came_back_to_old_content_still_refuses_an_upload_built_on_the_old_revision()
    {
        var user = Store.CreateGuestAccount(Now).UserId;
        Store.UploadSnapshot(user, 0, "{\"s\":\"A\"}", Now, "dev-a");
        Store.UploadSnapshot(user, 1, "{\"s\":\"B\"}", Now, "dev-b");
        Store.UploadSnapshot(user, 2, "{\"s\":\"A\"}", Now, "dev-a");

        // The contents A, B, A have revisions 1, 2 and 3. Revision 1 has the same content as the
        // current one, so a check by content or hash would accept this upload; only comparing
        // revision numbers refuses it.
        var stale = Store.UploadSnapshot(user, 1, "{\"s\":\"C\"}", Now, "dev-c");

        Assert.Equal((false, 3L), (stale.Stored, stale.Revision));
    }

    [Fact]
    public void Of_many_uploads_on_one_base_from_two_instances_exactly_one_is_stored()
    {
        using var second = Open();
        var user = Store.CreateGuestAccount(Now).UserId;
        Store.UploadSnapshot(user, 0, "{\"base\":0}", Now, "dev-a");

        var results = new SnapshotUpload[32];
        // All 32 uploads name base 1 and alternate between the stores. One becomes revision 2, and
        // the other 31 must be told that 2 is current.
        Parallel.For(0, results.Length, i => results[i] = (i % 2 == 0 ? Store : second).UploadSnapshot(user, 1, $"{{\"n\":{i}}}", Now, "dev"));

        Assert.Single(results, r => r.Stored);
        Assert.All(results.Where(r => !r.Stored), r => Assert.Equal(2, r.Revision));
        Assert.Equal(2, second.ReadSnapshot(user)!.Revision);
    }

    [Fact]
    public void Purchases_carry_the_first_extra_once_stay_open_until_finished_and_belong_to_their_account()
    {
        var user = Store.CreateGuestAccount(Now).UserId;
        var other = Store.CreateGuestAccount(Now).UserId;

        var first = Store.RecordPurchase(user, "small", 50, Now);
        // One second later, so the purchase times agree with the order in which the open purchases
        // are expected.
        var second = Store.RecordPurchase(user, "small", 50, Now.AddSeconds(1));

        Assert.Equal("{\"rewards\":{\"1\":50}}", first.RewardJson);
        // The extra of 50 is given only with the account's first purchase of the product; the
        // second one carries an empty reward.
        Assert.Equal("{}", second.RewardJson);
        Assert.Equal(2, Store.CountPurchases(user, "small"));
        Assert.Equal([first.TransactionKey, second.TransactionKey], Store.ReadOpenPurchases(user).Select(p => p.TransactionKey));
        // Finishing works once and only for the owner: another account and a repeated call both
        // get false.
        Assert.False(Store.FinishPurchase(other, first.TransactionKey));
        Assert.True(Store.FinishPurchase(user, first.TransactionKey));
        Assert.False(Store.FinishPurchase(user, first.TransactionKey));
        Assert.Equal([second.TransactionKey], Store.ReadOpenPurchases(user).Select(p => p.TransactionKey));
        Assert.Empty(Store.ReadOpenPurchases(other));
        Assert.Throws<UnknownAccountException>(() => Store.RecordPurchase("gc_nobody", "small", 0, Now));
    }

    [Fact]
    public void A_request_key_records_one_purchase_however_often_it_comes_and_is_refused_to_another_account()
    {
        using var second = Open();
        var user = Store.CreateGuestAccount(Now).UserId;
        var other = Store.CreateGuestAccount(Now).UserId;
        var key = "req-" + Guid.NewGuid().ToString("N");

        var answers = new GameCenterPurchase[24];
        Parallel.For(0, answers.Length, i => answers[i] = (i % 2 == 0 ? Store : second).RecordPurchase(user, "small", 50, Now, key));

        // The 24 answers must compare as equal, so each caller sees the same purchase, whichever
        // store it asked and whether or not it came first.
        Assert.Single(answers.Distinct());
        Assert.Single(Store.ReadOpenPurchases(user));
        Assert.Throws<RequestKeyConflictException>(() => Store.RecordPurchase(other, "small", 50, Now, key));
        Assert.Empty(Store.ReadOpenPurchases(other));
    }

    [Fact]
    public void A_refresh_replaces_its_token_and_a_replay_ends_the_whole_family_on_every_instance()
    {
        using var second = Open();
        var user = Store.CreateGuestAccount(Now).UserId;
        var first = Keys();
        Store.OpenSession(user, first);
        var renewed = Keys();

        var refresh = second.RefreshSession(first.RefreshTokenHash, renewed);
        Assert.Equal((SessionRefreshOutcome.Renewed, user), (refresh.Outcome, refresh.UserId));
        Assert.Equal(user, Store.FindSessionUser(renewed.AccessTokenHash));

        // The first refresh token was already exchanged, so using it again counts as a replay and
        // ends both the old and the renewed access token.
        Assert.Equal(SessionRefreshOutcome.Replayed, Store.RefreshSession(first.RefreshTokenHash, Keys()).Outcome);
        Assert.Null(second.FindSessionUser(renewed.AccessTokenHash));
        Assert.Null(Store.FindSessionUser(first.AccessTokenHash));
        // This token was never used, but its family has ended, so it is Refused and not Replayed,
        // just like the unknown token after it.
        Assert.Equal(SessionRefreshOutcome.Refused, Store.RefreshSession(renewed.RefreshTokenHash, Keys()).Outcome);
        Assert.Equal(SessionRefreshOutcome.Refused, Store.RefreshSession(GameCenterTokens.Hash(GameCenterTokens.NewToken()), Keys()).Outcome);
    }

    [Fact]
    public void A_sign_out_on_one_instance_ends_the_session_on_the_other_and_sessions_expire_on_the_store_clock()
    {
        using var second = Open();
        var user = Store.CreateGuestAccount(Now).UserId;
        var keys = Keys();
        var other = Keys();
        Store.OpenSession(user, keys);
        Store.OpenSession(user, other);
        // A lifetime of 200 ms lets the session expire for real, since the lookup takes no time
        // argument; the sleep below waits twice as long.
        var brief = Keys() with { Lifetime = TimeSpan.FromMilliseconds(200) };
        Store.OpenSession(user, brief);

        Assert.True(second.EndSession(keys.AccessTokenHash));
        Assert.Null(Store.FindSessionUser(keys.AccessTokenHash));
        Assert.False(Store.EndSession(keys.AccessTokenHash));
        // Signing out ends one session only; the account's other session stays valid.
        Assert.Equal(user, Store.FindSessionUser(other.AccessTokenHash));
        Thread.Sleep(400);
        Assert.Null(Store.FindSessionUser(brief.AccessTokenHash));
    }

    [Fact]
    public void A_counter_admits_the_limit_across_instances_and_then_says_how_long_to_wait()
    {
        using var second = Open();
        var scope = "test:" + Guid.NewGuid().ToString("N");

        var decisions = new RateDecision[12];
        // Twelve calls share a limit of 5, six through each store. Separate counters would admit 5
        // on each, 10 in all, instead of 5.
        Parallel.For(0, decisions.Length, i => decisions[i] = (i % 2 == 0 ? Store : second).CountRequest(scope, 5, TimeSpan.FromMinutes(10)));

        Assert.Equal(5, decisions.Count(d => d.Allowed));
        // A refused call is told to wait at least one second and no longer than the window.
        Assert.All(decisions.Where(d => !d.Allowed), d => Assert.InRange(d.RetryAfter, TimeSpan.FromSeconds(1), TimeSpan.FromMinutes(10)));
        Assert.True(Store.CountRequest("other:" + scope, 5, TimeSpan.FromMinutes(10)).Allowed);
    }

    public void Dispose()
    {
        // Reading Value in a test that never used Store would open one just to close it.
        if (_store.IsValueCreated)
        {
            _store.Value.Dispose();
        }

        Cleanup();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Does nothing by default; an override runs after the shared store is closed.
    /// </summary>
    protected virtual void Cleanup()
    {
    }

    /// <summary>
    /// New random hashes on each call keep the sessions of a test apart, and 24 hours keeps them
    /// from expiring while it runs.
    /// </summary>
    private static SessionKeys Keys() =>
        new(GameCenterTokens.Hash(GameCenterTokens.NewToken()), GameCenterTokens.Hash(GameCenterTokens.NewToken()), Guid.NewGuid(), TimeSpan.FromHours(24));
}
