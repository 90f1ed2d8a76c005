/*
 * Kills an uploading process at varying moments and checks that the game center file still opens,
 * no bucket is half written and the device files stay readable.
 */
using Tollvane.Kiln.Tests.Fakes;
using Tollvane.KilnChild;

namespace Tollvane.Kiln.Tests.Reliability;

public sealed class KillDuringUploadTests : IDisposable
{
    private readonly TempFolder _folder = new();

    // The long run (200 kills) is in the benchmarks: dotnet run -c Release -- kiln-kill 200.
    [Fact]
    public void Killing_the_uploader_leaves_every_bucket_old_or_new_and_every_file_readable()
    {
        var figures = new KillRun(_folder.Path, seed: 1606).Run(kills: 8, maxDelayMs: 120);

        Assert.Equal(0, figures.Unopenable);
        Assert.Equal(0, figures.Partial);
        Assert.Equal(0, figures.UnreadableDeviceFiles);
        // Zero damage proves little if no upload ran, so more rounds than kills must have
        // completed.
        Assert.True(figures.RoundsCompleted > figures.Kills, $"only {figures.RoundsCompleted} upload rounds ran");
    }

    public void Dispose() => _folder.Dispose();
}
