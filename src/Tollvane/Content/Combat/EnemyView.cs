/*
 * Drives an enemy's looks from a clock and two countdowns, one for the white flash and one for the
 * hit squash. Play and Flash only start a countdown; Animate runs it down and writes the result to
 * the body and the flash sprite. SetHealth works apart from the clock and touches the bar only
 * when the share changes. Call ResetLife before a pooled enemy is shown again, so nothing of its
 * last life remains.
 */
using System.Numerics;
using Tollvane.Content.Common;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Game.Combat;
using Tollvane.Game.State;

namespace Tollvane.Content.Combat;

/// <summary>
/// How an enemy looks alive: its idle motion (a jelly's wobble, a boulder's roll, a saw's spin, a boss's pulsing
/// core), the white flash of a hit, and the health bar. Its enemy drives it once a frame; it has no frame callback.
/// </summary>
public sealed class EnemyView : Behaviour, IEnemyView
{
    /// <summary>The idle motion of a look.</summary>
    public enum Motion
    {
        Wobble,
        Roll,
        Spin,
        Pulse,
        Bob,
        Boss,
    }

    private const float FlashSeconds = 0.12f;

    private const float HitSeconds = 0.22f;

    public Motion motion;

    public Transform? body;

    public SpriteRenderer? flash;

    public Transform? bar_fill;

    public SpriteRenderer? bar_fill_renderer;

    public Transform? core;

    public float bar_width = 1f;

    /// <summary>
    /// Added to the clock in Animate, so enemies with different values do not move in step.
    /// </summary>
    public float phase;

    private float _time;

    private float _flash;

    private float _hit;

    /// <summary>
    /// The share last drawn; -1 lies outside 0..1, so the first SetHealth of a life gets past the
    /// change check and draws the bar.
    /// </summary>
    private float _shownShare = -1f;

    /// <summary>The hit clip is playing.</summary>
    public bool IsPlaying => _hit > 0f;

    public void Play(EnemyClip clip)
    {
        // Other clips are ignored here. A new hit restarts the countdown even while one is
        // running.
        if (clip == EnemyClip.Hit)
        {
            _hit = HitSeconds;
        }
    }

    public void Stop() => _hit = 0f;

    /// <summary>The white hit flash.</summary>
    public void Flash() => _flash = Contains.IsReducedMotion ? 0f : FlashSeconds;

    /// <summary>A new life: full bar, no flash.</summary>
    public void ResetLife()
    {
        _flash = 0f;
        _hit = 0f;
        _shownShare = -1f;
        // Animate repaints the flash only while its countdown runs, so clearing the timer alone
        // would leave a half-faded white sprite on.
        ApplyFlash();
    }

    public void SetHealth(float share)
    {
        if (MathF.Abs(share - _shownShare) < 0.001f)
        {
            return;
        }

        _shownShare = share;
        if (bar_fill is not null)
        {
            // The floor of 0.001 keeps the bar's scale above zero at no health.
            bar_fill.localScale = new Vector3(MathF.Max(share, 0.001f) * bar_width, 1f, 1f);
        }

        if (bar_fill_renderer is not null)
        {
            // Two ramps that meet at yellow: 0.75 gives halfway from yellow to green, 0.25 halfway
            // from red to yellow.
            bar_fill_renderer.color = share > 0.5f
                ? Color.Lerp(Color.FromHex(0xFFD23F), Color.FromHex(0x5BE37D), (share - 0.5f) * 2f)
                : Color.Lerp(Color.FromHex(0xFF4D4D), Color.FromHex(0xFFD23F), share * 2f);
        }
    }

    /// <summary>Advances the motion, the flash and the hit squash by <paramref name="deltaTime"/> seconds.</summary>
    public void Animate(float deltaTime)
    {
        _time += deltaTime;
        var t = _time + phase;
        if (_flash > 0f)
        {
            _flash = MathF.Max(_flash - deltaTime, 0f);
            ApplyFlash();
        }

        if (_hit > 0f)
        {
            _hit = MathF.Max(_hit - deltaTime, 0f);
        }

        // The countdowns above run even without a body, so IsPlaying still ends.
        if (body is null)
        {
            return;
        }

        // A half sine over the hit: zero at 0.22 s left, 0.18 at 0.11 s, zero again at the end, so
        // the body neither jumps in nor out.
        var squash = _hit > 0f ? MathF.Sin(_hit / HitSeconds * MathF.PI) * 0.18f : 0f;
        switch (motion)
        {
            case Motion.Wobble:
            {
                var w = MathF.Sin(t * 6f) * 0.07f;
                // Width and height change by opposite amounts, so the body seems to keep its
                // volume.
                body.localScale = new Vector3(1f + w + squash, 1f - w - squash, 1f);
                body.localEulerAngles = new Vector3(0f, 0f, MathF.Sin(t * 2.3f) * 8f);
                break;
            }

            case Motion.Roll:
                // A quarter turn a second; Spin below makes a full one.
                body.localEulerAngles = new Vector3(0f, 0f, t * -90f);
                body.localScale = new Vector3(1f + squash, 1f + squash, 1f);
                break;
            case Motion.Spin:
                body.localEulerAngles = new Vector3(0f, 0f, t * -360f);
                body.localScale = new Vector3(1f - squash, 1f - squash, 1f);
                break;
            case Motion.Pulse:
            {
                var s = 1f + (MathF.Sin(t * 5f) * 0.05f) - squash;
                body.localScale = new Vector3(s, s, 1f);
                body.localEulerAngles = new Vector3(0f, 0f, t * 25f);
                break;
            }

            case Motion.Bob:
                // The absolute value turns the sine into hops: the body never sinks below its rest
                // position.
                body.localPosition = new Vector3(0f, MathF.Abs(MathF.Sin(t * 4f)) * 0.12f, 0f);
                body.localEulerAngles = new Vector3(0f, 0f, MathF.Sin(t * 4f) * 6f);
                body.localScale = new Vector3(1f + squash, 1f - squash, 1f);
                break;
            // Boss lands here, as would any motion without its own case. The squash is cut to 0.4
            // of its strength, at most 0.072.
            default:
                body.localPosition = new Vector3(0f, MathF.Sin(t * 1.6f) * 0.1f, 0f);
                body.localScale = new Vector3(1f + (squash * 0.4f), 1f - (squash * 0.4f), 1f);
                if (core is not null)
                {
                    var s = 1f + (MathF.Sin(t * 4f) * 0.15f);
                    core.localScale = new Vector3(s, s, 1f);
                }

                break;
        }
    }

    private void ApplyFlash()
    {
        if (flash is not null)
        {
            // Opacity falls in a straight line from 0.9 to 0 as the countdown runs out.
            flash.color = new Color(1f, 1f, 1f, _flash / FlashSeconds * 0.9f);
        }
    }
}
