/*
 * Tests the speed-up from its purchase with diamonds to its end, and above all what a restart
 * takes off. The seconds left are saved together with the last time online, and a start subtracts
 * only the time since that stamp, since the seconds played were already counted down. Restarts are
 * made either with two hosts on one store or by seeding the stored values directly. The remaining
 * tests cover the cap, the refusal without diamonds and the announcement on closing the dialog.
 */
using Tollvane.Engine.Storage;
using Tollvane.Game.Config;
using Tollvane.Game.Economy.Boosts;
using Tollvane.Game.State;
using Tollvane.Game.UI.Hud;
using Tollvane.Tests.Game.UI.Hud;

namespace Tollvane.Tests.Game.Economy.Boosts;

/// <summary>Buying speed-ups, their countdown, and what a restart takes off: only the seconds the game was shut.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class SpeedUpTests
{
    [Fact]
    public void Four_purchases_from_none_give_150_300_450_then_the_480_cap_for_12_diamonds()
    {
        using var hud = new HudHost(seed: () => Preferences.SetInt(PlayerData.KeyDiamonds, 20));
        var speed = SpeedUpManager.Instance!;
        var seconds = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            speed.BuySpeedUpDiamonds();
            seconds.Add(PlayerData.TotalTimeSpeedUp);
        }

        // Each purchase adds 150 s for 3 diamonds. The fourth would reach 600 and is cut to 480,
        // but still costs its 3: 20 - 12 = 8.
        Assert.Equal([150, 300, 450, 480], seconds);
        Assert.Equal(8, PlayerData.Diamonds);
        Assert.Equal(GameConfig.PercentDecreaseOfSpeedUp, Contains.SpeedUpTimes);
    }

    [Fact]
    public void Without_diamonds_a_purchase_alerts_and_changes_nothing()
    {
        // Two diamonds are one short of the price, the closest case that must be refused.
        using var hud = new HudHost(seed: () => Preferences.SetInt(PlayerData.KeyDiamonds, 2));
        SpeedUpManager.Instance!.BuySpeedUpDiamonds();
        Assert.Equal(0, PlayerData.TotalTimeSpeedUp);
        Assert.Equal(2, PlayerData.Diamonds);
        Assert.Equal(ApplicationLanguageText("Text_description_not_enough_diamonds"), MessageManager.Instance!.Message);
    }

    [Fact]
    public void A_speed_up_counts_down_in_game_seconds_and_ends_with_the_factor_back_at_zero()
    {
        using var hud = new HudHost();
        SpeedUpManager.Instance!.AddSpeedUP(5);
        hud.Host.RunFor(3.05);
        Assert.InRange(PlayerData.TotalTimeSpeedUp, 2, 3);
        // With these four seconds about seven have run, well past the five that were bought.
        hud.Host.RunFor(4);
        Assert.Equal(0, PlayerData.TotalTimeSpeedUp);
        Assert.Equal(0f, Contains.SpeedUpTimes);
        Assert.False(SpeedUpManager.Instance.IsReadyToUse);
    }

    [Fact]
    public void A_restart_takes_off_only_the_seconds_the_game_was_shut()
    {
        var store = new MemoryPreferenceStore();
        using (var first = new HudHost(store: store))
        {
            SpeedUpManager.Instance!.AddSpeedUP(300);
            first.Host.FrameSeconds = 0.25;
            // 300 s less 100 played and 60 shut leaves 140. Taking off all 160 s since the start
            // on top of the countdown would leave only about 40.
            first.Host.RunFor(100.5);
            first.Host.SetPaused(true);
            first.Host.StepFrame();
        }

        using var second = new HudHost(store: store, utcStart: HudHost.Start.AddSeconds(160.5));
        Assert.InRange(PlayerData.TotalTimeSpeedUp, 139, 141);
    }

    /// <summary>
    /// The columns are the stored seconds, when they were saved and when the game starts again,
    /// both counted from the start time, and the seconds expected. First row: 200 - (160 - 100) =
    /// 140.
    /// </summary>
    [Theory]
    [InlineData(200, 100, 160, 140)] // saved 200 at +100, shut 60 s
    [InlineData(200, 100, 50, 200)] // the clock went back: nothing is taken
    [InlineData(200, 100, 31_536_000, 0)] // a year later
    [InlineData(200, -1, 160, 200)] // an unreadable last-online time reads as now
    [InlineData(900, 0, 0, 480)] // more than the cap is clamped
    public void Reconciliation_at_start(int stored, int savedAt, int now, int expected)
    {
        using var hud = new HudHost(
            seed: () =>
            {
                Preferences.SetInt(PlayerData.KeyTotalTimeSpeedUp, stored);
                // The speed-up began at the start time in each case. Measuring from this stamp
                // instead of the last time online would give 40 in the first row, not 140.
                Preferences.SetString(PlayerData.KeyTimeSpeedUp, HudHost.Stamp(HudHost.Start));
                Preferences.SetString(PlayerData.KeyTimeOnline, savedAt < 0 ? "not a time" : HudHost.Stamp(HudHost.Start.AddSeconds(savedAt)));
            },
            utcStart: HudHost.Start.AddSeconds(now));

        // The start saves the reconciled seconds; the frames the host has run since count down from them.
        Assert.Equal(expected, Preferences.GetInt(PlayerData.KeyTotalTimeSpeedUp));
        // The live count may be a little lower than the saved one, but never below zero.
        Assert.InRange(PlayerData.TotalTimeSpeedUp, Math.Max(0, expected - 2), expected);
    }

    [Fact]
    public void Every_save_of_the_last_online_time_carries_the_boost_seconds_left()
    {
        using var hud = new HudHost();
        // Both values are set in memory only, so the one save below has to write them. A new time
        // stamp beside old seconds would make the next start count wrongly.
        PlayerData.TotalTimeSpeedUp = 77;
        PlayerData.TotalTimeMultiRewardCoins = 33;
        PlayerData.SaveLastTimeOnline();
        Assert.Equal(77, Preferences.GetInt(PlayerData.KeyTotalTimeSpeedUp));
        Assert.Equal(33, Preferences.GetInt(PlayerData.KeyTotalTimeMultiRewardCoins));
    }

    [Fact]
    public void The_announcement_shows_on_closing_only_when_the_dialog_opened_with_no_speed_up()
    {
        using var hud = new HudHost(seed: () => Preferences.SetInt(PlayerData.KeyDiamonds, 10));
        var speed = SpeedUpManager.Instance!;
        speed.EnableHud();
        speed.BuySpeedUpDiamonds();
        speed.DisableHud();
        Assert.Single(Announcements());

        speed.EnableHud();
        speed.BuySpeedUpDiamonds();
        speed.DisableHud();
        // The second purchase extends a speed-up that still runs, so closing adds no new text. No
        // frame runs in between, so the one found is still the first.
        Assert.Single(Announcements());
    }

    private static List<Engine.Scenes.Transform> Announcements()
    {
        var all = new List<Engine.Scenes.Transform>();
        Engine.Scenes.Object.FindObjectsOfType(all, includeInactive: false);
        // Matches both the object's name prefix and the exact text, so other floating texts are
        // not counted.
        return all.Where(t => t.gameObject.name.StartsWith("RaiseGold", StringComparison.Ordinal) && t.GetComponent<Engine.Rendering.TextMesh>()?.text == "SPEED x2!").ToList();
    }

    private static string ApplicationLanguageText(string key) => Tollvane.Game.Core.ApplicationLanguage.GetText(key);
}
