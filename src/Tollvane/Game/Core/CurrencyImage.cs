namespace Tollvane.Game.Core;

/// <summary>Currency icons (sprite ids).</summary>
public sealed class CurrencyImage
{
    [ConfigNotEmpty]
    public CurrencyProperty[] _CurrencyProperties { get; init; } = [];

    /// <summary>The icon of the first record with <paramref name="id"/>, or none.</summary>
    public string? GetIconCurrency(CurrencyEnums.CurrencyId id)
    {
        foreach (var record in _CurrencyProperties)
        {
            if (record.CurrencyId == id)
            {
                return record.IconCurrency;
            }
        }

        return null;
    }

    public sealed class CurrencyProperty
    {
        public CurrencyEnums.CurrencyId CurrencyId { get; init; }

        public string IconCurrency { get; init; } = "";
    }
}
