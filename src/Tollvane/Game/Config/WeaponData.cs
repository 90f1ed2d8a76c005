/*
 * Finds a car level's weapon record through an index rebuilt with the array, and clamps levels
 * that have no record to one end of the table. Validate hands the level check to
 * ConfigRules.RequireLevels with GameConfig.TotalItem.
 */
namespace Tollvane.Game.Config;

/// <summary>Per car level, how fast its weapon fires and how many bullets a shot holds.</summary>
public sealed class WeaponData : IConfigValidated
{
    private WeaponProperty[] _weapons = [];
    private KeyIndex _byLevel = KeyIndex.Build<WeaponProperty>([], static r => r.Level);

    [ConfigNotEmpty]
    public WeaponProperty[] WeaponProperties
    {
        get => _weapons;
        init
        {
            _weapons = value;
            _byLevel = KeyIndex.Build(value, static r => r.Level);
        }
    }

    /// <summary>Clamped lookup by car level.</summary>
    public WeaponProperty GetWeapon(int level)
    {
        var found = _byLevel.Find(level);
        if (found >= 0)
        {
            return _weapons[found];
        }

        var last = _weapons[^1];
        // Above the last level the last record answers; otherwise the first does, even for a gap:
        // with levels 1, 2 and 4, asking for 3 gives level 1.
        return last.Level < level ? last : _weapons[0];
    }

    void IConfigValidated.Validate(ConfigCheck check) =>
        ConfigRules.RequireLevels(check, nameof(WeaponProperties), _weapons, static r => r.Level, GameConfig.TotalItem, "car level");

    public sealed class WeaponProperty
    {
        [ConfigRange(1, GameConfig.TotalItem)]
        public int Level { get; init; }

        [ConfigRange(0.05)]
        public float FireRate { get; init; }

        [ConfigRange(1, 8)]
        public int NumberBullets { get; init; }
    }
}
