/*
 * Looks up the sprite id of a currency. The init accessor stores the records and builds the index
 * from them in one step, since GetIconCurrency uses the index result as a position in that array.
 */
using Tollvane.Game.Config.Enums;

namespace Tollvane.Game.Config;

/// <summary>Currency icons (sprite ids).</summary>
public sealed class CurrencyImage
{
    private CurrencyProperty[] _records = [];
    private KeyIndex _byKey = KeyIndex.Build<CurrencyProperty>([], static r => (int)r.CurrencyId);

    [ConfigNotEmpty]
    public CurrencyProperty[] _CurrencyProperties
    {
        get => _records;
        init
        {
            _records = value;
            _byKey = KeyIndex.Build(value, static r => (int)r.CurrencyId);
        }
    }

    /// <summary>The icon of the first record with <paramref name="id"/>, or none.</summary>
    public string? GetIconCurrency(CurrencyEnums.CurrencyId id)
    {
        var found = _byKey.Find((int)id);
        // No rule demands a record per currency, so callers must expect null.
        return found >= 0 ? _records[found].IconCurrency : null;
    }

    public sealed class CurrencyProperty
    {
        public CurrencyEnums.CurrencyId CurrencyId { get; init; }

        public string IconCurrency { get; init; } = "";
    }
}
