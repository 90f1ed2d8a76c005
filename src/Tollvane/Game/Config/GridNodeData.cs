/*
 * Looks up the unlock price record of a grid level through a KeyIndex, falling back to one shared
 * locked record so that callers get no null.
 */
using Tollvane.Game.Config.Enums;

namespace Tollvane.Game.Config;

/// <summary>Unlock price per board grid level.</summary>
public sealed class GridNodeData
{
    /// <summary>
    /// Its Level and Price stay 0, so test CurrencyId for Lock: a price of 0 alone also fits a
    /// valid record.
    /// </summary>
    private static readonly GridNodeProperty s_locked = new() { CurrencyId = CurrencyEnums.CurrencyId.Lock };

    private GridNodeProperty[] _properties = [];
    private KeyIndex _byLevel = KeyIndex.Build<GridNodeProperty>([], static r => r.Level);

    [ConfigNotEmpty]
    public GridNodeProperty[] grid_node_properties
    {
        get => _properties;
        init
        {
            _properties = value;
            _byLevel = KeyIndex.Build(value, static r => r.Level);
        }
    }

    /// <summary>The record of exactly <paramref name="level"/>, else a locked record with all numbers 0.</summary>
    public GridNodeProperty GetData(int level)
    {
        var found = _byLevel.Find(level);
        // A miss returns the same instance each time, and its Level is 0, not the level asked for.
        return found >= 0 ? _properties[found] : s_locked;
    }

    public sealed class GridNodeProperty
    {
        public CurrencyEnums.CurrencyId CurrencyId { get; init; }

        [ConfigRange(0)]
        public int Level { get; init; }

        [ConfigRange(0)]
        public float Price { get; init; }

        [ConfigRange(0)]
        public int PriceUnit { get; init; }
    }
}
