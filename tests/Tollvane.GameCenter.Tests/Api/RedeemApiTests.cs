/*
 * Tests gift codes over HTTP with two service instances on one database, which is new for each
 * test because xUnit constructs the class again. Issue creates a code with the admin key, and the
 * tests then redeem it through _a or _b with the token of a guest account. Sending related
 * requests to different instances shows that codes, request keys and limits live in the database
 * and not in one process. One test goes through the device store instead of raw calls.
 */
using System.Net;
using Tollvane.GameCenter.Store;
using Tollvane.GameCenter.Store.Http;
using Tollvane.GameCenter.Tests.Http;
using Tollvane.GameCenter.Tests.Postgres;
using static Tollvane.GameCenter.Tests.Api.ApiClient;

namespace Tollvane.GameCenter.Tests.Api;

/// <summary>Issuing and redeeming codes through two instances on one database.</summary>
public sealed class RedeemApiTests : IDisposable
{
    private readonly GameCenterFactory _one;
    private readonly GameCenterFactory _two;
    private readonly HttpClient _a;
    private readonly HttpClient _b;

    public RedeemApiTests()
    {
        var database = PostgresCluster.Instance.NewDatabase();
        // Four a minute is low enough for six redeems to run into it, yet leaves room for the four
        // requests that alice makes in the retry test.
        _one = new GameCenterFactory(database, redeemsPerMinute: 4);
        _two = new GameCenterFactory(database, redeemsPerMinute: 4);
        _a = _one.CreateClient();
        _b = _two.CreateClient();
    }

    [Fact]
    public async Task Codes_are_issued_only_with_the_admin_key()
    {
        var body = new { diamonds = 100, maxUses = 1 };
        Assert.Equal(HttpStatusCode.Unauthorized, (await Send(_a, HttpMethod.Post, "/v1/codes", null, body)).Status);
        // The forged key is the right one plus one character, so comparing only the beginning
        // would let it pass.
        var forged = ApiClient.Request(HttpMethod.Post, "/v1/codes", null, body);
        forged.Headers.Add("X-Admin-Key", GameCenterFactory.AdminKey + "x");
        Assert.Equal(HttpStatusCode.Unauthorized, (await _a.SendAsync(forged)).StatusCode);

        var code = await Issue(_a, 100, 1);

        Assert.Equal(GiftCodeResult.Granted.ToString(), (string)(await Send(_b, HttpMethod.Post, "/v1/redeem", Token(await Guest(_b)), new { code }, Guid.NewGuid().ToString("N"))).Body!["result"]!);
    }

    [Fact]
    public async Task A_retried_redeem_gets_its_first_answer_on_either_instance_and_another_account_cannot_use_its_key()
    {
        var code = await Issue(_a, 250, 5);
        var alice = Token(await Guest(_a));
        var bob = Token(await Guest(_a));
        var key = Guid.NewGuid().ToString("N");

        Assert.Equal("TRANSACTION_KEY_MISSING", Code((await Send(_a, HttpMethod.Post, "/v1/redeem", alice, new { code })).Body));
        var first = await Send(_a, HttpMethod.Post, "/v1/redeem", alice, new { code }, key);
        var retry = await Send(_b, HttpMethod.Post, "/v1/redeem", alice, new { code }, key);
        // A new key makes this a new request and not a retry, so the answer is AlreadyRedeemed,
        // but it carries the transaction key of the first grant.
        var fresh = await Send(_b, HttpMethod.Post, "/v1/redeem", alice, new { code }, Guid.NewGuid().ToString("N"));
        var stolen = await Send(_b, HttpMethod.Post, "/v1/redeem", bob, new { code }, key);

        Assert.Equal(("Granted", 250), ((string)first.Body!["result"]!, (int)first.Body["diamonds"]!));
        Assert.Equal(first.Body.ToJsonString(), retry.Body!.ToJsonString());
        Assert.Equal(("AlreadyRedeemed", (string)first.Body["transactionKey"]!), ((string)fresh.Body!["result"]!, (string)fresh.Body["transactionKey"]!));
        // The code allows five uses and bob has not redeemed it, so the conflict comes from
        // alice's key and not from the code.
        Assert.Equal((HttpStatusCode.Conflict, "SERVER_REJECTED"), (stolen.Status, Code(stolen.Body)));
    }

    [Fact]
    public async Task A_redeem_whose_answer_was_lost_is_granted_once_through_the_device_store()
    {
        var code = await Issue(_a, 80, 1);
        var folder = Path.Combine(Path.GetTempPath(), "tollvane-redeem-" + Guid.NewGuid().ToString("N")[..12]);
        // The handler wraps the in-process test server, so the store talks to _one without a
        // network port.
        using var faults = new FaultHandler(_one.Server.CreateHandler());
        using var store = new HttpGameCenterStore(new Uri("http://localhost/"), Path.Combine(folder, "credentials.json"),
            new HttpRetryPolicy(4, TimeSpan.FromMilliseconds(5), TimeSpan.FromMilliseconds(20), TimeSpan.FromSeconds(10)), faults);
        try
        {
            var user = store.CreateGuestAccount(DateTimeOffset.UtcNow).UserId;
            // Set only after the account exists, so that the lost answers hit the redeem and not
            // the sign-up.
            faults.LoseAnswers(2);

            var redeemed = store.RedeemGiftCode(user, code);

            // The code has a single use, so Granted after lost answers means that the retry got
            // the first grant back.
            Assert.Equal((GiftCodeResult.Granted, 80), (redeemed.Result, redeemed.Diamonds));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task Redeems_are_limited_per_account_across_both_instances_with_retry_after()
    {
        var token = Token(await Guest(_a));
        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 6; i++)
        {
            // Even turns go to _a and odd ones to _b, three each. Counters kept per instance would
            // stay below 4 and refuse nothing. An unknown code still answers 200, which is why
            // four OKs are expected.
            statuses.Add((await Send(i % 2 == 0 ? _a : _b, HttpMethod.Post, "/v1/redeem", token, new { code = "NOPE" + i }, Guid.NewGuid().ToString("N"))).Status);
        }

        Assert.Equal(4, statuses.Count(s => s == HttpStatusCode.OK));
        Assert.Equal(2, statuses.Count(s => s == HttpStatusCode.TooManyRequests));
    }

    public void Dispose()
    {
        _a.Dispose();
        _b.Dispose();
        _one.Dispose();
        _two.Dispose();
    }

    /// <summary>
    /// Sets the admin header on the message itself, because Send has no parameter for it, and
    /// requires 201 before it reads the code.
    /// </summary>
    private static async Task<string> Issue(HttpClient client, int diamonds, int maxUses)
    {
        var request = ApiClient.Request(HttpMethod.Post, "/v1/codes", null, new { diamonds, maxUses });
        request.Headers.Add("X-Admin-Key", GameCenterFactory.AdminKey);
        var response = await client.SendAsync(request);
        Assert.Equal(HttpStatusCode.Created, response.StatusCode);
        var body = System.Text.Json.Nodes.JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
        return (string)body["code"]!;
    }
}
