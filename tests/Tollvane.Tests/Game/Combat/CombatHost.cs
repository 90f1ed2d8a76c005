/*
 * Sets up the scene shared by the combat tests: a BoardHost with seeded cars and rounds, to which
 * the combat scene is added in the configure step. Tests then place enemies by hand with Place or
 * let the spawner work with StartWaves, and move time on with RunUntil or the host. The static
 * factories build wave, enemy and bullet data small enough to check by hand. PlayerData and Rng
 * are static, so two of these alive at once would disturb each other.
 */
using System.Numerics;
using Tollvane.Content.Combat;
using Tollvane.Engine.Randomness;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Storage;
using Tollvane.Game.Board;
using Tollvane.Game.Combat;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.State;
using Tollvane.Tests.Game.Board;

namespace Tollvane.Tests.Game.Combat;

/// <summary>
/// The board and the battlefield in a headless host. The spawner starts idle (the first tutorial is not done), so a
/// test arranges tables, templates and cars first and then lets the enemies in with <see cref="StartWaves"/>.
/// </summary>
internal sealed class CombatHost : IDisposable
{
    /// <summary>
    /// The arrange callback runs after Spawner and Register are set but before this constructor
    /// returns, so a test must use the instance it is handed. Board is assigned only once BoardHost
    /// is constructed, which means that Board, Game and Host cannot be used inside arrange.
    /// </summary>
    public CombatHost(
        (int x, int y, int level)[]? cars = null,
        int levelRound = 1,
        int highLevelRound = 1,
        double coins = 0,
        int coinUnit = 0,
        Action<CombatHost>? arrange = null)
    {
        Board = new BoardHost(
            seed: () =>
            {
                BoardHost.SeedRecord((cars ?? []).Select(c => (c.x, c.y, c.level, -1)).ToArray());
                Preferences.SetInt(PlayerData.KeyLevelRound, levelRound);
                Preferences.SetInt(PlayerData.KeyHighLevelRound, highLevelRound);
            },
            configure: _ =>
            {
                Spawner = CombatScene.Build(BoardHost.Tables);
                Register = Engine.Scenes.Object.FindObjectOfType<PoolRegister>(includeInactive: true)!;
                // The first register found is only a fallback. The one whose pools include
                // Bullet_1 is preferred, since Template throws when its pool is not in the chosen
                // register.
                foreach (var register in FindRegisters())
                {
                    if (register.poolData.Any(e => e.poolID == PoolEnums.PoolId.Bullet_1))
                    {
                        Register = register;
                    }
                }

                arrange?.Invoke(this);
            },
            tutorialDone: false);
        // Set after the board is up, so nothing done during its start can overwrite them. FixUnit
        // takes both by reference and may move the amount to another unit, so tests compare Coins
        // times 1000 to the power of CoinUnit.
        PlayerData.Coins = coins;
        PlayerData.CoinUnit = coinUnit;
        Helper.FixUnit(ref PlayerData.Coins, ref PlayerData.CoinUnit);
    }

    public BoardHost Board { get; }

    public EnemyManager Spawner { get; private set; } = null!;

    public PoolRegister Register { get; private set; } = null!;

    public GameManager Game => Board.Board;

    public Engine.Backends.Headless.HeadlessHost Host => Board.Host;

    /// <summary>A template of the combat pools, to change before the pools fill (in <c>arrange</c>).</summary>
    public T Template<T>(PoolEnums.PoolId pool) where T : class =>
        Register.poolData.First(e => e.poolID == pool).template!.GetComponent<T>()!;

    /// <summary>Every enemy of one kind, its templates and the copies in its pools, gets <paramref name="data"/>.</summary>
    public void SetEnemyData(EnemyEnums.EnemyId kind, EnemyData data)
    {
        var enemies = new List<EnemyBehaviour>();
        Engine.Scenes.Object.FindObjectsOfType(enemies, includeInactive: true);
        // The scene search covers enemies in play and parked ones; the templates come from the
        // register. OfType drops the null results of pools whose template has no EnemyBehaviour.
        enemies.AddRange(Register.poolData.Select(e => e.template!.GetComponent<EnemyBehaviour>()).OfType<EnemyBehaviour>());
        foreach (var enemy in enemies.Where(e => e.GetEnemyId() == kind))
        {
            enemy.enemy_data = data;
        }
    }

    /// <summary>The bullets of car level <paramref name="level"/>, template and pooled copies, get <paramref name="data"/>.</summary>
    public void SetBullet(int level, BulletsData data)
    {
        // Bullets are matched by the BulletId they hold now, so data with a different id would
        // make a later call for this level miss them.
        var pool = BoardHost.Tables.BulletDataGroup.GetBullets(level).BulletId;
        var bullets = new List<BulletsBehaviour>();
        Engine.Scenes.Object.FindObjectsOfType(bullets, includeInactive: true);
        bullets.Add(Template<BulletsBehaviour>(pool));
        foreach (var bullet in bullets.Where(b => b.BulletsProperty?.BulletId == pool))
        {
            bullet.BulletsProperty = data;
        }
    }

    /// <summary>
    /// Expects a car in that cell; a null passes through here and fails only where the caller uses
    /// it.
    /// </summary>
    public BasePlaneComponent Car(int x, int y) => (BasePlaneComponent)Board.Item(x, y)!;

    public void StartWaves() => Spawner.IsReady = true;

    public IEnumerable<EnemyBehaviour> Enemies => Spawner.IEnemy.Cast<EnemyBehaviour>();

    public static WaveEnemyDataGroup Waves(params WaveEnemyData[] levels) => new() { WaveEnemyData = levels };

    /// <summary>
    /// Steps are numbered from 1 in the order given, so the second tuple gets WaveIndex 2. A step
    /// with grows set has its amount multiplied by the round.
    /// </summary>
    public static WaveEnemyData Level(int level, int maxOnScreen, params (EnemyEnums.EnemyId kind, int amount, bool grows)[] steps) => new()
    {
        WaveLevel = level,
        MaxEnemyOnScreen = maxOnScreen,
        wave_properties = steps.Select((s, i) => new WaveProperty
        {
            WaveIndex = i + 1,
            EnemyId = s.kind,
            EnemyAmount = s.amount,
            IsIncreaseEachLevelRound = s.grows,
        }).ToArray(),
    };

    public static EnemyData Enemy(EnemyEnums.EnemyId kind, float hp, float speed, float gold = 1f) => new()
    {
        EnemyId = kind,
        Hp = hp,
        SpeedMoving = speed,
        HpCoefficient = 1f,
        GoldDrop = gold,
        GoldCoefficient = 1f,
    };

    /// <summary>
    /// The id is looked up from the level's table entry, so bullets given this data by SetBullet
    /// are still found by the next call for that level.
    /// </summary>
    public static BulletsData Bullet(int level, float damage, float critChance = 0f, float critAmount = 2f, float miss = 0f, float speed = 10f) => new()
    {
        BulletId = BoardHost.Tables.BulletDataGroup.GetBullets(level).BulletId,
        Level = level,
        Damage = damage,
        SpeedMoving = speed,
        CritChange = critChance,
        CritAmount = critAmount,
        DamageMissRange = miss,
        DamageCoefficient = 1.1f,
    };

    /// <summary>Places an enemy taken from its pool at <paramref name="at"/> and registers it, as a spawn would.</summary>
    public EnemyBehaviour Place(PoolEnums.PoolId pool, Vector3 at)
    {
        var enemy = PoolExtension.GetPool(pool, false)!.GetComponent<EnemyBehaviour>()!;
        // Position and registration come before activation, so the enemy has its place and its
        // entry in the spawner's list by the time it becomes active.
        enemy.Init(at);
        Spawner.Register(enemy);
        enemy.gameObject.SetActive(true);
        return enemy;
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; fails after <paramref name="seconds"/>.</summary>
    public double RunUntil(Func<bool> done, double seconds, string what)
    {
        // Measured on the engine's clock, which StepFrame has to move for the limit to be reached.
        // The condition is tested before the first frame, so one that already holds returns 0.
        var start = Engine.Timing.Time.time;
        var limit = start + seconds;
        while (!done())
        {
            if (Engine.Timing.Time.time > limit)
            {
                throw new Xunit.Sdk.XunitException($"Not within {seconds} s: {what}.");
            }

            Host.StepFrame();
        }

        return Engine.Timing.Time.time - start;
    }

    private static List<PoolRegister> FindRegisters()
    {
        var registers = new List<PoolRegister>();
        Engine.Scenes.Object.FindObjectsOfType(registers, includeInactive: true);
        return registers;
    }

    public void Dispose()
    {
        // Rng is static, so a fixed seed here keeps one test's draws from deciding the next
        // test's.
        Rng.Seed(1);
        Board.Dispose();
    }
}
