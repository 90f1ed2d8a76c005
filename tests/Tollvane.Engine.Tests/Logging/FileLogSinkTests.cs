using Tollvane.Engine.Logging;
using Tollvane.Engine.Tests.Storage;

namespace Tollvane.Engine.Tests.Logging;

public sealed class FileLogSinkTests
{
    private static readonly string s_filler = new('x', 1000);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Past_the_size_limit_the_log_rolls_to_one_predecessor_or_if_it_cannot_keeps_appending(bool rollBlocked)
    {
        using var folder = new TempFolder();
        var path = folder.File("game.log");
        if (rollBlocked)
        {
            // A folder where the predecessor goes makes the move fail.
            Directory.CreateDirectory(path + ".1");
        }

        using (var sink = new FileLogSink(path))
        {
            for (var written = 0L; written <= FileLogSink.MaxBytes; written += s_filler.Length)
            {
                sink.Write(LogLevel.Info, s_filler);
            }

            sink.Write(LogLevel.Error, "after the roll");
        }

        Assert.Contains("after the roll", File.ReadAllText(path), StringComparison.Ordinal);
        if (rollBlocked)
        {
            Assert.True(new FileInfo(path).Length > FileLogSink.MaxBytes);
        }
        else
        {
            Assert.True(new FileInfo(path + ".1").Length > FileLogSink.MaxBytes);
            Assert.True(new FileInfo(path).Length < FileLogSink.MaxBytes);
        }
    }
}
