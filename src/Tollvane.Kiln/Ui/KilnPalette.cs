/*
 * Holds the colours that the screen builders pass to KilnUiKit, where some belong together:
 * GoldText is the caption colour on Gold buttons, Text the one on Blue buttons.
 */
using Tollvane.Engine.Rendering;

namespace Tollvane.Kiln.Ui;

/// <summary>The game's colours, so that the SDK's screens sit in it rather than on it.</summary>
internal static class KilnPalette
{
    /// <summary>
    /// The last component is alpha: at 0.8, the game behind a sheet still shows faintly.
    /// </summary>
    public static readonly Color Shade = new(0.02f, 0.04f, 0.1f, 0.8f);
    public static readonly Color Card = Color.FromHex(0x1F2A40);
    public static readonly Color CardEdge = Color.FromHex(0x4A5A80);
    public static readonly Color Inset = Color.FromHex(0x131B2B);
    public static readonly Color Gold = Color.FromHex(0xFFC857);
    public static readonly Color GoldText = Color.FromHex(0x3A2300);
    public static readonly Color Blue = Color.FromHex(0x3E63A8);
    public static readonly Color Text = Color.white;
    public static readonly Color Muted = new(0.72f, 0.8f, 0.98f);
    public static readonly Color Error = Color.FromHex(0xFF8A7A);
    public static readonly Color Backdrop = Color.FromHex(0x111A29);
}
