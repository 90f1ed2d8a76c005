namespace Tollvane.Game.Core;

/// <summary>Icons of the equipment abilities (sprite ids), in card order.</summary>
public sealed class EquipmentIconData
{
    [ConfigNotEmpty]
    public EquipmentIconProperty[] _EquipmentIconProperties { get; init; } = [];

    /// <summary>The icon of ability <paramref name="id"/>, or none.</summary>
    public string? GetIcon(EquipmentEnums.AbilityId id)
    {
        foreach (var property in _EquipmentIconProperties)
        {
            if (property.Id == id)
            {
                return property.Icon;
            }
        }

        return null;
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
