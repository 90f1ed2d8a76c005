using System.Globalization;
using Tollvane.Engine.Timing;
using Tollvane.Game.UI.Hud;
using Tollvane.Online.Core;
using Tollvane.Sdk;

namespace Tollvane.Online.Commerce;

/// <summary>
/// A diamond purchase from the tap to the wallet: starts the payment through the SDK, keeps one purchase in flight
/// behind a time-limited guard, and grants only what the SDK reports as verified, once per transaction key across
/// crashes, restarts and devices (the processed-transactions ledger travels with the diamonds in one store write).
/// Main thread only.
/// </summary>
public static partial class TollvanePurchaseProcessor
{
    public const float InFlightTimeoutSeconds = 180;

    public const string AcceptedAuthorityMode = "DIRECT_GAMECENTER";

    internal const string MessageUnavailable = "This product is unavailable.";
    internal const string MessageNotReady = "Online services are not ready. Please try again shortly.";
    internal const string MessageSessionExpired = "Your session has expired. Please sign in again.";
    internal const string MessagePaymentsUnavailable = "Purchases are temporarily unavailable. Please try again later.";
    internal const string MessageInFlight = "A payment is still being processed. Please try again in a moment.";
    internal const string MessagePaymentFailed = "Payment failed. Please try again.";
    internal const string MessagePending = "Payment is pending. It will be delivered automatically.";
    internal const string MessageCanceled = "Payment cancelled.";
    internal const string MessageNotDelivered = "Payment succeeded, but the reward could not be delivered. It will be retried automatically.";

    #pragma warning disable IDE1006 // named as the design names this state
    private static bool purchaseInFlight;

    // Real time in seconds since start; double so that the deadline stays exact however long the game runs.
    private static double inFlightDeadlineRealtime;
    #pragma warning restore IDE1006

    public static bool IsPurchaseInFlight => purchaseInFlight;

    /// <summary>Starts the payment of one catalog product; every refusal is shown on the message banner.</summary>
    public static void StartPurchase(string? productId)
    {
        if (string.IsNullOrEmpty(productId))
        {
            ShowMessage(MessageUnavailable);
            return;
        }

        if (!TollvaneCloudGateway.IsBootstrapReady)
        {
            ShowMessage(MessageNotReady);
            return;
        }

        if (!TollvaneCloudGateway.IsSignedIn)
        {
            ShowMessage(MessageSessionExpired);
            return;
        }

        if (!NimbraSdkKiln.CanUsePayments())
        {
            ShowMessage(MessagePaymentsUnavailable);
            return;
        }

        if (purchaseInFlight)
        {
            Tick();
            if (purchaseInFlight)
            {
                TollvaneCloudDiagnostics.LogWarning(
                    "purchase_blocked_in_flight",
                    string.Create(CultureInfo.InvariantCulture, $"productId={productId} remaining={RemainingInFlightSeconds():0.0}s"));
                ShowMessage(MessageInFlight);
                return;
            }
        }

        BeginInFlight();
        TollvaneCloudDiagnostics.Log("purchase_start", "productId=" + productId);
        try
        {
            NimbraSdkKiln.StartPurchase(productId);
        }
        catch (Exception exception)
        {
            ClearInFlight();
            TollvaneCloudDiagnostics.LogError("purchase_start_failed", "bridge exception=" + exception.GetType().Name + ": " + exception.Message);
            ShowMessage(MessagePaymentFailed);
        }
    }

    /// <summary>Releases the guard once its deadline has passed; once a frame from the bootstrap host.</summary>
    public static void Tick()
    {
        if (purchaseInFlight && inFlightDeadlineRealtime > 0 && Time.realtimeSinceStartup >= inFlightDeadlineRealtime)
        {
            TollvaneCloudDiagnostics.LogWarning(
                "purchase_guard_timeout",
                string.Create(CultureInfo.InvariantCulture, $"no terminal payment event within {InFlightTimeoutSeconds}s; releasing the in-flight guard"));
            ClearInFlight();
        }
    }

    /// <summary>Releases the guard for a sign-out or a cold-start retry.</summary>
    public static void ResetForAccountSwitch(string? reason)
    {
        if (purchaseInFlight)
        {
            TollvaneCloudDiagnostics.LogWarning("purchase_guard_reset", "reason=" + reason);
        }

        ClearInFlight();
    }

    internal static void BeginInFlight()
    {
        purchaseInFlight = true;
        inFlightDeadlineRealtime = Time.realtimeSinceStartup + InFlightTimeoutSeconds;
    }

    internal static void ClearInFlight()
    {
        purchaseInFlight = false;
        inFlightDeadlineRealtime = 0;
    }

    internal static double RemainingInFlightSeconds() =>
        inFlightDeadlineRealtime > 0 ? Math.Max(0, inFlightDeadlineRealtime - Time.realtimeSinceStartup) : 0;

    /// <summary>Tells the SDK whether the game handled the transaction; nothing for an empty key.</summary>
    internal static void FinishPurchase(string? transactionKey, bool localHandled)
    {
        if (!string.IsNullOrEmpty(transactionKey))
        {
            NimbraSdkKiln.FinishPurchase(transactionKey, localHandled);
        }
    }

    internal static void ShowMessage(string message) => MessageManagerExtension.ShowMessage(message);
}
