using Tollvane.Game.Config.Enums;

namespace Tollvane.Game.Config;

/// <summary>One enemy template's numbers: base hit points and gold, speed and the variant's multipliers.</summary>
public sealed class EnemyData
{
    public EnemyEnums.EnemyId EnemyId { get; init; }

    [ConfigRange(0)]
    public float GoldDrop { get; init; }

    [ConfigRange(0)]
    public int GoldDropUnit { get; init; }

    [ConfigRange(0)]
    public float Hp { get; init; }

    [ConfigRange(0)]
    public int HpUnit { get; init; }

    [ConfigRange(0.01)]
    public float SpeedMoving { get; init; }

    [ConfigRange(0.01)]
    public float HpCoefficient { get; init; }

    [ConfigRange(0)]
    public float GoldCoefficient { get; init; }
}
