using Tollvane.Engine.Timing;
using Tollvane.Game.State;

namespace Tollvane.Game.Economy.Boosts;

/// <summary>
/// Seconds since a stored timer's time. A time in the future (the clock was set back since it was stored) counts
/// as now and is stored so, so no countdown ever waits longer than its period.
/// </summary>
public static class BoostClock
{
    /// <summary>Countdowns up to this many seconds read from a table made once, so a ticking label allocates nothing.</summary>
    public const int TabledSeconds = 3600;

    private static readonly string[] s_texts = BuildTexts();

    /// <summary>"MM:SS" of <paramref name="seconds"/>, as <see cref="Helper.ConvertToTime(int)"/> writes it.</summary>
    public static string Text(int seconds) =>
        (uint)seconds <= TabledSeconds ? s_texts[seconds] : Helper.ConvertToTime(seconds);

    private static string[] BuildTexts()
    {
        var texts = new string[TabledSeconds + 1];
        for (var i = 0; i <= TabledSeconds; i++)
        {
            texts[i] = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{i / 60:00}:{i % 60:00}");
        }

        return texts;
    }

    /// <summary>Whole seconds since <paramref name="stored"/>, at least 0; a future time is replaced by now and saved.</summary>
    public static int SecondsSince(ref string stored, string key, Action save)
    {
        ArgumentNullException.ThrowIfNull(save);
        var then = Helper.ParseUtcTime(stored, key);
        var now = Time.UtcNow;
        if (then > now)
        {
            stored = Helper.UtcNowToString(now);
            save();
            return 0;
        }

        var seconds = (now - then).TotalSeconds;
        return seconds >= int.MaxValue ? int.MaxValue : (int)seconds;
    }

    /// <summary>
    /// Whole seconds that passed since the later of two stored times, 0 when either lies ahead: what a countdown
    /// saved at the later one has still to lose.
    /// </summary>
    public static int SecondsSinceLater(string started, string startedKey, string saved, string savedKey)
    {
        var a = Helper.ParseUtcTime(started, startedKey);
        var b = Helper.ParseUtcTime(saved, savedKey);
        var seconds = (Time.UtcNow - (a > b ? a : b)).TotalSeconds;
        return seconds <= 0 ? 0 : seconds >= int.MaxValue ? int.MaxValue : (int)seconds;
    }
}
