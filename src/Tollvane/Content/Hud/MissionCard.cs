/*
 * Builds the mission card on its own canvas and supplies the pictures it shows. Build nests a
 * slot, the card and its content, then hands the parts to a UIMissionManager, which receives Art
 * as its picture source. Texts start empty and the icons start without a sprite, so the card has
 * nothing to say until they are filled in.
 */
using System.Numerics;
using Tollvane.Content.Board;
using Tollvane.Content.Economy;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Economy.Missions;
using Tollvane.Game.UI.Hud;
using static Tollvane.Content.Economy.DialogKit;

namespace Tollvane.Content.Hud;

/// <summary>The card above the mission button: the mission nearest completion, its count and what it pays.</summary>
public sealed class MissionCard : IMissionArt
{
    public static readonly MissionCard Art = new();

    /// <summary>
    /// Must stay declared above Position, whose initialiser reads Size.X: static fields are
    /// initialised in textual order, so below it the width would count as 0 and the card's centre
    /// would land 100 pixels too far left.
    /// </summary>
    public static readonly Vector2 Size = new(200f, 78f);

    /// <summary>
    /// Card centre, in canvas pixels: in the row under the board, just right of the mission button it belongs to,
    /// clear of the cars, the road and the quick buy.
    /// </summary>
    public static readonly Vector2 Position = HudButtons.Px(HudButtons.MissionButton)
        + new Vector2((HudScene.ButtonSize * HudButtons.PixelsPerUnit / 2f) + 4f + (Size.X / 2f), 0f);

    public static UIMissionManager Build()
    {
        var root = Canvas("MissionCard", HudButtons.Order);
        var slot = Rect(root.transform, "CardSlot", Position, Vector2.Zero);
        var card = Picture(slot.transform, "Card", EconomyArt.Card(), Vector2.Zero, Size, sliced: true);
        // The scaler gets the slot, not the card, so the card keeps a transform of its own inside
        // it.
        HudScaler.AdoptMissionCard(slot.transform);
        // The card collects as its button does: a player taps what shows the finished mission.
        card.raycastTarget = true;
        var press = card.gameObject.AddComponent<Button>();
        press.targetGraphic = card;
        // The manager is looked up at each tap, so the card can be built before it exists; a tap
        // without one does nothing.
        press.onClick.AddListener(static () => UIGameManager.InstanceAwake()?.OpenMission());
        var view = card.gameObject.AddComponent<UIMissionManager>();
        view.art = Art;
        view.ready = Picture(card.transform, "Ready", EconomyArt.Glow(0xFFD36B), Vector2.Zero, Size * 1.15f);
        // The glow is stretched to 230 by 89.7, 1.15 times the card. It reaches past the card's
        // edges, so it must not take presses.
        view.ready.preserveAspect = false;
        view.ready.raycastTarget = false;
        view.ready.gameObject.SetActive(false);

        var content = Rect(card.transform, "Content", Vector2.Zero, Size);
        view.content = content.transform;
        view.icon = Picture(content.transform, "Icon", null, new Vector2(-72f, 4f), new Vector2(44f, 44f));
        view.description = Fit(Label(content.transform, "Description", "", 15, Color.white, new Vector2(24f, 22f), new Vector2(140f, 26f)), 10);
        view.fill = Bar(content.transform, "Progress", Gold, new Vector2(24f, 0f), 136f);
        view.progress = Fit(Label(content.transform, "Count", "", 15, Pale, new Vector2(24f, 0f), new Vector2(130f, 20f)), 10);
        var reward = Rect(content.transform, "Reward", new Vector2(24f, -22f), new Vector2(140f, 24f)).gameObject.AddComponent<MissionReward>();
        reward.icon = Picture(reward.transform, "Icon", null, new Vector2(-58f, 0f), new Vector2(22f, 22f));
        reward.value = Fit(Label(reward.transform, "Value", "", 15, Gold, new Vector2(12f, 0f), new Vector2(110f, 24f)), 10);
        view.reward = reward;
        // A child of the card rather than of the content, so hiding the content leaves this text
        // visible.
        view.locked = Label(card.transform, "Locked", "", 17, Pale, Vector2.Zero, Size - new Vector2(20f, 12f));
        return view;
    }

    /// <summary>
    /// Takes the label's present font size as the upper limit, so the label needs its final size
    /// first: one made at 15 with a smallest of 10 shrinks between those two.
    /// </summary>
    private static Text Fit(Text text, int smallest)
    {
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = smallest;
        text.resizeTextMaxSize = text.fontSize;
        return text;
    }

    /// <summary>
    /// An unknown or null icon id gives null, while Reward falls back to the coin.
    /// </summary>
    public Sprite? Mission(string? iconId) => iconId switch
    {
        "mission.merge" => CarArt.Body(4),
        "mission.get_bonus" => BoxArt.Gift(),
        "mission.upgrade_item" => EconomyArt.Shared.Ability(EquipmentEnums.AbilityId.IncreaseDamage),
        "mission.buy_item" => BoxArt.ShopCrate(),
        "mission.tap_on_item" => CarArt.Body(1),
        "mission.tap_on_box" => BoxArt.Crate(),
        _ => null,
    };

    public Sprite? Reward(RewardEnums.RewardId id) => id switch
    {
        RewardEnums.RewardId.Diamonds => EconomyArt.Gem(),
        RewardEnums.RewardId.Box => BoxArt.Crate(),
        _ => BoardArt.Coin(),
    };
}
