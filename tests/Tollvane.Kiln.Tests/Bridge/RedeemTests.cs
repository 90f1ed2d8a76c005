/*
 * Redeems gift codes against a list in the device's start config and checks the answer, the order
 * of the redeem states and what the cloud save does to a repeated code. Redeem clears the events,
 * sends one code and returns its result, and RedeemEvents turns what was heard into one sequence.
 * The constructor leaves the player signed out, so the tests choose when a session begins, ends or
 * runs out.
 */
using System.Text.Json.Nodes;
using Tollvane.Engine.Logging;
using Tollvane.Kiln.Tests.Fakes;

namespace Tollvane.Kiln.Tests.Bridge;

[Collection(StaticStateCollection.Name)]
public sealed class RedeemTests : IDisposable
{
    /// <summary>
    /// The last two entries, a code with a space and a reward of zero, are answered as not found,
    /// like a code that is not listed.
    /// </summary>
    private const string Config = """
        {"appId":"tollvane-test","latencyMs":0,"giftCodes":[
          {"code":"WELCOME100","diamonds":100},
          {"code":"MERGE500","diamonds":500,"maxUses":1000},
          {"code":"LAUNCHWEEK","diamonds":300,"expiresAt":"2025-06-08T00:00:00Z"},
          {"code":"SPRINGFEST","diamonds":250,"ended":true},
          {"code":"bad code","diamonds":5},
          {"code":"NOTHING","diamonds":0}]}
        """;

    private readonly TempFolder _folder = new();
    private readonly KilnDevice _device;
    private readonly CapturingLogSink _log = new();

    public RedeemTests()
    {
        // Attached before the device exists, so the check that no code reaches the log covers the
        // start as well.
        Log.AddSink(_log);
        _device = new KilnDevice(_folder.Sub("a"), _folder.Sub("gc.db"));
        _device.Start(Config);
        _device.Idle();
    }

    public void Dispose()
    {
        _device.Dispose();
        Log.RemoveSink(_log);
        _folder.Dispose();
    }

    private JsonObject Redeem(string code)
    {
        _device.Game.ClearEvents();
        _device.Call("redeemCode", code);
        _device.Idle();
        return _device.Game.Last("RedeemResult")!;
    }

    /// <summary>
    /// State changes appear as their state and other redeem events by name, so the place of
    /// RedeemResult before IDLE can be checked.
    /// </summary>
    private string[] RedeemEvents() => _device.Game.Events
        .Where(static e => e.Name.StartsWith("Redeem", StringComparison.Ordinal))
        .Select(static e => e.Name == "RedeemStateChanged" ? (string)JsonNode.Parse(e.Payload)!["state"]! : e.Name)
        .ToArray();

    [Theory]
    [InlineData("WELCOME100", true, "", "")]
    [InlineData(" merge500 ", true, "", "")]
    [InlineData("LAUNCHWEEK", false, "SERVER_REJECTED", "This gift code has expired")]
    [InlineData("SPRINGFEST", false, "SERVER_REJECTED", "The event has ended")]
    [InlineData("NOPE", false, "SERVER_REJECTED", "Gift code not found")]
    [InlineData("BAD CODE", false, "SERVER_REJECTED", "Gift code not found")]
    [InlineData("NOTHING", false, "SERVER_REJECTED", "Gift code not found")]
    public void The_seeded_codes_answer_as_a_server_would(string code, bool ok, string errorCode, string message)
    {
        _device.Bootstrap();
        var result = Redeem(code);

        Assert.Equal(["VALIDATING", "REQUESTING", "RedeemResult", "IDLE"], RedeemEvents());
        Assert.Equal(ok, (bool)result["ok"]!);
        Assert.Equal(errorCode, (string)result["errorCode"]!);
        if (ok)
        {
            Assert.Equal("DIRECT_GAMECENTER", (string)result["authorityMode"]!);
            Assert.Matches("^rdm_[0-9a-f]{32}$", (string)result["transactionKey"]!);
            Assert.NotEmpty((string)result["redeem_id"]!);
            Assert.Matches("^\\{\"rewards\":\\{\"1\":(100|500)\\}\\}$", (string)result["rewardJson"]!);
        }
        else
        {
            Assert.Equal(message, (string)result["message"]!);
        }

        // Compared trimmed and without regard to case, so " merge500 " is looked for as MERGE500.
        Assert.DoesNotContain(_log.Entries, e => e.Message.Contains(code.Trim().ToUpperInvariant(), StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void A_grant_the_cloud_save_does_not_list_is_answered_again_and_one_it_lists_is_refused()
    {
        _device.Bootstrap();
        var first = Redeem("WELCOME100");
        var again = Redeem("WELCOME100");
        Assert.True((bool)again["ok"]!);
        Assert.Equal((string)first["transactionKey"]!, (string)again["transactionKey"]!);

        // Until a save listing the grant reaches the cloud, a repeat is answered with the same
        // transaction key; after this upload the code counts as spent, whatever its letter case.
        _device.Game.Processed = [(string)first["transactionKey"]!];
        _device.Game.Play();
        _device.SaveNow();
        var refused = Redeem("welcome100");
        Assert.Equal("You have already redeemed this gift code", (string)refused["message"]!);
    }

    [Fact]
    public void Without_a_session_the_answer_is_unauthorized_and_after_a_day_the_same_redeem_waits_for_a_sign_in()
    {
        Assert.Equal("UNAUTHORIZED", (string)Redeem("WELCOME100")["errorCode"]!);

        _device.Bootstrap();
        var code = _device.Bridge.Account!.AccountCode;
        // Moves the clock by the whole session lifetime, so the session has just run out.
        _device.Clock.Advance((long)NimbraSdkKilnBridge.SessionLifetime.TotalMilliseconds);
        Assert.Equal("AUTH_TOKEN_EXPIRED", (string)Redeem("WELCOME100")["errorCode"]!);

        _device.Game.ClearEvents();
        _device.Call("loginInteractive");
        _device.Bridge.UseAccountCode(code);
        _device.Idle();
        var answered = _device.Game.Last("RedeemResult")!;
        Assert.True((bool)answered["ok"]!);
        // No second redeemCode was called: the waiting redeem resumes at REQUESTING and skips
        // VALIDATING.
        Assert.Equal(["REQUESTING", "RedeemResult", "IDLE"], RedeemEvents());
    }

    [Fact]
    public void Signing_out_answers_true_at_once_and_the_dropped_instance_stays_silent()
    {
        _device.Bootstrap();
        _device.Game.ClearEvents();
        Assert.Equal(true, _device.Call("signOut"));
        _device.Idle();
        // Counted after Idle, so events from the sign-out itself are included.
        var heard = _device.Game.Events.Count;
        _device.Call("redeemCode", "WELCOME100");
        _device.Call("saveCloudNow", "late");
        // Real time, not the device's clock: it gives a late worker the chance to be heard.
        Thread.Sleep(50);
        Assert.Equal(heard, _device.Game.Events.Count);
    }
}
