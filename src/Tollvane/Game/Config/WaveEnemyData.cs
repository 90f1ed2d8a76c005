using Tollvane.Game.Config.Enums;
using Tollvane.Game.State;

namespace Tollvane.Game.Config;

/// <summary>One wave level: its spawn steps and how many of its enemies may be on screen.</summary>
public sealed class WaveEnemyData : IConfigValidated
{
    private WaveProperty[] _steps = [];
    private KeyIndex _byIndex = KeyIndex.Build<WaveProperty>([], static r => r.WaveIndex);

    [ConfigRange(1)]
    public int WaveLevel { get; init; }

    [ConfigNotEmpty]
    public WaveProperty[] wave_properties
    {
        get => _steps;
        init
        {
            _steps = value;
            _byIndex = KeyIndex.Build(value, static r => r.WaveIndex);
        }
    }

    [ConfigRange(1, GameConfig.MaxEnemyOnScreen)]
    public int MaxEnemyOnScreen { get; init; }

    /// <summary>Clamped lookup by step number: the step <paramref name="index"/>, else the last when below it, else the first.</summary>
    public WaveProperty GetWave(int index)
    {
        var found = _byIndex.Find(index);
        if (found >= 0)
        {
            return _steps[found];
        }

        var last = _steps[^1];
        return last.WaveIndex < index ? last : _steps[0];
    }

    /// <summary>True once <paramref name="index"/> is past the last step.</summary>
    public bool IsLastWave(int index) => _steps[^1].WaveIndex < index;

    /// <summary>Enemies this wave level holds at the player's level round.</summary>
    public int GetTotalEnemy() => GetTotalEnemy(PlayerData.LevelRound);

    /// <summary>Enemies this wave level holds at level round <paramref name="levelRound"/>.</summary>
    public int GetTotalEnemy(int levelRound)
    {
        var total = 0;
        foreach (var step in _steps)
        {
            total += GetAmount(step, levelRound);
        }

        return total;
    }

    /// <summary>
    /// Enemies of one step: its base amount, or for a growing step the amount × the level round, held within
    /// [base, <see cref="GameConfig.MaxEnemyIncreased"/>] with the lower bound tested first.
    /// </summary>
    public static int GetAmount(WaveProperty step, int levelRound)
    {
        if (!step.IsIncreaseEachLevelRound)
        {
            return step.EnemyAmount;
        }

        var grown = (long)step.EnemyAmount * levelRound;
        return grown < step.EnemyAmount ? step.EnemyAmount
            : grown > GameConfig.MaxEnemyIncreased ? GameConfig.MaxEnemyIncreased
            : (int)grown;
    }

    void IConfigValidated.Validate(ConfigCheck check)
    {
        for (var i = 0; i < _steps.Length; i++)
        {
            var path = $"{nameof(wave_properties)}[{i}]";
            check.Require(_steps[i].WaveIndex == i + 1, path + "." + nameof(WaveProperty.WaveIndex),
                $"must be {i + 1}: steps run 1, 2, 3… in order (found {_steps[i].WaveIndex})");
            check.Require(_steps[i].EnemyId != EnemyEnums.EnemyId.None, path + "." + nameof(WaveProperty.EnemyId), "must name an enemy kind (found None)");
            check.Require(_steps[i].EnemyId == _steps[0].EnemyId, path + "." + nameof(WaveProperty.EnemyId),
                $"must be {_steps[0].EnemyId} like the first step: a wave level counts the kills of one kind only (found {_steps[i].EnemyId})");
        }
    }
}
