/*
 * Drives one card of the time-jump dialog. Init copies a config record into the view, RefreshCash
 * turns the current profit rate into the payout, and InteractBuy charges diamonds and pays that
 * stored payout. BoostManager calls Init once and RefreshCash at each opening, so the amount
 * bought is the one last shown, even if the rate has moved since.
 */
using System.Globalization;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;
using Tollvane.Game.Board;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.Economy.Earnings;
using Tollvane.Game.State;
using Tollvane.Game.UI.Hud;
using static Tollvane.Game.Core.ViewParts;

namespace Tollvane.Game.Economy.Boosts;

/// <summary>One time-jump card: how far it jumps, what that pays now, and its diamond price.</summary>
public sealed class BoostProperty : Behaviour
{
    public Text? description_jump_time;

    public Text? description_value_coins;

    public Image? icon;

    public Button? button_buy;

    public Text? label_price_buy;

    /// <summary>
    /// Written by RefreshCash together with profit_unit and paid as they stand by InteractBuy.
    /// </summary>
    public double profit;

    public int profit_unit;

    public BoostData.TimeJumpId time_jump_id;

    public int price_buy;

    public BoostData.BoostProperty? boost_property;

    public IHudArt? art;

    public void Init(BoostData.BoostProperty record)
    {
        boost_property = record ?? throw new ArgumentNullException(nameof(record));
        // Works before time_jump_id is assigned because RefreshLanguage prefers the id in
        // boost_property, set just above.
        RefreshLanguage();
        time_jump_id = record.time_jump_id;
        if (icon is not null)
        {
            icon.sprite = art?.Icon(record.icon) ?? icon.sprite;
        }

        SetText(label_price_buy, record.price_diamonds.ToString(CultureInfo.InvariantCulture));
        price_buy = record.price_diamonds;
    }

    public void RefreshLanguage()
    {
        // The record's id wins over the field, which serves only before Init. An id not listed,
        // like the thirty-day one, gets the 30-day text, although Seconds gives 0 for an unlisted
        // id.
        var key = (boost_property?.time_jump_id ?? time_jump_id) switch
        {
            BoostData.TimeJumpId.OneDay => "Text_description_time_jump_1_day",
            BoostData.TimeJumpId.SevenDay => "Text_description_time_jump_7_day",
            BoostData.TimeJumpId.FourteenDay => "Text_description_time_jump_14_day",
            _ => "Text_description_time_jump_30_day",
        };
        SetText(description_jump_time, ApplicationLanguage.GetText(key));
    }

    /// <summary>Seconds a time jump of <paramref name="id"/> covers.</summary>
    public static int Seconds(BoostData.TimeJumpId id) => id switch
    {
        BoostData.TimeJumpId.OneDay => 86_400,
        BoostData.TimeJumpId.SevenDay => 604_800,
        BoostData.TimeJumpId.FourteenDay => 1_209_600,
        BoostData.TimeJumpId.ThirtyDay => 2_592_000,
        _ => 0,
    };

    /// <summary>What the jump pays at the current real profit per second (at least 1 a second).</summary>
    public void RefreshCash()
    {
        var earnings = EarningManager.Instance;
        var rate = earnings?._RealProfitPerSec ?? 0d;
        var unit = earnings?._RealProfitUnit ?? 0;
        // Truncating catches any rate below 1 in unit 0: 0.7 becomes 1, so a one-day card counts
        // 86,400 seconds at 1 a second, while 1.5 stays 1.5.
        if (unit == 0 && Math.Truncate(rate) == 0)
        {
            rate = 1d;
        }

        // Takes the length from time_jump_id, so Init has to run first.
        Helper.GetCashWithTime(ref profit, ref profit_unit, rate, unit, Seconds(time_jump_id));
        var amount = ApplicationManager.Instance?.AppendFromCashUnit(profit, profit_unit) ?? BoardText.Amount(profit, profit_unit);
        SetText(description_value_coins, ApplicationLanguage.Format("Text_label_get", amount));
    }

    /// <summary>The card's button: the diamonds, then the coins fly in.</summary>
    public void InteractBuy()
    {
        SoundManager.PlaySound(AudioEnums.SoundId.TapOnButton);
        // The price is not subtracted anywhere below, so payment rests on this call; when it
        // returns false the player is alerted and no coins are given.
        if (!ApplicationManager.IsMinusCurrency(price_buy, 0, CurrencyEnums.CurrencyId.Diamonds))
        {
            ApplicationManager.AlertNotEnoughCurrency(CurrencyEnums.CurrencyId.Diamonds);
            return;
        }

        var board = GameManager.InstanceAwake();
        // With a board the payout is handed to its coin effect. Without one the coins are added
        // and saved here, and the event follows so that listeners read the new total.
        if (board is not null)
        {
            board.FxEarnCoin(profit, profit_unit, System.Numerics.Vector3.Zero);
        }
        else
        {
            Helper.AddValue(ref PlayerData.Coins, ref PlayerData.CoinUnit, profit, profit_unit);
            PlayerData.SaveCoins();
            this.PostActionEvent(ActionEnums.ActionID.RefreshUICoins);
        }

        this.PostActionEvent(ActionEnums.ActionID.RefreshUIDiamonds);
    }
}
