/*
 * Supplies the vertical axis to LayoutGroup: along is Y, across is X, and the overrides translate
 * sizes, padding and steps between the two.
 */
using System.Numerics;
using Tollvane.Engine.Rendering;

namespace Tollvane.Engine.UI;

/// <summary>Stacks the children top to bottom.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    private protected override float Along(Vector2 size) => size.Y;

    private protected override float Across(Vector2 size) => size.X;

    private protected override Vector2 Compose(float along, float across) => new(across, along);

    private protected override float AlongPadding() => padding.vertical;

    private protected override float AcrossPadding() => padding.horizontal;

    /// <summary>
    /// Only the width changes, to the rect's width less the horizontal padding; the height is kept.
    /// </summary>
    private protected override Vector2 Expand(Vector2 size, Rect rect) => size with { X = rect.width - padding.horizontal };

    // Rows narrower than the widest line up by the alignment's column.
    private protected override Vector2 AcrossOffset(Vector2 size, Vector2 content, int column, int row) =>
        new((content.X - padding.horizontal - size.X) * column * 0.5f, 0f);

    /// <summary>
    /// Y falls as rows stack: from top 0, a 30-high child with spacing 10 puts the next at -40.
    /// </summary>
    private protected override (float X, float Top) Advance(float x, float top, Vector2 size) => (x, top - size.Y - spacing);
}
