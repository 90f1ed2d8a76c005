/*
 * Turns an accepted answer into diamonds, once per redeem key. The steps run in a fixed order:
 * receipt, balance, ledger, flush, checkpoint, and only then is the receipt closed. A rejection
 * before the receipt is written leaves the wallet as it was, and an interruption after it leaves
 * an open receipt for the recovery to find. GrantHook marks the points between these steps.
 */
using System.Globalization;
using Tollvane.Engine.Storage;
using Tollvane.Game.State;
using Tollvane.Online.Commerce;
using Tollvane.Online.Core;

namespace Tollvane.Online.GiftCode;

public static partial class TollvaneRedeemProcessor
{
    /// <summary>Test hooks between the grant's steps, where a kill must still leave one grant after recovery.</summary>
    internal static Action<string>? GrantHook;

    /// <summary>
    /// Checks run from the cheapest refusal to the first lasting change: key, ledger, payload,
    /// amount, room in the balance. The caller passes the returned outcome to FinishTerminal, which
    /// saves to the cloud only when Success is true.
    /// </summary>
    internal static TollvaneRedeemOutcome GrantRedeemReward(string? transactionKey, string? redeemId, string? rewardJson)
    {
        // The redeem id stands in only when the transaction key is null or empty. A key of blanks
        // is kept here and refused by the trim check below.
        string key = string.IsNullOrEmpty(transactionKey) ? redeemId ?? string.Empty : transactionKey;
        if (key.Length == 0)
        {
            TollvaneCloudDiagnostics.LogError("redeem_grant", "missing transactionKey/redeem_id; reward rejected");
            return TollvaneRedeemOutcome.Fail(TollvanePurchaseProcessor.ErrorTransactionKeyMissing);
        }

        // The ledger splits on ';' and trims what it reads, so such a key would never be found again and the same
        // answer would grant twice; its receipt could never be recovered either.
        if (key.Contains(';', StringComparison.Ordinal) || key.AsSpan().Trim().Length != key.Length)
        {
            TollvaneCloudDiagnostics.LogError("redeem_grant", "transaction key not usable in the ledger; reward rejected");
            return TollvaneRedeemOutcome.Fail(TollvanePurchaseProcessor.ErrorTransactionKeyInvalid);
        }

        string keyHash = TollvaneCloudDiagnostics.HashPrefix(key);
        // Looked up before the reward is parsed, so a repeated answer counts as already used even
        // if its reward text is unreadable.
        if (TollvaneCloudGateway.LedgerContains(TollvaneCloudGateway.ProcessedRedeemsKey, key))
        {
            // The ledger entry may come from a run that stopped before its checkpoint. The receipt
            // is closed only once a checkpoint succeeds; until then it stays open and the answer
            // is a failure.
            if (!TollvaneCloudGateway.CheckpointNow())
            {
                return TollvaneRedeemOutcome.Fail(TollvanePurchaseProcessor.ErrorLocalCheckpointFailed);
            }

            TollvaneRedeemJournal.Complete(key);
            TollvaneCloudDiagnostics.Log("redeem_idempotent_hit", "key=" + keyHash);
            return new TollvaneRedeemOutcome
            {
                IdempotentHit = true,
                ErrorCode = "REDEEM_ALREADY_PROCESSED",
                Message = MessageAlreadyUsed,
            };
        }

        if (!TollvaneRewardPayload.TryParse(rewardJson, out var payload, out string? parseError))
        {
            TollvaneCloudDiagnostics.LogError("redeem_grant", "reward rejected: " + parseError);
            return TollvaneRedeemOutcome.Fail(parseError, MapErrorCode(parseError, null));
        }

        // A missing payload counts as zero, so it is refused together with zero and negative
        // amounts.
        int diamonds = payload?.DiamondAmount ?? 0;
        if (diamonds <= 0)
        {
            TollvaneCloudDiagnostics.LogError("redeem_grant", "reward has no deliverable diamonds");
            return TollvaneRedeemOutcome.Fail("REWARD_INVALID");
        }

        // Compares the room left instead of the sum, which could itself wrap around. With a
        // balance of 2,147,483,600 the room is 47: a reward of 47 passes and 48 is refused.
        if (int.MaxValue - PlayerData.Diamonds < diamonds)
        {
            TollvaneCloudDiagnostics.LogError("redeem_grant", "diamond overflow");
            return TollvaneRedeemOutcome.Fail(TollvaneRewardPayload.ErrorOverflow);
        }

        try
        {
            // Must come before the balance changes: if the receipt cannot be written, nothing has
            // been granted yet and the redeem can simply fail.
            TollvaneRedeemJournal.Record(key, diamonds);
        }
        catch (Exception exception)
        {
            TollvaneCloudDiagnostics.LogError("redeem_grant", "receipt not written: " + exception.GetType().Name + " " + exception.Message);
            return TollvaneRedeemOutcome.Fail("LOCAL_RECEIPT_FAILED");
        }

        GrantHook?.Invoke("recorded");
        TollvaneCloudGateway.Touch(TollvaneCloudBucket.Wallet, RewardReason);
        PlayerData.Diamonds += diamonds;
        PlayerData.SaveDiamonds();
        GrantHook?.Invoke("diamonds_saved");
        // Balance and ledger entry are both in place before the single flush below. Flushing
        // between them could store the diamonds without the entry that stops a second grant.
        var ledger = TollvaneCloudGateway.ReadLedger(TollvaneCloudGateway.ProcessedRedeemsKey);
        ledger.Add(key);
        TollvaneCloudGateway.WriteLedger(TollvaneCloudGateway.ProcessedRedeemsKey, ledger);
        GrantHook?.Invoke("ledger_written");
        bool flushed = TryFlush();
        GrantHook?.Invoke("flushed");
        // A failed flush skips the checkpoint, and either failure leaves the receipt open.
        if (!flushed || !TollvaneCloudGateway.CheckpointNow())
        {
            // The diamonds and the ledger entry stay and the receipt stays open for the recovery: the player has
            // the reward, so that is what they are told.
            TollvaneRewardAdapter.ShowDiamondGrantFeedback(diamonds);
            return new TollvaneRedeemOutcome
            {
                ErrorCode = TollvanePurchaseProcessor.ErrorLocalCheckpointFailed,
                Message = DeliveredMessage(diamonds),
                RewardSummary = Summary(diamonds),
            };
        }

        GrantHook?.Invoke("checkpointed");
        // Closed last, because an open receipt is what lets an interrupted grant be recovered.
        TollvaneRedeemJournal.Complete(key);
        GrantHook?.Invoke("completed");
        TollvaneRewardAdapter.ShowDiamondGrantFeedback(diamonds);
        TollvaneCloudDiagnostics.Log(
            "redeem_granted",
            string.Create(CultureInfo.InvariantCulture, $"key={keyHash} diamonds={diamonds} ledger={ledger.Count}"));
        return new TollvaneRedeemOutcome
        {
            Success = true,
            RewardSummary = Summary(diamonds),
            Message = DeliveredMessage(diamonds),
        };
    }

    /// <summary>
    /// Invariant digits keep the text the same in every culture: 500 gives "Diamonds x500".
    /// </summary>
    private static string Summary(int diamonds) => "Diamonds x" + diamonds.ToString(CultureInfo.InvariantCulture);

    private static string DeliveredMessage(int diamonds) => "Rewards have been delivered: " + Summary(diamonds);

    // A store that cannot write now keeps both changes pending for its next save, still together.
    private static bool TryFlush()
    {
        // A failed save becomes false instead of an exception, so the grant can still return an
        // outcome and the redeem can end.
        try
        {
            Preferences.Save();
            return true;
        }
        catch (Exception exception)
        {
            TollvaneCloudDiagnostics.LogError("redeem_flush_failed", exception.GetType().Name + ": " + exception.Message);
            return false;
        }
    }
}
