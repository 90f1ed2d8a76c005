using Tollvane.Game.Config.Enums;

namespace Tollvane.Game.Config;

/// <summary>One diamond pack of the shop: its kind, local product id and what its view shows.</summary>
public sealed class IAPData
{
    public IapEnums.IapId id { get; init; }

    public IapEnums.TypeIap TypeIap { get; init; }

    public string IapId { get; init; } = "";

    [ConfigRange(0)]
    public int Value { get; init; }

    public string DescriptionSalePercent { get; init; } = "";

    public string PriceOffline { get; init; } = "";
}
