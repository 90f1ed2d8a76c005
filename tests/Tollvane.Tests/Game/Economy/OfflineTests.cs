/*
 * Checks the reward for time spent away: how the absence is measured, capped and rated, what
 * claiming or tripling it does, and that coins still flying are not lost when the game stops.
 * Arrange builds a host with two known bands and a bare view, fixes the clock at s_now and stores
 * a last-online time. A test then calls EnableOfflineProfit with a rate and unit, reads the offer,
 * and closes it with DisableOfflineManager or UseDiamondForRevenue. Paid coins fly first, so time
 * must run before the balance is compared.
 */
using Tollvane.Engine.Storage;
using Tollvane.Game.Config;
using Tollvane.Game.Economy.Earnings;
using Tollvane.Game.State;
using Tollvane.Game.UI.Hud;
using Tollvane.Tests.Game.Board;

namespace Tollvane.Tests.Game.Economy;

/// <summary>The reward for time away, read on the engine's wall clock, and coins in the air when the game goes.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class OfflineTests
{
    private static readonly DateTime s_now = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Times are in hours. The last band ends at 8, which is also the cap on the time counted.
    /// </summary>
    private static readonly OfflineData s_twoBands = new()
    {
        _OfflineProperties =
        [
            new OfflineData.OfflineProperty { Min_Time = 0, Max_time = 2, PercentProfit = 100 },
            new OfflineData.OfflineProperty { Min_Time = 2, Max_time = 8, PercentProfit = 50 },
        ],
    };

    /// <summary>
    /// At a rate of 10, 5 hours pay 18000 × 10 × 50% = 90000: the whole absence takes the share of
    /// the band it ends in, and its first 2 hours are not paid at 100%. Past the cap, 8 hours give
    /// 28800 × 10 × 50% = 144000, however long the absence.
    /// </summary>
    public static TheoryData<string, double, double, string?, string?> Absences => new()
    {
        { "away 5 h", 5 * 3600, 90_000, "You get 02:30:00 of full earnings", "Away 05:00:00, paid at the offline rate of 50%" },
        { "away 20 h, capped at 8 h", 20 * 3600, 144_000, "You get 04:00:00 of full earnings", "Away 20:00:00, counted up to the 08:00:00 cap, paid at 50%" },
        { "ten years ahead, capped", 3650 * 86400, 144_000, "04:00:00", "counted up to the 08:00:00 cap, paid at 50%" },
        { "clock set back an hour", -3600, 0, null, null },
    };

    [Theory]
    [MemberData(nameof(Absences))]
    public void Time_away_pays_its_band_share_of_the_rate(string why, double secondsAway, double reward, string? shown, string? away)
    {
        // A negative absence puts the stored time an hour ahead of the clock, as if the clock had
        // been set back.
        using var economy = Arrange(Helper.UtcNowToString(s_now.AddSeconds(-secondsAway)));

        economy.Offline.EnableOfflineProfit(10, 0);


        // The comparison with 0 binds tighter than the equality, so this reads as: there is an
        // offer exactly when a reward is expected.
        Assert.True(reward > 0 == economy.Offline.IsOffering, why);
        Assert.Equal(reward, economy.Offline._RevenueOffline, 3);
        if (shown is not null)
        {
            Assert.Contains(shown, economy.Offline._UiOfflineManager!._DescriptionTimeGoAway!.text);
            Assert.Contains(away!, economy.Offline._UiOfflineManager!._DescriptionTimeAway!.text);
            var before = EconomyHost.Coins;
            economy.Offline.DisableOfflineManager();
            economy.Board.Settle(2);
            Assert.Equal(reward, EconomyHost.Coins - before, 3);
            // The stored time has moved up to the present, so the same absence does not count a
            // second time.
            Assert.Equal(Helper.UtcNowToString(s_now), PlayerData._LastTimeOnline);
        }
    }

    /// <summary>
    /// Each row has a single cause: a usable rate with an unreadable time, then a valid 3 hours
    /// away with no rate.
    /// </summary>
    [Theory]
    [InlineData("not a time", 10)]
    [InlineData(null, 0)] // a rate of 0: no cars, no dialog
    public void No_reward_for_an_unreadable_time_or_no_rate(string? stored, double rate)
    {
        using var economy = Arrange(stored ?? Helper.UtcNowToString(s_now.AddHours(-3)));

        economy.Offline.EnableOfflineProfit(rate, 0);

        Assert.False(economy.Offline.IsOffering);
        Assert.Equal(0, economy.Offline._RevenueOffline);
        Assert.False(ApplicationManagerOpen());
    }

    /// <summary>
    /// One hour falls in the full band, so the offer is 3600 × 10 = 36000 and tripling pays 108000.
    /// With 4 diamonds nothing is taken, nothing is paid and the offer stays open.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 3)]
    [InlineData(4, 4, 0)] // the alert, and the dialog stays with the plain reward
    public void Tripling_costs_five_diamonds(int diamonds, int diamondsAfter, int times)
    {
        using var economy = Arrange(Helper.UtcNowToString(s_now.AddHours(-1)));
        PlayerData.Diamonds = diamonds;
        economy.Offline.EnableOfflineProfit(10, 0);
        var offered = economy.Offline._RevenueOffline;
        var before = EconomyHost.Coins;

        economy.Offline.UseDiamondForRevenue();
        economy.Board.Settle(2);

        Assert.Equal(diamondsAfter, PlayerData.Diamonds);
        Assert.Equal(times * offered, EconomyHost.Coins - before, 3);
        Assert.Equal(times == 0, economy.Offline.IsOffering);
    }

    [Theory]
    [InlineData("quit")]
    [InlineData("pause")]
    [InlineData("teardown")]
    public void Leaving_lands_the_coins_in_the_air_once_and_saves_them(string how)
    {
        using var economy = Arrange(Helper.UtcNowToString(s_now.AddHours(-1)));
        economy.Offline.EnableOfflineProfit(10, 0);
        var reward = economy.Offline._RevenueOffline;
        var before = EconomyHost.Coins;
        economy.Offline.DisableOfflineManager();
        // Long enough for the coins to be on their way, too short for them to have landed, so the
        // exit below catches them in flight.
        economy.Host.RunFor(0.3);
        Assert.True(GameActionManager.Instance!.FlightsInAir > 0);

        switch (how)
        {
            case "quit":
                economy.Host.Loop.Quit();
                break;
            case "pause":
                economy.Host.SetPaused(true);
                break;
            default:
                Engine.Scenes.Object.Destroy(GameActionManager.Instance!.gameObject);
                break;
        }

        // The reference is taken before any more frames run: in the teardown case the manager is
        // destroyed during them, and its count must still be readable.
        var flights = GameActionManager.Instance;
        economy.Host.RunFor(2);

        Assert.Equal(0, flights!.FlightsInAir);
        Assert.Equal(reward, EconomyHost.Coins - before, 3);
        // The balance is parsed back from the preferences, which shows that the landed coins were
        // saved and not just added in memory.
        Assert.True(PlayerData.TryParseBalance(Preferences.GetString(PlayerData.KeyCoins), out var saved));
        Assert.Equal(before + reward, EconomyHost.Amount(saved, Preferences.GetInt(PlayerData.KeyCoinsUnit)), 3);
    }

    [Fact]
    public void Ten_minutes_of_play_then_quit_and_restart_at_once_pays_nothing()
    {
        // One store serves both hosts, so the second starts from what the first saved on quitting.
        var store = new MemoryPreferenceStore();
        using (var first = new EconomyHost(store: store, utcStart: s_now, seed: () => BoardHost.SeedRecord((0, 1, 3, -1))))
        {
            // Coarse frames of a quarter second cover the ten minutes in 2400 steps.
            first.Host.FrameSeconds = 0.25;
            first.Host.RunFor(600);
            first.Host.Loop.Quit();
        }

        // The second start is at the moment the first one quit. Had the stored time stayed at the
        // first start, ten minutes would count as time away.
        using var second = new EconomyHost(store: store, utcStart: s_now.AddMinutes(10));
        Assert.False(second.Offline.IsOffering);
        Assert.Equal(0, second.Offline._RevenueOffline);
    }

    // The board has started (offering nothing: it has no cars) and the clock is set to Now with the stored time.
    private static EconomyHost Arrange(string lastOnline)
    {
        var host = new EconomyHost(arrange: host =>
        {
            // Set while the managers are being added, so the known bands and the view are in place
            // before the board starts.
            host.Offline._OfflineData = s_twoBands;
            host.Offline._UiOfflineManager = OfflineView();
        });
        host.Host.Clock.UtcNow = s_now;
        PlayerData._LastTimeOnline = lastOnline;
        return host;
    }

    private static bool ApplicationManagerOpen() => Tollvane.Game.Core.ApplicationManager.Instance!.IsDialogEnable;

    /// <summary>
    /// One object carries the hub transform and both texts, enough for the manager to fill in and
    /// for the tests to read without building the dialog scene.
    /// </summary>
    private static UIOfflineManager OfflineView()
    {
        var root = new Engine.Scenes.GameObject("OfflineView");
        var view = root.AddComponent<UIOfflineManager>();
        view._TransformBonusHud = root.transform;
        view._DescriptionTimeGoAway = root.AddComponent<Engine.UI.Text>();
        view._DescriptionTimeAway = root.AddComponent<Engine.UI.Text>();
        return view;
    }
}
