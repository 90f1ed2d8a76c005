/*
 * Follows a purchase from startPurchase through the player's answer (confirm, cancel or pay later)
 * to PurchaseVerified and finishPurchase. The constructor starts the device with a fixed product
 * list but does not sign in, so a test calls Bootstrap when it needs a player. Idle lets the
 * worker finish before events are read, and the clock drives the delayed deliveries. A verified
 * purchase stays open in the game center store until the game finishes it as handled, which is
 * what redelivery rests on.
 */
using System.Text.Json.Nodes;
using Tollvane.GameCenter.Store;
using Tollvane.Kiln.Tests.Fakes;

namespace Tollvane.Kiln.Tests.Bridge;

[Collection(StaticStateCollection.Name)]
public sealed class PurchaseTests : IDisposable
{
    /// <summary>
    /// The entry with no productId sits beside two valid ones: the start must get past it and still
    /// sell the others.
    /// </summary>
    private const string Config = """
        {"appId":"tollvane-test","latencyMs":0,"products":[
          {"productId":"small_diamonds_packs","title":"Pouch of Diamonds","price":"$0.99","diamonds":60},
          {"productId":"big_diamonds_pack","title":"Bag of Diamonds","price":"$4.99","diamonds":330},
          {"title":"no id"}]}
        """;

    private readonly TempFolder _folder = new();
    private readonly KilnDevice _device;

    public PurchaseTests()
    {
        _device = new KilnDevice(_folder.Sub("a"), _folder.Sub("gc.db"));
        _device.Start(Config);
        _device.Idle();
    }

    public void Dispose()
    {
        _device.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void Payments_need_a_signed_in_player_and_a_listed_product()
    {
        Assert.Equal(false, _device.Call("canUsePayments"));
        _device.Call("startPurchase", "small_diamonds_packs");
        _device.Idle();
        Assert.Equal("NOT_SIGNED_IN", (string)_device.Game.Last("PurchaseStartFailed")!["errorCode"]!);

        _device.Bootstrap();
        Assert.Equal(true, _device.Call("canUsePayments"));
        Assert.Equal("$4.99", _device.Call("getLocalizedProductPrice", "big_diamonds_pack"));
        _device.Call("startPurchase", "huge_pack");
        _device.Idle();

        Assert.Equal("PRODUCT_NOT_FOUND", (string)_device.Game.Last("PurchaseStartFailed")!["errorCode"]!);
        // Events were not cleared in between, so this covers the refusal before the sign-in and
        // the one after it.
        Assert.DoesNotContain("PurchaseStarted", _device.Game.EventNames);
    }

    [Fact]
    public void Buy_stores_the_verified_purchase_before_reporting_it_and_only_the_first_of_a_product_is_doubled()
    {
        _device.Bootstrap();
        _device.Game.ClearEvents();

        var first = Buy("small_diamonds_packs");

        Assert.Equal(["PurchaseStarted", "PaymentUiStateChanged", "PaymentUiStateChanged", "PurchaseVerified"], _device.Game.EventNames);
        Assert.Equal([true, false], _device.Game.Events.Where(static e => e.Name == "PaymentUiStateChanged").Select(static e => (bool)JsonNode.Parse(e.Payload)!["visible"]!));
        Assert.Matches("^txn_[0-9a-f]{32}$", (string)first["transactionKey"]!);
        // The reward is the product's 60 diamonds under the key 1, handed over as JSON text inside
        // the JSON payload.
        Assert.Equal(("small_diamonds_packs", """{"rewards":{"1":60}}""", "DIRECT_GAMECENTER", "purchase"),
            ((string)first["productId"]!, (string)first["rewardJson"]!, (string)first["authorityMode"]!, (string)first["source"]!));
        Assert.StartsWith("grant_", (string)first["grantId"]!);
        // Nothing has finished the purchase yet, so the store lists it as open under the key the
        // game was given.
        using (var store = SqliteGameCenterStore.Open(_device.GameCenterFile))
        {
            Assert.Equal((string)first["transactionKey"]!, Assert.Single(store.ReadOpenPurchases(_device.UserId)).TransactionKey);
        }

        // A repeat of the same product brings an empty reward. The count is per product, so the
        // big pack bought afterwards still gives its 330.
        Assert.Equal("{}", (string)Buy("small_diamonds_packs")["rewardJson"]!);
        Assert.Equal("""{"rewards":{"1":330}}""", (string)Buy("big_diamonds_pack")["rewardJson"]!);
    }

    [Fact]
    public void A_handled_finish_closes_the_purchase_and_an_unhandled_one_comes_again_after_30_seconds_and_after_a_restart()
    {
        _device.Bootstrap();
        var handled = (string)Buy("small_diamonds_packs")["transactionKey"]!;
        var open = (string)Buy("big_diamonds_pack")["transactionKey"]!;
        _device.Game.ClearEvents();

        _device.Call("finishPurchase", handled, true);
        _device.Call("finishPurchase", open, false);
        _device.Idle();

        Assert.Equal([(handled, "FINALIZED"), (open, "RETRY_PENDING")], Finished());
        _device.Game.ClearEvents();
        // 29 s after the unhandled finish nothing may come; the next second makes it 30. The
        // handled purchase stays silent throughout.
        _device.Clock.Advance(29_000);
        _device.Idle();
        Assert.Empty(_device.Game.EventNames);
        _device.Clock.Advance(1_000);
        _device.Idle();
        Assert.Equal(["RecoveryStateChanged", "PurchaseVerified"], _device.Game.EventNames);
        // The first delivery counts as attempt 1, so the first redelivery is 2.
        Assert.Equal(("purchase", 2), ((string)_device.Game.Last("RecoveryStateChanged")!["chain"]!, (int)_device.Game.Last("RecoveryStateChanged")!["attempt"]!));
        Assert.Equal(open, (string)_device.Game.Last("PurchaseVerified")!["transactionKey"]!);

        _device.Restart();

        var names = _device.Game.EventNames;
        // Slices from BootstrapReady to the end: the open purchase comes after the session is
        // ready, without a wait on the clock, and the handled one does not come.
        Assert.Equal(["BootstrapReady", "RecoveryStateChanged", "PurchaseVerified"], names[Array.IndexOf(names, "BootstrapReady")..]);
        Assert.Equal(open, (string)_device.Game.Last("PurchaseVerified")!["transactionKey"]!);
        Assert.Equal("""{"rewards":{"1":330}}""", (string)_device.Game.Last("PurchaseVerified")!["rewardJson"]!);
    }

    [Fact]
    public void Cancel_ends_the_purchase_and_pay_later_completes_twenty_seconds_later()
    {
        _device.Bootstrap();
        _device.Call("startPurchase", "small_diamonds_packs");
        _device.Idle();
        _device.Game.ClearEvents();
        _device.Bridge.CancelPurchase("small_diamonds_packs");
        _device.Idle();
        Assert.Equal(["PaymentUiStateChanged", "PurchaseCanceled"], _device.Game.EventNames);

        _device.Call("startPurchase", "small_diamonds_packs");
        _device.Idle();
        _device.Game.ClearEvents();
        _device.Bridge.PayLater("small_diamonds_packs");
        _device.Idle();
        _device.Clock.Advance(19_900);
        _device.Idle();
        Assert.Equal(["PaymentUiStateChanged", "PurchasePending"], _device.Game.EventNames);

        _device.Clock.Advance(100);
        _device.Idle();
        Assert.Equal("PurchaseVerified", _device.Game.EventNames[^1]);
        // The canceled attempt did not use up the first-purchase reward.
        Assert.Equal("""{"rewards":{"1":60}}""", (string)_device.Game.Last("PurchaseVerified")!["rewardJson"]!);
    }

    [Fact]
    public void An_open_purchase_is_delivered_only_to_the_account_that_paid_for_it()
    {
        _device.Bootstrap();
        var code = _device.Bridge.Account!.AccountCode;
        var paid = (string)Buy("small_diamonds_packs")["transactionKey"]!;
        _device.Call("startPurchase", "big_diamonds_pack");
        _device.Idle();
        // The payer leaves two kinds of unfinished business: one purchase verified but not
        // finished, one still pending.
        _device.Bridge.PayLater("big_diamonds_pack");
        _device.Idle();
        Assert.Equal(true, _device.Call("signOut"));
        string otherCode;
        using (var store = SqliteGameCenterStore.Open(_device.GameCenterFile))
        {
            otherCode = store.CreateGuestAccount(DateTimeOffset.UnixEpoch).AccountCode;
        }

        _device.Restart();
        _device.Bridge.UseAccountCode(otherCode);
        _device.Idle();
        // Long enough for the pending payment to complete and for a redelivery after it, had
        // either been meant for this account.
        _device.Clock.Advance(NimbraSdkKilnBridge.PendingCompletesAfterMs + NimbraSdkKilnBridge.RedeliverAfterMs);
        _device.Idle();

        // Shows that the other account did get a session, so the silence is not just a failed
        // sign-in.
        Assert.NotNull(_device.Game.Last("BootstrapReady"));
        Assert.DoesNotContain("PurchaseVerified", _device.Game.EventNames);

        Assert.Equal(true, _device.Call("signOut"));
        _device.Restart();
        _device.Bridge.UseAccountCode(code);
        _device.Idle();

        var delivered = _device.Game.Events.Where(static e => e.Name == "PurchaseVerified")
            .Select(static e => (string)JsonNode.Parse(e.Payload)!["productId"]!).Order().ToArray();
        Assert.Equal(["big_diamonds_pack", "small_diamonds_packs"], delivered);
        // The same transaction key as at the time of payment: the purchase is delivered again, not
        // made anew.
        Assert.Contains(_device.Game.Events, e => e.Name == "PurchaseVerified" && e.Payload.Contains(paid, StringComparison.Ordinal));
    }

    /// <summary>
    /// Needs a signed-in player and a listed product. The purchase is left open, so a test that
    /// wants it closed has to call finishPurchase.
    /// </summary>
    private JsonObject Buy(string productId)
    {
        _device.Call("startPurchase", productId);
        _device.Idle();
        _device.Bridge.ConfirmPurchase(productId);
        _device.Idle();
        return _device.Game.Last("PurchaseVerified")!;
    }

    private (string, string)[] Finished() =>
        [.. _device.Game.Events.Where(static e => e.Name == "PurchaseFinished")
            .Select(static e => JsonNode.Parse(e.Payload)!)
            .Select(static p => ((string)p["transactionKey"]!, (string)p["finalizationState"]!))];
}
