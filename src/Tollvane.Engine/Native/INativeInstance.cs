namespace Tollvane.Engine.Native;

/// <summary>
/// One instance of a registered native class. The platform side dispatches on the literal, case-sensitive method
/// name and throws <see cref="NativeMethodNotFoundException"/> for a name it does not know.
/// </summary>
public interface INativeInstance
{
    /// <summary>Runs <paramref name="method"/> with <paramref name="args"/>; returns its result, or null for a void method.</summary>
    object? Invoke(string method, ReadOnlySpan<object?> args);
}
