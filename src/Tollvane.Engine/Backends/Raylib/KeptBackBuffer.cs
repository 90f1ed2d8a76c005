using System.Runtime.InteropServices;
using Tollvane.Engine.Logging;
using RL = Raylib_cs.Raylib;

namespace Tollvane.Engine.Backends.Raylib;

/// <summary>
/// Finds out whether the window's back buffer still holds the last frame when the next one begins, so that only
/// what changed need be painted into it, with no canvas and no copy. OpenGL does not promise it (after a swap the
/// back buffer's pixels are undefined); a software rasteriser's swap copies the buffer out and keeps it. So it is
/// never assumed: every frame ends with a marker pixel in the view's bottom-right corner, a dark colour a shade
/// different each frame, and the next frame reads it back before it draws anything. Only after
/// <see cref="FramesBeforeTrust"/> frames in a row that found it is the buffer drawn into directly, every frame
/// still checks, and the first frame that does not find it goes back to the canvas, painted whole. A driver whose
/// buffer is not kept (a GPU's, as a rule) is probed a few frames and then left alone, sparing it the reads.
/// </summary>
internal sealed unsafe class KeptBackBuffer
{
    /// <summary>Frames in a row that must find their marker before the back buffer is drawn into directly.</summary>
    public const int FramesBeforeTrust = 30;

    // Frames that did not find their marker before the probe gives up for the rest of the run.
    private const int MissesBeforeGivingUp = 3;

    private const uint GlRgba = 0x1908;
    private const uint GlUnsignedByte = 0x1401;

    private readonly Func<int, int, Raylib_cs.Color>? _read;
    private readonly Action<int, int, Raylib_cs.Color> _write;
    private (int Width, int Height) _markedWindow;
    private (int X, int Y) _markedAt;
    private Raylib_cs.Color _marker;
    private bool _marked;
    private int _found;
    private int _misses;
    private int _frame;

    /// <summary>A probe that reads and writes a window pixel (top-left origin) through <paramref name="read"/> and <paramref name="write"/>; none to read with leaves the canvas for good.</summary>
    internal KeptBackBuffer(Func<int, int, Raylib_cs.Color>? read, Action<int, int, Raylib_cs.Color> write)
    {
        _read = read;
        _write = write;
        GaveUp = read is null;
    }

    /// <summary>True while frames are painted straight into the back buffer.</summary>
    public bool Direct { get; private set; }

    /// <summary>True once the probe has stopped: the canvas is used for the rest of the run.</summary>
    public bool GaveUp { get; private set; }

    /// <summary>
    /// The probe for the window just opened (its GL functions are loaded with it). <paramref name="allowed"/> false
    /// keeps the canvas for good, for the full repaint that paints through it.
    /// </summary>
    public static KeptBackBuffer ForWindow(bool allowed)
    {
        nint readPixels = 0;
        if (!allowed)
        {
            return new KeptBackBuffer(null, WritePixel);
        }

        try
        {
            // Raylib loads GL itself and keeps the entry points it found; this is its read of the bound framebuffer.
            var raylib = NativeLibrary.Load("raylib", typeof(RL).Assembly, null);
            if (NativeLibrary.TryGetExport(raylib, "glad_glReadPixels", out var slot))
            {
                readPixels = *(nint*)slot;
            }
        }
        catch (DllNotFoundException)
        {
        }

        if (readPixels == 0)
        {
            return new KeptBackBuffer(null, WritePixel);
        }

        var glReadPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)readPixels;
        return new KeptBackBuffer(
            (x, y) =>
            {
                uint pixel = 0;
                glReadPixels(x, Math.Max(1, RL.GetScreenHeight()) - 1 - y, 1, 1, GlRgba, GlUnsignedByte, &pixel);
                return new Raylib_cs.Color((byte)pixel, (byte)(pixel >> 8), (byte)(pixel >> 16), (byte)(pixel >> 24));
            },
            WritePixel);
    }

    private static void WritePixel(int x, int y, Raylib_cs.Color color)
    {
        RL.BeginScissorMode(x, y, 1, 1);
        RL.ClearBackground(color);
        RL.EndScissorMode();
    }

    /// <summary>
    /// At the start of a frame, before anything is drawn: whether the back buffer still holds the last frame, read
    /// from its marker. A new window size, or no marker, is not a miss; a marker not found is, and ends direct drawing.
    /// </summary>
    public bool LastFrameKept(int windowWidth, int windowHeight)
    {
        if (GaveUp || !_marked || _markedWindow != (windowWidth, windowHeight))
        {
            _found = 0;
            Direct = false;
            return false;
        }

        var pixel = _read!(_markedAt.X, _markedAt.Y);
        if (pixel.R == _marker.R && pixel.G == _marker.G && pixel.B == _marker.B)
        {
            _found++;
            if (!Direct && _found >= FramesBeforeTrust)
            {
                Direct = true;
                Log.Info("Window: the back buffer keeps its picture between frames; only what changed is painted into it.");
            }

            return true;
        }

        _found = 0;
        _misses++;
        if (Direct)
        {
            Direct = false;
            Log.Warning("Window: the back buffer lost its picture between two frames; the view is painted whole through the canvas again.");
        }

        GaveUp = _misses >= MissesBeforeGivingUp;

        return false;
    }

    /// <summary>At the end of a frame: writes this frame's marker at <paramref name="x"/>, <paramref name="y"/> of the window (top-left origin).</summary>
    public void Mark(int x, int y, int windowWidth, int windowHeight)
    {
        if (GaveUp)
        {
            return;
        }

        _frame++;
        _marker = new Raylib_cs.Color(4 + (_frame & 3), 8 + ((_frame >> 2) & 3), 20 + ((_frame >> 4) & 3), 255);
        _markedAt = (x, y);
        _markedWindow = (windowWidth, windowHeight);
        _marked = true;
        _write(x, y, _marker);
    }
}
