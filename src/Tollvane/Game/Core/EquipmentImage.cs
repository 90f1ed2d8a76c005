namespace Tollvane.Game.Core;

/// <summary>Large pictures of the equipment abilities (sprite ids).</summary>
public sealed class EquipmentImage
{
    [ConfigNotEmpty]
    public EquipmentPicture[] _Equipment { get; init; } = [];

    /// <summary>The picture of ability <paramref name="id"/>, or none.</summary>
    public string? GetIcon(EquipmentEnums.AbilityId id)
    {
        foreach (var picture in _Equipment)
        {
            if (picture.id == id)
            {
                return picture.Texture;
            }
        }

        return null;
    }

    public sealed class EquipmentPicture
    {
        public EquipmentEnums.AbilityId id { get; init; }

        public string Texture { get; init; } = "";
    }
}
