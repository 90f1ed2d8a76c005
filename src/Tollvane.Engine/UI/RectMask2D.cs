using Tollvane.Engine.Scenes;

namespace Tollvane.Engine.UI;

/// <summary>Clips everything below it to its rect, and hides clipped parts from the pointer.</summary>
public sealed class RectMask2D : Behaviour
{
}
