/*
 * Writes log lines at or above a minimum level to the console, one at a time under a lock.
 */
namespace Tollvane.Engine.Logging;

public sealed class ConsoleLogSink : ILogSink
{
    private readonly Lock _lock = new();

    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    public void Write(LogLevel level, string message) => Write(level, message.AsSpan());

    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        if (level < MinimumLevel)
        {
            return;
        }

        lock (_lock)
        {
            // Only Info goes to standard output; any other level let through goes to standard
            // error.
            var writer = level == LogLevel.Info ? Console.Out : Console.Error;
            LogFormat.WriteLine(writer, DateTime.Now, level, message);
        }
    }
}
