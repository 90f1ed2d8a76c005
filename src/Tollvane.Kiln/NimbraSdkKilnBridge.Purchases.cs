using System.Collections.Concurrent;
using Tollvane.Engine.Logging;
using Tollvane.GameCenter.Store;

namespace Tollvane.Kiln;

public sealed partial class NimbraSdkKilnBridge
{
    /// <summary>How long a "Pay later" purchase takes to complete.</summary>
    public const long PendingCompletesAfterMs = 20_000;

    /// <summary>How long after a finish that was not handled the purchase is delivered again.</summary>
    public const long RedeliverAfterMs = 30_000;

    private const string AuthorityMode = "DIRECT_GAMECENTER";

    // Deliveries of each open transaction in this session, for "RecoveryStateChanged"; worker thread only.
    private readonly Dictionary<string, int> _deliveries = new(StringComparer.Ordinal);

    // The product whose sheet is showing and the account paying; set by the worker, taken by the sheet's buttons.
    private readonly ConcurrentDictionary<string, (KilnProduct Product, string UserId)> _sheetProducts = new(StringComparer.Ordinal);

    private bool CanUsePayments() => _session is not null && _store is not null && !_retired;

    // Main thread: the outcome arrives as events from the worker and the sheet.
    private void StartPurchase(string? productId) => Post("startPurchase", () =>
    {
        if (_session is not { } session)
        {
            Emit("PurchaseStartFailed", ("errorCode", "NOT_SIGNED_IN"), ("productId", productId));
            return;
        }

        if (_config?.FindProduct(productId) is not { } product)
        {
            Emit("PurchaseStartFailed", ("errorCode", "PRODUCT_NOT_FOUND"), ("productId", productId));
            return;
        }

        bool first;
        try
        {
            Network();
            first = OpenStore().CountPurchases(session.Account.UserId, product.ProductId) == 0;
        }
        catch (GameCenterUnavailableException exception)
        {
            Log.Error(LogPrefix + exception.Message);
            Emit("PurchaseStartFailed", ("errorCode", "NETWORK_ERROR"), ("productId", productId));
            return;
        }

        _sheetProducts[product.ProductId] = (product, session.Account.UserId);
        Emit("PurchaseStarted", ("productId", product.ProductId));
        Emit("PaymentUiStateChanged", ("visible", true), ("messageKey", "kiln_purchase_sheet"));
        _ui.Post(s => s.ShowPurchaseSheet(product, first));
    });

    /// <summary>"Buy" on the sheet: the purchase is stored as verified, and only then reported.</summary>
    internal void ConfirmPurchase(string productId)
    {
        Emit("PaymentUiStateChanged", ("visible", false), ("messageKey", "kiln_purchase_confirmed"));
        if (_sheetProducts.TryRemove(productId, out var sheet))
        {
            Post("buy", () => CompletePurchase(sheet.Product, sheet.UserId));
        }
    }

    /// <summary>"Cancel" on the sheet.</summary>
    internal void CancelPurchase(string productId)
    {
        _sheetProducts.TryRemove(productId, out _);
        Emit("PaymentUiStateChanged", ("visible", false), ("messageKey", "kiln_purchase_canceled"));
        Emit("PurchaseCanceled", ("productId", productId));
    }

    /// <summary>"Pay later" on the sheet: pending now, stored at once, verified and delivered by the store later.</summary>
    internal void PayLater(string productId)
    {
        Emit("PaymentUiStateChanged", ("visible", false), ("messageKey", "kiln_purchase_pending"));
        Emit("PurchasePending", ("productId", productId));
        if (_sheetProducts.TryRemove(productId, out var sheet))
        {
            Post("payLater", () => CompletePurchase(sheet.Product, sheet.UserId, PendingCompletesAfterMs));
        }
    }

    // Worker: one store transaction holds the unfinished purchase before the game hears of it. It belongs to the
    // account that paid: delivered now (or when a pending payment clears) while that account is signed in, and
    // otherwise at its next start.
    private void CompletePurchase(KilnProduct product, string userId, long pendingMs = 0)
    {
        GameCenterPurchase purchase;
        try
        {
            Network();
            purchase = OpenStore().RecordPurchase(userId, product.ProductId, product.Diamonds, _options.Clock.UtcNow.AddMilliseconds(pendingMs));
        }
        catch (GameCenterUnavailableException exception)
        {
            Log.Error(LogPrefix + exception.Message);
            Emit("PurchaseStartFailed", ("errorCode", "NETWORK_ERROR"), ("productId", product.ProductId));
            return;
        }

        if (pendingMs > 0)
        {
            _worker?.Schedule("redeliver:" + purchase.TransactionKey, pendingMs, () => RedeliverOpen(purchase.TransactionKey, recovery: false));
        }
        else if (_session?.Account.UserId == userId && !_retired)
        {
            Deliver(purchase, recovery: false);
        }
    }

    // Main thread: the game's answer; an unhandled purchase stays open and comes again.
    private void FinishPurchase(string? transactionKey, bool localHandled)
    {
        if (string.IsNullOrEmpty(transactionKey))
        {
            return;
        }

        Post("finishPurchase", () =>
        {
            if (_session is not { } session)
            {
                return;
            }

            if (!localHandled)
            {
                Emit("PurchaseFinished", ("transactionKey", transactionKey), ("localHandled", false), ("finalizationState", "RETRY_PENDING"));
                _worker?.Schedule("redeliver:" + transactionKey, RedeliverAfterMs, () => RedeliverOpen(transactionKey));
                return;
            }

            try
            {
                Network();
                OpenStore().FinishPurchase(session.Account.UserId, transactionKey);
                _worker?.Cancel("redeliver:" + transactionKey);
                _deliveries.Remove(transactionKey);
                Emit("PurchaseFinished", ("transactionKey", transactionKey), ("localHandled", true), ("finalizationState", "FINALIZED"));
            }
            catch (GameCenterUnavailableException exception)
            {
                // Not finished in the store: it stays open and is delivered again after the next bootstrap.
                Log.Error(LogPrefix + exception.Message);
            }
        });
    }

    /// <summary>
    /// Worker: delivers the account's open purchases again (only <paramref name="onlyKey"/> when named); one whose
    /// payment is still pending is delivered when it clears.
    /// </summary>
    private void RedeliverOpen(string? onlyKey = null, bool recovery = true)
    {
        if (_session is not { } session || _retired)
        {
            return;
        }

        IReadOnlyList<GameCenterPurchase> open;
        try
        {
            open = OpenStore().ReadOpenPurchases(session.Account.UserId);
        }
        catch (GameCenterUnavailableException exception)
        {
            Log.Error(LogPrefix + exception.Message);
            return;
        }

        var now = _options.Clock.UtcNow;
        foreach (var purchase in open)
        {
            if (onlyKey is not null && purchase.TransactionKey != onlyKey)
            {
                continue;
            }

            var wait = (long)(purchase.VerifiedAt - now).TotalMilliseconds;
            if (wait > 0)
            {
                var key = purchase.TransactionKey;
                _worker?.Schedule("redeliver:" + key, wait, () => RedeliverOpen(key, recovery: false));
                continue;
            }

            Deliver(purchase, recovery);
        }
    }

    private void Deliver(GameCenterPurchase purchase, bool recovery)
    {
        var attempt = _deliveries[purchase.TransactionKey] = _deliveries.GetValueOrDefault(purchase.TransactionKey) + 1;
        if (recovery)
        {
            Emit("RecoveryStateChanged", ("chain", "purchase"), ("attempt", attempt), ("transactionKey", purchase.TransactionKey));
        }

        Emit("PurchaseVerified",
            ("transactionKey", purchase.TransactionKey),
            ("productId", purchase.ProductId),
            ("rewardJson", purchase.RewardJson),
            ("authorityMode", AuthorityMode),
            ("source", "purchase"),
            ("grantId", purchase.GrantId));
    }
}
