using System.Globalization;
using Tollvane.Engine.Timing;
using Tollvane.Online.Core;
using Tollvane.Sdk;

namespace Tollvane.Online.GiftCode;

/// <summary>
/// One gift-code redeem at a time, from the typed code to the diamonds: checks the code, hands it to the SDK, waits
/// for the server's answer with a time limit, signs the player in again once when the server says the sign-in has
/// expired, grants exactly once per redeem key behind a receipt and the redeem ledger, and ends every redeem in one
/// outcome with a sentence for the player. Only answers in the authority mode "DIRECT_GAMECENTER" are granted.
/// Main thread only.
/// </summary>
public static partial class TollvaneRedeemProcessor
{
    public const double RequestTimeoutSeconds = 60;
    public const double InteractiveReloginTimeoutSeconds = 120;
    public const int MaxCodeLength = 64;

    public const string AcceptedAuthorityMode = "DIRECT_GAMECENTER";
    public const string RewardReason = "gift_code_reward";

    internal const string MessageEmpty = "Enter a gift code first.";
    internal const string MessageTooLong = "This gift code is too long.";
    internal const string MessageBusy = "Another gift code is being redeemed. Please try again later.";
    internal const string MessageNotReady = "Online services are not ready. Please try again shortly.";
    internal const string MessageSessionExpired = "Your session has expired. Please sign in again.";
    internal const string MessageCancelled = "The gift code request was cancelled. Please try again.";

    #pragma warning disable IDE1006 // named as the design names this state
    private static bool isRedeeming;
    private static bool awaitingRelogin;
    private static bool reloginAttempted;
    private static int generation;

    // Real time in seconds since start; double so that the deadline stays exact however long the game runs.
    private static double deadlineRealtime;
    private static string inFlightCode = string.Empty;
    private static Action<TollvaneRedeemOutcome>? terminalCallback;
    #pragma warning restore IDE1006
    private static readonly List<Action<bool>> s_interactionSubscribers = [];

    public static bool IsRedeeming => isRedeeming;

    public static bool IsAwaitingRelogin => awaitingRelogin;

    public static string LastDiagnostic { get; private set; } = string.Empty;

    internal static int Generation => generation;

    internal static double DeadlineRealtime => deadlineRealtime;

    /// <summary>Told whether the gift-code dialog may take input (true) or must wait (false).</summary>
    public static event Action<bool> InteractionStateChanged
    {
        add
        {
            if (value is not null && !s_interactionSubscribers.Contains(value))
            {
                s_interactionSubscribers.Add(value);
            }
        }

        remove => s_interactionSubscribers.Remove(value);
    }

    /// <summary>Starts a redeem; <paramref name="onTerminal"/> receives exactly one outcome, now or later.</summary>
    public static void Redeem(string? rawCode, Action<TollvaneRedeemOutcome>? onTerminal)
    {
        string code = rawCode?.Trim() ?? string.Empty;
        if (LocalRejection(code) is { } rejected)
        {
            onTerminal?.Invoke(rejected);
            return;
        }

        isRedeeming = true;
        awaitingRelogin = false;
        reloginAttempted = false;
        inFlightCode = code;
        terminalCallback = onTerminal;
        generation++;
        deadlineRealtime = Time.realtimeSinceStartup + RequestTimeoutSeconds;
        TollvaneCloudDiagnostics.Log(
            "redeem_start",
            TollvaneCloudDiagnostics.DescribeCode(code) + " generation=" + generation.ToString(CultureInfo.InvariantCulture));
        NotifyInteraction(false);
        try
        {
            NimbraSdkKiln.RedeemCode(code);
        }
        catch (Exception exception)
        {
            TollvaneCloudDiagnostics.LogError("redeem_start", "bridge exception=" + exception.GetType().Name);
            FinishTerminal(TollvaneRedeemOutcome.Fail("REDEEM_UNAVAILABLE"));
        }
    }

    /// <summary>Ends a redeem whose deadline has passed; once a frame from the bootstrap host.</summary>
    public static void Tick()
    {
        if (!isRedeeming || Time.realtimeSinceStartup < deadlineRealtime)
        {
            return;
        }

        string code = awaitingRelogin ? "REDEEM_RELOGIN_TIMEOUT" : "REDEEM_TIMEOUT";
        TollvaneCloudDiagnostics.LogWarning("redeem_timeout", "code=" + code + " " + TollvaneCloudDiagnostics.DescribeCode(inFlightCode));
        FinishTerminal(TollvaneRedeemOutcome.Fail(code));
    }

    /// <summary>Ends or clears all redeem work: "logout" at sign-out, "cold_start_retry" when the host is reset.</summary>
    public static void CancelAll(string? reason)
    {
        if (isRedeeming)
        {
            TollvaneCloudDiagnostics.LogWarning(
                "redeem_cancelled",
                reason + " " + TollvaneCloudDiagnostics.DescribeCode(inFlightCode) + " (in flight; delivering a cancelled terminal outcome)");
            FinishTerminal(TollvaneRedeemOutcome.Fail("REDEEM_CANCELLED", MessageCancelled));
            return;
        }

        awaitingRelogin = false;
        generation++;
        inFlightCode = string.Empty;
        terminalCallback = null;
        TollvaneCloudDiagnostics.Log("redeem_cancelled", reason);
        NotifyInteraction(true);
    }

    private static TollvaneRedeemOutcome? LocalRejection(string code)
    {
        if (code.Length == 0)
        {
            return TollvaneRedeemOutcome.Fail("EMPTY_INPUT", MessageEmpty);
        }

        if (code.Length > MaxCodeLength)
        {
            return TollvaneRedeemOutcome.Fail("CODE_TOO_LONG", MessageTooLong);
        }

        if (isRedeeming)
        {
            return TollvaneRedeemOutcome.Fail("REDEEM_BUSY", MessageBusy);
        }

        if (!TollvaneCloudGateway.IsCloudWriteGateOpen)
        {
            return TollvaneRedeemOutcome.Fail("SDK_NOT_READY", MessageNotReady);
        }

        return TollvaneCloudGateway.IsSignedIn ? null : TollvaneRedeemOutcome.Fail("AUTH_FAILED", MessageSessionExpired);
    }

    private static void FinishTerminal(TollvaneRedeemOutcome outcome)
    {
        if (!isRedeeming)
        {
            return;
        }

        isRedeeming = false;
        awaitingRelogin = false;
        inFlightCode = string.Empty;
        deadlineRealtime = 0;
        var callback = terminalCallback;
        terminalCallback = null;
        NotifyInteraction(true);
        if (outcome.Success)
        {
            TollvaneCloudGateway.SaveNow(RewardReason);
        }

        try
        {
            callback?.Invoke(outcome);
        }
        catch (Exception exception)
        {
            TollvaneCloudDiagnostics.LogError("redeem_callback", exception.Message);
        }
    }

    private static void NotifyInteraction(bool interactable)
    {
        // A subscriber may leave while it is told (the dialog closes); the others are still told.
        for (int i = s_interactionSubscribers.Count - 1; i >= 0; i--)
        {
            if (i < s_interactionSubscribers.Count)
            {
                s_interactionSubscribers[i](interactable);
            }
        }
    }

    /// <summary>Back to a fresh process: idle, no subscribers, no diagnostic.</summary>
    internal static void ResetForTests()
    {
        isRedeeming = false;
        awaitingRelogin = false;
        reloginAttempted = false;
        generation = 0;
        deadlineRealtime = 0;
        inFlightCode = string.Empty;
        terminalCallback = null;
        s_interactionSubscribers.Clear();
        LastDiagnostic = string.Empty;
    }
}
