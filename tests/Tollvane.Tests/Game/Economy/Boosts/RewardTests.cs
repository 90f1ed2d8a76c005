/*
 * Drives the smaller sources of coins and diamonds through their managers on a full HUD host: the
 * gift, the floating bonus, the free pack, the time jump and the exchange of coins for coca. Each
 * test seeds the stored preferences before the host starts, because the managers read balances and
 * time stamps from them. It then calls the manager or presses a button, runs frames where a reward
 * needs time to arrive, and compares PlayerData or the EconomyHost amounts with the values before.
 */
using Tollvane.Engine.Storage;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Economy.Boosts;
using Tollvane.Game.Economy.Earnings;
using Tollvane.Game.State;
using Tollvane.Tests.Game.Board;
using Tollvane.Tests.Game.UI.Hud;

namespace Tollvane.Tests.Game.Economy.Boosts;

/// <summary>The gift, the floating bonus, the free pack, the time jump and the coca exchange.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class RewardTests
{
    [Theory]
    [InlineData(BonusEnums.BonusId.X5RewardCoins)]
    [InlineData(BonusEnums.BonusId.RandomBox)]
    [InlineData(BonusEnums.BonusId.FreeCash)]
    public void The_gift_pays_its_draw_once_and_comes_back_two_minutes_later(BonusEnums.BonusId draw)
    {
        using var hud = new HudHost(seed: () => BoardHost.SeedRecord((0, 1, 5, -1)));
        var bonus = BonusManager.Instance!;
        hud.Host.RunFor(1.2);
        // The gift has to be out before it can be opened; 1.2 s of frames are enough for that.
        Assert.True(bonus.is_enabled_bonus_reward);
        var coins = EconomyHost.Coins;
        var boxes = Boxes();
        var rate = EconomyHost.Amount(EarningManager.Instance!._RealProfitPerSec, EarningManager.Instance._RealProfitUnit);

        bonus.OpenGift();
        // Set after OpenGift, so that the reward of this case is claimed whatever the opening
        // drew.
        bonus._BonusId = draw;
        bonus.InteractClaimBonusReward();
        // The second claim must pay nothing: the checks below allow for one payment only.
        bonus.InteractClaimBonusReward();
        hud.Host.RunFor(2);

        Assert.False(bonus.IsEnable);
        Assert.False(bonus.is_enabled_bonus_reward);
        switch (draw)
        {
            case BonusEnums.BonusId.X5RewardCoins:
                // The gift grants 60 s, and up to two of them are gone after the two seconds run
                // above.
                Assert.InRange(PlayerData.TotalTimeMultiRewardCoins, 58, 60);
                break;
            case BonusEnums.BonusId.RandomBox:
                Assert.Equal(boxes + 2, Boxes());
                break;
            default:
                // The cash is worth 60 s of the current rate. The board goes on earning while the
                // frames run, so up to 64 s are accepted, far below the 120 s that a double
                // payment would give.
                Assert.True(EconomyHost.Coins - coins >= (60 * rate) - 1e-6, $"{EconomyHost.Coins - coins} for a rate of {rate}");
                Assert.True(EconomyHost.Coins - coins < (64 * rate) + 1e-6);
                break;
        }

        hud.Host.FrameSeconds = 0.25;
        hud.Host.RunFor(GameConfig.MaxTimeWaitingAppearBonus + 2);
        Assert.True(bonus.is_enabled_bonus_reward);
    }

    [Fact]
    public void The_floating_bonus_pays_a_hit_and_ignores_a_miss()
    {
        // A last appearance five minutes ago makes the bonus due as soon as the host starts.
        using var hud = new HudHost(seed: () => Preferences.SetString(PlayerData.KeyAppearCurrency, HudHost.Stamp(HudHost.Start.AddMinutes(-5))));
        var bonus = BonusManager.Instance!;
        hud.Host.RunFor(1);
        Assert.True(bonus.is_enabled_bonus_currency);
        var at = bonus.transform_bonus_coins!.position;
        var coins = EconomyHost.Coins;

        // The miss, three units to the side, comes first: it must leave the bonus in place for the
        // hit that follows.
        Assert.False(bonus.PostPositionBonusCoins(at.X + 3f, at.Y, 0f));
        Assert.True(bonus.PostPositionBonusCoins(at.X + 0.2f, at.Y - 0.2f, 0f));
        hud.Host.RunFor(2);

        Assert.True(EconomyHost.Coins > coins);
        Assert.False(bonus.is_enabled_bonus_currency);
        // The hit renews the time stamp, so the wait for the next bonus counts from now and is
        // nearly full.
        Assert.InRange((Engine.Timing.Time.UtcNow - Helper.ParseUtcTime(PlayerData._LastTimeAppearBonusCurrency, PlayerData.KeyAppearCurrency)).TotalSeconds, 0, 3);
        Assert.InRange(bonus.SecondsUntilAppearance(), GameConfig.MaxTimeWaitingAppearCurrency - 3, GameConfig.MaxTimeWaitingAppearCurrency);
    }

    [Fact]
    public void A_dialog_open_keeps_the_floating_bonus_out_of_reach()
    {
        using var hud = new HudHost(seed: () => Preferences.SetString(PlayerData.KeyAppearCurrency, HudHost.Stamp(HudHost.Start.AddMinutes(-5))));
        var bonus = BonusManager.Instance!;
        hud.Host.RunFor(1);
        SettingManagerOpen();
        var at = bonus.transform_bonus_coins!.position;
        // The tap is exactly on the bonus, so only the open dialog can be the reason for the
        // refusal.
        Assert.False(bonus.PostPositionBonusCoins(at.X, at.Y, 0f));
    }

    /// <summary>
    /// The wait is 120 s: after 119 s one second is left, and at exactly 120 s the pack can be
    /// claimed. A stamp an hour ahead gives the full two minutes, not 62.
    /// </summary>
    [Theory]
    [InlineData(-119, "00:01", false)]
    [InlineData(-120, "Claim", true)]
    [InlineData(3600, "02:00", false)] // the stored time is an hour ahead: the clock went back
    public void The_free_pack_waits_two_minutes_at_most(int storedOffset, string shown, bool available)
    {
        using var hud = new HudHost(seed: () => Preferences.SetString(PlayerData.KeyTimeFreeDiamonds, HudHost.Stamp(HudHost.Start.AddSeconds(storedOffset))));
        // Puts the clock back to exactly the start, so the offsets hold to the second whatever
        // frames have run.
        hud.Host.Clock.UtcNow = HudHost.Start;
        var shop = DiamondManager.Instance!;
        shop.EnableHud();

        var view = shop._UiDiamondManager!;
        Assert.Equal(shown == "Claim" ? Tollvane.Game.Core.ApplicationLanguage.GetText("Text_label_claim") : shown, view._TextNextTimeViewFree!.text);
        Assert.Equal(!available, view._ItemViewFree!.IsLocked);
        // A stamp from the future is pulled back to the present, which is what limits the wait.
        Assert.True(Helper.ParseUtcTime(PlayerData._LastTimeClaimFreeDiamonds, PlayerData.KeyTimeFreeDiamonds) <= HudHost.Start);
    }

    [Fact]
    public void Claiming_the_free_pack_flies_two_diamonds_in_and_locks_it_again()
    {
        using var hud = new HudHost();
        var shop = DiamondManager.Instance!;
        shop.EnableHud();
        var free = shop._UiDiamondManager!._ItemViewFree!;
        var diamonds = PlayerData.Diamonds;

        free.DoBuy();
        // The first claim locks the pack, so this one adds nothing and the total rises by two, not
        // four.
        free.DoBuy();
        hud.Host.RunFor(2);

        Assert.Equal(diamonds + 2, PlayerData.Diamonds);
        Assert.True(free.IsLocked);
    }

    [Fact]
    public void A_one_day_time_jump_at_five_a_second_pays_432000_for_its_diamonds()
    {
        using var hud = new HudHost(seed: () => Preferences.SetInt(PlayerData.KeyDiamonds, 100));
        var earnings = EarningManager.Instance!;
        // The rate is set before the dialog opens, so that the offer is worked out from it: 5 a
        // second for 86,400 s is 432,000.
        earnings._RealProfitPerSec = 5;
        earnings._RealProfitUnit = 0;
        var jump = BoostManager.Instance!;
        jump.EnableHud();
        var day = jump.boost_properties.Single(p => p.time_jump_id == BoostData.TimeJumpId.OneDay);
        Assert.Equal(432_000, EconomyHost.Amount(day.profit, day.profit_unit), 3);
        var coins = EconomyHost.Coins;

        day.InteractBuy();
        hud.Host.RunFor(2);

        Assert.Equal(100 - day.price_buy, PlayerData.Diamonds);
        Assert.Equal(432_000, EconomyHost.Coins - coins, 0);
    }

    [Fact]
    public void The_coca_exchange_trades_10000_coins_a_coca_and_refuses_what_the_coins_cannot_pay()
    {
        using var hud = new HudHost(seed: () => Preferences.SetString(PlayerData.KeyCoins, "25000"));
        var coca = CocaManager.Instance!;
        coca.EnableHud();
        // Max may pick a fraction: 25,000 coins at 10,000 a coca give 2.5.
        coca.MaxValue();
        Assert.Equal(2.5, EconomyHost.Amount(coca._ExchangeValue, coca._ExchangeUnit), 6);
        coca.PlusValue();
        Assert.False(coca.IsAffordable);
        // With the amount raised past the balance, the exchange must leave the coins untouched.
        coca.ExchangeValue();
        Assert.Equal(25_000, EconomyHost.Coins, 3);

        // Steps back down to the affordable 2.5, which then takes the balance to zero.
        coca.MinusValue();
        coca.ExchangeValue();

        Assert.Equal(0, EconomyHost.Coins, 3);
        Assert.Equal(2.5, EconomyHost.Amount(PlayerData.Coca, PlayerData.CocaUnit), 6);
        // With no coins left the amount field is locked.
        Assert.False(coca._UiCocaManager!._IPValueExchange!.interactable);
    }

    [Fact]
    public void The_coca_exchange_offers_one_coca_to_a_rich_player_and_shows_its_cost()
    {
        using var hud = new HudHost(seed: () =>
        {
            // A balance is stored as a number and a unit, so both keys must be seeded to make a
            // rich player.
            Preferences.SetString(PlayerData.KeyCoins, "107341.36195937853");
            Preferences.SetInt(PlayerData.KeyCoinsUnit, 2);
        });
        hud.Host.RunFor(30);
        var coca = CocaManager.Instance!;
        hud.Press("Coca");
        Assert.Same(coca, hud.App._IDialog);
        // The dialog opens on one coca, not on the maximum the balance would allow.
        Assert.Equal(1, EconomyHost.Amount(coca._ExchangeValue, coca._ExchangeUnit), 6);
        Assert.Equal(10_000, EconomyHost.Amount(coca._Coin, coca._CoinUnit), 6);
        Assert.Equal("1", coca._UiCocaManager!._IPValueExchange!.textComponent!.text);
    }

    [Fact]
    public void The_coca_dialog_opened_before_the_coins_arrive_follows_them_while_it_stays_open()
    {
        using var hud = new HudHost(seed: () => Preferences.SetString(PlayerData.KeyCoins, "600"));
        var coca = CocaManager.Instance!;
        var view = coca._UiCocaManager!;
        var amount = view._IPValueExchange!.textComponent!;
        hud.Press("Coca");
        // 600 coins do not pay for one coca, so the dialog opens on zero.
        Assert.Equal(("0", "$0"), (amount.text, view._TextCost!.text));

        // The board earns behind the dialog, as the window shows within seconds of a rich board's start.
        var board = Tollvane.Game.Board.GameManager.Instance!;
        // Brings the balance to 50,600; the untouched amount moves from 0 to 1 on the next frame.
        board.FxDisplayEarnCoin(50_000, 0, default);
        hud.Host.StepFrame();
        Assert.Equal(("1", "$10000"), (amount.text, view._TextCost.text));
        Assert.Equal(CocaManager.Affordable, amount.color);

        // An amount the player chose stays, and turns blue once the coins pay for it.
        for (var i = 0; i < 5; i++)
        {
            // Five presses take the amount from 1 to 6, which costs 60,000 against 50,600 coins.
            hud.Press(EconomyHost.ButtonNamed(view, "Plus"));
        }

        Assert.Equal(CocaManager.TooDear, amount.color);
        // Now 70,600 coins cover the 60,000, and the exchange below leaves 10,600.
        board.FxDisplayEarnCoin(20_000, 0, default);
        hud.Host.StepFrame();
        Assert.Equal("6", amount.text);
        Assert.Equal(CocaManager.Affordable, amount.color);
        hud.Press(EconomyHost.ButtonNamed(view, "Exchange"));
        Assert.Equal(10_600, EconomyHost.Coins, 3);
        Assert.Equal(6, EconomyHost.Amount(PlayerData.Coca, PlayerData.CocaUnit), 6);
    }

    // Balances whose quotient by 10,000, multiplied back, rounds a hair above them: about one in four.
    [Theory]
    [InlineData("135229.7455040447", 2)]
    [InlineData("255813.70164465654", 2)]
    [InlineData("25000", 0)]
    public void Max_is_always_affordable_and_trades_the_whole_balance(string coins, int unit)
    {
        using var hud = new HudHost(seed: () =>
        {
            Preferences.SetString(PlayerData.KeyCoins, coins);
            Preferences.SetInt(PlayerData.KeyCoinsUnit, unit);
        });
        var before = EconomyHost.Coins;
        var coca = CocaManager.Instance!;
        coca.EnableHud();
        coca.MaxValue();
        Assert.True(coca.IsAffordable);
        Assert.Equal(CocaManager.Affordable, coca._UiCocaManager!._IPValueExchange!.textComponent!.color);

        coca.ExchangeValue();

        // Compared without a tolerance: the trade must leave neither a remainder nor a debt.
        Assert.Equal(0, EconomyHost.Coins);
        // The tolerance grows with the balance, because the rounding error of a double does too;
        // for 25,000 coins it is 2.5e-8.
        Assert.Equal(before / CocaManager.CoinsPerCoca, EconomyHost.Amount(PlayerData.Coca, PlayerData.CocaUnit), before * 1e-12);
    }

    private static void SettingManagerOpen() => Tollvane.Game.UI.Hud.SettingManager.Instance!.EnableHud();

    /// <summary>
    /// Counts the active boxes only, so the gift's two boxes show up as a difference between two
    /// calls.
    /// </summary>
    private static int Boxes()
    {
        var boxes = new List<Tollvane.Game.Board.BoxBehaviour>();
        Engine.Scenes.Object.FindObjectsOfType(boxes, includeInactive: false);
        return boxes.Count;
    }
}
