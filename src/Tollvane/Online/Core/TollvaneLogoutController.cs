using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Tollvane.Engine.Native;
using Tollvane.Engine.Storage;
using Tollvane.Online.Bootstrap;
using Tollvane.Online.CloudSave;
using Tollvane.Online.Commerce;
using Tollvane.Online.GiftCode;
using Tollvane.Sdk;

namespace Tollvane.Online.Core;

/// <summary>
/// Signs the player out leaving nothing of the account behind: the last state is checkpointed, the SDK signs out,
/// a new generation makes the old account's late events stale, gift-code and purchase work ends, the game runtime
/// stops, account-scoped state is wiped, and the application starts again (through the app's restart bridge, or by
/// tearing every scene object down and loading the first scene). Main thread only; runs on the bootstrap host.
/// </summary>
public static partial class TollvaneLogoutController
{
    public const string StartSceneName = "Scene-Init";
    public const string RestartBridgeClass = "com.tollvane.restart.AppRestartBridge";

    internal const string MessageInProgress = "Sign out is already in progress.";
    internal const string MessageFailed = "Sign out failed. Please try again.";

    #pragma warning disable IDE1006 // named as the design names this state
    private static bool isSigningOut;
    private static int generation;
    #pragma warning restore IDE1006

    public static bool IsSigningOut => isSigningOut;

    /// <summary>Completed sign-outs in this process; only SDK events of the current one are heard.</summary>
    public static int Generation => generation;

    /// <summary>Starts a sign-out; <paramref name="onFinished"/> hears whether it succeeded and why not.</summary>
    public static void RequestLogout(Action<bool, string>? onFinished)
    {
        if (isSigningOut)
        {
            onFinished?.Invoke(false, MessageInProgress);
            return;
        }

        isSigningOut = true;
        var host = TollvaneNimbraSdkBootstrap.EnsureInstance();
        host.StartRoutine(LogoutRoutine(host, onFinished));
    }

    private static IEnumerator LogoutRoutine(TollvaneNimbraSdkBootstrap host, Action<bool, string>? onFinished)
    {
        TollvaneCloudDiagnostics.Log("logout_begin", "generation=" + generation.ToString(CultureInfo.InvariantCulture));
        if (!CheckpointAndSignOut(out string? failure))
        {
            Fail(failure, onFinished);
            yield break;
        }

        generation++;
        TollvaneRedeemProcessor.CancelAll("logout");
        TollvanePurchaseProcessor.ResetForAccountSwitch("logout");
        ShutdownGameplayRuntime();
        TollvaneCloudGateway.RunProjection("logout_reset", TollvaneCloudProjection.ResetAccountScopedState);
        FlushStore();
        TollvaneCloudGateway.ResetForColdStart();
        TollvaneRedeemJournal.ResetForColdStart();
        Finish(onFinished, true, string.Empty);

        if (TryRestartApplicationProcess())
        {
            isSigningOut = false;
            yield break;
        }

        TollvaneCloudDiagnostics.LogWarning("logout_restart_fallback", "native AppRestartBridge unavailable; reloading Build Settings index 0 instead");
        NimbraSdkKiln.ResetForColdStart();
        yield return ReloadFirstScene(host);
    }

    // Steps that may still fail without touching the account; false with the message (null: the SDK said no).
    private static bool CheckpointAndSignOut(out string? failure)
    {
        failure = null;
        try
        {
            if (!TollvaneCloudGateway.CheckpointNow())
            {
                throw new InvalidOperationException(TollvanePurchaseProcessor.ErrorLocalCheckpointFailed);
            }

            long started = Stopwatch.GetTimestamp();
            bool signedOut = NimbraSdkKiln.SignOut();
            double elapsed = Stopwatch.GetElapsedTime(started).TotalSeconds;
            if (!signedOut)
            {
                return false;
            }

            TollvaneCloudDiagnostics.Log("logout_signed_out", string.Create(CultureInfo.InvariantCulture, $"elapsed={elapsed:0.00}"));
            return true;
        }
        catch (Exception exception)
        {
            TollvaneCloudDiagnostics.LogError("logout_exception", exception.Message);
            failure = MessageFailed;
            return false;
        }
    }

    private static void Fail(string? message, Action<bool, string>? onFinished)
    {
        isSigningOut = false;
        TollvaneCloudDiagnostics.LogWarning("logout_failed", string.IsNullOrEmpty(message) ? "SignOut returned false" : message);
        Finish(onFinished, false, string.IsNullOrEmpty(message) ? MessageFailed : message);
    }

    private static void Finish(Action<bool, string>? onFinished, bool success, string message)
    {
        try
        {
            onFinished?.Invoke(success, message);
        }
        catch (Exception exception)
        {
            TollvaneCloudDiagnostics.LogError("logout_callback", exception.Message);
        }
    }

    private static void FlushStore()
    {
        try
        {
            Preferences.Save();
        }
        catch (Exception exception)
        {
            // The keys are gone from memory either way; the next save writes the deletions.
            TollvaneCloudDiagnostics.LogError("logout_flush", exception.GetType().Name + ": " + exception.Message);
        }
    }

    /// <summary>Asks the app's restart bridge to start the process again; false when there is none or it refused.</summary>
    public static bool TryRestartApplicationProcess()
    {
        try
        {
            object? activity = NativePlatform.CurrentActivity;
            if (activity is null)
            {
                TollvaneCloudDiagnostics.LogWarning("logout_restart", "currentActivity is null");
                return false;
            }

            bool restarted = new NativeClass(RestartBridgeClass).CallStatic<bool>("restartApp", activity);
            TollvaneCloudDiagnostics.Log("logout_restart", "AppRestartBridge.restartApp=" + (restarted ? "True" : "False"));
            return restarted;
        }
        catch (Exception exception)
        {
            TollvaneCloudDiagnostics.LogError("logout_restart", exception.Message);
            return false;
        }
    }

    /// <summary>Back to a fresh process, for tests.</summary>
    internal static void ResetForTests()
    {
        isSigningOut = false;
        generation = 0;
    }
}
