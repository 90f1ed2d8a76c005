/*
 * Writes real log files in a temporary folder and reads them back, to check rolling at the size
 * limit and the layout of a line. Each sink is disposed before its file is read, so the tests see
 * the finished log.
 */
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
            // Counts filler characters only and stops once they exceed MaxBytes. Timestamps and
            // levels make the file larger still, so it passes the limit before the loop ends.
            for (var written = 0L; written <= FileLogSink.MaxBytes; written += s_filler.Length)
            {
                sink.Write(LogLevel.Info, s_filler);
            }

            sink.Write(LogLevel.Error, "after the roll");
        }

        Assert.Contains("after the roll", File.ReadAllText(path), StringComparison.Ordinal);
        if (rollBlocked)
        {
            // With the move blocked, everything stays in one file, which grows past the limit
            // instead of losing lines.
            Assert.True(new FileInfo(path).Length > FileLogSink.MaxBytes);
        }
        else
        {
            Assert.True(new FileInfo(path + ".1").Length > FileLogSink.MaxBytes);
            // The new file may hold some filler besides the error line, so only an upper bound is
            // checked.
            Assert.True(new FileInfo(path).Length < FileLogSink.MaxBytes);
        }
    }

    // Lines written from characters (a save's line) read as those written from strings, long ones too.
    [Fact]
    public void Lines_from_characters_and_from_strings_read_alike()
    {
        using var folder = new TempFolder();
        var path = folder.File("game.log");
        using (var sink = new FileLogSink(path))
        {
            sink.Write(LogLevel.Info, "from a string");
            sink.Write(LogLevel.Warning, "from characters".AsSpan());
            sink.Write(LogLevel.Error, s_filler.AsSpan());
        }

        var lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        Assert.Matches(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3} INFO  from a string$", lines[0]);
        Assert.Matches(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3} WARN  from characters$", lines[1]);
        Assert.EndsWith(" ERROR " + s_filler, lines[2], StringComparison.Ordinal);
        // Levels are padded to five characters, so what precedes the message is equally long for
        // INFO and ERROR: 23 for the time, 5 for the level and 2 spaces make 30.
        Assert.Equal(lines[0].Length - "from a string".Length, lines[2].Length - s_filler.Length);
    }
}
