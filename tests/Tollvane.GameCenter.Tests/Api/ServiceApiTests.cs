/*
 * Tests the service's sign-in, snapshot, purchase, session, health and migration behaviour over
 * HTTP on PostgreSQL. Each test gets a new database with two instances on it, reached through _a
 * and _b. A test usually creates a guest, takes its token and then changes something on one
 * instance and checks it on the other, so state held only in one process would make it fail. Where
 * HTTP cannot bring about or show a state, the test opens its own database connection.
 */
using System.Net;
using Npgsql;
using Tollvane.GameCenter.Tests.Postgres;
using static Tollvane.GameCenter.Tests.Api.ApiClient;

namespace Tollvane.GameCenter.Tests.Api;

/// <summary>The service's endpoints on PostgreSQL, each refusal tried; two factories on one database are two instances.</summary>
public sealed class ServiceApiTests : IDisposable
{
    /// <summary>
    /// Kept as a field because the expiry test connects to the same database directly.
    /// </summary>
    private readonly string _database = PostgresCluster.Instance.NewDatabase();
    private readonly GameCenterFactory _one;
    private readonly GameCenterFactory _two;
    private readonly HttpClient _a;
    private readonly HttpClient _b;

    public ServiceApiTests()
    {
        // With three code sign-ins a minute, six attempts are enough to pass the limit.
        _one = new GameCenterFactory(_database, codeSignInsPerMinute: 3);
        _two = new GameCenterFactory(_database, codeSignInsPerMinute: 3);
        _a = _one.CreateClient();
        _b = _two.CreateClient();
    }

    [Fact]
    public async Task A_guest_signs_in_again_by_device_and_by_code_and_a_missing_or_forged_token_is_refused()
    {
        var guest = await Guest(_a);

        var byDevice = await Send(_b, HttpMethod.Post, "/v1/sessions", null, new { deviceToken = (string)guest["deviceToken"]! });
        // The code is sent in lower case to show that case does not matter when signing in.
        var byCode = await Send(_b, HttpMethod.Post, "/v1/sessions", null, new { accountCode = ((string)guest["accountCode"]!).ToLowerInvariant() });
        var me = await Send(_a, HttpMethod.Get, "/v1/account", Token(byCode.Body!));

        Assert.Equal((HttpStatusCode.OK, HttpStatusCode.OK), (byDevice.Status, byCode.Status));
        Assert.Equal((string)guest["userId"]!, (string)me.Body!["userId"]!);
        Assert.NotNull((string?)byCode.Body!["deviceToken"]);
        // Null leaves the Authorization header out; the two strings are tokens that no session was
        // opened with. The three cases must give the same refusal.
        foreach (var token in new[] { null, "not-a-token", new string('A', 43) })
        {
            var refused = await Send(_a, HttpMethod.Get, "/v1/account", token);
            Assert.Equal((HttpStatusCode.Unauthorized, "UNAUTHORIZED"), (refused.Status, Code(refused.Body)));
            Assert.Equal("application/problem+json", refused.Response.Content.Headers.ContentType!.MediaType);
        }

        // An unknown device token is also a 401, but with AUTH_FAILED, so a client can tell a
        // failed sign-in from a missing session.
        var wrong = await Send(_a, HttpMethod.Post, "/v1/sessions", null, new { deviceToken = new string('B', 43) });
        Assert.Equal((HttpStatusCode.Unauthorized, "AUTH_FAILED"), (wrong.Status, Code(wrong.Body)));
    }

    [Fact]
    public async Task An_upload_on_a_moved_revision_is_409_with_the_current_revision_on_either_instance()
    {
        var token = Token(await Guest(_a));
        Assert.Equal("SNAPSHOT_NOT_FOUND", Code((await Send(_a, HttpMethod.Get, "/v1/snapshot", token)).Body));

        // Base 0 stands for no snapshot yet, and a stored upload raises the revision by one: 0
        // gives 1, then 1 gives 2. The third upload names base 1 again while the store is at 2, so
        // it is refused.
        var first = await Send(_a, HttpMethod.Put, "/v1/snapshot", token, Upload(0, "{\"a\":1}"));
        var second = await Send(_b, HttpMethod.Put, "/v1/snapshot", token, Upload(1, "{\"a\":2}"));
        var stale = await Send(_a, HttpMethod.Put, "/v1/snapshot", token, Upload(1, "{\"b\":1}"));

        Assert.Equal((1L, 2L), ((long)first.Body!["revision"]!, (long)second.Body!["revision"]!));
        Assert.Equal((HttpStatusCode.Conflict, "SNAPSHOT_CONFLICT", 2L), (stale.Status, Code(stale.Body), (long)stale.Body!["currentRevision"]!));
        // The refusal carries the stored snapshot, so the client can resolve the conflict without
        // another read. The read after it shows that the refused upload changed nothing.
        Assert.Equal("{\"a\":2}", (string)stale.Body["current"]!["snapshot"]!);
        Assert.Equal("{\"a\":2}", (string)(await Send(_b, HttpMethod.Get, "/v1/snapshot", token)).Body!["snapshot"]!);
    }

    [Theory]
    [InlineData("oversized", HttpStatusCode.RequestEntityTooLarge, "SNAPSHOT_TOO_LARGE")]
    [InlineData("deep", HttpStatusCode.BadRequest, "INVALID_REQUEST")]
    [InlineData("broken", HttpStatusCode.BadRequest, "INVALID_REQUEST")]
    [InlineData("no-device", HttpStatusCode.BadRequest, "INVALID_REQUEST")]
    public async Task Bodies_over_the_limit_too_deep_or_malformed_are_refused_and_nothing_is_stored(string kind, HttpStatusCode status, string code)
    {
        var token = Token(await Guest(_a));
        // Fills the snapshot so that the whole body is 1,048,577 bytes, one more than 1 MiB: the
        // length of the same JSON with an empty snapshot is taken off that total. A change to the
        // envelope here must be made in the oversized body too.
        var padding = new string('x', (1 << 20) + 1 - "{\"baseRevision\":0,\"deviceId\":\"d\",\"savedAt\":\"2026-03-01T09:00:00Z\",\"snapshot\":\"\"}".Length);
        // The bodies are built as strings because Request sends a string unchanged, which the
        // broken one needs. The deep one nests 40 arrays under a field of its own, and no-device
        // takes the last arm.
        string body = kind switch
        {
            "oversized" => "{\"baseRevision\":0,\"deviceId\":\"d\",\"savedAt\":\"2026-03-01T09:00:00Z\",\"snapshot\":\"" + padding + "\"}",
            "deep" => "{\"baseRevision\":0,\"deviceId\":\"d\",\"snapshot\":\"{}\",\"x\":" + new string('[', 40) + new string(']', 40) + "}",
            "broken" => "{\"baseRevision\":",
            _ => "{\"baseRevision\":0,\"snapshot\":\"{}\"}",
        };
        // Checks the test's own input: the oversized body has exactly the planned size, and the
        // others are plain ASCII, one byte a character.
        Assert.Equal(kind == "oversized" ? (1 << 20) + 1 : body.Length, System.Text.Encoding.UTF8.GetByteCount(body));

        var refused = await Send(_a, HttpMethod.Put, "/v1/snapshot", token, body);

        Assert.Equal((status, code), (refused.Status, Code(refused.Body)));
        // The account is new, so 404 proves that the refused body left no snapshot behind.
        Assert.Equal(HttpStatusCode.NotFound, (await Send(_a, HttpMethod.Get, "/v1/snapshot", token)).Status);
    }

    [Fact]
    public async Task A_purchase_needs_its_key_a_retry_gets_the_first_answer_and_no_account_reaches_another_accounts_purchase()
    {
        var alice = Token(await Guest(_a));
        var bob = Token(await Guest(_a));
        var key = Guid.NewGuid().ToString("N");
        var verify = new { productId = "small", firstPurchaseExtra = 50, pendingMs = 0 };

        Assert.Equal("TRANSACTION_KEY_MISSING", Code((await Send(_a, HttpMethod.Post, "/v1/purchases", alice, verify)).Body));
        // The same key is sent three times: alice's first request, her retry on the other
        // instance, which must get the identical answer, and bob's, which must be refused.
        var first = await Send(_a, HttpMethod.Post, "/v1/purchases", alice, verify, key);
        var retry = await Send(_b, HttpMethod.Post, "/v1/purchases", alice, verify, key);
        var stolen = await Send(_b, HttpMethod.Post, "/v1/purchases", bob, verify, key);
        var txn = (string)first.Body!["transactionKey"]!;

        Assert.Equal(first.Body.ToJsonString(), retry.Body!.ToJsonString());
        Assert.Equal((HttpStatusCode.Conflict, "SERVER_REJECTED"), (stolen.Status, Code(stolen.Body)));
        Assert.Empty((await Send(_a, HttpMethod.Get, "/v1/purchases/open", bob)).Body!.AsArray());
        // Finishing another account's purchase answers finished = false instead of an error, and
        // the next check shows that alice's purchase is still open.
        Assert.False((bool)(await Send(_a, HttpMethod.Post, $"/v1/purchases/{txn}/finish", bob)).Body!["finished"]!);
        // A single open purchase after two posts shows that the retry recorded nothing new.
        Assert.Single((await Send(_a, HttpMethod.Get, "/v1/purchases/open", alice)).Body!.AsArray());
        Assert.True((bool)(await Send(_b, HttpMethod.Post, $"/v1/purchases/{txn}/finish", alice)).Body!["finished"]!);
        Assert.Empty((await Send(_a, HttpMethod.Get, "/v1/purchases/open", alice)).Body!.AsArray());
        // The finished purchase still counts as an earlier one, and the retry does not, so the
        // number is 1.
        Assert.Equal(1, (int)(await Send(_a, HttpMethod.Post, "/v1/purchases/start", alice, new { productId = "small" })).Body!["earlierPurchases"]!);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Send(_a, HttpMethod.Get, "/v1/purchases/open", null)).Status);
    }

    [Fact]
    public async Task A_refresh_rotates_a_replay_ends_the_family_and_a_sign_out_on_one_instance_is_401_on_the_other()
    {
        var guest = await Guest(_a);
        var renewed = await Send(_b, HttpMethod.Post, "/v1/sessions/refresh", null, new { refreshToken = (string)guest["session"]!["refreshToken"]! });
        Assert.Equal(HttpStatusCode.OK, (await Send(_a, HttpMethod.Get, "/v1/account", (string)renewed.Body!["accessToken"]!)).Status);

        // Using the replaced refresh token a second time is a replay. It also ends the renewed
        // session, whose access token worked a moment ago and now gets 401.
        var replay = await Send(_a, HttpMethod.Post, "/v1/sessions/refresh", null, new { refreshToken = (string)guest["session"]!["refreshToken"]! });
        Assert.Equal((HttpStatusCode.Unauthorized, "AUTH_TOKEN_EXPIRED"), (replay.Status, Code(replay.Body)));
        Assert.Equal(HttpStatusCode.Unauthorized, (await Send(_b, HttpMethod.Get, "/v1/account", (string)renewed.Body["accessToken"]!)).Status);

        // The device token outlives the ended family, so it can open a new session for the
        // sign-out part.
        var other = await Send(_a, HttpMethod.Post, "/v1/sessions", null, new { deviceToken = (string)guest["deviceToken"]! });
        var token = Token(other.Body!);
        Assert.Equal(HttpStatusCode.NoContent, (await Send(_a, HttpMethod.Delete, "/v1/sessions/current", token)).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Send(_b, HttpMethod.Get, "/v1/snapshot", token)).Status);
        // A second sign-out is refused with 401 and not answered with 204 again, because the token
        // no longer belongs to a session.
        Assert.Equal(HttpStatusCode.Unauthorized, (await Send(_b, HttpMethod.Delete, "/v1/sessions/current", token)).Status);
    }

    [Fact]
    public async Task An_expired_session_is_refused()
    {
        var guest = await Guest(_a);
        using (var connection = new NpgsqlConnection(_database))
        {
            connection.Open();
            // Moves the expiry behind the database clock instead of waiting for it. The statement
            // has no WHERE and so expires every session, which is harmless only because the
            // database belongs to this test.
            using var expire = new NpgsqlCommand("UPDATE sessions SET expires_at = now() - interval '1 second'", connection);
            expire.ExecuteNonQuery();
        }

        Assert.Equal(HttpStatusCode.Unauthorized, (await Send(_b, HttpMethod.Get, "/v1/account", Token(guest))).Status);
    }

    [Fact]
    public async Task Sign_ins_by_code_are_limited_per_address_across_both_instances_with_retry_after()
    {
        var guest = await Guest(_a);
        var statuses = new List<HttpStatusCode>();
        HttpResponseMessage? last = null;
        for (var i = 0; i < 6; i++)
        {
            // The first attempt uses the real code and counts towards the limit too: one OK and
            // two refused codes make three, and the last three get 429. Calls alternate, so
            // separate counters would see three each and refuse none.
            var answer = await Send(i % 2 == 0 ? _a : _b, HttpMethod.Post, "/v1/sessions", null, new { accountCode = i == 0 ? (string)guest["accountCode"]! : "ZZZZZZZZZZZZ" });
            statuses.Add(answer.Status);
            last = answer.Response;
        }

        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized], statuses.Take(3));
        Assert.All(statuses.Skip(3), s => Assert.Equal(HttpStatusCode.TooManyRequests, s));
        // The wait is given in whole seconds and cannot exceed the one-minute window.
        Assert.InRange(int.Parse(last!.Headers.GetValues("Retry-After").Single(), System.Globalization.CultureInfo.InvariantCulture), 1, 60);
    }

    [Fact]
    public async Task Health_and_readiness_answer()
    {
        // These answers are plain text, for which Send would give a null body; GetStringAsync also
        // throws on an error status.
        Assert.Equal("ok", await _a.GetStringAsync("/healthz"));
        Assert.Equal("ready", await _b.GetStringAsync("/readyz"));
    }

    [Fact]
    public void Two_instances_started_together_on_a_new_database_apply_each_migration_once()
    {
        var database = PostgresCluster.Instance.NewDatabase();
        var factories = new[] { new GameCenterFactory(database), new GameCenterFactory(database) };
        // Creating a client starts the host, so both instances start side by side and compete to
        // migrate the empty database.
        Parallel.ForEach(factories, f => f.CreateClient().Dispose());
        foreach (var factory in factories)
        {
            factory.Dispose();
        }

        using var connection = new NpgsqlConnection(database);
        connection.Open();
        using var count = new NpgsqlCommand("SELECT count(*) FROM schema_migrations", connection);
        // The table holds a row for each applied migration, so one recorded twice or left out
        // would change the count.
        Assert.Equal((long)Store.PostgresGameCenterStore.Migrations().Count, (long)count.ExecuteScalar()!);
    }

    public void Dispose()
    {
        _a.Dispose();
        _b.Dispose();
        _one.Dispose();
        _two.Dispose();
    }

    /// <summary>
    /// The property names become the JSON fields of the upload, so renaming one changes the
    /// request.
    /// </summary>
    private static object Upload(long baseRevision, string snapshot) => new { baseRevision, snapshot, savedAt = DateTimeOffset.UtcNow, deviceId = "dev-test" };
}
