using System.Collections;
using System.Numerics;
using Tollvane.Engine.Randomness;
using Tollvane.Engine.Routines;
using Tollvane.Engine.Scenes;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.State;
using Tollvane.Game.UI.Hud;

namespace Tollvane.Game.Combat;

/// <summary>
/// A car's weapon: every <c>FireRate</c> seconds a fan of bullets from each muzzle, unless paused. Volleys leave
/// straight along the muzzle markers; the field is laid out for straight fire.
/// </summary>
public sealed class WeaponBehaviour : Behaviour, IShooter
{
    public Transform[] transform_holder = [];

    public float max_angle_each_bullet = 15f;

    public float min_angle_each_bullet = 5f;

    public Action? OnShooter;

    public bool IsActiveShooter;

    public bool IsPauseShooter;

    public string enemy_Tag = "Enemy";

    public WeaponData.WeaponProperty WeaponProperty = null!;

    public RoutineHandle handle_shooter;

    public Vector3 position_shooter;

    public int weapon_level_updated;

    /// <summary>Volleys fired since creation (tests and the balance probe read it).</summary>
    public int VolleyCount { get; private set; }

    public void Init(WeaponData.WeaponProperty data, string tag_enemy)
    {
        WeaponProperty = data ?? throw new ArgumentNullException(nameof(data), "A weapon needs its weapon table entry.");
        enemy_Tag = tag_enemy;
    }

    public void Active()
    {
        if (IsActiveShooter && handle_shooter.IsRunning)
        {
            return;
        }

        IsActiveShooter = true;
        handle_shooter = StartRoutine(FireRoutine());
    }

    public void DeActive()
    {
        if (!IsActiveShooter)
        {
            return;
        }

        IsActiveShooter = false;
        handle_shooter.Stop();
        handle_shooter = RoutineHandle.None;
    }

    public void Pause() => IsPauseShooter = true;

    public void Resume() => IsPauseShooter = false;

    public void RefreshLevelUpdated(int level)
    {
        weapon_level_updated = level;
        if (WeaponProperty is not null)
        {
            var bullets = GameData.Instance?.BulletsData ?? ConfigTables.Current.BulletDataGroup;
            BulletDamage.PrepareTexts(bullets.GetBullets(WeaponProperty.Level), level, _textBuffer);
        }
    }

    // Damage texts of this weapon's hits are made when its upgrade count is set, not while it fires.
    private readonly char[] _textBuffer = new char[CombatText.BufferLength];

    // A disabled object stops its routines: the weapon must be able to start again when the car comes back.
    protected override void OnDisable()
    {
        IsActiveShooter = false;
        handle_shooter = RoutineHandle.None;
    }

    private IEnumerator FireRoutine()
    {
        while (IsActiveShooter)
        {
            var rate = WeaponProperty?.FireRate ?? 1f;
            yield return Wait.Seconds(rate - (rate * Contains.SpeedUpTimes));
            if (IsActiveShooter && !IsPauseShooter)
            {
                Fire();
            }
        }
    }

    public void Fire()
    {
        if (WeaponProperty is null)
        {
            return;
        }

        var spawner = GameActionManager.Instance;
        var count = WeaponProperty.NumberBullets;
        var middle = (count - 1) / 2f;
        for (var m = 0; m < transform_holder.Length; m++)
        {
            var muzzle = transform_holder[m];
            position_shooter = muzzle.position;
            var spread = Rng.Range(min_angle_each_bullet, max_angle_each_bullet);
            var angles = muzzle.localEulerAngles;
            for (var k = 0; k < count; k++)
            {
                var z = angles.Z + (spread * (k - middle));
                spawner?.InstanceBullets(WeaponProperty.Level, weapon_level_updated, position_shooter, enemy_Tag, new Vector3(0f, 0f, z));
            }

            spawner?.InstanceMuzzle(position_shooter, angles);
        }

        VolleyCount++;
        OnShooter?.Invoke();
        SoundManager.PlaySound(AudioEnums.SoundId.Shoot);
    }
}
