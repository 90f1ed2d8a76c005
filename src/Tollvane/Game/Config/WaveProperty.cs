/*
 * Holds one step's enemy kind and amount, which WaveEnemyData.GetAmount multiplies by the level
 * round when the step is marked as growing.
 */
using Tollvane.Game.Config.Enums;

namespace Tollvane.Game.Config;

/// <summary>One spawn step of a wave level.</summary>
public sealed class WaveProperty
{
    [ConfigRange(1)]
    public int WaveIndex { get; init; }

    public EnemyEnums.EnemyId EnemyId { get; init; }

    [ConfigRange(1, GameConfig.MaxEnemyIncreased)]
    public int EnemyAmount { get; init; }

    public bool IsIncreaseEachLevelRound { get; init; }
}
