namespace Tollvane.Game.Config;

/// <summary>The wave levels of a level round, played in turn.</summary>
public sealed class WaveEnemyDataGroup : IConfigValidated
{
    private WaveEnemyData[] _waves = [];
    private KeyIndex _byLevel = KeyIndex.Build<WaveEnemyData>([], static r => r.WaveLevel);

    [ConfigNotEmpty]
    public WaveEnemyData[] WaveEnemyData
    {
        get => _waves;
        init
        {
            _waves = value;
            _byLevel = KeyIndex.Build(value, static r => r.WaveLevel);
        }
    }

    /// <summary>Clamped lookup by wave level.</summary>
    public WaveEnemyData GetData(int level)
    {
        var found = _byLevel.Find(level);
        if (found >= 0)
        {
            return _waves[found];
        }

        var last = _waves[^1];
        return last.WaveLevel < level ? last : _waves[0];
    }

    /// <summary>True once <paramref name="level"/> is past the last wave level (the round is over).</summary>
    public bool IsLastedLevel(int level) => _waves[^1].WaveLevel < level;

    void IConfigValidated.Validate(ConfigCheck check)
    {
        for (var i = 0; i < _waves.Length; i++)
        {
            check.Require(_waves[i].WaveLevel == i + 1, $"{nameof(WaveEnemyData)}[{i}].{nameof(Game.Config.WaveEnemyData.WaveLevel)}",
                $"must be {i + 1}: wave levels run 1, 2, 3… in order (found {_waves[i].WaveLevel})");
        }
    }
}
