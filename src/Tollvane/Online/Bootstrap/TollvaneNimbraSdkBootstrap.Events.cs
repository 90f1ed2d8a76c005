/*
 * Receives the SDK's events and turns them into state the bootstrap can poll. HandleSdkEvent first
 * compares the current generation with accountEpoch, then picks a case by event name and parses
 * the payload there. BootstrapRoutine waits on the flags set here: initResultReceived and
 * initSucceeded for initialisation, bootstrapSettled and bootstrapReady for the bootstrap itself.
 * The loading view reads Progress and ProgressStatusKey. Cloud-sync states go on to the
 * diagnostics and the gateway, and events without a case go to the purchase and gift-code
 * processors.
 */
using System.Globalization;
using Tollvane.Engine.Core;
using Tollvane.Online.Commerce;
using Tollvane.Online.Core;
using Tollvane.Online.GiftCode;
using Tollvane.Sdk;
using EngineLog = Tollvane.Engine.Logging.Log;

namespace Tollvane.Online.Bootstrap;

public sealed partial class TollvaneNimbraSdkBootstrap
{
    /// <summary>
    /// Every SDK event, on the main thread. Events of an older sign-out generation are dropped; the bootstrap,
    /// sign-in, telemetry and cloud-sync events are handled here, every other one is offered to the processors.
    /// </summary>
    public void HandleSdkEvent(string sdkEvent, string payloadJson)
    {
        int generation = CurrentGeneration();
        // The test stands before the switch, so with accountEpoch 1 and a current generation of 2
        // even SdkLog and BootstrapReady are dropped. Complete brings the two level again by
        // storing the current generation.
        if (generation != accountEpoch)
        {
            TollvaneCloudDiagnostics.Log(
                "sdk_event_stale_epoch",
                string.Create(CultureInfo.InvariantCulture, $"{sdkEvent} epoch={accountEpoch} current={generation}"));
            return;
        }

        switch (sdkEvent)
        {
            case "SdkLog":
                WriteSdkLog(SdkEventPayload.Parse(payloadJson));
                break;
            case "BootstrapExitRequested":
                // Logged before quitting, so that the reason is on record.
                TollvaneCloudDiagnostics.Log("sdk_exit_requested", "reason=" + SdkEventPayload.Parse(payloadJson).GetText("reason"));
                Application.Quit();
                break;
            case "TelemetryStateChanged":
                var telemetry = SdkEventPayload.Parse(payloadJson);
                TollvaneCloudDiagnostics.Log(
                    "sdk_telemetry",
                    "state=" + telemetry.GetText("state") + " queuedCount=" + telemetry.GetText("queuedCount") + " errorCode=" + telemetry.GetText("errorCode"));
                break;
            case "BootstrapReady":
                OnBootstrapReady(SdkEventPayload.Parse(payloadJson));
                break;
            case "BootstrapBlocked":
                // Settled but not ready: the wait loop in BootstrapRoutine ends, finds no Ready
                // and clears bootstrapStarted. A Ready that arrives after that completes through
                // LateCompletion. Clearing bootstrapReady also calls off a LateCompletion that is
                // still waiting for its frame.
                bootstrapSettled = true;
                blockedReported = true;
                bootstrapReady = false;
                var blocked = SdkEventPayload.Parse(payloadJson);
                TollvaneCloudDiagnostics.LogWarning(
                    "sdk_bootstrap_blocked",
                    "errorCode=" + blocked.GetText("errorCode") + " retryable=" + blocked.GetText("retryable")
                    + " errorTitleKey=" + blocked.GetText("errorTitleKey") + " errorTipKey=" + blocked.GetText("errorTipKey"));
                break;
            case "BootstrapProgress":
                OnBootstrapProgress(SdkEventPayload.Parse(payloadJson));
                break;
            case "TermsRequired":
                var terms = SdkEventPayload.Parse(payloadJson);
                TollvaneCloudDiagnostics.Log(
                    "sdk_terms_required",
                    "policySetId=" + terms.GetText("policySetId") + " allowsLoginWithoutDocuments=" + terms.GetText("canAccept"));
                break;
            case "LoginStateChanged":
                var login = SdkEventPayload.Parse(payloadJson);
                // The message is logged as a hash prefix, not as readable text.
                TollvaneCloudDiagnostics.Log(
                    "sdk_login_state",
                    "state=" + login.GetText("state") + " messageKey=" + TollvaneCloudDiagnostics.HashPrefix(login.GetText("message")));
                break;
            case "CloudSyncStateChanged":
                OnCloudSyncState(SdkEventPayload.Parse(payloadJson));
                break;
            case "OnInitResult":
                var init = SdkEventPayload.Parse(payloadJson);
                // Two flags let BootstrapRoutine tell a missing answer from a refusal. A payload
                // without "ok" counts as a failure.
                initResultReceived = true;
                initSucceeded = init.GetBool("ok", false);
                TollvaneCloudDiagnostics.Log("sdk_init_result", "ok=" + initSucceeded + " errorCode=" + init.GetText("errorCode"));
                break;
            default:
                // The gift-code processor sees an event only when the purchase processor has not
                // taken it. The result is ignored, so an event that neither takes ends here
                // without a log line.
                OfferToProcessors(sdkEvent, payloadJson);
                break;
        }
    }

    // The events the host does not take go to the purchase processor first, then to the gift-code processor.
    private static bool OfferToProcessors(string sdkEvent, string payloadJson) =>
        TollvanePurchaseProcessor.HandleSdkEvent(sdkEvent, payloadJson) || TollvaneRedeemProcessor.HandleSdkEvent(sdkEvent, payloadJson);

    /// <summary>
    /// The level is compared without regard to case. Levels other than error, warn and info,
    /// "debug" for example, write nothing.
    /// </summary>
    private static void WriteSdkLog(SdkEventPayload payload)
    {
        string line = "[NimbraSDK][" + payload.GetText("tag") + "] " + payload.GetText("message");
        string level = payload.GetText("level");
        if (level.Equals("error", StringComparison.OrdinalIgnoreCase))
        {
            EngineLog.Error(line);
        }
        else if (level.Equals("warn", StringComparison.OrdinalIgnoreCase))
        {
            EngineLog.Warning(line);
        }
        else if (level.Equals("info", StringComparison.OrdinalIgnoreCase))
        {
            EngineLog.Info(line);
        }
    }

    private void OnBootstrapReady(SdkEventPayload payload)
    {
        bootstrapSettled = true;
        bootstrapReady = true;
        TollvaneCloudDiagnostics.Log(
            "sdk_bootstrap_ready",
            "userId=" + TollvaneCloudDiagnostics.MaskUserId(payload.GetText("userId")) + " isNewUser=" + payload.GetText("isNewUser"));
        // While bootstrapStarted is set, the running routine sees the flags above and completes by
        // itself; starting LateCompletion as well would give two routines the same job. Both flags
        // are down once the routine has given up, for instance after a Blocked event. A Ready
        // after completion is just logged.
        if (!bootstrapCompleted && !bootstrapStarted)
        {
            TollvaneCloudDiagnostics.LogWarning("sdk_bootstrap_ready", "no bootstrap coroutine is waiting; completing from the Ready event");
            StartRoutine(LateCompletion());
        }
    }

    private void OnBootstrapProgress(SdkEventPayload payload)
    {
        string progress = payload.GetText("progress");
        string statusKey = payload.GetText("statusKey");
        TollvaneCloudDiagnostics.Log("sdk_bootstrap_progress", "stage=" + payload.GetText("stage") + " progress=" + progress + " statusKey=" + statusKey);
        // Parsed with the invariant culture, so "0.5" reads the same on every device. "1.7" is
        // clamped to 1, while "NaN" or unreadable text keeps the previous Progress. The status key
        // below is taken over in either case.
        if (float.TryParse(progress, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value))
        {
            Progress = Math.Clamp(value, 0f, 1f);
        }

        ProgressStatusKey = statusKey;
    }

    private static void OnCloudSyncState(SdkEventPayload payload)
    {
        string state = payload.GetText("state");
        string errorCode = payload.GetText("errorCode");
        TollvaneCloudDiagnostics.RecordSyncState(state, errorCode);
        TollvaneCloudGateway.NotifyCloudSyncState(state, errorCode);
        // Normalised for this comparison alone, so " idle " counts as IDLE; the calls above get
        // the state as it came. The state is recorded before the summary is requested.
        string settled = state.Trim().ToUpperInvariant();
        if (settled is "IDLE" or "DIRTY")
        {
            TollvaneCloudDiagnostics.LogFirstSyncSummaryIfNeeded();
        }
    }
}
