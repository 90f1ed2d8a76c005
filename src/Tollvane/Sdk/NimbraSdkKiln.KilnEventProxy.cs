using Tollvane.Engine.Native;

namespace Tollvane.Sdk;

public static partial class NimbraSdkKiln
{
    /// <summary>The listener the bridge sends its events to; it re-posts each one to the main thread and returns at once.</summary>
    internal sealed class KilnEventProxy() : NativeProxy(KilnEventListenerInterface)
    {
        protected override object? Invoke(string method, ReadOnlySpan<object?> args)
        {
            if (method != "onKilnEvent")
            {
                throw UnknownMethod(method, args);
            }

            NativeArguments.ExpectCount(args, 2, method);
            var eventName = NativeArguments.GetString(args, 0, method) ?? string.Empty;
            var payloadJson = NativeArguments.GetString(args, 1, method) ?? string.Empty;
            KilnMainThreadDispatcher.Enqueue(() => Emit(eventName, payloadJson));
            return null;
        }
    }
}
