using System.Numerics;
using Tollvane.Content.Board;
using Tollvane.Content.Hud;
using Tollvane.Engine.Physics;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Tweens;
using Tollvane.Game.Board;
using Tollvane.Game.Combat;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.UI.Hud;
using static Tollvane.Content.Common.SceneParts;

namespace Tollvane.Content.Combat;

/// <summary>
/// Puts the battlefield into the game scene, between the strip and the board: the combat pools, the spawner with its
/// markers, the bullet manager, the barrier that ends a round, and the round banners on the strip's manager.
/// </summary>
public static class CombatScene
{
    /// <summary>
    /// Farthest an enemy's centre goes from the road's middle: its body stays between the kerbs, and the outer cars
    /// of a full base row stand right under the band's edges, so straight fire reaches the whole of it.
    /// </summary>
    public const float FieldHalfWidth = BoardScene.RoadHalfWidth - 0.6f;

    /// <summary>Centre of the band enemies appear in, hidden behind the strip just above the battlefield.</summary>
    public static readonly Vector3 SpawnCentre = new(0f, HudScene.StripBottom + 0.85f, 0f);

    public const float SpawnWidth = 2f * FieldHalfWidth;

    public const float SpawnHeight = 1f;

    /// <summary>Width taken off the band for bosses, so a boss appears well inside the road.</summary>
    public const float BossBandInset = 3f;

    /// <summary>The point bosses roam around, up to 3 units above and below: always in the middle of the field.</summary>
    public static readonly Vector3 BossCentre = new(0f, (HudScene.StripBottom + BarrierY) / 2f + 0.6f, 0f);

    /// <summary>Height of the barrier, just above the board; an enemy that reaches it ends the round.</summary>
    public const float BarrierY = BoardScene.BoardTop + 0.35f;

    public const int EnemiesPerVariant = 3;

    public const int BulletsPerLevel = 24;

    public const int EffectsPerKind = 16;

    /// <summary>Tweens a heavy fight may run at once.</summary>
    public const int TweensReserved = 1024;

    /// <summary>Builds the battlefield into the active scene from the loaded tables; returns the spawner.</summary>
    public static EnemyManager Build(ConfigTables tables)
    {
        ArgumentNullException.ThrowIfNull(tables);
        CombatSounds.Register();
        InterfaceSounds.Register();
        BuildPools(tables);
        new GameObject(nameof(BulletsManager)).AddComponent<BulletsManager>();

        // Every damage number runs three tweens, and the board, flights and effects run theirs beside them.
        Tween.Reserve(TweensReserved);
        var spawner = BuildSpawner(tables);
        BuildBarrier();
        HudScene.BuildBanners();
        if (CombatScenario.TakePending() == CombatScenario.CombatStressName)
        {
            new GameObject(nameof(CombatStress)).AddComponent<CombatStress>();
        }

        return spawner;
    }

    private static void BuildPools(ConfigTables tables)
    {
        var holder = new GameObject("CombatPools");
        if (PoolManager.InstanceAwake() is null)
        {
            holder.AddComponent<PoolManager>();
        }

        var enemies = tables.EnemyDataGroup;
        var entries = new List<PoolRegister.PoolData>();
        for (var i = 0; i < EnemyEnums.VirusEnemySize; i++)
        {
            var id = (EnemyEnums.VirusEnemyId)i;
            entries.Add(Entry(EnemyEnums.GetPoolEnemy(id), CombatPrefabs.Virus(id, enemies.GetData(id)), EnemiesPerVariant));
        }

        for (var i = 0; i < EnemyEnums.RockEnemySize; i++)
        {
            var id = (EnemyEnums.RockEnemyId)i;
            entries.Add(Entry(EnemyEnums.GetPoolEnemy(id), CombatPrefabs.Rock(id, enemies.GetData(id)), EnemiesPerVariant));
        }

        for (var i = 0; i < EnemyEnums.TrapEnemySize; i++)
        {
            var id = (EnemyEnums.TrapEnemyId)i;
            entries.Add(Entry(EnemyEnums.GetPoolEnemy(id), CombatPrefabs.Trap(id, enemies.GetData(id)), EnemiesPerVariant));
        }

        // Boss_3 shares the pool of Boss_1; its look is Boss_1's.
        entries.Add(Entry(PoolEnums.PoolId.Boss_1, CombatPrefabs.Boss(EnemyEnums.BossEnemyId.Boss_1, enemies.GetData(EnemyEnums.BossEnemyId.Boss_1)), EnemiesPerVariant));
        entries.Add(Entry(PoolEnums.PoolId.Boss_2, CombatPrefabs.Boss(EnemyEnums.BossEnemyId.Boss_2, enemies.GetData(EnemyEnums.BossEnemyId.Boss_2)), EnemiesPerVariant));

        foreach (var data in tables.BulletDataGroup.BulletsProperties)
        {
            entries.Add(Entry(data.BulletId, CombatPrefabs.Bullet(data.Level, data, CarArt.Paint(data.Level)), BulletsPerLevel));
        }

        // Damage numbers do not grow: past 48 on screen a new hit takes over the oldest, so a storm stays readable.
        entries.Add(Entry(PoolEnums.PoolId.FxTextDamage, CombatPrefabs.DamageNumber(crit: false), GameActionManager.MaxDamageNumbers, expand: false));
        entries.Add(Entry(PoolEnums.PoolId.FxTextCritDamage, CombatPrefabs.DamageNumber(crit: true), GameActionManager.MaxDamageNumbers, expand: false));

        // Effects do not grow either: sixteen of a kind at once is already a blaze, and a hit without a free one
        // simply shows none, so a storm of hits cannot swamp the frame.
        entries.Add(Entry(PoolEnums.PoolId.Muzzle, CombatPrefabs.Muzzle(), EffectsPerKind, expand: false));
        entries.Add(Entry(PoolEnums.PoolId.FxExplodeNormalBullet, CombatPrefabs.HitSparks(), EffectsPerKind, expand: false));
        entries.Add(Entry(PoolEnums.PoolId.FxRocketExplode, CombatPrefabs.RocketBlast(), EffectsPerKind, expand: false));
        entries.Add(Entry(PoolEnums.PoolId.FxVirusExplode, CombatPrefabs.VirusBurst(), EffectsPerKind, expand: false));
        entries.Add(Entry(PoolEnums.PoolId.FxTrapExplode, CombatPrefabs.TrapBlast(), EffectsPerKind, expand: false));
        holder.AddComponent<PoolRegister>().poolData = entries.ToArray();
    }

    private static PoolRegister.PoolData Entry(PoolEnums.PoolId pool, GameObject template, int quantity, bool expand = true) =>
        new() { poolID = pool, template = template.transform, quantity = quantity, IsExpand = expand };

    private static EnemyManager BuildSpawner(ConfigTables tables)
    {
        var root = new GameObject(nameof(EnemyManager));
        var start = new GameObject("SpawnCentre");
        start.transform.SetParent(root.transform, worldPositionStays: false);
        start.transform.position = SpawnCentre;
        var middle = new GameObject("BossCentre");
        middle.transform.SetParent(root.transform, worldPositionStays: false);
        middle.transform.position = BossCentre;
        var spawner = root.AddComponent<EnemyManager>();
        spawner.transform_start_instance_enemy = start.transform;
        spawner.transform_middle_position_enemy = middle.transform;
        spawner.max_range_x_instance_enemy_position = SpawnWidth;
        spawner.max_range_y_instance_enemy_position = SpawnHeight;
        spawner.range_x_position_change_direction = BossBandInset;
        spawner.WaveEnemyDataGroup = tables.WaveEnemyDataGroup;
        return spawner;
    }

    private static void BuildBarrier()
    {
        var root = new GameObject("DeathBox");
        root.transform.position = new Vector3(0f, BarrierY, 0f);
        var trigger = root.AddComponent<BoxCollider2D>();
        trigger.isTrigger = true;
        trigger.size = new Vector2(40f, 0.3f);

        var view = root.AddComponent<DeathBarrierView>();
        var glow = Live(root, "Glow").AddComponent<SpriteRenderer>();
        glow.sprite = CombatArt.Barrier();
        glow.sortingOrder = CombatSorting.Barrier;
        const float width = 2f * (BoardScene.RoadHalfWidth + 0.3f);
        glow.transform.localScale = new Vector3(width / CombatArt.Barrier().size.X, 1f, 1f);
        var core = Live(root, "Core").AddComponent<SpriteRenderer>();
        core.sprite = CombatArt.BarFill();
        core.sortingOrder = CombatSorting.Barrier + 1;
        core.transform.localPosition = new Vector3(-width / 2f, 0f, 0f);
        core.transform.localScale = new Vector3(width / CombatArt.BarFill().size.X, 0.35f, 1f);
        view.glow = glow;
        view.core = core;

        var board = GameManager.InstanceAwake();
        if (board is not null)
        {
            board.YPosition_Hit_Ceiling = HudScene.StripBottom;
            board.XPosition_Range_Field = new Vector2(-FieldHalfWidth, FieldHalfWidth);
            board.XPosition_Range_Road = new Vector2(-BoardScene.RoadHalfWidth, BoardScene.RoadHalfWidth);
            board.SetDeathBox(trigger);
            board.death_barrier_view = view;
        }
    }
}
