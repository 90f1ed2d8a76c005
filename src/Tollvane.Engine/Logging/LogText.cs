using System.Globalization;

namespace Tollvane.Engine.Logging;

/// <summary>How values that come from stored or synced data are put into log lines.</summary>
public static class LogText
{
    /// <summary>The most characters of one value a log line carries.</summary>
    public const int MaxValueLength = 200;

    /// <summary>
    /// The value in single quotes; a longer one is cut to <see cref="MaxValueLength"/> characters and followed by
    /// its length, so a huge stored text cannot turn one line into megabytes and push older runs out of the log.
    /// </summary>
    public static string Quote(string? value)
    {
        if (value is null)
        {
            return "(none)";
        }

        if (value.Length <= MaxValueLength)
        {
            return "'" + value + "'";
        }

        // Never split a surrogate pair, so the cut text stays valid UTF-16 in the file.
        var cut = char.IsHighSurrogate(value[MaxValueLength - 1]) ? MaxValueLength - 1 : MaxValueLength;
        return "'" + value[..cut] + "…' (" + value.Length.ToString(CultureInfo.InvariantCulture) + " characters)";
    }
}
