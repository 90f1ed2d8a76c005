using Tollvane.Game.Config.Enums;

namespace Tollvane.Game.Config;

/// <summary>The bullet of one car level: its pool, damage, speed and critical and miss rules.</summary>
public sealed class BulletsData
{
    public PoolEnums.PoolId BulletId { get; init; }

    [ConfigRange(1, GameConfig.TotalItem)]
    public int Level { get; init; }

    [ConfigRange(0)]
    public float Damage { get; init; }

    [ConfigRange(0)]
    public int DamageUnit { get; init; }

    [ConfigRange(0.01)]
    public float SpeedMoving { get; init; }

    [ConfigRange(0, 1)]
    public float CritChange { get; init; }

    [ConfigRange(1)]
    public float CritAmount { get; init; }

    [ConfigRange(0, 1)]
    public float DamageMissRange { get; init; }

    [ConfigRange(1)]
    public float DamageCoefficient { get; init; }
}
