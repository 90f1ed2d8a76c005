/*
 * Paints a 64-pixel texture from back to front: gold badge, blue panel, road, barrier, posts.
 * TitleArt.Icon draws the same shapes and colours, so a change of look belongs in both.
 */
using System.Numerics;
using Tollvane.Engine.Rendering;

namespace Tollvane.App;

/// <summary>The window's icon, painted in code: a toll gate on a golden badge.</summary>
internal static class WindowIcon
{
    public static Texture Paint()
    {
        var painter = new Painter(64, 64);
        painter.FillRoundedRect(3f, 3f, 58f, 58f, 14f, Fill.Vertical(3f, Color.FromHex(0xFFE08A), 61f, Color.FromHex(0xF29A2E)));
        painter.FillRoundedRect(9f, 9f, 46f, 46f, 10f, Fill.Vertical(9f, Color.FromHex(0x2B5BD7), 55f, Color.FromHex(0x132C7A)));
        painter.FillPolygon([new Vector2(25f, 55f), new Vector2(39f, 55f), new Vector2(35f, 27f), new Vector2(29f, 27f)], Color.FromHex(0x2A3252));
        // The bar spans x 15 to 49; the posts, at 17 and 44, are painted after it and cover it
        // where they cross.
        painter.FillRoundedRect(15f, 20f, 34f, 6f, 3f, Color.FromHex(0xE8453C));
        painter.FillRect(17f, 20f, 3f, 22f, Color.FromHex(0xE9EEF8));
        painter.FillRect(44f, 20f, 3f, 22f, Color.FromHex(0xE9EEF8));
        return painter.ToTexture("icon");
    }
}
