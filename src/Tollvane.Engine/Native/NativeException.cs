namespace Tollvane.Engine.Native;

/// <summary>A failure of the bridge itself: a missing class or method, bad arguments, a result of the wrong type.</summary>
public class NativeException : Exception
{
    public NativeException(string message)
        : base(message)
    {
    }

    public NativeException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
