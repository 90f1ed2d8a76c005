/*
 * Checks how Helper turns seconds into clock text, and how it writes and reads UTC time texts. The
 * constructor pins the engine clock to a fixed moment and adds a log sink, so "now" is predictable
 * and warnings can be counted. Clock, log sinks and current culture are shared state, which
 * Dispose puts back after each test.
 */
using System.Globalization;
using Tollvane.Engine.Logging;
using Tollvane.Engine.Timing;
using Tollvane.Game.State;

namespace Tollvane.Tests.Game.State;

[Collection(StaticStateCollection.Name)]
public sealed class HelperTimeTests : IDisposable
{
    private static readonly DateTime s_now = new(2024, 12, 25, 10, 0, 0, DateTimeKind.Utc);
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private readonly CapturingLogSink _log = new();

    public HelperTimeTests()
    {
        Time.Reset(new ManualClock(s_now));
        Log.AddSink(_log);
    }

    [Theory]
    [InlineData(3725d, "01:02:05")]
    [InlineData(3599.7d, "01:00:00")] // rounded once, then split: never "00:59:60"
    [InlineData(59.5d, "00:01:00")]   // half to even: 60
    [InlineData(58.5d, "00:00:58")]   // half to even: 58
    [InlineData(360000d, "100:00:00")] // hours are not capped at 24
    [InlineData(-5d, "00:00:00")]
    [InlineData(double.NaN, "00:00:00")]
    [InlineData(double.PositiveInfinity, "00:00:00")]
    public void Clock_text_of_seconds(double seconds, string expected)
    {
        // The double overload writes hours, minutes and seconds; the appending form must give the
        // same text.
        Assert.Equal(expected, Helper.ConvertToTime(seconds));
        Assert.Equal(expected, Helper.AppendTime(new StringFast(4), seconds).ToString());
    }

    /// <summary>
    /// An int argument selects the other overload, which writes minutes and seconds and never folds
    /// minutes into hours: 7265 = 121 × 60 + 5.
    /// </summary>
    [Theory]
    [InlineData(65, "01:05")]
    [InlineData(600, "10:00")]
    [InlineData(599, "09:59")]
    [InlineData(7265, "121:05")]
    [InlineData(-5, "00:00")]
    public void Minute_text_of_whole_seconds(int seconds, string expected) =>
        Assert.Equal(expected, Helper.ConvertToTime(seconds));

    [Fact]
    public void An_unchanged_countdown_reuses_its_text()
    {
        var first = Helper.ConvertToTime(125.2d);
        // 125.2 and 124.9 both round to 125, so the same string instance comes back; 124.4 rounds
        // to 124 and needs a new text.
        Assert.Same(first, Helper.ConvertToTime(124.9d));
        Assert.Equal("00:02:04", Helper.ConvertToTime(124.4d));
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("en-GB")]
    [InlineData("ar-SA")]
    public void Time_texts_are_written_and_read_in_the_invariant_culture(string culture)
    {
        // These cultures differ from the invariant one in separators, day and month order or
        // calendar. Under en-GB, "01/02/2024" would be 1 February, yet it must read as 2 January.
        CultureInfo.CurrentCulture = new CultureInfo(culture);

        Assert.Equal("12/25/2024 10:00:00", Helper.GetUtcTimeString());
        Assert.Equal("12/25/2024", Helper.GetUtcTimeStringNonHours());
        Assert.Equal(s_now, Helper.ParseUtcTime(Helper.GetUtcTimeString(), PlayerData.KeyTimeSpin));
        Assert.Equal(new DateTime(2024, 1, 2, 0, 0, 0, DateTimeKind.Utc), Helper.ParseUtcTime("01/02/2024", PlayerData.KeyTimeSpin));
        Assert.Equal(DateTimeKind.Utc, Helper.ParseUtcTime("01/02/2024", PlayerData.KeyTimeSpin).Kind);
        Assert.Equal(Helper.GetDefaultUTCTime(), Helper.ParseUtcTime(Helper.GetDefaultUTCTimeString(), PlayerData.KeyTimeSpin));
        Assert.Empty(_log.Entries);
    }

    [Theory]
    [InlineData(PlayerData.KeyTimeOnline, "garbage")]
    [InlineData(PlayerData.KeyTimeOnline, "")]
    [InlineData(PlayerData.KeyTimeFreeDiamonds, "25.12.2024 10:00:00")]
    [InlineData(PlayerData.KeyTimeFreeDiamonds, null)]
    public void A_bad_time_text_is_logged_with_its_key_and_read_as_that_key_default(string key, string? text)
    {
        var read = Helper.ParseUtcTime(text, key);

        // The fallback depends on the key: the online time falls back to now, the free diamonds
        // time to the fixed default.
        Assert.Equal(key == PlayerData.KeyTimeOnline ? s_now : Helper.GetDefaultUTCTime(), read);
        var line = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains($"'{key}'", line.Message);
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        Log.RemoveSink(_log);
        Time.Reset(new ManualClock());
    }
}
