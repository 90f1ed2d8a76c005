using Tollvane.Engine.Core;

namespace Tollvane.Engine.Tests.Core;

public sealed class WindowPlacementTests
{
    // A primary 1920x1080 monitor and a 1280x1024 one to its right.
    private static readonly MonitorArea[] s_monitors = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    [Theory]
    [InlineData(100, 50, 540, 960, 100, 50, 540, 960)] // on the primary: kept
    [InlineData(2000, 20, 540, 960, 2000, 20, 540, 960)] // on the second: kept
    [InlineData(9000, 9000, 540, 960, 1380, 120, 540, 960)] // off every screen: onto the primary, wholly
    [InlineData(-5000, 300, 540, 960, 0, 120, 540, 960)]
    [InlineData(1700, 800, 540, 960, 1380, 120, 540, 960)] // half off the primary's corner: pulled back on
    [InlineData(2100, 10, 1000, 2000, 2100, 0, 1000, 1024)] // taller than its monitor: shrunk to fit
    [InlineData(500, 500, 10, 10, 500, 500, 180, 320)] // too small: the minimum
    public void APlacementComesBackWhollyOnAMonitorThatExists(int x, int y, int width, int height, int ex, int ey, int ew, int eh)
    {
        var placement = new WindowPlacement(x, y, width, height, FullScreen: true).ClampOnto(s_monitors, 180, 320);

        Assert.Equal(new WindowPlacement(ex, ey, ew, eh, true), placement);
    }

    [Fact]
    public void APrimaryMonitorThatMovedAfterTheLastRunStillTakesTheWindow()
    {
        MonitorArea[] now = [new(-1280, 0, 1280, 720)];

        var placement = new WindowPlacement(2500, 100, 540, 960, false).ClampOnto(now, 180, 320);

        Assert.Equal(new WindowPlacement(-540, 0, 540, 720, false), placement);
    }
}
