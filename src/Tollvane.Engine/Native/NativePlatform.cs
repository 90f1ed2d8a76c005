namespace Tollvane.Engine.Native;

/// <summary>What the platform side needs from the host process.</summary>
public static class NativePlatform
{
    private static object? s_currentActivity;

    /// <summary>The host's current activity: on the desktop, the window host. Null until the app sets it.</summary>
    public static object? CurrentActivity
    {
        get => Volatile.Read(ref s_currentActivity);
        set => Volatile.Write(ref s_currentActivity, value);
    }
}
