using Tollvane.Engine.Randomness;

namespace Tollvane.Game.Config.Enums;

/// <summary>Enemy kinds, their variants and the pool each variant is taken from.</summary>
public static class EnemyEnums
{
    public enum EnemyId
    {
        Rock = 0,
        Boss = 1,
        Virus = 2,
        Trap = 3,
        None = 4,
    }

    public enum VirusEnemyId
    {
        Enemy_1 = 0,
        Enemy_2 = 1,
        Enemy_3 = 2,
        Enemy_4 = 3,
        Enemy_5 = 4,
        Enemy_6 = 5,
        Enemy_7 = 6,
        Enemy_8 = 7,
    }

    public enum RockEnemyId
    {
        Rock_1 = 0,
        Rock_2 = 1,
        Rock_3 = 2,
    }

    public enum BossEnemyId
    {
        Boss_1 = 0,
        Boss_2 = 1,
        Boss_3 = 2,
    }

    public enum TrapEnemyId
    {
        Trap_1 = 0,
        Trap_2 = 1,
        Trap_3 = 2,
        Trap_4 = 3,
        Trap_5 = 4,
        Trap_6 = 5,
        Trap_7 = 6,
        Trap_8 = 7,
        Trap_9 = 8,
        Trap_10 = 9,
        Trap_11 = 10,
        Trap_12 = 11,
        Trap_13 = 12,
        Trap_14 = 13,
    }

    public const int VirusEnemySize = 8;
    public const int RockEnemySize = 3;
    public const int BossEnemySize = 3;
    public const int TrapEnemySize = 14;

    public static VirusEnemyId GetRandomVirusEnemy() => (VirusEnemyId)Rng.Range(0, VirusEnemySize);

    public static RockEnemyId GetRandomRockEnemy() => (RockEnemyId)Rng.Range(0, RockEnemySize);

    public static BossEnemyId GetRandomBossEnemy() => (BossEnemyId)Rng.Range(0, BossEnemySize);

    public static TrapEnemyId GetRandomTrapEnemy() => (TrapEnemyId)Rng.Range(0, TrapEnemySize);

    /// <summary>Pool of a virus variant; out of range: <c>Enemy</c>.</summary>
    public static PoolEnums.PoolId GetPoolEnemy(VirusEnemyId id) =>
        (uint)id < VirusEnemySize ? PoolEnums.PoolId.Enemy_1 + (int)id : PoolEnums.PoolId.Enemy;

    /// <summary>Pool of a rock variant; out of range: <c>Enemy</c>.</summary>
    public static PoolEnums.PoolId GetPoolEnemy(RockEnemyId id) =>
        (uint)id < RockEnemySize ? PoolEnums.PoolId.Rock_Enemy_1 + (int)id : PoolEnums.PoolId.Enemy;

    /// <summary>Pool of a boss variant: <c>Boss_2</c> has its own, every other variant shares <c>Boss_1</c>.</summary>
    public static PoolEnums.PoolId GetPoolEnemy(BossEnemyId id) =>
        id == BossEnemyId.Boss_2 ? PoolEnums.PoolId.Boss_2 : PoolEnums.PoolId.Boss_1;

    /// <summary>Pool of a trap variant; the pool ids skip <c>FxTrapExplode</c> after the tenth; out of range: <c>TrapEnemy_1</c>.</summary>
    public static PoolEnums.PoolId GetPoolEnemy(TrapEnemyId id) => (int)id switch
    {
        >= 0 and < 10 => PoolEnums.PoolId.TrapEnemy_1 + (int)id,
        >= 10 and < TrapEnemySize => PoolEnums.PoolId.TrapEnemy_11 + ((int)id - 10),
        _ => PoolEnums.PoolId.TrapEnemy_1,
    };
}
