using System.Runtime.InteropServices;

namespace Tollvane.Engine.Backends.Raylib;

/// <summary>
/// Checks that a window can be opened before asking the window library to: when its platform layer fails to
/// start it goes on and crashes the process instead of reporting the failure.
/// </summary>
internal static class DisplayProbe
{
    /// <summary>False, with the reason, when no X display can be reached on Linux; true elsewhere.</summary>
    public static unsafe bool TryReach(out string reason)
    {
        reason = string.Empty;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = "no X display is set (the DISPLAY environment variable is empty)";
            return false;
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            reason = "the X11 client library (libX11.so.6) is not installed";
            return false;
        }

        try
        {
            var open = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var connection = open(0);
            if (connection == 0)
            {
                reason = $"the X display '{display}' cannot be opened";
                return false;
            }

            close(connection);
            return true;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
