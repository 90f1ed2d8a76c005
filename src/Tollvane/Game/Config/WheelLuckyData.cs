using Tollvane.Engine.Randomness;
using Tollvane.Game.Config.Enums;

namespace Tollvane.Game.Config;

/// <summary>The lucky wheel's sectors: reward, quantity, weight and icon.</summary>
public sealed class WheelLuckyData : IConfigValidated
{
    private WheelLuckyProperty[] _sectors = [];
    private KeyIndex _byId = KeyIndex.Build<WheelLuckyProperty>([], static r => (int)r.Id);

    [ConfigNotEmpty]
    public WheelLuckyProperty[] _WheelLuckyProperties
    {
        get => _sectors;
        init
        {
            _sectors = value;
            _byId = KeyIndex.Build(value, static r => (int)r.Id);
        }
    }

    /// <summary>
    /// A weighted draw: the first sector whose running weight sum is at least r wins, so with r = 0 the first
    /// sector wins even at weight 0; none winning, a uniformly random sector.
    /// </summary>
    public RewardEnums.RewardId GetRandomReward()
    {
        var sectors = _WheelLuckyProperties;
        var total = 0;
        foreach (var sector in sectors)
        {
            total += sector.Percent;
        }

        var r = Rng.Range(0, total);
        var sum = 0;
        foreach (var sector in sectors)
        {
            sum += sector.Percent;
            if (sum >= r)
            {
                return sector.Id;
            }
        }

        return sectors[Rng.Range(0, sectors.Length)].Id;
    }

    /// <summary>The quantity of the first sector with <paramref name="id"/>, else of a random sector.</summary>
    public int GetQuantity(RewardEnums.RewardId id)
    {
        var index = IndexOf(id);
        var sectors = _WheelLuckyProperties;
        return index >= 0 ? sectors[index].Quantity : sectors[Rng.Range(0, sectors.Length)].Quantity;
    }

    /// <summary>The quantity at <paramref name="index"/>, or 0 past the end.</summary>
    public int GetQuantity(int index) =>
        (uint)index < (uint)_WheelLuckyProperties.Length ? _WheelLuckyProperties[index].Quantity : 0;

    /// <summary>The icon of the first sector with <paramref name="id"/>, or none.</summary>
    public string? GetIcon(RewardEnums.RewardId id)
    {
        var index = IndexOf(id);
        return index >= 0 ? _WheelLuckyProperties[index].Icon : null;
    }

    /// <summary>The icon at <paramref name="index"/>, or none past the end.</summary>
    public string? GetIcon(int index) =>
        (uint)index < (uint)_WheelLuckyProperties.Length ? _WheelLuckyProperties[index].Icon : null;

    /// <summary>The sector of the first record with <paramref name="id"/>, or 0.</summary>
    public int GetIndexReward(RewardEnums.RewardId id) => Math.Max(IndexOf(id), 0);

    public int GetSize() => _WheelLuckyProperties.Length;

    private int IndexOf(RewardEnums.RewardId id) => _byId.Find((int)id);

    void IConfigValidated.Validate(ConfigCheck check) =>
        ConfigRules.RequireUnique(check, nameof(_WheelLuckyProperties), _WheelLuckyProperties, static r => r.Id, nameof(WheelLuckyProperty.Id));

    public sealed class WheelLuckyProperty
    {
        public RewardEnums.RewardId Id { get; init; }

        [ConfigRange(1)]
        public int Quantity { get; init; }

        [ConfigRange(0, 10000)]
        public int Percent { get; init; }

        public string Icon { get; init; } = "";
    }
}
