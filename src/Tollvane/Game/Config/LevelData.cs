namespace Tollvane.Game.Config;

/// <summary>Player levels: experience to leave each level and the usable board cells at it.</summary>
public sealed class LevelData : IConfigValidated
{
    private LevelProperty[] _levels = [];
    private KeyIndex _byLevel = KeyIndex.Build<LevelProperty>([], static r => r.Level);
    private int _maxLevel;

    [ConfigNotEmpty]
    public LevelProperty[] _LevelProperties
    {
        get => _levels;
        init
        {
            _levels = value;
            _byLevel = KeyIndex.Build(value, static r => r.Level);
            _maxLevel = value.Length == 0 ? 0 : value.Max(static r => r.Level);
        }
    }

    /// <summary>Clamped lookup: the record of <paramref name="level"/>, else the last when below the key, else the first.</summary>
    public LevelProperty GetLevelData(int level)
    {
        var found = _byLevel.Find(level);
        if (found >= 0)
        {
            return _levels[found];
        }

        var last = _levels[^1];
        return last.Level < level ? last : _levels[0];
    }

    /// <summary>Experience needed to leave exactly <paramref name="level"/>, or −1.</summary>
    public int GetExpWithLevel(int level)
    {
        var found = _byLevel.Find(level);
        return found >= 0 ? _levels[found].LevelUpExp : -1;
    }

    /// <summary>Usable board cells at <paramref name="level"/>; else those of the last record.</summary>
    public int GetMaxItemWithLevel(int level)
    {
        var found = _byLevel.Find(level);
        return found >= 0 ? _levels[found].MaxItem : _levels[^1].MaxItem;
    }

    /// <summary>The highest player level (0 when empty).</summary>
    public int GetMaxLevel() => _maxLevel;

    public int GetSize() => _levels.Length;

    void IConfigValidated.Validate(ConfigCheck check)
    {
        for (var i = 0; i < _levels.Length; i++)
        {
            check.Require(_levels[i].Level == i + 1, $"{nameof(_LevelProperties)}[{i}].{nameof(LevelProperty.Level)}",
                $"must be {i + 1}: player levels run 1, 2, 3… without gaps (found {_levels[i].Level})");
        }
    }

    public sealed class LevelProperty
    {
        [ConfigRange(1)]
        public int Level { get; init; }

        [ConfigRange(0)]
        public int LevelUpExp { get; init; }

        [ConfigRange(1, 20)]
        public int MaxItem { get; init; }
    }
}
