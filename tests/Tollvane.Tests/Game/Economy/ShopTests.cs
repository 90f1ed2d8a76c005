/*
 * Drives the shop through the page and card handlers, and in two tests through simulated taps,
 * then checks balances, counters, earning rates and what the page shows. Each test builds its own
 * EconomyHost, which puts ShopManager, the board and the earnings in place; saved progress is
 * passed as a seed, while balances are set on the static PlayerData afterwards. Because that state
 * is static, the class joins the static state collection. Prices and balances carry a unit, so
 * they are compared through EconomyHost.Amount.
 */
using Tollvane.Engine.Storage;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Economy.Shop;
using Tollvane.Game.State;
using Tollvane.Game.UI.Hud;
using Tollvane.Tests.Game.Board;

namespace Tollvane.Tests.Game.Economy;

/// <summary>The car page's prices and availability, buying and upgrading, equipment cards, and buying with the pointer.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class ShopTests
{
    [Theory]
    [InlineData(0, 152.0875)] // 100 × 1.15³
    [InlineData(5, 136.8788)] // a 2 % discount at level 5 takes 10 % off
    public void The_buy_price_grows_per_purchase_and_the_discount_comes_off_the_base(int discountLevel, double expected)
    {
        using var economy = new EconomyHost();
        var data = Tollvane.Game.Config.GameData.Instance!;
        // The discount is 2 per level with a maximum level of 0, and level 5 still counts in full,
        // so 0 does not cap it.
        data.EquipmentData = Equipment(EquipmentEnums.AbilityId.DiscountBuy, upgradeValue: 2, maxLevel: 0);
        PlayerData.SaveEquipmentUpgrade((int)EquipmentEnums.AbilityId.DiscountBuy, discountLevel);
        // Three earlier purchases make the exponent 3. Without a discount that gives 100 × 1.15³ =
        // 152.0875; at discount level 5 the base is first cut to 90, and 90 × 1.520875 = 136.8788.
        PlayerData.SaveItemProfitCoefficient(1, 3);
        var record = new ItemNodeData { Level = 1, Prices = 100, PricesCoefficient = 1.15f, PricesUpgrade = 400, PriceUpgradeCoefficient = 1.6f, ProfitPerUpgradeCoefficient = 1.15f, PerCircleTime = 2, ProfitPerSec = 1, Exp = 3 };

        ShopPrices.BuyPrice(record, out var price, out var unit);
        ShopPrices.UpgradePrice(record, out var upgrade, out var upgradeUnit);

        Assert.Equal(expected, EconomyHost.Amount(price, unit), 2);
        Assert.Equal(400, EconomyHost.Amount(upgrade, upgradeUnit), 3); // no upgrade discount, whatever the buy discount
    }

    [Theory]
    [InlineData(8, false, true)]
    [InlineData(9, true, true)]
    [InlineData(10, true, true)]
    [InlineData(11, true, false)]
    public void With_level_10_unlocked_the_top_two_cost_diamonds_and_above_is_locked(int level, bool diamonds, bool unlocked)
    {
        // The unlocked level has to be in the preferences before the host starts, so it goes in
        // through the seed.
        using var economy = new EconomyHost(dialogs: true, seed: () => Preferences.SetInt(PlayerData.KeyLevelUnlocked, 10));
        var shop = ShopManager.Instance!;
        var page = shop.cat_shop_view!;
        shop.EnableItemShop();
        // The page opens at level 1, so reaching level 8 takes seven steps.
        for (var i = 1; i < level; i++)
        {
            page.InteractNextItems();
        }

        Assert.Equal(level, page.level);
        Assert.Equal(diamonds, page.is_use_diamond);
        Assert.Equal(unlocked, page.is_unlock);
        Assert.Equal(unlocked ? Tollvane.Game.Core.ApplicationLanguage.GetItemName(level) : UIItemView.Unknown, page.text_name!.text);
        // A diamond price is shown as a bare number in the invariant culture, and a locked level
        // shows the same placeholder for its price as for its name.
        Assert.Equal(unlocked && diamonds ? BoardHost.Tables.ItemDiamondPrices.GetPrice(level).ToString(System.Globalization.CultureInfo.InvariantCulture) : unlocked ? page.text_price!.text : UIItemView.Unknown, page.text_price!.text);
        Assert.False(page.button_buy!.interactable && !unlocked);
    }

    [Fact]
    public void Browsing_stops_at_both_ends()
    {
        using var economy = new EconomyHost(dialogs: true);
        var page = ShopManager.Instance!.cat_shop_view!;
        page.InteractPreviousItems();
        Assert.Equal(1, page.level);
        // Forty steps would lead from level 1 to 41 if nothing stopped them, so the count must
        // stay large enough to overshoot GameConfig.TotalItem.
        for (var i = 0; i < 40; i++)
        {
            page.InteractNextItems();
        }

        Assert.Equal(GameConfig.TotalItem, page.level);
    }

    [Fact]
    public void Buying_on_a_full_board_alerts_and_takes_nothing()
    {
        using var economy = new EconomyHost(dialogs: true, seed: () =>
        {
            // Twenty cars fill the board, which is four columns by five rows.
            BoardHost.SeedRecord(BoardHost.DistinctCars(20));
            Preferences.SetInt(PlayerData.KeyLevelUnlocked, 20);
        });
        // Both balances are ample, so the refusal comes from the full board and not from a lack of
        // money.
        PlayerData.Coins = 1e6;
        PlayerData.Diamonds = 100;
        var page = ShopManager.Instance!.cat_shop_view!;
        ShopManager.Instance.EnableItemShop();

        page.InteractBuyItems();

        // The purchase counter must stay at 0 as well, since it drives the price: a refused
        // purchase that raised it would make the next one dearer.
        Assert.Equal((1e6, 100, 0), (PlayerData.Coins, PlayerData.Diamonds, PlayerData.GetNumberBuyItemProfitCoefficient(1)));
        Assert.Contains(economy.Host.LogSink.Entries, e => e.Message.Contains(Tollvane.Game.Core.ApplicationLanguage.GetText("Text_description_no_more_park"), StringComparison.Ordinal));
    }

    [Fact]
    public void An_upgrade_pays_raises_the_count_re_rates_the_cars_and_raises_the_next_price()
    {
        using var economy = new EconomyHost(dialogs: true, seed: () =>
        {
            // Both cars stand in row 1, because row 0 is the front row and earns nothing; the rate
            // compared below would otherwise be zero.
            BoardHost.SeedRecord((0, 1, 1, -1), (1, 1, 1, -1));
            Preferences.SetInt(PlayerData.KeyLevelUnlocked, 3);
        });
        PlayerData.Coins = 1000;
        var page = ShopManager.Instance!.cat_shop_view!;
        ShopManager.Instance.EnableItemShop();
        var rate = economy.Earnings._ProfitPerSec;

        page.InteractUpgradeItems();

        // The upgrade costs 400 of the 1000 coins. The next one costs 400 × 1.6 = 640, more than
        // the 600 left, which is why the button ends up disabled.
        Assert.Equal(600, PlayerData.Coins, 3);
        Assert.Equal(1, PlayerData.GetNumberUpgradeItemProfitCoefficient(1));
        Assert.Equal(640, EconomyHost.Amount(page.price_upgrade, page.price_upgrade_unit), 2);
        Assert.Equal(rate * 1.15, economy.Earnings._ProfitPerSec, 4);
        // The car already on the board takes the new upgrade level too, not just the saved
        // counter.
        Assert.Equal(1, economy.Car(0, 1).level_upgrade);
        Assert.False(page.button_upgrade!.interactable);
    }

    /// <summary>
    /// At level 5 of 5 the card is finished, while a maximum of 0 means no cap, so level 40 can
    /// still go up.
    /// </summary>
    [Theory]
    [InlineData(5, 5, false)]
    [InlineData(0, 40, true)]
    public void An_equipment_card_stops_at_its_cap(int maxLevel, int level, bool upgradable)
    {
        using var economy = new EconomyHost(dialogs: true);
        // A large balance keeps the price from being the reason an upgrade is refused.
        PlayerData.Coins = 1e12;
        var card = new Engine.Scenes.GameObject("Card").AddComponent<UIEquipmentView>();
        card.text_price = card.gameObject.AddComponent<Engine.UI.Text>();
        card.InitUpgradeItems(EquipmentEnums.AbilityId.IncreaseEarnCoins);
        // The cap and level are set after InitUpgradeItems so that they replace its values, and
        // both refreshes then run on the numbers of this case.
        card.upgrade_max_level = maxLevel;
        card.level_upgrade = level;
        card.RefreshUpgrade();
        card.RefreshUi();

        Assert.Equal(upgradable, card.CanUpgrade());
        Assert.Equal(!upgradable, card.text_price.text == Tollvane.Game.Core.ApplicationLanguage.GetText("Text_label_max"));
    }

    [Fact]
    public void The_open_pages_tab_stands_out_and_a_press_on_the_other_tab_swaps_them()
    {
        using var economy = new EconomyHost(dialogs: true);
        var shop = ShopManager.Instance!;
        shop.EnableItemShop();
        economy.Host.StepFrame();
        var cars = EconomyHost.ButtonNamed(shop, "TabCars").GetComponent<Engine.UI.Image>()!;
        var equipment = EconomyHost.ButtonNamed(shop, "TabEquipment").GetComponent<Engine.UI.Image>()!;
        AssertTab(shop, cars, selected: true);
        AssertTab(shop, equipment, selected: false);
        // If both states shared one sprite, the sprite checks in AssertTab would pass whichever
        // tab was open.
        Assert.NotSame(shop.tab_selected_sprite, shop.tab_idle_sprite);

        economy.TapUi(equipment);

        Assert.True(ShopManager.IsEnableEquipmentShop);
        AssertTab(shop, cars, selected: false);
        AssertTab(shop, equipment, selected: true);
    }

    /// <summary>
    /// Checks the three signs of a tab's state together: sprite, scale and label weight. The tab
    /// needs a child called "Label" with a text on it, or the lookup fails.
    /// </summary>
    private static void AssertTab(ShopManager shop, Engine.UI.Image tab, bool selected)
    {
        Assert.Same(selected ? shop.tab_selected_sprite : shop.tab_idle_sprite, tab.sprite);
        Assert.Equal(selected ? ShopManager.TabSelectedScale : ShopManager.TabIdleScale, tab.transform.localScale.X);
        var label = tab.transform.Find("Label")!.GetComponent<Engine.UI.Text>()!;
        Assert.Equal(selected ? Engine.Rendering.FontStyle.Bold : Engine.Rendering.FontStyle.Normal, label.fontStyle);
    }

    [Fact]
    public void An_earnings_card_bought_raises_the_shown_rate()
    {
        // A car in an earning row is needed: with a rate of zero, the comparison at the end would
        // hold even if the card did nothing.
        using var economy = new EconomyHost(dialogs: true, seed: () => BoardHost.SeedRecord((0, 1, 5, -1)));
        PlayerData.Coins = 1e9;
        var shop = ShopManager.Instance!;
        shop.EnableEquipmentShop();
        var card = shop.equipment_view_list.First(c => c.equipment_id == EquipmentEnums.AbilityId.IncreaseEarnCoins);
        var before = economy.Earnings._RealProfitPerSec;

        card.InteractUpgrade();

        Assert.Equal(1, PlayerData.GetEquipmentUpgrade((int)EquipmentEnums.AbilityId.IncreaseEarnCoins));
        // The card's value is a percentage, so a value of 5 would multiply the earlier rate by
        // 1.05.
        Assert.Equal(before * (1 + (card.profit_upgrade_value / 100)), economy.Earnings._RealProfitPerSec, 3);
    }

    [Fact]
    public void A_player_buys_a_car_with_the_pointer_and_the_top_levels_cost_diamonds()
    {
        // With level 4 unlocked, levels 3 and 4 cost diamonds and level 2 costs coins. The
        // messages are built as well, so that the refusal text can be read from MessageManager.
        using var economy = new EconomyHost(dialogs: true, seed: () => Preferences.SetInt(PlayerData.KeyLevelUnlocked, 4),
            arrange: _ => Tollvane.Content.Hud.HudScene.BuildMessages());
        PlayerData.Diamonds = 50;
        PlayerData.Coins = 1e6;
        var shop = ShopManager.Instance!;
        economy.TapUi(EconomyHost.ButtonNamed("Shop"));
        Assert.True(shop.IsOpen);
        var page = shop.cat_shop_view!;
        page.InteractNextItems();
        page.InteractNextItems();
        Assert.Equal(3, page.level);

        economy.TapUi(page.button_buy!);
        economy.Board.Settle(2);

        Assert.Equal(50 - BoardHost.Tables.ItemDiamondPrices.GetPrice(3), PlayerData.Diamonds);
        Assert.Equal(1e6, PlayerData.Coins);
        Assert.Equal(1, PlayerData.GetNumberBuyItemProfitCoefficient(3));
        // The bought car arrives as a box in a free place. The index runs through all twenty
        // places, column by i % 4 and row by i / 4: 6 is column 2, row 1.
        Assert.Contains(Enumerable.Range(0, 20), i => economy.Game._ItemNode[i % 4][i / 4] is Tollvane.Game.Board.BoxBehaviour);

        page.InteractPreviousItems();
        economy.TapUi(page.button_buy!); // level 2: coins
        // This is the first level 2 purchase, so the bare table price is taken with no growth on
        // it.
        Assert.Equal(1e6 - (double)BoardHost.Tables.ItemNodeGroupData.GetDataItemWithLevel(2)!.Prices, EconomyHost.Amount(PlayerData.Coins, PlayerData.CoinUnit), 2);

        PlayerData.Diamonds = 1;
        page.InteractNextItems();
        Assert.False(page.button_buy!.interactable);
        // The handler is called directly because the button is disabled; it must refuse by itself,
        // leave the diamond in place and say why.
        page.InteractBuyItems();
        Assert.Equal(1, PlayerData.Diamonds);
        Assert.Equal(Tollvane.Game.Core.ApplicationLanguage.GetText("Text_description_not_enough_diamonds"), MessageManager.Instance!.Message);

        economy.TapUi(EconomyHost.ButtonNamed(shop, "Close"));
        Assert.False(shop.IsOpen);
        // Closing the shop has to hand touch input back to the board.
        Assert.True(economy.Game._IsTouchReady);
    }

    /// <summary>
    /// Builds a new equipment table in which the record for the given ability gets the new value
    /// and cap; its price and currency are carried over, and the other records are reused as they
    /// are.
    /// </summary>
    private static EquipmentGroupData Equipment(EquipmentEnums.AbilityId id, float upgradeValue, int maxLevel)
    {
        var records = BoardHost.Tables.EquipmentGroupData._EquipmentData
            .Select(r => r.AbilityId == id ? new EquipmentData { AbilityId = id, CurrencyId = r.CurrencyId, UpgradeValue = upgradeValue, Price = r.Price, PriceCoefficient = r.PriceCoefficient, UpgradeFromLevel = r.UpgradeFromLevel, MaxLevel = maxLevel } : r)
            .ToArray();
        return new EquipmentGroupData { _EquipmentData = records };
    }
}
