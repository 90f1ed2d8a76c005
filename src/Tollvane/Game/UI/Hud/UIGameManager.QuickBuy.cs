using System.Numerics;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Tweens;
using Tollvane.Game.Board;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.Economy.Shop;
using Tollvane.Game.State;

using Tollvane.Game.UI.Tutorial;

namespace Tollvane.Game.UI.Hud;

// The quick buy: one tap buys a car of the shown level into a box on the board, at the shop's price.
public sealed partial class UIGameManager
{
    /// <summary>The quick-buy button, shaken on a tap.</summary>
    public Transform? transform_box;

    /// <summary>The quick-buy price.</summary>
    public Engine.UI.Text? item_price_buy;

    /// <summary>The quick-buy car picture.</summary>
    public Engine.UI.Image? item_icon;

    /// <summary>Where the quick buy stands in the world, for the tap effect and the tutorial's hand.</summary>
    public Transform? transform_touch_box;

    public IEconomyArt? art;

    public Vector3 position_box;

    public double price;

    public int price_unit;

    public double price_data;

    public int price_unit_data;

    public float price_buy_coefficient;

    public double discount_prices;

    public int number_buy_times;

    public int level_buying;

    /// <summary>Shows car level <paramref name="level"/> (0 counts as 1) on the quick buy, with its price.</summary>
    public void InitDataBuy(int level)
    {
        if (level == 0)
        {
            level = 1;
        }

        if (level != level_buying)
        {
            var record = ConfigTables.Current.ItemNodeGroupData.GetDataItemWithLevel(level);
            if (record is null)
            {
                return;
            }

            level_buying = level;
            price_data = record.Prices;
            price_unit_data = record.PricesUnit;
            price_buy_coefficient = record.PricesCoefficient;
            if (item_icon is not null)
            {
                item_icon.sprite = art?.Car(level) ?? item_icon.sprite;
            }
        }

        RefreshPriceBuy();
        UpdatePriceBuy();
    }

    /// <summary>The shop's price for the next car of the shown level.</summary>
    public void RefreshPriceBuy()
    {
        discount_prices = ShopPrices.Discount(EquipmentEnums.AbilityId.DiscountBuy);
        number_buy_times = (uint)(level_buying - 1) < (uint)PlayerData.ShopItemProfitPercent.Count
            ? Math.Max(0, PlayerData.ShopItemProfitPercent[level_buying - 1])
            : 0;
        var basePrice = price_data;
        var baseUnit = price_unit_data;
        Helper.FixNumber(ref basePrice, ref baseUnit);
        ShopPrices.Grown(basePrice, baseUnit, discount_prices, price_buy_coefficient, number_buy_times, out price, out price_unit);
    }

    public void UpdatePriceBuy()
    {
        if (item_price_buy is not null)
        {
            item_price_buy.text = ApplicationManager.Instance?.AppendFromCashUnit(price, price_unit) ?? BoardText.Amount(price, price_unit);
        }
    }

    /// <summary>The quick buy's tap: a car of the shown level in a box, when the board has room and the coins suffice.</summary>
    public void InteractBuyItems()
    {
        SoundManager.PlaySound(AudioEnums.SoundId.TapOnCraft);
        var board = GameManager.InstanceAwake();
        board?.FxTapBox(GetPositionTouchBox());
        FxShakeBox();
        if (board is null || !board.IsFreeIndexGrid())
        {
            ApplicationManager.AlertNoMorePark();
            return;
        }

        if (!ApplicationManager.IsMinusCurrency(price, price_unit, CurrencyEnums.CurrencyId.Cash))
        {
            ApplicationManager.AlertNotEnoughCurrency(CurrencyEnums.CurrencyId.Cash);
            return;
        }

        OnBuyCompleted();
        this.PostActionEvent(ActionEnums.ActionID.RefreshUICoins);
    }

    public void OnBuyCompleted()
    {
        OnIncreaseNumberTimeBuy();
        GameManager.InstanceAwake()?.SetBoxReward(level_buying);
        this.PostMissionEvent(MissionEnums.MissionId.TapOnBox);
        this.PostCompletedTutorial(TutorialEnums.TutorialId.HowToPlayGame, TutorialStepAction.QuickBuy);
    }

    public void OnIncreaseNumberTimeBuy()
    {
        number_buy_times += 1;
        price *= price_buy_coefficient;
        Helper.FixUnit(ref price, ref price_unit);
        PlayerData.SaveItemProfitCoefficient(level_buying, number_buy_times);
        UpdatePriceBuy();
    }

    public void FxShakeBox() => Shake(transform_box);

    public Vector3 GetPositionTouchBox() => transform_touch_box?.position ?? position_box;
}
