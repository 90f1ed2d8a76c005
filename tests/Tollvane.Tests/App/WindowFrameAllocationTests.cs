/*
 * Runs the game loop on a headless host and measures the managed memory each frame allocates. One
 * test holds a steady frame with the frame-rate label to zero bytes; the other adds a behaviour
 * that allocates on purpose and checks that AllocationReport blames the update step. Both warm up
 * through RunFrames before StartCounting, so first-frame costs stay out of the figures. The xUnit
 * collection keeps these tests from running in parallel with others that use it.
 */
using Tollvane.App;
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.Core;
using Tollvane.Engine.Scenes;

namespace Tollvane.Tests.App;

/// <summary>What the window adds to a frame, driven without one: the frame-rate label shown and the allocation report counting.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class WindowFrameAllocationTests
{
    [Fact]
    public void A_steady_frame_with_the_frame_rate_shown_and_the_report_counting_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var report = new AllocationReport(host.Platform);
        var loop = new GameLoop(report);
        var overlay = FpsOverlay.Create();
        // The label is the overlay's first child, and it must be active or the test would measure
        // frames without it.
        overlay.transform.GetChild(0).gameObject.SetActive(true);
        RunFrames(host, loop, report, 120);
        report.StartCounting();

        var allocating = new List<(int Frame, long Bytes)>();
        for (var frame = 0; frame < 300; frame++)
        {
            // The counter covers this thread only, so work on other threads does not blur the
            // result.
            var before = GC.GetAllocatedBytesForCurrentThread();
            RunFrames(host, loop, report, 1);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes != 0)
            {
                // The list may grow here without spoiling the measurement, because the frame's
                // bytes were already taken.
                allocating.Add((frame, bytes));
            }
        }

        Assert.True(allocating.Count == 0, "frames that allocated: " + string.Join(", ", allocating.Select(a => $"{a.Frame}: {a.Bytes} B")));
        report.Report();
        // The report has to agree with the direct measurement: the same 300 frames and zero bytes.
        Assert.Contains(host.LogSink.Entries, e => e.Message.StartsWith("Allocations, update: 0.0 bytes a frame over 300 frames", StringComparison.Ordinal));
    }

    [Fact]
    public void The_report_puts_a_behaviours_allocation_in_the_update_and_nothing_in_the_other_steps()
    {
        using var host = new HeadlessHost();
        var report = new AllocationReport(host.Platform);
        var loop = new GameLoop(report);
        new GameObject("Allocating").AddComponent<AllocatingBehaviour>();
        RunFrames(host, loop, report, 10);
        report.StartCounting();
        RunFrames(host, loop, report, 50);
        report.Report();

        var lines = host.LogSink.Entries.Select(e => e.Message).Where(m => m.StartsWith("Allocations, ", StringComparison.Ordinal)).ToList();
        Assert.Contains(lines, m => m.StartsWith("Allocations, input: 0.0 bytes", StringComparison.Ordinal));
        Assert.Contains(lines, m => m.StartsWith("Allocations, draw: 0.0 bytes", StringComparison.Ordinal));
        // The byte figure is left open, as an array takes more than its 64 bytes of content; what
        // counts is that all 50 frames are named.
        Assert.Contains(lines, m => m.StartsWith("Allocations, update: ", StringComparison.Ordinal) && m.EndsWith("50 frames allocated.", StringComparison.Ordinal));
    }

    private static void RunFrames(HeadlessHost host, GameLoop loop, AllocationReport report, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            // The clock moves before the frame runs, and BeginFrame comes before RunFrame so that
            // the report sees the frame from its start.
            host.Clock.Advance(HeadlessHost.DefaultFrameSeconds);
            report.BeginFrame();
            loop.RunFrame();
        }
    }

    private sealed class AllocatingBehaviour : Behaviour
    {
        public object? Last { get; private set; }

        /// <summary>
        /// Keeping the array in a property makes it reachable from outside the method, so the
        /// allocation cannot be optimised away.
        /// </summary>
        protected override void Update() => Last = new byte[64];
    }
}
