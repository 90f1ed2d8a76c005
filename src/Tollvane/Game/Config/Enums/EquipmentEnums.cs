namespace Tollvane.Game.Config.Enums;

/// <summary>Equipment abilities and their keys.</summary>
public static class EquipmentEnums
{
    public enum AbilityId
    {
        None = 0,
        IncreaseEarnCoins = 1,
        DiscountBuy = 2,
        MultiRewardCoins = 3,
        DiscountUpgradeItems = 4,
        DiscountUpgradeFood = 5,
        IncreaseEarnFood = 6,
        IncreaseCritAmount = 7,
        IncreaseCritRate = 8,
        IncreaseDamage = 9,
    }

    private static readonly string[] s_abilityKey =
    [
        "none",
        "increase_earn_coins",
        "discount_buy",
        "multi_reward_coins",
        "discount_upgrade_items",
        "discount_upgrade_food",
        "increase_earn_food",
        "increase_crit_amount",
        "increase_crit_rate",
        "increase_damage",
    ];

    /// <summary>The key strings, indexed by id.</summary>
    public static IReadOnlyList<string> AbilityKey => s_abilityKey;

    /// <summary>The key of <paramref name="id"/>.</summary>
    public static string GetKey(AbilityId id) => EnumKeys.Get(s_abilityKey, (int)id, nameof(AbilityId));

    /// <summary>Number of abilities (10).</summary>
    public static int GetLength() => s_abilityKey.Length;

    /// <summary>The ability whose key equals <paramref name="key"/> (ordinal), or −1 when none has it.</summary>
    public static int GetId(string key) => Array.IndexOf(s_abilityKey, key);
}
