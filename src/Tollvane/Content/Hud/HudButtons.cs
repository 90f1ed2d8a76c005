using System.Numerics;
using Tollvane.Content.Board;
using Tollvane.Content.Economy;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.UI.Hud;
using static Tollvane.Content.Economy.DialogKit;

namespace Tollvane.Content.Hud;

/// <summary>
/// The HUD's column at the right of the battlefield: the diamond counter, then the car shop and the equipment
/// buttons, each with the badge that says something there has become affordable, and the gift-code button.
/// </summary>
public static class HudButtons
{
    /// <summary>Under every dialog, over the world.</summary>
    public const int Order = 50;

    /// <summary>Canvas pixels per world unit (the 1280-pixel screen shows 22 units).</summary>
    public const float PixelsPerUnit = 1280f / (2f * HudScene.CameraHalfHeight);

    public static void Build(UIGameManager hud)
    {
        ArgumentNullException.ThrowIfNull(hud);
        var root = Canvas("HudButtons", Order);
        var size = HudScene.ButtonSize * PixelsPerUnit;
        var x = HudScene.ButtonColumnX * PixelsPerUnit;
        var top = (HudScene.ButtonColumnTop * PixelsPerUnit) - (size / 2f);
        var pitch = HudScene.ButtonPitch * PixelsPerUnit;
        const float cocaRoom = 44f;

        var chip = Picture(root.transform, "Diamonds", EconomyArt.Card(), new Vector2(x, top), new Vector2(size, size), sliced: true);
        Picture(chip.transform, "Gem", EconomyArt.Gem(), new Vector2(0f, 10f), new Vector2(size * 0.55f, size * 0.55f));
        var count = Label(chip.transform, "Count", "0", 22, Color.FromHex(0x8BE9FF), new Vector2(0f, -size * 0.3f), new Vector2(size, 26f));
        hud._UiTextDiamonds = count;
        hud.transform_diamonds = chip.transform;
        hud._TransformHubDiamonds = WorldAnchor(hud.transform, "DiamondsHub", HudScene.ButtonColumnX, HudScene.ButtonColumnTop - (HudScene.ButtonSize / 2f));

        // Coca: a slim chip under the diamonds, so the column's buttons keep their places.
        var coca = Picture(root.transform, "Coca", EconomyArt.Card(), new Vector2(x, top - (size / 2f) - 22f), new Vector2(size, 36f), sliced: true);
        Picture(coca.transform, "Icon", EconomyArt.Shared.Currency(CurrencyEnums.CurrencyId.Coca), new Vector2(-size * 0.3f, 0f), new Vector2(24f, 24f));
        hud._UiTextCoca = Label(coca.transform, "Count", "0", 18, Color.FromHex(0xFFB0B0), new Vector2(size * 0.12f, 0f), new Vector2(size * 0.7f, 30f));
        hud._TransformHubCoca = WorldAnchor(hud.transform, "CocaHub", HudScene.ButtonColumnX, HudScene.ButtonColumnTop - HudScene.ButtonSize - (22f / PixelsPerUnit));

        var shop = Button(root.transform, "Shop", "", 0x35B46A, new Vector2(x, top - pitch - cocaRoom), new Vector2(size, size), hud.OpenKittyShop);
        Picture(shop.transform, "Car", CarArt.Body(3), new Vector2(0f, 2f), new Vector2(size * 0.5f, size * 0.66f));
        hud.transform_shop_button = WorldAnchor(hud.transform, "ShopButton", HudScene.ButtonColumnX, HudScene.ButtonColumnTop - (HudScene.ButtonSize / 2f) - HudScene.ButtonPitch - (cocaRoom / PixelsPerUnit));
        hud.transform_notice_shop = Badge(shop.transform, size);

        var gear = Button(root.transform, "Equipment", "", 0x8A4FE0, new Vector2(x, top - (2f * pitch) - cocaRoom), new Vector2(size, size), hud.OpenUpgradeShop);
        Picture(gear.transform, "Icon", EconomyArt.Shared.Ability(EquipmentEnums.AbilityId.IncreaseDamage), new Vector2(0f, 0f), new Vector2(size * 0.7f, size * 0.7f));
        hud.transform_equipments_button = WorldAnchor(hud.transform, "EquipmentButton", HudScene.ButtonColumnX, HudScene.ButtonColumnTop - (HudScene.ButtonSize / 2f) - (2f * HudScene.ButtonPitch) - (cocaRoom / PixelsPerUnit));
        hud.transform_notice_equipments = Badge(gear.transform, size);

        var gift = Button(root.transform, "GiftCode", "", 0xE0A526, new Vector2(x, top - (3f * pitch)), new Vector2(size, size), hud.OpenGiftCode);
        Picture(gift.transform, "Icon", GiftArt.Box(), new Vector2(0f, 0f), new Vector2(size * 0.72f, size * 0.72f));
        hud.giftCodeEntry = gift.gameObject.AddComponent<Tollvane.Online.GiftCode.GiftCodeEntryButton>();
    }

    private static Transform Badge(Transform button, float size)
    {
        var dot = Picture(button, "Badge", EconomyArt.Glow(0xFF3B3B), new Vector2(size * 0.38f, size * 0.38f), new Vector2(30f, 30f));
        Label(dot.transform, "Mark", "!", 20, Color.white, Vector2.Zero, new Vector2(30f, 30f));
        dot.gameObject.SetActive(false);
        return dot.transform;
    }

    // Flights aim at world positions: an empty object stands where the UI element is drawn.
    private static Transform WorldAnchor(Transform parent, string name, float x, float y)
    {
        var anchor = new GameObject(name);
        anchor.transform.SetParent(parent, false);
        anchor.transform.position = new Vector3(x, y, 0f);
        return anchor.transform;
    }
}
