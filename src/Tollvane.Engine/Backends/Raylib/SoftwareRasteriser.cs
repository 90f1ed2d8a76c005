using System.Runtime.InteropServices;

namespace Tollvane.Engine.Backends.Raylib;

/// <summary>
/// Keeps Mesa's software rasteriser (llvmpipe, the OpenGL of a desktop without a GPU driver, and of Xvfb) to a few
/// threads. By default it starts one per core, and for a window this size their waking and waiting each frame
/// costs more than the drawing: an idle game beside other work should not keep every core busy. A hardware
/// driver ignores the setting, and one the user set is kept.
/// </summary>
internal static partial class SoftwareRasteriser
{
    /// <summary>Rasteriser threads: enough for the combat-stress frame at 60 frames a second.</summary>
    public const int Threads = 4;

    private const string ThreadsVariable = "LP_NUM_THREADS";

    /// <summary>Sets the thread count for the GL context about to be made; must run before the window opens.</summary>
    public static void LimitThreads()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return;
        }

        // The driver reads the C environment, which Environment.SetEnvironmentVariable does not change on Unix.
        var threads = Math.Min(Threads, Environment.ProcessorCount).ToString(System.Globalization.CultureInfo.InvariantCulture);
        _ = SetEnv(ThreadsVariable, threads, overwrite: 0);
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
