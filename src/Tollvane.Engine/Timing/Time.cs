namespace Tollvane.Engine.Timing;

/// <summary>
/// Frame time as the game reads it. The engine loop calls <see cref="AdvanceFrame"/> once at the start of
/// every frame; everything else only reads. Names follow the engine the game was written for.
/// </summary>
public static class Time
{
    private const float SmoothFactor = 0.2f;

    private static IClock s_clock = new SystemClock();
    private static double s_lastFrameSeconds;
    private static float s_timeScale = 1f;

    /// <summary>Scaled seconds the last frame took (0 while paused with a time scale of 0).</summary>
    public static float deltaTime { get; private set; }

    /// <summary>Seconds the last frame took, whatever the time scale.</summary>
    public static float unscaledDeltaTime { get; private set; }

    /// <summary><see cref="deltaTime"/> smoothed over recent frames, for displays that should not jitter.</summary>
    public static float smoothDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the loop started.</summary>
    public static float time { get; private set; }

    /// <summary>Real seconds since the loop started, as of the current frame.</summary>
    public static float unscaledTime { get; private set; }

    /// <summary>How fast game time runs: 1 normal, 0 frozen. Real-time waits and deadlines ignore it.</summary>
    public static float timeScale
    {
        get => s_timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "timeScale must be a finite number of zero or more.");
            }

            s_timeScale = value;
        }
    }

    /// <summary>The longest a single frame may count for, so a stall (a breakpoint, a dragged window) does not leap the game.</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Real seconds since start, read from the clock at the moment of the call.</summary>
    public static double realtimeSinceStartup => s_clock.Seconds;

    /// <summary>Frames started since the loop began.</summary>
    public static int frameCount { get; private set; }

    /// <summary>The wall-clock time in UTC; game code reads dates through this so tests can move them.</summary>
    public static DateTime UtcNow => s_clock.UtcNow;

    public static IClock Clock => s_clock;

    /// <summary>Starts time over on <paramref name="clock"/>: frame zero, time scale 1.</summary>
    public static void Reset(IClock clock)
    {
        s_clock = clock ?? throw new ArgumentNullException(nameof(clock));
        s_lastFrameSeconds = clock.Seconds;
        s_timeScale = 1f;
        deltaTime = unscaledDeltaTime = smoothDeltaTime = 0f;
        time = unscaledTime = 0f;
        frameCount = 0;
    }

    /// <summary>Begins a frame: reads the clock and works out this frame's deltas. Called by the engine loop only.</summary>
    public static void AdvanceFrame()
    {
        var now = s_clock.Seconds;
        var elapsed = (float)Math.Max(0, now - s_lastFrameSeconds);
        s_lastFrameSeconds = now;
        unscaledDeltaTime = Math.Min(elapsed, maximumDeltaTime);
        deltaTime = unscaledDeltaTime * s_timeScale;
        smoothDeltaTime = frameCount == 0 ? deltaTime : smoothDeltaTime + ((deltaTime - smoothDeltaTime) * SmoothFactor);
        time += deltaTime;
        unscaledTime += unscaledDeltaTime;
        frameCount++;
    }
}
