using System.Globalization;
using Tollvane.Engine.Storage;
using Tollvane.Online.Core;

namespace Tollvane.Game.State;

/// <summary>
/// The player's persistent state, mirrored in static fields: <see cref="Load"/> reads everything from the
/// preference store, and each save operation writes one group back after reporting it to the cloud gateway.
/// Between loads the fields are the truth. Main thread only.
/// </summary>
public static partial class PlayerData
{
    public const string KeyCoins = "PlayerCoins";
    public const string KeyCoinsUnit = "PlayerCoinsUnit";
    public const string KeyCoca = "PlayerCoca";
    public const string KeyCocaUnit = "PlayerCocaUnit";
    public const string KeyFood = "PlayerFood";
    public const string KeyFoodUnit = "PlayerFoodUnit";
    public const string KeyDiamonds = "PlayerDiamonds";
    public const string KeyLevel = "PlayerLevel";
    public const string KeyExp = "PlayerExp";
    public const string KeyLevelUnlocked = "PlayerLevelUnlocked";
    public const string KeyLevelRound = "PlayerLevelRound";
    public const string KeyHighLevelRound = "PlayerHighLevelRound";
    public const string KeyTotalTimeSpeedUp = "PlayerTotalTimeSpeedUp";
    public const string KeyTotalTimeMultiRewardCoins = "PlayerTotalTimeMultiRewardCoins";
    public const string KeyNumberTurnSpin = "PlayerNumberTurnSpin";
    public const string KeyTimeOnline = "PlayerTimeOnline";
    public const string KeyTimeSpin = "PlayerTimeSpin";
    public const string KeyTimeFreeDiamonds = "PlayerTimeFreeDiamonds";
    public const string KeyAppearBonus = "PlayerAppearBonus";
    public const string KeyMultiRewardCoins = "PlayerMultiRewardCoins";
    public const string KeyTimeDailyQuest = "PlayerTimeDailyQuest";
    public const string KeyAppearCurrency = "PlayerAppearCurrency";
    public const string KeyTimeSpeedUp = "PlayerTimeSpeedUp";
    public const string KeyLanguage = "PlayerLanguage";

    /// <summary>Key pattern; {0} is the car level − 1.</summary>
    public const string KeyShopBuyTimeItem = "ShopBuyTimeItem-{0}";

    /// <summary>Key pattern; {0} is the car level − 1.</summary>
    public const string KeyShopUpgradeTimeItem = "ShopUpgradeTimeItem-{0}";

    /// <summary>Key pattern; {0} is the tutorial id.</summary>
    public const string KeyTutorialId = "TutorialId-{0}";

    /// <summary>Key pattern; {0} is the mission id.</summary>
    public const string KeyMissionId = "MissionId-{0}";

    /// <summary>Key pattern; {0} is the mission id.</summary>
    public const string KeyMissionLevel = "MissionLevel-{0}";

    /// <summary>Key pattern; {0} is the ability id.</summary>
    public const string KeyEquipmentUpgrade = "EquipmentUpgrade-{0}";

    /// <summary>Key pattern; {0} is the grid level, from 1.</summary>
    public const string KeyUnlockGrid = "UnlockGrid-{0}";

    public const string KeyLengthUnlockGrid = "LengthUnlockGrid";

    /// <summary>Key pattern; {0} is the column, {1} the row.</summary>
    public const string KeyItemStatic = "ItemStatic-{0}-{1}";

    public const string KeyRateOpened = "RateOpened";

    public const string DefaultLanguageCode = "en";

    public const int DefaultNumberTurnSpin = 3;

    /// <summary>Car levels 1..30: one buy count and one upgrade count each.</summary>
    public const int ItemLevelCount = 30;

    public const int TutorialCount = 9;
    public const int MissionCount = 11;
    public const int EquipmentCount = 10;

    /// <summary>The most grid levels a load reads, whatever length is stored.</summary>
    public const int MaxUnlockGridLength = 128;

    private static readonly string[] s_shopBuyTimeItemKeys = CreateKeys(KeyShopBuyTimeItem, 0, ItemLevelCount);
    private static readonly string[] s_shopUpgradeTimeItemKeys = CreateKeys(KeyShopUpgradeTimeItem, 0, ItemLevelCount);
    private static readonly string[] s_tutorialIdKeys = CreateKeys(KeyTutorialId, 0, TutorialCount);
    private static readonly string[] s_missionIdKeys = CreateKeys(KeyMissionId, 0, MissionCount);
    private static readonly string[] s_missionLevelKeys = CreateKeys(KeyMissionLevel, 0, MissionCount);
    private static readonly string[] s_equipmentUpgradeKeys = CreateKeys(KeyEquipmentUpgrade, 0, EquipmentCount);
    private static readonly string[] s_unlockGridKeys = CreateKeys(KeyUnlockGrid, 1, MaxUnlockGridLength);

    public static double Coins;
    public static int CoinUnit;
    public static double Coca;
    public static int CocaUnit;
    public static double Food;
    public static int FoodUnit;
    public static int Diamonds;
    public static int Level;
    public static int Exp;

    /// <summary>The highest unlocked car level.</summary>
    public static int LastLevelUnlocked;

    public static int LevelRound;
    public static int HighLevelRound;
    public static int TotalTimeSpeedUp;
    public static int TotalTimeMultiRewardCoins;
    public static int _LastNumberTurnSpin;

    public static string _LastTimeOnline = string.Empty;
    public static string _LastTimeSpinLucky = string.Empty;
    public static string _LastTimeClaimFreeDiamonds = string.Empty;
    public static string _LastTimeAppearBonusReward = string.Empty;
    public static string _LastTimeMultiRewardCoins = string.Empty;
    public static string _LastTimeDailyQuest = string.Empty;
    public static string _LastTimeAppearBonusCurrency = string.Empty;
    public static string _LastTimeForSpeedUp = string.Empty;
    public static string DefaultLanguage = string.Empty;

    /// <summary>Buy count per car level − 1.</summary>
    public static List<int> ShopItemProfitPercent = [];

    /// <summary>Upgrade count per car level − 1.</summary>
    public static List<int> ShopItemUpgradeProfitPercent = [];

    /// <summary>1 for each completed tutorial id.</summary>
    public static List<int> TutorialId = [];

    /// <summary>Progress value per mission id.</summary>
    public static List<int> MissionId = [];

    public static List<int> MissionLevel = [];

    /// <summary>Upgrade count per equipment ability id.</summary>
    public static List<int> EquipmentUpgrade = [];

    /// <summary>1 for each unlocked grid level, from level 1 at index 0.</summary>
    public static List<int> UnlockGrid = [];

    public static int length_unlock_grid;

    // The wallet as last written, so that a save which would not change the stored whole number writes nothing.
    public static double _LastCoinSaved;
    public static int _LastCoinUnitSaved;
    public static double LastFoodSaved;
    public static int LastFoodUnitSaved;
    public static double _LastCocaSaved;
    public static int _LastCocaUnitSaved;

    /// <summary>The player opened the store's rating page.</summary>
    public static bool IsOpenRate
    {
        get => Preferences.GetInt(KeyRateOpened, 0) == 1;
        set
        {
            Preferences.SetInt(KeyRateOpened, value ? 1 : 0);
            MarkCloudDirty("save_rate_opened");
        }
    }

    public static int GetEquipmentUpgrade(int id) => EquipmentUpgrade[id];

    public static int GetNumberBuyItemProfitCoefficient(int itemLevel) => ShopItemProfitPercent[itemLevel - 1];

    public static int GetNumberUpgradeItemProfitCoefficient(int item_level) => ShopItemUpgradeProfitPercent[item_level - 1];

    public static bool IsTutorialCompleted(int id) => TutorialId[id] == 1;

    public static int GetMissionValue(int id) => MissionId[id];

    public static int GetMissionLevel(int id) => MissionLevel[id];

    public static bool GetUnlockState(int node_level) =>
        node_level >= 1 && node_level <= length_unlock_grid && UnlockGrid[node_level - 1] == 1;

    /// <summary>The car level the board mirrored on a cell, −1 for an empty cell.</summary>
    public static int LoadLevelItemStatic(int xColumn, int yRow) => Preferences.GetInt(ItemStaticKey(xColumn, yRow), -1);

    /// <summary>Asks for a deferred cloud update without stamping a bucket.</summary>
    public static void MarkCloudDirty(string reason) => TollvaneCloudGateway.MarkDirty(reason);

    public static void SavePref(string key, int value) => Preferences.SetInt(key, value);

    public static void SavePref(string key, string value) => Preferences.SetString(key, value);

    public static void SavePref(string key, float value) => Preferences.SetFloat(key, value);

    public static int LoadPref(string key, int defaultValue) => Preferences.GetInt(key, defaultValue);

    public static string LoadPref(string key, string defaultValue) => Preferences.GetString(key, defaultValue);

    public static float LoadPref(string key, float defaultValue) => Preferences.GetFloat(key, defaultValue);

    /// <summary>Deletes every key of the store, the cloud's bookkeeping included.</summary>
    public static void Clear() => Preferences.DeleteAll();

    public static string ItemStaticKey(int xColumn, int yRow) =>
        string.Format(CultureInfo.InvariantCulture, KeyItemStatic, xColumn, yRow);

    private static string UnlockGridKey(int node_level) =>
        node_level >= 1 && node_level <= MaxUnlockGridLength
            ? s_unlockGridKeys[node_level - 1]
            : string.Format(CultureInfo.InvariantCulture, KeyUnlockGrid, node_level);

    private static string[] CreateKeys(string pattern, int first, int count)
    {
        var keys = new string[count];
        for (var i = 0; i < count; i++)
        {
            keys[i] = string.Format(CultureInfo.InvariantCulture, pattern, first + i);
        }

        return keys;
    }
}
