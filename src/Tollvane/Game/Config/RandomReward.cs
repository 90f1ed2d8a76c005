/*
 * Picks a car level at random from a table keyed by unlocked level. GetRandomItemLevel chooses
 * which record applies, and Draw does the weighted pick inside it, reporting false when no detail
 * wins. Validate keeps each detail's ItemLevel at or below its record's Level, so a drawn car does
 * not lie above the requested level, even when the draw falls back to a lower last record.
 */
using Tollvane.Engine.Randomness;

namespace Tollvane.Game.Config;

/// <summary>Weighted car levels for a box, keyed by the player's highest unlocked car level.</summary>
public sealed class RandomReward : IConfigValidated
{
    private RandomRewardProperty[] _rewards = [];

    [ConfigNotEmpty]
    public RandomRewardProperty[] _RewardProperties
    {
        get => _rewards;
        init => _rewards = value;
    }

    /// <summary>
    /// A car level drawn from the records of <paramref name="level"/> (a detail wins when r &lt; running sum);
    /// without such a record, from the last record when it is below the key; otherwise 1.
    /// </summary>
    public int GetRandomItemLevel(int level)
    {
        var matched = false;
        foreach (var record in _rewards)
        {
            if (record.Level != level)
            {
                continue;
            }

            matched = true;
            if (Draw(record.Details, out var drawn))
            {
                return drawn;
            }
        }

        // A matching record whose draw failed also ends in 1; the last record serves just keys
        // that have no record at all.
        if (matched || _rewards.Length == 0)
        {
            return 1;
        }

        var last = _rewards[^1];
        // With records for 5 and 10, key 12 draws from record 10, while key 7 gets 1 because 10 is
        // not below it.
        return last.Level < level && Draw(last.Details, out var fromLast) ? fromLast : 1;
    }

    private static bool Draw(RandomRewardDetails[] details, out int itemLevel)
    {
        var total = 0;
        foreach (var detail in details)
        {
            total += detail.Percent;
        }

        var r = Rng.Range(0, total);
        var sum = 0;
        foreach (var detail in details)
        {
            sum += detail.Percent;
            // Weights 30, 0 and 70 total 100: r from 0 to 29 takes the first detail and 30 to 99
            // the third. The strict < keeps a zero weight from winning, as the sum stays 30 there.
            if (r < sum)
            {
                itemLevel = detail.ItemLevel;
                return true;
            }
        }

        itemLevel = 0;
        return false;
    }

    void IConfigValidated.Validate(ConfigCheck check)
    {
        for (var i = 0; i < _rewards.Length; i++)
        {
            var record = _rewards[i];
            for (var d = 0; d < record.Details.Length; d++)
            {
                check.Require(record.Details[d].ItemLevel <= record.Level,
                    $"{nameof(_RewardProperties)}[{i}].{nameof(RandomRewardProperty.Details)}[{d}].{nameof(RandomRewardDetails.ItemLevel)}",
                    $"must be at most {record.Level}, the record's Level: a box may not hold a car above the highest unlocked one (found {record.Details[d].ItemLevel})");
            }
        }
    }

    public sealed class RandomRewardProperty
    {
        [ConfigRange(1, GameConfig.TotalItem)]
        public int Level { get; init; }

        [ConfigNotEmpty]
        public RandomRewardDetails[] Details { get; init; } = [];
    }

    public sealed class RandomRewardDetails
    {
        [ConfigRange(1, GameConfig.TotalItem)]
        public int ItemLevel { get; init; }

        [ConfigRange(0, 10000)]
        public int Percent { get; init; }
    }
}
