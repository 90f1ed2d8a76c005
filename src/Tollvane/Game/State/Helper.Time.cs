using System.Globalization;
using Tollvane.Engine.Logging;
using Tollvane.Engine.Timing;

namespace Tollvane.Game.State;

public static partial class Helper
{
    /// <summary>Stored form of a timestamp: the invariant culture's general date and time, in UTC.</summary>
    public const string UtcTimeFormat = "MM/dd/yyyy HH:mm:ss";

    /// <summary>Stored form of a date without a time.</summary>
    public const string UtcDateFormat = "MM/dd/yyyy";

    private const string DefaultUtcTimeText = "01/01/2000";

    // Hours are not capped at 24, but a clock text of more than eleven hour digits is no longer a time.
    private const double MaxClockSeconds = 99_999_999_999d * 3600d;

    private static readonly string[] s_storedForms = [UtcTimeFormat, UtcDateFormat];

    private static readonly StringFast s_timeText = new(32);
    private static double s_lastClockSeconds = double.NaN;
    private static string s_lastClockText = "";
    private static int s_lastMinuteSeconds = int.MinValue;
    private static string s_lastMinuteText = "";

    /// <summary>
    /// "HH:MM:SS" of <paramref name="seconds"/>, hours not capped at 24. The total is rounded once (half to even)
    /// before it is split, so 3599.7 s reads 01:00:00; a negative or non-finite time reads 00:00:00. The last text
    /// is reused while the whole-second value is unchanged, so a countdown allocates once a second.
    /// </summary>
    public static string ConvertToTime(double seconds)
    {
        var total = ClockSeconds(seconds);
        if (total == s_lastClockSeconds)
        {
            return s_lastClockText;
        }

        s_lastClockSeconds = total;
        s_lastClockText = AppendTime(s_timeText.Clear(), seconds).ToString();
        return s_lastClockText;
    }

    /// <summary>Writes the text of <see cref="ConvertToTime(double)"/> into <paramref name="target"/>, without a string.</summary>
    public static StringFast AppendTime(StringFast target, double seconds)
    {
        ArgumentNullException.ThrowIfNull(target);
        var whole = (long)ClockSeconds(seconds);
        AppendTwoDigits(target, whole / 3600);
        target.Append(':');
        AppendTwoDigits(target, whole / 60 % 60);
        target.Append(':');
        AppendTwoDigits(target, whole % 60);
        return target;
    }

    /// <summary>"MM:SS" of <paramref name="seconds"/>, minutes not capped at 60; a negative time reads 00:00.</summary>
    public static string ConvertToTime(int seconds)
    {
        var total = Math.Max(seconds, 0);
        if (total == s_lastMinuteSeconds)
        {
            return s_lastMinuteText;
        }

        s_timeText.Clear();
        AppendTwoDigits(s_timeText, total / 60);
        s_timeText.Append(':');
        AppendTwoDigits(s_timeText, total % 60);
        s_lastMinuteSeconds = total;
        s_lastMinuteText = s_timeText.ToString();
        return s_lastMinuteText;
    }

    /// <summary>The current UTC time, through the engine clock so tests control it.</summary>
    public static DateTime GetUtcTime() => Time.UtcNow;

    /// <summary>The current UTC time in its stored form, "MM/dd/yyyy HH:mm:ss".</summary>
    public static string GetUtcTimeString() => UtcNowToString(Time.UtcNow);

    /// <summary><paramref name="time"/> in the stored form, whatever the player's locale.</summary>
    public static string UtcNowToString(DateTime time) => time.ToString(UtcTimeFormat, CultureInfo.InvariantCulture);

    /// <summary>The current UTC date as "MM/dd/yyyy".</summary>
    public static string GetUtcTimeStringNonHours() => Time.UtcNow.ToString(UtcDateFormat, CultureInfo.InvariantCulture);

    /// <summary>"01/01/2000", the stored default of every timer that has never run.</summary>
    public static string GetDefaultUTCTimeString() => DefaultUtcTimeText;

    /// <summary>1 January 2000, midnight UTC.</summary>
    public static DateTime GetDefaultUTCTime() => new(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Reads a stored time text of either stored form as UTC, in the invariant culture, so a day-first locale
    /// neither fails on "12/25/2024 10:00:00" nor reads "01/02/2024" as 1 February.
    /// </summary>
    public static bool TryParseUtcTime(string? text, out DateTime utc)
    {
        const DateTimeStyles styles = DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal | DateTimeStyles.AllowWhiteSpaces;
        if (text is not null
            && (DateTime.TryParseExact(text, s_storedForms, CultureInfo.InvariantCulture, styles, out utc)
                || DateTime.TryParse(text, CultureInfo.InvariantCulture, styles, out utc)))
        {
            return true;
        }

        utc = default;
        return false;
    }

    /// <summary>
    /// The stored time under <paramref name="key"/>; a text that is not a time is logged with its key and read as
    /// that key's default: now for the last-online time (so nothing is paid for the gap), 1 January 2000 for a timer.
    /// </summary>
    public static DateTime ParseUtcTime(string? text, string key)
    {
        if (TryParseUtcTime(text, out var utc))
        {
            return utc;
        }

        var fallback = key == PlayerData.KeyTimeOnline ? Time.UtcNow : GetDefaultUTCTime();
        Log.Warning($"Stored time under '{key}' is not a time text: {LogText.Quote(text)}; expected {UtcTimeFormat} in UTC. Reading it as {UtcNowToString(fallback)}.");
        return fallback;
    }

    private static double ClockSeconds(double seconds) =>
        double.IsFinite(seconds) && seconds > 0 ? Math.Round(Math.Min(seconds, MaxClockSeconds), MidpointRounding.ToEven) : 0d;

    private static void AppendTwoDigits(StringFast target, long value)
    {
        if (value < 10)
        {
            target.Append('0');
        }

        if (value <= int.MaxValue)
        {
            target.Append((int)value);
        }
        else
        {
            Span<char> digits = stackalloc char[20];
            value.TryFormat(digits, out var written, provider: CultureInfo.InvariantCulture);
            target.Append(digits[..written]);
        }
    }
}
