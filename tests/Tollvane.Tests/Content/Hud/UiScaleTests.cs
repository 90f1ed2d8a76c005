/*
 * Builds the HUD and dialogs headlessly at a given UI scale and compares the rectangles they draw
 * with the view, the board and each other. Host stores the scale before the scene is built and
 * lets it settle. Drawn and Sprite then turn canvas rectangles and world sprites into one
 * coordinate system: pixels from the screen's centre, in a view of 720 by 1280. Two tests on the
 * stored preference need no scene and read Contains.UiScale directly. The scene lives in static
 * instances, so each test makes its own host and disposes it before the next one starts.
 */
using System.Numerics;
using Tollvane.Content.Hud;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Storage;
using Tollvane.Engine.UI;
using Tollvane.Game.Board;
using Tollvane.Game.Economy.Boosts;
using Tollvane.Game.State;
using Tollvane.Game.UI.Hud;
using Tollvane.Tests.Game.Economy;
using Tollvane.Tests.Game.UI.Hud;
using Box = Tollvane.Tests.Content.Hud.ScreenBox;
using Object = Tollvane.Engine.Scenes.Object;

namespace Tollvane.Tests.Content.Hud;

/// <summary>The HUD and the dialogs at every UI scale: inside the screen, clear of each other and of the board, pressed where drawn.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class UiScaleTests
{
    /// <summary>
    /// Taken from the HUD's own constant, so the tests convert world units to pixels by the same
    /// ratio as the buttons.
    /// </summary>
    private const float PixelsPerUnit = HudButtons.PixelsPerUnit;

    /// <summary>
    /// These pieces may lie over the yard backdrop at any scale, so they are checked against the
    /// grid cells and the bin instead.
    /// </summary>
    private static readonly HudSlot[] s_bottomRow = [HudSlot.Mission, HudSlot.FreeBox, HudSlot.QuickBuy];

    /// <summary>
    /// Measures every slot that draws something, then checks each box against the view, the board
    /// and the other pieces. The crowded cases switch on the coin boost's chip, which adds one
    /// piece to the usual sixteen.
    /// </summary>
    [Theory]
    [InlineData(75, false)]
    [InlineData(100, false)]
    [InlineData(150, false)]
    [InlineData(200, false)]
    [InlineData(100, true)]
    [InlineData(150, true)]
    [InlineData(200, true)]
    public void Every_hud_piece_stays_in_the_view_clear_of_the_others_and_of_the_board(int scale, bool crowded)
    {
        using var hud = Host(scale);
        var manager = UIGameManager.Instance!;
        if (crowded)
        {
            // Everything the columns can hold at once: the coin boost's chip beside the usual buttons and the gift.
            manager.transform_x5_chip!.gameObject.SetActive(true);
        }

        // The chip was only just activated, so the layout needs some frames before anything is
        // measured.
        hud.Host.RunFor(0.5);
        var scaler = Object.FindObjectOfType<HudScaler>()!;
        // Slots without a holder are dropped first, then holders that draw nothing, whose box
        // comes back from Drawn with Left greater than Right.
        var pieces = Enum.GetValues<HudSlot>().Where(s => scaler.SlotOf(s) is not null).ToDictionary(s => s, s => Drawn(scaler.SlotOf(s)!))
            .Where(p => p.Value.Left < p.Value.Right).ToDictionary();
        // The exact count keeps a vanished piece from passing unnoticed, since the loops below
        // only look at pieces that were found.
        Assert.True(pieces.Count == (crowded ? 17 : 16), string.Join(",", pieces.Keys));

        var view = new Box(-360f, -640f, 360f, 640f);
        var yard = Sprite(Box.Find("Backdrop/Yard"));
        var bin = Sprite(Box.Find("Board/DeleteHouse"));
        // These are the sprites of the grid nodes, four columns by five rows, so a cell counts
        // whether or not a car stands on it. Index 7, for example, is column 3, row 1.
        var cars = Enumerable.Range(0, 20).Select(i => Sprite(GameManager.Instance!._GridNode[i % 4][i / 4]!.GetComponent<SpriteRenderer>()!)).ToList();
        foreach (var (slot, box) in pieces)
        {
            Assert.True(view.Contains(box, 0.5f), $"{slot} {box} leaves the view at {scale} %");
            // The bottom row, and the mission card up to 100 %, may cover the yard as long as they
            // miss the cells and the bin. Everything else, including the card at 150 and 200 %,
            // must miss the whole yard.
            if (s_bottomRow.Contains(slot) || (slot == HudSlot.MissionCard && scale <= 100))
            {
                Assert.All(cars, car => Assert.False(box.Overlaps(car, 0.5f), $"{slot} {box} covers a car {car}"));
                Assert.False(box.Overlaps(bin, 0.5f), $"{slot} {box} covers the bin {bin}");
            }
            else
            {
                Assert.False(box.Overlaps(yard, 0.5f), $"{slot} {box} covers the board {yard} at {scale} %");
            }

            foreach (var (other, otherBox) in pieces)
            {
                // Comparing only with slots of a higher enum value skips the piece itself and
                // tests each pair once.
                Assert.True(other <= slot || !box.Overlaps(otherBox, 0.5f), $"{slot} {box} overlaps {other} {otherBox} at {scale} %");
            }
        }

        // The strip grows with the setting; nothing shrinks below 100 % when the player asked for more.
        var s = scale / 100f;
        var strip = scaler.SlotOf(HudSlot.Coins)!.lossyScale.X;
        // Up to 150 % the strip must match the setting within 0.01. At 200 % it may be held back
        // by the space available, but not below 1.5.
        Assert.True(s <= 1.5f ? MathF.Abs(strip - s) < 0.01f : strip >= 1.5f, $"the strip at {strip}");
        // The floor is the smaller of the setting and 1: a piece must reach 0.74 at 75 %, and 0.99
        // at 100, 150 and 200 %.
        Assert.All(pieces.Keys, slot => Assert.True(scaler.SlotOf(slot)!.lossyScale.X >= MathF.Min(s, 1f) - 0.01f, $"{slot} at {scaler.SlotOf(slot)!.lossyScale.X}"));

        // Hit areas are where the pieces are drawn, and effects fly to where the counters now stand.
        hud.Press("Settings");
        Assert.True(SettingManager.Instance!.IsEnable);
        var diamonds = Drawn(scaler.SlotOf(HudSlot.Diamonds)!);
        // The hub position is in world units, so it is scaled to pixels and then tested as a box
        // of no size.
        var hub = manager.GetPositionHubDiamonds() * PixelsPerUnit;
        Assert.True(diamonds.Contains(new Box(hub.X, hub.Y, hub.X, hub.Y), 0.5f), $"diamond flights land at {hub}, the counter is at {diamonds}");
    }

    /// <summary>
    /// Checks two bounds for each dialog: it stays inside the margin and under the chosen scale,
    /// and it is smaller than chosen only when it already reaches the margin.
    /// </summary>
    [Theory]
    [InlineData(75)]
    [InlineData(100)]
    [InlineData(150)]
    [InlineData(200)]
    public void Every_dialog_shows_at_the_chosen_scale_or_the_largest_that_fits_the_view(int scale)
    {
        using var hud = Host(scale);
        var fits = new List<ScaleToFit>();
        // Closed dialogs are inactive, so they have to be asked for explicitly.
        Object.FindObjectsOfType(fits, includeInactive: true);
        // Without a minimum, a search that found nothing would let the loop below pass without
        // checking anything.
        Assert.True(fits.Count >= 14, $"{fits.Count} dialogs");
        const float margin = 16f;
        // With the margin taken off, the room runs from -344 to 344 across and from -624 to 624
        // up.
        var room = new Box(-360f + margin, -640f + margin, 360f - margin, 640f - margin);
        foreach (var fit in fits)
        {
            // Every rectangle counts here, even inactive ones and those without a graphic, because
            // the dialog is measured while closed.
            var box = Drawn(fit.transform, includeInactive: true, everyRect: true);
            var name = fit.transform.parent!.gameObject.name + "/" + fit.gameObject.name;
            Assert.True(room.Contains(box, 0.5f), $"{name} {box} at {fit.appliedScale}");
            Assert.True(fit.appliedScale <= (scale / 100f) + 0.001f);

            // Either the dialog is at the player's scale, or it touches the margin: it is as large as fits.
            var touches = MathF.Min(MathF.Min(box.Left - room.Left, room.Right - box.Right), MathF.Min(box.Bottom - room.Bottom, room.Top - box.Top)) < 1f;
            Assert.True(MathF.Abs(fit.appliedScale - (scale / 100f)) < 0.001f || touches, $"{name} at {fit.appliedScale}, {box}");
        }
    }

    [Theory]
    [InlineData(75)]
    [InlineData(150)]
    public void A_scaled_dialogs_close_button_closes_it_where_it_is_drawn(int scale)
    {
        using var hud = Host(scale);
        hud.Press("SpeedUp");
        var dialog = SpeedUpManager.Instance!;
        Assert.Same(dialog, hud.App._IDialog);
        var close = EconomyHost.ButtonNamed(dialog, "Close");

        if (scale < 100)
        {
            // Where the button stood at 100 % there is only the veil now.
            var unscaled = new Vector2(360f, 640f) + new Vector2(262f, 280f);
            hud.Host.Platform.MovePointer(unscaled);
            // Press and release fall in separate frames, so the input code sees a complete click
            // that must leave the dialog open.
            hud.Host.Platform.SetPointerHeld(true);
            hud.Host.StepFrame();
            hud.Host.Platform.SetPointerHeld(false);
            hud.Host.StepFrame();
            Assert.Same(dialog, hud.App._IDialog);
        }

        hud.Press(close);

        Assert.Null(hud.App._IDialog);
    }

    /// <summary>
    /// Drives the plus and minus buttons of the open comfort dialog and checks the setting, the
    /// stored value, the label, the HUD and the dialog itself together.
    /// </summary>
    [Fact]
    public void The_setting_steps_by_a_quarter_within_its_range_and_the_hud_and_dialogs_follow_at_once()
    {
        using var hud = Host(100);
        ComfortDialog.Build(Tollvane.Tests.Game.Board.BoardHost.Tables.Unit);
        hud.Host.RunFor(0.2);
        var comfort = ComfortManager.Instance!;
        comfort.EnableHud();
        var row = comfort._UiComfortManager!._TextUiScale!.transform.parent!.GetComponent<RectTransform>()!;
        var plus = EconomyHost.ButtonNamed(row, "Plus");
        var minus = EconomyHost.ButtonNamed(row, "Minus");

        hud.Press(plus);
        hud.Press(plus);

        Assert.Equal(150, Contains.UiScale);
        Assert.Equal(150, Preferences.GetInt(Contains.KeyUiScale));
        Assert.Equal("150%", comfort._UiComfortManager._TextUiScale.text);
        var scaler = Object.FindObjectOfType<HudScaler>()!;
        Assert.Equal(1.5f, scaler.SlotOf(HudSlot.Level)!.lossyScale.X, 3);
        var fit = row.transform.parent!.parent!.GetComponent<ScaleToFit>()!;
        // The dialog may be limited by the view, so it only has to have grown, not to have reached
        // 1.5.
        Assert.True(fit.appliedScale > 1f, $"the open dialog at {fit.appliedScale}");

        // Two presses go from 150 to 200; the other two must leave it there.
        for (var i = 0; i < 4; i++)
        {
            hud.Press(plus);
        }

        Assert.Equal(200, Contains.UiScale);
        // Five presses go from 200 down to 75, and the last three must change nothing.
        for (var i = 0; i < 8; i++)
        {
            hud.Press(minus);
        }

        Assert.Equal(75, Contains.UiScale);
        Assert.Equal(0.75f, scaler.SlotOf(HudSlot.QuickBuy)!.lossyScale.X, 3);
        Assert.Equal(0.75f, fit.appliedScale, 3);
    }

    /// <summary>
    /// Values outside 75 to 200 are not clamped to the nearest end: 74 gives 100, not 75. Inside
    /// the range the nearest step wins, so 130 is 5 away from 125 and 20 away from 150, and reads
    /// as 125.
    /// </summary>
    [Theory]
    [InlineData(74, 100)]
    [InlineData(201, 100)]
    [InlineData(-25, 100)]
    [InlineData(0, 100)]
    [InlineData(130, 125)]
    [InlineData(75, 75)]
    [InlineData(200, 200)]
    public void A_stored_scale_out_of_range_reads_as_100_and_one_between_steps_as_the_nearest(int stored, int read)
    {
        using var state = new Online.Core.CloudTestState();
        Preferences.SetInt(Contains.KeyUiScale, stored);

        Assert.Equal(read, Contains.UiScale);
    }

    /// <summary>
    /// The stored type matters, not only the value: the text "150" would be a valid scale as a
    /// whole number, yet it reads as 100.
    /// </summary>
    [Fact]
    public void A_stored_scale_that_is_not_a_whole_number_reads_as_100()
    {
        using var state = new Online.Core.CloudTestState();
        Preferences.SetString(Contains.KeyUiScale, "150");
        Assert.Equal(100, Contains.UiScale);

        using var other = new Online.Core.CloudTestState();
        Preferences.SetFloat(Contains.KeyUiScale, 1.5f);
        Assert.Equal(100, Contains.UiScale);
    }

    [Theory]
    [InlineData(75)]
    [InlineData(100)]
    [InlineData(150)]
    [InlineData(200)]
    public void The_frame_rate_label_covers_no_hud_piece(int scale)
    {
        using var hud = Host(scale);
        UIGameManager.Instance!.transform_x5_chip!.gameObject.SetActive(true);
        var overlay = Tollvane.App.FpsOverlay.Create();
        // The label's object is switched on by hand, so that there is something to measure.
        overlay.transform.Find("Fps")!.gameObject.SetActive(true);
        hud.Host.RunFor(0.5);
        var label = Drawn(overlay.transform);
        var scaler = Object.FindObjectOfType<HudScaler>()!;
        foreach (var slot in Enum.GetValues<HudSlot>().Where(s => scaler.SlotOf(s) is not null))
        {
            var box = Drawn(scaler.SlotOf(slot)!);
            // The first condition skips slots that draw nothing, since their inverted box has no
            // meaningful overlap.
            Assert.False(box.Left < box.Right && label.Overlaps(box), $"the label {label} covers {slot} {box} at {scale} %");
        }

        Assert.True(new Box(-360f, -640f, 360f, 640f).Contains(label), $"the label {label} leaves the view");
    }

    private static HudHost Host(int scale)
    {
        // The scale goes in through the seed callback, because it has to be stored before the HUD
        // is built from it.
        var hud = new HudHost(seed: () => Preferences.SetInt(Contains.KeyUiScale, scale));
        MissionCard.Build();
        hud.Host.RunFor(1.0);
        return hud;
    }

    // What a holder draws, in canvas pixels from the screen's centre: its images and texts, or its sprites.
    private static Box Drawn(Transform holder, bool includeInactive = false, bool everyRect = false)
    {
        // Starts inside out, so the first union replaces all four sides. If nothing is drawn it
        // stays that way, and callers recognise that by Left being greater than Right.
        var box = new Box(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        var rects = new List<RectTransform>();
        holder.GetComponentsInChildren(rects, includeInactive);
        Span<Vector3> corners = stackalloc Vector3[4];
        // The holder's own rectangle is only the slot, not something drawn. Content under a mask
        // is left out as well, since it can reach far beyond the part that shows.
        foreach (var rect in rects.Where(r => r.transform != holder && !UnderMask(r.transform, holder) && (everyRect || r.gameObject.GetComponent<Graphic>() is { enabled: true })))
        {
            rect.GetWorldCorners(corners);
            // Corners 0 and 2 are the bottom left and the top right. Subtracting half the view
            // moves the origin from the screen's corner to its centre.
            box = box.Union(new Box(corners[0].X - 360f, corners[0].Y - 640f, corners[2].X - 360f, corners[2].Y - 640f));
        }

        var sprites = new List<SpriteRenderer>();
        holder.GetComponentsInChildren(sprites, includeInactive);
        foreach (var sprite in sprites)
        {
            box = box.Union(Sprite(sprite));
        }

        return box;
    }

    /// <summary>
    /// Looks only at ancestors strictly between the node and the root. A mask's own rectangle is
    /// therefore still measured, while whatever lies below it is not.
    /// </summary>
    private static bool UnderMask(Transform node, Transform root)
    {
        for (var at = node.parent; at is not null && at != root; at = at.parent)
        {
            if (at.gameObject.GetComponent<RectMask2D>() is not null)
            {
                return true;
            }
        }

        return false;
    }

    private static Box Sprite(SpriteRenderer renderer) => Box.Of(renderer).Times(PixelsPerUnit);
}
