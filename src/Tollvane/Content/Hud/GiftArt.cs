/*
 * Paints the gift-code button's box in code on the first call of Box and keeps the sprite in a
 * static field, so later calls return the same one.
 */
using Tollvane.Engine.Rendering;

namespace Tollvane.Content.Hud;

/// <summary>The gift box on the HUD's gift-code button.</summary>
public static class GiftArt
{
    private static Sprite? s_box;

    public static Sprite Box()
    {
        if (s_box is not null)
        {
            return s_box;
        }

        // Y grows downwards on this canvas, and later shapes cover earlier ones: shadow, body,
        // lid, ribbon, then bow.
        var p = new Painter(64, 64);
        var shade = new Color(0f, 0f, 0f, 0.3f);
        p.FillRoundedRect(10f, 27f, 46f, 33f, 5f, shade, 3f);
        p.FillRoundedRect(9f, 25f, 46f, 33f, 5f, Fill.Vertical(25f, Color.FromHex(0xFF6B8B), 58f, Color.FromHex(0xC2264B)));
        p.FillRoundedRect(5f, 17f, 54f, 12f, 4f, Fill.Vertical(17f, Color.FromHex(0xFF8FA8), 29f, Color.FromHex(0xE03A60)));
        // The gradient runs from 17 to 58, the lid's top to the body's bottom, matching the band's
        // height of 41.
        var ribbon = Fill.Vertical(17f, Color.FromHex(0xFFE28A), 58f, Color.FromHex(0xE0A526));
        p.FillRect(28f, 17f, 8f, 41f, ribbon);
        p.FillEllipse(23f, 12f, 9f, 6f, Color.FromHex(0xFFD36B));
        p.FillEllipse(41f, 12f, 9f, 6f, Color.FromHex(0xFFD36B));
        p.FillCircle(32f, 15f, 4.5f, Color.FromHex(0xE0A526));
        p.FillCapsule(13f, 31f, 13f, 50f, 2.5f, new Color(1f, 1f, 1f, 0.35f));
        return s_box = p.ToSprite("gift-box", 100f);
    }
}
