/*
 * Holds the settings of one car level, with ConfigRange limits on single numbers and Validate
 * covering the one rule that spans two members, the pool and the level.
 */
using Tollvane.Game.Config.Enums;

namespace Tollvane.Game.Config;

/// <summary>One car level: its pool, earning, experience and prices.</summary>
public sealed class ItemNodeData : IConfigValidated
{
    public PoolEnums.PoolId ItemPoolId { get; init; }

    [ConfigRange(1, GameConfig.TotalItem)]
    public int Level { get; init; }

    /// <summary>
    /// The minimum above 0 rejects a zero circle time.
    /// </summary>
    [ConfigRange(0.05)]
    public float PerCircleTime { get; init; }

    [ConfigRange(0)]
    public float ProfitPerSec { get; init; }

    [ConfigRange(0)]
    public int ProfitPerSecUnit { get; init; }

    [ConfigRange(0)]
    public int Exp { get; init; }

    [ConfigRange(0)]
    public float Prices { get; init; }

    [ConfigRange(0)]
    public int PricesUnit { get; init; }

    [ConfigRange(0)]
    public float PricesUpgrade { get; init; }

    [ConfigRange(0)]
    public int PricesUnitUpgrade { get; init; }

    [ConfigRange(1)]
    public float PricesCoefficient { get; init; }

    [ConfigRange(1)]
    public float PriceUpgradeCoefficient { get; init; }

    [ConfigRange(1)]
    public float ProfitPerUpgradeCoefficient { get; init; }

    /// <summary>
    /// Limited only to 1..30 here; nothing in this class compares it with Level.
    /// </summary>
    [ConfigRange(1, GameConfig.TotalItem)]
    public int BuyFromLevel { get; init; }

    /// <summary>
    /// Implemented explicitly, so it is reached only through IConfigValidated. Changing a record's
    /// Level means changing ItemPoolId to match.
    /// </summary>
    void IConfigValidated.Validate(ConfigCheck check) =>
        check.Require(ItemPoolId == PoolEnums.GetItemPool(Level), nameof(ItemPoolId),
            $"must be {PoolEnums.GetItemPool(Level)}, the pool of car level {Level} (found {ItemPoolId})");
}
