namespace Tollvane.Online.Commerce;

/// <summary>How the store treats a product once bought.</summary>
public enum RechargeProductKind
{
    Consumable = 0,
    NonConsumable = 1,
}
