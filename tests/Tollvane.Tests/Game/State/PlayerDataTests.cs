/*
 * Exercises PlayerData's load and save paths, plus the Contains device settings, against a
 * recording store that lists each preference write in order. Every test case gets a fresh
 * instance: the constructor installs the store, loads PlayerData and empties the record, so the
 * writes a test sees are its own. Most saves follow one of two patterns, each driven by a data
 * table and RunSave: touched saves stamp a cloud bucket first, marked saves only ask for an
 * update. PlayerData, Preferences and TollvaneCloudGateway are static, so the class sits in the
 * static-state collection, whose tests xUnit does not run in parallel with each other.
 */
using Tollvane.Engine.Logging;
using Tollvane.Engine.Storage;
using Tollvane.Game.State;
using Tollvane.Online.Core;
using Tollvane.Tests.Online.Core;

namespace Tollvane.Tests.Game.State;

[Collection(StaticStateCollection.Name)]
public sealed class PlayerDataTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this state is in place before the
    /// store is swapped and PlayerData loads. It also supplies the log sink and start time the
    /// assertions use, and disposing it is the only cleanup here.
    /// </summary>
    private readonly CloudTestState _state = new();
    private readonly PlayerDataRecordingStore _store = new();

    public PlayerDataTests()
    {
        Preferences.Store = _store;
        PlayerData.Load();
        // Tests compare the whole write list, so anything recorded during setup would break their
        // exact matches.
        _store.Writes.Clear();
    }

    public void Dispose() => _state.Dispose();

    /// <summary>
    /// Columns are the PlayerData member to run, the bucket it stamps, the pending reason it leaves
    /// and the preference key it writes. The index in a key comes from the arguments RunSave
    /// passes: shop item 5 is stored under suffix 4, because shop items count from 1 and their keys
    /// from 0, while mission 5 keeps suffix 5. Change a row and its RunSave case together.
    /// </summary>
    public static TheoryData<string, TollvaneCloudBucket, string, string> TouchedSaves => new()
    {
        { nameof(PlayerData.SaveDiamonds), TollvaneCloudBucket.Wallet, "save_diamonds", "PlayerDiamonds" },
        { nameof(PlayerData.SaveItemStatic), TollvaneCloudBucket.Board, "save_item_static", "ItemStatic-3-1" },
        { nameof(PlayerData.SaveItemProfitCoefficient), TollvaneCloudBucket.Shop, "save_shop_buy", "ShopBuyTimeItem-4" },
        { nameof(PlayerData.SaveItemUpgradeProfitCoefficient), TollvaneCloudBucket.Shop, "save_shop_upgrade", "ShopUpgradeTimeItem-4" },
        { nameof(PlayerData.SaveMissionValue), TollvaneCloudBucket.Missions, "save_mission_value", "MissionId-5" },
        { nameof(PlayerData.SaveLastTimeSpinLucky), TollvaneCloudBucket.Timers, "save_time_spin", "PlayerTimeSpin" },
        { nameof(PlayerData.SaveNumberTurnSpin), TollvaneCloudBucket.Timers, "save_number_turn_spin", "PlayerNumberTurnSpin" },
        { nameof(PlayerData.SaveLastTimeClaimFreeDiamonds), TollvaneCloudBucket.Timers, "save_time_free_diamonds", "PlayerTimeFreeDiamonds" },
        { nameof(PlayerData.SaveLastTimeAppearBonusReward), TollvaneCloudBucket.Timers, "save_appear_bonus", "PlayerAppearBonus" },
        { nameof(PlayerData.SaveLastTimeAppearBonusCurrency), TollvaneCloudBucket.Timers, "save_appear_currency", "PlayerAppearCurrency" },
        { nameof(PlayerData.SaveLastTimeMultiRewardCoins), TollvaneCloudBucket.Timers, "save_multi_reward_coins", "PlayerMultiRewardCoins" },
        { nameof(PlayerData.SaveTimeDailyQuest), TollvaneCloudBucket.Timers, "save_time_daily_quest", "PlayerTimeDailyQuest" },
        { nameof(PlayerData.SaveTimeForSpeedUp), TollvaneCloudBucket.Timers, "save_time_speed_up", "PlayerTimeSpeedUp" },
        { nameof(PlayerData.SaveLevelRound), TollvaneCloudBucket.LevelState, "save_level_round", "PlayerLevelRound" },
        { nameof(PlayerData.SaveExp), TollvaneCloudBucket.LevelState, "save_exp", "PlayerExp" },
        { nameof(PlayerData.SaveDefaultLanguage), TollvaneCloudBucket.Settings, "save_language", "PlayerLanguage" },
    };

    /// <summary>
    /// There is no bucket column because these saves write no bucket timestamp. As above, the
    /// numbered suffixes must agree with the arguments in RunSave, such as tutorial 2 and equipment
    /// 9.
    /// </summary>
    public static TheoryData<string, string, string> MarkedSaves => new()
    {
        { nameof(PlayerData.SaveLevel), "save_level", "PlayerLevel" },
        { nameof(PlayerData.SaveUnlockItemLevel), "save_level_unlocked", "PlayerLevelUnlocked" },
        { nameof(PlayerData.SaveHighLevelRound), "save_high_level_round", "PlayerHighLevelRound" },
        { nameof(PlayerData.SaveTotalTimeSpeedUp), "save_total_time_speed_up", "PlayerTotalTimeSpeedUp" },
        { nameof(PlayerData.SaveTotalTimeMultiRewardCoins), "save_total_time_multi_reward", "PlayerTotalTimeMultiRewardCoins" },
        { nameof(PlayerData.SaveTutorial), "save_tutorial", "TutorialId-2" },
        { nameof(PlayerData.SaveMissionLevel), "save_mission_level", "MissionLevel-5" },
        { nameof(PlayerData.SaveEquipmentUpgrade), "save_equipment_upgrade", "EquipmentUpgrade-9" },
        { nameof(PlayerData.IsOpenRate), "save_rate_opened", "RateOpened" },
    };

    /// <summary>
    /// With an empty store every value falls back to its default: levels start at 1, spin turns at
    /// 3 and balances at 0.
    /// </summary>
    [Fact]
    public void A_fresh_install_loads_the_starting_player()
    {
        Assert.Equal(1, PlayerData.Level);
        Assert.Equal(1, PlayerData.LevelRound);
        Assert.Equal(1, PlayerData.HighLevelRound);
        Assert.Equal(1, PlayerData.LastLevelUnlocked);
        Assert.Equal(3, PlayerData._LastNumberTurnSpin);
        Assert.Equal("en", PlayerData.DefaultLanguage);
        Assert.Equal("03/01/2026 08:00:00", PlayerData._LastTimeOnline);
        Assert.All(
            [
                PlayerData._LastTimeSpinLucky, PlayerData._LastTimeClaimFreeDiamonds, PlayerData._LastTimeAppearBonusReward,
                PlayerData._LastTimeMultiRewardCoins, PlayerData._LastTimeDailyQuest, PlayerData._LastTimeAppearBonusCurrency,
                PlayerData._LastTimeForSpeedUp,
            ],
            time => Assert.Equal("01/01/2000", time));
        Assert.Equal((0, 0, 0, 0), (PlayerData.Coins, PlayerData.CoinUnit, PlayerData.Diamonds, PlayerData.Exp));
        // The order is that of ListCounts: both shop lists, tutorials, missions, mission levels,
        // equipment and the unlock grid. Only the grid starts empty, since it grows on demand.
        Assert.Equal([30, 30, 9, 11, 11, 10, 0], ListCounts());
        Assert.False(PlayerData.IsTutorialCompleted(1));
        Assert.False(PlayerData.GetUnlockState(1));
        // A board cell with no stored entry reads as -1, which keeps it apart from a stored level
        // of 0.
        Assert.Equal(-1, PlayerData.LoadLevelItemStatic(0, 0));
        // The record was emptied after the constructor's load, so this covers the reads above:
        // none of them writes a default back.
        Assert.Empty(_store.Writes);
    }

    /// <summary>
    /// Runs once per TouchedSaves row. The list comparison is order-sensitive, so it fails if the
    /// key is written before the bucket's timestamp, or if either is written twice.
    /// </summary>
    [Theory]
    [MemberData(nameof(TouchedSaves))]
    public void Touched_saves_stamp_their_bucket_before_writing_their_key(
        string operation, TollvaneCloudBucket bucket, string reason, string key)
    {
        RunSave(operation);

        Assert.Equal([TollvaneCloudGateway.BucketTimestampKey(bucket), key], _store.Writes);
        Assert.Equal(CloudTestState.StartSeconds, TollvaneCloudGateway.ReadBucketTimestamp(bucket));
        Assert.Equal(reason, TollvaneCloudGateway.PendingReason);
        // The space after the reason is part of the text looked for, so a longer reason with the
        // same beginning does not count.
        Assert.Equal(1, _state.LogSink.Count($"touch | {TollvaneCloudGateway.BucketName(bucket)}:{reason} "));
    }

    /// <summary>
    /// Runs once per MarkedSaves row. Expecting exactly one write is what proves the absence of a
    /// stamp, since a bucket timestamp would show up as a second key.
    /// </summary>
    [Theory]
    [MemberData(nameof(MarkedSaves))]
    public void Marked_saves_write_their_key_and_ask_for_an_update_without_a_stamp(string operation, string reason, string key)
    {
        RunSave(operation);

        Assert.Equal([key], _store.Writes);
        Assert.True(TollvaneCloudGateway.IsDirtyPending);
        Assert.Equal(reason, TollvaneCloudGateway.PendingReason);
    }

    /// <summary>
    /// Uses indexes at or near the ends of the lists to pin down their bases. Shop items run from 1
    /// to 30 and map to positions 0 to 29, so item 5 lands at position 4. Missions (0 to 10),
    /// tutorials (0 to 8) and equipment (0 to 9) are used as given.
    /// </summary>
    [Fact]
    public void List_saves_replace_the_entry_for_their_index()
    {
        PlayerData.SaveItemProfitCoefficient(5, 3);
        PlayerData.SaveItemUpgradeProfitCoefficient(30, 8);
        PlayerData.SaveMissionValue(10, 44);
        PlayerData.SaveTutorial(8, true);
        PlayerData.SaveMissionLevel(0, 2);
        PlayerData.SaveEquipmentUpgrade(9, 6);

        Assert.Equal(3, PlayerData.ShopItemProfitPercent[4]);
        Assert.Equal(3, Preferences.GetInt("ShopBuyTimeItem-4"));
        Assert.Equal(3, PlayerData.GetNumberBuyItemProfitCoefficient(5));
        Assert.Equal(8, PlayerData.GetNumberUpgradeItemProfitCoefficient(30));
        Assert.Equal(8, Preferences.GetInt("ShopUpgradeTimeItem-29"));
        Assert.Equal(44, PlayerData.GetMissionValue(10));
        Assert.True(PlayerData.IsTutorialCompleted(8));
        Assert.Equal(2, PlayerData.GetMissionLevel(0));
        Assert.Equal(6, PlayerData.GetEquipmentUpgrade(9));
        // Equipment has ten entries, so index 10 is the first one outside; the getter throws there
        // instead of returning a default.
        Assert.Throws<ArgumentOutOfRangeException>(() => PlayerData.GetEquipmentUpgrade(10));
    }

    /// <summary>
    /// Grid levels count from 1. Unlocking level 3 on an empty list pads positions 0 and 1 with 0
    /// and puts 1 at position 2.
    /// </summary>
    [Fact]
    public void Unlocking_a_grid_level_past_the_list_grows_it_with_locked_levels()
    {
        PlayerData.SaveUnlockState(3, true);

        Assert.Equal([0, 0, 1], PlayerData.UnlockGrid);
        Assert.Equal(3, PlayerData.length_unlock_grid);
        // Only the unlocked level and the new length are stored; the padded levels get no key of
        // their own.
        Assert.Equal(["UnlockGrid-3", "LengthUnlockGrid"], _store.Writes);
        Assert.True(PlayerData.GetUnlockState(3));
        Assert.False(PlayerData.GetUnlockState(2));
        // Level 4 lies past the end of the list and reads as locked, without an exception and
        // without growing the list.
        Assert.False(PlayerData.GetUnlockState(4));

        // Level 1 is already inside the list, so its entry is replaced and the length stays 3.
        PlayerData.SaveUnlockState(1, true);
        Assert.Equal([1, 0, 1], PlayerData.UnlockGrid);
        Assert.Equal(3, Preferences.GetInt("LengthUnlockGrid"));
        Assert.Equal("save_unlock_state", TollvaneCloudGateway.PendingReason);
    }

    /// <summary>
    /// A stored length of 500 yields 128 entries. Level 128 is the last one read; level 129 has a
    /// stored 1 but reads as locked because the list ends before it.
    /// </summary>
    [Fact]
    public void A_stored_grid_length_is_clamped_to_128_levels()
    {
        Preferences.SetInt("LengthUnlockGrid", 500);
        Preferences.SetInt("UnlockGrid-128", 1);
        Preferences.SetInt("UnlockGrid-129", 1);

        PlayerData.Load();

        Assert.Equal(128, PlayerData.length_unlock_grid);
        Assert.Equal(128, PlayerData.UnlockGrid.Count);
        Assert.True(PlayerData.GetUnlockState(128));
        Assert.False(PlayerData.GetUnlockState(129));
    }

    /// <summary>
    /// Code that keeps a reference to a list across a load is left holding the old one. The 99 is
    /// put straight into the list and never saved, so the reload finds no stored mission 3 and
    /// gives 0.
    /// </summary>
    [Fact]
    public void A_load_replaces_every_list_with_a_new_one()
    {
        var before = PlayerData.MissionId;
        PlayerData.MissionId[3] = 99;

        PlayerData.Load();

        Assert.NotSame(before, PlayerData.MissionId);
        Assert.Equal(0, PlayerData.GetMissionValue(3));
    }

    /// <summary>
    /// Pins the full write sequence of a save. The wallet bucket is stamped twice, once for coins
    /// and once for diamonds, because each group stamps for itself. The coin unit is missing since
    /// it did not change, whereas levels, speed-up time and experience are written although this
    /// test leaves them alone.
    /// </summary>
    [Fact]
    public void Save_writes_its_groups_in_order()
    {
        PlayerData.Coins = 12;
        PlayerData.Diamonds = 3;

        PlayerData.Save();

        Assert.Equal(
            [
                "TollvaneCloud.bucket.wallet", "PlayerCoins", "PlayerLevelUnlocked", "TollvaneCloud.bucket.wallet",
                "PlayerDiamonds", "PlayerLevel", "PlayerTotalTimeSpeedUp", "TollvaneCloud.bucket.levelState", "PlayerExp",
            ],
            _store.Writes);
    }

    /// <summary>
    /// SavePref and LoadPref go straight to the preferences, so no bucket key appears among the
    /// writes and no update is pending. The type of the default passed to LoadPref selects the type
    /// read, and a missing key returns that default.
    /// </summary>
    [Fact]
    public void Plain_preference_access_and_clear_do_no_cloud_bookkeeping()
    {
        PlayerData.SavePref("custom.int", 5);
        PlayerData.SavePref("custom.text", "hello");
        PlayerData.SavePref("custom.float", 0.25f);

        Assert.Equal(5, PlayerData.LoadPref("custom.int", 0));
        Assert.Equal("hello", PlayerData.LoadPref("custom.text", "none"));
        Assert.Equal(0.25f, PlayerData.LoadPref("custom.float", 1f));
        Assert.Equal(7, PlayerData.LoadPref("missing", 7));
        Assert.False(TollvaneCloudGateway.IsDirtyPending);

        PlayerData.Clear();
        Assert.False(Preferences.HasKey("custom.int"));
        // The store records clearing everything as a single "-*" entry, so the three earlier
        // writes stay visible before it.
        Assert.Equal(["custom.int", "custom.text", "custom.float", "-*"], _store.Writes);
    }

    /// <summary>
    /// With nothing stored, battery is the only one of these four switches that is off. Changing a
    /// switch stores 1 or 0 and leaves no cloud update pending.
    /// </summary>
    [Fact]
    public void Device_settings_read_their_defaults_and_write_one_or_zero()
    {
        Assert.True(Contains.IsSoundOn);
        Assert.True(Contains.IsMusicOn);
        Assert.False(Contains.IsBatteryOn);
        Assert.True(Contains.IsNotificationOn);
        Assert.Equal("2019052801", Contains.LastVersionUpdate);

        Contains.IsSoundOn = false;
        Contains.IsBatteryOn = true;

        // The fallback of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, Preferences.GetInt("IsSoundOn", -1));
        Assert.Equal(1, Preferences.GetInt("IsBatteryOn", -1));
        Assert.False(Contains.IsSoundOn);
        Assert.False(TollvaneCloudGateway.IsDirtyPending);
    }

    /// <summary>
    /// Keep this order in step with the expected counts in the fresh-install test, which compares
    /// by position.
    /// </summary>
    private static int[] ListCounts() =>
    [
        PlayerData.ShopItemProfitPercent.Count, PlayerData.ShopItemUpgradeProfitPercent.Count, PlayerData.TutorialId.Count,
        PlayerData.MissionId.Count, PlayerData.MissionLevel.Count, PlayerData.EquipmentUpgrade.Count, PlayerData.UnlockGrid.Count,
    ];

    /// <summary>
    /// Turns a member name from the data tables into a call. Saves that take arguments need their
    /// own case, with values that yield the key in their row; saves without parameters reach the
    /// default branch and need none.
    /// </summary>
    private static void RunSave(string operation)
    {
        switch (operation)
        {
            // The value 12 comes first; 3 and 1 select the cell and form the key ItemStatic-3-1.
            case nameof(PlayerData.SaveItemStatic): PlayerData.SaveItemStatic(12, 3, 1); break;
            case nameof(PlayerData.SaveItemProfitCoefficient): PlayerData.SaveItemProfitCoefficient(5, 2); break;
            case nameof(PlayerData.SaveItemUpgradeProfitCoefficient): PlayerData.SaveItemUpgradeProfitCoefficient(5, 2); break;
            case nameof(PlayerData.SaveMissionValue): PlayerData.SaveMissionValue(5, 17); break;
            case nameof(PlayerData.SaveTutorial): PlayerData.SaveTutorial(2, true); break;
            case nameof(PlayerData.SaveMissionLevel): PlayerData.SaveMissionLevel(5, 1); break;
            case nameof(PlayerData.SaveEquipmentUpgrade): PlayerData.SaveEquipmentUpgrade(9, 4); break;
            // This is a property, so the method lookup in the default branch would not find it by
            // this name.
            case nameof(PlayerData.IsOpenRate): PlayerData.IsOpenRate = true; break;
            default:
                // Looks for a public overload without parameters and calls it with no target, as
                // it is static. A save that only has parameters gives null here and fails with a
                // null reference, the sign that a case is missing above.
                typeof(PlayerData).GetMethod(operation, Type.EmptyTypes)!.Invoke(null, null);
                break;
        }
    }
}
