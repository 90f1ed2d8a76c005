/*
 * Builds the help overlay that lists the hotkeys, with a button that opens the stats. Build sizes
 * the plate from the number of entries in HotkeyManager.Keys, draws one chip per entry and lays
 * two multi-line texts over and beside the chips, made by Column. The texts are left blank and
 * handed to the HotkeyManager.
 */
using System.Numerics;
using Tollvane.Content.Economy;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;
using Tollvane.Game.UI.Hud;
using static Tollvane.Content.Economy.DialogKit;

namespace Tollvane.Content.Hud;

/// <summary>The "?" overlay: the keys in a column of chips and what each does, over a veil a tap closes.</summary>
public static class HotkeyOverlay
{
    /// <summary>Above every dialog, so it can be read whatever is open.</summary>
    public const int Order = DialogOrder + 60;

    /// <summary>
    /// Pitch of one entry, shared by the chips, the plate's height and the text's line spacing, so
    /// they stay in step.
    /// </summary>
    private const float LineHeight = 58f;

    public static HotkeyManager Build()
    {
        var root = Canvas("HotkeyOverlay", Order);
        var manager = root.AddComponent<HotkeyManager>();
        var overlay = Rect(root.transform, "Overlay", Vector2.Zero, Vector2.Zero);
        overlay.Stretch();
        var veil = Veil(overlay.transform, 0.8f);
        var close = veil.gameObject.AddComponent<Button>();
        close.onClick.AddListener(() => manager.SetOverlay(false));

        var lines = HotkeyManager.Keys.Length;
        // The 250 is room for the title and the stats button. With 5 entries the plate is 540
        // high, top is 180 and the first chip's centre is at 151.
        var height = 250f + (lines * LineHeight);
        var plate = Fitted(Picture(overlay.transform, "Plate", EconomyArt.Plate(), Vector2.Zero, new Vector2(600f, height), sliced: true));
        manager._TextTitle = Ribbon(plate, "", 0x3F7BE0, new Vector2(0f, (height / 2f) - 10f), 420f);
        var top = (height / 2f) - 90f;
        for (var i = 0; i < lines; i++)
        {
            Picture(plate, "Chip", EconomyArt.Card(), new Vector2(-190f, top - (i * LineHeight) - (LineHeight / 2f)), new Vector2(108f, 48f), sliced: true);
        }

        var columnHeight = lines * LineHeight;
        var columnY = top - (columnHeight / 2f);
        manager._TextKeys = Column(plate, "Keys", Gold, new Vector2(-190f, columnY), new Vector2(108f, columnHeight), TextAnchor.MiddleCenter);
        manager._TextActions = Column(plate, "Actions", Pale, new Vector2(70f, columnY), new Vector2(380f, columnHeight), TextAnchor.MiddleLeft);
        var stats = Button(plate, "Stats", "", 0x3F7BE0, new Vector2(0f, (-height / 2f) + 75f), new Vector2(240f, 84f), manager.OpenStats, 30);
        manager._LabelStats = LabelOf(stats);
        // Only the overlay child is hidden; the manager sits on the root, which stays active and
        // can show it again.
        overlay.gameObject.SetActive(false);
        manager._Overlay = overlay.gameObject;
        return manager;
    }

    private static Text Column(Transform parent, string name, Color color, Vector2 position, Vector2 box, TextAnchor alignment)
    {
        var text = Label(parent, name, string.Empty, 30, color, position, box, FontStyle.Bold);
        text.alignment = alignment;
        // Takes a line's natural height as 1.2 times the font size, so 30 * 1.2 * 1.611 gives 58,
        // one chip's pitch. Change the font size in Label above and this 30 together.
        text.lineSpacing = LineHeight / 30f / 1.2f;
        return text;
    }
}
