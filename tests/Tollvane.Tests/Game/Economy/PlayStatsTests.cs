/*
 * Checks the figures PlayStats.Refresh works out for a seeded board against rates and prices
 * fetched directly from EarningManager and ShopPrices. Amounts are pairs of value and unit, so
 * EconomyHost.Amount turns each pair into one number before adding or comparing. The figures
 * belong to the last Refresh, so it is called again once the balance has changed.
 */
using Tollvane.Game.Economy.Earnings;
using Tollvane.Game.Economy.Shop;
using Tollvane.Game.State;
using Tollvane.Tests.Game.Board;

namespace Tollvane.Tests.Game.Economy;

[Collection(StaticStateCollection.Name)]
public sealed class PlayStatsTests
{
    [Fact]
    public void RowsAndLevelsCountWhatIsPaidTheFrontRowItsDamageAndTheWaitForTheNextCar()
    {
        using var economy = new EconomyHost(seed: () => BoardHost.SeedRecord((0, 0, 3, -1), (1, 2, 3, -1), (2, 2, 5, -1), (3, 4, 5, -1)));
        PlayerData.Coins = 0;
        PlayerData.CoinUnit = 0;
        var items = BoardHost.Tables.ItemNodeGroupData;
        EarningManager.GetCarRate(items.GetDataItemWithLevel(3)!, out var rate3, out var unit3);
        EarningManager.GetCarRate(items.GetDataItemWithLevel(5)!, out var rate5, out var unit5);
        var stats = new PlayStats();

        stats.Refresh();

        Assert.Equal(EconomyHost.Amount(rate3, unit3) + EconomyHost.Amount(rate5, unit5), EconomyHost.Amount(stats.RowRate[2], stats.RowUnit[2]), 3);
        Assert.Equal(EconomyHost.Amount(rate5, unit5), EconomyHost.Amount(stats.RowRate[4], stats.RowUnit[4]), 3);
        Assert.Equal(0, stats.RowRate[0]);
        // Two level 3 cars are seeded but one counts: the car in row 0 earns nothing and shows up
        // as front level and damage instead.
        Assert.Equal((1, 2), (stats.LevelCount[3], stats.LevelCount[5]));
        Assert.Equal(3, stats.FrontLevel[0]);
        Assert.True(stats.FrontDamage[0] > 0);
        Assert.Equal(0, stats.FrontLevel[1]);

        ShopPrices.BuyPrice(items.GetDataItemWithLevel(1)!, out var price, out var priceUnit);
        var total = EconomyHost.Amount(stats.TotalRate, stats.TotalUnit);
        // With an empty balance the wait is the whole price over the total rate, rounded up to
        // full seconds.
        Assert.Equal(Math.Ceiling(EconomyHost.Amount(price, priceUnit) / total), stats.SecondsToQuickBuy);

        PlayerData.Coins = price * 2;
        PlayerData.CoinUnit = priceUnit;
        stats.Refresh();
        Assert.Equal(0, stats.SecondsToQuickBuy);
    }
}
