/*
 * Saves player data to a SQLite file, closes it, opens the same file through a new store and
 * checks that PlayerData.Load brings the values back. The one test runs in a fixed order: load
 * from the empty file, set, save, clear the memory, reopen, load, compare. PlayerData reads and
 * writes through the static Preferences.Store, so each store has to be assigned there before use.
 * The helper methods below and the expected values in the test must change together.
 */
using Tollvane.Engine.Storage;
using Tollvane.Game.State;
using Tollvane.Online.Core;
using Tollvane.Tests.Online.Core;

namespace Tollvane.Tests.Game.State;

[Collection(StaticStateCollection.Name)]
public sealed class PlayerDataSqliteRoundTripTests : IDisposable
{
    private readonly CloudTestState _state = new();
    /// <summary>
    /// Each test instance gets a new temporary folder, so the database always starts out absent.
    /// </summary>
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("tollvane-player-");

    private string StorePath => Path.Combine(_folder.FullName, "prefs.db");

    public void Dispose()
    {
        // The shared store goes back in place first, because the SQLite stores are already closed
        // by now and their folder is about to go.
        Preferences.Store = _state.Store;
        _state.Dispose();
        _folder.Delete(recursive: true);
    }

    [Fact]
    public void Every_field_saved_through_its_operation_loads_back_from_a_reopened_store()
    {
        using (var store = new SqlitePreferenceStore(StorePath))
        {
            Preferences.Store = store;
            PlayerData.Load();
            SetEveryField();
            SaveEveryField();
            // Has to run while the store is still open, since leaving the block closes the file.
            TollvaneCloudGateway.PersistCompletedBusiness();
        }

        // PlayerData is static and would still hold the saved values, so these fields are wiped to
        // show that what follows came from the file.
        ClearEveryField();
        using (var reopened = new SqlitePreferenceStore(StorePath))
        {
            Preferences.Store = reopened;
            PlayerData.Load();

            Assert.Equal((987_654.321, 4), (PlayerData.Coins, PlayerData.CoinUnit));
            // 1.1 + 2.2 is not exactly 3.3 as a double, so exact equality shows that no digits are
            // lost on the way through the store.
            Assert.Equal((1.1 + 2.2, 2), (PlayerData.Coca, PlayerData.CocaUnit));
            Assert.Equal((2.5, 1), (PlayerData.Food, PlayerData.FoodUnit));
            Assert.Equal(
                (321, 17, 4200, 12, 48, 51, 400, 90, 2),
                (PlayerData.Diamonds, PlayerData.Level, PlayerData.Exp, PlayerData.LastLevelUnlocked, PlayerData.LevelRound,
                    PlayerData.HighLevelRound, PlayerData.TotalTimeSpeedUp, PlayerData.TotalTimeMultiRewardCoins,
                    PlayerData._LastNumberTurnSpin));
            Assert.Equal(
                [
                    "02/28/2026 21:15:00", "02/27/2026 10:00:00", "02/26/2026 10:00:00", "02/25/2026 10:00:00",
                    "02/24/2026 10:00:00", "02/23/2026 10:00:00", "02/22/2026 10:00:00", "02/21/2026 10:00:00", "en",
                ],
                TimeTexts());
            // Levels count from 1 and the array from 0: level 4 is saved as (4 - 1) * 2 = 6 and is
            // found at index 3.
            Assert.Equal(Enumerable.Range(0, 30).Select(i => i * 2), PlayerData.ShopItemProfitPercent);
            Assert.Equal(Enumerable.Range(0, 30).Select(i => i * 3), PlayerData.ShopItemUpgradeProfitPercent);
            Assert.Equal([0, 1, 0, 1, 0, 1, 0, 1, 0], PlayerData.TutorialId);
            Assert.Equal(Enumerable.Range(0, 11).Select(i => i + 100), PlayerData.MissionId);
            Assert.Equal(Enumerable.Range(0, 11).Select(i => i % 4), PlayerData.MissionLevel);
            Assert.Equal(Enumerable.Range(0, 10).Select(i => 10 - i), PlayerData.EquipmentUpgrade);
            // Grid ids also count from 1. Ids 1, 2 and 4 were unlocked and 3 was not, so the third
            // entry stays 0.
            Assert.Equal([1, 1, 0, 1], PlayerData.UnlockGrid);
            Assert.Equal(4, PlayerData.length_unlock_grid);
            Assert.Equal(13, PlayerData.LoadLevelItemStatic(2, 3));
            // Nothing was saved for this position, and -1 is the answer for an empty one.
            Assert.Equal(-1, PlayerData.LoadLevelItemStatic(1, 3));
            Assert.True(PlayerData.IsOpenRate);
            Assert.False(Contains.IsMusicOn);

            // Saving must also have stamped the buckets from Wallet to Settings, with a time no
            // earlier than the start of the test clock.
            for (var bucket = TollvaneCloudBucket.Wallet; bucket <= TollvaneCloudBucket.Settings; bucket++)
            {
                Assert.True(TollvaneCloudGateway.ReadBucketTimestamp(bucket) >= CloudTestState.StartSeconds, bucket.ToString());
            }
        }
    }

    private static void SetEveryField()
    {
        PlayerData.Coins = 987_654.321;
        PlayerData.CoinUnit = 4;
        PlayerData.Coca = 1.1 + 2.2;
        PlayerData.CocaUnit = 2;
        PlayerData.Food = 2.5;
        PlayerData.FoodUnit = 1;
        PlayerData.Diamonds = 321;
        PlayerData.Level = 17;
        PlayerData.Exp = 4200;
        PlayerData.LastLevelUnlocked = 12;
        PlayerData.LevelRound = 48;
        PlayerData.HighLevelRound = 51;
        PlayerData.TotalTimeSpeedUp = 400;
        PlayerData.TotalTimeMultiRewardCoins = 90;
        PlayerData._LastNumberTurnSpin = 2;
        // The time texts all have different days, so two keys swapped in saving or loading would
        // show up.
        PlayerData._LastTimeOnline = "02/28/2026 21:15:00";
        PlayerData._LastTimeSpinLucky = "02/27/2026 10:00:00";
        PlayerData._LastTimeClaimFreeDiamonds = "02/26/2026 10:00:00";
        PlayerData._LastTimeAppearBonusReward = "02/25/2026 10:00:00";
        PlayerData._LastTimeMultiRewardCoins = "02/24/2026 10:00:00";
        PlayerData._LastTimeDailyQuest = "02/23/2026 10:00:00";
        PlayerData._LastTimeAppearBonusCurrency = "02/22/2026 10:00:00";
        PlayerData._LastTimeForSpeedUp = "02/21/2026 10:00:00";
        PlayerData.DefaultLanguage = "en";
    }

    private static void SaveEveryField()
    {
        // Save is followed by the operations for single fields. A field added to SetEveryField
        // needs its saving operation here too.
        PlayerData.Save();
        PlayerData.SaveFood();
        PlayerData.SaveLevelRound();
        PlayerData.SaveHighLevelRound();
        PlayerData.SaveTotalTimeMultiRewardCoins();
        PlayerData.SaveNumberTurnSpin();
        PlayerData.SaveLastTimeOnline();
        PlayerData.SaveLastTimeSpinLucky();
        PlayerData.SaveLastTimeClaimFreeDiamonds();
        PlayerData.SaveLastTimeAppearBonusReward();
        PlayerData.SaveLastTimeMultiRewardCoins();
        PlayerData.SaveTimeDailyQuest();
        PlayerData.SaveLastTimeAppearBonusCurrency();
        PlayerData.SaveTimeForSpeedUp();
        PlayerData.SaveDefaultLanguage();
        for (var level = 1; level <= 30; level++)
        {
            PlayerData.SaveItemProfitCoefficient(level, (level - 1) * 2);
            PlayerData.SaveItemUpgradeProfitCoefficient(level, (level - 1) * 3);
        }

        for (var id = 0; id < 9; id++)
        {
            PlayerData.SaveTutorial(id, id % 2 == 1);
        }

        for (var id = 0; id < 11; id++)
        {
            PlayerData.SaveMissionValue(id, id + 100);
            PlayerData.SaveMissionLevel(id, id % 4);
        }

        for (var id = 0; id < 10; id++)
        {
            PlayerData.SaveEquipmentUpgrade(id, 10 - id);
        }

        // The highest id goes first on purpose of the check: saving 1 and 2 afterwards must leave
        // the grid length at 4.
        PlayerData.SaveUnlockState(4, true);
        PlayerData.SaveUnlockState(1, true);
        PlayerData.SaveUnlockState(2, true);
        // The saved value comes first and the position after it, so this stores 13 at (2, 3).
        PlayerData.SaveItemStatic(13, 2, 3);
        // These two are plain assignments with no save call after them, yet both must survive the
        // reopening.
        PlayerData.IsOpenRate = true;
        Contains.IsMusicOn = false;
    }

    private static void ClearEveryField()
    {
        PlayerData.Coins = PlayerData.Coca = PlayerData.Food = 0;
        PlayerData.Diamonds = PlayerData.Level = PlayerData.Exp = 0;
        PlayerData.DefaultLanguage = PlayerData._LastTimeOnline = string.Empty;
        // With the array emptied, Load has to build it again with all eleven entries.
        PlayerData.MissionId = [];
    }

    /// <summary>
    /// The order must match the expected list in the test: eight time texts, then the language.
    /// </summary>
    private static string[] TimeTexts() =>
    [
        PlayerData._LastTimeOnline, PlayerData._LastTimeSpinLucky, PlayerData._LastTimeClaimFreeDiamonds,
        PlayerData._LastTimeAppearBonusReward, PlayerData._LastTimeMultiRewardCoins, PlayerData._LastTimeDailyQuest,
        PlayerData._LastTimeAppearBonusCurrency, PlayerData._LastTimeForSpeedUp, PlayerData.DefaultLanguage,
    ];
}
