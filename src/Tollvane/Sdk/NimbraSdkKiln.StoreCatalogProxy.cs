using Tollvane.Engine.Native;

namespace Tollvane.Sdk;

public static partial class NimbraSdkKiln
{
    /// <summary>The callback of one store-catalog request; it answers only to its own request id, and only once.</summary>
    internal sealed class StoreCatalogProxy(string requestId, Action<string>? completed) : NativeProxy(KilnStoreCatalogCallbackInterface)
    {
        private readonly string _requestId = requestId;
        private readonly Action<string>? _completed = completed;
        private int _answered;

        protected override object? Invoke(string method, ReadOnlySpan<object?> args)
        {
            if (method != "onStoreCatalogResult")
            {
                throw UnknownMethod(method, args);
            }

            NativeArguments.ExpectCount(args, 2, method);
            var answeredId = NativeArguments.GetString(args, 0, method);
            if (!string.Equals(answeredId, _requestId, StringComparison.Ordinal))
            {
                return null;
            }

            // An SDK that repeats its answer must not complete the request twice.
            if (Interlocked.Exchange(ref _answered, 1) == 1)
            {
                return null;
            }

            lock (StoreCatalogProxies)
            {
                StoreCatalogProxies.Remove(this);
            }

            var resultJson = NativeArguments.GetString(args, 1, method);
            CompleteOnMainThread(_completed, string.IsNullOrEmpty(resultJson) ? "{}" : resultJson);
            return null;
        }
    }
}
