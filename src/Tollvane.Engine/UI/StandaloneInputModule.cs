using Tollvane.Engine.Scenes;

namespace Tollvane.Engine.UI;

/// <summary>
/// The input module beside an event system. The pointer and keyboard come straight from the engine's input,
/// so it keeps nothing of its own; code that sets up an event system by hand adds one as usual.
/// </summary>
public sealed class StandaloneInputModule : Behaviour
{
}
