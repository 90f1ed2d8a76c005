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

    /// <summary>
    /// Interns the damage texts a hit of <paramref name="data"/> at upgrade count <paramref name="level_weapon"/> can
    /// show, critical or not, so a steady fight formats its numbers without allocating.
    /// </summary>
    public static void PrepareTexts(BulletsData data, int level_weapon, char[] buffer)
    {
        ArgumentNullException.ThrowIfNull(data);
        var full = Math.Pow(data.DamageCoefficient, level_weapon) * data.Damage;
        full += full * Contains.EquipmentPercentIncreaseDamage;
        var crit = data.CritAmount + (data.CritAmount * Contains.EquipmentPercentIncreaseCritAmount);
        var low = 1.0 - Math.Max(data.DamageMissRange, 0f);

        // A little wider than the draws reach, for the rounding of the 32-bit factors.
        CombatText.Prepare(buffer, full * low * 0.999, full * 1.001, data.DamageUnit);
        if (data.CritChange > 0f)
        {
            CombatText.Prepare(buffer, full * crit * low * 0.999, full * crit * 1.001, data.DamageUnit);
        }
    }
}
