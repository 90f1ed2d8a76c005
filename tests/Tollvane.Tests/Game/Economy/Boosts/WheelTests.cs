/*
 * Tests the lucky wheel: how stored spins come back with time, what a free spin and a diamond spin
 * use up, and whether the reward paid matches the sector shown. A spin leaves the wheel busy until
 * its reward is taken or the wheel is closed. The tests therefore start a spin, step frames until
 * the reward is ready, tap for it and run on until the wheel is free. Stored spins and their time
 * stamp are seeded before the host starts.
 */
using Tollvane.Engine.Randomness;
using Tollvane.Engine.Storage;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Economy.Boosts;
using Tollvane.Game.State;
using Tollvane.Game.UI.Hud;
using Tollvane.Tests.Game.UI.Hud;

namespace Tollvane.Tests.Game.Economy.Boosts;

/// <summary>The wheel's stored spins and their regeneration, the diamond spin, and the sector under the pointer being the one paid.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class WheelTests
{
    /// <summary>
    /// The columns are the stored spins, the seconds since the stamp, then the spins and the wait
    /// expected. In the first row 700 s give one spin, and the next wait begins at the full 600 s.
    /// </summary>
    [Theory]
    [InlineData(1, 700, 2, 600)] // the 100 extra seconds are dropped
    [InlineData(1, 300, 1, 300)]
    [InlineData(0, 5000, 3, 0)] // more than 1800 s adds at most three
    [InlineData(3, 50, 3, 0)] // a full store does not count down
    [InlineData(1, -3600, 1, 600)] // the clock went back an hour: the wait starts now, never longer
    public void Spins_regenerate_one_per_ten_minutes_up_to_three(int stored, int secondsSince, int spins, int wait)
    {
        using var hud = new HudHost(seed: () =>
        {
            Preferences.SetInt(PlayerData.KeyNumberTurnSpin, stored);
            Preferences.SetString(PlayerData.KeyTimeSpin, HudHost.Stamp(HudHost.Start.AddSeconds(-secondsSince)));
        });
        var wheel = WheelLuckyManager.Instance!;
        wheel.RefreshTime();

        Assert.Equal(spins, PlayerData._LastNumberTurnSpin);
        // Allows three seconds for the frames run since the start, without letting the wait fall
        // below zero.
        Assert.InRange(wheel._TimeForWaiting, Math.Max(0, wait - 3), wait);
        Assert.True(Helper.ParseUtcTime(PlayerData._LastTimeSpinLucky, PlayerData.KeyTimeSpin) <= Engine.Timing.Time.UtcNow);
        // The HUD button wiggles exactly when there is a spin to take.
        Assert.Equal(spins >= 1, UIGameManager.Instance!.IsLuckyWheelWiggling);
    }

    [Fact]
    public void Taking_a_spin_from_a_full_store_starts_the_countdown_from_that_moment()
    {
        using var hud = new HudHost(seed: () => Preferences.SetInt(PlayerData.KeyNumberTurnSpin, 3));
        var wheel = WheelLuckyManager.Instance!;
        wheel.EnableHud();
        wheel.DoSpinLuckyWheel();

        Assert.Equal(2, PlayerData._LastNumberTurnSpin);
        // No frame runs between the spin and this check, so the stamp must equal the present time
        // to the letter.
        Assert.Equal(Helper.GetUtcTimeString(), PlayerData._LastTimeSpinLucky);
        Assert.Equal(GameConfig.NextTimeWaitingForSpin, wheel._TimeForWaiting);
        Assert.True(wheel.IsBusy);
    }

    [Fact]
    public void A_diamond_spin_with_no_stored_spin_turns_for_two_diamonds_and_leaves_the_store_alone()
    {
        using var hud = new HudHost(seed: () =>
        {
            Preferences.SetInt(PlayerData.KeyNumberTurnSpin, 0);
            Preferences.SetInt(PlayerData.KeyDiamonds, 5);
            // Only 100 s of the 600 s wait have passed, so the store is still empty when the wheel
            // opens.
            Preferences.SetString(PlayerData.KeyTimeSpin, HudHost.Stamp(HudHost.Start.AddSeconds(-100)));
        });
        var wheel = WheelLuckyManager.Instance!;
        var stamp = PlayerData._LastTimeSpinLucky;
        wheel.EnableHud();

        // With nothing stored the free spin does nothing, and the wheel must stay free for the
        // diamond spin.
        wheel.DoSpinLuckyWheel();
        Assert.False(wheel.IsBusy);

        wheel.DoSpinLuckyGem();

        Assert.True(wheel.IsBusy);
        Assert.Equal(3, PlayerData.Diamonds);
        Assert.Equal(0, PlayerData._LastNumberTurnSpin);
        // A paid spin must not move the stamp, or it would put off the next free one.
        Assert.Equal(stamp, PlayerData._LastTimeSpinLucky);
    }

    [Fact]
    public void Over_many_spins_the_sector_under_the_pointer_is_the_one_paid()
    {
        // 24 spins at two diamonds each cost 48, so the balance cannot run out during the loop.
        using var hud = new HudHost(seed: () => Preferences.SetInt(PlayerData.KeyDiamonds, 200));
        var wheel = WheelLuckyManager.Instance!;
        var view = wheel._UiWheelLucky!;
        var data = wheel._WheelLuckyData;
        var seen = new HashSet<RewardEnums.RewardId>();
        wheel.EnableHud();
        for (var seed = 0; seed < 24; seed++)
        {
            // A new seed for each round makes its spin repeatable, and the failure message names
            // it.
            Rng.Seed(seed);
            wheel.DoSpinLuckyGem();
            var frames = 0;
            // The limit of 400 frames turns a wheel that never stops into a failed check instead
            // of an endless loop.
            while (!wheel.IsReadyToGetReward && frames++ < 400)
            {
                hud.Host.StepFrame();
            }

            Assert.True(wheel.IsReadyToGetReward, $"seed {seed}: the reward panel never became ready");
            // The sector comes from where the view stands, independently of the reward the manager
            // holds, so a picture and a payment that disagree are caught.
            var under = view.SectorUnderPointer(data.GetSize());
            Assert.Equal(data._WheelLuckyProperties[under].Id, wheel._RewardId);
            Assert.Equal(WheelLuckyManager.RewardCaption(wheel._RewardId, data.GetQuantity(wheel._RewardId)), view._TextReward!.text);
            Assert.NotEmpty(view._TextReward.text);
            seen.Add(wheel._RewardId);
            // Clears what earlier rounds granted, so the ranges below measure this payment alone
            // and the cap cannot cut it.
            PlayerData.TotalTimeMultiRewardCoins = 0;
            PlayerData.TotalTimeSpeedUp = 0;
            var diamonds = PlayerData.Diamonds;
            var boxes = Boxes();
            wheel.TapToGetReward();
            hud.Host.RunFor(1.6);
            Assert.False(wheel.IsBusy);
            var quantity = data.GetQuantity(wheel._RewardId);
            switch (wheel._RewardId)
            {
                case RewardEnums.RewardId.X5RewardCoins:
                    Assert.InRange(PlayerData.TotalTimeMultiRewardCoins, quantity - 2, quantity);
                    break;
                case RewardEnums.RewardId.Diamonds:
                    Assert.Equal(diamonds + quantity, PlayerData.Diamonds);
                    break;
                case RewardEnums.RewardId.SpeedUp:
                    Assert.InRange(PlayerData.TotalTimeSpeedUp, quantity - 2, quantity);
                    break;
                default:
                    // Boxes need a free place on the grid. The rounds fill it up, so a missing box
                    // is accepted only when no place is left.
                    Assert.True(Boxes() > boxes || !Tollvane.Game.Board.GameManager.Instance!.IsFreeIndexGrid());
                    break;
            }
        }

        // The seeds together must have landed on as many different rewards as there are sectors,
        // so no case above goes untested.
        Assert.Equal(data.GetSize(), seen.Count);
    }

    [Fact]
    public void A_wheel_closed_while_it_turns_pays_the_spin_at_once()
    {
        using var hud = new HudHost(seed: () => Preferences.SetInt(PlayerData.KeyNumberTurnSpin, 1));
        var wheel = WheelLuckyManager.Instance!;
        wheel.EnableHud();
        wheel.DoSpinLuckyWheel();
        // Five frames in, the wheel is still turning when the next dialog opens.
        hud.Host.RunFrames(5);

        // Opening another dialog closes the wheel, which must end the spin without waiting for a
        // tap.
        SettingManager.Instance!.EnableHud();

        Assert.False(wheel.IsBusy);
        Assert.False(wheel.IsEnable);
        Assert.IsType<SettingManager>(hud.App._IDialog);
    }

    private static int Boxes()
    {
        var boxes = new List<Tollvane.Game.Board.BoxBehaviour>();
        Engine.Scenes.Object.FindObjectsOfType(boxes, includeInactive: false);
        return boxes.Count;
    }
}
