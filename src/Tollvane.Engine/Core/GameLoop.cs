using Tollvane.Engine.Inputs;
using Tollvane.Engine.Physics;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Routines;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Timing;
using Tollvane.Engine.Tweens;

namespace Tollvane.Engine.Core;

/// <summary>
/// Runs frames in a fixed order: time, input, trigger areas, Start, Update, routines, tweens, LateUpdate,
/// end-of-frame routines, removal of destroyed objects (and scene loads), drawing. A quit asked for during a frame
/// takes effect after that frame has run to its end.
/// </summary>
public sealed class GameLoop
{
    /// <summary>Most frames a requested quit waits for <see cref="Application.quitHold"/>: half a second at 60 fps.</summary>
    public const int QuitHoldFrames = 30;

    private PlatformSettings? _appliedSettings;

    private int _quitHeldFrames;

    /// <summary>A loop that reads input from and draws through <paramref name="backend"/>.</summary>
    public GameLoop(IPlatformBackend backend)
    {
        Backend = backend ?? throw new ArgumentNullException(nameof(backend));
    }

    public IPlatformBackend Backend { get; }

    /// <summary>False once the application has quit.</summary>
    public bool IsRunning { get; private set; } = true;

    /// <summary>Frames run (paused frames not counted).</summary>
    public int FramesRun { get; private set; }

    /// <summary>Runs one frame; returns false once the application has quit.</summary>
    public bool RunFrame()
    {
        if (!IsRunning)
        {
            return false;
        }

        ApplySettingsIfChanged();
        Application.isPlaying = true;

        // The window is read before time advances so that a frame spent in the background moves no clock;
        // behaviours see the same state either way, since nothing of theirs runs before Start.
        Input.BeginPoll();
        Backend.PollEvents(Input.State);
        Input.EndPoll();
        UpdateWindowSize();
        NotifyFocusAndPause();

        if (Application.isPaused)
        {
            Draw();
            return EndFrame();
        }

        World.InFrame = true;
        try
        {
            Time.AdvanceFrame();
            World.GameTime = Time.time;
            RoutineScheduler.BeginFrame(Time.deltaTime, Time.frameCount);
            Physics2D.Step(Time.deltaTime);
            World.RunStarts();
            World.RunUpdates(late: false);
            RoutineScheduler.ResumeFrame();
            TweenRunner.Advance(Time.deltaTime, Time.unscaledDeltaTime);
            World.RunUpdates(late: true);
            RoutineScheduler.ResumeEndOfFrame();
            World.ProcessDestroys();
            SceneManager.ProcessPendingLoads();
        }
        finally
        {
            World.InFrame = false;
        }

        FramesRun++;
        Draw();
        return EndFrame();
    }

    /// <summary>Runs frames until the application quits, or until <paramref name="maxFrames"/> have run (0: no limit) and then quits.</summary>
    public void Run(int maxFrames = 0)
    {
        while (RunFrame())
        {
            if (maxFrames > 0 && FramesRun >= maxFrames)
            {
                Quit();
            }
        }
    }

    /// <summary>Quits now, between frames: every behaviour gets OnApplicationQuit once.</summary>
    public void Quit()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        Application.isPlaying = false;
        World.Broadcast(World.Callback.ApplicationQuit, false);
        Application.RaiseQuitting();
    }

    // A drawing fault is reported like any other; the game keeps running and the next frame tries again.
    private void Draw()
    {
        try
        {
            Backend.DrawFrame();
        }
        catch (Exception exception)
        {
            EngineErrors.Report(exception, "Drawing the frame");
        }
    }

    private bool EndFrame()
    {
        if ((Backend.QuitRequested || Application.QuitRequested) && !HoldQuit())
        {
            Quit();
        }

        return IsRunning;
    }

    // A quit waits a few frames for work the game says is part-way through; a hold that throws lets the quit go on.
    private bool HoldQuit()
    {
        if (Application.quitHold is not { } hold || _quitHeldFrames >= QuitHoldFrames || Application.isPaused)
        {
            return false;
        }

        _quitHeldFrames++;
        try
        {
            return hold();
        }
        catch (Exception exception)
        {
            EngineErrors.Report(exception, "Settling before the quit");
            return false;
        }
    }

    private void ApplySettingsIfChanged()
    {
        var settings = new PlatformSettings(Application.targetFrameRate, Screen.sleepTimeout == SleepTimeout.NeverSleep, Screen.fullScreen);
        if (_appliedSettings != settings)
        {
            _appliedSettings = settings;
            Backend.ApplySettings(settings);
        }
    }

    private void UpdateWindowSize()
    {
        var current = Screen.WindowLetterbox;
        var width = Backend.WindowWidth;
        var height = Backend.WindowHeight;
        if (width > 0 && height > 0 && (width != current.WindowWidth || height != current.WindowHeight))
        {
            Screen.WindowLetterbox = Letterbox.Fit(width, height);
        }
    }

    // Going away, the focus goes before the pause; coming back, the pause ends before the focus returns.
    private void NotifyFocusAndPause()
    {
        var focused = Backend.IsFocused;
        var paused = Backend.IsPaused;
        if (paused && !Application.isPaused)
        {
            SetFocus(focused);
            SetPause(true);
        }
        else if (!paused && Application.isPaused)
        {
            SetPause(false);
            SetFocus(focused);
        }
        else
        {
            SetFocus(focused);
        }
    }

    private static void SetFocus(bool focused)
    {
        if (Application.isFocused != focused)
        {
            Application.isFocused = focused;
            World.Broadcast(World.Callback.ApplicationFocus, focused);
        }
    }

    private static void SetPause(bool paused)
    {
        if (Application.isPaused != paused)
        {
            Application.isPaused = paused;
            World.Broadcast(World.Callback.ApplicationPause, paused);
        }
    }
}
