namespace Tollvane.Engine.Native;

/// <summary>Creates an instance of a registered native class from the constructor arguments.</summary>
public delegate INativeInstance NativeConstructor(ReadOnlySpan<object?> args);
