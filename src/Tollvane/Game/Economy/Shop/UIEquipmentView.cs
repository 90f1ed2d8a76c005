/*
 * Runs one shop card that sells levels of a single ability. InitUpgradeItems copies the table
 * record and the saved level into the fields, RefreshUpgrade derives the current price and bonus
 * from them, and RefreshUi writes the result to the widgets, so the three have to run in that
 * order. A tap goes through InteractUpgrade, which takes the payment, raises and saves the level,
 * repeats the last two steps and posts events for the rest of the game. Prices are an amount
 * paired with a unit, and neither half means much without the other.
 */
using System.Globalization;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;
using Tollvane.Game.Board;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.State;
using static Tollvane.Game.Core.ViewParts;

namespace Tollvane.Game.Economy.Shop;

/// <summary>One equipment card: the ability, its level, what the next level costs and what the ability gives now.</summary>
public sealed class UIEquipmentView : Behaviour
{
    public EquipmentEnums.AbilityId equipment_id;
    public int level_upgrade;
    /// <summary>
    /// Base price and unit from the table, before any growth. The price actually charged is
    /// price_real_upgrade, which RefreshUpgrade derives from these.
    /// </summary>
    public double price_upgrade;
    public int price_unit_upgrade;
    public double price_real_upgrade;
    public int price_unit_real_upgrade;
    public float price_coefficient_per_buy;
    public float profit_upgrade_value;
    public double profit_upgrade;
    public int profit_upgrade_unit;
    public int upgrade_from_level;
    public int upgrade_max_level;
    public CurrencyEnums.CurrencyId currency_id;

    public IEconomyArt? art;
    public Image? image_icon;
    public Image? image_currency;
    public Text? text_level;
    public Text? text_price;
    public Text? text_description;

    /// <summary>The player level the card waits for, shown while it is out of reach.</summary>
    public Text? text_require;

    public Button? button_upgrade;

    /// <summary>
    /// Loads the record and the level, but computes no price and writes no text, so RefreshUpgrade
    /// and RefreshUi have to follow.
    /// </summary>
    public void InitUpgradeItems(EquipmentEnums.AbilityId id)
    {
        equipment_id = id;
        // The scene's GameData comes first, and ConfigTables.Current serves when the scene has
        // none. A missing record throws here, before any price field is touched.
        var record = (GameData.InstanceAwake()?.EquipmentData ?? ConfigTables.Current.EquipmentGroupData).GetData(id)
            ?? throw new InvalidOperationException($"The equipment table has no record for {id}.");
        currency_id = record.CurrencyId;
        profit_upgrade_value = record.UpgradeValue;
        price_upgrade = record.Price;
        price_unit_upgrade = record.PriceUnit;
        price_coefficient_per_buy = record.PriceCoefficient;
        upgrade_from_level = record.UpgradeFromLevel;
        upgrade_max_level = record.MaxLevel;
        // The casts to uint fold the check for a negative id into the upper bound: -1 becomes
        // 4294967295 and fails the test. An ability without a saved entry, or with a negative one,
        // counts as level 0.
        level_upgrade = (uint)id < (uint)PlayerData.EquipmentUpgrade.Count ? Math.Max(0, PlayerData.GetEquipmentUpgrade((int)id)) : 0;
    }

    public void RefreshUpgrade()
    {
        // The price grows by the coefficient once per level: a base of 100 at 1.5 costs 100 at
        // level 0 and 337.5 at level 3.
        price_real_upgrade = price_upgrade * Math.Pow(price_coefficient_per_buy, level_upgrade);
        // FixUnit may change both values through ref, so the unit restarts from the table's unit
        // on each call. Otherwise its shifts would add up from one refresh to the next.
        price_unit_real_upgrade = price_unit_upgrade;
        Helper.FixUnit(ref price_real_upgrade, ref price_unit_real_upgrade);
        // The bonus grows in a straight line, unlike the price: 2.5 per level gives 10 at level 4
        // and nothing at level 0.
        profit_upgrade = profit_upgrade_value * level_upgrade;
        profit_upgrade_unit = 0;
    }

    /// <summary>Level at the cap: no price, and the button stays off.</summary>
    public bool IsMaxed => upgrade_max_level >= 1 && level_upgrade >= upgrade_max_level;

    /// <summary>
    /// Shows what RefreshUpgrade last stored and recomputes neither price nor bonus.
    /// </summary>
    public void RefreshUi()
    {
        SetText(text_level, ApplicationLanguage.Format("Text_description_lv", level_upgrade));
        SetText(text_price, IsMaxed ? ApplicationLanguage.GetText("Text_label_max") : PriceText());
        if (image_currency is not null)
        {
            image_currency.sprite = art?.Currency(currency_id);
            // At the cap the price text turns into the "max" label, so a currency icon beside it
            // would make no sense.
            image_currency.enabled = !IsMaxed;
        }

        if (image_icon is not null)
        {
            image_icon.sprite = art?.Ability(equipment_id);
        }

        if (text_require is not null)
        {
            var waiting = PlayerData.Level < upgrade_from_level;
            text_require.gameObject.SetActive(waiting);
            text_require.text = ApplicationLanguage.Format("Text_label_locked_level", upgrade_from_level);
        }

        RefreshLanguage();
        RefreshInteract();
    }

    public void RefreshLanguage()
    {
        // An ability without a text key gives null, and the description then keeps the text it
        // had.
        var name = equipment_id switch
        {
            EquipmentEnums.AbilityId.IncreaseEarnCoins => "Text_description_equip_earning",
            EquipmentEnums.AbilityId.DiscountBuy => "Text_description_equip_discount_buy",
            EquipmentEnums.AbilityId.DiscountUpgradeItems => "Text_description_equip_discount_upgrade",
            EquipmentEnums.AbilityId.IncreaseCritAmount => "Text_description_equip_crit_amount",
            EquipmentEnums.AbilityId.IncreaseCritRate => "Text_description_equip_crit_rate",
            EquipmentEnums.AbilityId.IncreaseDamage => "Text_description_equip_increase_damage",
            _ => null,
        };
        if (name is not null)
        {
            // The invariant culture keeps a point as the decimal mark in every language, and
            // "0.##" drops empty decimals: 2.5 stays "2.5" and 10 is "10".
            SetText(text_description, ApplicationLanguage.Format(name, profit_upgrade.ToString("0.##", CultureInfo.InvariantCulture)));
        }
    }

    public void RefreshInteract() => SetInteractable(button_upgrade, CanUpgrade());

    /// <summary>The current price in <paramref name="price"/> and <paramref name="unit"/>.</summary>
    public void GetPrice(out double price, out int unit)
    {
        price = price_real_upgrade;
        unit = price_unit_real_upgrade;
    }

    public bool CanUpgrade()
    {
        // The required level and the cap are tested before the balance, so being able to pay never
        // opens a locked or finished card.
        if (PlayerData.Level < upgrade_from_level || IsMaxed)
        {
            return false;
        }

        // Diamonds are compared as whole numbers without a unit, matching PriceText: a price of
        // 12.7 shows as 12, and 12 diamonds enable the button. The other balances are compared
        // together with their units.
        return currency_id switch
        {
            CurrencyEnums.CurrencyId.Diamonds => PlayerData.Diamonds >= Math.Truncate(price_real_upgrade),
            CurrencyEnums.CurrencyId.Coca => !Helper.IsShort(PlayerData.Coca, PlayerData.CocaUnit, price_real_upgrade, price_unit_real_upgrade),
            CurrencyEnums.CurrencyId.Cash => !Helper.IsShort(PlayerData.Coins, PlayerData.CoinUnit, price_real_upgrade, price_unit_real_upgrade),
            CurrencyEnums.CurrencyId.Bonus => true,
            _ => false,
        };
    }

    public void InteractUpgrade()
    {
        SoundManager.PlaySound(AudioEnums.SoundId.TapOnButton);
        // The payment comes before any change, so a refusal leaves the level, the save and the
        // price as they were.
        if (!ApplicationManager.IsMinusCurrency(price_real_upgrade, price_unit_real_upgrade, currency_id))
        {
            ApplicationManager.AlertNotEnoughCurrency(currency_id);
            return;
        }

        // The level has to rise before RefreshUpgrade, which derives both the next price and the
        // new bonus from it. RefreshUi then shows those results.
        level_upgrade++;
        PlayerData.SaveEquipmentUpgrade((int)equipment_id, level_upgrade);
        RefreshUpgrade();
        RefreshUi();
        // Picks the event that announces the changed ability. None means that nothing is posted.
        var action = equipment_id switch
        {
            EquipmentEnums.AbilityId.IncreaseEarnCoins => ActionEnums.ActionID.UpdateEarningCoins,
            EquipmentEnums.AbilityId.DiscountBuy => ActionEnums.ActionID.UpdateDiscountBuy,
            EquipmentEnums.AbilityId.IncreaseCritAmount or EquipmentEnums.AbilityId.IncreaseCritRate or EquipmentEnums.AbilityId.IncreaseDamage
                => ActionEnums.ActionID.RefreshEquipmentData,
            _ => ActionEnums.ActionID.None,
        };
        if (action != ActionEnums.ActionID.None)
        {
            ActionManagerExtension.PostActionEvent(this, action, null);
        }

        // Announces the spent currency. For Cash this is the coin event that UIItemView also
        // listens to, so the car page can recheck its buttons.
        UIItemView.PostRefresh(currency_id);
        if (image_icon is not null)
        {
            ShopManager.Shake(image_icon.transform);
            ShopManager.InstanceAwake()?.ShowLevelUp(image_icon.transform);
        }

        if (button_upgrade is not null)
        {
            ShopManager.Shake(button_upgrade.transform);
        }

        SoundManager.PlaySound(AudioEnums.SoundId.UpgradeLevelUp);
    }

    /// <summary>
    /// Diamond prices are shown as whole numbers with the fraction cut off, and the others as an
    /// amount with its unit.
    /// </summary>
    private string PriceText() => currency_id == CurrencyEnums.CurrencyId.Diamonds
        ? Math.Truncate(price_real_upgrade).ToString(CultureInfo.InvariantCulture)
        : BoardText.Amount(price_real_upgrade, price_unit_real_upgrade, 2);
}
