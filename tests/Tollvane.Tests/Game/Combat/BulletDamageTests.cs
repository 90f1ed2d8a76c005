/*
 * Checks the arithmetic of BulletDamage and of a rocket's explosion with the random draws fixed in
 * advance. Each test puts a ScriptedRandom into the static Rng.Source, so the expected damage can
 * be worked out by hand. Roll gives a damage, its unit and whether the hit was critical; ApplyMiss
 * then reduces a damage in place. Equipment bonuses come from static fields that the tests set
 * before rolling.
 */
using System.Numerics;
using Tollvane.Engine.Core;
using Tollvane.Engine.Randomness;
using Tollvane.Engine.Timing;
using Tollvane.Game.Combat;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.State;
using Tollvane.Tests.Game.Core;

namespace Tollvane.Tests.Game.Combat;

/// <summary>The damage of a hit: upgrades, equipment, critical hits, the random cut and a rocket's reach.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class BulletDamageTests : IDisposable
{
    public BulletDamageTests() => EngineState.Reset(new ManualClock());

    /// <summary>
    /// Rng is shared by the whole process, so it is seeded again after each test.
    /// </summary>
    public void Dispose() => Rng.Seed(1);

    [Theory]
    // Chance 0.1 raised by half is 0.15: a draw just under it is critical, the draw at it is not.
    [InlineData(0.149, true)]
    [InlineData(0.15, false)]
    [InlineData(0.0, true)]
    [InlineData(0.99, false)]
    public void A_hit_is_critical_below_the_raised_chance(double draw, bool critical)
    {
        Contains.EquipmentPercentIncreaseCritRate = 0.5f;
        Rng.Source = new ScriptedRandom(draw);

        BulletDamage.Roll(CombatHost.Bullet(1, damage: 10f, critChance: 0.1f, critAmount: 3f), 0, out var damage, out var unit, out var crit);

        Assert.Equal(critical, crit);
        // A critical hit multiplies the damage by critAmount: 10 × 3 = 30. At this size the unit
        // stays 0.
        Assert.Equal(critical ? 30.0 : 10.0, damage, 4);
        Assert.Equal(0, unit);
    }

    /// <summary>
    /// The factors follow from a coefficient of 1.1 per upgrade: 1.1^10 is about 2.5937, and
    /// equipment of 0.25 multiplies that by 1.25 to give 3.2422.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 1.0)]
    [InlineData(10, 0f, 2.5937424601)]
    [InlineData(0, 0.25f, 1.25)]
    [InlineData(10, 0.25f, 3.2421780751)]
    public void Damage_grows_by_the_coefficient_per_upgrade_and_by_the_damage_equipment(int upgrades, float equipment, double times)
    {
        Contains.EquipmentPercentIncreaseDamage = equipment;
        // A draw of 0.99 keeps the hit from being critical, so the result shows the upgrade and
        // equipment factors alone.
        Rng.Source = new ScriptedRandom(0.99);

        BulletDamage.Roll(CombatHost.Bullet(1, damage: 100f), upgrades, out var damage, out _, out var crit);

        Assert.False(crit);
        Assert.Equal(100 * times, damage, 3);
    }

    [Fact]
    public void Big_damage_is_kept_in_units_of_a_thousand()
    {
        Rng.Source = new ScriptedRandom(0.99);

        BulletDamage.Roll(new BulletsData { BulletId = PoolEnums.PoolId.Bullet_1, Level = 1, Damage = 900f, DamageUnit = 1, SpeedMoving = 10f, CritAmount = 2f, DamageCoefficient = 2f }, 20, out var damage, out var unit, out _);

        // 900K × 2^20 ≈ 943.7 billion: above a million thousands, so it is kept as 943,718.4 millions (unit 2).
        Assert.Equal(2, unit);
        Assert.Equal(943718.4, damage, 1);
    }

    /// <summary>
    /// The damage kept is 1 - miss × draw. With a range of 0.2, a draw of 0.5 cuts 10% and leaves
    /// 90; draws close to 1 approach the full cut and leave just over 80.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.99, 100.0)]
    [InlineData(0.2f, 0.0, 100.0)]
    [InlineData(0.2f, 0.5, 90.0)]
    [InlineData(0.2f, 0.999999, 80.00002)]
    public void The_miss_range_cuts_each_hit_by_a_random_share_of_it(float miss, double draw, double expected)
    {
        Rng.Source = new ScriptedRandom(draw);
        double damage = 100;
        var unit = 0;

        BulletDamage.ApplyMiss(CombatHost.Bullet(1, damage: 100f, miss: miss), ref damage, ref unit);

        Assert.Equal(expected, damage, 3);
        // Without a miss range no draw is made at all.
        Assert.Equal(miss > 0f ? 1 : 0, ((ScriptedRandom)Rng.Source).Taken);
    }

    [Fact]
    public void A_rocket_gives_every_enemy_in_its_radius_the_same_damage_and_critical_result_and_none_outside()
    {
        using var combat = new CombatHost();
        var centre = new Vector3(0f, 6f, 0f);
        // Distances from the centre are 0.8, about 1.03 and 3.5. With the radius of 1.2 set below,
        // the first two enemies are inside and the third is well outside.
        var near = combat.Place(PoolEnums.PoolId.TrapEnemy_1, centre + new Vector3(0.8f, 0f, 0f));
        var close = combat.Place(PoolEnums.PoolId.TrapEnemy_2, centre + new Vector3(-0.5f, 0.9f, 0f));
        var far = combat.Place(PoolEnums.PoolId.TrapEnemy_3, centre + new Vector3(3.5f, 0f, 0f));
        combat.Host.StepFrame();
        foreach (var enemy in new[] { near, close, far })
        {
            // Makes the enemies hittable and gives them equal health in unit 0, so the damage
            // taken can be read directly from hp.
            enemy.IsActiveHit = true;
            enemy.hp = 1000;
            enemy.hp_unit = 0;
        }

        var rocket = combat.Template<RockBullet>(PoolEnums.PoolId.Bullet_5);
        var shot = Engine.Scenes.Object.Instantiate(rocket.gameObject).GetComponent<RockBullet>()!;
        // With a critical chance of 1 the hit is critical, and 40 × 2 = 80 damage takes each enemy
        // in reach from 1000 to 920.
        shot.BulletsProperty = CombatHost.Bullet(5, damage: 40f, critChance: 1f, critAmount: 2f);
        shot.size_explode = 1.2f;
        Rng.Source = new ScriptedRandom(0.0);

        shot.OnHit(centre);

        Assert.True(shot.IsCritDamage);
        Assert.Equal(920.0, near.hp, 3);
        Assert.Equal(920.0, close.hp, 3);
        Assert.Equal(1000.0, far.hp, 3);
    }
}
