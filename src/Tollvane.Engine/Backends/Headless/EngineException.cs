namespace Tollvane.Engine.Backends.Headless;

/// <summary>An exception game code threw inside a frame, with where it was thrown from.</summary>
public sealed class EngineException(string context, Exception inner)
    : Exception($"{context} threw {inner.GetType().Name}: {inner.Message}", inner)
{
    public string Context { get; } = context;
}
