using System.Globalization;
using Tollvane.Engine.Logging;
using Tollvane.Engine.Storage;
using Tollvane.Game.Config;
using EngineLog = Tollvane.Engine.Logging.Log;

namespace Tollvane.Game.State;

public static partial class PlayerData
{
    // Set when a stored balance could not be read: its text is kept until the balance really changes, and then
    // the text and the unit are written together so that they cannot disagree.
    private static bool s_coinsStoredUnreadable;
    private static bool s_cocaStoredUnreadable;
    private static bool s_foodStoredUnreadable;

    private const int MaxStoredSpeedUpSeconds = (int)GameConfig.MaxTimeSpeedUp;

    /// <summary>
    /// Reads every field from the store, replacing all fields and lists. A balance whose stored text is not a
    /// number, a key stored as another kind and a value out of range load as the nearest usable value, each
    /// logged with its key; the rest still loads.
    /// </summary>
    public static void Load()
    {
        Coins = LoadBalance(KeyCoins, KeyCoinsUnit, out CoinUnit, out s_coinsStoredUnreadable);
        Food = LoadBalance(KeyFood, KeyFoodUnit, out FoodUnit, out s_foodStoredUnreadable);
        LastLevelUnlocked = LoadInt(KeyLevelUnlocked, 1, 1, GameConfig.TotalItem);
        Diamonds = LoadInt(KeyDiamonds, 0, 0);
        Coca = LoadBalance(KeyCoca, KeyCocaUnit, out CocaUnit, out s_cocaStoredUnreadable);
        Level = LoadInt(KeyLevel, 1, 1, Math.Max(1, ConfigTables.Current.LevelData.GetMaxLevel()));
        // A round below 1 is the spawner's to mend: it plays round 1 and says so.
        LevelRound = LoadInt(KeyLevelRound, 1);
        HighLevelRound = LoadInt(KeyHighLevelRound, 1);
        TotalTimeSpeedUp = LoadInt(KeyTotalTimeSpeedUp, 0, 0, MaxStoredSpeedUpSeconds);
        TotalTimeMultiRewardCoins = LoadInt(KeyTotalTimeMultiRewardCoins, 0, 0, GameConfig.MaxTimeMultiRewardCoins);
        Exp = LoadInt(KeyExp, 0, 0);
        ShopItemProfitPercent = LoadList(s_shopBuyTimeItemKeys);
        ShopItemUpgradeProfitPercent = LoadList(s_shopUpgradeTimeItemKeys);

        _LastCocaSaved = Coca;
        _LastCocaUnitSaved = CocaUnit;
        _LastCoinSaved = Coins;
        _LastCoinUnitSaved = CoinUnit;
        LastFoodSaved = 0;
        LastFoodUnitSaved = 0;

        _LastTimeOnline = LoadString(KeyTimeOnline, Helper.GetUtcTimeString());
        var never = Helper.GetDefaultUTCTimeString();
        _LastTimeSpinLucky = LoadString(KeyTimeSpin, never);
        _LastTimeClaimFreeDiamonds = LoadString(KeyTimeFreeDiamonds, never);
        _LastTimeAppearBonusReward = LoadString(KeyAppearBonus, never);
        _LastTimeMultiRewardCoins = LoadString(KeyMultiRewardCoins, never);
        _LastTimeDailyQuest = LoadString(KeyTimeDailyQuest, never);
        _LastTimeAppearBonusCurrency = LoadString(KeyAppearCurrency, never);
        _LastTimeForSpeedUp = LoadString(KeyTimeSpeedUp, never);
        _LastNumberTurnSpin = LoadInt(KeyNumberTurnSpin, DefaultNumberTurnSpin, 0, GameConfig.MaxNumberTurnForSpin);
        TutorialId = LoadList(s_tutorialIdKeys);
        DefaultLanguage = LoadString(KeyLanguage, DefaultLanguageCode);
        MissionId = LoadList(s_missionIdKeys);
        MissionLevel = LoadList(s_missionLevelKeys);
        EquipmentUpgrade = LoadList(s_equipmentUpgradeKeys);

        length_unlock_grid = LoadInt(KeyLengthUnlockGrid, 0, 0, MaxUnlockGridLength);
        UnlockGrid = new List<int>(length_unlock_grid);
        for (var node_level = 1; node_level <= length_unlock_grid; node_level++)
        {
            UnlockGrid.Add(LoadInt(s_unlockGridKeys[node_level - 1], 0));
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
        var text = LoadString(key, "0");
        unit = LoadInt(unitKey, 0);
        unreadable = true;
        if (!TryParseBalance(text, out var value))
        {
            EngineLog.Error(
                $"[TLV][PlayerData] stored balance \"{key}\" is not a number ({text.Length} characters); expected a decimal " +
                "such as 1234.5. It loads as 0 and the stored text is kept until the balance changes.");
        }
        else if (value < 0)
        {
            EngineLog.Error($"[TLV][PlayerData] stored balance \"{key}\" is {FormatBalance(value)} (unit {unit}), below 0; it loads as 0.");
        }
        else
        {
            unreadable = false;
            return value;
        }

        unit = 0;
        return 0;
    }

    // A key written as another kind, or a number outside what the game can use, loads as the nearest usable
    // value and says so: a silent reset is a loss the player cannot trace.
    private static int LoadInt(string key, int defaultValue, int min = int.MinValue, int max = int.MaxValue)
    {
        if (!IsStoredAs(key, PreferenceKind.Int, defaultValue.ToString(CultureInfo.InvariantCulture)))
        {
            return defaultValue;
        }

        var stored = Preferences.GetInt(key, defaultValue);
        var value = Math.Clamp(stored, min, max);
        if (value != stored)
        {
            EngineLog.Error($"[TLV][PlayerData] stored \"{key}\" is {stored}, outside {min}..{max}; it loads as {value}.");
        }

        return value;
    }

    private static string LoadString(string key, string defaultValue) =>
        IsStoredAs(key, PreferenceKind.String, LogText.Quote(defaultValue)) ? Preferences.GetString(key, defaultValue) : defaultValue;

    private static bool IsStoredAs(string key, PreferenceKind expected, string defaultText)
    {
        var kind = Preferences.GetKind(key);
        if (kind is null || kind == expected)
        {
            return true;
        }

        var found = kind switch
        {
            PreferenceKind.Int => "the whole number " + Preferences.GetInt(key).ToString(CultureInfo.InvariantCulture),
            PreferenceKind.Float => "the decimal " + Preferences.GetFloat(key).ToString("R", CultureInfo.InvariantCulture),
            _ => "the text " + LogText.Quote(Preferences.GetString(key)),
        };
        var wanted = expected == PreferenceKind.Int ? "a whole number" : "a text";
        EngineLog.Error($"[TLV][PlayerData] stored \"{key}\" holds {found}, not {wanted}; it loads as {defaultText}.");
        return false;
    }

    private static List<int> LoadList(string[] keys)
    {
        var list = new List<int>(keys.Length);
        foreach (var key in keys)
        {
            list.Add(LoadInt(key, 0, 0));
        }

        return list;
    }
}
