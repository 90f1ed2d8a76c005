/*
 * Lays out the HUD's buttons and counters and connects them to the UIGameManager. Build makes the
 * canvas and its HudScaler, then four builders place their pieces. Each piece goes into a holder
 * from Slot, which turns a world position into canvas pixels and registers the holder with the
 * scaler under its HudSlot. Presses are bound to methods of the UIGameManager, and the texts,
 * badges and transforms that change during play are stored in its fields, so a piece that is
 * renamed or dropped here must be matched there.
 */
using System.Numerics;
using Tollvane.Content.Board;
using Tollvane.Content.Economy;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Economy.Boosts;
using Tollvane.Game.UI.Hud;
using static Tollvane.Content.Economy.DialogKit;

namespace Tollvane.Content.Hud;

/// <summary>
/// The HUD's buttons, on one canvas over the world: the diamond and coca counters with their "+" and the gear on
/// the strip; the column right of the road (car shop, equipment, speed-up, time jump, wheel, gift); the coin
/// boost's chip left of the road; under the board the missions, the free-box ring and the quick buy.
/// </summary>
public static class HudButtons
{
    /// <summary>Under every dialog, over the world.</summary>
    public const int Order = 50;

    /// <summary>Canvas pixels per world unit (the 1280-pixel screen shows 22 units).</summary>
    public const float PixelsPerUnit = 1280f / (2f * HudScene.CameraHalfHeight);

    /// <summary>
    /// Centres in world units, converted by Px. With 22 units on 1280 pixels a unit is about 58.2
    /// pixels, so a chip, 143 pixels from its icon's left edge to its plus's right edge, takes
    /// about 2.46 of the 2.6 units between the two counters.
    /// </summary>
    public static readonly Vector2 DiamondsChip = new(1.05f, HudScene.StripCentreY);

    public static readonly Vector2 CocaChip = new(3.65f, HudScene.StripCentreY);

    public static readonly Vector2 GearButton = new(5.53f, HudScene.StripCentreY);

    // The row under the board, left to right: the mission button with its card beside it, the quick buy, the
    // free-box ring, then the board's own scrap bin.
    public static readonly Vector2 MissionButton = new(-5.48f, HudScene.BottomRowY);

    public static readonly Vector2 FreeBoxRing = new(3.43f, HudScene.BottomRowY);

    public static readonly Vector2 QuickBuy = new(0.66f, HudScene.BottomRowY);

    /// <summary>
    /// World units, about 227 by 76 pixels. The button ends at x 0.66 + 1.95 = 2.61 and the
    /// free-box ring begins at 3.43 - 0.65 = 2.78, so widening it soon makes the two touch.
    /// </summary>
    public static readonly Vector2 QuickBuySize = new(3.9f, 1.3f);

    /// <summary>Builds the buttons on their canvas; returns the scaler that sizes and places every HUD piece.</summary>
    public static HudScaler Build(UIGameManager hud)
    {
        // Checked before anything is created, so a null argument leaves no half-built canvas.
        ArgumentNullException.ThrowIfNull(hud);
        var canvas = Canvas("HudButtons", Order);
        var root = canvas.transform;
        hud.art = EconomyArt.Shared;
        var scaler = canvas.AddComponent<HudScaler>();
        scaler.hud = hud;
        // Has to be set before the four builders run, since Slot reads it to register each holder;
        // it is cleared when they are done.
        s_scaler = scaler;
        BuildStripChips(root, hud);
        BuildColumn(root, hud);
        BuildBottomRow(root, hud);
        BuildBoostChip(root, hud);
        s_scaler = null;
        return scaler;
    }

    // The scaler of the HUD being built: each piece is put in a holder it sizes.
    private static HudScaler? s_scaler;

    /// <summary>Canvas position of a world point.</summary>
    public static Vector2 Px(Vector2 world) => world * PixelsPerUnit;

    /// <summary>Centre of slot <paramref name="slot"/> of the right column, in world units.</summary>
    public static Vector2 ColumnSlot(int slot) =>
        new(HudScene.ButtonColumnX, HudScene.ButtonColumnTop - (HudScene.ButtonSize / 2f) - (slot * HudScene.ButtonPitch));

    private static void BuildStripChips(Transform root, UIGameManager hud)
    {
        // The holder already stands at the chip's place, so the chip gets a zero offset; passing
        // DiamondsChip again would move it twice as far.
        var diamonds = Chip(Slot(root, HudSlot.Diamonds, DiamondsChip), "Diamonds", Vector2.Zero, EconomyArt.Gem(), Color.FromHex(0x8BE9FF), hud.OpenDiamondsShop);
        hud._UiTextDiamonds = diamonds.Count;
        hud.transform_diamonds = diamonds.Root;
        // The anchor is 0.62 units, about 36 pixels, left of the centre. That lies on the icon,
        // which spans 30 to 70 pixels left.
        hud._TransformHubDiamonds = WorldAnchor(hud.transform, "DiamondsHub", DiamondsChip - new Vector2(0.62f, 0f));

        var coca = Chip(Slot(root, HudSlot.Coca, CocaChip), "Coca", Vector2.Zero, HudArt.Coca(), Color.FromHex(0xFFB0B8), hud.OpenTradeCoca);
        hud._UiTextCoca = coca.Count;
        hud._TransformHubCoca = WorldAnchor(hud.transform, "CocaHub", CocaChip - new Vector2(0.62f, 0f));

        var gear = Button(Slot(root, HudSlot.Gear, GearButton), "Settings", "", 0x4A68B8, Vector2.Zero, new Vector2(60f, 60f), hud.OpenSettings);
        Picture(gear.transform, "Gear", HudArt.Gear(), new Vector2(0f, 2f), new Vector2(44f, 44f));
    }

    private static (Transform Root, Text Count) Chip(Transform root, string name, Vector2 world, Sprite? icon, Color colour, Action onClick)
    {
        var size = new Vector2(124f, 46f);
        var button = Rect(root, name, Px(world), size);
        var back = button.gameObject.AddComponent<Image>();
        back.sprite = BoardArt.Pill();
        back.type = ImageType.Simple;
        var press = button.gameObject.AddComponent<Button>();
        // The image and the button are added by hand here, so the button must be told which
        // graphic is its own.
        press.targetGraphic = back;
        press.onClick.AddListener(onClick);
        Picture(button.transform, "Icon", icon, new Vector2(-50f, 0f), new Vector2(40f, 40f));
        // Shows 0 until the owner of the returned text writes the real count.
        var count = Label(button.transform, "Count", "0", 24, colour, new Vector2(-2f, 1f), new Vector2(76f, 34f));
        Picture(button.transform, "Plus", HudArt.Plus(), new Vector2(56f, 0f), new Vector2(34f, 34f));
        return (button.transform, count);
    }

    private static void BuildColumn(Transform root, UIGameManager hud)
    {
        // One square size in pixels for the whole column; the icons are fractions of it, so a
        // change of ButtonSize carries over to them.
        var size = new Vector2(HudScene.ButtonSize * PixelsPerUnit, HudScene.ButtonSize * PixelsPerUnit);

        var shop = Button(Slot(root, HudSlot.Shop, ColumnSlot(0)), "Shop", "", 0x35B46A, Vector2.Zero, size, hud.OpenKittyShop);
        Picture(shop.transform, "Car", CarArt.Body(3), new Vector2(0f, 2f), new Vector2(size.X * 0.5f, size.Y * 0.66f));
        // The anchor repeats the button's slot number. Move a button to another slot and both
        // calls have to change.
        hud.transform_shop_button = WorldAnchor(hud.transform, "ShopButton", ColumnSlot(0));
        hud.transform_notice_shop = Badge(shop.transform, size.X);

        var gear = Button(Slot(root, HudSlot.Equipment, ColumnSlot(1)), "Equipment", "", 0x8A4FE0, Vector2.Zero, size, hud.OpenUpgradeShop);
        Picture(gear.transform, "Icon", EconomyArt.Shared.Ability(EquipmentEnums.AbilityId.IncreaseDamage), Vector2.Zero, size * 0.7f);
        hud.transform_equipments_button = WorldAnchor(hud.transform, "EquipmentButton", ColumnSlot(1));
        hud.transform_notice_equipments = Badge(gear.transform, size.X);

        var speed = Button(Slot(root, HudSlot.SpeedUp, ColumnSlot(2)), "SpeedUp", "", 0xE0503C, Vector2.Zero, size, hud.OpenSpeedUp);
        var hub = speed.gameObject.AddComponent<UISpeedUpHub>();
        // The button has two looks, the large rocket and a countdown group with a smaller rocket
        // and a time. The hub gets them as separate transforms, so either can be switched without
        // the other.
        hub._TransformSpeedUpIcon = Picture(speed.transform, "Rocket", HudArt.Rocket(), new Vector2(0f, 2f), size * 0.72f).transform;
        var countdown = Rect(speed.transform, "Countdown", Vector2.Zero, size);
        Picture(countdown.transform, "Rocket", HudArt.Rocket(), new Vector2(0f, 10f), size * 0.5f);
        hub._TextProcessTimeOnHud = Label(countdown.transform, "Time", "00:00", 20, Color.white, new Vector2(0f, -size.Y * 0.3f), new Vector2(size.X, 24f));
        hub._TransformTimeProcess = countdown.transform;
        hud.transform_speed_up_button = WorldAnchor(hud.transform, "SpeedUpButton", ColumnSlot(2));

        var jump = Button(Slot(root, HudSlot.TimeJump, ColumnSlot(3)), "TimeJump", "", 0x3A7BD5, Vector2.Zero, size, hud.InteractBoostShop);
        Picture(jump.transform, "Hourglass", HudArt.Hourglass(), new Vector2(0f, 2f), size * 0.72f);
        var padlock = Rect(jump.transform, "Lock", Vector2.Zero, size);
        var veil = padlock.gameObject.AddComponent<Image>();
        veil.sprite = EconomyArt.Button(0x1B2340);
        veil.type = ImageType.Sliced;
        veil.color = new Color(1f, 1f, 1f, 0.78f);
        // The veil covers the whole button but takes no raycasts, so it does not itself stop a tap
        // meant for the button beneath.
        veil.raycastTarget = false;
        Picture(padlock.transform, "Padlock", EconomyArt.Padlock(), new Vector2(0f, 8f), new Vector2(36f, 36f));
        // The level is written into the label once, when the HUD is built.
        Label(padlock.transform, "Level", "Lv " + GameConfig.UnlockBoosterLevel, 20, Gold, new Vector2(0f, -20f), new Vector2(size.X, 24f));
        hud.transform_lock_boost = padlock.transform;

        var wheel = Button(Slot(root, HudSlot.Wheel, ColumnSlot(4)), "LuckyWheel", "", 0xFFB23F, Vector2.Zero, size, hud.OpenWheelLucky);
        Picture(wheel.transform, "Wheel", HudArt.WheelIcon(), Vector2.Zero, size * 0.78f);
        hud.transform_icon_lucky_wheel = wheel.transform;
        hud.transform_notice_lucky_wheel = Badge(wheel.transform, size.X);

        var gift = Button(Slot(root, HudSlot.Gift, ColumnSlot(5)), "Gift", "", 0xB86BFF, Vector2.Zero, size, hud.OpenGift);
        Picture(gift.transform, "Box", HudArt.Gift(), new Vector2(0f, 2f), size * 0.75f);
        hud.transform_gift_button = gift.transform;
        // Hidden at first. Only the button is switched off, while its holder stays active and
        // registered with the scaler.
        gift.gameObject.SetActive(false);
    }

    private static void BuildBottomRow(Transform root, UIGameManager hud)
    {
        var missionSize = new Vector2(HudScene.ButtonSize * PixelsPerUnit, HudScene.ButtonSize * PixelsPerUnit);
        var missionSlot = Slot(root, HudSlot.Mission, MissionButton);
        // Made before the button in the same holder, so it lies behind it; at 1.7 times the
        // button's size it shows as a glow around the edges.
        var aura = Picture(missionSlot, "MissionAura", EconomyArt.Glow(0xFFD36B), Vector2.Zero, missionSize * 1.7f);
        hud._FxMissionAura = aura.transform;
        aura.gameObject.SetActive(false);
        var mission = Button(missionSlot, "Mission", "", 0x2E8F5A, Vector2.Zero, missionSize, hud.OpenMission);
        Picture(mission.transform, "Flag", HudArt.Flag(), new Vector2(0f, 2f), missionSize * 0.72f);

        var ringSize = new Vector2(1.3f * PixelsPerUnit, 1.3f * PixelsPerUnit);
        var ring = Picture(Slot(root, HudSlot.FreeBox, FreeBoxRing), "FreeBox", HudArt.Disc(), Vector2.Zero, ringSize);
        // The track is the dark full circle beneath; the fill after it has the same sprite, size
        // and place, so the gold part covers the track exactly.
        var track = Picture(ring.transform, "Track", HudArt.Ring(), Vector2.Zero, ringSize * 0.94f);
        track.color = new Color(0.05f, 0.08f, 0.18f, 1f);
        var fill = Picture(ring.transform, "Fill", HudArt.Ring(), Vector2.Zero, ringSize * 0.94f);
        fill.preserveAspect = false;
        // A filled radial image shows only a share of the circle, which lets timer_fill act as a
        // progress ring.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Radial360;
        fill.color = Gold;
        hud.timer_fill = fill;
        Picture(ring.transform, "Crate", HudArt.Crate(), new Vector2(0f, 8f), ringSize * 0.42f);
        hud.text_timer = Label(ring.transform, "Seconds", "", 20, Color.white, new Vector2(0f, -22f), new Vector2(ringSize.X, 24f));

        var buy = Button(Slot(root, HudSlot.QuickBuy, QuickBuy), "QuickBuy", "", 0x35B46A, Vector2.Zero, QuickBuySize * PixelsPerUnit, hud.InteractBuyItems);
        hud.transform_box = buy.transform;
        // A starting picture of car 1; the image is kept in item_icon so that it can be swapped.
        hud.item_icon = Picture(buy.transform, "Car", CarArt.Body(1), new Vector2(-72f, 4f), new Vector2(52f, 66f));
        Label(buy.transform, "Buy", Game.Core.ApplicationLanguage.GetText("Text_label_buy"), 22, Color.white, new Vector2(30f, 16f), new Vector2(140f, 26f));
        Picture(buy.transform, "Coin", BoardArt.Coin(), new Vector2(-12f, -14f), new Vector2(26f, 26f));
        hud.item_price_buy = Label(buy.transform, "Price", "", 26, Gold, new Vector2(44f, -14f), new Vector2(120f, 30f));
        // A world position for things that fly to the button, beside transform_box, which is the
        // button itself on the canvas.
        hud.transform_touch_box = WorldAnchor(hud.transform, "QuickBuyAnchor", QuickBuy);
    }

    private static void BuildBoostChip(Transform root, UIGameManager hud)
    {
        // A tenth taller than the column's buttons, so it reaches lower by 0.05 of ButtonSize. The
        // gift-code button below is dropped by 0.1 units to make up for it.
        var size = new Vector2(HudScene.ButtonSize * PixelsPerUnit, HudScene.ButtonSize * PixelsPerUnit * 1.1f);
        // The mirror image of slot 0 of the right column: the same height with the x sign turned.
        var chip = Picture(Slot(root, HudSlot.CoinBoost, new Vector2(-HudScene.ButtonColumnX, HudScene.ButtonColumnTop - (HudScene.ButtonSize / 2f))), "CoinBoost", EconomyArt.Button(0xD98A1F), Vector2.Zero, size, sliced: true);
        Picture(chip.transform, "Coins", HudArt.X5Coins(), new Vector2(0f, 14f), size * 0.5f);
        Label(chip.transform, "Times", "x5", 26, Color.white, new Vector2(0f, 8f), new Vector2(size.X, 30f));
        hud.text_x5_time = Label(chip.transform, "Time", "", 18, Color.FromHex(0xFFF2C4), new Vector2(0f, -22f), new Vector2(size.X, 22f));
        hud.transform_x5_chip = chip.transform;
        // Off until the boost needs it; the UIGameManager holds the transform and the time text.
        chip.gameObject.SetActive(false);

        // The gift-code button stands in the left column under the boost's chip, as the right one is full.
        var giftCode = Button(Slot(root, HudSlot.GiftCode, new Vector2(-HudScene.ButtonColumnX, ColumnSlot(1).Y - 0.1f)), "GiftCode", "", 0xE0A526, Vector2.Zero, new Vector2(HudScene.ButtonSize * PixelsPerUnit, HudScene.ButtonSize * PixelsPerUnit), hud.OpenGiftCode);
        Picture(giftCode.transform, "Icon", GiftArt.Box(), Vector2.Zero, new Vector2(HudScene.ButtonSize * PixelsPerUnit * 0.72f, HudScene.ButtonSize * PixelsPerUnit * 0.72f));
        hud.giftCodeEntry = giftCode.gameObject.AddComponent<Tollvane.Online.GiftCode.GiftCodeEntryButton>();
        hud.transform_gift_code_button = giftCode.transform;
    }

    // An empty holder at the piece's place: the UI scale goes on it, the piece's own pops and shakes stay on the piece.
    private static Transform Slot(Transform root, HudSlot slot, Vector2 world)
    {
        // The holder has no size, so scaling it grows the piece around its own centre. Its name
        // comes from the enum, for example "DiamondsSlot".
        var holder = Rect(root, slot + "Slot", Px(world), Vector2.Zero);
        // With no scaler set, the holder is still placed but not registered.
        s_scaler?.Adopt(slot, holder.transform);
        return holder.transform;
    }

    private static Transform Badge(Transform button, float size)
    {
        // Offset by 0.36 of the button's size both ways from the centre, into the upper right
        // corner: 28.8 pixels for a button of 80.
        var dot = Picture(button, "Badge", EconomyArt.Glow(0xFF3B3B), new Vector2(size * 0.36f, size * 0.36f), new Vector2(30f, 30f));
        Label(dot.transform, "Mark", "!", 20, Color.white, Vector2.Zero, new Vector2(30f, 30f));
        // Hiding the dot hides its "!" too, as the label is its child.
        dot.gameObject.SetActive(false);
        return dot.transform;
    }

    // Flights aim at world positions: an empty object stands where the UI element is drawn.
    private static Transform WorldAnchor(Transform parent, string name, Vector2 world)
    {
        var anchor = new GameObject(name);
        anchor.transform.SetParent(parent, false);
        // Set after parenting, because this is the world position: the anchor then stands at the
        // given point wherever its parent is.
        anchor.transform.position = new Vector3(world.X, world.Y, 0f);
        return anchor.transform;
    }
}
