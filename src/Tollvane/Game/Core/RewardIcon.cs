namespace Tollvane.Game.Core;

/// <summary>Reward-kind icons (sprite ids).</summary>
public sealed class RewardIcon
{
    [ConfigNotEmpty]
    public RewardIconProperty[] _RewardIconProperties { get; init; } = [];

    /// <summary>The icon of the first record with <paramref name="id"/>, or none.</summary>
    public string? GetIcon(RewardEnums.RewardId id)
    {
        foreach (var record in _RewardIconProperties)
        {
            if (record.Id == id)
            {
                return record.Icon;
            }
        }

        return null;
    }

    public sealed class RewardIconProperty
    {
        public RewardEnums.RewardId Id { get; init; }

        public string Icon { get; init; } = "";
    }
}
