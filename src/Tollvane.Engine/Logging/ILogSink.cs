namespace Tollvane.Engine.Logging;

/// <summary>Receives every log line. Called from any thread; implementations guard their own state.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);

    /// <summary>A line written from characters; a sink that can take them as they are does so without a string.</summary>
    void Write(LogLevel level, ReadOnlySpan<char> message) => Write(level, message.ToString());
}
