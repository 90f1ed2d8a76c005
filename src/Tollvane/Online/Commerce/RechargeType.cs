namespace Tollvane.Online.Commerce;

/// <summary>What a recharge product tops up.</summary>
public enum RechargeType
{
    Diamonds = 0,
}
