/*
 * Copies the preferred size of the enabled layout group on the same object onto a rect, one axis
 * at a time; without such a group the rect stays as it is.
 */
using Tollvane.Engine.Scenes;

namespace Tollvane.Engine.UI;

/// <summary>Sizes its rect to what its layout group needs, so a scroll view's content grows with its rows.</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public FitMode horizontalFit { get; set; } = FitMode.Unconstrained;

    public FitMode verticalFit { get; set; } = FitMode.PreferredSize;

    internal void Fit(RectTransform self)
    {
        var group = GetComponent<LayoutGroup>();
        if (group is null || !group.isActiveAndEnabled)
        {
            return;
        }

        var preferred = group.PreferredSize(self);
        var size = self.rect.size;
        if (horizontalFit == FitMode.PreferredSize)
        {
            size.X = preferred.X;
        }

        if (verticalFit == FitMode.PreferredSize)
        {
            size.Y = preferred.Y;
        }

        // Setters run only when an axis differs, and then for both. With the default modes, a 300
        // x 100 rect whose group prefers 250 x 480 becomes 300 x 480.
        if (size != self.rect.size)
        {
            self.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, size.X);
            self.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, size.Y);
        }
    }

    public enum FitMode
    {
        Unconstrained,
        PreferredSize,
    }
}
