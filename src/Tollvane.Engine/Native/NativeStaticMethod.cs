namespace Tollvane.Engine.Native;

/// <summary>A static method of a registered native class; returns its result, or null for a void method.</summary>
public delegate object? NativeStaticMethod(ReadOnlySpan<object?> args);
