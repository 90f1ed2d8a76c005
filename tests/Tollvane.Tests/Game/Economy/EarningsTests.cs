/*
 * Checks what cars pay per cycle, per tap and per kill, and how the running rate in EarningManager
 * follows cars that join, are upgraded, merge or leave. Each test seeds a board through
 * EconomyHost, acts on a car, the board or the manager, then reads either the rate fields or the
 * change in EconomyHost.Coins, which folds value and unit into one number. The balance and stored
 * progress are static, so payouts are measured as differences from a reading taken just before.
 * The shared collection keeps these tests from running in parallel with others that touch the same
 * state.
 */
using Tollvane.Engine.Storage;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.Economy.Earnings;
using Tollvane.Game.State;
using Tollvane.Tests.Game.Board;

namespace Tollvane.Tests.Game.Economy;

/// <summary>Cycle pay, taps, the earnings multiplier and the profit per second kept as cars come and go.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class EarningsTests
{
    private static ItemNodeData Record(float profit, float cycle, float coefficient, int unit = 0) => new()
    {
        ItemPoolId = PoolEnums.PoolId.Item_1,
        Level = 1,
        ProfitPerSec = profit,
        ProfitPerSecUnit = unit,
        PerCircleTime = cycle,
        ProfitPerUpgradeCoefficient = coefficient,
        Prices = 100,
        PricesCoefficient = 1.1f,
        PricesUpgrade = 400,
        PriceUpgradeCoefficient = 1.6f,
        Exp = 3,
    };

    /// <summary>
    /// First row: 10 × 5 × 1.2² = 72 for the cycle and a tenth of it, 7.2, for the tap. Second row:
    /// 0.1 × 2 = 0.2 is raised to 1, and so is the tap's 0.02.
    /// </summary>
    [Theory]
    [InlineData(10f, 5f, 1.2f, 2, 72.0, 7.2)] // ten a second for five, two upgrades of 1.2
    [InlineData(0.1f, 2f, 1f, 0, 1.0, 1.0)] // below one coin pays one
    public void A_cycle_pays_rate_times_cycle_and_a_tap_a_tenth(float profit, float cycle, float coefficient, int upgrades, double perCycle, double perTap)
    {
        using var economy = new EconomyHost(seed: () => BoardHost.SeedRecord((0, 1, 1, -1)));
        var car = economy.Car(0, 1);
        // Taken off the idle register before its record is swapped, so that no cycle of its own
        // pays while Settle runs time for the tap below.
        car.IdleUnRegister();
        car._ItemNodeData = Record(profit, cycle, coefficient);
        car.level_upgrade = upgrades;

        var before = EconomyHost.Coins;
        car.EarnCoins();
        Assert.Equal(perCycle, EconomyHost.Coins - before, 4);

        before = EconomyHost.Coins;
        car.TouchHit();
        economy.Board.Settle(2);
        Assert.Equal(perTap, EconomyHost.Coins - before, 4);
    }

    /// <summary>
    /// A bonus of 20 percent gives 1.2 and a boost of 4 gives 1 + 4 = 5, so 100 becomes 100 × 1.2 ×
    /// 5 = 600.
    /// </summary>
    [Theory]
    [InlineData(100.0, 0, 600.0, 0)]
    [InlineData(5000.0, 1, 30000.0, 1)] // five million a second: the same factors in unit 1
    public void The_multiplier_applies_the_equipment_bonus_and_the_boost(double value, int unit, double expected, int expectedUnit)
    {
        using var economy = new EconomyHost();
        economy.Earnings.profit_data = 20;
        Contains.MultiRewardFromLuckyWheel = 4f;

        economy.Earnings.GetRealEarning(ref value, ref unit);

        // Both sides are folded to plain amounts, so 30000 in unit 1 and 30 in unit 2 count as
        // equal. The test fixes the amount, not how it is split between value and unit.
        Assert.Equal(EconomyHost.Amount(expected, expectedUnit), EconomyHost.Amount(value, unit), 3);
    }

    [Fact]
    public void Only_cars_off_the_base_row_pay_cycles_but_every_car_counts_in_the_rate()
    {
        // The second number is the row: one car stands on base row 0, the other on row 2. Both are
        // level 3, so the rate must be twice that level's.
        using var economy = new EconomyHost(seed: () => BoardHost.SeedRecord((0, 0, 3, -1), (1, 2, 3, -1)));
        var rate = BoardHost.Tables.ItemNodeGroupData.GetDataItemWithLevel(3)!.ProfitPerSec;
        Assert.Equal(2 * rate, economy.Earnings._ProfitPerSec, 3);

        var before = EconomyHost.Coins;
        economy.Host.RunFor(30);

        var cycle = BoardHost.Tables.ItemNodeGroupData.GetDataItemWithLevel(3)!.PerCircleTime;
        // Dividing by one car's pay per cycle turns coins into a count of cycles. Were the base
        // row car paying too, the count would come out about twice as high.
        var cycles = (EconomyHost.Coins - before) / (rate * cycle);
        // The lower bound gives up one second for the staggered start. With a cycle of 5 seconds
        // the range would be 5 to 6.
        Assert.InRange(cycles, Math.Floor((30 - 1) / cycle), Math.Ceiling(30 / cycle)); // one car, staggered start
    }

    [Fact]
    public void An_upgrade_re_rates_the_cars_of_its_level_and_leaving_takes_away_what_joining_added()
    {
        using var economy = new EconomyHost(seed: () => BoardHost.SeedRecord((0, 1, 1, -1), (1, 1, 1, -1), (2, 1, 2, -1)));
        var one = BoardHost.Tables.ItemNodeGroupData.GetDataItemWithLevel(1)!;
        var two = BoardHost.Tables.ItemNodeGroupData.GetDataItemWithLevel(2)!;

        // Saving only stores the upgrade count; the event posted next, with the level as its
        // argument, is what makes the registered cars take it up.
        PlayerData.SaveItemUpgradeProfitCoefficient(1, 1);
        ActionManagerExtension.PostActionEvent(this, ActionEnums.ActionID.RefreshUpgradeItems, 1);
        // The car leaves after its rate was raised, so the raised rate has to come off. Taking off
        // the rate it joined with would leave the total too high.
        economy.Car(0, 1).SetDisable();

        var upgraded = one.ProfitPerSec * (double)MathF.Pow(one.ProfitPerUpgradeCoefficient, 1);
        Assert.Equal(upgraded + two.ProfitPerSec, economy.Earnings._ProfitPerSec, 6);
        Assert.Equal(economy.Earnings._ProfitPerSec, economy.Earnings._RealProfitPerSec, 6);

        // A snapshot names no level: every registered car is re-rated.
        PlayerData.SaveItemUpgradeProfitCoefficient(2, 2);
        ActionManagerExtension.PostActionEvent(this, ActionEnums.ActionID.RefreshUpgradeItems, null);
        // The power is computed in float and only then widened. A power taken in double could
        // differ in its last digits and miss the six decimals compared here.
        var rated = upgraded + (two.ProfitPerSec * (double)MathF.Pow(two.ProfitPerUpgradeCoefficient, 2));
        Assert.Equal(rated, economy.Earnings._ProfitPerSec, 6);

        economy.Car(1, 1).SetDisable();
        economy.Car(2, 1).SetDisable();
        // Compared without tolerance: once the last car has left, rate and unit must be exactly
        // zero, with no rounding residue from earlier additions and subtractions.
        Assert.Equal((0d, 0), (economy.Earnings._ProfitPerSec, economy.Earnings._ProfitUnit));
    }

    [Fact]
    public void A_merge_keeps_the_rate_in_step_with_the_board_and_a_kill_pays_through_the_multiplier()
    {
        using var economy = new EconomyHost(seed: () => BoardHost.SeedRecord((0, 1, 4, -1), (2, 3, 4, -1)));
        economy.Board.DragAndDrop(economy.Board.Cell(0, 1), economy.Board.Cell(2, 3));
        economy.Board.Settle();

        Assert.Equal(5, economy.Board.LevelAt(2, 3));
        // Two level 4 cars became one of level 5, so both old rates must be gone and only the new
        // one added.
        Assert.Equal(BoardHost.Tables.ItemNodeGroupData.GetDataItemWithLevel(5)!.ProfitPerSec, economy.Earnings._ProfitPerSec, 3);
        Assert.Single(GameIdleAction.Instance!.idle_object);

        economy.Earnings.profit_data = 50;
        var before = EconomyHost.Coins;
        var enemy = new Engine.Scenes.GameObject("Enemy").AddComponent<Tollvane.Game.Combat.VirusEnemy>();
        // Coefficients of 1 in round 1 leave the drop at 4 coins; the 50 percent bonus makes it 4
        // × 1.5 = 6.
        enemy.enemy_data = new EnemyData { GoldDrop = 4, GoldCoefficient = 1, Hp = 1, HpCoefficient = 1, SpeedMoving = 1 };
        enemy.level_round_enemy = 1;
        enemy.InstanceDropGold();
        Assert.Equal(6, EconomyHost.Coins - before, 6);
    }

    [Fact]
    public void Stored_progress_out_of_range_is_clamped_and_logged()
    {
        using var economy = new EconomyHost(playerLevel: 999, seed: () =>
        {
            Preferences.SetInt(PlayerData.KeyExp, -5);
            // The key's suffix counts from 0, while the getter below is asked for level 1.
            Preferences.SetInt("ShopBuyTimeItem-0", -3);
        });

        Assert.Equal(GameConfig._MaxLevel, PlayerData.Level);
        Assert.Equal(0, PlayerData.Exp);
        Assert.Equal(0, PlayerData.GetNumberBuyItemProfitCoefficient(1));
        // One entry for each value out of range: the player level, the experience and the purchase
        // count.
        Assert.Equal(3, economy.Host.LogSink.Entries.Count(e => e.Message.Contains("[TLV][PlayerData] stored", StringComparison.Ordinal)));
    }
}
