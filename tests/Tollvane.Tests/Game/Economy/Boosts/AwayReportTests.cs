/*
 * Follows what the offline dialog says about boosts and timers across restarts of the game. Play
 * runs a first host on a preference store, lets the test set up state, then pauses it so that the
 * state is saved. A second host on the same store with a later start time then makes the report,
 * and ShownLines reads it from the dialog. The manager instances and PlayerData are static, so
 * they refer to the host started last, and the first host must be disposed before the next one
 * starts.
 */
using Tollvane.Engine.Storage;
using Tollvane.Game.Economy.Boosts;
using Tollvane.Game.Economy.Earnings;
using Tollvane.Game.State;
using Tollvane.Game.UI.Hud;
using Tollvane.Tests.Game.Board;
using Tollvane.Tests.Game.UI.Hud;

namespace Tollvane.Tests.Game.Economy.Boosts;

/// <summary>The welcome-back dialog lists what the boosts and timers did while the game was shut, once.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class AwayReportTests
{
    /// <summary>
    /// The same cars seed the first run and the later ones; the tests rely on the later starts
    /// making an offer.
    /// </summary>
    private static readonly Action s_cars = () => BoardHost.SeedRecord((0, 1, 5, -1), (1, 1, 5, -1));

    /// <summary>
    /// The columns are the failure label, the seconds of speed-up, the seconds of coin boost, the
    /// seconds away and the expected lines. In the second row 480 - 180 leaves 300 s, shown as
    /// 05:00. A boost that ran out shows what it had when the game shut, and the speed-up line
    /// comes before the coin line.
    /// </summary>
    public static TheoryData<string, int, int, double, string[]> Restarts => new()
    {
        { "a 120 s speed-up, 5 minutes away", 120, 0, 300, ["Speed-up ran out (it had 02:00 left)"] },
        { "480 s of speed-up, 3 minutes away", 480, 0, 180, ["Speed-up still running: 05:00 left"] },
        { "both boosts, 5 minutes away", 300, 120, 300, ["Speed-up ran out (it had 05:00 left)", "x5 coins ran out (it had 02:00 left)"] },
        { "no boost ran", 0, 0, 300, [] },
    };

    [Theory]
    [MemberData(nameof(Restarts))]
    public void A_restart_lists_each_boost_that_ran_out_or_runs_on(string why, int speedUp, int coinBoost, double away, string[] expected)
    {
        var store = new MemoryPreferenceStore();
        var shut = Play(store, () =>
        {
            // Zero means the boost is not started at all, which must give no line rather than one
            // about 00:00.
            if (speedUp > 0)
            {
                SpeedUpManager.Instance!.AddSpeedUP(speedUp);
            }

            if (coinBoost > 0)
            {
                GameActionManager.Instance!.SetMultiRewardCoins(coinBoost);
            }
        });

        // The extra quarter second keeps the time away just above the whole number, so rounding
        // down does not lose a second.
        using var second = new HudHost(store: store, seed: s_cars, utcStart: shut.AddSeconds(away + 0.25));
        var offline = OfflineManager.Instance!;

        Assert.True(offline.IsOffering, why);
        Assert.Equal(expected, ShownLines(offline));
        var view = offline._UiOfflineManager!;
        // The plate grows with the list: no lines leave its plain height, one line adds 1.25 row
        // heights and two add 2.25.
        Assert.Equal(view._PlateHeight + (expected.Length == 0 ? 0 : (expected.Length + 0.25f) * view._AwayRowHeight), view._TransformPlate!.sizeDelta.Y, 3);
    }

    [Fact]
    public void The_report_is_made_once_and_a_later_start_shows_no_stale_lines()
    {
        var store = new MemoryPreferenceStore();
        var shut = Play(store, () => SpeedUpManager.Instance!.AddSpeedUP(120));

        using (var second = new HudHost(store: store, seed: s_cars, utcStart: shut.AddSeconds(300.25)))
        {
            var offline = OfflineManager.Instance!;
            Assert.Equal(["Speed-up ran out (it had 02:00 left)"], ShownLines(offline));

            offline.DisableOfflineManager();
            // Lets the closed dialog finish before the clock moves on ten minutes.
            second.Host.RunFor(1);
            // Offered again in the same run (nothing does so today), it lists nothing of the first.
            second.Advance(600);
            offline.EnableOfflineProfit(10, 0);
            Assert.True(offline.IsOffering);
            Assert.Empty(ShownLines(offline));
            offline.DisableOfflineManager();
            // Sends the second run to the background as Play does, so the third start reads what
            // this run saved.
            second.Host.SetPaused(true);
            second.Host.StepFrame();
        }

        using var third = new HudHost(store: store, seed: s_cars, utcStart: shut.AddSeconds(2000));
        Assert.True(OfflineManager.Instance!.IsOffering);
        // The speed-up was already used up at the second start, so the third has profit to offer
        // but no boost to report.
        Assert.Empty(ShownLines(OfflineManager.Instance));
    }

    [Fact]
    public void A_speed_up_started_under_a_clock_set_back_has_not_run_out()
    {
        var store = new MemoryPreferenceStore();
        Play(store, () =>
        {
            // The boost must be added first: the lines below then replace the stamp with the
            // future one and save it.
            SpeedUpManager.Instance!.AddSpeedUP(120);
            // Bought at a time the clock has since been put back from: it lies an hour ahead.
            PlayerData._LastTimeForSpeedUp = HudHost.Stamp(HudHost.Start.AddHours(1));
            PlayerData.SaveTimeForSpeedUp();
        });

        using var second = new HudHost(store: store, seed: s_cars, utcStart: HudHost.Start.AddSeconds(300.5));

        // About 300 s away is more than the 120 s held, so charging the absence would have ended
        // the boost. With its stamp in the future nothing is taken off.
        Assert.Equal(["Speed-up still running: 02:00 left"], ShownLines(OfflineManager.Instance!));
        Assert.InRange(PlayerData.TotalTimeSpeedUp, 110, 120); // the frames since the start counted a few down
    }

    [Fact]
    public void Spins_the_free_pack_and_the_gift_that_came_due_while_away_are_listed()
    {
        var store = new MemoryPreferenceStore();
        Play(store, () =>
        {
            // One spin is stored and its wait began 500 s before the start. At the restart 800 s
            // have passed, which is one full wait of 600 s, so the store holds two.
            PlayerData._LastNumberTurnSpin = 1;
            PlayerData.SaveNumberTurnSpin();
            PlayerData._LastTimeSpinLucky = HudHost.Stamp(HudHost.Start.AddSeconds(-500));
            PlayerData.SaveLastTimeSpinLucky();
            // The free pack waits 120 s, so this stamp makes it due 60 s after the start, while
            // the game is shut.
            PlayerData._LastTimeClaimFreeDiamonds = HudHost.Stamp(HudHost.Start.AddSeconds(-60));
            PlayerData.SaveLastTimeClaimFreeDiamonds();
            // Due before the game shut: it did not come while away.
            PlayerData._LastTimeAppearBonusReward = HudHost.Stamp(HudHost.Start.AddSeconds(-200));
            PlayerData.SaveLastTimeAppearBonusReward();
        });

        using var second = new HudHost(store: store, seed: s_cars, utcStart: HudHost.Start.AddSeconds(300.5));

        Assert.Equal(["Free diamonds are ready in the shop", "2 free spins are ready on the wheel"], ShownLines(OfflineManager.Instance!));
        Assert.Equal(2, PlayerData._LastNumberTurnSpin);
    }

    // A first run at the start time: the cars, whatever the test sets up, then the game goes to the background;
    // returns the time it went.
    private static DateTime Play(MemoryPreferenceStore store, Action setUp)
    {
        // A first run has no absence behind it, so no offer may be showing before the set-up
        // begins.
        using var first = new HudHost(store: store, seed: s_cars);
        Assert.False(OfflineManager.Instance!.IsOffering);
        setUp();
        first.Host.SetPaused(true);
        first.Host.StepFrame();
        return first.Host.Clock.UtcNow;
    }

    /// <summary>
    /// Slots of the text array may be null or switched off; only the active ones count as shown, in
    /// the order of the array.
    /// </summary>
    private static string[] ShownLines(OfflineManager offline) =>
        offline._UiOfflineManager!._AwayTexts
            .Where(text => text is not null && text.gameObject.activeSelf)
            .Select(text => text!.text)
            .ToArray();
}
