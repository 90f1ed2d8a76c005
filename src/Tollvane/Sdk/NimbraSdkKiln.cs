using Tollvane.Engine.Logging;
using Tollvane.Engine.Native;

namespace Tollvane.Sdk;

/// <summary>
/// The game's one way to the publisher SDK. Calls go to the bridge instance by literal method name and fall back to
/// a fixed answer while there is none; events and callbacks from the SDK's threads reach the game on the main
/// thread, through <see cref="KilnMainThreadDispatcher"/>.
/// </summary>
public static partial class NimbraSdkKiln
{
    /// <summary>The platform class of the SDK bridge.</summary>
    public const string BridgeClass = "com.nimbra.sdk.kiln.NimbraSdkKilnBridge";

    /// <summary>The bridge interface of the event listener handed over by "attachKiln".</summary>
    public const string KilnEventListenerInterface = "com.nimbra.sdk.kiln.KilnEventListener";

    /// <summary>The bridge interface of the snapshot provider handed over by "setSnapshotProvider".</summary>
    public const string KilnSnapshotProviderInterface = "com.nimbra.sdk.kiln.KilnSnapshotProvider";

    /// <summary>The bridge interface of the per-request callback handed over by "requestStoreCatalog".</summary>
    public const string KilnStoreCatalogCallbackInterface = "com.nimbra.sdk.kiln.KilnStoreCatalogCallback";

    /// <summary>The store-catalog answer given when the request cannot reach the SDK.</summary>
    public const string StoreCatalogNotReadyJson =
        "{\"httpStatus\":0,\"code\":-1,\"message\":\"sdk not initialized\",\"data\":{},\"error_code\":\"SDK_NOT_READY\"}";

    #pragma warning disable IDE1006 // named as the design names this state
    private static readonly List<SdkEventHandler> Handlers = [];
    private static readonly List<StoreCatalogProxy> StoreCatalogProxies = [];

    private static NativeObject? _bridge;
    private static bool _initialized;
    #pragma warning restore IDE1006

    // Emit's copy of Handlers, rebuilt only after a change so that a steady stream of events allocates nothing.
    private static SdkEventHandler[]? s_handlersCopy;

    /// <summary>SDK events, on the main thread, in the order the SDK sent them; handlers run in the order they subscribed.</summary>
    public static event SdkEventHandler? OnEvent
    {
        add
        {
            if (value is null)
            {
                return;
            }

            lock (Handlers)
            {
                Handlers.Add(value);
                s_handlersCopy = null;
            }
        }

        remove
        {
            if (value is null)
            {
                return;
            }

            lock (Handlers)
            {
                var index = Handlers.LastIndexOf(value);
                if (index >= 0)
                {
                    Handlers.RemoveAt(index);
                    s_handlersCopy = null;
                }
            }
        }
    }

    /// <summary>True once <see cref="Initialize"/> has succeeded (until a cold-start reset).</summary>
    public static bool IsInitialized => _initialized;

    /// <summary>
    /// Creates the bridge, attaches the event listener and initialises the SDK with <paramref name="configJson"/>.
    /// Must run on the main thread; a second call after success returns true without calling the bridge.
    /// </summary>
    public static bool Initialize(string? configJson)
    {
        if (_initialized)
        {
            return true;
        }

        try
        {
            if (!KilnMainThreadDispatcher.InitializeOnMainThread())
            {
                Log.Error("[NimbraSDK] Initialize must be called from the Kiln main thread.");
                return false;
            }

            var activity = NativePlatform.CurrentActivity;
            _bridge ??= new NativeObject(BridgeClass);
            _bridge.Call("attachKiln", new KilnEventProxy());
            _bridge.Call("initialize", activity, configJson);
            _initialized = true;
            return true;
        }
        catch (Exception exception)
        {
            Log.Error("[NimbraSDK] init failed: " + exception.Message);
            Emit("OnInitResult", Json.Object("ok", false, "errorCode", "CONFIG_INVALID"));
            return false;
        }
    }

    /// <summary>Forgets the bridge instance without calling it, so the next <see cref="Initialize"/> starts a fresh one.</summary>
    public static void ResetForColdStart()
    {
        _initialized = false;
        _bridge = null;
    }

    /// <summary>Calls every handler with the event, outside the lock; one that throws is logged and the rest still run.</summary>
    internal static void Emit(string eventName, string payloadJson)
    {
        SdkEventHandler[] handlers;
        lock (Handlers)
        {
            handlers = s_handlersCopy ??= Handlers.ToArray();
        }

        foreach (var handler in handlers)
        {
            try
            {
                handler(eventName, payloadJson);
            }
            catch (Exception exception)
            {
                Log.Error("[NimbraSDK] handler error: " + exception.Message);
            }
        }
    }

    internal static int PendingStoreCatalogRequests
    {
        get
        {
            lock (StoreCatalogProxies)
            {
                return StoreCatalogProxies.Count;
            }
        }
    }

    /// <summary>Drops the bridge, the handlers and pending catalog requests; for tests only.</summary>
    internal static void ResetForTesting()
    {
        ResetForColdStart();
        lock (Handlers)
        {
            Handlers.Clear();
            s_handlersCopy = null;
        }

        lock (StoreCatalogProxies)
        {
            StoreCatalogProxies.Clear();
        }
    }
}
