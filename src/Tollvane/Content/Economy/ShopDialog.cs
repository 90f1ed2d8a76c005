/*
 * Builds the shop's whole object tree in code and returns the ShopManager that runs it. Build lays
 * a veil and a plate on a stretched Hud, then lets CarPage and EquipmentPage add one page apiece
 * to that plate and hand back, through out parameters, the view or grid the manager needs. Most
 * texts start empty: the code's main product is the wiring of parts into manager and view fields,
 * which the game classes fill in later. Card and LevelUpText stand apart from Build and make
 * templates that are not attached to the shop here.
 */
using System.Numerics;
using Tollvane.Content.Board;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;
using Tollvane.Game.Core;
using Tollvane.Game.Economy.Shop;
using static Tollvane.Content.Economy.DialogKit;

namespace Tollvane.Content.Economy;

/// <summary>
/// The shop: tabs for cars and equipment; the car page with arrows, a big car (black while locked), three bars,
/// discount ribbons and the buy and upgrade buttons; the equipment page as a scrolling list of cards.
/// </summary>
public static class ShopDialog
{
    /// <summary>
    /// Card makes its rect 12 units shorter than this, 150 - 12 = 138, while EquipmentPage passes
    /// the full 150 and a separate 12 to ScrollList. Check both places when changing either number.
    /// </summary>
    public const float CardHeight = 150f;

    // The open page's tab in the gold of the reward buttons, the other in the plate's dark blue.
    private const uint TabSelected = 0xF0A020;

    private const uint TabIdle = 0x2A3C70;

    /// <summary>
    /// The Hud is still active on return, since no step here switches it off; the manager holds it
    /// as shop_transform.
    /// </summary>
    public static ShopManager Build()
    {
        var root = Canvas("ShopDialog");
        var manager = root.AddComponent<ShopManager>();
        manager.art = EconomyArt.Shared;
        var hud = Rect(root.transform, "Hud", Vector2.Zero, Vector2.Zero);
        hud.Stretch();
        manager.shop_transform = hud.transform;
        Veil(hud.transform);
        var plate = Fitted(Picture(hud.transform, "Plate", EconomyArt.Plate(), new Vector2(0f, -20f), new Vector2(660f, 1040f), sliced: true));
        Ribbon(plate, ApplicationLanguage.GetText("Text_label_shop"), 0x3A7BD5, new Vector2(0f, 510f), 420f);
        Button(plate, "Close", "X", 0xD94A4A, new Vector2(286f, 500f), new Vector2(76f, 76f), () => manager.InteractCloseUpgradeShop(), 34);
        // The same two constants colour the tab buttons below, so the cars tab starts out looking
        // open and the manager's swap sprites match that starting look.
        manager.tab_selected_sprite = EconomyArt.Button(TabSelected);
        manager.tab_idle_sprite = EconomyArt.Button(TabIdle);
        manager.tab_item_image = Button(plate, "TabCars", ApplicationLanguage.GetText("Text_label_cars"), TabSelected, new Vector2(-150f, 415f), new Vector2(270f, 76f), () => manager.EnableItemShop(), 30).GetComponent<Image>();
        manager.tab_equipment_image = Button(plate, "TabEquipment", ApplicationLanguage.GetText("Text_label_equipment"), TabIdle, new Vector2(150f, 415f), new Vector2(270f, 76f), () => manager.EnableEquipmentShop(), 30).GetComponent<Image>();

        // Both pages lie on the same area of the plate and neither is deactivated here, so the
        // manager gets both transforms to show one at a time.
        manager.item_transform = CarPage(plate, out var view).transform;
        manager.cat_shop_view = view;
        manager.upgrade_transform = EquipmentPage(plate, out var grid).transform;
        manager.grid_upgrade = grid;
        return manager;
    }

    /// <summary>The template of one equipment card, for the card pool.</summary>
    public static GameObject Card()
    {
        var root = GameObject.CreateTemplate("EquipmentCard");
        var rect = root.AddComponent<RectTransform>();
        rect.sizeDelta = new Vector2(600f, CardHeight - 12f);
        var back = root.AddComponent<Image>();
        back.sprite = EconomyArt.Card();
        back.type = ImageType.Sliced;
        // This Image is added directly, not through Picture, so its settings are made by hand.
        // With raycasts off, the plate does not catch presses on the card's bare area.
        back.raycastTarget = false;
        var card = root.AddComponent<UIEquipmentView>();
        card.art = EconomyArt.Shared;
        card.image_icon = Picture(root.transform, "Icon", null, new Vector2(-236f, 0f), new Vector2(96f, 96f));
        card.text_level = Label(root.transform, "Level", "", 24, Gold, new Vector2(-236f, -56f), new Vector2(110f, 30f));
        card.text_description = Label(root.transform, "Description", "", 26, Color.white, new Vector2(-30f, 10f), new Vector2(300f, 100f), FontStyle.Normal);
        var button = Button(root.transform, "Upgrade", "", 0x35B46A, new Vector2(205f, 0f), new Vector2(170f, 96f), static () => { }, 26);
        // The placeholder handler is dropped and the real one is given its target as an argument.
        // A lambda that captured card would keep pointing at the template's own view, even when
        // run from a copy.
        button.onClick.RemoveAllListeners();
        button.onClick.AddPersistentListener(card, static c => c.InteractUpgrade());
        card.button_upgrade = button;
        card.text_price = LabelOf(button);
        // Moves the price right to make room for the currency icon, which is 36 wide at x -56 and
        // so covers -74 to -38 of a button reaching from -85 to 85.
        card.text_price!.rectTransform.anchoredPosition = new Vector2(16f, 3f);
        card.image_currency = Picture(button.transform, "Currency", null, new Vector2(-56f, 2f), new Vector2(36f, 36f));
        card.text_require = Label(root.transform, "Require", "", 22, Color.FromHex(0xFFB0A0), new Vector2(205f, -58f), new Vector2(170f, 26f));
        return root;
    }

    /// <summary>
    /// The Text sits on the template's root beside FxLevelUp, not on a child, so it is set up by
    /// hand instead of through Label. Its wording is left unset here.
    /// </summary>
    public static GameObject LevelUpText()
    {
        var root = GameObject.CreateTemplate("FxLevelUp");
        root.AddComponent<RectTransform>().sizeDelta = new Vector2(300f, 60f);
        var fx = root.AddComponent<FxLevelUp>();
        fx.label = root.AddComponent<Text>();
        fx.label.fontSize = 40;
        fx.label.fontStyle = FontStyle.Bold;
        fx.label.color = Color.FromHex(0x9CFF6E);
        fx.label.outlineColor = new Color(0.05f, 0.2f, 0f, 0.9f);
        fx.label.outlineWidth = 2.5f;
        fx.label.alignment = TextAnchor.MiddleCenter;
        fx.label.raycastTarget = false;
        return root;
    }

    /// <summary>
    /// Returns the page's rect for the manager to show or hide, and passes out the view that lives
    /// on the same object.
    /// </summary>
    private static RectTransform CarPage(Transform plate, out UIItemView view)
    {
        var page = Rect(plate, "Cars", new Vector2(0f, -40f), new Vector2(640f, 860f));
        view = page.gameObject.AddComponent<UIItemView>();
        view.art = EconomyArt.Shared;
        // C# lambdas cannot capture an out parameter, so the button handlers below capture this
        // local, which refers to the same view.
        var shown = view;
        view.text_page = Label(page.transform, "Page", "", 26, Pale, new Vector2(0f, 360f), new Vector2(200f, 36f));
        // The arrow replaces the sprite on the button's own Image instead of being added as a
        // child; without an Image on that object the assignment would throw.
        Button(page.transform, "Previous", "", 0x2A3C70, new Vector2(-250f, 200f), new Vector2(80f, 110f), () => shown.InteractPreviousItems())
            .GetComponent<Image>()!.sprite = EconomyArt.Arrow(right: false);
        Button(page.transform, "Next", "", 0x2A3C70, new Vector2(250f, 200f), new Vector2(80f, 110f), () => shown.InteractNextItems())
            .GetComponent<Image>()!.sprite = EconomyArt.Arrow(right: true);
        // Added before the car so that it is the earlier sibling. Both share a centre, and the 330
        // square leaves a rim of 75 at the sides and 45 above and below the 180 by 240 car.
        Picture(page.transform, "Glow", EconomyArt.Glow(0x6FB7FF), new Vector2(0f, 200f), new Vector2(330f, 330f));
        view.image_icon = Picture(page.transform, "Car", null, new Vector2(0f, 200f), new Vector2(180f, 240f));
        view.text_name = Label(page.transform, "Name", "", 38, Color.white, new Vector2(0f, 50f), new Vector2(520f, 50f));
        view.text_upgrade_level = Label(page.transform, "UpgradeLevel", "", 24, Gold, new Vector2(0f, 14f), new Vector2(300f, 32f));

        // A label and its bar share one y, and the three rows step down by 40. Bar colours come
        // from UnlockDialog, so changing one there changes both dialogs.
        view.label_earning = Label(page.transform, "EarningLabel", "", 24, Pale, new Vector2(-200f, -35f), new Vector2(150f, 32f));
        view.bar_earning = Bar(page.transform, "Earning", UnlockDialog.EarningColor, new Vector2(60f, -35f), 340f);
        view.label_speed = Label(page.transform, "SpeedLabel", "", 24, Pale, new Vector2(-200f, -75f), new Vector2(150f, 32f));
        view.bar_speed = Bar(page.transform, "Speed", UnlockDialog.SpeedColor, new Vector2(60f, -75f), 340f);
        view.label_damage = Label(page.transform, "DamageLabel", "", 24, Pale, new Vector2(-200f, -115f), new Vector2(150f, 32f));
        view.bar_damage = Bar(page.transform, "Damage", UnlockDialog.DamageColor, new Vector2(60f, -115f), 340f);
        view.text_earning = Label(page.transform, "PerSecond", "", 28, Gold, new Vector2(0f, -165f), new Vector2(540f, 40f));
        view.text_damage = Label(page.transform, "PerHit", "", 24, Color.FromHex(0xFFB0A0), new Vector2(0f, -202f), new Vector2(540f, 34f), FontStyle.Normal);

        var buy = Button(page.transform, "Buy", "", 0x35B46A, new Vector2(-150f, -320f), new Vector2(270f, 130f), () => shown.InteractBuyItems(), 30);
        view.button_buy = buy;
        view.label_buy = LabelOf(buy);
        view.label_buy!.rectTransform.anchoredPosition = new Vector2(0f, 28f);
        view.image_currency = Picture(buy.transform, "Currency", BoardArt.Coin(), new Vector2(-80f, -22f), new Vector2(40f, 40f));
        // Read from the field set on the line before, so the image must be assigned first.
        view.transform_currency = view.image_currency.transform;
        view.text_price = Label(buy.transform, "Price", "", 32, Gold, new Vector2(20f, -22f), new Vector2(180f, 44f));

        var upgrade = Button(page.transform, "Upgrade", "", 0x3A7BD5, new Vector2(150f, -320f), new Vector2(270f, 130f), () => shown.InteractUpgradeItems(), 30);
        view.button_upgrade = upgrade;
        view.label_upgrade = LabelOf(upgrade);
        view.label_upgrade!.rectTransform.anchoredPosition = new Vector2(0f, 28f);
        // No reference to this coin is stored, unlike the buy button's currency image, which the
        // view can change.
        Picture(upgrade.transform, "Coin", BoardArt.Coin(), new Vector2(-80f, -22f), new Vector2(40f, 40f));
        view.text_price_upgrade = Label(upgrade.transform, "Price", "", 32, Gold, new Vector2(20f, -22f), new Vector2(180f, 44f));
        view.transform_upgrade_price = view.text_price_upgrade.transform;

        (view.banner_buy, view.text_banner_buy) = Discount(page.transform, new Vector2(-150f, -238f));
        (view.banner_upgrade, view.text_banner_upgrade) = Discount(page.transform, new Vector2(150f, -238f));
        return page;
    }

    /// <summary>
    /// Makes a hidden ribbon at the x of its button. At y -238 and 56 high it spans -266 to -210,
    /// so it overlaps the top edge of the button, at -255, by 11.
    /// </summary>
    private static (Transform Banner, Text Text) Discount(Transform page, Vector2 position)
    {
        var banner = Picture(page.transform, "Discount", EconomyArt.Ribbon(0xD94A4A), position, new Vector2(190f, 56f), sliced: true);
        var text = Label(banner.transform, "Value", "", 24, Color.white, new Vector2(0f, 5f), new Vector2(150f, 36f));
        // The value text is a child of the banner, so activating the banner alone brings both
        // back.
        banner.gameObject.SetActive(false);
        return (banner.transform, text);
    }

    /// <summary>
    /// The page starts empty. The grid passed out is the scroll list's content, not the page, so
    /// cards parented to it belong to the scrolled part.
    /// </summary>
    private static RectTransform EquipmentPage(Transform plate, out Transform grid)
    {
        var page = Rect(plate, "Equipment", new Vector2(0f, -60f), new Vector2(620f, 860f));
        var scroll = ScrollList(page.transform, Vector2.Zero, new Vector2(620f, 860f), CardHeight, 12f);
        grid = scroll.content!.transform;
        return page;
    }
}
