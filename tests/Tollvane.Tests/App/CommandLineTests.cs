/*
 * Calls CommandLine.TryParse directly, without starting the app. A good line must return true and
 * fill the options; a bad one must return false with an error that names the problem.
 */
using Tollvane.App;
using Tollvane.Game.State;

namespace Tollvane.Tests.App;

public sealed class CommandLineTests
{
    [Fact]
    public void ReadsEveryFlagInBothSpellings()
    {
        // The flags mix the separate and the equals spelling. --headless is left out because it
        // cannot be combined with --screenshot, and its option must then stay false.
        var ok = CommandLine.TryParse(["--data-dir", "saves", "--frames=300", "--screenshot", "shot.png", "--game-center=shared.db", "--buy", "big_diamonds_pack_2"], out var options, out var error);

        Assert.True(ok, error);
        Assert.Equal("saves", options.DataDirectory);
        Assert.Equal(300, options.Frames);
        Assert.Equal("shot.png", options.ScreenshotPath);
        Assert.Equal("shared.db", options.GameCenterFile);
        Assert.Equal("big_diamonds_pack_2", options.BuyPack);
        Assert.False(options.Headless);
    }

    [Fact]
    public void RefusesADataFolderThatIsAFile()
    {
        // GetTempFileName creates the file, so the path exists and is not a folder.
        var file = Path.GetTempFileName();
        try
        {
            Assert.False(CommandLine.TryParse(["--data-dir", file], out _, out var error));
            Assert.Contains("is a file; expected a folder", error, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// The edge cases include zero and negative counts, a number beyond the int range (99999999999
    /// against 2147483647), and a flag standing where a value belongs, which must not be swallowed
    /// as the folder name.
    /// </summary>
    [Theory]
    [InlineData("Unknown option '--fast'", "--fast")]
    [InlineData("Unexpected argument 'play'", "play")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames: '0' is not a frame count", "--frames", "0")]
    [InlineData("--frames: '-5' is not a frame count", "--frames=-5")]
    [InlineData("--frames: '3.5' is not a frame count", "--frames", "3.5")]
    [InlineData("--frames: '99999999999' is not a frame count", "--frames", "99999999999")]
    [InlineData("--data-dir needs a value", "--data-dir", "--headless")]
    [InlineData("--screenshot: 'shot.jpg' does not end in .png", "--screenshot", "shot.jpg")]
    [InlineData("--headless takes no value", "--headless=yes")]
    [InlineData("--game-center needs a value", "--game-center")]
    [InlineData("--screenshot needs a window", "--headless", "--screenshot", "shot.png")]
    [InlineData("--buy: 'gems' is not a diamond pack; expected one of: small_diamonds_packs,", "--buy=gems")]
    public void RefusesBadInputSayingWhatIsWrong(string expected, params string[] args)
    {
        Assert.False(CommandLine.TryParse(args, out _, out var error));
        // Only the start is compared, since a message may go on, as the one for --buy does with
        // its list of packs.
        Assert.StartsWith(expected, error, StringComparison.Ordinal);
    }
}
