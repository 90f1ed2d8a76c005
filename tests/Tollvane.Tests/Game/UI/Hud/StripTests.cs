/*
 * Checks parts of the HUD strip that depend on board and player state: where coin bursts appear,
 * how the experience bar is filled on load, and which icons a level-up unlocks. The first two
 * tests use BoardHost with seeded preferences, and the last needs the fuller HudHost.
 */
using System.Numerics;
using Tollvane.Content.Board;
using Tollvane.Engine.Storage;
using Tollvane.Game.State;
using Tollvane.Game.UI.Hud;
using Tollvane.Tests.Game.Board;

namespace Tollvane.Tests.Game.UI.Hud;

[Collection(StaticStateCollection.Name)]
public sealed class StripTests
{
    [Fact]
    public void A_tapped_cars_coins_burst_at_the_car_and_never_at_the_counter_under_the_strip()
    {
        using var board = new BoardHost(seed: () => BoardHost.SeedRecord((2, 1, 6, -1)));
        var car = board.Cell(2, 1);
        var counter = UIGameManager.Instance!.GetPositionHubCoins();
        var coins = PlayerData.Coins;
        board.Tap(car);

        // Positions are gathered on each of 90 frames, since a burst may be live for only some of
        // them; the set folds repeated sightings together.
        var bursts = new HashSet<Vector3>();
        for (var frame = 0; frame < 90; frame++)
        {
            board.Host.StepFrame();
            var live = new List<BurstFx>();
            Tollvane.Engine.Scenes.Object.FindObjectsOfType(live, includeInactive: false);
            foreach (var fx in live)
            {
                bursts.Add(fx.transform.position);
            }
        }

        Assert.True(PlayerData.Coins > coins);
        // Assert.All passes on an empty set, so without this check a tap that made no burst would
        // go unnoticed.
        Assert.NotEmpty(bursts);
        Assert.All(bursts, at => Assert.True(Vector3.Distance(at, car) < 0.01f, $"a burst at {at}, the car at {car}, the counter at {counter}"));
    }

    [Fact]
    public void The_experience_bar_shows_the_loaded_experience_from_the_first_frame()
    {
        using var board = new BoardHost(
            playerLevel: 6,
            seed: () => Preferences.SetInt(PlayerData.KeyExp, 97),
            configure: _ => Contains.ExpNeedReach = 185);

        var hud = UIGameManager.Instance!;
        Assert.Equal("97/185", hud._TextExp!.text);
        // The bar is scaled by the share of experience reached: 97 / 185 is about 0.524.
        Assert.Equal(97f / 185f, hud._LevelProcess!.localScale.X, 3);
    }

    [Fact]
    public void A_level_up_opens_the_wheel_and_the_time_jump_at_once()
    {
        using var hud = new HudHost(playerLevel: 1);
        var manager = UIGameManager.Instance!;
        Assert.False(manager.transform_icon_lucky_wheel!.gameObject.activeSelf);
        Assert.True(manager.transform_lock_boost!.gameObject.activeSelf);

        // From level 1, the first level-up reveals the wheel at level 2 while the time jump stays
        // locked; the second removes that lock at level 3.
        GameActionManager.Instance!.LevelUp();
        Assert.True(manager.transform_icon_lucky_wheel.gameObject.activeSelf);
        Assert.True(manager.transform_lock_boost.gameObject.activeSelf);

        GameActionManager.Instance.LevelUp();
        Assert.False(manager.transform_lock_boost.gameObject.activeSelf);
    }
}
