using System.Numerics;
using Tollvane.Engine.Physics;
using Tollvane.Engine.Randomness;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Game.Board;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.Economy.Earnings;
using Tollvane.Game.State;

namespace Tollvane.Game.Combat;

/// <summary>
/// An enemy on the battlefield: walks down, takes hits once inside the top screen edge, pays its reward when it
/// breaks, and goes back to its pool whichever way it leaves. The spawner moves and renders it each frame.
/// </summary>
public abstract class EnemyBehaviour : Behaviour, IEnemy, IHit
{
    public TextMesh? EnemyValue;

    public Rigidbody2D? rigidBody2D;

    /// <summary>The collider bullets and the death box detect.</summary>
    public Collider2D? hit_collider;

    public EnemyData enemy_data = null!;

    public Vector3 position;

    public bool IsUpdate;

    public bool IsRenderer;

    public double hp;

    public int hp_unit;

    public float speed_moving;

    public float target_speed_moving;

    public bool IsActiveHit;

    public int level_round_enemy;

    /// <summary>The drawing: body, health bar, hit flash.</summary>
    public IEnemyView? view;

    // Full hit points of this life, for the health bar.
    private double _maxHp;
    private int _maxHpUnit;

    private readonly char[] _valueBuffer = new char[CombatText.BufferLength];

    public virtual void Init(Vector3 position_start)
    {
        position = position_start;
        if (rigidBody2D is not null)
        {
            rigidBody2D.position = new Vector2(position_start.X, position_start.Y);
        }

        transform.position = position_start;
        IsUpdate = true;
        IsRenderer = false;

        // A recycled enemy must not keep the hit state of its last life: above the top edge it takes no damage.
        IsActiveHit = false;
        target_speed_moving = Rng.Range(enemy_data.SpeedMoving / 3f, enemy_data.SpeedMoving);
    }

    /// <summary>Hit points for <see cref="level_round_enemy"/>; the kinds call it once their round level is set.</summary>
    protected void InitHp()
    {
        var value = (double)(enemy_data.Hp * enemy_data.HpCoefficient * level_round_enemy);
        var unit = enemy_data.HpUnit;
        Helper.FixUnit(ref value, ref unit);
        hp = value;
        hp_unit = unit;
        _maxHp = value;
        _maxHpUnit = unit;
        view?.ResetLife();
        RefreshText();
    }

    public virtual void IUpdate()
    {
        if (!IsUpdate)
        {
            return;
        }

        var board = GameManager.Instance;
        if (!IsActiveHit && (board is null || board.IsActiveGetHit(position.Y)))
        {
            IsActiveHit = true;
        }

        var deltaTime = Engine.Timing.Time.deltaTime;
        speed_moving = target_speed_moving * deltaTime;
        Move(speed_moving);
        IsRenderer = true;
    }

    /// <summary>The kind's walk by <paramref name="distance"/> this frame.</summary>
    protected abstract void Move(float distance);

    public virtual void IRenderer()
    {
        view?.Animate(Engine.Timing.Time.deltaTime);
        if (!IsRenderer)
        {
            return;
        }

        IsRenderer = false;
        if (LeaveOffBottom())
        {
            return;
        }

        PushPosition();
    }

    /// <summary>Handles the enemy leaving the bottom of the screen; true when it left the field.</summary>
    protected virtual bool LeaveOffBottom() => false;

    /// <summary>True when the enemy is below the bottom screen edge.</summary>
    protected bool IsBelowScreen() => GameManager.Instance?.IsOutSiteDown(position.Y) == true;

    protected void PushPosition()
    {
        if (rigidBody2D is not null)
        {
            rigidBody2D.position = new Vector2(position.X, position.Y);
        }
        else
        {
            transform.position = position;
        }
    }

    public abstract EnemyEnums.EnemyId GetEnemyId();

    public virtual void Remove() => ReturnToPools();

    public virtual void OnHit(double damage, int damageUnit)
    {
        if (!IsActiveHit || !IsUpdate)
        {
            return;
        }

        Helper.MinusValue(hp, hp_unit, damage, damageUnit, out hp, out hp_unit);
        var broken = hp < 1 && hp_unit == 0;
        RefreshText();
        if (broken)
        {
            OnBreak();
            return;
        }

        view?.Flash();
    }

    public virtual void OnBreak()
    {
        InstanceDropGold();
        var at = position;
        AlterDestroy();
        Explode(at);
    }

    /// <summary>The kind's effects where it broke.</summary>
    protected abstract void Explode(Vector3 at);

    public abstract void ReturnToPools();

    /// <summary>Gone, and counted as a kill.</summary>
    public void AlterDestroy()
    {
        ReturnToPools();
        EnemyManager.Instance?.AlterDestroyEnemy(this);
    }

    /// <summary>Gone, and replaced by a new spawn.</summary>
    public void AlterRefresh()
    {
        ReturnToPools();
        EnemyManager.Instance?.AlterRefreshEnemy(this);
    }

    public void InstanceDropGold()
    {
        var value = (double)(enemy_data.GoldDrop * enemy_data.GoldCoefficient * level_round_enemy);
        var unit = enemy_data.GoldDropUnit;
        if (value <= 0)
        {
            return;
        }

        EarningManager.InstanceAwake()?.GetRealEarning(ref value, ref unit);
        GameManager.Instance?.FxDisplayEarnCoin(value, unit, position);
    }

    public void RefreshText()
    {
        view?.SetHealth(HealthShare());
        if (EnemyValue is not null)
        {
            // Round-1 jellies and rocks have no hit points at all (their round share is 0): a "0" over them reads
            // as a fault, so they show no number and break at the first hit.
            EnemyValue.enabled = hp >= 1 || hp_unit > 0;
            EnemyValue.SetChars(_valueBuffer.AsSpan(0, CombatText.Write(_valueBuffer, hp, hp_unit, ceiling: true)));
        }
    }

    /// <summary>The share of hit points left, 0 to 1.</summary>
    public float HealthShare()
    {
        if (_maxHp <= 0)
        {
            return 0f;
        }

        var gap = _maxHpUnit - hp_unit;
        var left = gap is >= 0 and < 8 ? hp / (_maxHp * Math.Pow(1000, gap)) : gap < 0 ? 1 : 0;
        return (float)Math.Clamp(left, 0, 1);
    }

    /// <summary>Parks the object in <paramref name="pool"/> and stops it.</summary>
    protected void Park(PoolEnums.PoolId pool)
    {
        IsUpdate = false;
        IsRenderer = false;
        if (gameObject.activeSelf)
        {
            PoolExtension.SetPool(pool, transform);
        }
    }

    protected static void Play(AudioEnums.SoundId id) => SoundManager.PlaySound(id);
}
