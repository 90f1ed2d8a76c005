/*
 * Turns the SDK's purchase events into changes of the in-flight guard, log lines, player messages
 * and, for a verified purchase, a grant. HandleSdkEvent filters by name and stops exceptions;
 * Handle passes a verified purchase on with its raw text and parses the payload for the rest.
 * HandlePurchaseResult releases the guard, checks the authority, applies the reward through
 * ApplyPurchaseReward and answers the SDK through FinishPurchase. StartPurchase and Tick share
 * that guard, so a terminal event that left it set would block new purchases until its deadline.
 */
using System.Text.Json;
using Tollvane.Online.Core;
using Tollvane.Sdk;

namespace Tollvane.Online.Commerce;

public static partial class TollvanePurchaseProcessor
{
    /// <summary>
    /// Takes the SDK's purchase events; false for any other event, which the host then offers elsewhere. Nothing
    /// thrown while handling one leaves this call.
    /// </summary>
    public static bool HandleSdkEvent(string? sdkEvent, string? payloadJson)
    {
        if (!IsPurchaseEvent(sdkEvent))
        {
            return false;
        }

        try
        {
            Handle(sdkEvent!, payloadJson);
        }
        catch (Exception exception)
        {
            TollvaneCloudDiagnostics.LogError("purchase_event_failed", sdkEvent + " " + exception.GetType().Name + ": " + exception.Message);
        }

        // Also true after a caught failure: the name alone decides who owns the event, so the host
        // does not offer it elsewhere.
        return true;
    }

    /// <summary>
    /// Keep these names in step with Handle: one missing here never reaches its case, one missing
    /// there is claimed and dropped. Null matches none, which is why HandleSdkEvent may pass the
    /// name on as non-null.
    /// </summary>
    private static bool IsPurchaseEvent(string? sdkEvent) => sdkEvent is
        "PurchaseStarted" or "PaymentUiStateChanged" or "PurchaseVerified" or "PurchaseFinished" or "PurchasePending"
        or "PurchaseCanceled" or "PurchaseStartFailed" or "ServerGrantResult" or "RecoveryStateChanged";

    private static void Handle(string sdkEvent, string? payloadJson)
    {
        // Taken before the common parse because ReadRewardJson needs the raw text as well as the
        // parsed payload.
        if (sdkEvent == "PurchaseVerified")
        {
            HandlePurchaseResult(payloadJson);
            return;
        }

        var payload = SdkEventPayload.Parse(payloadJson);
        switch (sdkEvent)
        {
            case "PurchaseStarted":
                // Restarts the time limit set by StartPurchase: a start at 0 s confirmed at 5 s
                // moves the deadline from 180 s to 185 s.
                BeginInFlight();
                TollvaneCloudDiagnostics.Log("purchase_started", "productId=" + payload.GetText("productId"));
                break;
            case "PaymentUiStateChanged":
                var visible = payload.GetBool("visible", purchaseInFlight);
                // Only a visible UI renews the guard. A hidden one does not release it, since the
                // outcome arrives as a separate event.
                if (visible)
                {
                    BeginInFlight();
                }

                TollvaneCloudDiagnostics.Log(
                    "payment_ui_state",
                    "visible=" + (visible ? bool.TrueString : bool.FalseString) + " messageKey=" + payload.GetText("messageKey"));
                break;
            case "PurchaseFinished":
                ClearInFlight();
                TollvaneCloudDiagnostics.Log(
                    "purchase_finished",
                    "transactionKey=" + TollvaneCloudDiagnostics.HashPrefix(payload.GetText("transactionKey"))
                    + " localHandled=" + payload.GetText("localHandled")
                    + " finalizationState=" + payload.GetText("finalizationState"));
                break;
            case "PurchasePending":
                // Frees the player to buy something else while this payment waits; diamonds come
                // only with a later PurchaseVerified.
                ClearInFlight();
                ShowMessage(MessagePending);
                break;
            case "PurchaseCanceled":
                ClearInFlight();
                ShowMessage(MessageCanceled);
                break;
            case "PurchaseStartFailed":
                ClearInFlight();
                TollvaneCloudDiagnostics.LogWarning("purchase_start_failed", "errorCode=" + payload.GetText("errorCode"));
                ShowMessage(MessagePaymentFailed);
                break;
            case "ServerGrantResult":
                TollvaneCloudDiagnostics.LogWarning(
                    "server_grant_result",
                    "ignored in Direct mode; transactionKey=" + TollvaneCloudDiagnostics.HashPrefix(payload.GetText("transactionKey")));
                break;
            case "RecoveryStateChanged":
                TollvaneCloudDiagnostics.Log("recovery_state", "chain=" + payload.GetText("chain") + " attempt=" + payload.GetText("attempt"));
                break;
        }
    }

    /// <summary>A verified purchase: granted once when its authority is the game center, finished as handled or not.</summary>
    internal static void HandlePurchaseResult(string? payloadJson)
    {
        var payload = SdkEventPayload.Parse(payloadJson);
        var transactionKey = payload.GetText("transactionKey");
        var productId = payload.GetText("productId");
        var rewardJson = ReadRewardJson(payloadJson, payload);
        var authorityMode = payload.GetText("authorityMode");
        // Released before the checks and the grant, so a rejection or an exception further down
        // cannot leave the guard set.
        ClearInFlight();

        if (!string.Equals(authorityMode, AcceptedAuthorityMode, StringComparison.Ordinal))
        {
            TollvaneCloudDiagnostics.LogError("purchase_verified", "unexpected authorityMode=" + authorityMode + "; result rejected");
            FinishPurchase(transactionKey, false);
            return;
        }

        string? error;
        bool applied;
        try
        {
            applied = ApplyPurchaseReward(transactionKey, productId, rewardJson, out error);
        }
        catch (Exception exception)
        {
            // Whatever broke, the transaction stays open for the SDK to deliver again; the ledger guards the retry.
            applied = false;
            error = null;
            TollvaneCloudDiagnostics.LogError("purchase_verified", "reward failed with " + exception.GetType().Name + ": " + exception.Message);
        }

        if (applied)
        {
            // Reached only after the ledger entry was flushed and the checkpoint accepted, or the
            // key was already in the ledger. Finishing earlier could close a transaction whose
            // diamonds a crash then loses.
            FinishPurchase(transactionKey, true);
            CommitHook?.Invoke("finished");
            TollvaneCloudGateway.SaveNow("purchase_result");
            return;
        }

        TollvaneCloudDiagnostics.LogError(
            "purchase_verified",
            "reward not applied (" + error + "); transactionKey=" + TollvaneCloudDiagnostics.HashPrefix(transactionKey) + " productId=" + productId);
        FinishPurchase(transactionKey, false);

        // After a refused checkpoint the diamonds are in the wallet and were shown arriving; "not delivered" would be false.
        if (error != ErrorLocalCheckpointFailed)
        {
            ShowMessage(MessageNotDelivered);
        }
    }

    /// <summary>The "rewardJson" member; an object sent in place of its text is read as its compact JSON.</summary>
    private static string ReadRewardJson(string? payloadJson, SdkEventPayload payload)
    {
        var text = payload.GetText("rewardJson");
        // A leading brace or bracket fits both a string holding JSON and a nested object, so only
        // such text needs the second parse below.
        if (text.Length == 0 || text[0] is not ('{' or '['))
        {
            return text;
        }

        try
        {
            using var document = JsonDocument.Parse(payloadJson!);
            JsonElement member = default;
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (property.NameEquals("rewardJson"))
                {
                    // No break, so the last of repeated members wins. If none matches, the default
                    // element's Undefined kind returns the text unchanged.
                    member = property.Value;
                }
            }

            if (member.ValueKind is not (JsonValueKind.Object or JsonValueKind.Array))
            {
                return text;
            }

            using var buffer = new MemoryStream();
            // Disposing the writer flushes it, so this block must end before the buffer is read. A
            // member written as { "1" : 100 } comes out as {"1":100}.
            using (var writer = new Utf8JsonWriter(buffer))
            {
                member.WriteTo(writer);
            }

            // GetBuffer may return spare bytes past the written ones, hence the explicit length.
            return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
        }
        catch (Exception exception) when (exception is JsonException or ArgumentException)
        {
            return text;
        }
    }
}
