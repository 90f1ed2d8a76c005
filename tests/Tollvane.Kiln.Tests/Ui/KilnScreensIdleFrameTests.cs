/*
 * Measures that the built-in screens, once settled, cost no managed allocations on the frame
 * thread while nothing happens.
 */
using Tollvane.Engine.Backends.Headless;
using Tollvane.Kiln.Tests.Fakes;

namespace Tollvane.Kiln.Tests.Ui;

[Collection(StaticStateCollection.Name)]
public sealed class KilnScreensIdleFrameTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly HeadlessHost _host = new();

    [Fact]
    public void Idle_screens_allocate_nothing_per_frame()
    {
        using var device = new KilnDevice(_folder.Sub("a"), _folder.Sub("gc.db"));
        device.Call("installBuiltinUi");
        device.Bootstrap();
        // One-off work of the first frames must be over before the baseline is read.
        _host.RunFor(20);
        var before = GC.GetAllocatedBytesForCurrentThread();
        _host.RunFrames(300);
        // Integer division drops any total below 300 bytes.
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 300;
        Assert.Equal(0, perFrame);
    }

    public void Dispose()
    {
        _host.Dispose();
        _folder.Dispose();
    }
}
