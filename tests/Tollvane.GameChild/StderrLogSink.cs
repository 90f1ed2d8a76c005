using Tollvane.Engine.Logging;

namespace Tollvane.GameChild;

/// <summary>The game's log on stderr, so that stdout carries only the answers.</summary>
internal sealed class StderrLogSink : ILogSink
{
    private readonly Lock _lock = new();

    public void Write(LogLevel level, string message)
    {
        lock (_lock)
        {
            Console.Error.WriteLine($"[{level}] {message}");
        }
    }
}
