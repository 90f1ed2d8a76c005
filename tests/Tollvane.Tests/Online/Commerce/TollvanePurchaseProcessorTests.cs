/*
 * Follows verified purchases from the SDK event to the diamond balance, the ledger of processed
 * transactions, the finish call back to the bridge, the banner and the log. A grant adds the
 * catalog's base diamonds and any extra from rewardJson, records the transaction key, and asks for
 * a local checkpoint, whose result decides the flag sent with the finish. The ledger is what keeps
 * a redelivered transaction from paying twice. The tests cover single results, repeats, refused
 * checkpoints, many threads, malformed input and pending purchases, with CommerceTestBed resetting
 * the shared static state around each.
 */
using System.Globalization;
using Tollvane.Game.State;
using Tollvane.Online.Commerce;
using Tollvane.Online.Core;
using Tollvane.Sdk;

namespace Tollvane.Tests.Online.Commerce;

/// <summary>
/// Balance, ledger and guard are static, so these tests must not overlap with others that use them.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class TollvanePurchaseProcessorTests : IDisposable
{
    private const string NotDelivered = "Payment succeeded, but the reward could not be delivered. It will be retried automatically.";

    private readonly CommerceTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// A finish is written as key:flag, and the flag is True just for rows that grant. A foreign
    /// authority is finished with False but shows no banner, unlike a failed reward. With no key
    /// there is nothing to finish. In the 32-bit row the extra fits by itself, but 60 + 2147483600
    /// = 2147483660 is above 2147483647.
    /// </summary>
    public static TheoryData<string, string, int, string, string, string?> VerifiedCases => new()
    {
        // name, payload, diamonds granted, finishes, banner, code in the log
        { "base only", CommerceTestBed.VerifiedPayload("txn_a"), 60, "txn_a:True", "Received 60 Diamonds", null },
        { "first purchase extra", CommerceTestBed.VerifiedPayload("txn_a", rewardJson: "{\"rewards\":{\"1\":60}}"), 120, "txn_a:True", "Received 120 Diamonds", null },
        { "reward sent as an object", "{\"transactionKey\":\"txn_a\",\"productId\":\"small_diamonds_packs\",\"rewardJson\":{ \"rewards\" : { \"1\" : 60 } },\"authorityMode\":\"DIRECT_GAMECENTER\"}", 120, "txn_a:True", "Received 120 Diamonds", null },
        { "blank reward", CommerceTestBed.VerifiedPayload("txn_a", "big_diamonds_pack_6", "  "), 9000, "txn_a:True", "Received 9000 Diamonds", null },
        { "empty authority", CommerceTestBed.VerifiedPayload("txn_a", authority: ""), 0, "txn_a:False", "", null },
        { "other authority", CommerceTestBed.VerifiedPayload("txn_a", authority: "direct_gamecenter"), 0, "txn_a:False", "", null },
        { "unknown product", CommerceTestBed.VerifiedPayload("txn_a", "huge_pack"), 0, "txn_a:False", NotDelivered, "PRODUCT_NOT_IN_CATALOG" },
        { "retired product", CommerceTestBed.VerifiedPayload("txn_a", "retired_pack"), 0, "txn_a:False", NotDelivered, "PRODUCT_NOT_IN_CATALOG" },
        { "free pack", CommerceTestBed.VerifiedPayload("txn_a", "free_pack"), 0, "txn_a:False", NotDelivered, "PRODUCT_NOT_IN_CATALOG" },
        { "no key", CommerceTestBed.VerifiedPayload(""), 0, "", NotDelivered, "TRANSACTION_KEY_MISSING" },
        { "key with separator", CommerceTestBed.VerifiedPayload("txn_a;txn_b"), 0, "txn_a;txn_b:False", NotDelivered, "TRANSACTION_KEY_INVALID" },
        { "key with blanks", CommerceTestBed.VerifiedPayload(" txn_a"), 0, " txn_a:False", NotDelivered, "TRANSACTION_KEY_INVALID" },
        { "other item", CommerceTestBed.VerifiedPayload("txn_a", rewardJson: "{\"2\":5}"), 0, "txn_a:False", NotDelivered, "REWARD_UNSUPPORTED_ITEM" },
        { "broken reward", CommerceTestBed.VerifiedPayload("txn_a", rewardJson: "{\"1\":"), 0, "txn_a:False", NotDelivered, "REWARD_MALFORMED" },
        { "fractional reward", CommerceTestBed.VerifiedPayload("txn_a", rewardJson: "{\"1\":2.0}"), 0, "txn_a:False", NotDelivered, "REWARD_AMOUNT_INVALID" },
        { "reward past 32 bits", CommerceTestBed.VerifiedPayload("txn_a", rewardJson: "{\"1\":2147483600}"), 0, "txn_a:False", NotDelivered, "REWARD_OVERFLOW" },
        { "not an object", "[1,2]", 0, "", "", null },
    };

    [Theory]
    [MemberData(nameof(VerifiedCases))]
    public void A_verified_purchase_is_granted_only_when_every_part_of_it_holds(
        string name, string payload, int granted, string finishes, string banner, string? code)
    {
        // A starting balance of 5 tells adding from overwriting: a grant of 60 must give 65.
        PlayerData.Diamonds = 5;
        // The guard is armed first so that the check below proves a verified event releases it,
        // even when the reward is refused or the payload is not an object.
        TollvanePurchaseProcessor.BeginInFlight();

        _bed.Deliver((CommerceTestBed.Verified, payload));

        Assert.True(PlayerData.Diamonds == 5 + granted, name);
        // The stored value must match the one in memory. The fallback of 5 lets refused rows pass
        // whether or not the key was ever written.
        Assert.Equal(5 + granted, Tollvane.Engine.Storage.Preferences.GetInt(PlayerData.KeyDiamonds, 5));
        Assert.Equal(granted > 0 ? 1 : 0, CommerceTestBed.Ledger);
        Assert.Equal(finishes.Length == 0 ? [] : [finishes], _bed.Finishes());
        Assert.Equal(banner, _bed.Message);
        Assert.False(TollvanePurchaseProcessor.IsPurchaseInFlight);
        // A grant makes one checkpoint call and leaves an immediate cloud save pending; a refusal
        // causes neither.
        Assert.Equal(granted > 0, _bed.Bridge.CallsTo("checkpointCloudLocal").Length == 1);
        Assert.Equal(granted > 0, TollvaneCloudGateway.IsImmediatePending);
        if (code is not null)
        {
            Assert.True(_bed.Logs.Contains("reward not applied (" + code + ")"), name);
        }

        Assert.False(_bed.Logs.Contains("txn_a"), "a raw transaction key reached the log");
    }

    [Fact]
    public void A_balance_that_would_pass_32_bits_refuses_the_grant_and_stays()
    {
        // Leaves room for 647 diamonds, less than the pack gives. The grant is refused whole
        // instead of being cut to fit, and no ledger entry is made, so the key is not marked as
        // paid.
        PlayerData.Diamonds = 2147483000;

        _bed.Deliver((CommerceTestBed.Verified, CommerceTestBed.VerifiedPayload("txn_a", "big_diamonds_pack_2")));

        Assert.Equal(2147483000, PlayerData.Diamonds);
        Assert.Equal(0, CommerceTestBed.Ledger);
        Assert.True(_bed.Logs.Contains("reward not applied (REWARD_OVERFLOW)"));
    }

    [Fact]
    public void The_same_transaction_delivered_again_in_one_burst_is_granted_once_and_finished_each_time()
    {
        // 60 base diamonds and 60 extra make the 120 expected below, once.
        var payload = CommerceTestBed.VerifiedPayload("txn_a", rewardJson: "{\"1\":60}");

        _bed.Deliver((CommerceTestBed.Verified, payload), (CommerceTestBed.Verified, payload), (CommerceTestBed.Verified, payload));

        Assert.Equal(120, PlayerData.Diamonds);
        Assert.Equal(1, CommerceTestBed.Ledger);
        // Repeats are finished with True as well, since the first delivery already paid; the other
        // two show up as idempotent hits.
        Assert.Equal(["txn_a:True", "txn_a:True", "txn_a:True"], _bed.Finishes());
        Assert.Equal(2, _bed.Logs.Count("purchase_idempotent_hit"));
        Assert.Equal(1, _bed.Logs.Count("purchase_granted"));
    }

    [Fact]
    public void A_refused_checkpoint_keeps_the_grant_shows_it_arriving_and_resolves_on_redelivery()
    {
        // The grant and its ledger entry come before the checkpoint and are not rolled back when
        // it is refused. The False finish reports that the transaction is not settled yet.
        _bed.CheckpointSucceeds = false;
        var payload = CommerceTestBed.VerifiedPayload("txn_a");

        _bed.Deliver((CommerceTestBed.Verified, payload));

        Assert.Equal(60, PlayerData.Diamonds);
        Assert.Equal(1, CommerceTestBed.Ledger);
        Assert.Equal(["txn_a:False"], _bed.Finishes());
        Assert.Equal("Received 60 Diamonds", _bed.Message);
        Assert.True(_bed.Logs.Contains("reward not applied (LOCAL_CHECKPOINT_FAILED)"));

        _bed.CheckpointSucceeds = true;
        // The ledger now holds the key, so redelivery adds no diamonds. With the checkpoint
        // working again, it ends in a True finish.
        _bed.Deliver((CommerceTestBed.Verified, payload));

        Assert.Equal(60, PlayerData.Diamonds);
        Assert.Equal(["txn_a:False", "txn_a:True"], _bed.Finishes());
    }

    [Fact]
    public void A_ledger_that_holds_the_key_pays_nothing_again_even_from_a_long_ledger()
    {
        // Keys are txn_ and 32 hex digits. The first and last entries are both delivered below, so
        // a ledger that dropped old keys or searched only part of its length would pay again.
        var ledger = Enumerable.Range(0, 5000).Select(static i => "txn_" + i.ToString("x32")).ToList();
        TollvaneCloudGateway.WriteLedger(TollvaneCloudGateway.ProcessedTransactionsKey, ledger);

        // The third key has the same number in 31 digits, one leading zero fewer. Keys are
        // compared as whole strings, so this one is new: it pays 60 and becomes entry 5001.
        _bed.Deliver(
            (CommerceTestBed.Verified, CommerceTestBed.VerifiedPayload(ledger[0])),
            (CommerceTestBed.Verified, CommerceTestBed.VerifiedPayload(ledger[4999])),
            (CommerceTestBed.Verified, CommerceTestBed.VerifiedPayload("txn_" + 2500.ToString("x31"))));

        Assert.Equal(60, PlayerData.Diamonds);
        Assert.Equal(5001, CommerceTestBed.Ledger);
    }

    [Fact]
    public void The_same_event_a_thousand_times_from_32_sdk_threads_is_one_grant_and_one_entry()
    {
        var payload = CommerceTestBed.VerifiedPayload("txn_a", rewardJson: "{\"rewards\":{\"1\":60}}");
        // Taken once on the test thread, so the worker threads share one listener.
        var listener = _bed.Bridge.Listener!;
        // Holds the 32 threads until all have arrived, so their calls overlap as much as possible.
        var start = new Barrier(32);
        var threads = Enumerable.Range(0, 32).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            // Thread t takes t, t + 32, t + 64 and so on. Since 1000 = 31 * 32 + 8, threads 0 to 7
            // send 32 events and the rest 31, which makes exactly 1000.
            for (var i = t; i < 1000; i += 32)
            {
                listener.Call("onKilnEvent", CommerceTestBed.Verified, payload);
            }
        })).ToList();
        threads.ForEach(static t => t.Start());
        // Frames are pumped here while the workers send, and on after they end until all 1000
        // finishes are in, because events may still be queued when the last thread stops.
        while (threads.Any(static t => t.IsAlive) || _bed.Finishes().Length < 1000)
        {
            _bed.Sdk.Frame();
        }

        Assert.Equal(120, PlayerData.Diamonds);
        Assert.Equal(1, CommerceTestBed.Ledger);
        Assert.Equal(1, _bed.Logs.Count("purchase_granted"));
        // One delivery pays and the other 999 find its key in the ledger.
        Assert.Equal(999, _bed.Logs.Count("purchase_idempotent_hit"));
        Assert.All(_bed.Finishes(), static f => Assert.Equal("txn_a:True", f));
    }

    [Fact]
    public void Five_hundred_forged_or_tampered_results_grant_nothing()
    {
        // The fixed seed makes the run repeatable, so a failure can be reproduced.
        var random = new Random(17);
        // These differ from the accepted DIRECT_GAMECENTER by case, by a blank at either end or by
        // the whole word; the match must be exact.
        string[] authorities = ["", "SERVER", "direct_gamecenter", "DIRECT_GAMECENTER ", " DIRECT_GAMECENTER", "DIRECT", "CLIENT"];
        string[] products = ["SMALL_DIAMONDS_PACKS", "small_diamonds_packs ", "retired_pack", "free_pack", "", "big_diamonds_pack_7"];
        // Each text is refused on its own or with the pack's 9000 diamonds: 2147483647 is a valid
        // amount, but no base can be added to it.
        string[] rewards = ["{\"1\":-60}", "{\"1\":0}", "{\"1\":6e1}", "{\"1\":60.5}", "{\"2\":60}", "{\"1\":\"60x\"}", "{\"items\":[60]}", "{\"1\":60", "[{\"1\":60}]", "{\"1\":2147483647}", "{\"1\":true}"];
        // The last group spoils just the key, by leaving it empty, adding white space at an end or
        // putting in a semicolon. {0} is replaced by the loop index.
        string[] keys = ["", " txn_{0}", "txn_{0} ", "txn_{0};txn_y", ";{0}", "\ttxn_{0}", "txn_{0}\n"];
        var sent = 0;
        for (var i = 0; i < 500; i++)
        {
            var key = "txn_forged_" + i;
            // The remainder picks which part is spoiled, 125 payloads each, while the other parts
            // stay valid. A grant therefore points to the one check that failed.
            var payload = (i % 4) switch
            {
                0 => CommerceTestBed.VerifiedPayload(key, authority: authorities[random.Next(authorities.Length)]),
                1 => CommerceTestBed.VerifiedPayload(key, products[random.Next(products.Length)]),
                2 => CommerceTestBed.VerifiedPayload(key, "big_diamonds_pack_6", rewards[random.Next(rewards.Length)]),
                _ => CommerceTestBed.VerifiedPayload(string.Format(CultureInfo.InvariantCulture, keys[random.Next(keys.Length)], i)),
            };
            _bed.Bridge.EmitBurst((CommerceTestBed.Verified, payload));
            sent++;
            // Events pile up and are handled 50 at a time, so refusals are also tested within a
            // batch.
            if (i % 50 == 49)
            {
                _bed.Sdk.Frame();
            }
        }

        _bed.Sdk.Frame();
        Assert.Equal(500, sent);
        Assert.Equal(0, PlayerData.Diamonds);
        Assert.Equal(0, CommerceTestBed.Ledger);
        Assert.Equal(0, _bed.Logs.Count("purchase_granted"));
        // A refused transaction may be finished with False, but a True finish would report it as
        // delivered.
        Assert.DoesNotContain(_bed.Finishes(), static f => f.EndsWith(":True", StringComparison.Ordinal));
    }

    [Fact]
    public void A_pending_purchase_is_never_granted_before_it_completes()
    {
        // Arms the guard by a real start; the pending event then releases it, so the player can
        // buy something else while the payment waits.
        TollvanePurchaseProcessor.StartPurchase("small_diamonds_packs");
        _bed.Deliver(("PurchaseStarted", "{\"productId\":\"small_diamonds_packs\"}"), ("PurchasePending", "{}"));

        Assert.Equal("Payment is pending. It will be delivered automatically.", _bed.Message);
        Assert.False(TollvanePurchaseProcessor.IsPurchaseInFlight);
        // PurchaseFinished, RecoveryStateChanged and ServerGrantResult follow a purchase but carry
        // no right to a reward, even when they name its transaction. The 20 seconds that follow
        // give any delayed grant time to show.
        _bed.Deliver(("PurchaseFinished", "{\"transactionKey\":\"txn_a\",\"localHandled\":false}"), ("RecoveryStateChanged", "{\"chain\":\"purchase\",\"attempt\":1}"), ("ServerGrantResult", "{\"transactionKey\":\"txn_a\"}"));
        _bed.Sdk.Host.RunFor(20);
        Assert.Equal(0, PlayerData.Diamonds);
        Assert.Equal(0, CommerceTestBed.Ledger);

        // The verified event pays although the guard was released long before: a grant does not
        // depend on it.
        _bed.Deliver((CommerceTestBed.Verified, CommerceTestBed.VerifiedPayload("txn_a")));
        Assert.Equal(60, PlayerData.Diamonds);
    }
}
