namespace Tollvane.Game.Config;

/// <summary>Per car level, the coin reward for unlocking it.</summary>
public sealed class ShareData
{
    private ShareDataProperty[] _properties = [];
    private KeyIndex _byLevel = KeyIndex.Build<ShareDataProperty>([], static r => r.ItemLevel);

    [ConfigNotEmpty]
    public ShareDataProperty[] _ShareDataProperties
    {
        get => _properties;
        init
        {
            _properties = value;
            _byLevel = KeyIndex.Build(value, static r => r.ItemLevel);
        }
    }

    /// <summary>The reward value of exactly <paramref name="level"/>, or 0.</summary>
    public double GetRewardValue(int level)
    {
        var found = _byLevel.Find(level);
        return found >= 0 ? _properties[found].ValueReward : 0d;
    }

    /// <summary>The reward unit of exactly <paramref name="level"/>, or 0.</summary>
    public int GetRewardUnit(int level)
    {
        var found = _byLevel.Find(level);
        return found >= 0 ? _properties[found].UnitReward : 0;
    }

    public sealed class ShareDataProperty
    {
        [ConfigRange(1, GameConfig.TotalItem)]
        public int ItemLevel { get; init; }

        [ConfigRange(0)]
        public double ValueReward { get; init; }

        [ConfigRange(0)]
        public int UnitReward { get; init; }
    }
}
