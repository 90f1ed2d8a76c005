namespace Tollvane.Engine.Core;

/// <summary>Application-wide settings and state the game reads and sets.</summary>
public static class Application
{
    /// <summary>Frames per second the loop paces to; -1 for the platform's default (60).</summary>
    public static int targetFrameRate { get; set; } = -1;

    /// <summary>True while the window has the focus.</summary>
    public static bool isFocused { get; internal set; } = true;

    /// <summary>True while the application is in the background.</summary>
    public static bool isPaused { get; internal set; }

    /// <summary>True while the frame loop runs frames.</summary>
    public static bool isPlaying { get; internal set; }

    /// <summary>The application's package identifier.</summary>
    public static string identifier { get; set; } = "com.tollvane.game";

    public static string productName { get; set; } = "Tollvane";

    public static string version { get; set; } = "1.0.0";

    /// <summary>Raised once as the application quits, after behaviours got OnApplicationQuit.</summary>
    public static event Action? quitting;

    // Volatile: a signal handler on another thread asks for the quit that the frame loop carries out.
    private static volatile bool s_quitRequested;

    internal static bool QuitRequested => s_quitRequested;

    /// <summary>Ends the application after the current frame has run to its end. Safe from any thread.</summary>
    public static void Quit() => s_quitRequested = true;

    /// <summary>
    /// Asked once a frame after a quit was requested: while it returns true the loop runs further frames, at most
    /// <see cref="GameLoop.QuitHoldFrames"/>, so that work part-way through can finish before the quit handlers run.
    /// </summary>
    public static Func<bool>? quitHold { get; set; }

    internal static void RaiseQuitting() => quitting?.Invoke();

    internal static void Reset()
    {
        targetFrameRate = -1;
        isFocused = true;
        isPaused = false;
        isPlaying = false;
        s_quitRequested = false;
        quitting = null;
        quitHold = null;
    }
}
