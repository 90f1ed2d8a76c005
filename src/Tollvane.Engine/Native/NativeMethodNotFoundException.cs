namespace Tollvane.Engine.Native;

/// <summary>A native class or callback object has no method of the requested name.</summary>
public sealed class NativeMethodNotFoundException : NativeException
{
    public NativeMethodNotFoundException(string owner, string method, int argumentCount)
        : base($"'{owner}' has no method '{method}' taking {argumentCount} argument(s). Method names are literal and case-sensitive.")
    {
        Owner = owner;
        Method = method;
    }

    /// <summary>The class or interface name that was called.</summary>
    public string Owner { get; }

    public string Method { get; }
}
