/*
 * Looks up a reward kind's sprite id by going from the enum's int value to an array position and
 * from there to the record.
 */
using Tollvane.Game.Config.Enums;

namespace Tollvane.Game.Config;

/// <summary>Reward-kind icons (sprite ids).</summary>
public sealed class RewardIcon
{
    private RewardIconProperty[] _records = [];
    private KeyIndex _byKey = KeyIndex.Build<RewardIconProperty>([], static r => (int)r.Id);

    [ConfigNotEmpty]
    public RewardIconProperty[] _RewardIconProperties
    {
        get => _records;
        init
        {
            _records = value;
            _byKey = KeyIndex.Build(value, static r => (int)r.Id);
        }
    }

    /// <summary>The icon of the first record with <paramref name="id"/>, or none.</summary>
    public string? GetIcon(RewardEnums.RewardId id)
    {
        var found = _byKey.Find((int)id);
        // Find reports a missing key as a negative number, so position 0 is a real hit and the
        // test must include it.
        return found >= 0 ? _records[found].Icon : null;
    }

    public sealed class RewardIconProperty
    {
        public RewardEnums.RewardId Id { get; init; }

        public string Icon { get; init; } = "";
    }
}
