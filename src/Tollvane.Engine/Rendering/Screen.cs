namespace Tollvane.Engine.Rendering;

/// <summary>
/// The logical screen the game is laid out for: portrait 720 × 1280 pixels, origin at the bottom left, y up.
/// The window shows it letterboxed at any size (<see cref="Letterbox"/>).
/// </summary>
public static class Screen
{
    /// <summary>Logical width in pixels.</summary>
    public const int LogicalWidth = 720;

    /// <summary>Logical height in pixels.</summary>
    public const int LogicalHeight = 1280;

    public static int width => LogicalWidth;

    public static int height => LogicalHeight;

    /// <summary><see cref="SleepTimeout.NeverSleep"/> keeps the display awake while the game runs.</summary>
    public static int sleepTimeout { get; set; } = SleepTimeout.SystemSetting;

    /// <summary>Whether the window fills the monitor; the backend applies a change at the next frame.</summary>
    public static bool fullScreen { get; set; }

    /// <summary>The window's current size in real pixels, as the backend last reported it.</summary>
    public static Letterbox WindowLetterbox { get; internal set; } = Letterbox.Fit(LogicalWidth, LogicalHeight);

    /// <summary>
    /// Asks the window to build, before the next frame shows, the text sizes and textures the scene uses now: after
    /// the UI was resized, so no size is first built in the middle of play.
    /// </summary>
    public static void PrepareDrawing() => WarmUpRequested = true;

    internal static bool WarmUpRequested { get; set; }

    internal static void Reset()
    {
        WarmUpRequested = false;
        sleepTimeout = SleepTimeout.SystemSetting;
        fullScreen = false;
        WindowLetterbox = Letterbox.Fit(LogicalWidth, LogicalHeight);
    }
}
