using System.Runtime.InteropServices;

namespace Tollvane.Engine.Backends.Raylib;

/// <summary>
/// Checks that a window can be opened before asking the window library to: when its platform layer fails to
/// start it goes on and crashes the process instead of reporting the failure.
/// </summary>
/// <remarks>
/// The probe's connection stays open until the window is up. An X server with no client left resets itself,
/// and a window library that connects during that reset fails, which the window library does not survive:
/// closing the probe's connection first was the cause of a rare crash at start on a display of its own.
/// </remarks>
internal sealed class DisplayProbe : IDisposable
{
    private readonly nint _library;
    private readonly nint _connection;

    private DisplayProbe(nint library, nint connection)
    {
        _library = library;
        _connection = connection;
    }

    /// <summary>
    /// Null, with the reason, when no X display can be reached on Linux; otherwise a probe that holds the display
    /// until disposed (after the window has opened). Off Linux the probe holds nothing.
    /// </summary>
    public static unsafe DisplayProbe? TryReach(out string reason)
    {
        reason = string.Empty;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return new DisplayProbe(0, 0);
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = "no X display is set (the DISPLAY environment variable is empty)";
            return null;
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            reason = "the X11 client library (libX11.so.6) is not installed";
            return null;
        }

        var open = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var connection = open(0);
        if (connection == 0)
        {
            NativeLibrary.Free(x11);
            reason = $"the X display '{display}' cannot be opened";
            return null;
        }

        return new DisplayProbe(x11, connection);
    }

    public unsafe void Dispose()
    {
        if (_library == 0)
        {
            return;
        }

        var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(_library, "XCloseDisplay");
        close(_connection);
        NativeLibrary.Free(_library);
    }
}
