/*
 * Covers the static side of ApplicationManager (spending a currency, alerts, the rating prompt)
 * and the one open dialog that an instance keeps. The constructor loads the player data and then
 * sets known balances, which the spending tests read back after each call. An amount is a value
 * with a unit, worth value × 1000^unit, so balances are compared by worth. The events are static,
 * so a test that listens to one detaches in a finally block.
 */
using Tollvane.Engine.Logging;
using Tollvane.Engine.Storage;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.State;
using Tollvane.Tests.Online.Core;

namespace Tollvane.Tests.Game.Core;

[Collection(StaticStateCollection.Name)]
public sealed class ApplicationManagerTests : IDisposable
{
    private readonly CloudTestState _state = new();

    public ApplicationManagerTests()
    {
        // Load comes first, as it fills the same static fields and would overwrite the balances
        // set below it.
        PlayerData.Load();
        PlayerData.Diamonds = 5;
        PlayerData.Coins = 2000;
        PlayerData.CoinUnit = 1; // 2 000 000 coins
        PlayerData.Coca = 50;
        PlayerData.CocaUnit = 0;
    }

    public void Dispose() => _state.Dispose();

    /// <summary>
    /// A null balanceAfter means that no balance may move: Bonus is paid without a charge, and Lock
    /// is refused even at a price of 0. The price of -1 must be refused too, since subtracting it
    /// would raise the diamonds from 5 to 6.
    /// </summary>
    [Theory]
    [InlineData(CurrencyEnums.CurrencyId.Diamonds, 5, 0, true, 0d)]
    [InlineData(CurrencyEnums.CurrencyId.Diamonds, 6, 0, false, 5d)]
    [InlineData(CurrencyEnums.CurrencyId.Diamonds, 4.9, 7, true, 1d)] // the unit is ignored, the amount truncated
    [InlineData(CurrencyEnums.CurrencyId.Bonus, 1e9, 3, true, null)]
    [InlineData(CurrencyEnums.CurrencyId.Lock, 0, 0, false, null)]
    [InlineData(CurrencyEnums.CurrencyId.Cash, double.NaN, 0, false, 2000d)]
    [InlineData(CurrencyEnums.CurrencyId.Coca, double.PositiveInfinity, 0, false, 50d)]
    [InlineData(CurrencyEnums.CurrencyId.Diamonds, -1, 0, false, 5d)]
    public void Spending_takes_exactly_what_the_balance_allows(CurrencyEnums.CurrencyId id, double value, int unit, bool paid, double? balanceAfter)
    {
        var before = (PlayerData.Diamonds, PlayerData.Coins, PlayerData.CoinUnit, PlayerData.Coca);

        Assert.Equal(paid, ApplicationManager.IsMinusCurrency(value, unit, id));

        // Coins are scaled to unit 1, so the expected 2000 holds whichever value and unit the
        // balance is stored in.
        var after = id switch
        {
            CurrencyEnums.CurrencyId.Diamonds => PlayerData.Diamonds,
            CurrencyEnums.CurrencyId.Cash => PlayerData.Coins * Math.Pow(1000, PlayerData.CoinUnit - 1),
            CurrencyEnums.CurrencyId.Coca => PlayerData.Coca,
            _ => (double?)null,
        };
        if (balanceAfter is { } expected)
        {
            Assert.Equal(expected, after!.Value, 6);
        }
        else
        {
            Assert.Equal(before, (PlayerData.Diamonds, PlayerData.Coins, PlayerData.CoinUnit, PlayerData.Coca));
        }

        // Only an amount that is not finite or is negative gets logged. A plain shortage, such as
        // 6 diamonds out of 5, is refused without a line in the log.
        Assert.Equal(double.IsFinite(value) && value >= 0 ? 0 : 1, _state.LogSink.Count("Refused to spend"));
    }

    // Balances and prices in the form sums leave (value at most a million) and in the wide form differences
    // leave (unit 0 or value at least a million), read and checked as value × 1000^unit.
    [Theory]
    [InlineData(5000, 1, 1450.71, 1, true, 3_549_290)] // both narrow
    [InlineData(4_900_000, 0, 1450.71, 1, true, 3_449_290)] // a wide balance after a game over, a narrow price
    [InlineData(4900, 1, 1_450_710, 0, true, 3_449_290)] // a narrow balance, a wide price
    [InlineData(2e9, 0, 1.5e6, 1, true, 500_000_000)] // both wide, the price a unit up
    [InlineData(3_000_000, 0, 3, 2, true, 0)] // exactly equal across forms
    [InlineData(3, 2, 3_000_000, 0, true, 0)]
    [InlineData(2_999_999, 0, 3, 2, false, 2_999_999)] // short by one coin across forms
    [InlineData(3, 2, 3_000_001, 0, false, 3_000_000)]
    [InlineData(2000, 1, 2.0001, 2, false, 2_000_000)]
    [InlineData(50, 0, 50, 0, true, 0)]
    [InlineData(50, 0, 50.5, 0, false, 50)]
    [InlineData(1_000_000, 0, 1000, 1, true, 0)] // a million written in both units
    public void Coins_and_coca_are_spent_at_their_worth_whatever_form_each_side_is_in(
        double balance, int balanceUnit, double price, int priceUnit, bool paid, double worthAfter)
    {
        // Each row runs for both currencies, since they must follow the same rule. In the first
        // row, 5000 in unit 1 is 5,000,000, and taking off 1,450,710 leaves 3,549,290.
        foreach (var id in new[] { CurrencyEnums.CurrencyId.Cash, CurrencyEnums.CurrencyId.Coca })
        {
            PlayerData.Coins = PlayerData.Coca = balance;
            PlayerData.CoinUnit = PlayerData.CocaUnit = balanceUnit;

            Assert.Equal(paid, ApplicationManager.IsMinusCurrency(price, priceUnit, id));

            var (value, unit) = id == CurrencyEnums.CurrencyId.Cash
                ? (PlayerData.Coins, PlayerData.CoinUnit)
                : (PlayerData.Coca, PlayerData.CocaUnit);
            // The worth is compared, not the value and unit, because a spend may leave either
            // form. After a refusal it must equal the starting balance.
            Assert.Equal(worthAfter, value * Math.Pow(1000, unit), 3);
        }
    }

    [Fact]
    public void A_spend_is_saved_and_a_coca_spend_refreshes_the_counters()
    {
        // Starting from 5 diamonds, 50 coca and 2,000,000 coins, the three spends leave 2, 30 and
        // 1,000,000.
        Assert.True(ApplicationManager.IsMinusCurrency(3, 0, CurrencyEnums.CurrencyId.Diamonds));
        Assert.True(ApplicationManager.IsMinusCurrency(20, 0, CurrencyEnums.CurrencyId.Coca));
        Assert.True(ApplicationManager.IsMinusCurrency(1000, 1, CurrencyEnums.CurrencyId.Cash));

        Assert.Equal(2, Preferences.GetInt(PlayerData.KeyDiamonds));
        Assert.Equal("30", Preferences.GetString(PlayerData.KeyCoca));
        // Loading again replaces the values in memory with the stored ones, so the coin check that
        // follows proves the save.
        PlayerData.Load();
        Assert.Equal(1_000_000d, PlayerData.Coins * Math.Pow(1000, PlayerData.CoinUnit));
    }

    [Fact]
    public void A_currency_that_does_not_exist_is_refused_naming_the_id()
    {
        // The cast makes an id the spending code does not handle. It has to throw and not return
        // false, which a caller would read as too little money.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => ApplicationManager.IsMinusCurrency(1, 0, (CurrencyEnums.CurrencyId)7));
        Assert.Equal("id", error.ParamName);
    }

    [Fact]
    public void Opening_a_dialog_closes_the_one_open_before()
    {
        var manager = new ApplicationManager();
        var log = new List<string>();
        var a = new RecordingDialog("a", log);
        var b = new RecordingDialog("b", log);

        // With nothing open, the first call closes nothing. The second finds a in place and closes
        // it before b takes over, hence the single log entry.
        manager.SetDialog(a);
        manager.SetDialog(b);
        Assert.Equal(["a closed"], log);
        Assert.Same(b, manager._IDialog);

        // Only the current dialog can clear the slot. If a reports its own closing late, b must
        // stay registered.
        manager.UnSetDialog(a);
        Assert.Same(b, manager._IDialog);
        Assert.False(manager.IsDialogEnable);

        // Setting the dialog that is already current does not close it, and unsetting only empties
        // the slot without calling DisableHud, so the log still has its one entry.
        manager.SetDialog(b);
        manager.UnSetDialog(b);
        Assert.Null(manager._IDialog);
        Assert.Equal(["a closed"], log);
    }

    /// <summary>
    /// Level 10 is a multiple of 5 and asks once, 11 is not. Level 0 is a multiple as well but is
    /// left out, so the remainder alone does not decide.
    /// </summary>
    [Theory]
    [InlineData(10, true, 1)]
    [InlineData(11, true, 0)]
    [InlineData(10, false, 0)]
    [InlineData(0, true, 0)]
    public void The_rating_prompt_is_asked_for_every_fifth_level_after_the_first_tutorial(int level, bool tutorialDone, int prompts)
    {
        PlayerData.Level = level;
        PlayerData.SaveTutorial((int)TutorialEnums.TutorialId.HowToPlayGame, tutorialDone);
        var asked = 0;
        void Count(bool force) => asked++;
        ApplicationManager.RateRequested += Count;
        try
        {
            ApplicationManager.CheckPlayerLevelRate();
        }
        finally
        {
            // The event is static, so a listener left attached would still be called by later
            // tests, also when the call above throws.
            ApplicationManager.RateRequested -= Count;
        }

        Assert.Equal(prompts, asked);
    }

    [Fact]
    public void Alerts_show_their_texts()
    {
        var shown = new List<string>();
        ApplicationManager.MessageRequested += shown.Add;
        PlayerData.Level = 2;
        try
        {
            ApplicationManager.AlertNotEnoughCurrency(CurrencyEnums.CurrencyId.Coca);
            // Bonus has no shortage text, so this call must add nothing: only two messages are
            // expected in the end.
            ApplicationManager.AlertNotEnoughCurrency(CurrencyEnums.CurrencyId.Bonus);
            // The result is true when the player is below the level asked for, so true means that
            // the caller has to stop. At level 2, asking for 3 alerts and asking for 2 does not.
            Assert.True(ApplicationManager.AlertLevelRequire(3));
            Assert.False(ApplicationManager.AlertLevelRequire(2));
        }
        finally
        {
            // Each use of shown.Add makes a new delegate, but delegates with the same target and
            // method are equal, so this removes the one added above.
            ApplicationManager.MessageRequested -= shown.Add;
        }

        Assert.Equal(["Not enough coca yet", "Reach level 3 first!"], shown);
    }

    /// <summary>
    /// Dialogs in a test share one log, so it also shows the order of calls between them.
    /// </summary>
    private sealed class RecordingDialog(string name, List<string> log) : IDialog
    {
        public void DisableHud() => log.Add(name + " closed");

        public void EnableHud() => log.Add(name + " opened");
    }
}
