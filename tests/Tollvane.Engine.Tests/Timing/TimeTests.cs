/*
 * Checks how the static Time turns clock readings into frame times, using a clock moved by hand.
 * Each test installs that clock with Reset and ends by restoring SystemClock.
 */
using Tollvane.Engine.Timing;

namespace Tollvane.Engine.Tests.Timing;

[Collection(StaticStateCollection.Name)]
public sealed class TimeTests
{
    [Fact]
    public void Time_scale_zero_freezes_game_time_but_not_real_time()
    {
        var clock = new ManualClock();
        Time.Reset(clock);
        clock.Advance(0.1);
        Time.AdvanceFrame();
        Time.timeScale = 0f;
        clock.Advance(0.1);
        Time.AdvanceFrame();

        // Game time keeps the 0.1 from the first frame, while real time reaches 0.2.
        Assert.Equal(0f, Time.deltaTime);
        Assert.Equal(0.1f, Time.unscaledDeltaTime, 5);
        Assert.Equal(0.1f, Time.time, 5);
        Assert.Equal(0.2, Time.realtimeSinceStartup, 5);
        Assert.Equal(2, Time.frameCount);
        Time.Reset(new SystemClock());
    }

    [Fact]
    public void A_stalled_frame_counts_for_at_most_the_maximum_delta()
    {
        var clock = new ManualClock();
        Time.Reset(clock);
        clock.Advance(5);
        Time.AdvanceFrame();
        // Five seconds passed, but game time receives only the cap.
        Assert.Equal(Time.maximumDeltaTime, Time.deltaTime);
        Assert.Equal(5.0, Time.realtimeSinceStartup, 5);
        Time.Reset(new SystemClock());
    }
}
