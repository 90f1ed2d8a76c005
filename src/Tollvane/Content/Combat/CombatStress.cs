using System.Numerics;
using Tollvane.Engine.Randomness;
using Tollvane.Engine.Scenes;
using Tollvane.Game.Board;
using Tollvane.Game.Combat;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.UI.Hud;

namespace Tollvane.Content.Combat;

/// <summary>
/// The heaviest field the game should carry, for the frame benchmark and the "combat-stress" scenario: ten enemies
/// that cannot be beaten and barely move, spread over the field, and bullets topped up to
/// <see cref="BulletsInFlight"/> every frame on top of what the cars fire.
/// </summary>
public sealed class CombatStress : Behaviour
{
    public const int Enemies = 10;

    public const int BulletsInFlight = 300;

    /// <summary>The stress bullets are of car levels 26 to 29; the cars of the stress board go up to 30.</summary>
    private const int FirstStressLevel = 26;

    /// <summary>Bullets each of those levels may have in the air at once: its share of the load and the cars' volleys.</summary>
    private const int BulletsPerLevel = 160;

    // Hit points no bullet can wear down within a run: 999 in the twentieth unit.
    private const double UnbeatableHp = 999;

    private const int UnbeatableUnit = 20;

    private static readonly PoolEnums.PoolId[] s_enemyPools =
    [
        PoolEnums.PoolId.TrapEnemy_1, PoolEnums.PoolId.TrapEnemy_5, PoolEnums.PoolId.TrapEnemy_9, PoolEnums.PoolId.TrapEnemy_12,
        PoolEnums.PoolId.Enemy_2, PoolEnums.PoolId.Enemy_5, PoolEnums.PoolId.Enemy_8,
        PoolEnums.PoolId.Rock_Enemy_1, PoolEnums.PoolId.Rock_Enemy_3,
        PoolEnums.PoolId.Boss_2,
    ];

    private readonly List<EnemyBehaviour> _enemies = new(Enemies);

    private bool _placed;

    /// <summary>Bullets added this run to keep the count up.</summary>
    public int BulletsAdded { get; private set; }

    /// <summary>Places the ten enemies (once the pools exist).</summary>
    public bool PlaceEnemies()
    {
        var spawner = EnemyManager.Instance;
        if (_placed || spawner is null || PoolManager.InstanceAwake() is null)
        {
            return _placed;
        }

        for (var i = 0; i < s_enemyPools.Length; i++)
        {
            var taken = PoolExtension.GetPool(s_enemyPools[i], false);
            var enemy = taken?.GetComponent<EnemyBehaviour>();
            if (enemy is null)
            {
                continue;
            }

            var column = i % 5;
            var at = new Vector3(-3.6f + (column * 1.8f), 6.2f + ((i / 5) * 2.2f) + ((column % 2) * 0.6f), 0f);
            if (enemy is BossEnemy)
            {
                at = new Vector3(0f, 9f, 0f);
            }

            enemy.Init(at);
            enemy.hp = UnbeatableHp;
            enemy.hp_unit = UnbeatableUnit;
            enemy.IsActiveHit = true;
            enemy.target_speed_moving = 0f;
            enemy.RefreshText();
            spawner.Register(enemy);
            enemy.gameObject.SetActive(true);
            _enemies.Add(enemy);
        }

        PrepareBullets();
        _placed = true;
        return true;
    }

    // The load is the same every frame once its pools hold every bullet it keeps in the air and its damage texts
    // exist: made here, once, instead of during the run that is measured.
    private static void PrepareBullets()
    {
        var tables = GameData.Instance?.BulletsData ?? ConfigTables.Current.BulletDataGroup;
        var buffer = new char[CombatText.BufferLength];
        var taken = new List<Transform>(BulletsPerLevel);
        for (var level = FirstStressLevel; level <= GameConfig.TotalItem; level++)
        {
            var data = tables.GetBullets(level);
            BulletDamage.PrepareTexts(data, 0, buffer);
            for (var i = 0; i < BulletsPerLevel; i++)
            {
                var bullet = PoolExtension.GetPool(data.BulletId, false);
                if (bullet is not null)
                {
                    taken.Add(bullet);
                }
            }

            foreach (var bullet in taken)
            {
                PoolExtension.SetPool(data.BulletId, bullet);
            }

            taken.Clear();
        }
    }

    protected override void Update()
    {
        if (!PlaceEnemies())
        {
            return;
        }

        var bullets = BulletsManager.Instance;
        var spawner = GameActionManager.Instance;
        if (bullets is null || spawner is null)
        {
            return;
        }

        // Keep the enemies unbeatable: a run longer than planned must not end the load.
        for (var i = 0; i < _enemies.Count; i++)
        {
            if (_enemies[i].hp_unit < UnbeatableUnit - 2)
            {
                _enemies[i].hp = UnbeatableHp;
                _enemies[i].hp_unit = UnbeatableUnit;
            }
        }

        var guard = BulletsInFlight;
        while (bullets.size_bullets < BulletsInFlight && guard-- > 0)
        {
            var level = FirstStressLevel + Rng.Range(0, 4);
            var x = Rng.Range(-4.2f, 4.2f);
            var y = Rng.Range(-1.2f, 0.6f);
            spawner.InstanceBullets(level, 0, new Vector3(x, y, 0f), "Enemy", new Vector3(0f, 0f, Rng.Range(-6f, 6f)));
            BulletsAdded++;
        }
    }
}
