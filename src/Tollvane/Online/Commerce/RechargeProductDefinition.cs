namespace Tollvane.Online.Commerce;

/// <summary>One entry of the recharge catalog: the online product that answers a local pack and what it grants.</summary>
public sealed class RechargeProductDefinition
{
    /// <summary>What a product grants when its entry names nothing.</summary>
    public const string DefaultRewardKey = "diamonds";

    public string? Key { get; set; }

    public RechargeType RechargeType { get; set; }

    public int SlotId { get; set; }

    /// <summary>The id sent to the SDK; equal to the local pack's product id.</summary>
    public string? ProductId { get; set; }

    public RechargeProductKind ProductKind { get; set; }

    public string? RewardKey { get; set; }

    /// <summary>Diamonds per purchase before any server extra.</summary>
    public int BaseDiamonds { get; set; }

    public string? FixedPrice { get; set; }

    public bool Enabled { get; set; }

    public int SortOrder { get; set; }
}
