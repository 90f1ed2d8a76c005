using System.Numerics;
using Tollvane.Engine.Core;
using Tollvane.Engine.Inputs;
using Tollvane.Engine.Logging;
using Tollvane.Engine.Randomness;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Storage;
using Tollvane.Engine.Timing;

namespace Tollvane.Engine.Backends.Headless;

/// <summary>
/// Runs the real frame loop without a window for tests: a manual clock, the null renderer, a memory preference store, a fixed random
/// seed, a capturing log and a scripted pointer. Creating a host resets every piece of static engine state;
/// disposing it resets it again. An exception thrown by game code during a frame fails the step that ran it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>The default frame length: 60 frames per second.</summary>
    public const double DefaultFrameSeconds = 1.0 / 60.0;

    private readonly List<Exception> _errors = [];
    private readonly Action<Exception, string> _onError;
    private bool _disposed;

    /// <summary>Resets the engine and starts a host whose random source is seeded with <paramref name="randomSeed"/> and whose wall clock starts at <paramref name="utcStart"/> (2026-01-01 12:00 UTC by default).</summary>
    public HeadlessHost(int randomSeed = 1, DateTime? utcStart = null)
    {
        Clock = utcStart is { } start ? new ManualClock(start) : new ManualClock();
        EngineState.Reset(Clock);
        Rng.Seed(randomSeed);
        Preferences = new MemoryPreferenceStore();
        Storage.Preferences.Store = Preferences;
        LogSink = new CapturingLogSink();
        Log.AddSink(LogSink);
        _onError = (exception, context) => _errors.Add(new EngineException(context, exception));
        EngineErrors.Raised += _onError;
        Renderer = new NullBackend();
        Platform = new HeadlessPlatform { DrawHook = () => FrameRenderer.Draw(Renderer) };
        Loop = new GameLoop(Platform);
    }

    public ManualClock Clock { get; }

    public HeadlessPlatform Platform { get; }

    public GameLoop Loop { get; }

    /// <summary>The renderer every frame is drawn with: it draws nothing but counts the draw calls.</summary>
    public NullBackend Renderer { get; }

    public MemoryPreferenceStore Preferences { get; }

    /// <summary>Every log line written while the host lives.</summary>
    public CapturingLogSink LogSink { get; }

    /// <summary>Seconds one frame lasts in <see cref="StepFrame"/>, <see cref="RunFrames"/> and <see cref="RunFor"/>.</summary>
    public double FrameSeconds { get; set; } = DefaultFrameSeconds;

    /// <summary>When true (the default) a step throws if game code threw during it; otherwise errors only collect in <see cref="Errors"/>.</summary>
    public bool FailOnEngineError { get; set; } = true;

    /// <summary>Every exception game code threw during this host's frames.</summary>
    public IReadOnlyList<Exception> Errors => _errors;

    /// <summary>
    /// Moves the clock by <paramref name="seconds"/> and runs one frame. As in the window, one frame counts for at most
    /// <see cref="Timing.Time.maximumDeltaTime"/> of game time; real-time waits see the whole step. Use
    /// <see cref="RunFor"/> to let a longer stretch of game time pass.
    /// </summary>
    public void Step(double seconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Clock.Advance(seconds);
        var errorsBefore = _errors.Count;
        Loop.RunFrame();
        if (FailOnEngineError && _errors.Count > errorsBefore)
        {
            var raised = _errors.Skip(errorsBefore).ToArray();
            throw raised.Length == 1 ? raised[0] : new AggregateException("Game code threw during the frame.", raised);
        }
    }

    /// <summary>Runs one frame of <see cref="FrameSeconds"/>.</summary>
    public void StepFrame() => Step(FrameSeconds);

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="FrameSeconds"/>.</summary>
    public void RunFrames(int frames)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        for (var i = 0; i < frames; i++)
        {
            StepFrame();
        }
    }

    /// <summary>Runs frames of <see cref="FrameSeconds"/> until <paramref name="seconds"/> have passed; the last frame is shorter when needed.</summary>
    public void RunFor(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        var left = seconds;
        while (left > 1e-9)
        {
            var step = Math.Min(FrameSeconds, left);
            Step(step);
            left -= step;
        }
    }

    /// <summary>Puts the pointer down at a world position (seen through the main camera) from the next frame on.</summary>
    public void PressAt(Vector3 world)
    {
        Platform.MovePointer(ToScreen(world));
        Platform.SetPointerHeld(true);
    }

    /// <summary>Moves the pointer, held or not, to a world position from the next frame on.</summary>
    public void MoveTo(Vector3 world) => Platform.MovePointer(ToScreen(world));

    /// <summary>Lifts the pointer in the next frame.</summary>
    public void Release() => Platform.SetPointerHeld(false);

    /// <summary>Presses at <paramref name="from"/> and runs a frame, then moves in a straight line to <paramref name="to"/> over <paramref name="frames"/> frames; the pointer stays down.</summary>
    public void Drag(Vector3 from, Vector3 to, int frames)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frames);
        PressAt(from);
        StepFrame();
        for (var i = 1; i <= frames; i++)
        {
            MoveTo(Vector3.Lerp(from, to, (float)i / frames));
            StepFrame();
        }
    }

    /// <summary>Presses at a world position for one frame and releases in the next.</summary>
    public void Tap(Vector3 world)
    {
        PressAt(world);
        StepFrame();
        Release();
        StepFrame();
    }

    /// <summary>Presses and releases a key across two frames.</summary>
    public void PressKey(KeyCode key)
    {
        Platform.QueueKey(key, true);
        StepFrame();
        Platform.QueueKey(key, false);
        StepFrame();
    }

    /// <summary>Types text: every character arrives in the next frame.</summary>
    public void TypeText(string text)
    {
        Platform.QueueText(text);
        StepFrame();
    }

    /// <summary>Sends the application to the background (or back) and runs a frame.</summary>
    public void SetPaused(bool paused)
    {
        Platform.IsPaused = paused;
        Platform.IsFocused = !paused;
        StepFrame();
    }

    /// <summary>Asks to close the window; the next frame runs to its end and then the application quits.</summary>
    public void RequestQuit() => Platform.QuitRequested = true;

    private static Vector2 ToScreen(Vector3 world)
    {
        var camera = Camera.main ?? throw new InvalidOperationException(
            "Pressing at a world position needs an enabled camera in the scene; add a Camera component first.");
        var screen = camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        EngineErrors.Raised -= _onError;
        Log.RemoveSink(LogSink);
        EngineState.Reset(new ManualClock());
        Storage.Preferences.Store = new MemoryPreferenceStore();
    }
}
