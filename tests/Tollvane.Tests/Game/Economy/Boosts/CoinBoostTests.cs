/*
 * Tests the coin reward boost through the earning rate, the seconds left and the chip on the HUD.
 * One test runs a boost to its end inside a single host. The other pauses a host so that its
 * seconds are saved, then starts a second one later on the same store.
 */
using Tollvane.Engine.Storage;
using Tollvane.Game.Economy.Earnings;
using Tollvane.Game.State;
using Tollvane.Game.UI.Hud;
using Tollvane.Tests.Game.Board;
using Tollvane.Tests.Game.UI.Hud;

namespace Tollvane.Tests.Game.Economy.Boosts;

/// <summary>The coin reward boost: five times the payouts, a countdown in game seconds, and a restart that takes off the time away.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class CoinBoostTests
{
    [Fact]
    public void The_boost_multiplies_the_rate_by_five_and_ends_after_120_game_seconds()
    {
        using var hud = new HudHost(seed: () => BoardHost.SeedRecord((0, 1, 5, -1), (1, 1, 5, -1)));
        var earnings = EarningManager.Instance!;
        var before = EconomyAmount(earnings);
        Assert.True(before > 0);

        GameActionManager.Instance!.SetMultiRewardCoins(200);
        hud.Host.StepFrame();
        // 200 s were asked for and 120 are held, so a grant is cut at the cap.
        Assert.Equal(120, PlayerData.TotalTimeMultiRewardCoins);
        Assert.Equal(before * 5, EconomyAmount(earnings), 6);
        Assert.True(UIGameManager.Instance!.transform_x5_chip!.gameObject.activeSelf);

        // At a quarter second a frame, the 121 s take 484 frames and pass the end of the boost by
        // one second.
        hud.Host.FrameSeconds = 0.25;
        hud.Host.RunFor(121);

        Assert.Equal(0, PlayerData.TotalTimeMultiRewardCoins);
        Assert.Equal(0f, Contains.MultiRewardFromLuckyWheel);
        Assert.Equal(before, EconomyAmount(earnings), 6);
        Assert.False(UIGameManager.Instance.transform_x5_chip.gameObject.activeSelf);
        // The stored seconds are zero too, so a restart cannot bring the finished boost back.
        Assert.Equal(0, Preferences.GetInt(PlayerData.KeyTotalTimeMultiRewardCoins));
    }

    /// <summary>
    /// 120 - 30 leaves 90; 300 s away is more than was held and stops at 0 instead of going
    /// negative.
    /// </summary>
    [Theory]
    [InlineData(30, 90)]
    [InlineData(300, 0)]
    public void A_restart_after_time_away_keeps_what_is_left(int secondsAway, int expected)
    {
        var store = new MemoryPreferenceStore();
        using (var first = new HudHost(store: store))
        {
            GameActionManager.Instance!.SetMultiRewardCoins(120);
            first.Host.SetPaused(true);
            first.Host.StepFrame();
        }

        using var second = new HudHost(store: store, utcStart: HudHost.Start.AddSeconds(secondsAway + 0.5));
        Assert.Equal(expected, PlayerData.TotalTimeMultiRewardCoins);
        // The factor is restored only along with seconds left to count down.
        Assert.Equal(expected > 0, Contains.MultiRewardFromLuckyWheel > 0f);
    }

    /// <summary>
    /// The rate is kept as a number and a unit; it is folded into one amount so that rates can be
    /// compared even if the unit changes.
    /// </summary>
    private static double EconomyAmount(EarningManager earnings) => EconomyHost.Amount(earnings._RealProfitPerSec, earnings._RealProfitUnit);
}
