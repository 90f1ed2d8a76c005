using Tollvane.Engine.Core;
using Tollvane.Engine.Inputs;
using Tollvane.Engine.Logging;

namespace Tollvane.App;

/// <summary>
/// Counts what each step of a frame allocates on the loop's thread: reading input, drawing (recording, replay and
/// presenting), the rest of the frame (the game's update), and the app's own work between frames. It sits between
/// the loop and the window so the counting itself allocates nothing.
/// </summary>
internal sealed class AllocationReport(IPlatformBackend window) : IPlatformBackend
{
    private const int Steps = 4;
    private static readonly string[] s_names = ["input", "update", "draw", "between frames"];

    private readonly long[] _bytes = new long[Steps];
    private readonly int[] _framesWithAllocation = new int[Steps];
    private readonly long[] _frameBytes = new long[Steps];
    private long _frameStart;
    private long _frameEnd;
    private int _frames;
    private bool _counting;

    public bool QuitRequested => window.QuitRequested;

    public bool IsFocused => window.IsFocused;

    public bool IsPaused => window.IsPaused;

    public int WindowWidth => window.WindowWidth;

    public int WindowHeight => window.WindowHeight;

    public void ApplySettings(PlatformSettings settings) => window.ApplySettings(settings);

    /// <summary>From the next frame on, frames are counted (the ones before are start-up).</summary>
    public void StartCounting() => _counting = true;

    /// <summary>Called by the app before it runs a frame: the gap since the last frame is the app's own.</summary>
    public void BeginFrame()
    {
        _frameStart = GC.GetAllocatedBytesForCurrentThread();
        if (_frameEnd != 0)
        {
            _frameBytes[3] = _frameStart - _frameEnd;
        }
    }

    public void PollEvents(InputState input)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        _frameBytes[1] += before - _frameStart;
        window.PollEvents(input);
        var after = GC.GetAllocatedBytesForCurrentThread();
        _frameBytes[0] = after - before;
        _frameStart = after;
    }

    public void DrawFrame()
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        _frameBytes[1] += before - _frameStart;
        window.DrawFrame();
        _frameEnd = GC.GetAllocatedBytesForCurrentThread();
        _frameBytes[2] = _frameEnd - before;
        if (_counting)
        {
            _frames++;
            for (var step = 0; step < Steps; step++)
            {
                _bytes[step] += _frameBytes[step];
                if (_frameBytes[step] > 0)
                {
                    _framesWithAllocation[step]++;
                }
            }
        }

        Array.Clear(_frameBytes);
    }

    public void Report()
    {
        if (_frames == 0)
        {
            Log.Info("Allocations: no frame was counted.");
            return;
        }

        for (var step = 0; step < Steps; step++)
        {
            Log.Info($"Allocations, {s_names[step]}: {_bytes[step] / (double)_frames:0.0} bytes a frame over {_frames} frames; {_framesWithAllocation[step]} frames allocated.");
        }
    }
}
