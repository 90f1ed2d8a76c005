using System.Numerics;
using Tollvane.Engine.Logging;
using Tollvane.Engine.Randomness;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Timing;
using Tollvane.Game.Board;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.State;
using Tollvane.Online.Core;

namespace Tollvane.Game.Combat;

/// <summary>
/// The wave spawner: walks the wave tables of the level round step by step, keeps the field at its cap, counts the
/// kills of the kind being spawned, and clears wave levels and rounds. It moves and renders every enemy itself.
/// </summary>
public sealed class EnemyManager : Singleton<EnemyManager>
{
    public const string LogPrefix = "[TLV][Combat] ";

    public Transform? transform_start_instance_enemy;

    public Transform? transform_middle_position_enemy;

    public float max_range_x_instance_enemy_position = 10f;

    public float max_range_y_instance_enemy_position = 1.5f;

    public float range_x_position_change_direction = 3f;

    public List<IEnemy> IEnemy = new(32);

    public int size;

    public int MaxSizeEnemy;

    public int MaxEnemyOnScreen;

    public int current_size_enemy_instanced_during_waves;

    public int current_number_enemy_instance_in_a_wave;

    public int total_enemy_in_the_wave;

    public float current_time_instance_enemy;

    public float time_instance_enemy;

    public Vector3 position_instance_enemy;

    public Vector3 default_position_instance_enemy;

    public int current_number_enemy_destroyed;

    public WaveEnemyData current_wave_data = null!;

    public EnemyEnums.EnemyId current_enemy_id = EnemyEnums.EnemyId.Rock;

    public int current_wave_index;

    public int current_wave_level;

    public bool IsReady;

    /// <summary>The wave tables; the scene's game data unless set.</summary>
    public WaveEnemyDataGroup? WaveEnemyDataGroup;

    private bool _warnedLevelRound;

    /// <summary>
    /// The level round the spawner plays: the stored one, but never below 1, so a hand-edited store cannot make an
    /// empty range to draw from or a wave without enemies.
    /// </summary>
    public int SpawnerLevelRound
    {
        get
        {
            var round = PlayerData.LevelRound;
            if (round >= 1)
            {
                return round;
            }

            if (!_warnedLevelRound)
            {
                _warnedLevelRound = true;
                Log.Warning(LogPrefix + "stored level round " + round + " is below 1; the spawner plays round 1");
            }

            return 1;
        }
    }

    // The scene sets the markers after creation, so the spawner reads them when it starts.
    protected override void Start()
    {
        if (!IsInstance)
        {
            return;
        }

        InitConfig();
        RefreshData();
        RefreshLevelRound();
    }

    public void InitConfig()
    {
        WaveEnemyDataGroup ??= GameData.Instance?.WaveEnemyDataGroup ?? ConfigTables.Current.WaveEnemyDataGroup;
        time_instance_enemy = 0.5f;
        default_position_instance_enemy = transform_start_instance_enemy?.position ?? transform.position;
        current_wave_index = 1;
        current_wave_level = 1;
        IsReady = PlayerData.TutorialId.Count > (int)TutorialEnums.TutorialId.HowToPlayGame
            && PlayerData.IsTutorialCompleted((int)TutorialEnums.TutorialId.HowToPlayGame);
    }

    /// <summary>Starts a wave level: its record, its on-screen cap and its enemy total.</summary>
    public void RefreshData()
    {
        var round = SpawnerLevelRound;
        current_size_enemy_instanced_during_waves = 0;
        current_wave_data = WaveEnemyDataGroup!.GetData(current_wave_level);
        var cap = (long)current_wave_data.MaxEnemyOnScreen * round;
        MaxEnemyOnScreen = cap < current_wave_data.MaxEnemyOnScreen ? current_wave_data.MaxEnemyOnScreen
            : cap > GameConfig.MaxEnemyOnScreen ? GameConfig.MaxEnemyOnScreen
            : (int)cap;
        total_enemy_in_the_wave = current_wave_data.GetTotalEnemy(round);
        current_number_enemy_destroyed = 0;
    }

    /// <summary>Starts a step; a step of the kind already spawning continues it.</summary>
    public void RefreshLevelRound()
    {
        var step = current_wave_data.GetWave(current_wave_index);
        var amount = WaveEnemyData.GetAmount(step, SpawnerLevelRound);
        if (step.EnemyId == current_enemy_id)
        {
            MaxSizeEnemy += amount;
        }
        else
        {
            current_number_enemy_instance_in_a_wave = 0;
            MaxSizeEnemy = amount;
        }

        current_enemy_id = step.EnemyId;
    }

    protected override void Update()
    {
        if (!IsReady)
        {
            return;
        }

        for (var i = 0; i < size;)
        {
            var enemy = IEnemy[i];
            enemy.IUpdate();
            if (i < size && ReferenceEquals(IEnemy[i], enemy))
            {
                i++;
            }
        }

        if (size < MaxEnemyOnScreen)
        {
            current_time_instance_enemy += Time.deltaTime;
            if (current_time_instance_enemy > time_instance_enemy
                && current_number_enemy_instance_in_a_wave < MaxSizeEnemy
                && current_size_enemy_instanced_during_waves < total_enemy_in_the_wave)
            {
                current_time_instance_enemy = 0f;
                InstanceEnemy(current_enemy_id);
            }
        }
    }

    protected override void LateUpdate()
    {
        // An enemy that leaves during the pass moves the next one into its slot, which must not be skipped.
        for (var i = 0; i < size;)
        {
            var enemy = IEnemy[i];
            enemy.IRenderer();
            if (i < size && ReferenceEquals(IEnemy[i], enemy))
            {
                i++;
            }
        }
    }

    public void InstanceEnemy(EnemyEnums.EnemyId kind)
    {
        switch (kind)
        {
            case EnemyEnums.EnemyId.Rock:
                InstanceRockEnemy();
                break;
            case EnemyEnums.EnemyId.Boss:
                InstanceBossEnemy();
                break;
            case EnemyEnums.EnemyId.Trap:
                InstanceTrapEnemy();
                break;
            default:
                InstanceVirusEnemy();
                break;
        }

        current_number_enemy_instance_in_a_wave++;
        if (current_number_enemy_instance_in_a_wave >= MaxSizeEnemy)
        {
            current_wave_index++;
            if (!current_wave_data.IsLastWave(current_wave_index))
            {
                RefreshLevelRound();
            }
        }
    }

    public void InstanceVirusEnemy() => Spawn(EnemyEnums.GetPoolEnemy(EnemyEnums.GetRandomVirusEnemy()), visible: false);

    public void InstanceRockEnemy() => Spawn(EnemyEnums.GetPoolEnemy(EnemyEnums.GetRandomRockEnemy()), visible: false);

    public void InstanceTrapEnemy() => Spawn(EnemyEnums.GetPoolEnemy(EnemyEnums.GetRandomTrapEnemy()), visible: false);

    public void InstanceBossEnemy() => Spawn(EnemyEnums.GetPoolEnemy(EnemyEnums.GetRandomBossEnemy()), visible: true);

    private void Spawn(PoolEnums.PoolId pool, bool visible)
    {
        var taken = PoolManager.InstanceAwake()?.GetPools(pool, false);
        current_size_enemy_instanced_during_waves++;
        var enemy = taken?.GetComponent<EnemyBehaviour>();
        if (enemy is null)
        {
            // Counted as spawned and as killed, so the wave level can still be cleared.
            current_number_enemy_destroyed++;
            if (taken is not null)
            {
                PoolExtension.SetPool(pool, taken);
            }

            Log.Warning(LogPrefix + "pool " + PoolEnums.GetPoolKey(pool) + " gave no enemy; counted as killed");
            return;
        }

        enemy.Init(visible ? GetVisiblePosition() : GetRandomPosition());
        Register(enemy);
        enemy.gameObject.SetActive(true);
    }

    public void Register(IEnemy enemy)
    {
        IEnemy.Add(enemy);
        size++;
    }

    public void UnRegister(IEnemy enemy)
    {
        if (IEnemy.Remove(enemy))
        {
            size = IEnemy.Count;
        }
    }

    /// <summary>An enemy beaten (or let through): counted when it is of the kind being spawned.</summary>
    public void AlterDestroyEnemy(IEnemy enemy)
    {
        UnRegister(enemy);
        if (enemy.GetEnemyId() != current_enemy_id)
        {
            return;
        }

        current_number_enemy_destroyed++;
        if (current_number_enemy_destroyed < total_enemy_in_the_wave)
        {
            return;
        }

        current_wave_index = 1;
        current_wave_level++;
        if (WaveEnemyDataGroup!.IsLastedLevel(current_wave_level))
        {
            current_wave_level = 1;
            PlayerData.LevelRound = SpawnerLevelRound + 1;
            SaveRound("level_completed");
            GameManager.Instance?.EnableNextGame();
        }

        RefreshData();
        RefreshLevelRound();
    }

    /// <summary>A trap or virus that walked off the bottom: it is spawned again.</summary>
    public void AlterRefreshEnemy(IEnemy enemy)
    {
        UnRegister(enemy);
        current_size_enemy_instanced_during_waves--;
        current_number_enemy_instance_in_a_wave--;
    }

    public void AlterRemoveEnemy(IEnemy enemy) => UnRegister(enemy);

    /// <summary>Takes every enemy off the field without reward or count.</summary>
    public void RemoveLevel()
    {
        for (var i = 0; i < IEnemy.Count; i++)
        {
            IEnemy[i].Remove();
        }

        size = 0;
        IEnemy.Clear();
    }

    /// <summary>Restarts the round <paramref name="level_wave"/> from its first wave level; above the current round it does nothing.</summary>
    public void ReloadLevel(int level_wave)
    {
        if (PlayerData.LevelRound < level_wave)
        {
            return;
        }

        PlayerData.LevelRound = level_wave;
        SaveRound("level_reloaded");
        current_wave_level = 1;
        current_wave_index = 1;
        current_enemy_id = EnemyEnums.EnemyId.None;
        RefreshData();
        RefreshLevelRound();
    }

    public void RefreshSateGame(bool is_ready) => IsReady = is_ready;

    public Vector3 GetRandomPosition() => position_instance_enemy = DrawPosition(max_range_x_instance_enemy_position);

    public Vector3 GetVisiblePosition() =>
        position_instance_enemy = DrawPosition(max_range_x_instance_enemy_position - range_x_position_change_direction);

    private Vector3 DrawPosition(float width)
    {
        var c = default_position_instance_enemy;
        var halfWidth = width / 2f;
        var halfHeight = max_range_y_instance_enemy_position / 2f;
        return new Vector3(c.X + Rng.Range(-halfWidth, halfWidth), c.Y + Rng.Range(-halfHeight, halfHeight), 0f);
    }

    private static void SaveRound(string reason)
    {
        PlayerData.SaveLevelRound();
        PlayerData.HighLevelRound = Math.Max(PlayerData.HighLevelRound, PlayerData.LevelRound);
        PlayerData.SaveHighLevelRound();
        TollvaneCloudSync.MarkDirty(reason);
        TollvaneCloudSync.SaveNow(reason);
    }

    /// <summary>Sign-out: the field empties and nothing spawns until the next start.</summary>
    public void ResetRuntimeStateForLogout()
    {
        RemoveLevel();
        IsReady = false;
    }
}
