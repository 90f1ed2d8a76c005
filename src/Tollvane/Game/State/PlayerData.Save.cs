/*
 * Copies progress held in static fields into Preferences and signals the cloud side about each
 * write. Most saves are one-line calls into three private helpers: SaveBalance for an amount with
 * a unit, TouchAndSet for saves that belong to a bucket, and SetAndMark for those that ask for an
 * update afterwards. Saves backed by a list change the list entry and its key in the same call, so
 * memory and store stay in step. Load has to run first, because it sizes those lists from the key
 * arrays and sets the last-saved amounts that SaveBalance compares against.
 */
using Tollvane.Engine.Storage;
using Tollvane.Online.Core;

namespace Tollvane.Game.State;

// Each save writes the current value of its fields; callers set the fields first. Touched saves report to the
// gateway before writing (stamping the bucket); marked saves ask for a cloud update after writing. None flushes.
public static partial class PlayerData
{
    /// <summary>The groups written back after every completed business.</summary>
    public static void Save()
    {
        // Coins and coca may write nothing here if they have not moved; the other five groups
        // write on each call. Food, rounds, missions and the timer texts are not included and need
        // their own saves.
        SaveCoins();
        SaveUnlockItemLevel();
        SaveDiamonds();
        SaveCoca();
        SaveLevel();
        SaveTotalTimeSpeedUp();
        SaveExp();
    }

    /// <summary>Writes the coins only when their whole number or unit changed since the last write.</summary>
    public static void SaveCoins() =>
        SaveBalance(Coins, CoinUnit, ref _LastCoinSaved, ref _LastCoinUnitSaved, ref s_coinsStoredUnreadable, KeyCoins, KeyCoinsUnit, "save_coins");

    /// <summary>
    /// Load sets the last-saved pair to the loaded amount, so a balance that has not moved since
    /// then is not rewritten.
    /// </summary>
    public static void SaveCoca() =>
        SaveBalance(Coca, CocaUnit, ref _LastCocaSaved, ref _LastCocaUnitSaved, ref s_cocaStoredUnreadable, KeyCoca, KeyCocaUnit, "save_coca");

    public static void SaveFood() =>
        SaveBalance(Food, FoodUnit, ref LastFoodSaved, ref LastFoodUnitSaved, ref s_foodStoredUnreadable, KeyFood, KeyFoodUnit, "save_food");

    public static void SaveDiamonds() => TouchAndSet(TollvaneCloudBucket.Wallet, "save_diamonds", KeyDiamonds, Diamonds);

    /// <summary>Mirrors a cell's car level (−1 for empty) for the board.</summary>
    public static void SaveItemStatic(int item_level, int xColumn, int yRow) =>
        TouchAndSet(TollvaneCloudBucket.Board, "save_item_static", ItemStaticKey(xColumn, yRow), item_level);

    /// <summary>
    /// Car levels count from 1, so level 1 uses entry 0 of both the list and the key array. The
    /// number replaces the stored count; it is not added to it.
    /// </summary>
    public static void SaveItemProfitCoefficient(int itemLevel, int numberBuy)
    {
        // The list is assigned first: a level outside it throws here, before the bucket is touched
        // or anything is stored.
        ShopItemProfitPercent[itemLevel - 1] = numberBuy;
        TouchAndSet(TollvaneCloudBucket.Shop, "save_shop_buy", s_shopBuyTimeItemKeys[itemLevel - 1], numberBuy);
    }

    public static void SaveItemUpgradeProfitCoefficient(int item_level, int number_buy)
    {
        ShopItemUpgradeProfitPercent[item_level - 1] = number_buy;
        TouchAndSet(TollvaneCloudBucket.Shop, "save_shop_upgrade", s_shopUpgradeTimeItemKeys[item_level - 1], number_buy);
    }

    /// <summary>
    /// Unlike a car level, the id is a zero-based index, used unchanged for both the list and the
    /// key array.
    /// </summary>
    public static void SaveMissionValue(int id, int value)
    {
        TollvaneCloudGateway.Touch(TollvaneCloudBucket.Missions, "save_mission_value");
        MissionId[id] = value;
        Preferences.SetInt(s_missionIdKeys[id], value);
    }

    /// <summary>
    /// The last-online time, with the boost seconds left at that moment: a restart takes off only the seconds
    /// after it, so seconds already counted down in play are not taken twice.
    /// </summary>
    public static void SaveLastTimeOnline()
    {
        TouchAndSet(TollvaneCloudBucket.Timers, "save_time_online", KeyTimeOnline, _LastTimeOnline);
        SaveTotalTimeSpeedUp();
        SaveTotalTimeMultiRewardCoins();
    }

    /// <summary>
    /// The text is stored unchecked. Helper.ParseUtcTime reads a timer text it cannot understand as
    /// 1 January 2000, so the field should hold the Helper.UtcTimeFormat form.
    /// </summary>
    public static void SaveLastTimeSpinLucky() => TouchAndSet(TollvaneCloudBucket.Timers, "save_time_spin", KeyTimeSpin, _LastTimeSpinLucky);

    /// <summary>
    /// No range check happens here; Load clamps the count to 0..GameConfig.MaxNumberTurnForSpin.
    /// </summary>
    public static void SaveNumberTurnSpin() =>
        TouchAndSet(TollvaneCloudBucket.Timers, "save_number_turn_spin", KeyNumberTurnSpin, _LastNumberTurnSpin);

    public static void SaveLastTimeClaimFreeDiamonds() =>
        TouchAndSet(TollvaneCloudBucket.Timers, "save_time_free_diamonds", KeyTimeFreeDiamonds, _LastTimeClaimFreeDiamonds);

    public static void SaveLastTimeAppearBonusReward() =>
        TouchAndSet(TollvaneCloudBucket.Timers, "save_appear_bonus", KeyAppearBonus, _LastTimeAppearBonusReward);

    public static void SaveLastTimeAppearBonusCurrency() =>
        TouchAndSet(TollvaneCloudBucket.Timers, "save_appear_currency", KeyAppearCurrency, _LastTimeAppearBonusCurrency);

    public static void SaveLastTimeMultiRewardCoins() =>
        TouchAndSet(TollvaneCloudBucket.Timers, "save_multi_reward_coins", KeyMultiRewardCoins, _LastTimeMultiRewardCoins);

    public static void SaveTimeDailyQuest() =>
        TouchAndSet(TollvaneCloudBucket.Timers, "save_time_daily_quest", KeyTimeDailyQuest, _LastTimeDailyQuest);

    public static void SaveTimeForSpeedUp() =>
        TouchAndSet(TollvaneCloudBucket.Timers, "save_time_speed_up", KeyTimeSpeedUp, _LastTimeForSpeedUp);

    public static void SaveLevelRound() => TouchAndSet(TollvaneCloudBucket.LevelState, "save_level_round", KeyLevelRound, LevelRound);

    public static void SaveExp() => TouchAndSet(TollvaneCloudBucket.LevelState, "save_exp", KeyExp, Exp);

    public static void SaveDefaultLanguage() => TouchAndSet(TollvaneCloudBucket.Settings, "save_language", KeyLanguage, DefaultLanguage);

    public static void SaveLevel() => SetAndMark(KeyLevel, Level, "save_level");

    public static void SaveUnlockItemLevel() => SetAndMark(KeyLevelUnlocked, LastLevelUnlocked, "save_level_unlocked");

    public static void SaveHighLevelRound() => SetAndMark(KeyHighLevelRound, HighLevelRound, "save_high_level_round");

    public static void SaveTotalTimeSpeedUp() => SetAndMark(KeyTotalTimeSpeedUp, TotalTimeSpeedUp, "save_total_time_speed_up");

    public static void SaveTotalTimeMultiRewardCoins() =>
        SetAndMark(KeyTotalTimeMultiRewardCoins, TotalTimeMultiRewardCoins, "save_total_time_multi_reward");

    public static void SaveTutorial(int id, bool isComplete)
    {
        // Stored as 1 or 0 because Preferences and the list hold whole numbers; passing false
        // clears a completed step.
        var flag = isComplete ? 1 : 0;
        TutorialId[id] = flag;
        SetAndMark(s_tutorialIdKeys[id], flag, "save_tutorial");
    }

    public static void SaveMissionLevel(int id, int level)
    {
        MissionLevel[id] = level;
        SetAndMark(s_missionLevelKeys[id], level, "save_mission_level");
    }

    public static void SaveEquipmentUpgrade(int id, int level)
    {
        EquipmentUpgrade[id] = level;
        SetAndMark(s_equipmentUpgradeKeys[id], level, "save_equipment_upgrade");
    }

    /// <summary>Records one grid level's lock state, growing the list (with locked levels) to reach it.</summary>
    public static void SaveUnlockState(int node_level, bool is_unlocked)
    {
        // Grid levels count from 1; a 0 would index entry -1 below.
        ArgumentOutOfRangeException.ThrowIfLessThan(node_level, 1);
        var flag = is_unlocked ? 1 : 0;
        Preferences.SetInt(UnlockGridKey(node_level), flag);
        // Load reads only as many grid levels as this length says, so a level beyond it would be
        // forgotten on restart. With length 2, saving level 5 pads entries 3 and 4 with 0 and
        // stores length 5; their keys stay unwritten and load as 0 by default. Locking a level
        // again never shortens the list.
        if (length_unlock_grid < node_level)
        {
            while (UnlockGrid.Count < node_level)
            {
                UnlockGrid.Add(0);
            }

            length_unlock_grid = node_level;
            Preferences.SetInt(KeyLengthUnlockGrid, length_unlock_grid);
        }

        UnlockGrid[node_level - 1] = flag;
        MarkCloudDirty("save_unlock_state");
    }

    /// <summary>
    /// Only whole parts are compared: from (1450.2, 1) to (1450.9, 1) nothing is written, while
    /// (1451.1, 1) is stored with its fraction. At unit 1 a whole step is worth 1000.
    /// </summary>
    private static void SaveBalance(
        double value,
        int unit,
        ref double lastSaved,
        ref int lastUnitSaved,
        ref bool storedUnreadable,
        string key,
        string unitKey,
        string reason)
    {
        // Changes below one whole step in the same unit wait until they add up to one.
        var valueChanged = Math.Truncate(value) != Math.Truncate(lastSaved);
        var unitChanged = unit != lastUnitSaved;
        if (!valueChanged && !unitChanged)
        {
            return;
        }

        // Touched only after the early return, so an unchanged balance does not stamp the wallet
        // bucket.
        TollvaneCloudGateway.Touch(TollvaneCloudBucket.Wallet, reason);
        if (valueChanged || storedUnreadable)
        {
            Preferences.SetString(key, FormatBalance(value));
            lastSaved = value;
        }

        // An unreadable balance loads as (0, 0) while its old unit stays stored. If that unit is 3
        // and the player earns 25, the unit in memory is still 0 and looks unchanged; without the
        // flag, "25" would be paired with unit 3 and load as 25 × 1000^3.
        if (unitChanged || storedUnreadable)
        {
            Preferences.SetInt(unitKey, unit);
            lastUnitSaved = unit;
        }

        storedUnreadable = false;
    }

    private static void TouchAndSet(TollvaneCloudBucket bucket, string reason, string key, int value)
    {
        TollvaneCloudGateway.Touch(bucket, reason);
        Preferences.SetInt(key, value);
    }

    private static void TouchAndSet(TollvaneCloudBucket bucket, string reason, string key, string value)
    {
        TollvaneCloudGateway.Touch(bucket, reason);
        Preferences.SetString(key, value);
    }

    private static void SetAndMark(string key, int value, string reason)
    {
        // Written before the mark, so the new value is already in Preferences when the update is
        // requested.
        Preferences.SetInt(key, value);
        MarkCloudDirty(reason);
    }
}
