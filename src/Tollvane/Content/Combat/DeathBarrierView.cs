/*
 * Animates the barrier from a single countdown: Flash only sets the timer, and Update turns what
 * is left of it into colour, opacity and height each frame. With reduced motion the timer stays at
 * zero, so a breach leaves the calm hum running.
 */
using System.Numerics;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Timing;
using Tollvane.Game.Combat;
using Tollvane.Game.State;

namespace Tollvane.Content.Combat;

/// <summary>The glowing barrier across the bottom of the battlefield: it hums, and flashes red when breached.</summary>
public sealed class DeathBarrierView : Behaviour, IBarrierView
{
    private const float FlashSeconds = 1.2f;

    public SpriteRenderer? glow;

    public SpriteRenderer? core;

    public Color calm = Color.FromHex(0x59D8FF);

    public Color alarm = Color.FromHex(0xFF3B3B);

    private float _flash;

    /// <summary>The breach flash: red, blinking, fading back to calm.</summary>
    public void Flash() => _flash = Contains.IsReducedMotion ? 0f : FlashSeconds;

    protected override void Update()
    {
        var t = Time.time;
        _flash = MathF.Max(_flash - Time.deltaTime, 0f);
        // The blink swings between 0.2 and 1 of the remaining share: with 0.6 s left the share is
        // 0.5, so red moves between 0.1 and 0.5.
        var red = _flash > 0f ? (_flash / FlashSeconds) * (0.6f + (0.4f * MathF.Sin(t * 30f))) : 0f;
        var color = Color.Lerp(calm, alarm, Math.Clamp(red, 0f, 1f));
        var hum = 0.75f + (0.25f * MathF.Sin(t * 3f));
        if (glow is not null)
        {
            glow.color = color.WithAlpha(0.55f * hum + (0.45f * red));
            // Only the height swells; X keeps the width scale set when the barrier was built.
            glow.transform.localScale = new Vector3(glow.transform.localScale.X, 1f + (0.6f * red), 1f);
        }

        if (core is not null)
        {
            core.color = Color.Lerp(color, Color.white, 0.5f * hum);
        }
    }
}
