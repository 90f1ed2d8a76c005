/*
 * Pins down what the configuration tables answer when a record is missing, repeated or out of
 * range, and how the weighted draws pick a record. The tables are built in code with a few odd
 * records each, so the expected values can be worked out from the test alone. Lookups differ in
 * their fallback: some clamp to the first or last record, others yield a fixed default. Draws take
 * their number from the static Rng.Source, which a test scripts before it calls the table.
 */
using Tollvane.Engine.Randomness;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Tests.Game.Core;

namespace Tollvane.Tests.Game.Config;

[Collection(StaticStateCollection.Name)]
public sealed class TableLookupTests
{
    // Levels 2, 4, 4(second record), 6: a gap at 3 and 5, a repeated 4.
    private static readonly LevelData s_levels = new()
    {
        _LevelProperties =
        [
            new() { Level = 2, LevelUpExp = 20, MaxItem = 6 },
            new() { Level = 4, LevelUpExp = 40, MaxItem = 8 },
            new() { Level = 4, LevelUpExp = 99, MaxItem = 9 },
            new() { Level = 6, LevelUpExp = 60, MaxItem = 10 },
        ],
    };

    /// <summary>
    /// Only a level above the last record, such as 7, gets the last one. Level 3 lies inside the
    /// range but has no record, so it gets the first (20 exp), not its nearest neighbour.
    /// </summary>
    [Theory]
    [InlineData(2, 20)]
    [InlineData(4, 40)] // first record wins
    [InlineData(7, 60)] // above the last: the last
    [InlineData(1, 20)] // below the first: the first
    [InlineData(3, 20)] // a gap: the first
    [InlineData(-5, 20)]
    public void Clamped_level_lookup(int level, int expectedExp) =>
        Assert.Equal(expectedExp, s_levels.GetLevelData(level).LevelUpExp);

    /// <summary>
    /// The two lookups part ways on a miss: level 5 has no record, so the exp is -1 while the item
    /// limit is 10, taken from the level 6 record.
    /// </summary>
    [Theory]
    [InlineData(4, 40, 8)]
    [InlineData(5, -1, 10)] // no record: −1 and the last record's cells
    [InlineData(99, -1, 10)]
    public void Exact_level_lookups_and_their_defaults(int level, int exp, int maxItem)
    {
        Assert.Equal(exp, s_levels.GetExpWithLevel(level));
        Assert.Equal(maxItem, s_levels.GetMaxItemWithLevel(level));
    }

    [Fact]
    public void Exact_lookups_of_other_tables_yield_their_stated_defaults()
    {
        var prices = new ItemDiamondPrices { _Prices = [new() { Level = 1, Price = 5 }] };
        var shop = new ItemShopDetail { _ItemShopProperties = [new() { Level = 1, Speed = 0.5f, Earning = 0.25f, Damage = 0.75f }] };
        var grid = new GridNodeData { grid_node_properties = [new() { CurrencyId = CurrencyEnums.CurrencyId.Cash, Level = 1, Price = 100 }] };
        var colors = new ColorData { _ColorProperties = [] };
        var missions = new MissionData { _MissionId = MissionEnums.MissionId.Merge, _MissionProperties = [new() { Level = 0, QuantityTarget = 10 }] };

        // Each table here holds at most one record, so asking for another level shows the default:
        // -1 for a price, 0 for a speed.
        Assert.Equal(-1, prices.GetPrice(2));
        Assert.Equal(0f, shop.GetSpeed(2));
        // GetItem falls back to a real record where GetSpeed above yields 0, so the two answers
        // for a missing level differ within one table.
        Assert.Equal(0.5f, shop.GetItem(9).Speed);
        // A grid node without a record reads as locked at price 0, so the price must not be taken
        // as free without a look at the currency.
        Assert.Equal(CurrencyEnums.CurrencyId.Lock, grid.GetData(2).CurrencyId);
        Assert.Equal(0f, grid.GetData(2).Price);
        Assert.Equal(new System.Numerics.Vector4(1, 1, 1, 1), colors.GetColor(3));
        // A missing mission level yields a usable object, marked by level -1 and with an empty
        // reward list, so callers can loop over the rewards without a null check.
        Assert.Equal(-1, missions.GetMissionProperty(1).Level);
        Assert.Empty(missions.GetMissionProperty(1)._MissionReward);
        // The only record is level 0, and that level does not count as the maximum yet. Level 1,
        // one past the last record, does.
        Assert.True(missions.IsMaxLevel(1));
        Assert.False(missions.IsMaxLevel(0));
    }

    [Fact]
    public void Offline_share_walks_the_bands()
    {
        // The walk takes the first band whose Max_time is at least the time given. For 2 the first
        // band (up to 1) is passed over and the second (up to 3) gives 40 percent; 40 lies past
        // them all and keeps the last band's 50.
        var offline = new OfflineData
        {
            _OfflineProperties =
            [
                new() { Min_Time = 0, Max_time = 1, PercentProfit = 30 },
                new() { Min_Time = 1, Max_time = 3, PercentProfit = 40 },
                new() { Min_Time = 3, Max_time = 8, PercentProfit = 50 },
            ],
        };

        Assert.Equal(0.3f, offline.GetPercentProfit(0));
        Assert.Equal(0.3f, offline.GetPercentProfit(1)); // the first band ending at 1 stops the walk
        Assert.Equal(0.4f, offline.GetPercentProfit(2));
        Assert.Equal(0.5f, offline.GetPercentProfit(40));
        // The last band ends at 8 hours, and 8 × 3600 = 28800 seconds is the most that counts.
        // Ninety seconds is below that and comes back unchanged.
        Assert.Equal(28800d, offline.GetMaxSeconds(1_000_000_000d));
        Assert.Equal(90d, offline.GetMaxSeconds(90d));
    }

    /// <summary>
    /// Running sums are 0 and 5 for the level 3 record, 60 and 100 for the level 5 record. The
    /// cases below sit on both sides of these sums.
    /// </summary>
    private static readonly RandomReward s_boxes = new()
    {
        _RewardProperties =
        [
            new() { Level = 3, Details = [new() { ItemLevel = 1, Percent = 0 }, new() { ItemLevel = 2, Percent = 5 }] },
            new() { Level = 5, Details = [new() { ItemLevel = 3, Percent = 60 }, new() { ItemLevel = 4, Percent = 40 }] },
        ],
    };

    /// <summary>
    /// With level 5 and r = 60, the first sum fails because 60 &lt; 60 is false, and 60 &lt; 100
    /// picks item level 4. At r = 59 the first sum already wins.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 2)]   // weight 0 never wins: r = 0 < 0 fails
    [InlineData(3, 4, 2)]
    [InlineData(5, 59, 3)]
    [InlineData(5, 60, 4)]  // r < running sum
    [InlineData(9, 99, 4)]  // above every level: drawn from the last record
    [InlineData(4, 0, 1)]   // between levels, the last record is above: 1
    [InlineData(1, 0, 1)]
    public void Box_draw_picks_the_detail_whose_running_sum_exceeds_r(int level, int r, int expected)
    {
        // The source is static and is read during the draw, so the script must be in place before
        // the table is called.
        Rng.Source = new ScriptedRandom(r);
        Assert.Equal(expected, s_boxes.GetRandomItemLevel(level));
    }

    /// <summary>
    /// The running sums are 0, 25 and 55. The weights need not add up to 100.
    /// </summary>
    private static readonly WheelLuckyData s_wheel = new()
    {
        _WheelLuckyProperties =
        [
            new() { Id = RewardEnums.RewardId.Box, Quantity = 2, Percent = 0 },
            new() { Id = RewardEnums.RewardId.Diamonds, Quantity = 3, Percent = 25 },
            new() { Id = RewardEnums.RewardId.SpeedUp, Quantity = 90, Percent = 30 },
        ],
    };

    /// <summary>
    /// The comparison includes equality, unlike the box draw: r = 25 still belongs to Diamonds,
    /// whose sum is exactly 25, and only 26 moves on to SpeedUp.
    /// </summary>
    [Theory]
    [InlineData(0, RewardEnums.RewardId.Box)]       // weight 0 still wins at r = 0: sum ≥ r
    [InlineData(1, RewardEnums.RewardId.Diamonds)]
    [InlineData(25, RewardEnums.RewardId.Diamonds)]
    [InlineData(26, RewardEnums.RewardId.SpeedUp)]
    public void Wheel_draw_picks_the_first_sector_whose_running_sum_reaches_r(int r, RewardEnums.RewardId expected)
    {
        Rng.Source = new ScriptedRandom(r);
        Assert.Equal(expected, s_wheel.GetRandomReward());
    }

    [Fact]
    public void Wheel_lookups_by_id_and_index()
    {
        // The scripted 2 serves the Cash lookup below, which has no sector of its own and takes
        // the quantity of the one drawn, SpeedUp with 90.
        Rng.Source = new ScriptedRandom(2);
        Assert.Equal(3, s_wheel.GetQuantity(RewardEnums.RewardId.Diamonds));
        Assert.Equal(90, s_wheel.GetQuantity(RewardEnums.RewardId.Cash)); // no record: a random sector's (index 2)
        // A literal 3 does not convert to an enum, so this calls the overload that takes an index.
        // Index 3 is one past the last sector and yields 0.
        Assert.Equal(0, s_wheel.GetQuantity(3));
        Assert.Equal(2, s_wheel.GetIndexReward(RewardEnums.RewardId.SpeedUp));
        // A missing id gives 0, which is also the index of the Box sector, so the result alone
        // does not tell the two apart.
        Assert.Equal(0, s_wheel.GetIndexReward(RewardEnums.RewardId.Cash));
        Assert.Null(s_wheel.GetIcon(5));
    }

    [Fact]
    public void Bonus_draw_follows_the_wheel_rule()
    {
        // The running sums are 1 and 2. Under the strict rule of the box draw, r = 1 would fail on
        // the first sum and give RandomBox, so this one number tells the two rules apart.
        var bonus = new BonusData
        {
            _BonusProperties =
            [
                new() { BonusId = BonusEnums.BonusId.FreeCash, quantity = 60, Percents = 1 },
                new() { BonusId = BonusEnums.BonusId.RandomBox, quantity = 1, Percents = 1 },
            ],
        };

        Rng.Source = new ScriptedRandom(1);
        Assert.Equal(BonusEnums.BonusId.FreeCash, bonus.GetRandomBonus()); // r = 1: the first running sum (1) reaches it
        Assert.Equal(60, bonus.GetQuantity(BonusEnums.BonusId.FreeCash));
    }

    [Fact]
    public void Wave_steps_and_amounts()
    {
        var wave = new WaveEnemyData
        {
            WaveLevel = 1,
            MaxEnemyOnScreen = 3,
            wave_properties =
            [
                new() { WaveIndex = 1, EnemyId = EnemyEnums.EnemyId.Virus, EnemyAmount = 3, IsIncreaseEachLevelRound = true },
                new() { WaveIndex = 2, EnemyId = EnemyEnums.EnemyId.Virus, EnemyAmount = 40, IsIncreaseEachLevelRound = true },
                new() { WaveIndex = 3, EnemyId = EnemyEnums.EnemyId.Virus, EnemyAmount = 2 },
            ],
        };

        // Step numbers are clamped at both ends: 7 gives the last step (2 enemies) and 0 gives the
        // first (3).
        Assert.Equal(2, wave.GetWave(7).EnemyAmount);
        Assert.Equal(3, wave.GetWave(0).EnemyAmount);
        // The answer turns true only past the final step: with three steps, 3 is still false and 4
        // is true.
        Assert.True(wave.IsLastWave(4));
        Assert.False(wave.IsLastWave(3));
        Assert.Equal(3 + 40 + 2, wave.GetTotalEnemy(1));
        // The two growing steps triple here: 3 becomes 9, and 40 would become 120 but stops at
        // 100. The third has no growth flag and stays at 2, so the total is 111.
        Assert.Equal(9 + 100 + 2, wave.GetTotalEnemy(3)); // growth capped at 100 a step
        Assert.Equal(3 + 40 + 2, wave.GetTotalEnemy(0)); // never below the base amount
    }

    [Fact]
    public void Car_table_lookups()
    {
        var cars = new ItemNodeGroupData { _ItemNodeDatas = [new() { Level = 2 }, new() { Level = 5 }] };
        Assert.Equal(5, cars.GetDataItemWithLevel(5)!.Level);
        Assert.Equal(2, cars.GetDataItemWithLevel(9)!.Level); // no record: the first
        // An index outside the list, on either side, gives null, whereas an unknown level gives
        // the first car.
        Assert.Null(cars.GetDataWithIndex(2));
        Assert.Null(cars.GetDataWithIndex(-1));
        Assert.Equal(5, cars.GetMaxLevel());
        // A new table with no cars filled in must answer too, with null and a top level of 0, and
        // not throw.
        Assert.Null(new ItemNodeGroupData().GetDataItemWithLevel(1));
        Assert.Equal(0, new ItemNodeGroupData().GetMaxLevel());
    }

    [Fact]
    public void Icon_lookups_keep_the_first_record_and_yield_none_without_one()
    {
        var icons = new RewardIcon
        {
            _RewardIconProperties =
            [
                new() { Id = RewardEnums.RewardId.Box, Icon = "first" },
                new() { Id = RewardEnums.RewardId.Box, Icon = "second" },
            ],
        };
        var digits = new NumberIcon { number_properties = [new() { id = 7, icon = "seven" }] };

        Assert.Equal("first", icons.GetIcon(RewardEnums.RewardId.Box));
        Assert.Null(icons.GetIcon(RewardEnums.RewardId.Cash));
        Assert.Equal("seven", digits.GetIcon(7));
        // A negative id and one far above the table must both give null and not an index error,
        // however the lookup finds its record.
        Assert.Null(digits.GetIcon(-7));
        Assert.Null(digits.GetIcon(70_000));
    }
}
