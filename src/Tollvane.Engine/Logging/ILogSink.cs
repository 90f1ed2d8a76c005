namespace Tollvane.Engine.Logging;

/// <summary>Receives every log line. Called from any thread; implementations guard their own state.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
