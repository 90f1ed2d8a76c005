/*
 * Exercises EnemyManager with small wave tables, handed over in CombatHost's arrange callback so
 * that they are in place while the scene is set up. Some tests start the waves and let time run;
 * others place an enemy themselves, then kill it, hit it or push it off the field. Three counters
 * matter: current_size_enemy_instanced_during_waves for spawns, current_number_enemy_destroyed for
 * kills, and size for the enemies listed now. Several tests use a speed of 0.01 so that enemies
 * stay on the field while they are counted.
 */
using System.Numerics;
using Tollvane.Engine.Logging;
using Tollvane.Game.Combat;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.State;
using static Tollvane.Game.Config.Enums.EnemyEnums;

namespace Tollvane.Tests.Game.Combat;

/// <summary>The wave spawner: how many enemies a step and a wave level hold, the field cap, counting and replacing.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class SpawnerTests
{
    /// <summary>
    /// 30 in round 4 would be 120 and is held at 100, while round 3 gives 90. Without grows the
    /// round has no effect, and the limit cuts 120 even in round 1.
    /// </summary>
    [Theory]
    [InlineData(30, true, 4, 100)]
    [InlineData(30, true, 3, 90)]
    [InlineData(30, false, 4, 30)]
    [InlineData(120, true, 1, 100)]
    [InlineData(5, true, 1, 5)]
    public void A_growing_step_holds_its_amount_times_the_round_up_to_100(int amount, bool grows, int round, int expected)
    {
        using var combat = new CombatHost(levelRound: round, arrange: c =>
            c.Spawner.WaveEnemyDataGroup = CombatHost.Waves(CombatHost.Level(1, 3, (EnemyId.Virus, amount, grows))));

        // Read without StartWaves: the totals come from the table and the round before anything
        // spawns.
        Assert.Equal(expected, combat.Spawner.total_enemy_in_the_wave);
        Assert.Equal(expected, combat.Spawner.MaxSizeEnemy);
    }

    /// <summary>
    /// 3 x 5 = 15 and 1 x 30 = 30 are both held at 10; 3 x 2 = 6 stays as it is.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 10)]
    [InlineData(3, 2, 6)]
    [InlineData(3, 1, 3)]
    [InlineData(1, 30, 10)]
    public void The_field_cap_is_the_wave_cap_times_the_round_up_to_10(int cap, int round, int expected)
    {
        // 40 traps are more than the highest cap, so it is the cap and not the end of the wave
        // that stops the spawning.
        using var combat = new CombatHost(levelRound: round, arrange: c =>
            c.Spawner.WaveEnemyDataGroup = CombatHost.Waves(CombatHost.Level(1, cap, (EnemyId.Trap, 40, false))));
        combat.SetEnemyData(EnemyId.Trap, CombatHost.Enemy(EnemyId.Trap, hp: 100, speed: 0.01f));
        combat.StartWaves();

        combat.Host.RunFor(10);

        Assert.Equal(expected, combat.Spawner.MaxEnemyOnScreen);
        Assert.Equal(expected, combat.Spawner.size);
    }

    [Fact]
    public void Two_rock_steps_of_10_and_5_spawn_15_one_after_the_other()
    {
        using var combat = new CombatHost(arrange: c =>
        {
            c.Spawner.WaveEnemyDataGroup = CombatHost.Waves(
                CombatHost.Level(1, 10, (EnemyId.Rock, 10, false), (EnemyId.Rock, 5, false)),
                CombatHost.Level(2, 10, (EnemyId.Trap, 1, false)));
            c.SetEnemyData(EnemyId.Rock, CombatHost.Enemy(EnemyId.Rock, hp: 100, speed: 0.01f));
        });
        combat.StartWaves();

        combat.Host.RunFor(12);

        // 10 + 5 from the two steps of level 1; the trap of level 2 is not part of this total.
        Assert.Equal(15, combat.Spawner.MaxSizeEnemy);
        // The first ten rocks fill the field, so the second step has to wait until there is room.
        Assert.Equal(10, combat.Spawner.current_size_enemy_instanced_during_waves);
        Assert.Equal(10, combat.Spawner.size);
        // Empties the field but leaves the spawn count at 10, so only the five rocks of the second
        // step follow. The step index then stands at 3, one past the last step.
        combat.Spawner.RemoveLevel();
        combat.Host.RunFor(4);
        Assert.Equal(15, combat.Spawner.current_size_enemy_instanced_during_waves);
        Assert.Equal(5, combat.Spawner.size);
        Assert.Equal(3, combat.Spawner.current_wave_index);
    }

    [Fact]
    public void A_kill_of_another_kind_is_not_counted_and_a_kill_of_the_kind_is()
    {
        using var combat = new CombatHost(arrange: c =>
            c.Spawner.WaveEnemyDataGroup = CombatHost.Waves(CombatHost.Level(1, 3, (EnemyId.Trap, 3, false))));
        var virus = combat.Place(PoolEnums.PoolId.Enemy_1, new Vector3(0f, 6f, 0f));
        var trap = combat.Place(PoolEnums.PoolId.TrapEnemy_4, new Vector3(1f, 6f, 0f));
        combat.Host.StepFrame();

        virus.AlterDestroy();
        trap.AlterDestroy();

        // Both enemies leave the list, but only the trap is of the kind the current step asks for,
        // so the count is 1 and not 2.
        Assert.Equal(1, combat.Spawner.current_number_enemy_destroyed);
        Assert.Equal(0, combat.Spawner.size);
        Assert.False(virus.gameObject.activeSelf);
    }

    [Fact]
    public void A_rock_off_the_bottom_counts_as_a_kill_without_reward()
    {
        using var combat = new CombatHost(levelRound: 3, arrange: c =>
            c.Spawner.WaveEnemyDataGroup = CombatHost.Waves(CombatHost.Level(1, 3, (EnemyId.Rock, 3, false))));
        var coins = PlayerData.Coins;
        var rock = combat.Place(PoolEnums.PoolId.Rock_Enemy_2, new Vector3(0f, -10.9f, 0f));
        rock.position = new Vector3(0f, -11.5f, 0f);
        // Makes the next frame handle the new position below the field; the rock is never hit, so
        // the kill counted afterwards comes from leaving.
        rock.IsRenderer = true;

        combat.Host.StepFrame();

        Assert.Equal(1, combat.Spawner.current_number_enemy_destroyed);
        Assert.DoesNotContain(rock, combat.Enemies);
        Assert.Equal(coins, PlayerData.Coins);
    }

    [Theory]
    [InlineData(EnemyId.Virus)]
    [InlineData(EnemyId.Trap)]
    public void A_virus_or_trap_off_the_bottom_is_not_counted_and_is_spawned_again(EnemyId kind)
    {
        using var combat = new CombatHost(arrange: c =>
            c.Spawner.WaveEnemyDataGroup = CombatHost.Waves(CombatHost.Level(1, 1, (kind, 1, false))));
        combat.SetEnemyData(kind, CombatHost.Enemy(kind, hp: 100, speed: 0.01f));
        combat.StartWaves();
        combat.RunUntil(() => combat.Spawner.size == 1, 2, "the one enemy of the wave spawns");
        var first = combat.Enemies.Single();
        first.position = new Vector3(0f, -11.5f, 0f);
        first.IsRenderer = true;
        combat.Host.StepFrame();
        Assert.Equal(0, combat.Spawner.current_number_enemy_destroyed);
        // The spawn goes back from 1 to 0, so the wave is one enemy short and the spawner makes
        // another. If it stayed at 1, the wave would be used up with nothing left to kill.
        Assert.Equal(0, combat.Spawner.current_size_enemy_instanced_during_waves);

        combat.RunUntil(() => combat.Spawner.size == 1, 2, "a replacement spawns");

        Assert.Equal(1, combat.Spawner.current_size_enemy_instanced_during_waves);
        Assert.True(combat.Enemies.Single().position.Y > Tollvane.Content.Hud.HudScene.StripBottom);
    }

    [Fact]
    public void Enemies_appear_behind_the_strip_between_the_kerbs_and_jellies_turn_at_the_kerbs()
    {
        using var combat = new CombatHost();
        var spawner = combat.Spawner;
        var half = Tollvane.Content.Combat.CombatScene.FieldHalfWidth;
        for (var i = 0; i < 200; i++)
        {
            // Draws in turn from both position methods, 100 times each, since one random draw
            // would say little about the range.
            var at = i % 2 == 0 ? spawner.GetRandomPosition() : spawner.GetVisiblePosition();
            Assert.InRange(at.X, -half, half);
            Assert.True(at.Y > Tollvane.Content.Hud.HudScene.StripBottom, $"spawned at {at}, in sight");
        }

        // The outer cars of a full base row stand under the band's edges: a straight shot reaches all of it.
        Assert.True(half - combat.Board.Cell(3, 0).X < 0.5f && combat.Board.Cell(0, 0).X + half > -0.5f);

        combat.SetEnemyData(EnemyId.Virus, CombatHost.Enemy(EnemyId.Virus, hp: 50, speed: 3f));
        // Starts half a unit inside the right kerb and heads right, so it meets that kerb first
        // and needs the remaining frames to cross to the left one.
        var jelly = (VirusEnemy)combat.Place(PoolEnums.PoolId.Enemy_1, new Vector3(half - 0.5f, 6f, 0f));
        jelly.direction_left_right = DirectionEnums.DirectionId.Right;
        jelly.direction_up_down = DirectionEnums.DirectionId.None;
        // Starting from the opposite infinities lets the first position set both ends.
        var reach = (Min: float.PositiveInfinity, Max: float.NegativeInfinity);
        for (var frame = 0; frame < 600; frame++)
        {
            jelly.IUpdate();
            reach = (MathF.Min(reach.Min, jelly.position.X), MathF.Max(reach.Max, jelly.position.X));
            combat.Host.StepFrame();
        }

        // The jelly may pass a kerb by two steps of 1/60 s at most, which is 0.1 at speed 3. Each
        // range also begins at the kerb itself, so turning too early fails as well.
        var step = jelly.target_speed_moving / 60f * 2f;
        Assert.InRange(reach.Max, half, half + step);
        Assert.InRange(reach.Min, -half - step, -half);
    }

    [Fact]
    public void A_recycled_enemy_above_the_top_edge_takes_no_damage_until_it_walks_in()
    {
        using var combat = new CombatHost();
        combat.SetEnemyData(EnemyId.Trap, CombatHost.Enemy(EnemyId.Trap, hp: 50, speed: 0.5f));
        var trap = combat.Place(PoolEnums.PoolId.TrapEnemy_1, new Vector3(0f, 5f, 0f));
        combat.Host.StepFrame();
        // A hit counts only once an update has found the trap in view, so this comes before the
        // 100 damage that breaks it.
        trap.IUpdate();
        Assert.True(trap.IsActiveHit);
        trap.OnHit(100, 0);
        Assert.False(trap.gameObject.activeSelf);

        // The pool hands out its oldest parked object first: take until the broken trap comes back.
        EnemyBehaviour again;
        do
        {
            again = combat.Place(PoolEnums.PoolId.TrapEnemy_1, new Vector3(0f, 12.2f, 0f));
        }
        while (!ReferenceEquals(again, trap));

        // The trap could be hit in its earlier life. If that carried over, this hit would break it
        // above the top edge; instead it keeps the 50 points it was given again.
        again.OnHit(100, 0);
        Assert.Equal(50.0, again.hp);
        Assert.True(again.gameObject.activeSelf);

        again.position = new Vector3(0f, 9f, 0f);
        // Now at height 9, the update lets hits through again, and 50 - 20 leaves 30.
        again.IUpdate();
        again.OnHit(20, 0);
        Assert.Equal(30.0, again.hp);
    }

    [Fact]
    public void A_stored_level_round_below_1_plays_round_1_with_one_warning()
    {
        using var combat = new CombatHost(levelRound: -1, arrange: c =>
            c.Spawner.WaveEnemyDataGroup = CombatHost.Waves(CombatHost.Level(1, 3, (EnemyId.Virus, 4, true), (EnemyId.Virus, 2, true))));
        combat.StartWaves();

        combat.Host.RunFor(4);

        // 4 + 2 = 6 and a cap of 3 are the table's own numbers, as in round 1; multiplying by -1
        // would have made them negative.
        Assert.Equal(6, combat.Spawner.total_enemy_in_the_wave);
        Assert.Equal(3, combat.Spawner.MaxEnemyOnScreen);
        Assert.All(combat.Enemies, e => Assert.Equal(0, e.level_round_enemy));
        // The round matters to both steps, the cap and each enemy, yet the warning is logged only
        // once.
        Assert.Equal(1, combat.Host.LogSink.Count("stored level round -1 is below 1"));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Jellies_of_round_1_have_no_hit_points_and_show_no_number_over_them(int round, bool shown)
    {
        using var combat = new CombatHost(levelRound: round, highLevelRound: round, arrange: c =>
        {
            c.Spawner.WaveEnemyDataGroup = CombatHost.Waves(CombatHost.Level(1, 3, (EnemyId.Virus, 2, false)));
            c.SetEnemyData(EnemyId.Virus, CombatHost.Enemy(EnemyId.Virus, 6f, 0.5f));
        });
        combat.StartWaves();

        combat.RunUntil(() => combat.Spawner.size == 2, 3, "both jellies spawn");

        // Both cases use the same data with 6 hit points, so the round alone decides: in round 1
        // hp stays below 1 and the number is hidden, in round 2 both appear.
        Assert.All(combat.Enemies, e => Assert.Equal(shown, e.EnemyValue!.enabled));
        Assert.All(combat.Enemies, e => Assert.Equal(shown, e.hp >= 1));
    }
}
