/*
 * Holds the levels of one mission kind and answers lookups by level number. Setting the array also
 * builds an index over it, and GetMissionProperty turns the position found there into a record or
 * falls back to the shared None. Validate demands that the kind is in CountedKinds, that Level
 * equals the array position and that reward ids are defined. IsMaxLevel leans on that order, since
 * it reads just the last record.
 */
using Tollvane.Game.Config.Enums;
using Tollvane.Game.State;

namespace Tollvane.Game.Config;

/// <summary>The ladder of levels of one mission kind.</summary>
public sealed class MissionData : IConfigValidated
{
    /// <summary>The kinds the mission manager counts; a ladder of any other kind could never advance.</summary>
    public static readonly MissionEnums.MissionId[] CountedKinds =
    [
        MissionEnums.MissionId.Merge,
        MissionEnums.MissionId.GetBonus,
        MissionEnums.MissionId.UpgradeItem,
        MissionEnums.MissionId.BuyItem,
        MissionEnums.MissionId.TapOnItem,
        MissionEnums.MissionId.TapOnBox,
    ];

    private MissionProperty[] _levels = [];
    private KeyIndex _byLevel = KeyIndex.Build<MissionProperty>([], static r => r.Level);

    public MissionEnums.MissionId _MissionId { get; init; }

    [ConfigNotEmpty]
    public MissionProperty[] _MissionProperties
    {
        get => _levels;
        init
        {
            _levels = value;
            // Positions from Find are used on _levels, so the index and the array must be replaced
            // together; an index built from another array could return the wrong record.
            _byLevel = KeyIndex.Build(value, static r => r.Level);
        }
    }

    public MissionEnums.MissionId GetId() => _MissionId;

    /// <summary>The record of exactly <paramref name="level"/>, else one with <c>Level</c> −1, zeros and no rewards.</summary>
    public MissionProperty GetMissionProperty(int level)
    {
        var found = _byLevel.Find(level);
        // A ladder of levels 0 to 4 gives position 4 for level 4, while level 5 has no position
        // and yields None, whose empty reward array makes a loop over rewards run zero times.
        return found >= 0 ? _levels[found] : MissionProperty.None;
    }

    /// <summary>True once <paramref name="level"/> is past the last record.</summary>
    public bool IsMaxLevel(int level) => _levels[^1].Level < level;

    void IConfigValidated.Validate(ConfigCheck check)
    {
        check.Require(Array.IndexOf(CountedKinds, _MissionId) >= 0, nameof(_MissionId),
            $"{_MissionId} is not counted by any mission (expected one of {string.Join(", ", CountedKinds)})");
        for (var i = 0; i < _levels.Length; i++)
        {
            // With Level equal to the position, the last record also has the highest level, which
            // IsMaxLevel needs: levels 0, 2, 1 would report level 2 as past the end.
            check.Require(_levels[i].Level == i, $"{nameof(_MissionProperties)}[{i}].{nameof(MissionProperty.Level)}",
                $"must be {i}: mission levels run 0, 1, 2… in order, as a new player starts at 0 (found {_levels[i].Level})");
            var rewards = _levels[i]._MissionReward;
            for (var r = 0; r < rewards.Length; r++)
            {
                // An enum variable can hold a number that has no named member, so the id is
                // checked here at run time.
                check.Require(Enum.IsDefined(rewards[r].RewardId), $"{nameof(_MissionProperties)}[{i}].{nameof(MissionProperty._MissionReward)}[{r}].{nameof(MissionReward.RewardId)}",
                    $"{(int)rewards[r].RewardId} is not a reward the mission button can pay (expected one of {string.Join(", ", Enum.GetNames<RewardEnums.RewardId>())})");
            }
        }
    }

    public sealed class MissionProperty
    {
        /// <summary>The record of a level the table does not have: it never completes and pays nothing.</summary>
        public static readonly MissionProperty None = new() { Level = -1 };

        [ConfigRange(0)]
        public int Level { get; init; }

        [ConfigRange(1)]
        public int PlayerLevelUnlock { get; init; }

        [ConfigRange(1)]
        public int QuantityTarget { get; init; }

        [ConfigRange(0)]
        public int LevelTarget { get; init; }

        public MissionReward[] _MissionReward { get; init; } = [];
    }

    public sealed class MissionReward
    {
        public RewardEnums.RewardId RewardId { get; init; }

        [ConfigRange(0)]
        public int Value { get; init; }

        [ConfigRange(0)]
        public int Unit { get; init; }
    }
}
