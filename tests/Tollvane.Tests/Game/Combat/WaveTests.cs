/*
 * A scripted random source, fixed weapon, bullet and trap data and three spawned traps make one
 * wave repeatable, so its kill times can be worked out beforehand. The test polls the running
 * game, noting when each trap appears, is hit and dies, and when and from what height each volley
 * leaves. Predict then replays the noted spawns and volleys with plain motion equations, and the
 * recorded kill times must agree. The host must be built first, and the random source and weapon
 * set before the waves start.
 */
using Tollvane.Content.Board;
using Tollvane.Content.Combat;
using Tollvane.Engine.Randomness;
using Tollvane.Engine.Timing;
using Tollvane.Game.Combat;
using Tollvane.Game.Config;
using Tollvane.Game.State;
using Tollvane.Tests.Game.Core;
using static Tollvane.Game.Config.Enums.EnemyEnums;

namespace Tollvane.Tests.Game.Combat;

/// <summary>A whole wave played headless: traps walk in, one base-row car shoots them down, the round is cleared.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class WaveTests
{
    /// <summary>
    /// At 10 damage a bullet, 30 hp means the third hit kills; Predict has that 3 built in, so hp
    /// and damage must change together with it.
    /// </summary>
    private const float TrapHp = 30f;

    private const float TrapSpeed = 0.9f;

    private const float Damage = 10f;

    /// <summary>
    /// Seconds between volleys.
    /// </summary>
    private const float FireRate = 0.5f;

    [Fact]
    public void Three_traps_fall_to_one_car_in_the_frames_their_distance_and_its_rate_give_and_the_round_is_cleared()
    {
        using var combat = new CombatHost(cars: [(1, 0, 1)], arrange: c =>
        {
            c.Spawner.WaveEnemyDataGroup = CombatHost.Waves(CombatHost.Level(1, 3, (EnemyId.Trap, 3, false)));
            c.SetEnemyData(EnemyId.Trap, CombatHost.Enemy(EnemyId.Trap, TrapHp, TrapSpeed));
            c.SetBullet(1, CombatHost.Bullet(1, Damage, critChance: 0f, miss: 0f, speed: 10f));
        });
        var car = combat.Car(1, 0);
        var column = combat.Board.Cell(1, 0).X;

        // Every draw the same: each trap walks straight down the car's column at the same speed.
        var draw = (column - CombatScene.SpawnCentre.X + (CombatScene.SpawnWidth / 2f)) / CombatScene.SpawnWidth;
        // The fraction runs from the left edge of the spawn strip: 0 is the edge, 0.5 the centre,
        // so this value lands on the car's column. Being the fallback, it answers unscripted draws
        // as well.
        Rng.Source = new ScriptedRandom { Fallback = draw };
        var weapon = car.weapon_behaviour!;
        // The weapon is stopped before it gets new properties and restarted after, so the wave
        // meets one bullet per volley at the test's own rate.
        weapon.DeActive();
        weapon.Init(new WeaponData.WeaponProperty { Level = 1, FireRate = FireRate, NumberBullets = 1 }, "Enemy");
        weapon.Active();
        combat.StartWaves();

        var spawned = new List<(EnemyBehaviour Trap, double At, float Y)>();
        var volleys = new List<(double At, float Y)>();
        var killed = new Dictionary<EnemyBehaviour, double>();
        var hits = new Dictionary<EnemyBehaviour, int>();
        var lastHp = new Dictionary<EnemyBehaviour, double>();
        // Taken before the waves run, so volleys already counted do not enter the model.
        var lastVolleys = weapon.VolleyCount;
        combat.RunUntil(() =>
        {
            var now = Time.time;
            // New traps are registered before the hit check below, which looks up their last hp
            // and would throw on an unknown key.
            foreach (var trap in combat.Enemies)
            {
                if (!lastHp.ContainsKey(trap))
                {
                    spawned.Add((trap, now, trap.position.Y));
                    lastHp[trap] = trap.hp;
                    hits[trap] = 0;
                }
            }

            foreach (var (trap, _, _) in spawned)
            {
                // The second condition catches a killing hit on a trap that has stopped updating,
                // even if its hp shows no drop. Joined by "or", a drop and a death seen together
                // count once, and the killed check stops a dead trap from being counted again.
                if (trap.hp < lastHp[trap] || (!trap.IsUpdate && !killed.ContainsKey(trap)))
                {
                    hits[trap]++;
                    lastHp[trap] = trap.hp;
                }

                if (!trap.IsUpdate && !killed.ContainsKey(trap))
                {
                    killed[trap] = now;
                }
            }

            if (weapon.VolleyCount > lastVolleys)
            {
                lastVolleys = weapon.VolleyCount;
                volleys.Add((now, weapon.position_shooter.Y));
            }

            return killed.Count == 3 && PlayerData.LevelRound == 2;
        }, 30, "three traps are shot down and the round is cleared");

        Assert.Equal(3, spawned.Count);
        var speed = spawned[0].Trap.target_speed_moving;
        // Predict takes a single trap speed, so its result holds only if the three are equal.
        Assert.All(spawned, s => Assert.Equal(speed, s.Trap.target_speed_moving));
        Assert.All(spawned, s => Assert.Equal(3, hits[s.Trap]));

        var predicted = Predict(spawned.Select(s => (s.At, (double)s.Y)).ToList(), volleys, speed);
        for (var i = 0; i < 3; i++)
        {
            // Within three frames: the model knows distances and rates, not the frame and tick grid.
            Assert.InRange(killed[spawned[i].Trap], predicted[i] - (3.0 / 60), predicted[i] + (3.0 / 60));
        }

        Assert.Equal(2, PlayerData.LevelRound);
        Assert.Equal(2, PlayerData.HighLevelRound);
        Assert.False(combat.Game.Is_game_over_loading && combat.Spawner.size > 0);
    }

    // Each volley's bullet flies up at 0.2 per 0.0167-s tick and meets the lowest trap still standing once that trap
    // is inside the screen; a trap falls to its third hit. Returns the kill times in spawn order.
    private static double[] Predict(List<(double At, double Y)> traps, List<(double At, float Y)> volleys, float trapSpeed)
    {
        // About 11.98 units per second: the 10 given to the bullet, times 0.02 per tick, over the
        // tick length.
        const double bulletSpeed = 10 * 0.02 / 0.0167;
        const double reach = 0.5 + 0.15 + 0.1;
        var kills = new double[traps.Count];
        var hits = new int[traps.Count];
        // A trap that never takes a third hit keeps infinity, which makes the range check on its
        // real kill time fail.
        Array.Fill(kills, double.PositiveInfinity);
        foreach (var (fired, muzzle) in volleys)
        {
            for (var i = 0; i < traps.Count; i++)
            {
                if (hits[i] == 3)
                {
                    continue;
                }

                // muzzle + v (t - fired) = y0 - u (t - spawn) - reach
                var (spawn, y0) = traps[i];
                // With a muzzle at 0, a shot and a spawn at time 0, y0 = 10 and trap speed 1, t =
                // 9.25 / 12.98, about 0.71 s: the bullet is then at 8.54 and the trap at 9.29,
                // 0.75 apart.
                var t = (y0 + (trapSpeed * spawn) - reach - muzzle + (bulletSpeed * fired)) / (bulletSpeed + trapSpeed);
                if (t >= spawn && y0 - (trapSpeed * (t - spawn)) < Tollvane.Content.Hud.HudScene.StripBottom)
                {
                    if (++hits[i] == 3)
                    {
                        kills[i] = t;
                    }
                }

                // A volley is spent on the first standing trap whether or not the hit counted; it
                // is not passed on to a later one.
                break;
            }
        }

        return kills;
    }
}
