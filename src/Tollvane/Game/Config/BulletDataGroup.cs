/*
 * Finds the bullet record of a car level in a table that the JSON reader fills once. Setting the
 * array also builds the level index, whose results are positions in that array. Validation then
 * demands a record for every level, so the lookup falls back only for levels outside the table.
 */
using Tollvane.Game.Config.Enums;

namespace Tollvane.Game.Config;

/// <summary>The bullet table: one record per car level.</summary>
public sealed class BulletDataGroup : IConfigValidated
{
    private BulletsData[] _bullets = [];
    private KeyIndex _byLevel = KeyIndex.Build<BulletsData>([], static r => r.Level);

    [ConfigNotEmpty]
    public BulletsData[] BulletsProperties
    {
        get => _bullets;
        init
        {
            _bullets = value;
            _byLevel = KeyIndex.Build(value, static r => r.Level);
        }
    }

    /// <summary>Clamped lookup by car level.</summary>
    public BulletsData GetBullets(int level)
    {
        var found = _byLevel.Find(level);
        if (found >= 0)
        {
            return _bullets[found];
        }

        var last = _bullets[^1];
        // A miss above the last record's level takes that record; another miss, such as level 0,
        // takes the first.
        return last.Level < level ? last : _bullets[0];
    }

    void IConfigValidated.Validate(ConfigCheck check)
    {
        ConfigRules.RequireLevels(check, nameof(BulletsProperties), _bullets, static r => r.Level, GameConfig.TotalItem, "car level");
        for (var i = 0; i < _bullets.Length; i++)
        {
            var pool = _bullets[i].BulletId;
            // Bullet_1 is tested apart from the range, so its enum value need not adjoin Bullet_2.
            check.Require(pool == PoolEnums.PoolId.Bullet_1 || pool is >= PoolEnums.PoolId.Bullet_2 and <= PoolEnums.PoolId.Bullet_30,
                $"{nameof(BulletsProperties)}[{i}].{nameof(BulletsData.BulletId)}", $"must be a bullet pool, Bullet_1..Bullet_30 (found {pool})");
        }
    }
}
