/*
 * Gives a car level's diamond price by exact match, using a KeyIndex built whenever the price
 * array is set.
 */
namespace Tollvane.Game.Config;

/// <summary>Per car level, its price in diamonds.</summary>
public sealed class ItemDiamondPrices
{
    private ItemDiamondPrice[] _prices = [];
    private KeyIndex _byLevel = KeyIndex.Build<ItemDiamondPrice>([], static r => r.Level);

    [ConfigNotEmpty]
    public ItemDiamondPrice[] _Prices
    {
        get => _prices;
        init
        {
            _prices = value;
            _byLevel = KeyIndex.Build(value, static r => r.Level);
        }
    }

    /// <summary>The diamond price of exactly <paramref name="level"/>, or −1.</summary>
    public int GetPrice(int level)
    {
        var found = _byLevel.Find(level);
        // Price may be 0 by its range, so -1 is what marks a missing level; check for it before
        // using the result in arithmetic.
        return found >= 0 ? _prices[found].Price : -1;
    }

    public sealed class ItemDiamondPrice
    {
        [ConfigRange(1, GameConfig.TotalItem)]
        public int Level { get; init; }

        [ConfigRange(0)]
        public int Price { get; init; }
    }
}
