namespace Tollvane.Engine.Native;

/// <summary>A handle on a registered native class for its static methods.</summary>
public sealed class NativeClass
{
    /// <summary>Binds to <paramref name="className"/>; throws <see cref="NativeClassNotFoundException"/> when it is not registered.</summary>
    public NativeClass(string className)
    {
        ArgumentNullException.ThrowIfNull(className);
        NativeRegistry.EnsureRegistered(className);
        ClassName = className;
    }

    public string ClassName { get; }

    /// <summary>Calls a static method and ignores its result.</summary>
    public void CallStatic(string method, params ReadOnlySpan<object?> args) =>
        NativeRegistry.FindStaticMethod(ClassName, method, args.Length)(args);

    /// <summary>Calls a static method and returns its result as <typeparamref name="T"/>.</summary>
    public T? CallStatic<T>(string method, params ReadOnlySpan<object?> args) =>
        NativeArguments.ConvertResult<T>(NativeRegistry.FindStaticMethod(ClassName, method, args.Length)(args), ClassName, method);
}
