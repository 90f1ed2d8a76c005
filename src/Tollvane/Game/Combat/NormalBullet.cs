/*
 * Resolves the strike of a bullet that hurts a single target. OnHit rolls the damage, takes the
 * miss share off, passes the result to the touched target and then writes that same result as
 * text, so the number shown matches the damage passed on. Without a GameActionManager the visual
 * effects are skipped, but the sound still plays.
 */
using System.Numerics;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.UI.Hud;

namespace Tollvane.Game.Combat;

/// <summary>A plain bullet: damages the one enemy it touched and shows the number there.</summary>
public sealed class NormalBullet : BulletsBehaviour
{
    private readonly char[] _textBuffer = new char[CombatText.BufferLength];

    public override void OnHit(Vector3 position)
    {
        BulletDamage.Roll(BulletsProperty, level_weapon, out damage, out damage_unit, out IsCritDamage);
        GetRealDamage(ref damage, ref damage_unit);
        // With no target touched the damage goes nowhere, yet the number, hit effect and sound
        // still follow.
        TouchedTarget()?.OnHit(damage, damage_unit);

        var effects = GameActionManager.Instance;
        if (effects is not null)
        {
            var text = _textBuffer.AsSpan(0, CombatText.Write(_textBuffer, damage, damage_unit));
            if (IsCritDamage)
            {
                effects.InstanceFxCritTextDamage(position, text);
            }
            else
            {
                effects.InstanceFxTextDamage(position, text);
            }

            effects.InstanceFxHitDamage(position);
        }

        SoundManager.PlaySound(AudioEnums.SoundId.FxHitEnemy);
    }

    /// <summary>Takes the random miss share off the damage, in place.</summary>
    public void GetRealDamage(ref double damage, ref int damage_unit) => BulletDamage.ApplyMiss(BulletsProperty, ref damage, ref damage_unit);
}
