namespace Tollvane.Engine.UI;

/// <summary>How a canvas is placed. Every mode draws over the world at the screen's size here.</summary>
public enum RenderMode
{
    ScreenSpaceOverlay,
    ScreenSpaceCamera,
    WorldSpace,
}
