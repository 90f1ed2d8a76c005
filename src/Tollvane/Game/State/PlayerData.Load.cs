using System.Globalization;
using Tollvane.Engine.Storage;
using EngineLog = Tollvane.Engine.Logging.Log;

namespace Tollvane.Game.State;

public static partial class PlayerData
{
    // Set when a stored balance could not be read: its text is kept until the balance really changes, and then
    // the text and the unit are written together so that they cannot disagree.
    private static bool _coinsStoredUnreadable;
    private static bool _cocaStoredUnreadable;
    private static bool _foodStoredUnreadable;

    /// <summary>
    /// Reads every field from the store, replacing all fields and lists. A balance whose stored text is not a
    /// number loads as 0 and is logged; the rest still loads.
    /// </summary>
    public static void Load()
    {
        Coins = LoadBalance(KeyCoins, KeyCoinsUnit, out CoinUnit, out _coinsStoredUnreadable);
        Food = LoadBalance(KeyFood, KeyFoodUnit, out FoodUnit, out _foodStoredUnreadable);
        LastLevelUnlocked = Preferences.GetInt(KeyLevelUnlocked, 1);
        Diamonds = Preferences.GetInt(KeyDiamonds, 0);
        Coca = LoadBalance(KeyCoca, KeyCocaUnit, out CocaUnit, out _cocaStoredUnreadable);
        Level = Preferences.GetInt(KeyLevel, 1);
        LevelRound = Preferences.GetInt(KeyLevelRound, 1);
        HighLevelRound = Preferences.GetInt(KeyHighLevelRound, 1);
        TotalTimeSpeedUp = Preferences.GetInt(KeyTotalTimeSpeedUp, 0);
        TotalTimeMultiRewardCoins = Preferences.GetInt(KeyTotalTimeMultiRewardCoins, 0);
        Exp = Preferences.GetInt(KeyExp, 0);
        ShopItemProfitPercent = LoadList(ShopBuyTimeItemKeys);
        ShopItemUpgradeProfitPercent = LoadList(ShopUpgradeTimeItemKeys);

        _LastCocaSaved = Coca;
        _LastCocaUnitSaved = CocaUnit;
        _LastCoinSaved = Coins;
        _LastCoinUnitSaved = CoinUnit;
        LastFoodSaved = 0;
        LastFoodUnitSaved = 0;

        _LastTimeOnline = Preferences.GetString(KeyTimeOnline, Helper.GetUtcTimeString());
        var never = Helper.GetDefaultUTCTimeString();
        _LastTimeSpinLucky = Preferences.GetString(KeyTimeSpin, never);
        _LastTimeClaimFreeDiamonds = Preferences.GetString(KeyTimeFreeDiamonds, never);
        _LastTimeAppearBonusReward = Preferences.GetString(KeyAppearBonus, never);
        _LastTimeMultiRewardCoins = Preferences.GetString(KeyMultiRewardCoins, never);
        _LastTimeDailyQuest = Preferences.GetString(KeyTimeDailyQuest, never);
        _LastTimeAppearBonusCurrency = Preferences.GetString(KeyAppearCurrency, never);
        _LastTimeForSpeedUp = Preferences.GetString(KeyTimeSpeedUp, never);
        _LastNumberTurnSpin = Preferences.GetInt(KeyNumberTurnSpin, DefaultNumberTurnSpin);
        TutorialId = LoadList(TutorialIdKeys);
        DefaultLanguage = Preferences.GetString(KeyLanguage, DefaultLanguageCode);
        MissionId = LoadList(MissionIdKeys);
        MissionLevel = LoadList(MissionLevelKeys);
        EquipmentUpgrade = LoadList(EquipmentUpgradeKeys);

        length_unlock_grid = Math.Clamp(Preferences.GetInt(KeyLengthUnlockGrid, 0), 0, MaxUnlockGridLength);
        UnlockGrid = new List<int>(length_unlock_grid);
        for (var node_level = 1; node_level <= length_unlock_grid; node_level++)
        {
            UnlockGrid.Add(Preferences.GetInt(UnlockGridKeys[node_level - 1], 0));
        }
    }

    /// <summary>The balance text in the invariant round-trip form, the same on every device and in every snapshot.</summary>
    internal static string FormatBalance(double value) => value.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads a stored balance text: the invariant form first, then the device culture's form that older builds
    /// wrote. Non-finite numbers are not balances.
    /// </summary>
    internal static bool TryParseBalance(string text, out double value) =>
        (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value))
        || (double.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out value) && double.IsFinite(value));

    private static double LoadBalance(string key, string unitKey, out int unit, out bool unreadable)
    {
        var text = Preferences.GetString(key, "0");
        unit = Preferences.GetInt(unitKey, 0);
        if (TryParseBalance(text, out var value))
        {
            unreadable = false;
            return value;
        }

        EngineLog.Error(
            $"[TLV][PlayerData] stored balance \"{key}\" is not a number ({text.Length} characters); expected a decimal " +
            "such as 1234.5. It loads as 0 and the stored text is kept until the balance changes.");
        unreadable = true;
        unit = 0;
        return 0;
    }

    private static List<int> LoadList(string[] keys)
    {
        var list = new List<int>(keys.Length);
        foreach (var key in keys)
        {
            list.Add(Preferences.GetInt(key, 0));
        }

        return list;
    }
}
