namespace Tollvane.Engine.Native;

/// <summary>
/// A callback object handed to platform code in place of an implementation of one of its interfaces. The platform
/// side checks <see cref="InterfaceName"/> and calls the interface's methods by literal name, on its own threads.
/// </summary>
public abstract class NativeProxy
{
    protected NativeProxy(string interfaceName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(interfaceName);
        InterfaceName = interfaceName;
    }

    /// <summary>The fully qualified name of the platform interface this object implements.</summary>
    public string InterfaceName { get; }

    /// <summary>Called by platform code: runs an interface method and ignores its result.</summary>
    public void Call(string method, params ReadOnlySpan<object?> args) => Invoke(method, args);

    /// <summary>Called by platform code: runs an interface method and returns its result as <typeparamref name="T"/>.</summary>
    public T? Call<T>(string method, params ReadOnlySpan<object?> args) =>
        NativeArguments.ConvertResult<T>(Invoke(method, args), InterfaceName, method);

    /// <summary>
    /// Called by platform code that may stop waiting for the answer, as an SDK instance that is ending does: once
    /// <paramref name="cancellation"/> is cancelled, a call the proxy serves by waiting for another thread ends with
    /// <see cref="OperationCanceledException"/> instead of an answer.
    /// </summary>
    public T? Call<T>(CancellationToken cancellation, string method, params ReadOnlySpan<object?> args) =>
        NativeArguments.ConvertResult<T>(Invoke(method, args, cancellation), InterfaceName, method);

    /// <summary>Dispatches on the literal method name; unknown names throw <see cref="NativeMethodNotFoundException"/>.</summary>
    protected abstract object? Invoke(string method, ReadOnlySpan<object?> args);

    /// <summary>
    /// A call its caller may cancel. A proxy that answers at once ignores the token; one that waits (for the main
    /// thread, say) overrides this and stops waiting when it is cancelled.
    /// </summary>
    protected virtual object? Invoke(string method, ReadOnlySpan<object?> args, CancellationToken cancellation) =>
        Invoke(method, args);

    /// <summary>The error for a method name the interface does not have.</summary>
    protected NativeMethodNotFoundException UnknownMethod(string method, ReadOnlySpan<object?> args) =>
        new(InterfaceName, method, args.Length);
}
