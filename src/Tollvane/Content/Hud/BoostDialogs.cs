/*
 * Builds the speed-up, time-jump, coca and gift dialogs, plus the card template that the time
 * jump's list is filled from. The builders start from Dialog, which returns the root for
 * components, the Hud for showing and hiding, and the plate for visible parts; Close then adds the
 * corner button. Components are added before the parts because button handlers are bound to them.
 * Speed-up and coca split the work between a view and a manager, while time jump and gift wire
 * their parts straight into the manager. ComfortDialog reuses Dialog and Close.
 */
using System.Numerics;
using Tollvane.Content.Board;
using Tollvane.Content.Economy;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.Economy.Boosts;
using static Tollvane.Content.Economy.DialogKit;

namespace Tollvane.Content.Hud;

/// <summary>The boosts' dialogs: speed-up, time jump, coca exchange and the gift; each a plate over the veil with a close button.</summary>
public static class BoostDialogs
{
    /// <summary>
    /// Wires the parts into the view and returns the manager, with the Hud inactive. Close and buy
    /// both go to the view.
    /// </summary>
    public static SpeedUpManager BuildSpeedUp()
    {
        var (root, hud, plate) = Dialog("SpeedUpDialog", new Vector2(600f, 600f));
        var view = root.AddComponent<UISpeedUpManager>();
        var manager = root.AddComponent<SpeedUpManager>();
        manager._UiSpeedUpManager = view;
        view._TransformSpeedUpHud = hud;
        view._LabelSpeedUp = Ribbon(plate, "", 0xE0503C, new Vector2(0f, 290f), 460f);
        Close(plate, new Vector2(262f, 280f), view.Close);
        Picture(plate, "Glow", EconomyArt.Glow(0xFF8A5B), new Vector2(0f, 140f), new Vector2(300f, 240f));
        Picture(plate, "Rocket", HudArt.Rocket(), new Vector2(0f, 140f), new Vector2(170f, 170f));
        view._DescriptionSpeedIn = Label(plate, "SpeedIn", "", 30, Color.white, new Vector2(0f, 30f), new Vector2(520f, 44f));
        view._ImageProcessTime = Bar(plate, "Remaining", Color.FromHex(0xFF8A5B), new Vector2(0f, -30f), 440f);
        view._TextProcessTime = Label(plate, "RemainingTime", "00:00", 28, Gold, new Vector2(0f, -72f), new Vector2(300f, 40f));
        view._DescriptionAddSeconds = Label(plate, "AddSeconds", "", 24, Pale, new Vector2(0f, -118f), new Vector2(520f, 36f), FontStyle.Normal);
        var buy = Button(plate, "BuySpeedUp", "", 0x35B46A, new Vector2(0f, -210f), new Vector2(300f, 100f), view.BuySpeedUpDiamonds);
        Picture(buy.transform, "Gem", EconomyArt.Gem(), new Vector2(-40f, 2f), new Vector2(46f, 46f));
        view._TextDiamonds = LabelOf(buy);
        // Shifts the label right of the gem, which is 46 wide at x -40 and so covers -63 to -17 of
        // the button.
        view._TextDiamonds!.rectTransform.anchoredPosition = new Vector2(24f, 3f);
        view._TransformBuyDiamonds = buy.transform;
        // Gives the view's field a real Text without showing one: the font size is 1, the rect 10
        // by 10 and the object is switched off. Removing it would leave the field unassigned.
        view._TextDescription = Label(plate, "Description", "", 1, Pale, new Vector2(0f, -300f), new Vector2(10f, 10f));
        view._TextDescription.gameObject.SetActive(false);
        hud.gameObject.SetActive(false);
        return manager;
    }

    /// <summary>
    /// The Hud is left active on return, unlike in the other three builders here; the manager holds
    /// it as transform_hub.
    /// </summary>
    public static BoostManager BuildTimeJump()
    {
        var (root, hud, plate) = Dialog("TimeJumpDialog", new Vector2(640f, 780f));
        var manager = root.AddComponent<BoostManager>();
        manager.art = HudArt.Shared;
        manager.transform_hub = hud;
        Ribbon(plate, ApplicationLanguage.GetText("Text_label_time_jump"), 0x3A7BD5, new Vector2(0f, 380f), 460f);
        Close(plate, new Vector2(282f, 370f), manager.InteractClose);
        Label(plate, "Hint", ApplicationLanguage.GetText("Text_description_time_jump"), 26, Pale, new Vector2(0f, 290f), new Vector2(560f, 60f), FontStyle.Normal);
        // Starts empty and is handed to the manager as the parent for the cards. With cards 140
        // high and a spacing of 14, four take 4 * 140 + 3 * 14 = 602 of the 620 available, and a
        // fifth would not fit.
        var grid = Rect(plate, "Cards", new Vector2(0f, -50f), new Vector2(600f, 620f));
        var layout = grid.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 14f;
        manager.transform_grid_content = grid.transform;
        return manager;
    }

    /// <summary>The template of one time-jump card, for the card pool.</summary>
    public static GameObject TimeJumpCard()
    {
        var root = GameObject.CreateTemplate("TimeJumpCard");
        var rect = root.AddComponent<RectTransform>();
        rect.sizeDelta = new Vector2(580f, 140f);
        var back = root.AddComponent<Image>();
        back.sprite = EconomyArt.Card();
        back.type = ImageType.Sliced;
        // Keeps the card's plate from catching presses, leaving them to the buy button.
        back.raycastTarget = false;
        var card = root.AddComponent<BoostProperty>();
        card.icon = Picture(root.transform, "Icon", HudArt.Hourglass(), new Vector2(-226f, 0f), new Vector2(96f, 96f));
        card.description_jump_time = Label(root.transform, "Jump", "", 28, Color.white, new Vector2(-30f, 24f), new Vector2(280f, 40f));
        card.description_value_coins = Label(root.transform, "Coins", "", 26, Gold, new Vector2(-30f, -22f), new Vector2(280f, 40f));
        var buy = Button(root.transform, "Buy", "", 0x8A4FE0, new Vector2(200f, 0f), new Vector2(160f, 90f), static () => { }, 30);
        // Clears the placeholder so that a press runs just the listener below. That one receives
        // its card as an argument, because a captured variable would tie copies to the template's
        // BoostProperty.
        buy.onClick.RemoveAllListeners();
        buy.onClick.AddPersistentListener(card, static c => c.InteractBuy());
        card.button_buy = buy;
        card.label_price_buy = LabelOf(buy);
        card.label_price_buy!.rectTransform.anchoredPosition = new Vector2(20f, 3f);
        Picture(buy.transform, "Gem", EconomyArt.Gem(), new Vector2(-46f, 2f), new Vector2(36f, 36f));
        return root;
    }

    /// <summary>
    /// Wires the exchange parts into the view, whose methods handle the buttons, and returns the
    /// manager with the Hud inactive.
    /// </summary>
    public static CocaManager BuildCoca()
    {
        var (root, hud, plate) = Dialog("CocaDialog", new Vector2(600f, 620f));
        var view = root.AddComponent<UICocaManager>();
        var manager = root.AddComponent<CocaManager>();
        manager._UiCocaManager = view;
        view._TransformHud = hud;
        view._LabelCurrencyExchange = Ribbon(plate, "", 0xC7283A, new Vector2(0f, 300f), 460f);
        Close(plate, new Vector2(262f, 290f), view.InteractClose);
        view._LabelExchange = Label(plate, "Hint", "", 28, Pale, new Vector2(0f, 205f), new Vector2(520f, 44f), FontStyle.Normal);
        Picture(plate, "Coin", BoardArt.Coin(), new Vector2(-110f, 130f), new Vector2(64f, 64f));
        Picture(plate, "Arrow", EconomyArt.Arrow(right: true), new Vector2(0f, 130f), new Vector2(44f, 60f));
        Picture(plate, "Coca", HudArt.Coca(), new Vector2(110f, 130f), new Vector2(64f, 64f));
        // The rate is a literal and the label is not stored, so a change to the exchange rate in
        // the game's logic must be repeated here by hand.
        Label(plate, "Rate", "10,000 = 1", 24, Gold, new Vector2(0f, 72f), new Vector2(300f, 34f));

        var field = Picture(plate, "Amount", HudArt.Field(), new Vector2(0f, -10f), new Vector2(240f, 80f), sliced: true);
        var input = field.gameObject.AddComponent<InputField>();
        // Starts at "0" in the manager's Affordable colour, so the field looks valid before an
        // amount has been set.
        var shown = Label(field.transform, "Text", "0", 38, CocaManager.Affordable, Vector2.Zero, new Vector2(220f, 70f));
        shown.outlineWidth = 0f;
        input.textComponent = shown;
        // With typing off, the player changes the amount through the Min, Minus, Plus and Max
        // buttons around the field.
        input.interactable = false;
        // Read-only by design, not out of use: the field keeps its own colours.
        input.disabledColor = Color.white;
        view._IPValueExchange = input;
        // The row is tightly packed: the field ends at x -120, Minus spans -182 to -122 and Min
        // spans -280 to -184, leaving gaps of 2. Plus and Max mirror this, so widening one part
        // means moving its neighbours.
        var min = Button(plate, "Min", "", 0x4A68B8, new Vector2(-232f, -10f), new Vector2(96f, 76f), view.Min, 24);
        view._LabelMin = LabelOf(min);
        Button(plate, "Minus", "-", 0x4A68B8, new Vector2(-152f, -10f), new Vector2(60f, 76f), view.Minus, 40);
        Button(plate, "Plus", "+", 0x4A68B8, new Vector2(152f, -10f), new Vector2(60f, 76f), view.Plus, 40);
        var max = Button(plate, "Max", "", 0x4A68B8, new Vector2(232f, -10f), new Vector2(96f, 76f), view.Max, 24);
        view._LabelMax = LabelOf(max);
        Picture(plate, "CostCoin", BoardArt.Coin(), new Vector2(-90f, -96f), new Vector2(40f, 40f));
        view._TextCost = Label(plate, "Cost", "", 30, Gold, new Vector2(20f, -96f), new Vector2(220f, 44f));
        var trade = Button(plate, "Exchange", "", 0x35B46A, new Vector2(0f, -210f), new Vector2(300f, 100f), view.Exchange, 36);
        // Set once at build time, as the view gets no reference to this label.
        LabelOf(trade)!.text = ApplicationLanguage.GetText("Text_label_currency_exchange");
        hud.gameObject.SetActive(false);
        return manager;
    }

    /// <summary>The bonus dialog and its manager: the drawn reward and "Claim".</summary>
    public static BonusManager BuildGift()
    {
        var (root, hud, plate) = Dialog("BonusDialog", new Vector2(580f, 600f));
        var manager = root.AddComponent<BonusManager>();
        manager.transform_hub_reward = hud;
        manager.label_bonus_reward = Ribbon(plate, "", 0xB86BFF, new Vector2(0f, 290f), 440f);
        Close(plate, new Vector2(252f, 280f), manager.InteractClose);
        manager.description_free_reward = Label(plate, "Description", "", 28, Pale, new Vector2(0f, 195f), new Vector2(520f, 44f), FontStyle.Normal);
        // No Spin is attached here, so these rays stay still, unlike those in UnlockDialog.
        Picture(plate, "Rays", EconomyArt.Sunburst(), new Vector2(0f, 60f), new Vector2(320f, 320f));
        // Has no sprite yet; the manager holds the Image so that it can show the drawn reward.
        manager.image_bonus_reward = Picture(plate, "Reward", null, new Vector2(0f, 60f), new Vector2(160f, 160f));
        manager.text_bonus_value = Label(plate, "Value", "", 34, Gold, new Vector2(0f, -90f), new Vector2(520f, 50f));
        Button(plate, "Claim", ApplicationLanguage.GetText("Text_label_claim"), 0x35B46A, new Vector2(0f, -200f), new Vector2(280f, 100f), manager.InteractClaimBonusReward, 38);
        hud.gameObject.SetActive(false);
        return manager;
    }

    /// <summary>A dialog's canvas, its veil and plate; the plate's parts are added by the caller.</summary>
    public static (GameObject Root, Transform Hud, Transform Plate) Dialog(string name, Vector2 plateSize)
    {
        // The veil is added before the plate, making it the earlier sibling, so that the plate
        // lies over it. The Hud is returned active, and a caller that wants the dialog to start
        // hidden must switch it off itself.
        var root = Canvas(name);
        var hud = Rect(root.transform, "Hud", Vector2.Zero, Vector2.Zero);
        hud.Stretch();
        Veil(hud.transform);
        var plate = Fitted(Picture(hud.transform, "Plate", EconomyArt.Plate(), Vector2.Zero, plateSize, sliced: true));
        return (root, hud.transform, plate);
    }

    /// <summary>
    /// Adds the button and nothing more: hiding the dialog is up to the onClick passed in.
    /// </summary>
    public static Button Close(Transform plate, Vector2 position, Action onClick) =>
        Button(plate, "Close", "X", 0xD94A4A, position, new Vector2(76f, 76f), onClick, 34);
}
