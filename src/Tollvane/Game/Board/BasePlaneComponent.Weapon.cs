using System.Numerics;
using Tollvane.Engine.Scenes;
using Tollvane.Game.Combat;
using Tollvane.Game.Config;

namespace Tollvane.Game.Board;

public partial class BasePlaneComponent
{
    /// <summary>Car level from which a car has two muzzles.</summary>
    public const int SecondMuzzleLevel = 10;

    /// <summary>Car level from which a car has three muzzles.</summary>
    public const int ThirdMuzzleLevel = 20;

    /// <summary>
    /// Angles between neighbouring bullets of a car's fan, degrees: wide enough that the fans of neighbouring lanes
    /// meet a little above the cars, so the straight fire of a full base row leaves no lane unguarded.
    /// </summary>
    public const float FanMinAngle = 8f;

    public const float FanMaxAngle = 16f;

    public WeaponBehaviour? weapon_behaviour;

    /// <summary>No end-of-round pause holds the car: it may shoot if its row lets it.</summary>
    public bool IsIdlePause;

    /// <summary>The car stands off the base row and earns instead of shooting.</summary>
    public bool IsIdleMinerGold;

    public bool IsDragging;

    private Action? _onShooter;

    /// <summary>Arms the car for its level: the weapon entry, its muzzles, the shot reaction, the upgrade count.</summary>
    public void ArmWeapon(ItemNodeData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        weapon_behaviour ??= BuildWeapon(data.Level);
        var tables = GameData.Instance?.WeaponData ?? ConfigTables.Current.WeaponData;
        weapon_behaviour.Init(tables.GetWeapon(data.Level), GameManager.Instance?.tag_enemy ?? "Enemy");
        IsIdlePause = false;
        SetStatePause(true, false);
        _onShooter ??= OnShot;
        weapon_behaviour.OnShooter = _onShooter;
        RefreshLevel();
    }

    /// <summary>Shoots only from the base row, and never while dragged.</summary>
    public void RefreshIndexActiveWeapon(int row)
    {
        if (weapon_behaviour is null)
        {
            return;
        }

        if (IsDragging)
        {
            weapon_behaviour.Pause();
        }
        else if (GameManager.Instance?.IsBaseActiveWeapon(row) ?? row == 0)
        {
            weapon_behaviour.Resume();
        }
        else
        {
            weapon_behaviour.Pause();
        }
    }

    /// <summary>The weapon's share of moving to a cell.</summary>
    public void WeaponSetIndex(int yRow)
    {
        IsIdleMinerGold = yRow != 0;
        RefreshIndexActiveWeapon(yRow);
    }

    /// <summary>The weapon's share of a drag starting or ending.</summary>
    public void WeaponSetStateDrag(bool state)
    {
        IsDragging = state;
        if (state)
        {
            weapon_behaviour?.Pause();
        }
        else if (IsIdlePause)
        {
            RefreshIndexActiveWeapon(_YRow);
        }
        else
        {
            weapon_behaviour?.Pause();
        }
    }

    public override void SetStatePause(bool enabled, bool force_resume_state)
    {
        if (IsIdlePause == enabled)
        {
            return;
        }

        IsIdlePause = enabled;
        if (enabled)
        {
            RefreshIndexActiveWeapon(_YRow);
        }
        else
        {
            weapon_behaviour?.Pause();
        }
    }

    public override NodeComponent SetEnable()
    {
        weapon_behaviour?.Active();
        if (sprite_renderer is not null)
        {
            sprite_renderer.enabled = true;
        }

        IdleRegister();
        return this;
    }

    /// <summary>The weapon's share of leaving the board: the fire routine stops.</summary>
    public void WeaponDisable() => weapon_behaviour?.DeActive();

    public override void RefreshLevel()
    {
        base.RefreshLevel();
        weapon_behaviour?.RefreshLevelUpdated(level_upgrade);
    }

    private void OnShot() => GameManager.Instance?.FxTapNode(transform, null);

    private WeaponBehaviour BuildWeapon(int level)
    {
        var weapon = gameObject.AddComponent<WeaponBehaviour>();
        var muzzles = level >= ThirdMuzzleLevel ? 3 : level >= SecondMuzzleLevel ? 2 : 1;
        var holder = new Transform[muzzles];
        for (var i = 0; i < muzzles; i++)
        {
            var marker = new GameObject("Muzzle-" + (i + 1));
            marker.transform.SetParent(transform, worldPositionStays: false);
            var x = muzzles == 1 ? 0f : -0.28f + (0.56f * i / (muzzles - 1));
            marker.transform.localPosition = new Vector3(x, 0.55f, 0f);
            holder[i] = marker.transform;
        }

        weapon.transform_holder = holder;
        weapon.min_angle_each_bullet = FanMinAngle;
        weapon.max_angle_each_bullet = FanMaxAngle;
        return weapon;
    }
}
