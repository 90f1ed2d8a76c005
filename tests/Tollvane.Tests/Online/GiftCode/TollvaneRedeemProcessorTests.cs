/*
 * Follows a gift code through the redeem processor, from the call to the one outcome its callback
 * receives. Redeem either refuses at once or sends the code and stays busy until an answer event,
 * a deadline checked by Tick or CancelAll ends it. A grant has to pass checks on authority, key
 * and reward before diamonds, ledger and receipt change, and an expired sign-in is renewed once
 * while the redeem stays open. The processor is static and holds one redeem at a time, so the bed
 * resets it around each test.
 */
using Tollvane.Engine.Timing;
using Tollvane.Game.State;
using Tollvane.Online.Core;
using Tollvane.Online.GiftCode;

namespace Tollvane.Tests.Online.GiftCode;

[Collection(StaticStateCollection.Name)]
public sealed class TollvaneRedeemProcessorTests : IDisposable
{
    /// <summary>
    /// Shared by many error codes, so the tests compare the code along with the text to tell the
    /// causes apart.
    /// </summary>
    private const string General = "Gift code service is temporarily unavailable. Please try again later.";
    private const string Expired = "Your session has expired. Please sign in again.";

    private readonly GiftCodeTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Refusals are sorted by error code first and then, for SERVER_REJECTED, by words in the
    /// server's message, whatever their case; a text that matches nothing becomes "not valid". The
    /// code itself is trimmed and put in capitals, and a blank one becomes UNKNOWN. In "over 32
    /// bits" the reward alone would fit, but the test starts with 7 diamonds and 7 + 2147483641 =
    /// 2147483648, one more than an int holds.
    /// </summary>
    public static TheoryData<string, string, int, string, string, bool> Answers => new()
    {
        // name, RedeemResult payload, diamonds granted, error code, message, success
        { "granted", GiftCodeTestBed.Granted("rdm_a", 100), 100, "", "Rewards have been delivered: Diamonds x100", true },
        { "redeem id only", Tollvane.Sdk.Json.Object("ok", true, "authorityMode", "DIRECT_GAMECENTER", "redeem_id", "r1", "rewardJson", "{\"rewards\":{\"1\":5}}"), 5, "", "Rewards have been delivered: Diamonds x5", true },
        { "other authority", GiftCodeTestBed.Granted("rdm_a", 100, "SERVER"), 0, "AUTHORITY_MODE_INVALID", General, false },
        { "no key", Tollvane.Sdk.Json.Object("ok", true, "authorityMode", "DIRECT_GAMECENTER", "rewardJson", "{\"1\":5}"), 0, "TRANSACTION_KEY_MISSING", General, false },
        { "key with separator", GiftCodeTestBed.Granted("rdm_a;rdm_b", 100), 0, "TRANSACTION_KEY_INVALID", General, false },
        { "key with blanks", GiftCodeTestBed.Granted("rdm_a ", 100), 0, "TRANSACTION_KEY_INVALID", General, false },
        { "no diamonds", Tollvane.Sdk.Json.Object("ok", true, "authorityMode", "DIRECT_GAMECENTER", "transactionKey", "k", "rewardJson", "{}"), 0, "REWARD_INVALID", General, false },
        { "other item", Tollvane.Sdk.Json.Object("ok", true, "authorityMode", "DIRECT_GAMECENTER", "transactionKey", "k", "rewardJson", "{\"2\":5}"), 0, "REWARD_UNSUPPORTED_ITEM", General, false },
        { "broken reward", Tollvane.Sdk.Json.Object("ok", true, "authorityMode", "DIRECT_GAMECENTER", "transactionKey", "k", "rewardJson", "{\"1\":"), 0, "REWARD_MALFORMED", General, false },
        { "over 32 bits", GiftCodeTestBed.Granted("rdm_a", 2147483641), 0, "REWARD_OVERFLOW", General, false },
        { "already used, capitals", GiftCodeTestBed.Refused("SERVER_REJECTED", "Code ALREADY USED"), 0, "SERVER_REJECTED", "You have already used this gift code.", false },
        { "already redeemed", GiftCodeTestBed.Refused("server_rejected ", "You have already redeemed this gift code"), 0, "SERVER_REJECTED", "You have already used this gift code.", false },
        { "expired", GiftCodeTestBed.Refused("SERVER_REJECTED", "This gift code has expired"), 0, "SERVER_REJECTED", "This gift code has expired.", false },
        { "event ended", GiftCodeTestBed.Refused("SERVER_REJECTED", "The event has ended"), 0, "SERVER_REJECTED", "This gift code event has ended.", false },
        { "event ended, Chinese", GiftCodeTestBed.Refused("SERVER_REJECTED", "活动已结束"), 0, "SERVER_REJECTED", "This gift code event has ended.", false },
        { "usage limit", GiftCodeTestBed.Refused("SERVER_REJECTED", "Usage limit reached"), 0, "SERVER_REJECTED", "This gift code is not valid.", false },
        { "not found", GiftCodeTestBed.Refused("SERVER_REJECTED", "Gift code not found"), 0, "SERVER_REJECTED", "This gift code is not valid.", false },
        { "no message", GiftCodeTestBed.Refused("SERVER_REJECTED"), 0, "SERVER_REJECTED", "This gift code is not valid.", false },
        { "server says too long", GiftCodeTestBed.Refused("EMPTY_INPUT", "Code length exceeded"), 0, "EMPTY_INPUT", "This gift code is too long.", false },
        { "network", GiftCodeTestBed.Refused("NETWORK_ERROR"), 0, "NETWORK_ERROR", "Network error. Please check your connection and try again.", false },
        { "rate limited", GiftCodeTestBed.Refused("REDEEM_RATE_LIMITED", "Too many"), 0, "REDEEM_RATE_LIMITED", General, false },
        { "no code", GiftCodeTestBed.Refused(""), 0, "UNKNOWN", General, false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Every_answer_ends_in_one_outcome_and_grants_only_what_the_game_center_gave(
        string name, string payload, int granted, string code, string message, bool success)
    {
        // A starting balance other than zero shows that a grant adds to the wallet and that a
        // refusal leaves it as it was.
        PlayerData.Diamonds = 7;
        var outcomes = _bed.Redeem("WELCOME100");
        Assert.True(TollvaneRedeemProcessor.IsRedeeming, name);

        _bed.Answer(payload);

        var outcome = Assert.Single(outcomes);
        Assert.Equal((success, code, message), (outcome.Success, outcome.ErrorCode, outcome.Message));
        Assert.Equal(7 + granted, PlayerData.Diamonds);
        // The 7 set above is never saved by the test, so a refusal leaves the key unset and the
        // fallback of 7 is read; a grant must have stored the new sum.
        Assert.Equal(7 + granted, Tollvane.Engine.Storage.Preferences.GetInt(PlayerData.KeyDiamonds, 7));
        // Only a key that was paid enters the ledger, so a grant rejected by the checks does not
        // count as processed.
        Assert.Equal(granted > 0 ? 1 : 0, GiftCodeTestBed.Ledger);
        // A paid grant asks for an immediate cloud save; a refusal changes nothing worth saving.
        Assert.Equal(success, TollvaneCloudGateway.IsImmediatePending);
        Assert.False(TollvaneRedeemProcessor.IsRedeeming);
        // The code the player typed must stay out of the log, whether it was granted or refused.
        Assert.False(_bed.Logs.Contains("WELCOME100"));
    }

    /// <summary>
    /// The limit is 64 units, so 65 is the shortest code that is too long. The padded row still has
    /// 65 once its blanks are removed, and text made up of blanks counts as empty.
    /// </summary>
    public static TheoryData<string, string, string> LocalRejections => new()
    {
        { "", "EMPTY_INPUT", "Enter a gift code first." },
        { " \t\n ", "EMPTY_INPUT", "Enter a gift code first." },
        { new string('A', 65), "CODE_TOO_LONG", "This gift code is too long." },
        { "  " + new string('A', 65) + "  ", "CODE_TOO_LONG", "This gift code is too long." },
    };

    [Theory]
    [MemberData(nameof(LocalRejections))]
    public void A_code_that_cannot_be_one_is_refused_at_once_without_asking_the_sdk(string code, string error, string message)
    {
        // The outcome is in the list as soon as Redeem returns, with no frame stepped and no
        // answer sent.
        var outcome = Assert.Single(_bed.Redeem(code));
        Assert.Equal((error, message), (outcome.ErrorCode, outcome.Message));
        Assert.Equal(0, _bed.RedeemCalls);
        Assert.False(TollvaneRedeemProcessor.IsRedeeming);
    }

    [Fact]
    public void Sixty_four_units_after_trimming_are_sent_and_a_surrogate_pair_counts_two()
    {
        // 68 units are typed but 64 remain after trimming, which is exactly the limit.
        _bed.Redeem("  " + new string('A', 64) + "  ");
        Assert.Equal(new string('A', 64), _bed.Bridge.CallsTo("redeemCode")[0].Args[0]);
        // Ends the first redeem, since the next call would otherwise meet one still in flight.
        _bed.Answer(GiftCodeTestBed.Refused("SERVER_REJECTED", "Gift code not found"));

        // 63 letters and an emoji look like 64 characters, but the emoji takes two UTF-16 units,
        // which makes 65.
        var outcome = Assert.Single(_bed.Redeem(new string('A', 63) + "😀"));
        Assert.Equal("CODE_TOO_LONG", outcome.ErrorCode);
    }

    [Fact]
    public void Gate_closed_signed_out_and_busy_are_refused_and_leave_the_redeem_in_flight_alone()
    {
        var first = _bed.Redeem("WELCOME100");
        // The busy refusal goes to the second caller's callback alone; the first list stays empty
        // and its redeem can still be granted below.
        Assert.Equal("REDEEM_BUSY", Assert.Single(_bed.Redeem("MERGE500")).ErrorCode);
        Assert.Empty(first);
        Assert.Equal(1, _bed.RedeemCalls);
        _bed.Answer(GiftCodeTestBed.Granted("rdm_a", 100));
        Assert.True(Assert.Single(first).Success);

        _bed.SignedIn = false;
        // Redeems twice, once for each value read. Both are refused at once, so the first does not
        // make the second busy.
        Assert.Equal(("AUTH_FAILED", Expired), (_bed.Redeem("X")[0].ErrorCode, _bed.Redeem("X")[0].Message));
        TollvaneCloudGateway.ResetForColdStart();
        // The account is still signed out here, yet the answer is SDK_NOT_READY, so the gate is
        // checked before the sign-in.
        Assert.Equal("SDK_NOT_READY", Assert.Single(_bed.Redeem("X")).ErrorCode);
        // Still the single call from the first redeem: none of the refusals reached the bridge.
        Assert.Equal(1, _bed.RedeemCalls);
    }

    [Fact]
    public void An_expired_sign_in_is_renewed_once_then_the_same_redeem_is_answered()
    {
        var outcomes = _bed.Redeem("WELCOME100");
        _bed.Answer(GiftCodeTestBed.Refused("AUTH_TOKEN_EXPIRED"));
        // The expired sign-in is not reported to the caller; the redeem stays open while the
        // player is asked to log in.
        Assert.Empty(outcomes);
        Assert.True(TollvaneRedeemProcessor.IsAwaitingRelogin);
        Assert.Single(_bed.Bridge.CallsTo("loginInteractive"));
        // The renewal starts a new deadline, 120 seconds from now, in place of the one set when
        // the code was sent. The last argument compares to three decimals.
        Assert.Equal(Time.realtimeSinceStartup + 120, TollvaneRedeemProcessor.DeadlineRealtime, 3);

        // The test does not redeem again: the next result event counts as the answer to the redeem
        // that was waiting for the login.
        _bed.Answer(GiftCodeTestBed.Granted("rdm_a", 100));
        Assert.True(Assert.Single(outcomes).Success);

        var second = _bed.Redeem("MERGE500");
        _bed.Answer(GiftCodeTestBed.Refused("UNAUTHORIZED"));
        // A second sign-in refusal for the same redeem ends it, since its one renewal is used up.
        _bed.Answer(GiftCodeTestBed.Refused("AUTH_TOKEN_EXPIRED"));
        Assert.Equal(("AUTH_TOKEN_EXPIRED", Expired), (Assert.Single(second).ErrorCode, second[0].Message));
        // One login for each of the two redeems, so the allowance starts afresh with every redeem.
        Assert.Equal(2, _bed.Bridge.CallsTo("loginInteractive").Length);
    }

    /// <summary>
    /// A plain redeem has 60 seconds. One that is renewing its sign-in has 120, counted from the
    /// refusal, and reports a code of its own.
    /// </summary>
    [Theory]
    [InlineData(false, 60, "REDEEM_TIMEOUT")]
    [InlineData(true, 120, "REDEEM_RELOGIN_TIMEOUT")]
    public void A_redeem_without_an_answer_ends_at_its_deadline_and_a_late_answer_is_only_logged(bool relogin, double seconds, string code)
    {
        var outcomes = _bed.Redeem("WELCOME100");
        if (relogin)
        {
            _bed.Answer(GiftCodeTestBed.Refused("AUTH_FAILED"));
        }

        // Half a second before the deadline the redeem must still be open; the next half second
        // reaches it, and Tick is what notices.
        _bed.Sdk.Host.Step(seconds - 0.5);
        TollvaneRedeemProcessor.Tick();
        Assert.Empty(outcomes);
        _bed.Sdk.Host.Step(0.5);
        TollvaneRedeemProcessor.Tick();
        Assert.Equal((code, General), (Assert.Single(outcomes).ErrorCode, outcomes[0].Message));

        _bed.Answer(GiftCodeTestBed.Granted("rdm_a", 100));
        Assert.Single(outcomes);
        // The late grant pays nothing, because without a redeem in flight the event only leaves a
        // log line.
        Assert.Equal(0, PlayerData.Diamonds);
        Assert.True(_bed.Logs.Contains("redeem_result_ignored | no request in flight"));
    }

    [Fact]
    public void A_key_already_in_the_ledger_grants_nothing_and_says_the_code_was_used()
    {
        // Seeds the ledger as if an earlier run had already paid this key.
        TollvaneCloudGateway.WriteLedger(TollvaneCloudGateway.ProcessedRedeemsKey, ["rdm_a"]);
        PlayerData.Diamonds = 3;
        var outcomes = _bed.Redeem("WELCOME100");
        _bed.Answer(GiftCodeTestBed.Granted("rdm_a", 100));

        var outcome = Assert.Single(outcomes);
        // The text is the same as for a code the server calls used; IdempotentHit and the error
        // code are what set this case apart.
        Assert.Equal((false, true, "REDEEM_ALREADY_PROCESSED", "You have already used this gift code."),
            (outcome.Success, outcome.IdempotentHit, outcome.ErrorCode, outcome.Message));
        Assert.Equal(3, PlayerData.Diamonds);
    }

    [Fact]
    public void A_refused_checkpoint_keeps_the_grant_and_its_open_receipt_and_tells_the_player_it_arrived()
    {
        _bed.CheckpointSucceeds = false;
        var outcomes = _bed.Redeem("WELCOME100");
        _bed.Answer(GiftCodeTestBed.Granted("rdm_a", 100));

        var outcome = Assert.Single(outcomes);
        // The outcome carries an error code although the diamonds arrived, so a code alone does
        // not mean that nothing was granted.
        Assert.Equal(("LOCAL_CHECKPOINT_FAILED", "Rewards have been delivered: Diamonds x100"), (outcome.ErrorCode, outcome.Message));
        Assert.Equal(100, PlayerData.Diamonds);
        Assert.Equal(1, GiftCodeTestBed.Ledger);
        // The receipt may be closed only after a checkpoint succeeds, so it stays open here
        // although the ledger already lists the key.
        Assert.True(File.Exists(TollvaneRedeemJournal.PathFor("rdm_a")));

        // The recovery closes it once checkpoints work again, without granting twice.
        _bed.CheckpointSucceeds = true;
        TollvaneRedeemJournal.Tick();
        Assert.True(File.Exists(TollvaneRedeemJournal.PathFor("rdm_a") + ".committed"));
        Assert.Equal(100, PlayerData.Diamonds);
    }

    [Fact]
    public void Cancelling_ends_a_redeem_in_flight_and_clears_an_idle_processor()
    {
        // Nullable, so that a listener never called is told apart from one that was given false:
        // Assert.False fails on null.
        bool? interactable = null;
        Action<bool> listener = value => interactable = value;
        TollvaneRedeemProcessor.InteractionStateChanged += listener;
        var outcomes = _bed.Redeem("WELCOME100");
        Assert.False(interactable);
        // A progress event, blanks around its state included, neither ends the redeem nor makes
        // the controls usable again.
        _bed.Deliver(("RedeemStateChanged", "{\"state\":\" requesting \"}"));
        Assert.False(interactable);

        // The reason given here is for the log; the player sees a fixed text.
        TollvaneRedeemProcessor.CancelAll("logout");
        Assert.Equal(("REDEEM_CANCELLED", "The gift code request was cancelled. Please try again."), (Assert.Single(outcomes).ErrorCode, outcomes[0].Message));
        Assert.True(interactable);

        int generation = TollvaneRedeemProcessor.Generation;
        TollvaneRedeemProcessor.CancelAll("cold_start_retry");
        // Cancelling with nothing in flight still raises the generation by one and writes its log
        // line.
        Assert.Equal(generation + 1, TollvaneRedeemProcessor.Generation);
        Assert.True(_bed.Logs.Contains("redeem_cancelled | cold_start_retry"));
        // The event is static, so a listener left on it would stay attached for later tests.
        TollvaneRedeemProcessor.InteractionStateChanged -= listener;
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_the_processor_is_idle()
    {
        TollvaneRedeemProcessor.Redeem("WELCOME100", _ => throw new InvalidOperationException("dialog gone"));
        // The exception must not come out of this call: it is caught and logged, and the processor
        // still becomes idle, so another code can be redeemed.
        _bed.Answer(GiftCodeTestBed.Refused("NETWORK_ERROR"));
        Assert.True(_bed.Logs.Contains("redeem_callback | dialog gone"));
        Assert.False(TollvaneRedeemProcessor.IsRedeeming);
    }
}
