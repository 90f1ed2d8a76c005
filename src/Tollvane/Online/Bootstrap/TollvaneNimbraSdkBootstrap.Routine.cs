/*
 * Brings the SDK from its configuration file to Ready and then enters the game. BootstrapRoutine
 * works across frames and polls flags that HandleSdkEvent sets, each wait bounded by a deadline. A
 * failure before the SDK's bootstrap call goes through Stop, whose StopReason makes the loading
 * view show its notice. Without a native bridge StartOffline takes over. The offline start, a
 * Ready seen by the routine and a late Ready all meet in Complete, which runs the pending
 * callbacks and enters the project.
 */
using System.Collections;
using System.Globalization;
using Tollvane.Engine.Native;
using Tollvane.Engine.Storage;
using Tollvane.Engine.Timing;
using Tollvane.Online.CloudSave;
using Tollvane.Online.Core;
using Tollvane.Sdk;

namespace Tollvane.Online.Bootstrap;

public sealed partial class TollvaneNimbraSdkBootstrap
{
    /// <summary>The SDK bootstrap, across frames: configuration, initialisation, screens, provider, sign-in, Ready.</summary>
    private IEnumerator BootstrapRoutine(bool freshSdk)
    {
        TollvaneCloudGateway.ResetForColdStart();
        TollvaneCloudDiagnostics.ResetForColdStart();
        TollvaneCloudDiagnostics.Log("bootstrap_begin", "android player path");
        Progress = 0f;
        ProgressStatusKey = string.Empty;

        if (!NativeRegistry.IsRegistered(NimbraSdkKiln.BridgeClass))
        {
            StartOffline();
            yield break;
        }

        string? config = null;
        // An iterator cannot return a value or take an out parameter, so the text comes back
        // through a callback. It is null after a timeout, a read error or an empty file.
        yield return LoadConfig(text => config = text);
        if (string.IsNullOrEmpty(config))
        {
            Stop("CONFIG_LOAD_FAILED");
            yield break;
        }

        if (freshSdk)
        {
            NimbraSdkKiln.ResetForColdStart();
        }

        // A result left from an earlier, failed attempt must not answer for this one.
        if (!NimbraSdkKiln.IsInitialized)
        {
            initResultReceived = false;
            initSucceeded = false;
        }

        if (!NimbraSdkKiln.Initialize(config))
        {
            TollvaneCloudDiagnostics.LogError("bootstrap_init", "NimbraSdkKiln.Initialize returned false");
            Stop("INIT_FAILED");
            yield break;
        }

        // The outcome arrives as an OnInitResult event. If the SDK was already initialised, the
        // flags were not cleared above, so an earlier result passes this loop without waiting.
        double initDeadline = Time.realtimeSinceStartup + InitEventTimeoutSeconds;
        while (!initResultReceived && Time.realtimeSinceStartup < initDeadline)
        {
            yield return null;
        }

        // A timeout and a refusal stop with the same reason; "received" in the log line tells them
        // apart.
        if (!initResultReceived || !initSucceeded)
        {
            TollvaneCloudDiagnostics.LogError("bootstrap_init", "OnInitResult not successful (received=" + initResultReceived + ")");
            Stop("INIT_FAILED");
            yield break;
        }

        if (!NimbraSdkKiln.InstallBuiltinUi())
        {
            TollvaneCloudDiagnostics.LogError("bootstrap_ui", "InstallBuiltinUi failed; verify nimbrasdk-ui.aar was imported");
            Stop("UI_CREATE_FAILED");
            yield break;
        }

        // Has to be in place before Bootstrap is called, because snapshots may be requested from
        // then on.
        NimbraSdkKiln.SetSnapshotProvider(new TollvaneCloudSnapshotProvider());

        // Local data first: the SDK may ask for a snapshot as soon as it bootstraps.
        ProjectStartupAdapter.InitializeProjectRuntime();
        // Cleared before the call, not after it: an event raised during Bootstrap would otherwise
        // be wiped out and the loop would wait for nothing.
        bootstrapSettled = false;
        bootstrapReady = false;
        NimbraSdkKiln.Bootstrap();

        double bootstrapDeadline = Time.realtimeSinceStartup + BootstrapEventTimeoutSeconds;
        // With a timeout T and a grace period G, the loop warns once at T and gives up at T + G. A
        // Ready or Blocked event ends it sooner.
        double graceDeadline = bootstrapDeadline + BootstrapRetryGraceSeconds;
        bool warned = false;
        while (!bootstrapSettled && Time.realtimeSinceStartup < graceDeadline)
        {
            if (!warned && Time.realtimeSinceStartup >= bootstrapDeadline)
            {
                warned = true;
                TollvaneCloudDiagnostics.LogWarning(
                    "bootstrap_wait",
                    string.Create(
                        CultureInfo.InvariantCulture,
                        $"bootstrap did not reach Ready within {BootstrapEventTimeoutSeconds}s; waiting up to {BootstrapRetryGraceSeconds}s more for a retry (blocked={blockedReported})"));
            }

            yield return null;
        }

        if (bootstrapReady)
        {
            EnterAfterReady();
            yield break;
        }

        TollvaneCloudDiagnostics.LogWarning("bootstrap_wait", "bootstrap did not reach Ready (blocked=" + blockedReported + ")");
        // No StopReason is set here, so this does not bring up the stopped notice. With
        // bootstrapStarted down, a later Ready makes OnBootstrapReady start LateCompletion.
        bootstrapStarted = false;
    }

    /// <summary>Reads the configuration below the packaged assets, giving up after the time limit.</summary>
    private static IEnumerator LoadConfig(Action<string?> completed)
    {
        var read = OpenConfigRead(Path.Combine(AppPaths.StreamingAssetsPath, ConfigRelativePath));
        try
        {
            double deadline = Time.realtimeSinceStartup + ConfigLoadTimeoutSeconds;
            // The deadline is tested only after an unfinished step. The base SdkConfigRead
            // finishes on its first Advance and so cannot time out.
            while (!read.Advance())
            {
                if (Time.realtimeSinceStartup > deadline)
                {
                    TollvaneCloudDiagnostics.LogError("bootstrap_config", "config load timed out");
                    read.Abort();
                    completed(null);
                    yield break;
                }

                yield return null;
            }

            if (read.Error is { } error)
            {
                TollvaneCloudDiagnostics.LogError("bootstrap_config", "config load failed: " + error);
                completed(null);
            }
            else
            {
                // Empty text becomes null, which the caller treats like a failed read.
                completed(string.IsNullOrEmpty(read.Text) ? null : read.Text);
            }
        }
        finally
        {
            // The finally block also covers the early exit after a timeout, where Release follows
            // Abort.
            read.Release();
        }
    }

    // A platform without the SDK (a build without it, a test): the game runs on local data alone. Nothing reaches
    // the SDK, whose calls answer their no-bridge fallbacks, but the gate opens so that play still reaches the disk.
    private void StartOffline()
    {
        TollvaneCloudDiagnostics.LogWarning("bootstrap_offline", "no SDK bridge on this platform; starting offline");
        ProjectStartupAdapter.InitializeProjectRuntime();
        TollvaneCloudGateway.NotifyBootstrapReady();
        // No progress event is expected without a bridge, so the bar is filled by hand.
        Progress = 1f;
        Complete();
    }

    private void EnterAfterReady()
    {
        TollvaneCloudGateway.NotifyBootstrapReady();
        TollvaneCloudDiagnostics.LogFirstSyncSummaryIfNeeded();

        // The SDK may have applied a cloud snapshot to the store while it bootstrapped.
        ProjectStartupAdapter.InitializeProjectRuntime();
        Complete();
    }

    /// <summary>
    /// Records the failure but does not end the routine: the caller must leave with yield break
    /// itself. The non-null StopReason switches the loading view from the progress bar to the
    /// notice with its Retry button.
    /// </summary>
    private void Stop(string reason)
    {
        bootstrapStarted = false;
        bootstrapCompleted = false;
        StopReason = reason;
        TollvaneCloudDiagnostics.LogError("bootstrap_stopped", reason);
    }

    private void Complete()
    {
        // The flags are set before the callbacks run, so a callback that asks already finds the
        // bootstrap completed.
        bootstrapStarted = false;
        bootstrapCompleted = true;
        accountEpoch = CurrentGeneration();
        // Copied and cleared first: a callback may register another one without disturbing the
        // loop, and none of those run here stays in the list for a second run.
        var callbacks = pendingBootstrapCompleted.ToArray();
        pendingBootstrapCompleted.Clear();
        foreach (var callback in callbacks)
        {
            callback();
        }

        ProjectStartupAdapter.EnterProject();
    }

    /// <summary>A Ready that came when no routine waited completes the bootstrap one frame later.</summary>
    private IEnumerator LateCompletion()
    {
        // Both flags are checked again after the frame. Of two Ready events in one frame, the
        // first routine completes and the second finds bootstrapCompleted set; a Blocked in
        // between leaves nothing to do.
        yield return null;
        if (!bootstrapCompleted && bootstrapReady)
        {
            EnterAfterReady();
        }
    }
}
