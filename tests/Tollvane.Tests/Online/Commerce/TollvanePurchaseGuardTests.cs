/*
 * Drives TollvanePurchaseProcessor through refused starts, a timeout, a bridge failure, SDK events
 * and account switches, then checks the guard, the message shown, the bridge calls and the log.
 * The guard is armed by StartPurchase, which also calls the bridge, or by BeginInFlight when a
 * test wants the guard alone. Processor and gateway are static, so each test gets its own
 * CommerceTestBed and disposes it afterwards. Tests step the host to move time, which checks the
 * 180 second limit without waiting.
 */
using Tollvane.Engine.Logging;
using Tollvane.Online.Commerce;
using Tollvane.Online.Core;

namespace Tollvane.Tests.Online.Commerce;

/// <summary>Starting a purchase, the one-in-flight guard and the events that arm and release it.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class TollvanePurchaseGuardTests : IDisposable
{
    private readonly CommerceTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Columns after the product id are ready, signedIn, canPay and inFlight. The two signed-out
    /// rows differ in inFlight alone and give the same message, so the session is judged before the
    /// guard. The last row meets every other condition, which leaves the guard as the sole reason
    /// to refuse.
    /// </summary>
    [Theory]
    [InlineData("", true, true, true, false, "This product is unavailable.")]
    [InlineData("small_diamonds_packs", false, true, true, false, "Online services are not ready. Please try again shortly.")]
    [InlineData("small_diamonds_packs", true, false, true, false, "Your session has expired. Please sign in again.")]
    [InlineData("small_diamonds_packs", true, false, true, true, "Your session has expired. Please sign in again.")]
    [InlineData("small_diamonds_packs", true, true, false, false, "Purchases are temporarily unavailable. Please try again later.")]
    [InlineData("small_diamonds_packs", true, true, true, true, "A payment is still being processed. Please try again in a moment.")]
    public void A_start_that_cannot_pay_now_says_why_and_calls_nothing(string productId, bool ready, bool signedIn, bool canPay, bool inFlight, string message)
    {
        // A cold-start reset takes the gateway out of its ready state, which is how the row with
        // ready false gets its message.
        if (!ready)
        {
            TollvaneCloudGateway.ResetForColdStart();
        }

        _bed.SignedIn = signedIn;
        _bed.CanPay = canPay;
        if (inFlight)
        {
            // Arms the guard without a real start, so the bridge log stays empty and the check for
            // no startPurchase call holds.
            TollvanePurchaseProcessor.BeginInFlight();
        }

        TollvanePurchaseProcessor.StartPurchase(productId);

        Assert.Equal(message, _bed.Message);
        Assert.Empty(_bed.Bridge.CallsTo("startPurchase"));
        // A refusal must neither arm a free guard nor release one that an earlier purchase holds.
        Assert.Equal(inFlight, TollvanePurchaseProcessor.IsPurchaseInFlight);
    }

    [Fact]
    public void A_second_tap_waits_for_the_first_until_the_guard_runs_out_a_frame_after_its_deadline()
    {
        TollvanePurchaseProcessor.StartPurchase("small_diamonds_packs");
        _bed.Sdk.Host.Step(60);
        TollvanePurchaseProcessor.StartPurchase("medium_diamonds_packs");

        Assert.Equal(["small_diamonds_packs"], _bed.Bridge.CallsTo("startPurchase").Select(static c => (string)c.Args[0]!));
        // The guard lasts 180 seconds and 60 have passed, so 120.0 remain.
        Assert.True(_bed.Logs.Contains("purchase_blocked_in_flight | productId=medium_diamonds_packs remaining=120.0s"));

        // A visible payment sheet starts the 180 seconds afresh. The next step reaches 239.9
        // seconds after the tap but 179.9 after this event, so the guard must still hold.
        _bed.Deliver(("PaymentUiStateChanged", "{\"visible\":true,\"messageKey\":\"sheet\"}"));
        _bed.Sdk.Host.Step(179.9);
        TollvanePurchaseProcessor.Tick();
        Assert.True(TollvanePurchaseProcessor.IsPurchaseInFlight);
        // Brings the time since the sheet event to 180.1 seconds, just past the deadline.
        _bed.Sdk.Host.Step(0.2);
        TollvanePurchaseProcessor.Tick();
        TollvanePurchaseProcessor.Tick();

        Assert.False(TollvanePurchaseProcessor.IsPurchaseInFlight);
        // Two ticks ran past the deadline, yet the timeout is logged once: a released guard does
        // not expire again.
        Assert.Equal(1, _bed.Logs.Count("purchase_guard_timeout | no terminal payment event within 180s; releasing the in-flight guard"));
        TollvanePurchaseProcessor.StartPurchase("medium_diamonds_packs");
        Assert.Equal(2, _bed.Bridge.CallsTo("startPurchase").Length);
    }

    [Fact]
    public void A_start_the_bridge_throws_on_releases_the_guard_and_says_the_payment_failed()
    {
        // Makes the bridge throw on startPurchase. Without a release here, the player would be
        // locked out until the timeout although no payment is running.
        _bed.Bridge.Fail("startPurchase", "store gone");

        TollvanePurchaseProcessor.StartPurchase("small_diamonds_packs");

        Assert.False(TollvanePurchaseProcessor.IsPurchaseInFlight);
        Assert.Equal("Payment failed. Please try again.", _bed.Message);
        Assert.Contains("[TLV][Cloud] purchase_start_failed | bridge exception=InvalidOperationException: store gone", _bed.Logs.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Columns after the payload are the guard before, the guard after, the message and a log
    /// fragment, where null skips the log check. A visible flag of false leaves an armed guard
    /// armed. With the unreadable flag "maybe" or none at all, the logged value equals the guard's
    /// state. PurchaseCanceled releases the guard even when its payload is not JSON.
    /// </summary>
    [Theory]
    [InlineData("PurchaseStarted", "{\"productId\":\"p\"}", false, true, "", "purchase_started | productId=p")]
    [InlineData("PaymentUiStateChanged", "{\"visible\":\"TRUE\",\"messageKey\":\"k\"}", false, true, "", "payment_ui_state | visible=True messageKey=k")]
    [InlineData("PaymentUiStateChanged", "{\"visible\":false}", true, true, "", "payment_ui_state | visible=False messageKey=")]
    [InlineData("PaymentUiStateChanged", "{\"visible\":\"maybe\"}", true, true, "", "payment_ui_state | visible=True messageKey=")]
    [InlineData("PaymentUiStateChanged", "{}", false, false, "", "payment_ui_state | visible=False messageKey=")]
    [InlineData("PurchaseFinished", "{\"transactionKey\":\"txn_a\",\"localHandled\":true,\"finalizationState\":\"FINALIZED\"}", true, false, "", "purchase_finished | transactionKey=")]
    [InlineData("PurchasePending", "{}", true, false, "Payment is pending. It will be delivered automatically.", null)]
    [InlineData("PurchaseCanceled", "not json", true, false, "Payment cancelled.", null)]
    [InlineData("PurchaseStartFailed", "{\"errorCode\":\"PRODUCT_NOT_FOUND\"}", true, false, "Payment failed. Please try again.", "purchase_start_failed | errorCode=PRODUCT_NOT_FOUND")]
    [InlineData("ServerGrantResult", "{\"transactionKey\":\"txn_a\"}", true, true, "", "server_grant_result | ignored in Direct mode; transactionKey=")]
    [InlineData("RecoveryStateChanged", "{\"chain\":\"purchase\",\"attempt\":2}", true, true, "", "recovery_state | chain=purchase attempt=2")]
    [InlineData("ServerGrantResult", "{}", false, false, "", "server_grant_result")]
    public void Purchase_events_move_the_guard_and_speak_as_they_should(string name, string payload, bool armedBefore, bool armedAfter, string message, string? logged)
    {
        if (armedBefore)
        {
            TollvanePurchaseProcessor.BeginInFlight();
        }

        // True means the event was consumed, which holds for these names whatever the payload or
        // guard state.
        Assert.True(TollvanePurchaseProcessor.HandleSdkEvent(name, payload));

        Assert.Equal(armedAfter, TollvanePurchaseProcessor.IsPurchaseInFlight);
        Assert.Equal(message, _bed.Message);
        if (logged is not null)
        {
            Assert.True(_bed.Logs.Contains(logged), logged);
        }

        // Raw transaction keys must stay out of the log, and none of these events may finish a
        // transaction or write to the ledger.
        Assert.False(_bed.Logs.Contains("txn_a"));
        Assert.Empty(_bed.Finishes());
        Assert.Equal(0, CommerceTestBed.Ledger);
    }

    /// <summary>
    /// Event names are matched by case, so purchaseverified is not taken, and a null name is
    /// declined without throwing.
    /// </summary>
    [Theory]
    [InlineData("RedeemResult")]
    [InlineData("BootstrapReady")]
    [InlineData("purchaseverified")]
    [InlineData(null)]
    public void Other_events_are_left_for_the_next_handler(string? name) =>
        Assert.False(TollvanePurchaseProcessor.HandleSdkEvent(name, "{}"));

    /// <summary>
    /// The first reset finds no guard and must stay silent; the second finds one, releases it and
    /// logs a warning with its reason.
    /// </summary>
    [Fact]
    public void An_account_switch_releases_the_guard_and_says_so_only_when_one_was_held()
    {
        TollvanePurchaseProcessor.ResetForAccountSwitch("sign_out");
        Assert.False(_bed.Logs.Contains("purchase_guard_reset"));

        TollvanePurchaseProcessor.BeginInFlight();
        TollvanePurchaseProcessor.ResetForAccountSwitch("cold_start_retry");

        Assert.False(TollvanePurchaseProcessor.IsPurchaseInFlight);
        Assert.Equal(0, TollvanePurchaseProcessor.RemainingInFlightSeconds());
        Assert.Contains("[TLV][Cloud] purchase_guard_reset | reason=cold_start_retry", _bed.Logs.Messages(LogLevel.Warning));
    }
}
