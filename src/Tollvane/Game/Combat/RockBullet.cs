/*
 * Resolves the strike of a rocket that hurts a whole area. OnHit collects the colliders around the
 * impact point into a shared array, rolls the damage once, then walks the array and gives each
 * collider with the enemy tag the same damage and number. The explosion effect and sound come once
 * per rocket, even when nothing was in range.
 */
using System.Numerics;
using Tollvane.Engine.Physics;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.UI.Hud;

namespace Tollvane.Game.Combat;

/// <summary>A rocket: one damage roll for everything within <see cref="size_explode"/> of where it struck.</summary>
public sealed class RockBullet : BulletsBehaviour
{
    public float size_explode = 1.2f;

    // Shared by every rocket: explosions never nest, and the field holds far fewer colliders.
    private static readonly Collider2D[] s_touched = new Collider2D[64];

    private readonly char[] _textBuffer = new char[CombatText.BufferLength];

    public override void OnHit(Vector3 position)
    {
        var count = Physics2D.OverlapCircleAll(new Vector2(position.X, position.Y), size_explode, s_touched);
        BulletDamage.Roll(BulletsProperty, level_weapon, out damage, out damage_unit, out IsCritDamage);
        GetRealDamage(ref damage, ref damage_unit);
        var effects = GameActionManager.Instance;
        // The text is written once, before the loop, since the roll is the same for all; without
        // effects it stays empty.
        var text = _textBuffer.AsSpan(0, effects is null ? 0 : CombatText.Write(_textBuffer, damage, damage_unit));
        for (var i = 0; i < count; i++)
        {
            var collider = s_touched[i];
            // Clearing the slot keeps the static array from holding on to colliders after the
            // explosion.
            s_touched[i] = null!;
            if (!collider.CompareTag(enemy_tag))
            {
                continue;
            }

            // The position is read before the hit, so the number appears where the enemy stood
            // even if the hit moves it.
            var at = collider.transform.position;
            (collider.GetComponent<IHit>() ?? collider.GetComponentInParent<IHit>())?.OnHit(damage, damage_unit);
            if (effects is not null)
            {
                if (IsCritDamage)
                {
                    effects.InstanceFxCritTextDamage(at, text);
                }
                else
                {
                    effects.InstanceFxTextDamage(at, text);
                }
            }
        }

        effects?.InstanceFxExplodeRocket(position);
        SoundManager.PlaySound(AudioEnums.SoundId.FxRocketExplode);
    }

    /// <summary>Takes the random miss share off the damage, in place.</summary>
    public void GetRealDamage(ref double damage, ref int damage_unit) => BulletDamage.ApplyMiss(BulletsProperty, ref damage, ref damage_unit);
}
