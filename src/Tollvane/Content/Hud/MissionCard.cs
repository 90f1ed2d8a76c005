using System.Numerics;
using Tollvane.Content.Board;
using Tollvane.Content.Economy;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Economy.Missions;
using static Tollvane.Content.Economy.DialogKit;

namespace Tollvane.Content.Hud;

/// <summary>The card above the mission button: the mission nearest completion, its count and what it pays.</summary>
public sealed class MissionCard : IMissionArt
{
    public static readonly MissionCard Art = new();

    /// <summary>
    /// Card centre and size, in canvas pixels: over the left lane just above the yard at its tallest, so no row of
    /// cars and no button of the bottom row is covered.
    /// </summary>
    public static readonly Vector2 Position = new(-238f, 150f);

    public static readonly Vector2 Size = new(236f, 78f);

    public static UIMissionManager Build()
    {
        var root = Canvas("MissionCard", HudButtons.Order);
        var card = Picture(root.transform, "Card", EconomyArt.Card(), Position, Size, sliced: true);
        var view = card.gameObject.AddComponent<UIMissionManager>();
        view.art = Art;
        view.ready = Picture(card.transform, "Ready", EconomyArt.Glow(0xFFD36B), Vector2.Zero, Size * 1.15f);
        view.ready.preserveAspect = false;
        view.ready.gameObject.SetActive(false);

        var content = Rect(card.transform, "Content", Vector2.Zero, Size);
        view.content = content.transform;
        view.icon = Picture(content.transform, "Icon", null, new Vector2(-88f, 6f), new Vector2(50f, 50f));
        view.description = Label(content.transform, "Description", "", 16, Color.white, new Vector2(28f, 20f), new Vector2(170f, 40f));
        view.fill = Bar(content.transform, "Progress", Gold, new Vector2(-10f, -16f), 120f);
        view.progress = Label(content.transform, "Count", "", 16, Pale, new Vector2(-10f, -16f), new Vector2(120f, 20f));
        var reward = Rect(content.transform, "Reward", new Vector2(80f, -16f), new Vector2(70f, 26f)).gameObject.AddComponent<MissionReward>();
        reward.icon = Picture(reward.transform, "Icon", null, new Vector2(-24f, 0f), new Vector2(22f, 22f));
        reward.value = Label(reward.transform, "Value", "", 14, Gold, new Vector2(12f, 0f), new Vector2(70f, 24f));
        view.reward = reward;
        view.locked = Label(card.transform, "Locked", "", 18, Pale, Vector2.Zero, Size - new Vector2(16f, 8f));
        return view;
    }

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
