using Tollvane.Engine.Native;

namespace Tollvane.Kiln;

public sealed partial class NimbraSdkKilnBridge
{
    // Payments, gift codes and telemetry: the calls are honoured with the answers of an SDK whose store and code
    // services are not open on this build; each service replaces its branch here.
    private object? InvokeServices(string method, ReadOnlySpan<object?> args)
    {
        switch (method)
        {
            case "canUsePayments":
                return NativeArguments.Box(CanUsePayments());
            case "startConsumablePurchase":
                return NativeArguments.Box(false);
            case "getLocalizedProductPrice":
                return _config?.FindProduct(args.Length > 0 ? args[0] as string : null)?.Price ?? string.Empty;
            case "startPurchase":
                NativeArguments.ExpectCount(args, 1, method);
                StartPurchase(NativeArguments.GetString(args, 0, method));
                return null;
            case "finishPurchase":
                NativeArguments.ExpectCount(args, 2, method);
                FinishPurchase(NativeArguments.GetString(args, 0, method), NativeArguments.GetBool(args, 1, method));
                return null;
            case "registerConsumableProducts":
            case "trackEvent":
            case "flushTelemetry":
                return null;
            case "redeemCode":
                NativeArguments.ExpectCount(args, 1, method);
                RedeemCode(NativeArguments.GetString(args, 0, method));
                return null;
            case "requestStoreCatalog":
                return RequestStoreCatalog(args);
            default:
                throw new NativeMethodNotFoundException(ClassName, method, args.Length);
        }
    }

    private object? RequestStoreCatalog(ReadOnlySpan<object?> args)
    {
        NativeArguments.ExpectCount(args, 2, "requestStoreCatalog");
        var requestId = NativeArguments.GetString(args, 0, "requestStoreCatalog");
        var callback = NativeArguments.Get<NativeProxy>(args, 1, "requestStoreCatalog");
        Post("requestStoreCatalog", () =>
        {
            Network();
            callback?.Call("onStoreCatalogResult", requestId, KilnEvents.Payload(("httpStatus", 200), ("code", 0), ("message", "ok")));
        });
        return null;
    }
}
