using Tollvane.Game.Config.Enums;

namespace Tollvane.Game.Config;

/// <summary>Icons of the equipment abilities (sprite ids), in card order.</summary>
public sealed class EquipmentIconData
{
    private EquipmentIconProperty[] _records = [];
    private KeyIndex _byKey = KeyIndex.Build<EquipmentIconProperty>([], static r => (int)r.Id);

    [ConfigNotEmpty]
    public EquipmentIconProperty[] _EquipmentIconProperties
    {
        get => _records;
        init
        {
            _records = value;
            _byKey = KeyIndex.Build(value, static r => (int)r.Id);
        }
    }

    /// <summary>The icon of ability <paramref name="id"/>, or none.</summary>
    public string? GetIcon(EquipmentEnums.AbilityId id)
    {
        var found = _byKey.Find((int)id);
        return found >= 0 ? _records[found].Icon : null;
    }

    /// <summary>The ability at <paramref name="index"/>, or <c>None</c> past the end.</summary>
    public EquipmentEnums.AbilityId GetId(int index) =>
        (uint)index < (uint)_EquipmentIconProperties.Length ? _EquipmentIconProperties[index].Id : EquipmentEnums.AbilityId.None;

    public int GetSize() => _EquipmentIconProperties.Length;

    public sealed class EquipmentIconProperty
    {
        public EquipmentEnums.AbilityId Id { get; init; }

        public string Icon { get; init; } = "";
    }
}
