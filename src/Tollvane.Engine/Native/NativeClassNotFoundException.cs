namespace Tollvane.Engine.Native;

/// <summary>No native class is registered under the requested name.</summary>
public sealed class NativeClassNotFoundException : NativeException
{
    public NativeClassNotFoundException(string className)
        : base($"Native class '{className}' is not registered. Register it with NativeRegistry before creating or calling it.")
    {
        ClassName = className;
    }

    public string ClassName { get; }
}
