using Tollvane.Engine.Logging;
using Tollvane.Engine.Native;

namespace Tollvane.Sdk;

public static partial class NimbraSdkKiln
{
    /// <summary>Installs the SDK's own screens; false without a bridge.</summary>
    public static bool InstallBuiltinUi() => _bridge is { } bridge && bridge.Call<bool>("installBuiltinUi");

    /// <summary>Starts the sign-in bootstrap; progress arrives as events.</summary>
    public static void Bootstrap() => _bridge?.Call("bootstrap");

    public static void LoginInteractive() => _bridge?.Call("loginInteractive");

    public static void AcceptLegalDocuments() => _bridge?.Call("acceptLegalDocuments");

    public static bool IsSignedIn() => _bridge is { } bridge && bridge.Call<bool>("isSignedIn");

    /// <summary>The signed-in user's id; empty text when there is none.</summary>
    public static string GetUserId() => _bridge?.Call<string>("getUserId") ?? string.Empty;

    public static string GetDisplayName() => _bridge?.Call<string>("getDisplayName") ?? string.Empty;

    /// <summary>The signed-in account's code as its player reads it (ABCD-EFGH-JKMN); empty text when the device does not know it.</summary>
    public static string GetAccountCode() => _bridge?.Call<string>("getAccountCode") ?? string.Empty;

    /// <summary>Starts the store's purchase flow; the outcome arrives as purchase events.</summary>
    public static void StartPurchase(string? productId) => _bridge?.Call("startPurchase", productId);

    /// <summary>False without a bridge and while the SDK is not initialised, even if a bridge instance exists.</summary>
    public static bool StartConsumablePurchase(string? productId, string? clientPurchaseId) =>
        _bridge is { } bridge && _initialized && bridge.Call<bool>("startConsumablePurchase", productId, clientPurchaseId);

    public static void RegisterConsumableProducts(string? productsJson) => _bridge?.Call("registerConsumableProducts", productsJson);

    public static bool CanUsePayments() => _bridge is { } bridge && bridge.Call<bool>("canUsePayments");

    public static string GetLocalizedProductPrice(string? productId) =>
        _bridge?.Call<string>("getLocalizedProductPrice", productId) ?? string.Empty;

    /// <summary>Tells the SDK that a verified purchase has been handled (or not) by the game.</summary>
    public static void FinishPurchase(string? transactionKey, bool localHandled) =>
        _bridge?.Call("finishPurchase", transactionKey, NativeArguments.Box(localHandled));

    /// <summary>Hands the game's snapshot provider to the cloud save; the SDK calls it from its own threads.</summary>
    public static void SetSnapshotProvider(NimbraSdkSnapshotProvider? provider) =>
        _bridge?.Call("setSnapshotProvider", new SnapshotProxy(provider));

    public static void MarkCloudDirty(string? reason) => _bridge?.Call("markCloudDirty", reason);

    public static void SaveCloudNow(string? reason) => _bridge?.Call("saveCloudNow", reason);

    public static bool CheckpointCloudLocal() => _bridge is { } bridge && bridge.Call<bool>("checkpointCloudLocal");

    /// <summary>The last remote snapshot the SDK fetched; "{}" when there is none.</summary>
    public static string GetCachedRemoteSnapshot()
    {
        var snapshot = _bridge?.Call<string>("getCachedRemoteSnapshot");
        return string.IsNullOrEmpty(snapshot) ? "{}" : snapshot;
    }

    public static void RedeemCode(string? code) => _bridge?.Call("redeemCode", code);

    public static void TrackEvent(string? name, string? propertiesJson) => _bridge?.Call("trackEvent", name, propertiesJson);

    public static void FlushTelemetry() => _bridge?.Call("flushTelemetry");

    public static bool SignOut() => _bridge is { } bridge && bridge.Call<bool>("signOut");

    /// <summary>False without a bridge; a bridge failure is logged and gives false.</summary>
    public static bool SignOutAndRestart() => CallLogged("signOutAndRestart");

    /// <summary>False without a bridge; a bridge failure is logged and gives false.</summary>
    public static bool RestartApplication() => CallLogged("restartApplication");

    public static void RequestBootstrapExit(string? reason) => _bridge?.Call("requestBootstrapExit", reason);

    public static void OnHostResume() => _bridge?.Call("onHostResume");

    public static void OnHostPause() => _bridge?.Call("onHostPause");

    public static void OnHostStop() => _bridge?.Call("onHostStop");

    public static void OnHostDestroy() => _bridge?.Call("onHostDestroy");

    private static bool CallLogged(string method)
    {
        if (_bridge is not { } bridge)
        {
            return false;
        }

        try
        {
            return bridge.Call<bool>(method);
        }
        catch (Exception exception)
        {
            Log.Error("[NimbraSDK] " + method + " failed: " + exception.Message);
            return false;
        }
    }
}
