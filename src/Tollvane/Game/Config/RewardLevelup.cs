/*
 * Gives the reward for a player level through an index built when the records are set, and falls
 * back to the last record for a level without its own.
 */
namespace Tollvane.Game.Config;

/// <summary>Rewards for reaching each player level.</summary>
public sealed class RewardLevelup
{
    private RewardLevelUpProperty[] _rewards = [];
    private KeyIndex _byLevel = KeyIndex.Build<RewardLevelUpProperty>([], static r => r.Level);

    [ConfigNotEmpty]
    public RewardLevelUpProperty[] RewardLevelUpProperties
    {
        get => _rewards;
        init
        {
            _rewards = value;
            _byLevel = KeyIndex.Build(value, static r => r.Level);
        }
    }

    /// <summary>The reward of exactly <paramref name="level"/>, else the last record.</summary>
    public RewardLevelUpProperty GetReward(int level)
    {
        var found = _byLevel.Find(level);
        // The fallback ignores direction: with records 2 to 10, level 11 and level 1 both get the
        // record of 10. An empty array would make ^1 throw.
        return found >= 0 ? _rewards[found] : _rewards[^1];
    }

    public sealed class RewardLevelUpProperty
    {
        [ConfigRange(1)]
        public int Level { get; init; }

        [ConfigRange(0)]
        public int diamond_reward { get; init; }

        [ConfigRange(0)]
        public float coins_reward { get; init; }

        [ConfigRange(0)]
        public int coins_unit_reward { get; init; }
    }
}
