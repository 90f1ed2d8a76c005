/*
 * Draws the shop's car page and answers its taps, working on the figures that InitParameters and
 * RefreshData prepare. RefreshUI writes the whole page for the shown level and RefreshInteract
 * sets the two buttons, so prices and availability flags must be current before either runs. A tap
 * on buy or upgrade takes the payment first, then grows the price, raises and saves the counter,
 * redraws and posts events. The next and previous buttons go through Browse, which loads the
 * neighbouring level before redrawing. PostRefresh also serves the equipment cards.
 */
using System.Numerics;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;
using Tollvane.Game.Board;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.State;
using Tollvane.Game.UI.Hud;
using static Tollvane.Game.Core.ViewParts;

namespace Tollvane.Game.Economy.Shop;

public sealed partial class UIItemView
{
    /// <summary>
    /// Source of the car and currency sprites. While it is null, the images are given a null
    /// sprite.
    /// </summary>
    public IEconomyArt? art;

    public Image? image_icon;

    public Image? image_currency;

    public Image? bar_earning;

    public Image? bar_speed;

    public Image? bar_damage;

    public Text? text_name;

    public Text? text_page;

    public Text? text_upgrade_level;

    public Text? text_earning;

    public Text? text_damage;

    public Text? text_price;

    public Text? text_price_upgrade;

    /// <summary>
    /// The banners show only while their discount is above zero; see Banner.
    /// </summary>
    public Transform? banner_buy;

    public Text? text_banner_buy;

    public Transform? banner_upgrade;

    public Text? text_banner_upgrade;

    public Button? button_buy;

    public Button? button_upgrade;

    public Text? label_earning;

    public Text? label_speed;

    public Text? label_damage;

    public Text? label_buy;

    public Text? label_upgrade;

    /// <summary>Where the tap effect plays on a purchase (the currency icon).</summary>
    public Transform? transform_currency;

    /// <summary>The upgrade price label, where the tutorial points and an upgrade's tap effect plays.</summary>
    public Transform? transform_upgrade_price;

    /// <summary>Writes the page for the shown level, locked or not.</summary>
    public void RefreshUI(bool is_unlock, bool is_can_buy, bool is_use_diamond)
    {
        // Written before the lock check, so a locked page still tells the player where it stands
        // in the list, as in "7/30".
        SetText(text_page, string.Concat(Number(level), "/", Number(total_items)));
        if (image_icon is not null)
        {
            image_icon.sprite = art?.Car(level);
            // The near-black tint turns a locked car into a silhouette, while white leaves the
            // sprite in its own colours.
            image_icon.color = is_unlock ? Color.white : new Color(0.02f, 0.02f, 0.05f, 1f);
        }

        // A locked level gives away none of its figures. The early return also skips
        // RefreshInteract, which is why both buttons are switched off here.
        if (!is_unlock)
        {
            SetFill(bar_earning, 0f);
            SetFill(bar_speed, 0f);
            SetFill(bar_damage, 0f);
            SetText(text_name, Unknown);
            SetText(text_earning, Unknown);
            SetText(text_upgrade_level, Unknown);
            SetText(text_price, Unknown);
            SetText(text_price_upgrade, Unknown);
            SetText(text_damage, Unknown);
            SetShown(banner_buy, false);
            SetShown(banner_upgrade, false);
            SetInteractable(button_buy, false);
            SetInteractable(button_upgrade, false);
            return;
        }

        SetFill(bar_earning, earning_value_percents);
        SetFill(bar_speed, speed_value_percents);
        SetFill(bar_damage, damage_value_percents);
        SetText(text_name, item_name);
        Banner(banner_buy, text_banner_buy, discount_prices);
        Banner(banner_upgrade, text_banner_upgrade, discount_upgrade_prices);
        // The diamond price is a plain whole number from its own table, while the other price
        // carries a unit and is shortened to two decimals. The icon has to change along with it.
        if (is_use_diamond)
        {
            SetText(text_price, Number(price_diamonds));
            SetIcon(CurrencyEnums.CurrencyId.Diamonds);
        }
        else
        {
            SetText(text_price, BoardText.Amount(price, price_unit, 2));
            SetIcon(currency_id);
        }

        SetText(text_price_upgrade, BoardText.Amount(price_upgrade, price_upgrade_unit, 2));
        SetText(text_earning, ApplicationLanguage.Format("Text_description_earning_each_sec", BoardText.Cash(price_earning, price_earning_unit, 2)));
        SetText(text_upgrade_level, ApplicationLanguage.Format("Text_description_lv", number_upgrade_times));
        SetText(text_damage, ApplicationLanguage.Format("Text_description_damage_each_hit", BoardText.Amount(damage_bullets, damage_bullets_unit, 2)));
        // RefreshInteract reads the fields is_unlock and is_use_diamond, not this method's
        // parameters of the same names, so callers should pass the fields' values to keep text and
        // buttons in agreement.
        RefreshInteract();
    }

    /// <summary>Buy and upgrade buttons by what the player can pay.</summary>
    public void RefreshInteract()
    {
        // Needed here as well as in RefreshUI, because a coin change calls this method directly,
        // even while a locked level is shown.
        if (!is_unlock)
        {
            SetInteractable(button_buy, false);
            SetInteractable(button_upgrade, false);
            return;
        }

        // The diamond flag overrides currency_id: a level sold for diamonds is weighed against the
        // diamond balance even when the page was opened for Cash.
        var buy = is_use_diamond ? PlayerData.Diamonds >= price_diamonds : CanPay(currency_id, price, price_unit, price_diamonds);
        SetInteractable(button_buy, buy);
        // Bonus needs no balance. Otherwise the coin balance decides, compared together with its
        // unit.
        var upgrade = currency_id == CurrencyEnums.CurrencyId.Bonus || !Helper.IsShort(PlayerData.Coins, PlayerData.CoinUnit, price_upgrade, price_upgrade_unit);
        SetInteractable(button_upgrade, upgrade);
    }

    /// <summary>
    /// Writes the fixed captions, which are the same for every level. The translated figures come
    /// from RefreshUI.
    /// </summary>
    public void RefreshLanguage()
    {
        SetText(label_earning, ApplicationLanguage.GetText("Text_label_earning"));
        SetText(label_speed, ApplicationLanguage.GetText("Text_label_speed"));
        SetText(label_damage, ApplicationLanguage.GetText("Text_label_damage"));
        SetText(label_buy, ApplicationLanguage.GetText("Text_label_buy"));
        SetText(label_upgrade, ApplicationLanguage.GetText("Text_label_upgrade"));
    }

    public void InteractBuyItems()
    {
        SoundManager.PlaySound(AudioEnums.SoundId.TapOnButton);
        if (!is_can_buy)
        {
            return;
        }

        // Room on the board is checked before any payment, so a full board costs the player
        // nothing. A scene without a board is treated like a full one.
        var board = GameManager.InstanceAwake();
        if (board is null || !board.IsFreeIndexGrid())
        {
            ApplicationManager.AlertNoMorePark();
            return;
        }

        // This path charges diamonds without changing currency_id, and it returns so that the
        // purchase isn't charged a second time below.
        if (is_use_diamond)
        {
            if (ApplicationManager.IsMinusCurrency(price_diamonds, 0, CurrencyEnums.CurrencyId.Diamonds))
            {
                OnBuyCompleted(CurrencyEnums.CurrencyId.Diamonds);
                ActionManagerExtension.PostActionEvent(this, ActionEnums.ActionID.RefreshUIDiamonds, null);
                TapEffect(transform_currency);
            }
            else
            {
                ApplicationManager.AlertNotEnoughCurrency(CurrencyEnums.CurrencyId.Diamonds);
            }

            return;
        }

        // A diamond price has no unit, so 0 is passed with it.
        var (value, unit) = currency_id == CurrencyEnums.CurrencyId.Diamonds ? (price_diamonds, 0) : (price, price_unit);
        if (!ApplicationManager.IsMinusCurrency(value, unit, currency_id))
        {
            ApplicationManager.AlertNotEnoughCurrency(currency_id);
            return;
        }

        // The price grows before the event goes out, so OnRefreshUiCoins weighs the remaining
        // coins against the next price, not the one just paid.
        OnBuyCompleted(currency_id);
        PostRefresh(currency_id);
        if (currency_id == CurrencyEnums.CurrencyId.Cash)
        {
            TapEffect(transform_currency);
        }
    }

    public void InteractUpgradeItems()
    {
        SoundManager.PlaySound(AudioEnums.SoundId.TapOnButton);
        if (!is_can_buy)
        {
            return;
        }

        // A refused payment leaves before OnUpgradeCompleted, so neither the counter nor the price
        // moves.
        if (!ApplicationManager.IsMinusCurrency(price_upgrade, price_upgrade_unit, currency_id))
        {
            ApplicationManager.AlertNotEnoughCurrency(currency_id);
            return;
        }

        OnUpgradeCompleted();
        PostRefresh(currency_id);
        TapEffect(transform_upgrade_price);
    }

    /// <summary>
    /// Browse clamps the level, so stepping past either end stays on the last valid page.
    /// </summary>
    public void InteractNextItems() => Browse(level + 1);

    public void InteractPreviousItems() => Browse(level - 1);

    /// <summary>The page's close button closes the shop.</summary>
    public void InteractClose() => ShopManager.InstanceAwake()?.InteractCloseUpgradeShop();

    /// <summary>
    /// Runs once the payment has gone through; it doesn't check the balance again.
    /// </summary>
    private void OnBuyCompleted(CurrencyEnums.CurrencyId paidIn)
    {
        // Grows the price in place by one step: 200 at a coefficient of 1.5 becomes 300.
        // RefreshData later rebuilds the price from the table and the counter, so the counter has
        // to rise with it.
        price *= price_buy_coefficient;
        Helper.FixUnit(ref price, ref price_unit);
        number_buy_times++;
        PlayerData.SaveItemProfitCoefficient(level, number_buy_times);
        RefreshUI(is_unlock, is_can_buy, is_use_diamond);
        GameManager.InstanceAwake()?.SetBoxReward(level);
        MissionManagerExtension.PostMissionEvent(this, MissionEnums.MissionId.BuyItem, null);
        // Purchases in other currencies leave last_level_buying as it was.
        if (paidIn == CurrencyEnums.CurrencyId.Cash)
        {
            last_level_buying = level;
        }
    }

    private void OnUpgradeCompleted()
    {
        price_upgrade *= price_upgrade_coefficient;
        Helper.FixUnit(ref price_upgrade, ref price_upgrade_unit);
        // The counter has to rise before RefreshRate, which uses it as the exponent for earning
        // and damage. RefreshUI then draws the new rate together with the new price.
        number_upgrade_times++;
        PlayerData.SaveItemUpgradeProfitCoefficient(level, number_upgrade_times);
        RefreshRate();
        RefreshUI(is_unlock, is_can_buy, is_use_diamond);
        // The level goes along as the parameter, so a listener can tell which car was upgraded.
        ActionManagerExtension.PostActionEvent(this, ActionEnums.ActionID.RefreshUpgradeItems, level);
        MissionManagerExtension.PostMissionEvent(this, MissionEnums.MissionId.UpgradeItem, null);
        // Plays the extra sound on roughly three upgrades in ten.
        if (Engine.Randomness.Rng.Value < 0.3f)
        {
            SoundManager.PlaySound(AudioEnums.SoundId.ItemTouchTalk);
        }

        if (image_icon is not null)
        {
            ShopManager.Shake(image_icon.transform);
            ShopManager.InstanceAwake()?.ShowLevelUp(image_icon.transform);
        }

        SoundManager.PlaySound(AudioEnums.SoundId.UpgradeLevelUp);
    }

    private void Browse(int next)
    {
        SoundManager.PlaySound(AudioEnums.SoundId.TapOnButton);
        // Browsing puts the page back to Cash. The level must be loaded before
        // RefreshAvailability, which compares the level field with the player's progress: from
        // level 1, a step back asks for 0 and reloads 1.
        InitParameters(CurrencyEnums.CurrencyId.Cash, Math.Clamp(next, 1, GameConfig.TotalItem));
        RefreshAvailability();
        RefreshUI(is_unlock, is_can_buy, is_use_diamond);
    }

    /// <summary>
    /// Diamonds use the whole-number price and ignore value and unit. A currency without a case
    /// counts as unaffordable.
    /// </summary>
    private static bool CanPay(CurrencyEnums.CurrencyId id, double value, int unit, int diamonds) => id switch
    {
        CurrencyEnums.CurrencyId.Diamonds => PlayerData.Diamonds >= diamonds,
        CurrencyEnums.CurrencyId.Coca => !Helper.IsShort(PlayerData.Coca, PlayerData.CocaUnit, value, unit),
        CurrencyEnums.CurrencyId.Cash => !Helper.IsShort(PlayerData.Coins, PlayerData.CoinUnit, value, unit),
        CurrencyEnums.CurrencyId.Bonus => true,
        _ => false,
    };

    /// <summary>
    /// Being static, it passes the type as the sender, which lets UIEquipmentView call it without a
    /// car page. Bonus maps to None and posts nothing.
    /// </summary>
    internal static void PostRefresh(CurrencyEnums.CurrencyId id)
    {
        var action = id switch
        {
            CurrencyEnums.CurrencyId.Diamonds => ActionEnums.ActionID.RefreshUIDiamonds,
            CurrencyEnums.CurrencyId.Coca => ActionEnums.ActionID.RefreshUICoca,
            CurrencyEnums.CurrencyId.Cash => ActionEnums.ActionID.RefreshUICoins,
            _ => ActionEnums.ActionID.None,
        };
        if (action != ActionEnums.ActionID.None)
        {
            ActionManagerExtension.PostActionEvent(typeof(UIItemView), action, null);
        }
    }

    private static void TapEffect(Transform? at)
    {
        if (at is not null)
        {
            ShopManager.Shake(at);
        }
    }

    private void SetIcon(CurrencyEnums.CurrencyId id)
    {
        if (image_currency is not null)
        {
            image_currency.sprite = art?.Currency(id);
        }
    }

    /// <summary>
    /// The discount is a fraction of one: 0.15 shows as "-15.00%". At zero or below the banner is
    /// hidden and its text is left alone.
    /// </summary>
    private static void Banner(Transform? banner, Text? text, double discount)
    {
        SetShown(banner, discount > 0);
        if (discount > 0)
        {
            SetText(text, "-" + (discount * 100).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + "%");
        }
    }
}
