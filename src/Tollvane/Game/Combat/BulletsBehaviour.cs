using System.Numerics;
using Tollvane.Engine.Physics;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Game.Board;
using Tollvane.Game.Config;
using Tollvane.Game.State;

namespace Tollvane.Game.Combat;

/// <summary>
/// A bullet: flies a fixed distance per tick along its angle, looks ahead with one box cast per tick, and hits the
/// first enemy the cast touches. The bullet manager ticks it; it never has a frame callback of its own.
/// </summary>
public class BulletsBehaviour : Behaviour, IBullets
{
    /// <summary>Bullets leave the tick list above this height.</summary>
    public const float MaxHeight = 11f;

    /// <summary>Distance per tick of one unit of <c>SpeedMoving</c>.</summary>
    public const float TickFactor = 0.02f;

    public SpriteRenderer? sprite_renderer;

    public Vector2 box_cast_size_renderer = new(0.3f, 0.6f);

    public BulletsData BulletsProperty = null!;

    public bool IsRenderer;

    public bool IsUpdate;

    public bool IsRegister;

    public new Transform transform = null!;

    public Vector3 position;

    public Quaternion rotation = Quaternion.Identity;

    public RaycastHit2D rayCastHit2D;

    public Transform? transform_enemy;

    public Vector3 vector_forward = Vector3.UnitY;

    public float speed_moving;

    public string enemy_tag = "Enemy";

    public int level_weapon;

    public double damage;

    public int damage_unit;

    public bool IsCritDamage;

    /// <summary>Half the camera's width plus a margin: a bullet past it is out of view.</summary>
    public const float ViewHalfWidth = 7.5f;

    private Vector3 _eulerAngles;

    public void Init(Vector3 position_start, Vector3 angle_start, string tag_enemy, int level_weapon_upgrade)
    {
        CacheTransform();
        position = position_start;
        _eulerAngles = angle_start;
        rotation = Quaternion.CreateFromYawPitchRoll(
            angle_start.Y * (MathF.PI / 180f), angle_start.X * (MathF.PI / 180f), angle_start.Z * (MathF.PI / 180f));
        transform.position = position;
        transform.eulerAngles = angle_start;
        vector_forward = Vector3.Transform(Vector3.UnitY, rotation);
        speed_moving = (BulletsProperty.SpeedMoving + (BulletsProperty.SpeedMoving * Contains.SpeedUpTimes)) * TickFactor;
        enemy_tag = tag_enemy;
        level_weapon = level_weapon_upgrade;
        IsUpdate = true;
    }

    public void Register()
    {
        if (IsRegister)
        {
            return;
        }

        CacheTransform();
        var manager = BulletsManager.InstanceAwake() ?? new GameObject(nameof(BulletsManager)).AddComponent<BulletsManager>();
        manager.Register(this);
        IsRegister = true;
    }

    public void UnRegister()
    {
        if (!IsRegister)
        {
            return;
        }

        BulletsManager.Instance?.UnRegister(this);
        IsRegister = false;
    }

    public void IUpdate()
    {
        if (!IsUpdate)
        {
            return;
        }

        // The box turned a quarter: as wide as it is long, as tall as it is wide.
        var half = new Vector2(box_cast_size_renderer.Y, box_cast_size_renderer.X) * 0.5f;
        var manager = BulletsManager.Instance;
        if (manager is null || manager.IsEnemyInReach(position.X, position.Y, half, speed_moving))
        {
            rayCastHit2D = Physics2D.BoxCast(new Vector2(position.X, position.Y), box_cast_size_renderer, 90f, Vector2.UnitY, speed_moving, enemy_tag);
            transform_enemy = rayCastHit2D.transform;
        }
        else
        {
            rayCastHit2D = default;
            transform_enemy = null;
        }

        position += vector_forward * speed_moving;
        if (transform_enemy is not null && transform_enemy.CompareTag(enemy_tag))
        {
            UnRegister();
            ReturnToPools();
            OnHit(position);
        }
    }

    public void IRenderer()
    {
        if (!IsUpdate)
        {
            return;
        }

        transform.position = position;
        transform.eulerAngles = _eulerAngles;

        // Out of view the bullet leaves the tick list as well as the screen: a parked bullet must not fly on and hit.
        if (position.Y > MaxHeight || MathF.Abs(position.X) > ViewHalfWidth)
        {
            UnRegister();
            ReturnToPools();
        }
    }

    /// <summary>What the bullet does where it hit.</summary>
    public virtual void OnHit(Vector3 position)
    {
    }

    public void ReturnToPools()
    {
        IsUpdate = false;
        if (gameObject.activeSelf)
        {
            PoolExtension.SetPool(BulletsProperty.BulletId, transform);
        }
    }

    /// <summary>Sign-out: out of the tick list and back in the pool.</summary>
    public void ResetRuntimeStateForLogout()
    {
        IsRenderer = false;
        IsUpdate = false;
        CacheTransform();
        UnRegister();
        if (BulletsProperty is not null)
        {
            ReturnToPools();
        }
    }

    /// <summary>The enemy the look-ahead touched, as something that takes hits.</summary>
    protected IHit? TouchedTarget() => transform_enemy?.GetComponent<IHit>() ?? transform_enemy?.GetComponentInParent<IHit>();

    private void CacheTransform()
    {
        if (transform is null)
        {
            transform = base.transform;
        }
    }
}
