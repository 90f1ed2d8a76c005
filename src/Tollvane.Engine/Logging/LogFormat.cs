/*
 * Builds each log line (a 23-character time, a five-character tag and the message) in one buffer,
 * so the writer gets a single call.
 */
using System.Buffers;
using System.Globalization;

namespace Tollvane.Engine.Logging;

internal static class LogFormat
{
    private const string TimeFormat = "yyyy-MM-dd HH:mm:ss.fff";

    // Time, tag and the spaces between them and the message.
    private const int HeadLength = 23 + 1 + 5 + 1;

    private const int StackLineLength = 512;

    /// <summary>
    /// Each tag is five characters wide, as HeadLength and the step of 5 in WriteLine require.
    /// </summary>
    public static string Tag(LogLevel level) => level switch
    {
        LogLevel.Info => "INFO ",
        LogLevel.Warning => "WARN ",
        _ => "ERROR",
    };

    /// <summary>Writes "time tag message" as one line, in one write and without a string.</summary>
    public static void WriteLine(TextWriter writer, DateTime time, LogLevel level, ReadOnlySpan<char> message)
    {
        var length = HeadLength + message.Length;
        char[]? rented = null;
        // Messages of up to 482 characters (512 less the head's 30) stay on the stack. A rented
        // array can be longer than asked for, so only the filled part is written.
        var line = length <= StackLineLength ? stackalloc char[StackLineLength] : (rented = ArrayPool<char>.Shared.Rent(length));
        try
        {
            time.TryFormat(line, out var at, TimeFormat, CultureInfo.InvariantCulture);
            line[at++] = ' ';
            Tag(level).CopyTo(line[at..]);
            at += 5;
            line[at++] = ' ';
            message.CopyTo(line[at..]);
            writer.WriteLine(line[..(at + message.Length)]);
        }
        finally
        {
            if (rented is not null)
            {
                ArrayPool<char>.Shared.Return(rented);
            }
        }
    }
}
