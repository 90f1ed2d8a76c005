using Tollvane.Engine.Core;
using Tollvane.Engine.Scenes;
using Tollvane.Online.Commerce;
using Tollvane.Online.Core;
using Tollvane.Online.GiftCode;
using Tollvane.Sdk;

namespace Tollvane.Online.Bootstrap;

/// <summary>
/// Starts the game through the SDK and is the online layer's heart beat afterwards: it initialises the SDK, waits
/// for its sign-in bootstrap with fixed time limits, opens the cloud write gate on Ready and hands over to the
/// game; it is the one subscriber of SDK events; it drives the per-frame online work and forwards the
/// application's pause, focus and quit. Lives on one scene object that survives scene loads.
/// </summary>
public sealed partial class TollvaneNimbraSdkBootstrap : Behaviour
{
    public const string ObjectName = "TollvaneNimbraSdkBootstrap";
    public const string ConfigRelativePath = "config/nimsdk_direct_config.json";
    public const double ConfigLoadTimeoutSeconds = 5.0;
    public const double InitEventTimeoutSeconds = 30.0;
    public const double BootstrapEventTimeoutSeconds = 180.0;
    public const double BootstrapRetryGraceSeconds = 600.0;

    #pragma warning disable IDE1006 // named as the design names this state
    private static TollvaneNimbraSdkBootstrap? instance;

    private IProjectStartupAdapter? projectStartupAdapter;
    private bool initialized;
    private bool bootstrapStarted;
    private bool bootstrapCompleted;
    private bool sdkEventsSubscribed;
    private bool hostDestroyForwarded;
    private bool hostStopForwarded;
    private bool initResultReceived;
    private bool initSucceeded;
    private bool bootstrapSettled;
    private bool bootstrapReady;
    private bool blockedReported;
    private int accountEpoch;
    private readonly List<Action> pendingBootstrapCompleted = [];
    #pragma warning restore IDE1006
    private readonly SdkEventHandler _sdkEventHandler;

    // An engine reset forgets every object without destroying it; the host must be forgotten, and unheard, with it.
    static TollvaneNimbraSdkBootstrap() => EngineState.AddResetHandler(static () =>
    {
        instance?.UnsubscribeSdkEvents();
        instance = null;
    });

    public TollvaneNimbraSdkBootstrap() => _sdkEventHandler = HandleSdkEvent;

    /// <summary>The live host, or null.</summary>
    public static TollvaneNimbraSdkBootstrap? Instance => instance is { IsDestroyed: false } live ? live : null;

    public bool IsBootstrapCompleted => bootstrapCompleted;

    /// <summary>A bootstrap routine is running.</summary>
    public bool IsBootstrapRunning => bootstrapStarted;

    /// <summary>Why the last bootstrap stopped ("CONFIG_LOAD_FAILED", "INIT_FAILED", "UI_CREATE_FAILED"), or null.</summary>
    public string? StopReason { get; private set; }

    /// <summary>The SDK's last reported bootstrap progress, 0 to 1, for the loading screen.</summary>
    public float Progress { get; private set; }

    /// <summary>The SDK's last reported status key ("kiln_connecting", …), empty before the first report.</summary>
    public string ProgressStatusKey { get; private set; } = string.Empty;

    /// <summary>The SDK's last "BootstrapBlocked" has not been followed by Ready.</summary>
    public bool IsBlocked => blockedReported && !bootstrapReady;

    /// <summary>The hand-over to the game; the game's own adapter unless a test sets another before the first bootstrap.</summary>
    internal IProjectStartupAdapter ProjectStartupAdapter
    {
        get => projectStartupAdapter ??= new TollvaneProjectStartupAdapter();
        set => projectStartupAdapter = value;
    }

    /// <summary>Opens the configuration file; replaced by tests that need a read that never ends.</summary>
    internal static Func<string, SdkConfigRead> OpenConfigRead { get; set; } = static path => new SdkConfigRead(path);

    /// <summary>The live host; creates its persistent object when there is none.</summary>
    public static TollvaneNimbraSdkBootstrap EnsureInstance()
    {
        if (Instance is { } live)
        {
            return live;
        }

        var holder = new GameObject(ObjectName);
        DontDestroyOnLoad(holder);
        return holder.AddComponent<TollvaneNimbraSdkBootstrap>();
    }

    public void InitializeOnce()
    {
        if (initialized)
        {
            return;
        }

        initialized = true;
        projectStartupAdapter ??= new TollvaneProjectStartupAdapter();
    }

    public void SubscribeSdkEvents()
    {
        if (!sdkEventsSubscribed)
        {
            NimbraSdkKiln.OnEvent += _sdkEventHandler;
            sdkEventsSubscribed = true;
        }
    }

    public void UnsubscribeSdkEvents()
    {
        if (sdkEventsSubscribed)
        {
            NimbraSdkKiln.OnEvent -= _sdkEventHandler;
            sdkEventsSubscribed = false;
        }
    }

    /// <summary>
    /// Starts the bootstrap unless one runs; a completed bootstrap calls <paramref name="onCompleted"/> at once,
    /// otherwise it is called when the bootstrap completes.
    /// </summary>
    public void BeginBootstrap(Action? onCompleted = null)
    {
        InitializeOnce();
        if (bootstrapCompleted)
        {
            onCompleted?.Invoke();
            return;
        }

        if (onCompleted is not null)
        {
            pendingBootstrapCompleted.Add(onCompleted);
        }

        if (!bootstrapStarted)
        {
            // A retry after the SDK refused to start needs a fresh SDK instance: the facade counts the old one as
            // initialised and would never pass it the configuration again.
            bool freshSdk = StopReason is "INIT_FAILED" or "UI_CREATE_FAILED";
            bootstrapStarted = true;
            StopReason = null;
            StartRoutine(BootstrapRoutine(freshSdk));
        }
    }

    /// <summary>Prepares for a new bootstrap after a sign-out that reloads the entry scene.</summary>
    public void ResetForColdStartRetry()
    {
        StopAllRoutines();
        pendingBootstrapCompleted.Clear();
        bootstrapStarted = false;
        bootstrapCompleted = false;
        hostDestroyForwarded = false;
        hostStopForwarded = false;
        initResultReceived = false;
        initSucceeded = false;
        bootstrapSettled = false;
        bootstrapReady = false;
        blockedReported = false;
        StopReason = null;
        Progress = 0f;
        ProgressStatusKey = string.Empty;
        accountEpoch = CurrentGeneration();
        TollvaneRedeemProcessor.CancelAll("cold_start_retry");
        TollvanePurchaseProcessor.ResetForAccountSwitch("cold_start_retry");
    }

    protected override void Awake()
    {
        if (Instance is { } other && !ReferenceEquals(other, this))
        {
            Destroy(gameObject);
            return;
        }

        instance = this;
        DontDestroyOnLoad(gameObject);
        InitializeOnce();
        SubscribeSdkEvents();
    }

    protected override void Update() => UpdatePhase();

    protected override void LateUpdate() => LatePhase();

    /// <summary>The frame's update work: processors whose deadlines pass with real time.</summary>
    internal static void UpdatePhase()
    {
        TollvaneRedeemProcessor.Tick();
        TollvanePurchaseProcessor.Tick();
    }

    /// <summary>
    /// The frame's late work, after every update: open gift-code receipts are recovered, then what the frame
    /// finished reaches the store and the SDK.
    /// </summary>
    internal static void LatePhase()
    {
        TollvaneRedeemJournal.Tick();
        TollvaneCloudGateway.FlushPending();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
        {
            NimbraSdkKiln.OnHostPause();
        }
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus)
        {
            TollvaneCloudGateway.SaveNow("application_pause");
            NimbraSdkKiln.OnHostPause();
            ForwardHostStop();
        }
        else
        {
            hostStopForwarded = false;
            NimbraSdkKiln.OnHostResume();
        }
    }

    protected override void OnApplicationQuit()
    {
        TollvaneCloudGateway.SaveNow("application_quit");
        NimbraSdkKiln.OnHostPause();
        ForwardHostStop();
        ForwardHostDestroy();
    }

    protected override void OnDestroy()
    {
        UnsubscribeSdkEvents();
        if (ReferenceEquals(instance, this))
        {
            ForwardHostDestroy();
            instance = null;
        }
    }

    // The SDK hears of a stop only once the gate is open, and only once until the next resume.
    private void ForwardHostStop()
    {
        if (hostStopForwarded || !TollvaneCloudGateway.IsCloudWriteGateOpen)
        {
            return;
        }

        TollvaneCloudGateway.FlushPending();
        hostStopForwarded = true;
        NimbraSdkKiln.OnHostStop();
    }

    private void ForwardHostDestroy()
    {
        if (!hostDestroyForwarded)
        {
            hostDestroyForwarded = true;
            NimbraSdkKiln.OnHostDestroy();
        }
    }

    // The sign-out generation whose events are current.
    private static int CurrentGeneration() => TollvaneLogoutController.Generation;
}
