/*
 * Runs the probe against buffers held in memory, with no window: it gets the Read and Write
 * delegates of the nested class, and Frame takes it through one frame in the order check, mark,
 * swap. With one buffer the check meets the pixel written a frame earlier; with two or three it
 * meets an older or empty one. The tests follow the probe's three answers over such frames: the
 * result of the check, Direct and GaveUp.
 */
using Tollvane.Engine.Backends.Raylib;
using RlColor = Raylib_cs.Color;

namespace Tollvane.Engine.Tests.Backends.Raylib;

/// <summary>The probe of whether the window's back buffer keeps the last frame, against stand-in buffers.</summary>
public sealed class KeptBackBufferTests
{
    private const int Width = 648;
    private const int Height = 1152;

    // A swap chain of one buffer (kept, as a software rasteriser's) or two (each frame draws into the older one).
    private sealed class Buffers(int count)
    {
        private readonly Dictionary<(int, int), RlColor>[] _buffers = Enumerable.Range(0, count).Select(_ => new Dictionary<(int, int), RlColor>()).ToArray();
        private int _back;

        /// <summary>
        /// A pixel that was never written, or was cleared, reads as the default colour rather than
        /// failing.
        /// </summary>
        public RlColor Read(int x, int y) => _buffers[_back].GetValueOrDefault((x, y));

        public void Write(int x, int y, RlColor color) => _buffers[_back][(x, y)] = color;

        /// <summary>
        /// With one buffer the index stays 0, so the swap hands back the buffer just drawn.
        /// </summary>
        public void Swap() => _back = (_back + 1) % _buffers.Length;

        public void Lose() => _buffers[_back].Clear();
    }

    // One frame as the window runs it: the check before drawing, the marker after, the swap.
    private static bool Frame(KeptBackBuffer probe, Buffers buffers, int width = Width)
    {
        // The check has to come before Mark, or it would read this frame's own marker and find
        // every buffer kept.
        var kept = probe.LastFrameKept(width, Height);
        probe.Mark(width - 1, Height - 1, width, Height);
        buffers.Swap();
        return kept;
    }

    [Fact]
    public void A_kept_buffer_is_drawn_into_directly_only_after_a_run_of_frames_that_found_their_marker()
    {
        var buffers = new Buffers(1);
        var probe = new KeptBackBuffer(buffers.Read, buffers.Write);

        Assert.False(Frame(probe, buffers));
        // The first frame had no marker to find. Trust comes with hit number FramesBeforeTrust, so
        // the hits before it must leave Direct off.
        for (var frame = 1; frame < KeptBackBuffer.FramesBeforeTrust; frame++)
        {
            Assert.True(Frame(probe, buffers));
            Assert.False(probe.Direct);
        }

        Assert.True(Frame(probe, buffers));
        Assert.True(probe.Direct);
    }

    [Fact]
    public void The_first_frame_that_misses_its_marker_goes_back_to_the_canvas_and_a_new_window_size_starts_the_run_again()
    {
        var buffers = new Buffers(1);
        var probe = new KeptBackBuffer(buffers.Read, buffers.Write);
        // The <= gives one frame more than FramesBeforeTrust, as the first is a miss.
        for (var frame = 0; frame <= KeptBackBuffer.FramesBeforeTrust; frame++)
        {
            Frame(probe, buffers);
        }

        Assert.True(probe.Direct);
        // The buffer still holds the marker of the old size, yet the first frame at a new width
        // counts as a miss and ends Direct at once.
        Assert.False(Frame(probe, buffers, width: Width + 10));
        Assert.False(probe.Direct);
        for (var frame = 0; frame <= KeptBackBuffer.FramesBeforeTrust; frame++)
        {
            Frame(probe, buffers, width: Width + 10);
        }

        Assert.True(probe.Direct);
        // Wiping the only buffer after its swap removes the marker the next check looks for. One
        // such miss ends Direct but does not set GaveUp.
        buffers.Lose();
        Assert.False(Frame(probe, buffers, width: Width + 10));
        Assert.False(probe.Direct);
        Assert.False(probe.GaveUp);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void A_swap_chain_that_does_not_keep_the_last_frame_is_never_trusted_and_is_left_alone_after_a_few_reads(int buffersInChain)
    {
        var buffers = new Buffers(buffersInChain);
        var reads = 0;
        var probe = new KeptBackBuffer((x, y) => { reads++; return buffers.Read(x, y); }, buffers.Write);
        for (var frame = 0; frame < 200; frame++)
        {
            Assert.False(Frame(probe, buffers));
        }

        Assert.True(probe.GaveUp);
        Assert.False(probe.Direct);
        // Reads are counted in the delegate, so 200 frames with at most 5 reads show that the
        // probe stops reading.
        Assert.InRange(reads, 1, 5);
    }
}
