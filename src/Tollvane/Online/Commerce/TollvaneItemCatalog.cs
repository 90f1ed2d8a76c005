namespace Tollvane.Online.Commerce;

/// <summary>The items a server grant may carry. Diamonds are the only one the game accepts.</summary>
public static class TollvaneItemCatalog
{
    public const int DiamondItemId = 1;
}
