using System.Numerics;

namespace Tollvane.Engine.Rendering;

/// <summary>
/// Where the logical screen sits inside a window of any size: scaled uniformly to fit, centred, with bars on the
/// two sides that are left over. Window pixels have their origin at the top left with y down; logical screen
/// pixels at the bottom left with y up.
/// </summary>
public readonly record struct Letterbox(int WindowWidth, int WindowHeight, float Scale, float OffsetX, float OffsetY)
{
    /// <summary>The letterbox of the logical screen in a window of the given size.</summary>
    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(windowWidth);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(windowHeight);
        var scale = MathF.Min((float)windowWidth / Screen.LogicalWidth, (float)windowHeight / Screen.LogicalHeight);
        var offsetX = (windowWidth - Screen.LogicalWidth * scale) * 0.5f;
        var offsetY = (windowHeight - Screen.LogicalHeight * scale) * 0.5f;
        return new Letterbox(windowWidth, windowHeight, scale, offsetX, offsetY);
    }

    /// <summary>Width of the drawn area in window pixels.</summary>
    public float ViewportWidth => Screen.LogicalWidth * Scale;

    /// <summary>Height of the drawn area in window pixels.</summary>
    public float ViewportHeight => Screen.LogicalHeight * Scale;

    /// <summary>A window pixel (top left origin) as a logical screen position (bottom left origin).</summary>
    public Vector2 WindowToScreen(Vector2 window)
        => new((window.X - OffsetX) / Scale, Screen.LogicalHeight - (window.Y - OffsetY) / Scale);

    /// <summary>A logical screen position (bottom left origin) as a window pixel (top left origin).</summary>
    public Vector2 ScreenToWindow(Vector2 screen)
        => new(OffsetX + screen.X * Scale, OffsetY + (Screen.LogicalHeight - screen.Y) * Scale);

    /// <summary>True when a window pixel falls on the drawn area rather than on a bar.</summary>
    public bool Contains(Vector2 window)
        => window.X >= OffsetX && window.X <= OffsetX + ViewportWidth && window.Y >= OffsetY && window.Y <= OffsetY + ViewportHeight;
}
