using Tollvane.Game.Config.Enums;

namespace Tollvane.Game.Config;

/// <summary>One equipment ability: what an upgrade costs, what it adds and its limits.</summary>
public sealed class EquipmentData
{
    public EquipmentEnums.AbilityId AbilityId { get; init; }

    public CurrencyEnums.CurrencyId CurrencyId { get; init; }

    [ConfigRange(0)]
    public float UpgradeValue { get; init; }

    [ConfigRange(0)]
    public float Price { get; init; }

    [ConfigRange(0)]
    public int PriceUnit { get; init; }

    [ConfigRange(1)]
    public float PriceCoefficient { get; init; }

    [ConfigRange(1)]
    public int UpgradeFromLevel { get; init; }

    /// <summary>Upgrade cap; 0 or less means none.</summary>
    public int MaxLevel { get; init; }
}
