using System.Numerics;
using Tollvane.Content.Combat;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Game.Economy.Boosts;
using static Tollvane.Content.Common.SceneParts;

namespace Tollvane.Content.Hud;

/// <summary>The floating bonus: a coin bag with its amount drifting across the field under the strip, and the gift dialog.</summary>
public static class FloatingBonus
{
    /// <summary>The x bounds of the drift and its base height, under the strip, clear of the button columns.</summary>
    public static readonly Vector3 DriftStart = new(-3.6f, 6.2f, 0f);

    public static readonly Vector3 DriftEnd = new(3.6f, 6.2f, 0f);

    public static BonusManager Build()
    {
        var manager = BoostDialogs.BuildGift();
        manager.art = HudArt.Shared;

        var mover = new GameObject("FloatingBonus");
        var fx = mover.AddComponent<FxMoving>();
        fx._PositionStart = DriftStart;
        fx._PositionEnd = DriftEnd;
        fx._OffsetRandomUp = new Vector3(0f, 1.2f, 0f);
        fx._OffsetRandomDown = new Vector3(0f, 1.6f, 0f);
        manager.fx_moving_bonus = fx;

        var bag = Live(mover, "Bag");
        var glow = Live(bag, "Glow").AddComponent<SpriteRenderer>();
        glow.sprite = Economy.EconomyArt.Glow(0xFFD36B);
        glow.sortingOrder = CombatSorting.Banner - 2;
        glow.transform.localScale = new Vector3(1.6f, 1.6f, 1f);
        var icon = Live(bag, "Icon").AddComponent<SpriteRenderer>();
        icon.sprite = HudArt.CoinBag();
        icon.sortingOrder = CombatSorting.Banner - 1;
        manager.icon_reward = icon;
        manager.label_value_get = OutlinedText(Live(bag, "Value"), 0.34f, new Color(1f, 0.93f, 0.55f), 0.8f, CombatSorting.Banner);
        manager.label_value_get.transform.localPosition = new Vector3(0f, -0.62f, 0f);
        manager.transform_bonus_coins = bag.transform;
        manager.width_bonus_currency = 1.3f;
        manager.height_bonus_currency = 1.4f;
        bag.SetActive(false);
        return manager;
    }
}
