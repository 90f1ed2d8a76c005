using Tollvane.Engine.Logging;
using RL = Raylib_cs.Raylib;

namespace Tollvane.Engine.Backends.Raylib;

/// <summary>
/// A developer aid for the repaint of only what changed: every few frames the whole frame is painted again into a
/// second canvas, cleared first, and compared with the kept one, pixel by pixel, and the count that differ is logged
/// (with both pictures written when a folder is given). Any difference is a stale pixel a player would see: one
/// the damage missed, or one the frame's draws do not paint at all.
/// </summary>
internal sealed class CanvasCheck : IDisposable
{
    /// <summary>Frames between checks; unset or not a positive number leaves the check off.</summary>
    public const string EveryVariable = "TOLLVANE_CANVAS_CHECK";

    /// <summary>Where a frame that differs is written, as its kept and its fully painted picture.</summary>
    public const string FolderVariable = "TOLLVANE_CANVAS_CHECK_DIR";

    /// <summary>Levels of 255 a colour channel of the window's buffer may differ from the canvas's before its pixel counts as differing.</summary>
    public const int DirectTolerance = 24;

    private readonly RaylibCanvas _full = new();
    private readonly int _every;
    private readonly string? _folder;
    private int _checked;
    private int _differed;
    private long _worst;

    private CanvasCheck(int every, string? folder)
    {
        _every = every;
        _folder = folder;
    }

    /// <summary>The check the environment asks for, or null.</summary>
    public static CanvasCheck? FromEnvironment()
    {
        if (!int.TryParse(Environment.GetEnvironmentVariable(EveryVariable), out var every) || every <= 0)
        {
            return null;
        }

        var folder = Environment.GetEnvironmentVariable(FolderVariable);
        Log.Info($"Canvas check: every {every} frames the kept picture is compared with a full repaint.");
        return new CanvasCheck(every, string.IsNullOrEmpty(folder) ? null : folder);
    }

    /// <summary>Compares <paramref name="kept"/>, just painted for frame <paramref name="frame"/>, with the same frame painted whole.</summary>
    public void AfterFrame(int frame, RaylibRenderer renderer, RaylibCanvas kept, float scale)
    {
        if (frame % _every != 0)
        {
            return;
        }

        PaintWhole(renderer, kept.Width, kept.Height, scale);
        Report(frame, RL.LoadImageFromTexture(kept.Texture), keptTopDown: false);
    }

    /// <summary>
    /// Compares the back buffer, just painted in place for frame <paramref name="frame"/> in <paramref name="view"/>,
    /// with the same frame painted whole into the check's canvas. The marker pixel in the view's bottom-right corner
    /// is the back buffer's own and is left out.
    /// </summary>
    public void AfterDirectFrame(int frame, RaylibRenderer renderer, ViewArea view, float scale)
    {
        if (frame % _every != 0)
        {
            return;
        }

        var screen = RL.LoadImageFromScreen();
        RL.ImageCrop(ref screen, new Raylib_cs.Rectangle(view.X, view.Y, view.Width, view.Height));
        PaintWhole(renderer, view.Width, view.Height, scale);
        Report(frame, screen, keptTopDown: true);
    }

    // The frame recorded last, painted whole into the check's canvas at its origin, whatever surface it was painted on.
    private void PaintWhole(RaylibRenderer renderer, int width, int height, float scale)
    {
        var view = renderer.View;
        _full.Fit(width, height);
        renderer.View = new ViewArea(0, 0, width, height);
        renderer.PlanFullRepaint();
        _full.Begin();

        // A frame must paint every pixel of the view; one it leaves alone shows here in magenta, and differs.
        RL.ClearBackground(new Raylib_cs.Color(255, 0, 255, 255));
        RL.BeginMode2D(new Raylib_cs.Camera2D { Zoom = scale });
        try
        {
            renderer.Replay();
        }
        finally
        {
            RL.EndMode2D();
            _full.End();
            renderer.View = view;
        }
    }

    private void Report(int frame, Raylib_cs.Image keptImage, bool keptTopDown)
    {
        var fullImage = RL.LoadImageFromTexture(_full.Texture);
        try
        {
            var (count, box) = Compare(keptImage, fullImage, keptTopDown);
            _checked++;
            if (count == 0)
            {
                Log.Info($"Canvas check: frame {frame}, 0 pixels differ.");
                return;
            }

            _differed++;
            _worst = Math.Max(_worst, count);
            Log.Warning($"Canvas check: frame {frame}, {count} pixels differ, within {box.Width}x{box.Height} at {box.X},{box.Y}.");
            if (_folder is not null)
            {
                Directory.CreateDirectory(_folder);
                Export(keptImage, Path.Combine(_folder, $"frame-{frame:D5}-kept.png"), flip: !keptTopDown);
                Export(fullImage, Path.Combine(_folder, $"frame-{frame:D5}-full.png"), flip: true);
            }
        }
        finally
        {
            RL.UnloadImage(keptImage);
            RL.UnloadImage(fullImage);
        }
    }

    public void Dispose()
    {
        if (_checked > 0)
        {
            Log.Info($"Canvas check: {_checked} frames compared, {_differed} differed (at most {_worst} pixels).");
        }

        _full.Dispose();
    }

    // Colour only: the canvas is copied to the window without blending, so its alpha never shows. The full
    // picture's rows run bottom-up, as GL keeps them, and so do the kept one's unless it was read from the window
    // (top-down, with the marker pixel in its last corner); the box is given top-down.
    private static unsafe (long Count, PixelRect Box) Compare(Raylib_cs.Image kept, Raylib_cs.Image full, bool keptTopDown)
    {
        // The window's buffer and the canvas have different pixel formats, and a software rasteriser rounds blends
        // into them apart by up to a few levels; a stale pixel differs by far more.
        var tolerance = keptTopDown ? DirectTolerance : 0;
        var width = kept.Width;
        var height = kept.Height;
        var a = new ReadOnlySpan<byte>(kept.Data, width * height * 4);
        var b = new ReadOnlySpan<byte>(full.Data, width * height * 4);
        long count = 0;
        int left = width, top = height, right = 0, bottom = 0;
        for (var row = 0; row < height; row++)
        {
            var keptRow = keptTopDown ? height - 1 - row : row;
            for (var x = 0; x < width; x++)
            {
                var i = ((row * width) + x) * 4;
                var k = ((keptRow * width) + x) * 4;
                var same = Math.Abs(a[k] - b[i]) <= tolerance && Math.Abs(a[k + 1] - b[i + 1]) <= tolerance && Math.Abs(a[k + 2] - b[i + 2]) <= tolerance;
                if (same || (keptTopDown && row == 0 && x == width - 1))
                {
                    continue;
                }

                count++;
                var y = height - 1 - row;
                left = Math.Min(left, x);
                right = Math.Max(right, x + 1);
                top = Math.Min(top, y);
                bottom = Math.Max(bottom, y + 1);
            }
        }

        return (count, count == 0 ? default : new PixelRect(left, top, right - left, bottom - top));
    }

    private static void Export(Raylib_cs.Image image, string path, bool flip)
    {
        var copy = RL.ImageCopy(image);
        if (flip)
        {
            RL.ImageFlipVertical(ref copy);
        }

        RL.ImageFormat(ref copy, Raylib_cs.PixelFormat.UncompressedR8G8B8);
        if (!RL.ExportImage(copy, path))
        {
            Log.Error($"Canvas check: '{path}' could not be written.");
        }

        RL.UnloadImage(copy);
    }
}
