/*
 * Groups the game's tuning numbers as compile-time constants, beside five static ints that start
 * at 0 and are written from outside this class. The static constructor gives EngineState a handler
 * that zeroes those ints, so one game's values do not carry into the next. Code that reads them
 * before they are filled, or after a reset, sees 0.
 */
using Tollvane.Engine.Core;
using Tollvane.Game.Core;

namespace Tollvane.Game.Config;

/// <summary>Compile-time game constants, and the few values the application manager sets at start-up.</summary>
public static class GameConfig
{
    public const int DistanceLoadLevel = 4;
    public const float MaxTimeSpeedUp = 480f;
    public const int TimeSpeedUp = 150;
    public const int NextTimeWaitingForSpin = 600;
    public const int MaxNumberTurnForSpin = 3;
    public const int MaxTimeWaitingForFreeDiamonds = 120;
    public const int MaxTimeWaitingAppearBonus = 120;
    public const int MaxTimeWaitingAppearCurrency = 30;
    public const int MaxTimeMultiRewardCoins = 120;
    public const float ValueEarnCoinsMultiTime = 0f;
    public const int DiamondsForSpin = 2;
    public const int MaxTimeForNextDailyQuest = 86400;
    public const int DiamondUseForRevenueOffline = 5;
    public const int RevenueCanGetFromDiamond = 3;
    public const int DefaultCoinEarn = 1;
    public const float PercentCoinEarnFromHitItem = 0.1f;
    public const int UnlockLuckyWheelLevel = 2;
    public const int UnlockBoosterLevel = 3;
    public const int UnlockMissionLevel = 3;
    public const int UnlockEquipmentLevel = 2;
    public const int UnlockShopLevel = 2;
    public const int MaxEnemyIncreased = 100;
    public const int MaxEnemyOnScreen = 10;
    /// <summary>
    /// Also the upper bound in the ConfigRange attributes on car levels, which accept only
    /// constants; changing it moves those limits too.
    /// </summary>
    public const int TotalItem = 30;
    public const float PercentDecreaseOfSpeedUp = 0.25f;

    /// <summary>Settings label; {0} is the build version.</summary>
    public const string VersionLabelFormat = "Version {0}";

    /// <summary>
    /// Reading a const does not run the static constructor; the first access to one of these fields
    /// does, which registers the reset.
    /// </summary>
    public static int _DefaultNumberBaseActive;
    public static int _NumberBasePlusForEachLevel;
    public static int _MaxNumberBaseActiveForEarning;
    public static int _DiamondBuySpeedUp;
    public static int _MaxLevel;

    // Set from the tables at start-up; an engine reset starts a new game, which sets them again.
    static GameConfig() => EngineState.AddResetHandler(static () =>
    {
        _DefaultNumberBaseActive = 0;
        _NumberBasePlusForEachLevel = 0;
        _MaxNumberBaseActiveForEarning = 0;
        _DiamondBuySpeedUp = 0;
        _MaxLevel = 0;
    });
}
