/*
 * Supplies the left-to-right geometry for LayoutGroup, whose PreferredSize and Arrange do the
 * measuring and placing and call these overrides with X as the run's direction and Y as the cross
 * direction.
 */
using System.Numerics;
using Tollvane.Engine.Rendering;

namespace Tollvane.Engine.UI;

/// <summary>Lines the children up left to right.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    private protected override float Along(Vector2 size) => size.X;

    private protected override float Across(Vector2 size) => size.Y;

    private protected override Vector2 Compose(float along, float across) => new(along, across);

    private protected override float AlongPadding() => padding.horizontal;

    private protected override float AcrossPadding() => padding.vertical;

    private protected override Vector2 Expand(Vector2 size, Rect rect) => size with { Y = rect.height - padding.vertical };

    // Items shorter than the tallest line up by the alignment's row.
    private protected override Vector2 AcrossOffset(Vector2 size, Vector2 content, int column, int row) =>
        new(0f, -(content.Y - padding.vertical - size.Y) * row * 0.5f);

    /// <summary>
    /// Only x moves: an item 40 wide at x 10 with spacing 5 puts the next one at 55.
    /// </summary>
    private protected override (float X, float Top) Advance(float x, float top, Vector2 size) => (x + size.X + spacing, top);
}
