/*
 * Builds the welcome-back dialog and returns its OfflineManager. The manager takes the button
 * presses, and a UIOfflineManager on the same root holds the references to the texts, holders and
 * rows. The plate's contents are split into an upper and a lower holder with the away rows between
 * them, so the two halves can be moved apart to make room for lines. The dialog is hidden once
 * everything is wired.
 */
using System.Numerics;
using Tollvane.Content.Board;
using Tollvane.Content.Hud;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;
using Tollvane.Game.Economy.Boosts;
using Tollvane.Game.Economy.Earnings;
using static Tollvane.Content.Economy.DialogKit;

namespace Tollvane.Content.Economy;

/// <summary>The welcome-back dialog: the reward large, what happened while away, "Collect", and "x3" for five diamonds.</summary>
public static class OfflineDialog
{
    public const float PlateWidth = 620f;

    public const float PlateHeight = 660f;

    /// <summary>
    /// Leaves 6 units between the 40-high text boxes of neighbouring rows.
    /// </summary>
    public const float AwayRowHeight = 46f;

    /// <summary>Midway between the time lines and the buttons' tops.</summary>
    public const float AwayCenterY = -49f;

    /// <summary>Where the lines' text starts, its icon just left of it.</summary>
    public const float AwayTextLeft = -215f;

    /// <summary>
    /// Text runs from -215 to 265, inside the plate's right edge at 310.
    /// </summary>
    public const float AwayTextWidth = 480f;

    public static OfflineManager Build()
    {
        var root = Canvas("OfflineDialog");
        // View and manager live on the root rather than on "Hud", so hiding the dialog doesn't
        // switch them off.
        var view = root.AddComponent<UIOfflineManager>();
        var manager = root.AddComponent<OfflineManager>();
        manager._UiOfflineManager = view;

        var hud = Rect(root.transform, "Hud", Vector2.Zero, Vector2.Zero);
        hud.Stretch();
        view._TransformBonusHud = hud.transform;
        Veil(hud.transform);
        // Keeps the RectTransform, which the view needs as well as the plain transform, so the
        // plate is wrapped here directly instead of through DialogKit.Fitted.
        var plateRect = Picture(hud.transform, "Plate", EconomyArt.Plate(), new Vector2(0f, 0f), new Vector2(PlateWidth, PlateHeight), sliced: true).rectTransform;
        ScaleToFit.Wrap(plateRect);
        var plate = plateRect.transform;
        view._TransformPlate = plateRect;
        // The view gets the same height the plate is built with; keep the two equal if the plate
        // changes.
        view._PlateHeight = PlateHeight;

        // The lines of what happened while away push the reward up and the buttons down, so nothing overlaps.
        var upper = Rect(plate, "Upper", Vector2.Zero, Vector2.Zero);
        // Both holders have no size and sit at the plate's centre, so positions inside them read
        // as plate positions, and moving a holder shifts its whole half.
        var lower = Rect(plate, "Lower", Vector2.Zero, Vector2.Zero);
        view._TransformUpper = upper;
        view._TransformLower = lower;
        var top = upper.transform;
        view._LabelOfflineEarning = Ribbon(top, "", 0x2E9E5B, new Vector2(0f, 320f), 520f);
        view._LabelEarned = Label(top, "Earned", "", 28, Pale, new Vector2(0f, 215f), new Vector2(540f, 60f), FontStyle.Normal);
        Picture(top, "Glow", EconomyArt.Glow(0xFFC857), new Vector2(0f, 105f), new Vector2(360f, 220f));
        Picture(top, "Coin", BoardArt.Coin(), new Vector2(-170f, 110f), new Vector2(84f, 84f));
        view._TextRevenue = Label(top, "Revenue", "", 76, Gold, new Vector2(30f, 110f), new Vector2(400f, 100f));
        view._DescriptionTimeGoAway = Label(top, "Time", "", 26, Pale, new Vector2(0f, 30f), new Vector2(540f, 40f), FontStyle.Normal);
        view._DescriptionTimeAway = Label(top, "Away", "", 22, Pale, new Vector2(0f, -12f), new Vector2(580f, 40f), FontStyle.Normal);
        // The rows hang on the plate itself, not on a holder, so they stay in the middle when the
        // halves move.
        BuildAwayRows(view, plate);

        var bottom = lower.transform;
        var collect = Button(bottom, "Collect", "", 0x35B46A, new Vector2(-140f, -120f), new Vector2(250f, 110f), () => manager.DisableOfflineManager(), 38);
        view._LabelCollect = LabelOf(collect);
        var triple = Button(bottom, "Triple", "x3", 0x8A4FE0, new Vector2(140f, -120f), new Vector2(250f, 110f), () => manager.UseDiamondForRevenue(), 40);
        // Button has just created the "Label" child, so the lookup can't give null here. The text
        // moves left to make room for the gem at 40 and the price at 80.
        LabelOf(triple)!.rectTransform.anchoredPosition = new Vector2(-34f, 3f);
        Picture(triple.transform, "Gem", EconomyArt.Gem(), new Vector2(40f, 2f), new Vector2(40f, 40f));
        view._LabelDiamondLost = Label(triple.transform, "Price", UIOfflineManager.DiamondPriceText, 30, Color.white, new Vector2(80f, 2f), new Vector2(50f, 44f));
        view._TextRevenueBuyDiamond = Label(bottom, "Tripled", "", 30, Gold, new Vector2(140f, -200f), new Vector2(260f, 44f));
        view._DescriptionGetRevenueFromDiamonds = Label(bottom, "Hint", "", 24, Pale, new Vector2(0f, -262f), new Vector2(540f, 40f), FontStyle.Normal);
        // Comes last and hides the holder with everything in it; the root stays active.
        hud.gameObject.SetActive(false);
        return manager;
    }

    /// <summary>The rows of what happened while away, each an icon and a short line, hidden until used.</summary>
    private static void BuildAwayRows(UIOfflineManager view, Transform plate)
    {
        // The time line's box ends at -32 (-12 - 20) and the buttons start at -65 (-120 + 55); the
        // middle is -48.5, rounded to -49.
        view._AwayCenterY = AwayCenterY;
        view._AwayRowHeight = AwayRowHeight;
        // Indexed by the number of the enum value and sized by the count of values, so the values
        // must run from 0 without gaps. A kind given no sprite below keeps null.
        view._AwaySprites = new Sprite?[Enum.GetValues<AwayLine.What>().Length];
        view._AwaySprites[(int)AwayLine.What.SpeedUpEnded] = HudArt.Rocket();
        view._AwaySprites[(int)AwayLine.What.SpeedUpLeft] = HudArt.Rocket();
        view._AwaySprites[(int)AwayLine.What.CoinBoostEnded] = HudArt.X5Coins();
        view._AwaySprites[(int)AwayLine.What.CoinBoostLeft] = HudArt.X5Coins();
        view._AwaySprites[(int)AwayLine.What.SpinsReady] = HudArt.WheelIcon();
        view._AwaySprites[(int)AwayLine.What.FreeDiamondsReady] = EconomyArt.Gem();
        view._AwaySprites[(int)AwayLine.What.GiftReady] = HudArt.Gift();
        // Icons and texts share an index: entry i of both arrays is one row. MaxLines sets how
        // many rows exist, as none are added later in this method.
        view._AwayIcons = new Image?[AwayReport.MaxLines];
        view._AwayTexts = new Text?[AwayReport.MaxLines];
        for (var i = 0; i < AwayReport.MaxLines; i++)
        {
            // Rows are all created at the same centre height, with no offset per row. The icon
            // spans -264 to -226, which leaves 11 units before the text.
            var icon = Picture(plate, "AwayIcon" + i, null, new Vector2(AwayTextLeft - 30f, AwayCenterY), new Vector2(38f, 38f));
            // Label places a box by its centre, so half the width is added to the left edge: -215
            // + 240 = 25.
            var text = Label(plate, "AwayLine" + i, "", 24, Color.white, new Vector2(AwayTextLeft + (AwayTextWidth * 0.5f), AwayCenterY), new Vector2(AwayTextWidth, 40f), FontStyle.Normal);
            // Label centres its text; left alignment makes lines of different lengths start beside
            // their icons.
            text.alignment = TextAnchor.MiddleLeft;
            // Icon and text are separate objects under the plate, so both must be switched off,
            // and on again, to hide or show a row.
            icon.gameObject.SetActive(false);
            text.gameObject.SetActive(false);
            view._AwayIcons[i] = icon;
            view._AwayTexts[i] = text;
        }
    }
}
