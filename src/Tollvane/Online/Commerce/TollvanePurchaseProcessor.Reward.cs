using System.Globalization;
using Tollvane.Engine.Storage;
using Tollvane.Game.State;
using Tollvane.Online.Core;

namespace Tollvane.Online.Commerce;

public static partial class TollvanePurchaseProcessor
{
    public const string ErrorTransactionKeyMissing = "TRANSACTION_KEY_MISSING";
    public const string ErrorTransactionKeyInvalid = "TRANSACTION_KEY_INVALID";
    public const string ErrorProductNotInCatalog = "PRODUCT_NOT_IN_CATALOG";
    public const string ErrorLocalCheckpointFailed = "LOCAL_CHECKPOINT_FAILED";

    /// <summary>Test hooks between the steps of the commit, where a crash must still leave one grant.</summary>
    internal static Action<string>? CommitHook;

    /// <summary>
    /// Grants a verified transaction once: true when it is granted now or was already, false with a code (or none,
    /// for a refused checkpoint of an already granted one) when nothing could be granted or the checkpoint failed.
    /// </summary>
    internal static bool ApplyPurchaseReward(string? transactionKey, string? productId, string? rewardJson, out string? error)
    {
        error = null;
        if (string.IsNullOrEmpty(transactionKey))
        {
            error = ErrorTransactionKeyMissing;
            return false;
        }

        // The ledger splits on ';' and trims what it reads, so such a key would never be found again: paid twice.
        if (transactionKey.Contains(';', StringComparison.Ordinal) || transactionKey.AsSpan().Trim().Length != transactionKey.Length)
        {
            error = ErrorTransactionKeyInvalid;
            return false;
        }

        var keyPrefix = TollvaneCloudDiagnostics.HashPrefix(transactionKey);
        if (TollvaneCloudGateway.LedgerContains(TollvaneCloudGateway.ProcessedTransactionsKey, transactionKey))
        {
            TollvaneCloudDiagnostics.Log("purchase_idempotent_hit", "transactionKey=" + keyPrefix);
            return TollvaneCloudGateway.CheckpointNow();
        }

        if (RechargeProductCatalog.GetProduct(productId) is not { } definition)
        {
            error = ErrorProductNotInCatalog;
            return false;
        }

        if (!TollvaneRewardPayload.TryParse(rewardJson, out var payload, out error))
        {
            return false;
        }

        if (!TollvaneRewardPayload.TryBuildPurchaseGrant(definition.BaseDiamonds, payload, out var total, out error))
        {
            return false;
        }

        if ((long)PlayerData.Diamonds + total > int.MaxValue)
        {
            error = TollvaneRewardPayload.ErrorOverflow;
            return false;
        }

        // Diamonds and ledger entry only reach the disk together, in the store's one transaction of the flush.
        TollvaneCloudGateway.Touch(TollvaneCloudBucket.Wallet, "purchase_result");
        CommitHook?.Invoke("touched");
        PlayerData.Diamonds += total;
        PlayerData.SaveDiamonds();
        CommitHook?.Invoke("diamonds_saved");
        var ledger = TollvaneCloudGateway.ReadLedger(TollvaneCloudGateway.ProcessedTransactionsKey);
        ledger.Add(transactionKey);
        TollvaneCloudGateway.WriteLedger(TollvaneCloudGateway.ProcessedTransactionsKey, ledger);
        CommitHook?.Invoke("ledger_written");
        if (!TryFlush())
        {
            TollvaneRewardAdapter.ShowDiamondGrantFeedback(total);
            error = ErrorLocalCheckpointFailed;
            return false;
        }

        CommitHook?.Invoke("flushed");
        if (!TollvaneCloudGateway.CheckpointNow())
        {
            TollvaneRewardAdapter.ShowDiamondGrantFeedback(total);
            error = ErrorLocalCheckpointFailed;
            return false;
        }

        TollvaneRewardAdapter.ShowDiamondGrantFeedback(total);
        TollvaneCloudDiagnostics.Log(
            "purchase_granted",
            string.Create(
                CultureInfo.InvariantCulture,
                $"transactionKey={keyPrefix} productId={productId} base={definition.BaseDiamonds} serverExtra={payload!.DiamondAmount} total={total} ledger={ledger.Count}"));
        return true;
    }

    // A store that cannot write now keeps both changes pending for its next save, still together.
    private static bool TryFlush()
    {
        try
        {
            Preferences.Save();
            return true;
        }
        catch (Exception exception)
        {
            TollvaneCloudDiagnostics.LogError("purchase_flush_failed", exception.GetType().Name + ": " + exception.Message);
            return false;
        }
    }
}
