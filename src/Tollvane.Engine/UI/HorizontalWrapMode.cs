namespace Tollvane.Engine.UI;

/// <summary>Whether a text wraps at its rect's width or runs on past it.</summary>
public enum HorizontalWrapMode
{
    Wrap,
    Overflow,
}
