/*
 * Keeps the state of the shop's car page and turns table values and the player's counters into
 * prices, earning and damage. InitParameters selects a level, loads its table values and ends in
 * RefreshData, which applies counters and discounts. RefreshAvailability then settles whether the
 * level is unlocked and whether it sells for diamonds, and RefreshEnabled runs both before drawing
 * a page that opens. From Start to OnDestroy the page also listens for coin changes, which update
 * its buttons and can light the shop's notice badge.
 */
using System.Globalization;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.State;
using static Tollvane.Game.Core.ViewParts;

namespace Tollvane.Game.Economy.Shop;

/// <summary>
/// The shop's car page: one car level at a time, browsable from 1 to 30, with its price, upgrade price, earning and
/// damage, a buy button and an upgrade button.
/// </summary>
public sealed partial class UIItemView : Behaviour
{
    /// <summary>
    /// Stands in for each name and figure on a locked level's page.
    /// </summary>
    public const string Unknown = "????";

    public CurrencyEnums.CurrencyId currency_id = CurrencyEnums.CurrencyId.Cash;

    public int level = 1;

    /// <summary>
    /// Current figures for the shown level, each an amount with its unit. RefreshData rebuilds
    /// them, and a purchase or an upgrade moves them on by one step.
    /// </summary>
    public double price;
    public int price_unit;
    public double price_upgrade;
    public int price_upgrade_unit;
    public double price_earning;
    public int price_earning_unit;
    public double damage_bullets;
    public int damage_bullets_unit;

    /// <summary>
    /// Starting values of the shown level, loaded by InitParameters. Purchases and upgrades leave
    /// them alone, so the current figures can be rebuilt from them at any time.
    /// </summary>
    public double price_data;
    public int price_unit_data;
    public double price_upgrade_data;
    public int price_unit_upgrade_data;
    public float profit_per_sec;
    public int profit_per_sec_unit;
    public float profit_per_upgrade_coefficient;
    public float price_buy_coefficient;
    public float price_upgrade_coefficient;
    public float damage_bullet_per_hit;
    public int damage_bullet_per_hit_unit;
    public float damage_bullet_coefficient;

    /// <summary>
    /// Fractions of one, not percentages: 0.15 means 15 percent off.
    /// </summary>
    public double discount_prices;
    public double discount_upgrade_prices;

    public float earning_value_percents;
    public float speed_value_percents;
    public float damage_value_percents;

    public string item_name = "";
    public int price_diamonds;
    public int number_buy_times;
    public int number_upgrade_times;
    public int total_items = GameConfig.TotalItem;

    public bool is_unlock;
    public bool is_can_buy;
    public bool is_use_diamond;

    /// <summary>The page is open.</summary>
    public bool is_enabled;

    /// <summary>
    /// True while the badge waits for the coins to reach the price noted in the two fields below.
    /// </summary>
    public bool is_enabled_notice;
    public double last_price_notice;
    public int last_price_unit_notice;

    /// <summary>The last level bought with coins here.</summary>
    public int last_level_buying = 1;

    /// <summary>
    /// Kept so that OnDestroy removes the very delegate that Start registered.
    /// </summary>
    private Action<object?>? _handleRefreshCoins;

    protected override void Start()
    {
        _handleRefreshCoins = OnRefreshUiCoins;
        ActionManagerExtension.RegisterActionEvent(this, ActionEnums.ActionID.RefreshUICoins, _handleRefreshCoins);
    }

    protected override void OnDestroy()
    {
        // The handler is null if Start never ran, and then there is nothing to remove.
        if (_handleRefreshCoins is not null)
        {
            ActionManagerExtension.RemoveActionEvent(this, ActionEnums.ActionID.RefreshUICoins, _handleRefreshCoins);
        }
    }

    /// <summary>Shows car level <paramref name="level"/>, bought in <paramref name="id"/> unless the level calls for diamonds.</summary>
    public void InitParameters(CurrencyEnums.CurrencyId id, int level)
    {
        currency_id = id;
        // A level out of range is pulled to the nearest end, so 0 becomes 1. The lookups below use
        // the clamped field, not the parameter that shares its name.
        this.level = Math.Clamp(level, 1, GameConfig.TotalItem);
        total_items = GameConfig.TotalItem;
        var data = Tables.ItemDataGroup.GetDataItemWithLevel(this.level);
        // Without a row, the price and profit fields keep their values, while the bars, bullet and
        // diamond price are still loaded.
        if (data is not null)
        {
            price_data = data.Prices;
            price_unit_data = data.PricesUnit;
            // FixNumber works on the page's own fields, so the table row isn't altered.
            Helper.FixNumber(ref price_data, ref price_unit_data);
            price_upgrade_data = data.PricesUpgrade;
            price_unit_upgrade_data = data.PricesUnitUpgrade;
            Helper.FixNumber(ref price_upgrade_data, ref price_unit_upgrade_data);
            profit_per_sec = data.ProfitPerSec;
            profit_per_sec_unit = data.ProfitPerSecUnit;
            profit_per_upgrade_coefficient = data.ProfitPerUpgradeCoefficient;
            price_buy_coefficient = data.PricesCoefficient;
            price_upgrade_coefficient = data.PriceUpgradeCoefficient;
        }

        var bars = Tables.ItemShopDetail.GetItem(this.level);
        earning_value_percents = bars.Earning;
        speed_value_percents = bars.Speed;
        damage_value_percents = bars.Damage;
        var bullet = Tables.BulletsData.GetBullets(this.level);
        damage_bullet_per_hit = bullet.Damage;
        damage_bullet_per_hit_unit = bullet.DamageUnit;
        damage_bullet_coefficient = bullet.DamageCoefficient;
        price_diamonds = Tables.ItemDiamondPrices.GetPrice(this.level);
        item_name = ApplicationLanguage.GetItemName(this.level);
        // Has to come last, because it combines the base prices and coefficients loaded above.
        RefreshData();
    }

    /// <summary>Counters, discounts and the prices, rate and damage they make.</summary>
    public void RefreshData()
    {
        // Counters and discounts are read first because both price calculations below depend on
        // them.
        number_buy_times = Counter(PlayerData.ShopItemProfitPercent);
        number_upgrade_times = Counter(PlayerData.ShopItemUpgradeProfitPercent);
        discount_prices = ShopPrices.Discount(EquipmentEnums.AbilityId.DiscountBuy);
        discount_upgrade_prices = ShopPrices.Discount(EquipmentEnums.AbilityId.DiscountUpgradeItems);
        // Starts from the table price each time, so calling RefreshData again doesn't stack growth
        // or discounts.
        ShopPrices.Grown(price_data, price_unit_data, discount_prices, price_buy_coefficient, number_buy_times, out price, out price_unit);
        ShopPrices.Grown(price_upgrade_data, price_unit_upgrade_data, discount_upgrade_prices, price_upgrade_coefficient, number_upgrade_times, out price_upgrade, out price_upgrade_unit);
        RefreshRate();
    }

    /// <summary>The shown level's availability: unlocked up to the highest car made, the top two for diamonds.</summary>
    public void RefreshAvailability()
    {
        var unlocked = PlayerData.LastLevelUnlocked;
        is_unlock = is_can_buy = level <= unlocked;
        // With 10 as the highest level unlocked, levels 1 to 8 sell for the page's currency, 9 and
        // 10 for diamonds, and 11 is locked.
        is_use_diamond = level > unlocked - 2;
    }

    /// <summary>Opens the page on the shown level.</summary>
    public void RefreshEnabled()
    {
        // From here on, coin changes refresh the buttons too. Data and availability are brought up
        // to date before RefreshUI, which only displays them.
        is_enabled = true;
        RefreshData();
        RefreshAvailability();
        RefreshUI(is_unlock, is_can_buy, is_use_diamond);
        RefreshLanguage();
    }

    public void OnRefreshUiCoins(object? parameter)
    {
        if (is_enabled)
        {
            RefreshInteract();
        }

        // Runs even while the page is closed, since the badge is there to call the player back to
        // the shop.
        CheckNotice();
    }

    /// <summary>Arms the shop badge on the shown level's upgrade price: always when it is out of reach, else half the time.</summary>
    public void RefreshNotice()
    {
        // Notes the price as it is now, so browsing to another level later doesn't move the
        // target.
        last_price_notice = price_upgrade;
        last_price_unit_notice = price_upgrade_unit;
        is_enabled_notice = Helper.IsShort(PlayerData.Coins, PlayerData.CoinUnit, last_price_notice, last_price_unit_notice)
            || Engine.Randomness.Rng.Value < 0.5f;
    }

    private void CheckNotice()
    {
        // Disarms before lighting the badge, so it is lit once and further coin changes do nothing
        // until RefreshNotice arms it again.
        if (is_enabled_notice && !Helper.IsShort(PlayerData.Coins, PlayerData.CoinUnit, last_price_notice, last_price_unit_notice))
        {
            is_enabled_notice = false;
            UI.Hud.UIGameManager.InstanceAwake()?.SetStateNoticeShop(true);
        }
    }

    private void RefreshRate()
    {
        // Earning grows by its coefficient once per upgrade: 10 at 1.2 gives 14.4 after two
        // upgrades. Damage follows the same rule with its own coefficient. Both start from the
        // table values and units, so repeated calls don't build on each other.
        price_earning = profit_per_sec * (double)MathF.Pow(profit_per_upgrade_coefficient, number_upgrade_times);
        price_earning_unit = profit_per_sec_unit;
        Helper.FixUnit(ref price_earning, ref price_earning_unit);
        damage_bullets = damage_bullet_per_hit * Math.Pow(damage_bullet_coefficient, number_upgrade_times);
        damage_bullets_unit = damage_bullet_per_hit_unit;
        Helper.FixUnit(ref damage_bullets, ref damage_bullets_unit);
    }

    /// <summary>
    /// Levels count from 1 and the lists from 0, so level 1 reads entry 0. A level beyond the list,
    /// or a negative entry, counts as 0.
    /// </summary>
    private int Counter(List<int> counters) => (uint)(level - 1) < (uint)counters.Count ? Math.Max(0, counters[level - 1]) : 0;

    /// <summary>
    /// Looked up on each use, so it follows the scene's current GameData, and it fails with a clear
    /// message when there is none.
    /// </summary>
    private static GameData Tables =>
        GameData.InstanceAwake() ?? throw new InvalidOperationException("The car page reads the tables of the scene's GameData, and the scene has none.");

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
