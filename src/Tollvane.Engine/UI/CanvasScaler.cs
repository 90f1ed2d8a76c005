using System.Numerics;
using Tollvane.Engine.Scenes;

namespace Tollvane.Engine.UI;

/// <summary>
/// Scales a root canvas so that a layout made for <see cref="referenceResolution"/> fits the screen. The
/// game's screen is 720 x 1280; a canvas made for that size is drawn one to one.
/// </summary>
public sealed class CanvasScaler : Component
{
    public ScaleMode uiScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;

    public float referencePixelsPerUnit { get; set; } = 100f;

    /// <summary>The scale in <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor { get; set; } = 1f;

    public Vector2 referenceResolution { get; set; } = new(720f, 1280f);

    public ScreenMatchMode screenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 matches the width, 1 the height, in between blends the two (logarithmically).</summary>
    public float matchWidthOrHeight { get; set; }

    public Unit physicalUnit { get; set; } = Unit.Points;

    public float fallbackScreenDPI { get; set; } = 96f;

    public float defaultSpriteDPI { get; set; } = 96f;

    public float dynamicPixelsPerUnit { get; set; } = 1f;

    internal float ComputeScale(Vector2 screen)
    {
        if (uiScaleMode != ScaleMode.ScaleWithScreenSize || referenceResolution.X <= 0f || referenceResolution.Y <= 0f)
        {
            return scaleFactor > 0f ? scaleFactor : 1f;
        }

        var ratioX = screen.X / referenceResolution.X;
        var ratioY = screen.Y / referenceResolution.Y;
        return screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(ratioX, ratioY),
            ScreenMatchMode.Shrink => MathF.Max(ratioX, ratioY),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(ratioX), MathF.Log2(ratioY), Math.Clamp(matchWidthOrHeight, 0f, 1f))),
        };
    }

    public enum ScaleMode
    {
        ConstantPixelSize,
        ScaleWithScreenSize,
        ConstantPhysicalSize,
    }

    public enum ScreenMatchMode
    {
        MatchWidthOrHeight,
        Expand,
        Shrink,
    }

    public enum Unit
    {
        Centimeters,
        Millimeters,
        Inches,
        Points,
        Picas,
    }
}
