using Tollvane.Engine.Logging;
using Tollvane.Engine.Native;
using Tollvane.GameCenter.Store;
using Tollvane.Kiln.Device;
using Tollvane.Kiln.Threading;
using Tollvane.Kiln.Ui;

namespace Tollvane.Kiln;

/// <summary>
/// The desktop publisher SDK behind the game's facade, created by class name through the native registry. Calls
/// from the game's main thread answer at once from what the SDK already knows and hand all game-center work to the
/// SDK's own worker thread; events go back through the listener the game attached, from whichever thread has them.
/// </summary>
public sealed partial class NimbraSdkKilnBridge : INativeInstance
{
    /// <summary>The platform class name the facade creates.</summary>
    public const string ClassName = "com.nimbra.sdk.kiln.NimbraSdkKilnBridge";

    private const string LogPrefix = "[NimbraSDK][Kiln] ";

    /// <summary>How long the app's exit waits for the SDK's workers to end before it sends the final save anyway.</summary>
    public const int WorkerExitWaitMs = 2000;

    private static readonly Lock s_liveLock = new();
    private static readonly Dictionary<string, NimbraSdkKilnBridge> s_liveByFolder = new(StringComparer.Ordinal);

    private readonly KilnOptions _options;
    private readonly KilnDeviceFiles _device;
    private readonly KilnUiQueue _ui = new();

    // Cancelled as the instance retires: whatever its threads wait for from the game ends at once, without a word.
    private readonly CancellationTokenSource _leaving = new();

    private volatile NativeProxy? _listener;
    private volatile Cloud.KilnGameSide? _gameSide;
    private volatile KilnSession? _session;
    private volatile KilnConfig? _config;
    private volatile bool _retired;
    private volatile bool _hostStopped;
    private KilnWorker? _worker;
    private KilnScreens? _screens;

    public NimbraSdkKilnBridge(KilnOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _options = options;
        _device = new KilnDeviceFiles(options.DataFolder);
    }

    /// <summary>Registers the bridge class so that the facade can create it; each creation is a fresh SDK instance.</summary>
    public static void Register(KilnOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        NativeRegistry.RegisterClass(ClassName, _ => new NimbraSdkKilnBridge(options));
    }

    /// <summary>The signed-in account, or null.</summary>
    public GameCenterAccount? Account => _session?.Account;

    internal KilnScreens? Screens => _screens;

    /// <summary>The game center the SDK talks to, as the sign-in screen names it.</summary>
    internal string GameCenterName => _options.GameCenterName;

    internal KilnDeviceFiles DeviceFiles => _device;

    internal IGameCenterStore? Store => _store;

    /// <summary>Waits until the worker has nothing to do; for tests and tools.</summary>
    public bool WaitIdle(int timeoutMs = 10000) => _worker?.WaitIdle(timeoutMs) ?? true;

    /// <summary>
    /// For the app's exit, on the main thread after its loop has stopped and every quit handler has saved. The SDK
    /// instances retire first: a build a worker waits for would be answered by no frame now, so that wait ends at
    /// once, and what a worker is already sending lands before anything else goes; each worker gets
    /// <see cref="WorkerExitWaitMs"/> in all to end. Then each instance checkpoints the game's final state and sends
    /// it from here, on a connection of its own. What cannot be sent goes first at the next start.
    /// </summary>
    public static void ShutDown()
    {
        NimbraSdkKilnBridge[] live;
        lock (s_liveLock)
        {
            live = [.. s_liveByFolder.Values];
            s_liveByFolder.Clear();
        }

        var sessions = new KilnSession?[live.Length];
        for (var i = 0; i < live.Length; i++)
        {
            sessions[i] = live[i]._session;
            live[i].Retire();
        }

        var deadline = Environment.TickCount64 + WorkerExitWaitMs;
        foreach (var bridge in live)
        {
            bridge.AwaitWorker(deadline);
        }

        for (var i = 0; i < live.Length; i++)
        {
            live[i].CheckpointAtExit(sessions[i]);
        }
    }

    public object? Invoke(string method, ReadOnlySpan<object?> args) => method switch
    {
        "attachKiln" => Attach(args),
        "initialize" => Initialize(args),
        "installBuiltinUi" => NativeArguments.Box(InstallBuiltinUi()),
        "bootstrap" => Do(() => Post("bootstrap", RunBootstrap)),
        "loginInteractive" => Do(LoginInteractive),
        "acceptLegalDocuments" => Do(() => { }),
        "isSignedIn" => NativeArguments.Box(_session is not null),
        "getUserId" => _session?.Account.UserId,
        "getDisplayName" => _session?.Account.DisplayName,
        "getAccountCode" => _session?.Account.AccountCode is { Length: > 0 } code ? AccountCodes.Format(code) : null,
        "setSnapshotProvider" => SetSnapshotProvider(args),
        "markCloudDirty" => Do(() => Post("markCloudDirty", MarkDirty)),
        "saveCloudNow" => Do(() => Post("saveCloudNow", () => Upload("save_now"))),
        "checkpointCloudLocal" => NativeArguments.Box(CheckpointLocal()),
        "getCachedRemoteSnapshot" => _cachedRemote ?? "{}",
        "signOut" => NativeArguments.Box(SignOut()),
        "signOutAndRestart" or "restartApplication" => NativeArguments.Box(false),
        "requestBootstrapExit" => RequestExit(args.Length > 0 ? args[0] as string : null),
        "onHostResume" => Do(() => _hostStopped = false),
        "onHostPause" => Do(() => Post(method, FlushOnBackground)),
        "onHostStop" or "onHostDestroy" => Do(CheckpointOnStop),
        _ => InvokeServices(method, args),
    };

    private object? Attach(ReadOnlySpan<object?> args)
    {
        NativeArguments.ExpectCount(args, 1, "attachKiln");
        _listener = NativeArguments.Get<NativeProxy>(args, 0, "attachKiln");
        return null;
    }

    private object? Initialize(ReadOnlySpan<object?> args)
    {
        NativeArguments.ExpectCount(args, 2, "initialize");
        var configJson = NativeArguments.GetString(args, 1, "initialize");
        RetireOlderInstance();
        _worker ??= new KilnWorker(_options.Clock, "Kiln SDK worker", _leaving.Token);
        Post("initialize", () =>
        {
            var config = KilnConfig.TryParse(configJson, out var problem);
            if (config is null)
            {
                Log.Error(LogPrefix + "CONFIG_INVALID: " + problem + " (config/nimsdk_direct_config.json)");
                Emit("OnInitResult", ("ok", false), ("errorCode", "CONFIG_INVALID"));
                return;
            }

            _config = config;
            Network();
            Log.Info($"{LogPrefix}initialised for app '{config.AppId}', game center '{_options.GameCenterPath}'.");
            Emit("OnInitResult", ("ok", true), ("errorCode", string.Empty));
        });
        return null;
    }

    private object? SetSnapshotProvider(ReadOnlySpan<object?> args)
    {
        NativeArguments.ExpectCount(args, 1, "setSnapshotProvider");
        var proxy = NativeArguments.Get<NativeProxy>(args, 0, "setSnapshotProvider");
        _gameSide = proxy is null ? null : new Cloud.KilnGameSide(proxy, _leaving.Token);
        return null;
    }

    private static object? Do(Action action)
    {
        action();
        return null;
    }

    // The SDK instance that a sign-out left behind finishes its uploads, stops its timers and hides its screens.
    private void RetireOlderInstance()
    {
        NimbraSdkKilnBridge? older;
        lock (s_liveLock)
        {
            s_liveByFolder.TryGetValue(_device.DevicePath, out older);
            s_liveByFolder[_device.DevicePath] = this;
        }

        if (older is not null && !ReferenceEquals(older, this))
        {
            older.Retire();
        }
    }

    // The worker finishes what is queued (a checkpoint still to send goes first) and ends; it posts nothing more to
    // the game, and a call of the game it is waiting for ends at once.
    private void Retire()
    {
        _retired = true;
        _session = null;
        _screens?.Remove();
        _screens = null;
        var worker = _worker;
        worker?.Post("retire", () =>
        {
            try
            {
                SendPendingUpload();
            }
            catch (GameCenterUnavailableException exception)
            {
                Log.Warning(LogPrefix + "the last checkpoint waits for the next start: " + exception.Message);
            }
            finally
            {
                _store?.Dispose();
                _store = null;
            }
        });
        worker?.Dispose();
        _leaving.Cancel();
    }

    // A wait for the game cut short because this instance retires: the worker ends the command without a word.
    private bool IsLeaving(Exception exception) => exception is OperationCanceledException && _leaving.IsCancellationRequested;

    private void AwaitWorker(long deadline)
    {
        var left = (int)Math.Clamp(deadline - Environment.TickCount64, 0, WorkerExitWaitMs);
        if (_worker is { } worker && !worker.Join(left))
        {
            Log.Warning($"{LogPrefix}the worker was still busy {WorkerExitWaitMs} ms into the exit; it ends with the process.");
        }
    }

    private void Post(string name, Action work)
    {
        if (_worker is null)
        {
            Log.Warning(LogPrefix + name + " before initialize is ignored.");
            return;
        }

        _worker.Post(name, work);
    }

    private void Emit(string eventName, params (string Name, object? Value)[] members)
    {
        if (_retired)
        {
            return;
        }

        var listener = _listener;
        if (listener is null)
        {
            return;
        }

        try
        {
            listener.Call("onKilnEvent", eventName, KilnEvents.Payload(members));
        }
        catch (Exception exception)
        {
            Log.Error(LogPrefix + "event " + eventName + " could not be delivered: " + exception.Message);
        }
    }

    private void Network()
    {
        var latency = _options.LatencyOverrideMs ?? _config?.LatencyMs ?? KilnConfig.DefaultLatencyMs;
        if (latency > 0)
        {
            Thread.Sleep(latency);
        }
    }

    private object? RequestExit(string? reason)
    {
        Emit("BootstrapExitRequested", ("reason", string.IsNullOrEmpty(reason) ? "user_quit" : reason));
        return null;
    }
}
