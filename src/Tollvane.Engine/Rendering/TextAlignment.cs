namespace Tollvane.Engine.Rendering;

/// <summary>How the lines of a world text line up with each other.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}
