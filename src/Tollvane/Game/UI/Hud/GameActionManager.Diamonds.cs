/*
 * Plays a purely visual diamond flight: pooled icons grow at the start point, fly to the end point
 * and return to their pool, and two counters shared by the tween callbacks decide when the caller
 * is told. No balance changes here, and the icons stay out of _inAir, so CompleteFlights does not
 * land them.
 */
using System.Numerics;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Tweens;
using Tollvane.Game.Board;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;

namespace Tollvane.Game.UI.Hud;

public sealed partial class GameActionManager
{
    private const int DiamondFlightIcons = 10;

    /// <summary>
    /// Diamonds fly for show, already credited elsewhere: up to ten icons; <paramref name="OnCompleted"/> runs when
    /// the last one lands (at once when no icon can be drawn).
    /// </summary>
    public void InstanceFxDiamonds(Vector3 startPosition, Vector3 endPosition, int quantity, Action? OnCompleted)
    {
        var count = Math.Min(quantity, DiamondFlightIcons);
        var landed = 0;
        var launched = 0;
        for (var i = 0; i < count; i++)
        {
            var icon = PoolExtension.GetPool(PoolEnums.PoolId.FxItem_Diamond, true);
            if (icon is null)
            {
                continue;
            }

            // Counts only icons the pool delivered: if 10 are wanted and 3 are missing, the
            // seventh landing completes the flight.
            launched++;
            icon.position = startPosition;
            icon.localScale = new Vector3(0f, 0f, 1f);
            Tween.Kill(icon.gameObject);
            // Starts are staggered by a fifteenth of a second, so the tenth icon (i = 9) waits 0.6
            // s and lands about 2 s after the call.
            Tween.Scale(icon, Vector3.One, 0.2f).SetDelay(i * 0.2f / 3f).SetTarget(icon.gameObject)
                .OnComplete(() => Tween.Move(icon, endPosition, 1.0f).SetDelay(0.2f).SetEase(Ease.InBack).SetTarget(icon.gameObject)
                    .OnComplete(() =>
                    {
                        PoolExtension.SetPool(PoolEnums.PoolId.FxItem_Diamond, icon);
                        SoundManager.PlaySound(AudioEnums.SoundId.Diamonds);
                        if (++landed == launched)
                        {
                            OnCompleted?.Invoke();
                        }
                    }));
        }

        if (launched == 0)
        {
            OnCompleted?.Invoke();
        }
    }
}
