/*
 * Each test builds a CombatHost with cars on chosen cells, swaps a car's weapon settings through
 * Rearm, and lets time run or fires directly. New bullets are found by listing the manager's
 * bullets before and after, and SignedAngle turns their direction into degrees. Run times are set
 * slightly past a multiple of the fire interval, so the expected number of volleys has left and
 * the next has not. The pause tests instead watch the volley count and the pause flag while cars
 * move or the round state changes.
 */
using System.Numerics;
using Tollvane.Game.Board;
using Tollvane.Game.Combat;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.State;

namespace Tollvane.Tests.Game.Combat;

/// <summary>Car weapons: the fan of a volley, the fire rhythm under a speed-up, and who may shoot.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class WeaponTests
{
    [Theory]
    [InlineData(1, new[] { 0f })]
    [InlineData(3, new[] { -10f, 0f, 10f })]
    [InlineData(2, new[] { -5f, 5f })]
    public void A_volley_is_a_fan_centred_on_the_muzzle(int bullets, float[] angles)
    {
        using var combat = new CombatHost(cars: [(1, 0, 1)]);
        // With 100 seconds between volleys, the direct Fire call is what adds bullets here.
        var weapon = Rearm(combat.Car(1, 0), fireRate: 100f, bullets);
        // Equal limits fix the step between neighbours at 10 degrees. The fan then starts at -10 *
        // (n - 1) / 2: -10 for three bullets, -5 for two.
        weapon.min_angle_each_bullet = weapon.max_angle_each_bullet = 10f;
        var before = Bullets().ToList();

        weapon.Fire();

        var fired = Bullets().Except(before).ToList();
        var expected = angles.Select(a => (float)Math.Round(a, 3)).ToArray();
        // Sorted, because the test asserts the set of angles and not the order in which bullets
        // enter the list.
        var actual = fired.Select(b => (float)Math.Round(SignedAngle(b), 3)).Order().ToArray();
        Assert.Equal(expected, actual);
        Assert.All(fired, b => Assert.Equal(weapon.position_shooter, b.position));
    }

    [Fact]
    public void Volleys_leave_along_the_muzzles_whatever_enemies_stand_off_to_the_side()
    {
        using var combat = new CombatHost(cars: [(0, 0, 1)]);
        var car = combat.Car(0, 0);
        var weapon = Rearm(car, fireRate: 0.3f, bullets: 1);
        // Two units right and five up is about 22 degrees off the muzzle line, so a weapon that
        // turned towards the enemy would show clearly in the angles.
        var enemy = combat.Place(PoolEnums.PoolId.TrapEnemy_1, car.transform.position + new Vector3(2f, 5f, 0f));
        enemy.IsActiveHit = true;
        var before = Bullets().ToList();

        combat.Host.RunFor(0.35);

        var fired = Bullets().Except(before).ToList();
        Assert.NotEmpty(fired);
        Assert.All(fired, b => Assert.Equal(0f, SignedAngle(b), 3));
        Assert.All(weapon.transform_holder, m => Assert.Equal(0f, m.localEulerAngles.Z));
    }

    [Fact]
    public void A_quarter_speed_up_fires_every_three_quarters_of_a_second_and_only_new_bullets_fly_faster()
    {
        using var combat = new CombatHost(cars: [(2, 0, 1)], arrange: c => c.SetBullet(1, CombatHost.Bullet(1, damage: 1f, speed: 10f)));
        var weapon = Rearm(combat.Car(2, 0), fireRate: 1f, bullets: 1);
        var before = Bullets().ToList();
        // Just past one interval, so Single finds exactly one bullet.
        combat.Host.RunFor(1.02);
        var slow = Bullets().Except(before).Single();

        weapon.DeActive();
        // Set while the weapon is stopped, so the restart picks it up: the interval becomes 1 * (1
        // - 0.25) = 0.75 s and the bullet speed 10 * 1.25 = 12.5.
        Tollvane.Game.State.Contains.SpeedUpTimes = 0.25f;
        weapon.Active();
        var volleys = weapon.VolleyCount;
        // A fresh snapshot keeps the slow bullet out of the next difference.
        before = Bullets().ToList();
        combat.Host.RunFor(0.77);
        var fast = Bullets().Except(before).Single();

        Assert.True(slow.IsUpdate);
        Assert.Equal(10f * 0.02f, slow.speed_moving, 5);
        Assert.Equal(12.5f * 0.02f, fast.speed_moving, 5);
        // Together with the 0.77 s above this makes 3.02 s, room for four volleys at 0.75 s and
        // not for a fifth.
        combat.Host.RunFor(2.25);
        Assert.Equal(4, weapon.VolleyCount - volleys);
    }

    [Fact]
    public void A_car_dragged_off_the_base_row_stops_at_once_and_fires_again_back_on_it()
    {
        using var combat = new CombatHost(cars: [(0, 0, 1)]);
        var car = combat.Car(0, 0);
        var weapon = Rearm(car, fireRate: 0.5f, bullets: 1);
        var start = weapon.VolleyCount;
        combat.Host.RunFor(1.02);
        Assert.Equal(2, weapon.VolleyCount - start);

        combat.Host.Drag(combat.Board.Cell(0, 0), combat.Board.Cell(0, 1), 4);
        // Checked before the release: the drag alone must pause the weapon, not the drop.
        Assert.True(weapon.IsPauseShooter);
        combat.Host.Release();
        combat.Board.Settle();
        var moved = combat.Car(0, 1);
        Assert.Same(car, moved);
        var paused = weapon.VolleyCount;
        combat.Host.RunFor(2);
        Assert.Equal(paused, weapon.VolleyCount);

        combat.Board.DragAndDrop(combat.Board.Cell(0, 1), combat.Board.Cell(0, 0));
        // Longer than the 0.5 s interval, so a resumed weapon has time for a volley.
        combat.Board.Settle(0.6);

        Assert.Same(car, combat.Car(0, 0));
        Assert.False(weapon.IsPauseShooter);
        Assert.True(weapon.VolleyCount > paused);
    }

    [Fact]
    public void The_round_end_pause_holds_every_car_and_lifting_it_frees_only_the_base_row()
    {
        // The second number is the row: two cars stand on base row 0, the third on row 2.
        using var combat = new CombatHost(cars: [(0, 0, 3), (3, 0, 5), (1, 2, 4)]);

        combat.Game.RefreshStateShooter(false);
        Assert.All(new[] { combat.Car(0, 0), combat.Car(3, 0), combat.Car(1, 2) }, c => Assert.True(c.weapon_behaviour!.IsPauseShooter));

        combat.Game.RefreshStateShooter(true);
        Assert.False(combat.Car(0, 0).weapon_behaviour!.IsPauseShooter);
        Assert.False(combat.Car(3, 0).weapon_behaviour!.IsPauseShooter);
        Assert.True(combat.Car(1, 2).weapon_behaviour!.IsPauseShooter);
        Assert.True(combat.Car(1, 2).IsIdleMinerGold);
    }

    /// <summary>
    /// Stops the car's weapon, gives it the test's rate and bullet count at the car's own level,
    /// and restarts it.
    /// </summary>
    private static WeaponBehaviour Rearm(BasePlaneComponent car, float fireRate, int bullets)
    {
        var weapon = car.weapon_behaviour!;
        weapon.DeActive();
        weapon.Init(new WeaponData.WeaponProperty { Level = car.GetLevel(), FireRate = fireRate, NumberBullets = bullets }, "Enemy");
        weapon.Active();
        return weapon;
    }

    /// <summary>
    /// Evaluated lazily over the live list, so a caller that needs a snapshot must copy it with
    /// ToList before firing.
    /// </summary>
    private static IEnumerable<BulletsBehaviour> Bullets() => BulletsManager.Instance!.iBullets.Cast<BulletsBehaviour>();

    /// <summary>
    /// Zero is straight up and positive leans left, hence the negated X: a direction of (-1, 1)
    /// gives 45 and (1, 1) gives -45.
    /// </summary>
    private static float SignedAngle(BulletsBehaviour bullet) =>
        MathF.Atan2(-bullet.vector_forward.X, bullet.vector_forward.Y) * 180f / MathF.PI;
}
