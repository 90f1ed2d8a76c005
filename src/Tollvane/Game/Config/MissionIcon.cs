/*
 * Maps a mission kind to its sprite id through an index that is rebuilt whenever the record array
 * is set, with null for a kind that has no record.
 */
using Tollvane.Game.Config.Enums;

namespace Tollvane.Game.Config;

/// <summary>Mission-kind icons (sprite ids).</summary>
public sealed class MissionIcon
{
    private MissionIconProperty[] _records = [];
    private KeyIndex _byKey = KeyIndex.Build<MissionIconProperty>([], static r => (int)r.MissionId);

    [ConfigNotEmpty]
    public MissionIconProperty[] _MissionIconProperties
    {
        get => _records;
        init
        {
            _records = value;
            // The enum is cast to int here and in GetIcon; both must use the same key or lookups
            // would miss.
            _byKey = KeyIndex.Build(value, static r => (int)r.MissionId);
        }
    }

    /// <summary>The icon of the first record with <paramref name="id"/>, or none.</summary>
    public string? GetIcon(MissionEnums.MissionId id)
    {
        var found = _byKey.Find((int)id);
        return found >= 0 ? _records[found].Icon : null;
    }

    public sealed class MissionIconProperty
    {
        public MissionEnums.MissionId MissionId { get; init; }

        public string Icon { get; init; } = "";
    }
}
