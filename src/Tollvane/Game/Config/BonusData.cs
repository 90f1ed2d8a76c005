using Tollvane.Engine.Randomness;
using Tollvane.Game.Config.Enums;

namespace Tollvane.Game.Config;

/// <summary>Bonus kinds a bonus draw can give: quantity, weight and icon.</summary>
public sealed class BonusData : IConfigValidated
{
    private BonusProperty[] _records = [];
    private KeyIndex _byId = KeyIndex.Build<BonusProperty>([], static r => (int)r.BonusId);

    [ConfigNotEmpty]
    public BonusProperty[] _BonusProperties
    {
        get => _records;
        init
        {
            _records = value;
            _byId = KeyIndex.Build(value, static r => (int)r.BonusId);
        }
    }

    /// <summary>A weighted draw like the wheel's: running sum at least r wins; none winning, a random record.</summary>
    public BonusEnums.BonusId GetRandomBonus()
    {
        var records = _BonusProperties;
        var total = 0;
        foreach (var record in records)
        {
            total += record.Percents;
        }

        var r = Rng.Range(0, total);
        var sum = 0;
        foreach (var record in records)
        {
            sum += record.Percents;
            if (sum >= r)
            {
                return record.BonusId;
            }
        }

        return records[Rng.Range(0, records.Length)].BonusId;
    }

    /// <summary>The quantity of the first record with <paramref name="id"/>, else of a random record.</summary>
    public int GetQuantity(BonusEnums.BonusId id)
    {
        var found = _byId.Find((int)id);
        return found >= 0 ? _records[found].quantity : _records[Rng.Range(0, _records.Length)].quantity;
    }

    /// <summary>The icon of the first record with <paramref name="id"/>, or none.</summary>
    public string? GetIcon(BonusEnums.BonusId id)
    {
        var found = _byId.Find((int)id);
        return found >= 0 ? _records[found].Icon : null;
    }

    void IConfigValidated.Validate(ConfigCheck check) =>
        ConfigRules.RequireUnique(check, nameof(_BonusProperties), _BonusProperties, static r => r.BonusId, nameof(BonusProperty.BonusId));

    public sealed class BonusProperty
    {
        public BonusEnums.BonusId BonusId { get; init; }

        [ConfigRange(0)]
        public int quantity { get; init; }

        public string Icon { get; init; } = "";

        [ConfigRange(0, 10000)]
        public int Percents { get; init; }
    }
}
