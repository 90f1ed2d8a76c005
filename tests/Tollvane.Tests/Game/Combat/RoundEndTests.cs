/*
 * Follows a round to its end, by an enemy reaching the barrier or by the last kill of the wave. A
 * test sets rounds and coins, puts an enemy on the field and calls Breach, then runs frames until
 * the sequence has played out. Results are read from PlayerData, the spawner, the cars' weapons
 * and the banner texts. Is_game_over_loading is true while the sequence runs; waiting for it to
 * clear means something only after the breach has started it.
 */
using System.Numerics;
using Tollvane.Game.Combat;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.State;
using Tollvane.Game.UI.Hud;
using static Tollvane.Game.Config.Enums.EnemyEnums;

namespace Tollvane.Tests.Game.Combat;

/// <summary>An enemy that breaks through, and a round cleared: what the player loses, which round follows, who fires.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class RoundEndTests
{
    [Fact]
    public void An_enemy_in_the_barrier_costs_two_percent_of_the_coins_and_says_so()
    {
        using var combat = new CombatHost(cars: [(1, 0, 2)], levelRound: 3, highLevelRound: 3, coins: 5_000_000);
        var trap = combat.Place(PoolEnums.PoolId.TrapEnemy_2, new Vector3(-2f, 3f, 0f));
        combat.Host.StepFrame();

        Breach(combat, trap);
        combat.RunUntil(() => UIGameManager.Instance!.transform_game_over!.gameObject.activeSelf, 1, "the game-over banner shows");
        combat.Host.RunFor(1.3);

        // Coins are an amount and a power of 1000, so they are multiplied out first: 2% of
        // 5,000,000 is 100,000, which leaves 4,900,000.
        Assert.Equal(4_900_000.0, PlayerData.Coins * Math.Pow(1000, PlayerData.CoinUnit), 3);
        var (lost, lostUnit) = combat.Game.LastGameOverLost;
        Assert.Equal(100_000.0, lost * Math.Pow(1000, lostUnit), 3);
        Assert.Equal("Round 3 failed", UIGameManager.Instance!.text_game_over!.text);
        Assert.Equal("The invaders took 2% of your coins: $100K", UIGameManager.Instance.text_description_game_over!.text);
        Assert.False(trap.gameObject.activeSelf);
    }

    /// <summary>
    /// The best round decides, not the one just lost: (4, 7) gives 7 - 1 = 6, the same as (7, 7).
    /// For (1, 1) the result would be 0 and is held at 1.
    /// </summary>
    [Theory]
    [InlineData(7, 7, 6)]
    [InlineData(4, 7, 6)]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 1)]
    public void After_a_game_over_the_round_is_one_below_the_best_but_at_least_1(int round, int best, int expected)
    {
        using var combat = new CombatHost(cars: [(0, 0, 1), (2, 1, 1)], levelRound: round, highLevelRound: best);
        var car = combat.Car(0, 0);
        var trap = combat.Place(PoolEnums.PoolId.TrapEnemy_5, new Vector3(0f, 3f, 0f));
        combat.StartWaves();
        combat.Host.StepFrame();

        Breach(combat, trap);
        combat.Host.StepFrame();
        // Two frames after the breach the weapons are already held, the spawner is stopped and the
        // field is empty, long before the banners end.
        Assert.True(car.weapon_behaviour!.IsPauseShooter);
        Assert.False(combat.Spawner.IsReady);
        Assert.Equal(0, combat.Spawner.size);
        // Taken while the weapons are held, so an equal count after the wait proves that no volley
        // was fired during the whole sequence.
        var volleys = car.weapon_behaviour.VolleyCount;
        combat.RunUntil(() => !combat.Game.Is_game_over_loading, 10, "the game over and the new round's banner play out");

        Assert.Equal(volleys, car.weapon_behaviour.VolleyCount);
        Assert.Equal(expected, PlayerData.LevelRound);
        Assert.Equal(expected, Tollvane.Engine.Storage.Preferences.GetInt(PlayerData.KeyLevelRound));
        Assert.Equal($"Round {expected}", UIGameManager.Instance!.text_new_wave!.text);
        Assert.True(combat.Spawner.IsReady);
        Assert.Equal(1, combat.Spawner.current_wave_level);
        Assert.False(car.weapon_behaviour.IsPauseShooter);
        // This car stands in row 1, outside the base row, so its weapon stays paused when the new
        // round lets the row 0 car fire.
        Assert.True(combat.Car(2, 1).weapon_behaviour!.IsPauseShooter);
        combat.RunUntil(() => car.weapon_behaviour.VolleyCount > volleys, 2, "the base-row car fires again");
    }

    [Fact]
    public void A_second_breach_during_the_game_over_starts_nothing_and_costs_nothing_more()
    {
        using var combat = new CombatHost(levelRound: 2, highLevelRound: 2, coins: 1_000_000);
        var first = combat.Place(PoolEnums.PoolId.TrapEnemy_6, new Vector3(-1f, 3f, 0f));
        var second = combat.Place(PoolEnums.PoolId.Enemy_2, new Vector3(1f, 3f, 0f));
        combat.Host.StepFrame();

        Breach(combat, first);
        combat.Host.RunFor(0.5);
        // The trigger is called directly because the first breach has cleared the field, so the
        // second enemy can no longer walk in. The first game over is still playing at this point.
        combat.Game.OnTriggerDeathBox(second.GetComponent<Tollvane.Engine.Physics.Collider2D>()!);
        combat.RunUntil(() => !combat.Game.Is_game_over_loading, 10, "the game over plays out");
        combat.Host.RunFor(0.5);

        // One loss of 2% leaves 980,000; a second one would have taken it down to 960,400.
        Assert.Equal(980_000.0, PlayerData.Coins * Math.Pow(1000, PlayerData.CoinUnit), 3);
        Assert.False(combat.Game.Is_game_over_loading);
    }

    [Fact]
    public void A_last_kill_in_the_barrier_clears_the_round_and_the_game_over_that_follows_is_ignored()
    {
        // The round is a single trap, so its death in the barrier is the breach and the last kill
        // at once.
        using var combat = new CombatHost(levelRound: 4, highLevelRound: 4, coins: 1_000_000, arrange: c =>
            c.Spawner.WaveEnemyDataGroup = CombatHost.Waves(CombatHost.Level(1, 1, (EnemyId.Trap, 1, false))));
        combat.StartWaves();
        combat.RunUntil(() => combat.Spawner.size == 1, 2, "the round's one trap spawns");
        var trap = combat.Enemies.Single();

        Breach(combat, trap);
        combat.RunUntil(() => !combat.Game.Is_game_over_loading, 10, "the next round starts");

        Assert.Equal(5, PlayerData.LevelRound);
        Assert.Equal(5, PlayerData.HighLevelRound);
        // The full amount is still there: the cleared round wins, and the 2% is not taken.
        Assert.Equal(1_000_000.0, PlayerData.Coins * Math.Pow(1000, PlayerData.CoinUnit), 3);
        Assert.False(UIGameManager.Instance!.transform_game_over!.gameObject.activeSelf);
        Assert.Equal("Round 5", UIGameManager.Instance.text_new_wave!.text);
    }

    [Fact]
    public void Reloading_a_round_above_the_current_one_does_nothing()
    {
        using var combat = new CombatHost(levelRound: 3, highLevelRound: 5);
        // Set to 2 so that a reset to the first wave level would show up in the last check.
        combat.Spawner.current_wave_level = 2;

        combat.Spawner.ReloadLevel(4);

        Assert.Equal(3, PlayerData.LevelRound);
        Assert.Equal(2, combat.Spawner.current_wave_level);
    }

    // Walks the enemy into the barrier: it is drawn there after this frame and the trigger sees it on the next.
    private static void Breach(CombatHost combat, EnemyBehaviour enemy)
    {
        // Only the height changes, so the enemy keeps its column. IsRenderer has to be set as
        // well, or the new position would not be carried over to the object the trigger looks at.
        enemy.position = new Vector3(enemy.position.X, Tollvane.Content.Combat.CombatScene.BarrierY, 0f);
        enemy.IsRenderer = true;
        combat.Host.StepFrame();
        combat.Host.StepFrame();
    }
}
