/*
 * Serves enemy numbers by kind and variant. The GetData overloads choose the array by enum type
 * and use the enum value as the position, so the order of rows decides which variant a record
 * describes. Validation checks counts and kinds but cannot notice two rows swapped within one
 * array.
 */
using Tollvane.Game.Config.Enums;

namespace Tollvane.Game.Config;

/// <summary>The record of every enemy template, one array per kind indexed by variant.</summary>
public sealed class EnemyDataGroup : IConfigValidated
{
    public EnemyData[] _VirusEnemyData { get; init; } = [];

    public EnemyData[] _RockEnemyData { get; init; } = [];

    public EnemyData[] _TrapEnemyData { get; init; } = [];

    public EnemyData[] _BossEnemyData { get; init; } = [];

    public EnemyData GetData(EnemyEnums.VirusEnemyId id) => Clamp(_VirusEnemyData, (int)id);

    public EnemyData GetData(EnemyEnums.RockEnemyId id) => Clamp(_RockEnemyData, (int)id);

    public EnemyData GetData(EnemyEnums.TrapEnemyId id) => Clamp(_TrapEnemyData, (int)id);

    public EnemyData GetData(EnemyEnums.BossEnemyId id) => Clamp(_BossEnemyData, (int)id);

    /// <summary>
    /// An id outside the array takes the nearest end: 9 among 8 virus records gives index 7, and -1
    /// gives 0. An empty array would make Math.Clamp throw, which the count check rules out for
    /// loaded tables.
    /// </summary>
    private static EnemyData Clamp(EnemyData[] records, int index) => records[Math.Clamp(index, 0, records.Length - 1)];

    void IConfigValidated.Validate(ConfigCheck check)
    {
        Require(check, nameof(_VirusEnemyData), _VirusEnemyData, EnemyEnums.EnemyId.Virus, EnemyEnums.VirusEnemySize);
        Require(check, nameof(_RockEnemyData), _RockEnemyData, EnemyEnums.EnemyId.Rock, EnemyEnums.RockEnemySize);
        Require(check, nameof(_TrapEnemyData), _TrapEnemyData, EnemyEnums.EnemyId.Trap, EnemyEnums.TrapEnemySize);
        Require(check, nameof(_BossEnemyData), _BossEnemyData, EnemyEnums.EnemyId.Boss, EnemyEnums.BossEnemySize);
    }

    private static void Require(ConfigCheck check, string member, EnemyData[] records, EnemyEnums.EnemyId kind, int variants)
    {
        check.Require(records.Length == variants, member, $"must hold one record per {kind} variant, {variants} in all (found {records.Length})");
        for (var i = 0; i < records.Length; i++)
        {
            check.Require(records[i].EnemyId == kind, $"{member}[{i}].{nameof(EnemyData.EnemyId)}", $"must be {kind} (found {records[i].EnemyId})");
        }
    }
}
