/*
 * Moves the redeem in flight forward on the SDK's events. State changes only switch the dialog's
 * input, while a result is logged and then granted, refused, or answered with one interactive
 * sign-in. Apart from that sign-in, a result taken here ends in FinishTerminal, which clears the
 * shared state and calls the waiting callback.
 */
using Tollvane.Engine.Timing;
using Tollvane.Online.Core;
using Tollvane.Sdk;

namespace Tollvane.Online.GiftCode;

public static partial class TollvaneRedeemProcessor
{
    /// <summary>Takes "RedeemStateChanged" and "RedeemResult"; false for every other event.</summary>
    public static bool HandleSdkEvent(string? sdkEvent, string? payloadJson)
    {
        switch (sdkEvent)
        {
            case "RedeemStateChanged":
                OnStateChanged(SdkEventPayload.Parse(payloadJson));
                return true;
            case "RedeemResult":
                OnResult(SdkEventPayload.Parse(payloadJson));
                return true;
            default:
                return false;
        }
    }

    private static void OnStateChanged(SdkEventPayload payload)
    {
        string state = payload.GetText("state").Trim().ToUpperInvariant();
        bool sdkBusy = state is "VALIDATING" or "REQUESTING";
        // Input opens only when the SDK is neither validating nor requesting and no sign-in is
        // pending.
        if (isRedeeming)
        {
            NotifyInteraction(!sdkBusy && !awaitingRelogin);
        }
    }

    private static void OnResult(SdkEventPayload payload)
    {
        // Once a timeout or cancel has ended the redeem this flag is down, so an answer arriving
        // while idle is logged and grants nothing.
        if (!isRedeeming)
        {
            TollvaneCloudDiagnostics.Log("redeem_result_ignored", "no request in flight");
            return;
        }

        bool ok = payload.GetBool("ok", false);
        string errorCode = payload.GetText("errorCode");
        string message = payload.GetText("message");
        string authorityMode = payload.GetText("authorityMode");
        // The message goes in as a length and a hash prefix, not as text.
        LastDiagnostic = "ok=" + (ok ? "True" : "False") + " errorCode=" + errorCode + " authorityMode=" + authorityMode
            + " messageLen=" + message.Length.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + " messageHash=" + TollvaneCloudDiagnostics.HashPrefix(message);
        TollvaneCloudDiagnostics.Log("redeem_result", LastDiagnostic);
        if (!ok)
        {
            HandleFailure(errorCode, message);
            return;
        }

        if (string.Equals(authorityMode, AcceptedAuthorityMode, StringComparison.Ordinal))
        {
            FinishTerminal(GrantRedeemReward(payload.GetText("transactionKey"), payload.GetText("redeem_id"), payload.GetText("rewardJson")));
            return;
        }

        TollvaneCloudDiagnostics.LogError("redeem_result", "unexpected authorityMode=" + authorityMode + "; reward rejected");
        FinishTerminal(TollvaneRedeemOutcome.Fail("AUTHORITY_MODE_INVALID"));
    }

    private static void HandleFailure(string? errorCode, string? message)
    {
        // Normalised so that " unauthorized " matches the constants below; null or blank becomes
        // UNKNOWN, which maps to the general message.
        string code = errorCode?.Trim().ToUpperInvariant() ?? string.Empty;
        if (code.Length == 0)
        {
            code = "UNKNOWN";
        }

        if (code is "AUTH_TOKEN_EXPIRED" or "UNAUTHORIZED" or "AUTH_FAILED")
        {
            // A second sign-in failure within one redeem ends it, otherwise failure and sign-in
            // could alternate without end.
            if (reloginAttempted)
            {
                FinishTerminal(TollvaneRedeemOutcome.Fail(code, MessageSessionExpired));
                return;
            }

            // Set before the SDK call, so that Tick counts 120 seconds from now and reports a
            // relogin timeout rather than a plain one.
            awaitingRelogin = true;
            reloginAttempted = true;
            deadlineRealtime = Time.realtimeSinceStartup + InteractiveReloginTimeoutSeconds;
            TollvaneCloudDiagnostics.Log("redeem_relogin", "attempting interactive sign-in once");
            NimbraSdkKiln.LoginInteractive();
            return;
        }

        FinishTerminal(TollvaneRedeemOutcome.Fail(code, MapErrorCode(code, message)));
    }
}
