using Tollvane.Engine.Scenes;

namespace Tollvane.Sdk;

/// <summary>The per-frame pump of <see cref="KilnMainThreadDispatcher"/>, on an object that survives scene loads.</summary>
public sealed class DispatcherDriver : Behaviour
{
    protected override void Update() => KilnMainThreadDispatcher.Drain();
}
