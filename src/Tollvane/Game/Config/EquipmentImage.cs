/*
 * Finds the sprite id of an ability through a KeyIndex that maps the ability's number to a
 * position in the record array.
 */
using Tollvane.Game.Config.Enums;

namespace Tollvane.Game.Config;

/// <summary>Large pictures of the equipment abilities (sprite ids).</summary>
public sealed class EquipmentImage
{
    private EquipmentPicture[] _records = [];
    private KeyIndex _byKey = KeyIndex.Build<EquipmentPicture>([], static r => (int)r.id);

    [ConfigNotEmpty]
    public EquipmentPicture[] _Equipment
    {
        get => _records;
        init
        {
            _records = value;
            // The index stores positions, so it must be rebuilt from the same array that _records
            // now holds.
            _byKey = KeyIndex.Build(value, static r => (int)r.id);
        }
    }

    /// <summary>The picture of ability <paramref name="id"/>, or none.</summary>
    public string? GetIcon(EquipmentEnums.AbilityId id)
    {
        var found = _byKey.Find((int)id);
        // With duplicate ids the earlier record wins.
        return found >= 0 ? _records[found].Texture : null;
    }

    public sealed class EquipmentPicture
    {
        public EquipmentEnums.AbilityId id { get; init; }

        public string Texture { get; init; } = "";
    }
}
