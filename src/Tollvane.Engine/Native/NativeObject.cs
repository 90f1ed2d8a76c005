namespace Tollvane.Engine.Native;

/// <summary>
/// A handle on one instance of a registered native class, called by literal method name. Exceptions thrown by the
/// platform code pass to the caller unchanged.
/// </summary>
public sealed class NativeObject
{
    /// <summary>Creates an instance of <paramref name="className"/>; throws <see cref="NativeClassNotFoundException"/> when it is not registered.</summary>
    public NativeObject(string className, params ReadOnlySpan<object?> args)
    {
        ArgumentNullException.ThrowIfNull(className);
        ClassName = className;
        Instance = NativeRegistry.FindConstructor(className)(args)
            ?? throw new NativeException($"The constructor of native class '{className}' returned no instance.");
    }

    public string ClassName { get; }

    /// <summary>The platform-side instance behind this handle.</summary>
    public INativeInstance Instance { get; }

    /// <summary>Calls a method and ignores its result.</summary>
    public void Call(string method, params ReadOnlySpan<object?> args) => Instance.Invoke(method, args);

    /// <summary>Calls a method and returns its result as <typeparamref name="T"/>; null for a reference type when the method returned none.</summary>
    public T? Call<T>(string method, params ReadOnlySpan<object?> args) =>
        NativeArguments.ConvertResult<T>(Instance.Invoke(method, args), ClassName, method);
}
