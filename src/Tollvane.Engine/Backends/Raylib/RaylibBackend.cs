using System.Diagnostics;
using Tollvane.Engine.Audio;
using Tollvane.Engine.Core;
using Tollvane.Engine.Inputs;
using Tollvane.Engine.Logging;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlColor = Raylib_cs.Color;

namespace Tollvane.Engine.Backends.Raylib;

/// <summary>
/// The desktop window: a resizable portrait window that shows the logical 720 x 1280 screen letterboxed,
/// mouse and keyboard input, F11 (or Alt+Enter) for fullscreen, the sound device, and PNG screenshots of the last frame.
/// Closing the window asks the loop to quit; losing the focus or minimising reaches the game as focus and
/// pause notifications. An idle game stays open beside other work: unfocused it draws at most
/// <see cref="UnfocusedFrameRate"/> frames a second, minimised none.
/// </summary>
public sealed class RaylibBackend : IPlatformBackend, IDisposable
{
    /// <summary>The most frames a second drawn while another window has the focus.</summary>
    public const int UnfocusedFrameRate = 20;

    /// <summary>Set to 1, every frame is painted whole instead of only where it changed (for debugging the renderer).</summary>
    public const string FullRepaintVariable = "TOLLVANE_FULL_REPAINT";

    // Text sizes beyond the largest one found in a scene that are still warmed up, for labels sized later.
    private const float FontWarmUpHeadroom = 1.25f;

    private static readonly RlColor s_barColor = new(4, 8, 20, 255);

    private readonly RaylibRenderer _renderer = new();
    private readonly RaylibAudio _audio;
    private readonly bool _uncapped;
    private int _requestedFrameRate = 60;
    private int _appliedFrameRate = -1;
    private bool _appliedPaused;
    private bool _warmUpPending;
    private readonly RaylibCanvas _canvas = new();
    private readonly CanvasCheck? _check = CanvasCheck.FromEnvironment();
    private readonly bool _fullRepaint = Environment.GetEnvironmentVariable(FullRepaintVariable) == "1";
    private readonly KeptBackBuffer _backBuffer;
    private bool _hasFrame;
    private bool _disposed;
    private bool _keepScreenOnReported;
    private WindowPlacement? _windowed;

    /// <summary>
    /// Opens the window, sized to fit the monitor at the logical screen's proportions. <paramref name="uncapped"/>
    /// draws as fast as it can, focused or not (for measuring what a frame costs). <paramref name="restore"/> puts
    /// the window back where the last run left it, moved onto a monitor that exists now.
    /// </summary>
    public RaylibBackend(string title = "Tollvane", bool uncapped = false, WindowPlacement? restore = null)
    {
        _uncapped = uncapped;
        using (var probe = DisplayProbe.TryReach(out var reason))
        {
            if (probe is null)
            {
                throw new InvalidOperationException($"The window cannot be opened: {reason}. Run it from a desktop session, or use --headless to run without a window.");
            }

            SoftwareRasteriser.LimitThreads();
            RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
            // Always run: raylib would otherwise stop the loop inside WindowShouldClose while the window is minimised,
            // and the game's time with it; here a minimised window keeps its time running and only stops drawing.
            RL.SetConfigFlags(Raylib_cs.ConfigFlags.ResizableWindow | Raylib_cs.ConfigFlags.AlwaysRunWindow);
            RL.InitWindow(Screen.LogicalWidth / 2, Screen.LogicalHeight / 2, title);
        }

        if (!RL.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened. A desktop session with OpenGL 3.3 is needed; use --headless to run without a window.");
        }

        FitToMonitor();
        RL.SetWindowMinSize(Screen.LogicalWidth / 4, Screen.LogicalHeight / 4);
        if (restore is { } placement)
        {
            Restore(placement);
        }

        // A full repaint goes through the canvas; it stays for it.
        _backBuffer = KeptBackBuffer.ForWindow(allowed: !_fullRepaint);
        RL.SetExitKey(Raylib_cs.KeyboardKey.Null);
        ApplyFrameRate();
        Rlgl.DisableBackfaceCulling();
        SceneManager.sceneLoaded += OnSceneLoaded;
        TextureAtlas.Enabled = true;
        _audio = new RaylibAudio();
        Audio.Audio.Backend = _audio;
        Audio.Audio.Audible();
        Clipboard.Reader = RL.GetClipboardText_;
        if (_fullRepaint)
        {
            Log.Info("Window: every frame is painted whole (TOLLVANE_FULL_REPAINT).");
        }

        Log.Info($"Window: {RL.GetScreenWidth()}x{RL.GetScreenHeight()} showing the {Screen.LogicalWidth}x{Screen.LogicalHeight} screen letterboxed.");
    }

    public bool QuitRequested { get; private set; }

    public bool IsFocused { get; private set; } = true;

    public bool IsPaused { get; private set; }

    public int WindowWidth => Math.Max(1, RL.GetScreenWidth());

    public int WindowHeight => Math.Max(1, RL.GetScreenHeight());

    /// <summary>Frames drawn so far.</summary>
    public int DrawnFrames { get; private set; }

    /// <summary>Draws, batches and uploads of the last frame.</summary>
    public FrameStats Stats => _renderer.Stats;

    /// <summary>Seconds the last frame spent drawing (before it was handed to the screen).</summary>
    public double LastDrawSeconds { get; private set; }

    /// <summary>Seconds the last frame spent being presented, including the wait for the frame rate's pace.</summary>
    public double LastPresentSeconds { get; private set; }

    public void PollEvents(InputState input)
    {
        if (RL.WindowShouldClose())
        {
            QuitRequested = true;
        }

        IsPaused = RL.IsWindowMinimized() || RL.IsWindowHidden();
        IsFocused = RL.IsWindowFocused() && !IsPaused;
        ApplyFrameRate();

        var altEnter = RL.IsKeyPressed(Raylib_cs.KeyboardKey.Enter)
            && (RL.IsKeyDown(Raylib_cs.KeyboardKey.LeftAlt) || RL.IsKeyDown(Raylib_cs.KeyboardKey.RightAlt));
        if (RL.IsKeyPressed(Raylib_cs.KeyboardKey.F11) || altEnter)
        {
            // Goes through the game's screen setting so code that reads it stays right; applied next frame.
            Screen.fullScreen = !Screen.fullScreen;
        }

        var letterbox = Letterbox.Fit(WindowWidth, WindowHeight);
        var pointer = letterbox.WindowToScreen(RL.GetMousePosition());
        var pressed = RL.IsMouseButtonPressed(Raylib_cs.MouseButton.Left);
        var held = RL.IsMouseButtonDown(Raylib_cs.MouseButton.Left);
        if (pressed && !held && RL.IsMouseButtonReleased(Raylib_cs.MouseButton.Left))
        {
            input.ClickPointer(pointer);
        }
        else
        {
            input.SetPointer(pointer, held);
        }

        input.ScrollDelta = RL.GetMouseWheelMoveV();
        foreach (var (key, native) in RaylibKeys.Map)
        {
            input.SetKey(key, RL.IsKeyDown(native));
        }

        for (var codepoint = RL.GetCharPressed(); codepoint != 0; codepoint = RL.GetCharPressed())
        {
            if (codepoint <= char.MaxValue)
            {
                input.AddCharacter((char)codepoint);
            }
            else if (codepoint <= 0x10FFFF)
            {
                var units = char.ConvertFromUtf32(codepoint);
                input.AddCharacter(units[0]);
                input.AddCharacter(units[1]);
            }
        }
    }

    public void DrawFrame()
    {
        var letterbox = Letterbox.Fit(WindowWidth, WindowHeight);
        var started = Stopwatch.GetTimestamp();
        _renderer.BeginFrameStats();
        if (IsPaused)
        {
            // Minimised: nothing is drawn, but the window's events are still read, at a calm pace.
            RL.PollInputEvents();
            _audio.Update();
            RL.WaitTime(1.0 / UnfocusedFrameRate);
            LastDrawSeconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
            LastPresentSeconds = 0;
            return;
        }

        RL.BeginDrawing();
        var presented = false;
        try
        {
            DrawToBackBuffer(letterbox);
            var drawn = Stopwatch.GetTimestamp();
            LastDrawSeconds = Stopwatch.GetElapsedTime(started, drawn).TotalSeconds;
            presented = true;
            RL.EndDrawing();
            LastPresentSeconds = Stopwatch.GetElapsedTime(drawn).TotalSeconds;
        }
        finally
        {
            // Even a frame whose drawing failed is presented: presenting is what reads the window's events.
            if (!presented)
            {
                RL.EndDrawing();
            }

            _audio.Update();
        }
    }

    public void ApplySettings(PlatformSettings settings)
    {
        _requestedFrameRate = settings.TargetFrameRate > 0 ? settings.TargetFrameRate : 60;
        ApplyFrameRate();
        var borderless = RL.IsWindowState(Raylib_cs.ConfigFlags.BorderlessWindowMode);
        if (settings.FullScreen != borderless)
        {
            if (settings.FullScreen)
            {
                _windowed = CurrentWindow(fullScreen: false);
            }

            RL.ToggleBorderlessWindowed();
            if (!settings.FullScreen)
            {
                Place(_windowed);
            }

            Log.Info(settings.FullScreen ? "Window: fullscreen." : "Window: back to a window.");
        }

        if (settings.KeepScreenOn && !_keepScreenOnReported)
        {
            _keepScreenOnReported = true;
            Log.Info("Window: the desktop window cannot hold the screen awake; the screen saver follows the system setting.");
        }
    }

    /// <summary>Sets the window's icon (in the task bar and the title bar) from a texture.</summary>
    public unsafe void SetIcon(Texture icon)
    {
        ArgumentNullException.ThrowIfNull(icon);
        fixed (byte* pixels = icon.Pixels)
        {
            RL.SetWindowIcon(new Raylib_cs.Image
            {
                Data = pixels,
                Width = icon.width,
                Height = icon.height,
                Mipmaps = 1,
                Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }

    /// <summary>Writes the last drawn frame (the game's screen, without bars) as a PNG; false if none was drawn or it failed.</summary>
    public bool SaveScreenshot(string path)
    {
        if (!_hasFrame)
        {
            Log.Error($"Screenshot: no frame has been drawn yet; '{path}' was not written.");
            return false;
        }

        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }

        // The canvas, or the back buffer drawn into directly, holds the picture the window shows; the window has
        // no see-through pixels, nor has the picture.
        var image = _backBuffer.Direct ? ViewFromBackBuffer() : RL.LoadImageFromTexture(_canvas.Texture);
        if (!_backBuffer.Direct)
        {
            RL.ImageFlipVertical(ref image);
        }

        RL.ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8);
        var written = RL.ExportImage(image, path);
        RL.UnloadImage(image);
        if (!written)
        {
            Log.Error($"Screenshot: '{path}' could not be written.");
            return false;
        }

        Log.Info($"Screenshot: {image.Width}x{image.Height} written to '{path}'.");
        return true;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        SceneManager.sceneLoaded -= OnSceneLoaded;
        TextureAtlas.Enabled = false;
        Audio.Audio.Backend = new NullAudioBackend();
        _audio.Dispose();
        Clipboard.Reader = null;
        _check?.Dispose();
        _renderer.Dispose();
        _canvas.Dispose();

        RL.CloseWindow();
    }

    private void ApplyFrameRate()
    {
        var rate = _uncapped ? 0 : IsFocused ? _requestedFrameRate : Math.Min(_requestedFrameRate, UnfocusedFrameRate);

        // Losing the focus and being minimised come as two events: each change of state is told, not only of rate.
        if (rate != _appliedFrameRate || IsPaused != _appliedPaused)
        {
            if (_appliedFrameRate >= 0 && !_uncapped)
            {
                Log.Info(IsPaused ? "Window: minimised; nothing is drawn until it is back."
                    : IsFocused ? $"Window: in front again, drawing {rate} frames a second."
                    : $"Window: in the background, drawing at most {rate} frames a second.");
            }

            _appliedFrameRate = rate;
            _appliedPaused = IsPaused;
            RL.SetTargetFPS(rate);
        }
    }

    private void OnSceneLoaded(Scene scene) => _warmUpPending = true;

    // After a scene is built, its frame is drawn under the loading overlay: textures and every text size it uses
    // are made ready then, so none is built the first time it shows during play.
    private void WarmUp(float scale)
    {
        _renderer.Scale = scale;
        _warmUpPending |= Screen.WarmUpRequested;
        Screen.WarmUpRequested = false;
        if (!_warmUpPending)
        {
            _renderer.UploadPendingTextures();
            TextureAtlas.ForgetPending();
            return;
        }

        _warmUpPending = false;
        var started = Stopwatch.GetTimestamp();
        var uploads = _renderer.WarmUp(FontUse.LargestSizes(FontWarmUpHeadroom));
        Log.Info($"Window: {uploads} textures and glyph atlases made ready in {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms.");
    }

    private void DrawToBackBuffer(Letterbox letterbox)
    {
        var x = (int)MathF.Round(letterbox.OffsetX);
        var y = (int)MathF.Round(letterbox.OffsetY);
        var width = Math.Max(1, (int)MathF.Round(letterbox.ViewportWidth));
        var height = Math.Max(1, (int)MathF.Round(letterbox.ViewportHeight));
        var scale = (float)height / Screen.LogicalHeight;
        WarmUp(scale);
        var kept = _backBuffer.LastFrameKept(WindowWidth, WindowHeight);
        _renderer.Scale = scale;
        if (kept && _backBuffer.Direct)
        {
            // The back buffer holds the last frame, bars and all: only what changed is painted, in place.
            _canvas.Release();
            _renderer.View = new ViewArea(x, y, width, height);
            _renderer.BeginRecording();
            FrameRenderer.Draw(_renderer);
            if (_renderer.EndRecording(redrawAll: false) > 0)
            {
                Replay(scale, new System.Numerics.Vector2(x, y));
            }

            _check?.AfterDirectFrame(DrawnFrames + 1, _renderer, _renderer.View, scale);
        }
        else
        {
            DrawThroughCanvas(x, y, width, height, scale);
        }

        _hasFrame = true;
        DrawnFrames++;
        _backBuffer.Mark(x + width - 1, y + height - 1, WindowWidth, WindowHeight);
    }

    private void DrawThroughCanvas(int x, int y, int width, int height, float scale)
    {
        var fresh = _canvas.Fit(width, height) || !_hasFrame || _fullRepaint;
        _renderer.View = new ViewArea(0, 0, width, height);
        _renderer.BeginRecording();
        FrameRenderer.Draw(_renderer);
        if (_renderer.EndRecording(redrawAll: fresh) > 0)
        {
            _canvas.Begin();
            try
            {
                Replay(scale, System.Numerics.Vector2.Zero);
            }
            finally
            {
                _canvas.End();
            }
        }

        _check?.AfterFrame(DrawnFrames + 1, _renderer, _canvas, scale);
        if (x > 0 || y > 0)
        {
            RL.ClearBackground(s_barColor);
        }

        _canvas.CopyTo(x, y);
    }

    private void Replay(float scale, System.Numerics.Vector2 origin)
    {
        RL.BeginMode2D(new Raylib_cs.Camera2D { Zoom = scale, Offset = origin });
        try
        {
            _renderer.Replay();
        }
        finally
        {
            RL.EndMode2D();
        }
    }

    // The view's pixels as the back buffer holds them, top row first; the marker's corner takes its neighbour's colour.
    private Raylib_cs.Image ViewFromBackBuffer()
    {
        var view = _renderer.View;
        var image = RL.LoadImageFromScreen();
        RL.ImageCrop(ref image, new Raylib_cs.Rectangle(view.X, view.Y, view.Width, view.Height));
        if (view.Width > 1)
        {
            RL.ImageDrawPixel(ref image, view.Width - 1, view.Height - 1, RL.GetImageColor(image, view.Width - 2, view.Height - 1));
        }

        return image;
    }

    /// <summary>The window as it should come back next run: its windowed place and size, and whether it is fullscreen.</summary>
    public WindowPlacement Placement =>
        RL.IsWindowState(Raylib_cs.ConfigFlags.BorderlessWindowMode) && _windowed is { } windowed
            ? windowed with { FullScreen = true }
            : CurrentWindow(Screen.fullScreen);

    private static WindowPlacement CurrentWindow(bool fullScreen)
    {
        var position = RL.GetWindowPosition();
        return new WindowPlacement((int)position.X, (int)position.Y, RL.GetScreenWidth(), RL.GetScreenHeight(), fullScreen);
    }

    private void Restore(WindowPlacement placement)
    {
        if (placement.Width <= 0 || placement.Height <= 0)
        {
            return;
        }

        var count = Math.Clamp(RL.GetMonitorCount(), 0, 16);
        Span<MonitorArea> monitors = stackalloc MonitorArea[count];
        for (var i = 0; i < count; i++)
        {
            var origin = RL.GetMonitorPosition(i);
            monitors[i] = new MonitorArea((int)origin.X, (int)origin.Y, RL.GetMonitorWidth(i), RL.GetMonitorHeight(i));
        }

        var clamped = placement.ClampOnto(monitors, Screen.LogicalWidth / 4, Screen.LogicalHeight / 4);
        _windowed = clamped with { FullScreen = false };
        Place(_windowed);
        if (clamped.FullScreen)
        {
            // Applied with the first frame's settings, like F11.
            Screen.fullScreen = true;
        }

        Log.Info($"Window: back at {clamped.X},{clamped.Y} in {clamped.Width}x{clamped.Height}{(clamped.FullScreen ? ", fullscreen" : string.Empty)}.");
    }

    private static void Place(WindowPlacement? placement)
    {
        if (placement is not { } place)
        {
            FitToMonitor();
            return;
        }

        RL.SetWindowSize(place.Width, place.Height);
        RL.SetWindowPosition(place.X, place.Y);
    }

    private static void FitToMonitor()
    {
        var monitor = RL.GetCurrentMonitor();
        var monitorWidth = RL.GetMonitorWidth(monitor);
        var monitorHeight = RL.GetMonitorHeight(monitor);
        if (monitorWidth <= 0 || monitorHeight <= 0)
        {
            return;
        }

        // As large as fits in 90% of the monitor, so a tall screen shows the game big and a small one whole.
        var scale = MathF.Min(monitorWidth * 0.9f / Screen.LogicalWidth, monitorHeight * 0.9f / Screen.LogicalHeight);
        var width = (int)(Screen.LogicalWidth * scale);
        var height = (int)(Screen.LogicalHeight * scale);
        RL.SetWindowSize(width, height);
        RL.SetWindowPosition((monitorWidth - width) / 2, (monitorHeight - height) / 2);
    }
}
