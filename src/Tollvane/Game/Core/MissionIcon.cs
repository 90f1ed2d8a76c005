namespace Tollvane.Game.Core;

/// <summary>Mission-kind icons (sprite ids).</summary>
public sealed class MissionIcon
{
    [ConfigNotEmpty]
    public MissionIconProperty[] _MissionIconProperties { get; init; } = [];

    /// <summary>The icon of the first record with <paramref name="id"/>, or none.</summary>
    public string? GetIcon(MissionEnums.MissionId id)
    {
        foreach (var record in _MissionIconProperties)
        {
            if (record.MissionId == id)
            {
                return record.Icon;
            }
        }

        return null;
    }

    public sealed class MissionIconProperty
    {
        public MissionEnums.MissionId MissionId { get; init; }

        public string Icon { get; init; } = "";
    }
}
