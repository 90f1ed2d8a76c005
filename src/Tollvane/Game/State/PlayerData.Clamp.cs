using EngineLog = Tollvane.Engine.Logging.Log;

namespace Tollvane.Game.State;

public static partial class PlayerData
{
    /// <summary>
    /// Brings stored progress into range once the tables are known: counters below 0 become 0, the player level
    /// 1..<paramref name="maxLevel"/>, the highest car 1..<paramref name="maxItemLevel"/>. Each repair is logged;
    /// nothing is written back until the value is next saved.
    /// </summary>
    public static void ClampProgress(int maxLevel, int maxItemLevel)
    {
        Level = Clamped("player level", Level, 1, Math.Max(1, maxLevel));
        LastLevelUnlocked = Clamped("highest car level", LastLevelUnlocked, 1, Math.Max(1, maxItemLevel));
        Exp = Clamped("experience", Exp, 0, int.MaxValue);
        Diamonds = Clamped("diamonds", Diamonds, 0, int.MaxValue);
        ClampList("car purchases", ShopItemProfitPercent);
        ClampList("car upgrades", ShopItemUpgradeProfitPercent);
        ClampList("equipment levels", EquipmentUpgrade);
        ClampList("mission levels", MissionLevel);
        ClampList("mission counts", MissionId);
    }

    private static int Clamped(string what, int value, int min, int max)
    {
        var clamped = Math.Clamp(value, min, max);
        if (clamped != value)
        {
            EngineLog.Warning($"[TLV][PlayerData] stored {what} {value} is outside {min}..{max}; using {clamped}.");
        }

        return clamped;
    }

    private static void ClampList(string what, List<int> counters)
    {
        for (var i = 0; i < counters.Count; i++)
        {
            counters[i] = Clamped($"{what} [{i}]", counters[i], 0, int.MaxValue);
        }
    }
}
