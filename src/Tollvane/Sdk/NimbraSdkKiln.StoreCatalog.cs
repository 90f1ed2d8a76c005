using Tollvane.Engine.Logging;

namespace Tollvane.Sdk;

public static partial class NimbraSdkKiln
{
    /// <summary>
    /// Asks the SDK for its store catalog. <paramref name="completed"/> gets the answer on the main thread, or
    /// <see cref="StoreCatalogNotReadyJson"/> when the request cannot be sent.
    /// </summary>
    public static void RequestStoreCatalog(Action<string>? completed)
    {
        if (_bridge is not { } bridge)
        {
            CompleteOnMainThread(completed, StoreCatalogNotReadyJson);
            return;
        }

        var requestId = Guid.NewGuid().ToString("N");
        var proxy = new StoreCatalogProxy(requestId, completed);
        lock (StoreCatalogProxies)
        {
            StoreCatalogProxies.Add(proxy);
        }

        try
        {
            bridge.Call("requestStoreCatalog", requestId, proxy);
        }
        catch (Exception exception)
        {
            lock (StoreCatalogProxies)
            {
                StoreCatalogProxies.Remove(proxy);
            }

            Log.Error("[NimbraSDK] requestStoreCatalog failed: " + exception.Message);
            CompleteOnMainThread(completed, StoreCatalogNotReadyJson);
        }
    }

    private static void CompleteOnMainThread(Action<string>? completed, string resultJson)
    {
        if (completed is not null)
        {
            KilnMainThreadDispatcher.Enqueue(() => completed(resultJson));
        }
    }
}
