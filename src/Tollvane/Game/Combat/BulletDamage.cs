using Tollvane.Engine.Randomness;
using Tollvane.Game.Config;
using Tollvane.Game.State;

namespace Tollvane.Game.Combat;

/// <summary>
/// The damage of one hit: base damage grown by the car's upgrades and the damage equipment, maybe critical, then
/// cut by a random share of the miss range. Every draw goes through <see cref="Rng"/>.
/// </summary>
public static class BulletDamage
{
    /// <summary>Damage before the random cut, and whether it is critical.</summary>
    public static void Roll(BulletsData data, int level_weapon, out double damage, out int damage_unit, out bool crit)
    {
        damage = data.Damage;
        damage_unit = data.DamageUnit;
        damage = Math.Pow(data.DamageCoefficient, level_weapon) * damage;
        damage += damage * Contains.EquipmentPercentIncreaseDamage;
        var critChance = data.CritChange + (data.CritChange * Contains.EquipmentPercentIncreaseCritRate);
        crit = Rng.Value < critChance;
        if (crit)
        {
            var factor = data.CritAmount + (data.CritAmount * Contains.EquipmentPercentIncreaseCritAmount);
            damage *= factor;
        }

        Helper.FixUnit(ref damage, ref damage_unit);
    }

    /// <summary>Takes a random share, up to <see cref="BulletsData.DamageMissRange"/>, off the damage.</summary>
    public static void ApplyMiss(BulletsData data, ref double damage, ref int damage_unit)
    {
        var factor = 1f - (data.DamageMissRange > 0f ? Rng.Range(0f, data.DamageMissRange) : 0f);
        damage *= factor;
        Helper.FixNumber(ref damage, ref damage_unit);
    }
}
