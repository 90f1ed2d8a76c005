using Tollvane.Engine.Scenes;

namespace Tollvane.Engine.UI;

/// <summary>Marks a canvas as taking pointer input. A canvas without one takes input too; disable it to stop that.</summary>
public sealed class GraphicRaycaster : Behaviour
{
}
